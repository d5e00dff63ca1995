using Featherfall.Wire;

namespace Featherfall.Server.Boards;

/// <summary>
/// The board periods and where each one that holds a moment starts: the UTC day, the week from Monday 00:00 UTC,
/// or the epoch for all time.
/// </summary>
public static class BoardPeriod
{
    public static readonly string[] All = [BoardPeriods.Day, BoardPeriods.Week, BoardPeriods.All];

    public static bool IsKnown(string? period) => period is BoardPeriods.Day or BoardPeriods.Week or BoardPeriods.All;

    public static DateTimeOffset StartOf(string period, DateTimeOffset moment)
    {
        var day = new DateTimeOffset(moment.UtcDateTime.Date, TimeSpan.Zero);
        return period switch
        {
            BoardPeriods.Day => day,
            BoardPeriods.Week => day.AddDays(-(((int)day.DayOfWeek + 6) % 7)),
            _ => DateTimeOffset.UnixEpoch,
        };
    }
}
