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
    /// <summary>
    /// Shared by both captions, so a change here resizes "Best" as well as "Rage".
    /// </summary>
    private static readonly Vector2 ScoreCaptionSize = new(400f, 50f);
    private static readonly Vector2 ScoreCaptionPosition = new(0f, -45f);
    private const float ScoreFontSize = 76f;
    private static readonly Vector2 ScoreSize = new(800f, 100f);
    private static readonly Vector2 ScorePosition = new(0f, -115f);

    // Best score beside the rage, right of it, smaller.
    private const string BestCaption = "Best";
    private const float BestFontSize = 52f;
    /// <summary>
    /// Same height as the rage caption, so the two captions stay on one line; move both together.
    /// </summary>
    private static readonly Vector2 BestCaptionPosition = new(300f, -45f);
    private static readonly Vector2 BestPosition = new(300f, -108f);
    private static readonly Vector2 BestSize = new(300f, 80f);

    // The next goal, top right, clear of the rage, the best and the band: the number right-aligned beside its words.
    private static readonly Vector2 TopRight = new(1f, 1f);
    private const float TargetFontSize = 40f;
    private static readonly Vector2 TargetNumberPosition = new(-380f, -60f);
    private static readonly Vector2 TargetNumberSize = new(160f, 60f);
    private static readonly Vector2 TargetWordsPosition = new(-140f, -60f);
    private static readonly Vector2 TargetWordsSize = new(280f, 60f);

    // The run's figures on the card, between the best and the buttons.
    private const float StatsFontSize = 32f;
    private static readonly Vector2 StatsPosition = new(0f, -14f);
    private static readonly Vector2 StatsSize = new(900f, 40f);

    // Outlines wide enough to read over white clouds, in logical pixels.
    private const float CaptionOutline = 3f;
    private const float ScoreOutline = 5f;

    // Achieved score and best on the game-over card, between the heading and the buttons, from the card's centre; the
    // "New best!" flourish sits right of the best it beat, inside the card's rim.
    private const float AchievedFontSize = 76f;
    private static readonly Vector2 AchievedSize = new(1000f, 100f);
    private static readonly Vector2 AchievedPosition = new(0f, 118f);
    private const float CardBestFontSize = 50f;
    private static readonly Vector2 CardBestSize = new(800f, 70f);
    private static readonly Vector2 CardBestPosition = new(0f, 44f);
    private const float NewBestFontSize = 48f;
    private static readonly Vector2 NewBestSize = new(250f, 80f);
    private static readonly Vector2 NewBestPosition = new(280f, 44f);
    private static readonly Color NewBestColor = Color.FromBytes(255, 206, 60);

    private static partial void BuildProjectiles(GameSceneParts parts)
    {
        parts.Scene.Engine.Resources.Add(GameAssets.AssetName, ProjectileTemplates.GameAssets);
        parts.MainCamera?.AddComponent<CameraShake>();
        if (parts.PlayingPage is { } playing)
        {
            var caption = SceneUi.Rect("RageCaption", playing, TopCentre, ScoreCaptionPosition, ScoreCaptionSize);
            SceneUi.Text(caption, ScoreCaption, ScoreCaptionFontSize).OutlineWidth = CaptionOutline;
            var score = SceneUi.Rect("RageScore", playing, TopCentre, ScorePosition, ScoreSize);
            SceneUi.Text(score, "0", ScoreFontSize).OutlineWidth = ScoreOutline;
            score.AddComponent(new RageScore { hits = AmmoKinds.Hits });
            var bestCaption = SceneUi.Rect("BestCaption", playing, TopCentre, BestCaptionPosition, ScoreCaptionSize);
            SceneUi.Text(bestCaption, BestCaption, ScoreCaptionFontSize).OutlineWidth = CaptionOutline;
            var best = SceneUi.Rect("BestScore", playing, TopCentre, BestPosition, BestSize);
            // The smaller number takes the captions' thinner outline, which keeps its digits apart.
            SceneUi.Text(best, "0", BestFontSize).OutlineWidth = CaptionOutline;
            best.AddComponent<BestScore>();
            BuildTargetLine(playing);
            playing.AddComponent(new RunStats
            {
                Hits = AmmoKinds.Hits,
                FeedTaken = new(static h => Ammo.FeedPickup.OnAnyFeedPickedUp += h, static h => Ammo.FeedPickup.OnAnyFeedPickedUp -= h),
                Bird = parts.Bird,
            });
        }
        if (parts.GameOverPage is { } gameOver && parts.GameOverCard is { } card)
        {
            var centre = new Vector2(0.5f, 0.5f);
            var text = SceneUi.Rect("AchievedScoreText", card, centre, AchievedPosition, AchievedSize);
            SceneUi.Text(text, "", AchievedFontSize);
            var best = SceneUi.Rect("AchievedBestText", card, centre, CardBestPosition, CardBestSize);
            SceneUi.Text(best, "", CardBestFontSize);
            var newBest = SceneUi.Rect("NewBest", card, centre, NewBestPosition, NewBestSize);
            SceneUi.Text(newBest, "New best!", NewBestFontSize).Color = NewBestColor;
            var stats = SceneUi.Rect("RunStatsText", card, centre, StatsPosition, StatsSize);
            SceneUi.Text(stats, "", StatsFontSize).FitWidth = true;
            gameOver.AddComponent(new AchievedScore { achievedScore = text, bestScore = best, newBest = newBest, stats = stats });
        }
    }

    private static void BuildTargetLine(SceneObject playing)
    {
        var number = SceneUi.Rect("TargetNumber", playing, TopRight, TargetNumberPosition, TargetNumberSize);
        var numberText = SceneUi.Text(number, "", TargetFontSize);
        numberText.OutlineWidth = CaptionOutline;
        numberText.Alignment = Engine.Rendering.TextAlignment.Right;
        var words = SceneUi.Rect("TargetWords", playing, TopRight, TargetWordsPosition, TargetWordsSize);
        var wordsText = SceneUi.Text(words, "", TargetFontSize);
        wordsText.OutlineWidth = CaptionOutline;
        wordsText.Alignment = Engine.Rendering.TextAlignment.Left;
        // A long name shrinks to the box rather than running off the screen.
        wordsText.FitWidth = true;
        words.AddComponent(new TargetLine { Number = numberText, Words = wordsText });
    }
}
