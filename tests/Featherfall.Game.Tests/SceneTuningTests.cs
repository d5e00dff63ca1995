using Featherfall.Engine;
using Featherfall.Engine.Physics;
using Featherfall.Engine.Ui;
using Featherfall.Game.Ammo;
using Featherfall.Game.Scenes;
using Featherfall.Game.Shared;
using Featherfall.Game.World;

namespace Featherfall.Game.Tests;

/// <summary>The game scene's values keep the play fair and its page clear: a safe start, no place in the band out of the seagulls' or the feed's reach, room for a full ammo bar.</summary>
public sealed class SceneTuningTests : IDisposable
{
    private GameHarness? m_game;
    /// <summary>
    /// World heights of the bird's centre at its two limits. These and the half height stay 0 until
    /// Load has run.
    /// </summary>
    private float m_birdHighest;
    private float m_birdLowest;
    private float m_birdHalfHeight;

    private GameHarness Load(int seed = 1)
    {
        m_game = new GameHarness(seed);
        m_game.Load(SceneNames.Game).Step();
        var bird = m_game.Engine.Find("Bird")!.GetComponent<BoxCollider2D>()!;
        m_birdHalfHeight = bird.Size.Y / 2f;
        // The walls' inner faces stand at their objects' heights; the bird's body stops against them.
        m_birdHighest = m_game.Engine.Find("TopWall")!.Transform.Position.Y - m_birdHalfHeight;
        m_birdLowest = m_game.Engine.Find("BottomWall")!.Transform.Position.Y + m_birdHalfHeight;
        return m_game;
    }

    public void Dispose() => m_game?.Dispose();

    /// <summary>
    /// Read from the template's prototype, so nothing has to be spawned to learn the size.
    /// </summary>
    private static float RadiusOf(Template template) => template.Prototype.GetComponent<CircleCollider2D>()!.Radius;

