using System.Globalization;
using Featherfall.Engine;
using Featherfall.Engine.Ui;
using Featherfall.Game.Flow;

namespace Featherfall.Game.Projectiles;

/// <summary>
/// On the game-over page: writes the run's rage, the best score ("Best: N", and "New best!" when the run beat the
/// board's best), the run's figures, and posts the rage to the leaderboard each time the page is shown.
/// </summary>
public sealed class AchievedScore : Behaviour
{
    public const string Label = "Rage Score: ";
    public const string BestLabel = "Best: ";

    /// <summary>The object whose overlay text shows the score.</summary>
    public SceneObject? achievedScore;

    /// <summary>The object whose overlay text shows the best score.</summary>
    public SceneObject? bestScore;

    /// <summary>The flourish shown only when the run beat the best.</summary>
    public SceneObject? newBest;

    /// <summary>The object whose overlay text shows the run's figures.</summary>
    public SceneObject? stats;

    protected override void OnEnable()
    {
        var score = RageScore.CurrentRageScore;
        var text = achievedScore?.GetComponent<UiText>();
        if (text is not null) text.Text = Label + score;
        var beat = BestScore.IsNewBest(score);
        var best = Math.Max(score, BestScore.BeforeRun ?? 0);
        if (bestScore?.GetComponent<UiText>() is { } bestText) bestText.Text = BestLabel + best.ToString(CultureInfo.InvariantCulture);
        newBest?.SetActive(beat);
        if (stats?.GetComponent<UiText>() is { } statsText && Engine.FindComponent<RunStats>() is { } run) statsText.Text = Describe(run.Figures);
        MainMenu.PostToLeaderboard(score, DailyChallenge.BoardOf(Engine.Random.Seed));
    }

    /// <summary>"12 hits, best hit 45, 5 feed, 340 m flown".</summary>
    public static string Describe(RunFigures run) => string.Create(CultureInfo.InvariantCulture,
        $"{run.Hits} {(run.Hits == 1 ? "hit" : "hits")}, best hit {run.BestHit}, {run.Feed} feed, {MathF.Round(run.Distance):0} m flown");
}
