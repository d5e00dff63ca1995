using System.Globalization;
using Featherfall.Engine;
using Featherfall.Game.Shared;

namespace Featherfall.Game.Flow;

/// <summary>The player's tries at today's street, kept in the settings as the day and its count.</summary>
public static class DailyTries
{
    public const string Setting = "DailyTries";

    public static int Of(ISettingsStore settings, DateOnly day)
    {
        var parts = settings.GetString(Setting, "").Split(' ');
        return parts.Length == 2 && DailySeed.TryParseDay(parts[0], out var kept) && kept == day
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var tries) ? tries : 0;
    }

    /// <summary>A run of <paramref name="board"/> was reported: one more try when it is today's street.</summary>
    public static void Count(ISettingsStore settings, string board, DateOnly today)
    {
        if (!DailySeed.TryDayOfBoard(board, out var day) || day != today) return;
        settings.SetString(Setting, string.Create(CultureInfo.InvariantCulture, $"{day.ToString(DailySeed.DateFormat, CultureInfo.InvariantCulture)} {Of(settings, day) + 1}"));
    }
}
