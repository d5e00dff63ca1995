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

    [Fact]
    public void A_run_counts_its_hits_from_zero_and_the_game_over_page_shows_and_posts_them()
    {
        using var platform = new RecordingPlatform();
        using var harness = new GameHarness().Load(SceneNames.Game);
        var run = new GameSceneRun(harness);
        var engine = harness.Engine;
        harness.Step();
        run.ToPlaying();
        var score = run.Object("RageScore").GetComponent<UiText>()!;
        Assert.Equal("0", score.Text);

        var person = new SceneObject("Person") { Tag = "Person", Layer = ProjectSettings.Person };
        person.AddComponent(new BoxCollider2D { Size = new(1f, 2f), IsTrigger = true });
        person.AddComponent((Component)Activator.CreateInstance(
            typeof(BasicPoo).Assembly.GetTypes().Single(t => t.Name == "PersonMovement" && t.GetProperty("hitAccessor") is not null), nonPublic: true)!);
        engine.Add(person);
        engine.Instantiate(ProjectileTemplates.BasicPoo, person.Transform.Position + new System.Numerics.Vector3(0f, 2f, 0f));
        harness.StepSeconds(1f);
        Assert.Equal("10", score.Text);

        run.CatchBird();
        harness.Step();
        Assert.Equal("Rage Score: 10", run.Object("AchievedScoreText").GetComponent<UiText>()!.Text);
        Assert.Equal([(10L, Featherfall.Game.Flow.MainMenu.LeaderboardId)], platform.Reported);
    }

    private static SceneObject Page(GameEngine engine, string name)
    {
        foreach (var o in engine.Objects)
            if (o.Name == name) return o;
        throw new InvalidOperationException(name);
    }
}
