using System.Globalization;
using Featherfall.Engine;
using Featherfall.Engine.Ui;
using Featherfall.Game.Flow;
using Featherfall.Game.Leaderboard;

namespace Featherfall.Game.Projectiles;

/// <summary>
/// On the playing page, beside the rage: the best score of the local board as play begins. Read once then (not mid
/// play), and kept for the game-over card, which tells from it whether the run beat it.
/// </summary>
public sealed class BestScore : Behaviour
{
    /// <summary>The board's best when this thread's current run's play began; null when the board held none.</summary>
    [field: ThreadStatic]
    public static long? BeforeRun { get; private set; }

    /// <summary>The other players of today's board when this thread's current run's play began, lowest first (shown only, never played against).</summary>
    [field: ThreadStatic]
    public static IReadOnlyList<RivalScore>? Rivals { get; private set; }

    protected override void OnEnable()
    {
        // A day's run plays against the player's own best of that day.
        var board = DailyChallenge.BoardOf(Engine.Random.Seed);
        BeforeRun = GameServices.Platform.LocalBest(board);
        Rivals = GameServices.Platform.RivalsToday(board);
        if (GetComponent<UiText>() is { } text) text.Text = (BeforeRun ?? 0).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Whether a run that reached <paramref name="score"/> beat the best it started against.</summary>
    public static bool IsNewBest(uint score) => score > 0 && score > (BeforeRun ?? 0);
}
