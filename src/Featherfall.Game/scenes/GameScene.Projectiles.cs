using System.Numerics;
using Featherfall.Engine;
using Featherfall.Game.Projectiles;

namespace Featherfall.Game.Scenes;

public static partial class GameScene
{
    // Rage score on the playing page: top centre, in logical pixels.
    private const float ScoreFontSize = 64f;
    private const float ScoreTopMargin = 40f;
    private static readonly Vector2 ScoreSize = new(800f, 90f);

    // Achieved score on the game-over page: above the page's centre.
    private const float AchievedFontSize = 80f;
    private const float AchievedHeightAboveCentre = 180f;
    private static readonly Vector2 AchievedSize = new(1000f, 110f);

    private static readonly Color ScoreColor = Color.White;
    private static readonly Color ScoreOutline = Color.FromBytes(60, 30, 10);

    static partial void BuildProjectiles(GameSceneParts parts)
    {
        parts.Scene.Engine.Resources.Add(GameAssets.AssetName, ProjectileTemplates.GameAssets);
        parts.MainCamera?.AddComponent<CameraShake>();
        if (parts.PlayingPage is { } playing) BuildRageScore(playing);
        if (parts.GameOverPage is { } gameOver) BuildAchievedScore(gameOver);
    }

    private static void BuildRageScore(SceneObject page)
    {
        var obj = new SceneObject("RageScore");
        obj.AddComponent(new UiRect
        {
            AnchorMin = new Vector2(0.5f, 1f),
            AnchorMax = new Vector2(0.5f, 1f),
            Pivot = new Vector2(0.5f, 1f),
            AnchoredPosition = new Vector2(0f, -ScoreTopMargin),
            SizeDelta = ScoreSize,
        });
        obj.AddComponent(new UiText { FontSize = ScoreFontSize, Color = ScoreColor, OutlineColor = ScoreOutline });
        obj.AddComponent<RageScore>();
        obj.Transform.SetParent(page.Transform, worldPositionStays: false);
    }

    private static void BuildAchievedScore(SceneObject page)
    {
        var text = new SceneObject("AchievedScoreText");
        text.AddComponent(new UiRect { AnchoredPosition = new Vector2(0f, AchievedHeightAboveCentre), SizeDelta = AchievedSize });
        text.AddComponent(new UiText { FontSize = AchievedFontSize, Color = ScoreColor, OutlineColor = ScoreOutline });
        text.Transform.SetParent(page.Transform, worldPositionStays: false);
        page.AddComponent(new AchievedScore { achievedScore = text });
    }
}
