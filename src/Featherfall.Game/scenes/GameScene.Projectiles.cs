using System.Numerics;
using Featherfall.Engine;
using Featherfall.Game.Projectiles;

namespace Featherfall.Game.Scenes;

public static partial class GameScene
{
    // Rage score on the playing page: top centre under a small caption, in logical pixels from the top edge.
    private static readonly Vector2 TopCentre = new(0.5f, 1f);
    private const string ScoreCaption = "Rage";
    private const float ScoreCaptionFontSize = 40f;
    private static readonly Vector2 ScoreCaptionSize = new(400f, 50f);
    private static readonly Vector2 ScoreCaptionPosition = new(0f, -45f);
    private const float ScoreFontSize = 76f;
    private static readonly Vector2 ScoreSize = new(800f, 100f);
    private static readonly Vector2 ScorePosition = new(0f, -115f);

    // Achieved score on the game-over page: between the heading and the buttons, from the screen's centre.
    private const float AchievedFontSize = 80f;
    private static readonly Vector2 AchievedSize = new(1000f, 110f);
    private static readonly Vector2 AchievedPosition = new(0f, 140f);

    static partial void BuildProjectiles(GameSceneParts parts)
    {
        parts.Scene.Engine.Resources.Add(GameAssets.AssetName, ProjectileTemplates.GameAssets);
        parts.MainCamera?.AddComponent<CameraShake>();
        if (parts.PlayingPage is { } playing)
        {
            var caption = SceneUi.Rect("RageCaption", playing, TopCentre, ScoreCaptionPosition, ScoreCaptionSize);
            SceneUi.Text(caption, ScoreCaption, ScoreCaptionFontSize);
            var score = SceneUi.Rect("RageScore", playing, TopCentre, ScorePosition, ScoreSize);
            SceneUi.Text(score, "0", ScoreFontSize);
            score.AddComponent<RageScore>();
        }
        if (parts.GameOverPage is { } gameOver)
        {
            var text = SceneUi.Rect("AchievedScoreText", gameOver, new Vector2(0.5f, 0.5f), AchievedPosition, AchievedSize);
            SceneUi.Text(text, "", AchievedFontSize);
            gameOver.AddComponent(new AchievedScore { achievedScore = text });
        }
    }
}
