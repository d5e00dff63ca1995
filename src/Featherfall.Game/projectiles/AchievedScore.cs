using Featherfall.Engine;
using Featherfall.Engine.Ui;
using Featherfall.Game.Flow;

namespace Featherfall.Game.Projectiles;

/// <summary>On the game-over page: writes the run's rage and posts it to the leaderboard each time the page is shown.</summary>
public sealed class AchievedScore : Behaviour
{
    public const string Label = "Rage Score: ";

    /// <summary>The object whose overlay text shows the score.</summary>
    public SceneObject? achievedScore;

    protected override void OnEnable()
    {
        var score = RageScore.CurrentRageScore;
        var text = achievedScore?.GetComponent<UiText>();
        if (text is not null) text.Text = Label + score;
        MainMenu.PostToLeaderboard(score);
    }
}