    [Fact]
    public void A_bird_against_either_wall_can_still_meet_a_seagull()
    {
        var spawner = Load().Engine.FindComponent<SeagullSpawner>()!;
        // Bird and seagull meet when their centres are closer in height than this sum. With a
        // radius of 0.5 and a half height of 0.25, for example, they would meet at any gap under
        // 0.75.
        var reach = RadiusOf(WorldTemplates.Seagull) + m_birdHalfHeight;

        // If the band reaches past the bird's limit, the difference is negative and the check
        // passes; only a band that stops short can fail.
        Assert.True(m_birdHighest - spawner.BandTop < reach,
            $"a bird at {m_birdHighest} is out of reach of the highest seagull at {spawner.BandTop} (reach {reach})");
        Assert.True(spawner.BandBottom - m_birdLowest < reach,
            $"a bird at {m_birdLowest} is out of reach of the lowest seagull at {spawner.BandBottom} (reach {reach})");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_run_starts_with_its_first_seagull_a_view_and_a_half_ahead(int seed)
    {
        // Load is not used here because it steps a frame, and the probability has to be set before
        // the first one.
        m_game = new GameHarness(seed);
        m_game.Load(SceneNames.Game);
        // Every block gets its seagull, wherever the draw puts it.
        m_game.Engine.FindComponent<SeagullSpawner>()!.probabilityOfSeagullPerScreen = 1f;
        new GameSceneRun(m_game).ToPlaying();
        m_game.Step();

        var bird = m_game.Engine.Find("Bird")!.Transform.Position.X;
        var ahead = new List<float>();
        foreach (var o in m_game.Engine.Objects)
            if (o.IsAlive && o.Tag == "Seagull") ahead.Add(o.Transform.Position.X - bird);
        // An empty list would satisfy the check on all seagulls, so at least one is demanded
        // first.
        Assert.NotEmpty(ahead);
        // One unit of slack is allowed: for a view of 28 tiles the limit is 1.5 * 28 - 1 = 41.
        Assert.All(ahead, d => Assert.True(d >= 1.5f * GameScene.ViewWidthInTiles - 1f, $"seed {seed}: a seagull starts {d} world units ahead of the bird"));
    }

    /// <summary>
    /// A finger held far beyond a wall presses the bird hard against it; the bird still flies on at its full speed, so
    /// the street does not slow down for a bird parked against a wall.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void A_bird_pressed_against_a_wall_keeps_its_speed(float fingerHeight)
    {
        using var game = new GameHarness(1).Load(SceneNames.Game);
        game.Engine.FindComponent<SeagullSpawner>()!.spawnSeagulls = false;
        game.Step();
        var run = new GameSceneRun(game);
        run.ToPlaying();
        var bird = game.Engine.Find("Bird")!;
        var y = Math.Clamp(fingerHeight * Input.LogicalHeight, 1f, Input.LogicalHeight - 1f);
        var controller = bird.GetComponent<Featherfall.Game.Player.BirdController>()!;
        float x0 = 0f, slowest = 0f;
        const int pressFrames = 120, measureFrames = 60;
        for (var i = 0; i < pressFrames + measureFrames; i++)
        {
            game.Touch(0, Input.LogicalWidth * 0.22f, y, i == 0 ? TouchPhase.Began : TouchPhase.Stationary);
            if (i == pressFrames)
            {
                x0 = bird.Transform.Position.X;
                slowest = controller.currentForwardMovementSpeed;
            }
            game.Step();
        }
        // A second's flight, at the speed of its start or of a step taken during it.
        var flown = bird.Transform.Position.X - x0;
        Assert.InRange(flown, 0.95f * slowest, 1.05f * controller.currentForwardMovementSpeed);
    }

    /// <summary>
    /// No place in the band is safe for a bird left alone: against the top wall (Up held), against the bottom one (Down
    /// held), or where it starts (no input), the seagulls end the run inside a minute of play.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(0f)]
    [InlineData(1f)]
    public void Doing_nothing_never_survives_a_minute(float? fingerHeight)
    {
        const float limitSeconds = 60f;
        foreach (var seed in new[] { 1, 2, 3, 4 })
        {
            using var game = new GameHarness(seed).Load(SceneNames.Game);
            game.Step();
            var run = new GameSceneRun(game);
            run.ToPlaying();
            var phase = TouchPhase.Began;
            for (var i = 0; i < limitSeconds * 60 && !run.Manager.GameOver; i++)
            {
                if (fingerHeight is { } h)
                {
                    game.Touch(0, Input.LogicalWidth * 0.22f, Math.Clamp(h * Input.LogicalHeight, 1f, Input.LogicalHeight - 1f), phase);
                    phase = TouchPhase.Stationary;
                }
                game.Step();
            }
            Assert.True(run.Manager.GameOver, $"seed {seed}: an idle bird (finger at {fingerHeight?.ToString() ?? "none"}) still flies after {limitSeconds} s");
        }
    }

    [Fact]
    public void Feed_at_either_edge_of_its_band_is_within_the_birds_reach()
    {
        var spawner = Load().Engine.FindComponent<FeedSpawner>()!;
        var reach = RadiusOf(AmmoKinds.Basic.Feed) + m_birdHalfHeight;

        // Each end of the band may lie beyond the bird's limits by no more than the reach, so feed
        // spawned at the very edge can still be touched.
        Assert.InRange(spawner.BandTop, m_birdLowest - reach, m_birdHighest + reach);
        Assert.InRange(spawner.BandBottom, m_birdLowest - reach, m_birdHighest + reach);
        Assert.True(spawner.BandTop > spawner.BandBottom, $"the feed band runs from {spawner.BandBottom} up to {spawner.BandTop}");
    }

    [Fact]
    public void The_top_of_the_band_is_never_behind_the_score_the_best_or_the_ammo_bar()
    {
        var game = Load();
        var run = new GameSceneRun(game);
        run.ToPlaying();
        var camera = game.Engine.Find("MainCamera")!.GetComponent<Featherfall.Engine.Rendering.Camera>()!;
        // The highest the bird's body and a seagull's reach, in screen pixels from the bottom edge.
        var birdTop = camera.WorldToScreen(new System.Numerics.Vector3(0f, m_birdHighest + m_birdHalfHeight, 0f)).Y;
        var spawner = game.Engine.FindComponent<SeagullSpawner>()!;
        var seagullTop = camera.WorldToScreen(new System.Numerics.Vector3(0f, spawner.BandTop + RadiusOf(WorldTemplates.Seagull), 0f)).Y;
        string[] names = ["RageCaption", "RageScore", "BestCaption", "BestScore", "AmmoTray", "TargetNumber", "TargetWords"];
        foreach (var name in names)
        {
            var hud = run.Object(name).GetComponent<UiRect>()!.ScreenRect;
            Assert.True(hud.Y > birdTop && hud.Y > seagullTop, $"{name} reaches down to {hud.Y}, the bird up to {birdTop}, a seagull up to {seagullTop}");
            Assert.True(hud.X >= 0f && hud.Right <= Input.LogicalWidth && hud.Top <= Input.LogicalHeight, $"{name} at {hud} leaves the screen");
        }
        // The target line keeps clear of the score, the best and the tray.
        foreach (var target in names[^2..])
        {
            var t = run.Object(target).GetComponent<UiRect>()!.ScreenRect;
            foreach (var other in names[..^2])
            {
                var o = run.Object(other).GetComponent<UiRect>()!.ScreenRect;
                Assert.False(t.X < o.Right && o.X < t.Right && t.Y < o.Top && o.Y < t.Top, $"{target} at {t} overlaps {other} at {o}");
            }
        }
    }

    [Fact]
    public void The_tray_behind_the_ammo_bar_holds_a_full_bar()
    {
        var game = Load();
        var run = new GameSceneRun(game);
        // The playing page may still be inactive before play, so inactive objects are searched
        // too.
        var bar = run.Manager.playingPage.GetComponentInChildren<AmmoBarManager>(includeInactive: true)!;
        // Set before play begins, so that the run starts with as many icons as the bar can show.
        bar.initialAmmo = bar.maxAmmo;
        run.ToPlaying();

        var tray = run.Object("AmmoTray").GetComponent<UiRect>()!.ScreenRect;
        var icons = Tests.Ammo.AmmoRig.Icons(bar).ConvertAll(r => r.ScreenRect);
        Assert.Equal((int)bar.maxAmmo, icons.Count);
        Assert.All(icons, icon =>
        {
            Assert.InRange(icon.X, tray.X, tray.Right);
            Assert.InRange(icon.Right, tray.X, tray.Right);
            Assert.InRange(icon.Y, tray.Y, tray.Top);
            Assert.InRange(icon.Top, tray.Y, tray.Top);
        });
        // Margins alike at both ends.
        Assert.Equal(icons[0].X - tray.X, tray.Right - icons[^1].Right, 2);
    }
}
