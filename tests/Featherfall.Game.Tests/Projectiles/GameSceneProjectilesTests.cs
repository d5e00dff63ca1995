using Featherfall.Engine;
using Featherfall.Game.Projectiles;
using Featherfall.Game.Scenes;

namespace Featherfall.Game.Tests.Projectiles;

public sealed class GameSceneProjectilesTests
{
    [Fact]
    public void The_game_scene_wires_the_shake_the_score_displays_and_the_stored_popup()
    {
        using var harness = new GameHarness().Load(SceneNames.Game);
        var engine = harness.Engine;
        harness.Step();

        var camera = engine.FindWithTag("MainCamera")!;
        Assert.NotNull(camera.GetComponent<CameraShake>());
        Assert.NotNull(engine.Resources.Load<Template>(GameAssets.AssetName));

        var playing = Page(engine, "PlayingPage");
        var score = playing.Transform.Find("RageScore")!.SceneObject;
        Assert.NotNull(score.GetComponent<RageScore>());

        var gameOver = Page(engine, "GameOverPage");
        var achieved = gameOver.GetComponent<AchievedScore>()!;
        Assert.Same(gameOver.Transform.Find("AchievedScoreText")!.SceneObject, achieved.achievedScore);

        // A hit while playing shows on the playing page and then on the game-over page.
        playing.SetActive(true);
        var poo = engine.Instantiate(ProjectileTemplates.HeavyPoo, new(0f, 30f, 0f));
        harness.Step();
        var ground = new SceneObject("Ground") { Tag = "Ground", Layer = ProjectSettings.Ground };
        ground.AddComponent(new BoxCollider2D { IsTrigger = true });
        ground.Transform.Position = poo.Transform.Position;
        engine.Add(ground);
        harness.Step(3);
        Assert.False(poo.IsAlive);
        Assert.True(camera.GetComponent<CameraShake>()!.IsInvoking("StopShake"));
        Assert.Equal("0", score.GetComponent<UiText>()!.Text);

        playing.SetActive(false);
        gameOver.SetActive(true);
        Assert.Equal("Rage Score: 0", achieved.achievedScore!.GetComponent<UiText>()!.Text);
    }

    private static SceneObject Page(GameEngine engine, string name)
    {
        foreach (var o in engine.Objects)
            if (o.Name == name) return o;
        throw new InvalidOperationException(name);
    }
}
