using System.Globalization;

namespace Featherfall.Game.Shared;

/// <summary>
/// The seed of a day's street: the same for every player, a pure function of the UTC date. A daily seed carries a
/// tag in its top bits that no other visit seed has, so the game (and a replay of it) knows a daily visit by its seed.
/// </summary>
public static class DailySeed
{
    private const ulong Tag = 0xDA11UL << 48;
    private const ulong TagMask = 0xFFFFUL << 48;

    public static ulong For(DateOnly day) => Tag | (uint)day.DayNumber;

    public static bool IsDaily(ulong seed) => (seed & TagMask) == Tag && seed - Tag <= (uint)DateOnly.MaxValue.DayNumber;

    /// <summary>The day of a daily seed.</summary>
    public static bool TryDay(ulong seed, out DateOnly day)
    {
        day = default;
        if (!IsDaily(seed)) return false;
        day = DateOnly.FromDayNumber((int)(seed - Tag));
        return true;
    }

    /// <summary>The same seed moved off the daily tag: an ordinary visit seed never looks like a day's.</summary>
    public static ulong Untagged(ulong seed) => (seed & TagMask) == Tag ? seed ^ (1UL << 63) : seed;

    /// <summary>The UTC day a moment falls on.</summary>
    public static DateOnly DayOf(DateTimeOffset moment) => DateOnly.FromDateTime(moment.UtcDateTime);

    /// <summary>
    /// Whether a run of <paramref name="day"/> is still taken at <paramref name="now"/>: from the day's start until its
    /// end plus <paramref name="grace"/>, for runs that were in play at midnight.
    /// </summary>
    public static bool Open(DateOnly day, DateTimeOffset now, TimeSpan grace)
    {
        var start = new DateTimeOffset(day.ToDateTime(TimeOnly.MinValue), TimeSpan.Zero);
        return now >= start && now < start.AddDays(1) + grace;
    }

    /// <summary>The board of a day: daily-YYYY-MM-DD.</summary>
    public static string Board(DateOnly day) => BoardPrefix + day.ToString(DateFormat, CultureInfo.InvariantCulture);

    /// <summary>The day of a board named as <see cref="Board"/> names it; false for any other name.</summary>
    public static bool TryDayOfBoard(string board, out DateOnly day)
    {
        day = default;
        return board.StartsWith(BoardPrefix, StringComparison.Ordinal) && TryParseDay(board[BoardPrefix.Length..], out day);
    }

    /// <summary>A date as YYYY-MM-DD, exactly.</summary>
    public static bool TryParseDay(string text, out DateOnly day) =>
        DateOnly.TryParseExact(text, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out day);

    public const string DateFormat = "yyyy-MM-dd";
    private const string BoardPrefix = "daily-";
}
