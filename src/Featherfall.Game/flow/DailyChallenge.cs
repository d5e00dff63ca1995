using Featherfall.Game.Shared;

namespace Featherfall.Game.Flow;

/// <summary>
/// Which street the visits to come are on: the day the menu's Daily button chose (today, by the clock the program
/// gives the game services) or the day the command line asks to practise; else an ordinary street of their own. Per
/// thread, as every static of the game.
/// </summary>
public static class DailyChallenge
{
    /// <summary>How long after a day's end its runs are still sent to the score server, for runs in play at midnight.</summary>
    public static readonly TimeSpan SendGrace = TimeSpan.FromMinutes(30);

    [ThreadStatic]
    private static DateOnly? t_day;

    /// <summary>The day the next visits play, or null for ordinary streets.</summary>
    public static DateOnly? Day => t_day ?? Practice;

    /// <summary>The command line's day: every visit plays it, from the menu's Play as from its Daily.</summary>
    [field: ThreadStatic]
    public static DateOnly? Practice { get; set; }

    /// <summary>The menu's Daily: the next visits are on today's street.</summary>
    public static void ChooseToday() => t_day = Practice ?? Today;

    /// <summary>The menu's Play: the next visits are on streets of their own (unless a day is practised).</summary>
    public static void ChooseOrdinary() => t_day = null;

    /// <summary>Today, UTC, by the game services' clock.</summary>
    public static DateOnly Today => DailySeed.DayOf(GameServices.Clock.GetUtcNow());

    /// <summary>The board a visit's runs go to: its day's, or the game's one board.</summary>
    public static string BoardOf(ulong visitSeed) => DailySeed.TryDay(visitSeed, out var day) ? DailySeed.Board(day) : MainMenu.LeaderboardId;

    /// <summary>
    /// Whether a run of <paramref name="board"/> goes to the score server: every ordinary run; a day's only while the
    /// day lasts (and a little after it), so a past day practised stays on this computer.
    /// </summary>
    public static bool Sends(string board, DateTimeOffset now) =>
        !DailySeed.TryDayOfBoard(board, out var day) || DailySeed.Open(day, now, SendGrace);
}
