/*
 * Checks that the menu's clouds and bird keep moving while the engine's time scale is 0. One test
 * reaches the menu the long way, through a played and lost run, and compares positions before and
 * after a second of frames. The other loads the menu directly and steps one cloud past its left
 * edge. Both find the clouds through Clouds, which picks live objects by their MenuDrift
 * component.
 */
using Featherfall.Engine;
using Featherfall.Engine.Rendering;
using Featherfall.Game.Content;
using Featherfall.Game.Flow;
using Featherfall.Game.Scenes;
using Featherfall.Game.Shared;
using Featherfall.Game.Storage;

namespace Featherfall.Game.Tests;

/// <summary>The street behind the main menu moves on real time, whatever time scale the last run left.</summary>
public sealed class MenuBackdropTests : IDisposable
{
    private readonly TempFolder m_data = new();
    private readonly GameHarness m_game = new();

    public MenuBackdropTests() => GameServices.Platform = new LocalGameServices(m_data.Path, "Tester");

    public void Dispose()
    {
        m_game.Dispose();
        m_data.Dispose();
    }

    private List<SceneObject> Clouds()
    {
        var clouds = new List<SceneObject>();
        foreach (var o in m_game.Engine.Objects)
            if (o.IsAlive && o.GetComponent<MenuDrift>() is not null) clouds.Add(o);
        return clouds;
    }

    private static float[] Xs(List<SceneObject> objects) => objects.ConvertAll(o => o.Transform.Position.X).ToArray();

    [Fact]
    public void Clouds_drift_and_the_bird_flaps_and_bobs_after_a_capture_left_the_time_scale_at_0()
    {
        m_game.Load(SceneNames.Game);
        var run = new GameSceneRun(m_game);
        run.ToPlaying();
        run.CatchBird();
        m_game.Engine.Time.TimeScale = 0f;   // as the catching seagull leaves it
        m_game.Step();
        run.Click("MainMenuButton");
        m_game.Step();
        Assert.Equal(SceneNames.MainMenu, m_game.Engine.ActiveSceneName);

        var clouds = Clouds();
        Assert.Equal(4, clouds.Count);
        var bird = m_game.Engine.Find("MenuBird")!;
        var renderer = bird.GetComponent<SpriteRenderer>()!;
        // Read only now, because the clouds belong to the menu scene that the click has just
        // loaded.
        var before = Xs(clouds);
        var heights = new HashSet<float>();
        var pictures = new HashSet<string>();
        for (var i = 0; i < 60; i++)
        {
            m_game.Step();
            heights.Add(bird.Transform.Position.Y);
            pictures.Add(renderer.Sprite!.Name);
        }

        // Still 0 after the loop, so the movement measured below cannot have come from scaled
        // time.
        Assert.Equal(0f, m_game.Engine.Time.TimeScale);
        var after = Xs(clouds);
        for (var i = 0; i < clouds.Count; i++)
        {
            var speed = clouds[i].GetComponent<MenuDrift>()!.speed;
            Assert.True(speed > 0f, $"cloud {i} does not drift");
            // Sixty steps make one second, so a cloud with speed 0.5 must stand 0.5 further left,
            // to three decimals.
            Assert.Equal(before[i] - speed, after[i], 3);
        }
        // The set has no order of its own, so the names are sorted; exactly these two pictures may
        // appear.
        Assert.Equal([Sprites.BirdWingDown.Name, Sprites.BirdWingUp.Name], pictures.Order());
        Assert.InRange(heights.Max() - heights.Min(), 0.2f, 0.7f);
    }

    [Fact]
    public void A_cloud_that_left_on_the_left_comes_back_in_on_the_right()
    {
        m_game.Load(SceneNames.MainMenu);
        m_game.Engine.Time.TimeScale = 0f;
        var cloud = Clouds()[0];
        var drift = cloud.GetComponent<MenuDrift>()!;
        // Time to drift from the start to the left edge. The extra half second below carries the
        // cloud over it.
        var seconds = (cloud.Transform.Position.X - drift.leftEdge) / drift.speed;
        m_game.StepSeconds(seconds + 0.5f);

        var x = cloud.Transform.Position.X;
        // After the wrap the cloud has drifted on for about half a second, so it lies within one
        // second's drift of the re-entry point.
        Assert.InRange(x, drift.leftEdge + drift.wrapWidth - drift.speed, drift.leftEdge + drift.wrapWidth);
        Assert.True(x > GameScene.ViewWidthInTiles / 2f, $"the cloud came back at x {x}, inside the view");
    }
}
