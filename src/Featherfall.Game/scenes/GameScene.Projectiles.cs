using System.Numerics;
using Featherfall.Engine;
using Featherfall.Game.Projectiles;

namespace Featherfall.Game.Scenes;

public static partial class GameScene
{
    // Rage score on the playing page: top centre, in logical pixels.
    private const float ScoreFontSize = 64f;
    private static readonly Vector2 ScoreSize = new(800f, 90f);
    private static readonly Vector2 ScorePosition = new(0f, -85f);

    // Achieved score on the game-over page: between the heading and the buttons.
    private const float AchievedFontSize = 80f;
    private static readonly Vector2 AchievedSize = new(1000f, 110f);
    private static readonly Vector2 AchievedPosition = new(0f, 170f);

    static partial void BuildProjectiles(GameSceneParts parts)
    {
        parts.Scene.Engine.Resources.Add(GameAssets.AssetName, ProjectileTemplates.GameAssets);
        parts.MainCamera?.AddComponent<CameraShake>();
        if (parts.PlayingPage is { } playing)
        {
            var score = SceneUi.Rect("RageScore", playing, new Vector2(0.5f, 1f), ScorePosition, ScoreSize);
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
