/*
 * Checks projectiles inside the real game scene, where pages, score texts, camera and bird are
 * wired together. The first test looks the parts up directly and follows one ground hit to the
 * displays. The others drive a GameSceneRun to the playing state, drop poo on victims, and read
 * the outcome from the score, the game-over page and the posted leaderboard result.
 * RageScore.CurrentRageScore is static, so a run has to begin by counting from zero.
 */
using Featherfall.Engine;
using Featherfall.Engine.Physics;
using Featherfall.Engine.Ui;
using Featherfall.Game.Projectiles;
using Featherfall.Game.Scenes;
using Featherfall.Game.Shared;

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
        Assert.Same(gameOver.Transform.Find("GameOverCard")!.Find("AchievedScoreText")!.SceneObject, achieved.achievedScore);

        // A hit while playing shows on the playing page and then on the game-over page.
        playing.SetActive(true);
        // The poo starts high up at y = 30 to keep the scene's own objects out of the contact. The
        // ground box is then put where the poo is after a frame of falling, so real physics steps
        // find the overlap.
        var poo = engine.Instantiate(ProjectileTemplates.HeavyPoo, new(0f, 30f, 0f));
        harness.Step();
        var ground = new SceneObject("Ground") { Tag = "Ground", Layer = ProjectSettings.Ground };
        ground.AddComponent(new BoxCollider2D { IsTrigger = true });
        ground.Transform.Position = poo.Transform.Position;
        engine.Add(ground);
        harness.Step(3);
        Assert.False(poo.IsAlive);
        // A pending stop proves that the heavy poo's contact reached the shake on this scene's
        // camera. The ground is no victim, so the score stays at 0.
        Assert.True(camera.GetComponent<CameraShake>()!.IsInvoking("StopShake"));
        Assert.Equal("0", score.GetComponent<UiText>()!.Text);

        playing.SetActive(false);
        gameOver.SetActive(true);
        // No step runs after SetActive, so the text has to be filled in while the page is being
        // activated.
        Assert.Equal("Rage Score: 0", achieved.achievedScore!.GetComponent<UiText>()!.Text);
    }

    [Fact]
    public void A_run_counts_its_hits_from_zero_and_the_game_over_page_shows_and_posts_them()
    {
        // Variables declared with using are disposed in reverse order, so the platform outlives
        // the harness and can still record while the scene is torn down.
        using var platform = new RecordingPlatform();
        using var harness = new GameHarness().Load(SceneNames.Game);
        var run = new GameSceneRun(harness);
        var engine = harness.Engine;
        harness.Step();
        run.ToPlaying();
        var score = run.Object("RageScore").GetComponent<UiText>()!;
        Assert.Equal("0", score.Text);

        var person = engine.Instantiate(WorldTemplates.People[1], new System.Numerics.Vector3(5f, 0f, 0f));
        engine.Instantiate(ProjectileTemplates.BasicPoo, person.Transform.Position + new System.Numerics.Vector3(0f, 2f, 0f));
        harness.StepSeconds(1f);
        Assert.Equal("10", score.Text);

        run.CatchBird();
        harness.Step();
        Assert.Equal("Rage Score: 10", run.Object("AchievedScoreText").GetComponent<UiText>()!.Text);
        // Comparing the whole list also checks that the score was posted once and not again in a
        // later frame.
        Assert.Equal([(10L, Featherfall.Game.Flow.MainMenu.LeaderboardId)], platform.Reported);
    }

    /// <summary>
    /// The two rows differ in the poo alone. Without it the seagull ends the run; with it the
    /// seagull moves to the Ignore layer, which does not meet the bird's layer, so the same overlap
    /// has no effect.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Only_a_seagull_not_hit_before_ends_the_run_when_it_reaches_the_bird(bool pooFirst, bool caught)
    {
        using var harness = new GameHarness().Load(SceneNames.Game);
        var run = new GameSceneRun(harness);
        var engine = harness.Engine;
        harness.Step();
        run.ToPlaying();
        var bird = run.Object("Bird");
        // Six units of height keep the seagull off the bird while the poo scores.
        var seagull = engine.Instantiate(WorldTemplates.Seagull, bird.Transform.Position + new System.Numerics.Vector3(0f, 6f, 0f));
        if (pooFirst)
        {
            engine.Instantiate(ProjectileTemplates.BasicPoo, seagull.Transform.Position);
            harness.StepSeconds(0.5f);
            Assert.Equal(30u, RageScore.CurrentRageScore);
            Assert.Equal(ProjectSettings.Ignore, seagull.Layer);
        }

        // The seagull is put right on the bird instead of being left to fly there, and three
        // frames let the physics report the contact if the layers allow one.
        seagull.Transform.Position = bird.Transform.Position;
        harness.Step(3);

        Assert.Equal(caught, run.Manager.GameOver);
        Assert.Equal(caught, run.Manager.gameOverPage.ActiveSelf);
    }

    /// <summary>
    /// Compares names alone, so a page is found whether or not it is active. The first match wins,
    /// and a missing page throws here with its name instead of failing later on a null.
    /// </summary>
    private static SceneObject Page(GameEngine engine, string name)
    {
        foreach (var o in engine.Objects)
            if (o.Name == name) return o;
        throw new InvalidOperationException(name);
    }
}
