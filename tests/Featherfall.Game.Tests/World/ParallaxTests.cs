/*
 * Tests the two layers that travel with the camera: BackgroundParallaxer, which moves a ring of
 * three panels forward, and CloudParallaxer, which places clouds to the right of the view and
 * reuses those that have passed it. Background and Clouds attach a layer with set values to the
 * stage's camera. The layer builds its first content during a step, so the tests step once before
 * looking at it. They then drive it with raised panel events, block messages, camera moves or
 * frames of play, and read the result from the children of the layer's object.
 */
using System.Numerics;
using Featherfall.Engine;
using Featherfall.Engine.Rendering;
using Featherfall.Game.Scenes;
using Featherfall.Game.Shared;
using Featherfall.Game.World;

namespace Featherfall.Game.Tests.World;

public sealed class ParallaxTests
{
    /// <summary>
    /// One sprite is made here and shared by all the objects the factory builds. Only a panel with
    /// the notifier can report that it has come into view.
    /// </summary>
    private static Template PanelOf(float width, float height, bool notifying)
    {
        var sprite = new Sprite($"Panel{width}x{height}", width, height);
        return new Template(sprite.Name, () =>
        {
            var obj = new SceneObject(sprite.Name);
            obj.AddComponent(new SpriteRenderer { Sprite = sprite });
            if (notifying) obj.AddComponent<BackgroundVisibilityNotifier>();
            return obj;
        });
    }

    /// <summary>
    /// A null template falls back to the world's own panel. Tests of size pass both, so the opening
    /// panel and the ring have the same measures.
    /// </summary>
    private static BackgroundParallaxer Background(WorldStage stage, Template? first = null, Template? ring = null)
    {
        var layer = new BackgroundParallaxer
        {
            backgroundPrefab = first ?? WorldTemplates.FirstBackground,
            notifyingBackgroundPrefab = ring ?? WorldTemplates.NotifyingBackground,
            backgroundSpeed = 0.05f,
        };
        stage.AddToCamera(new SceneObject("BackgroundParallaxer")).AddComponent(layer);
        return layer;
    }

    /// <summary>
    /// The band is given as fractions of the view's height counted down from its top, so the
    /// smaller number is the upper edge. The parameter every counts block messages, not frames.
    /// </summary>
    private static CloudParallaxer Clouds(WorldStage stage, uint every, float top = 0.1f, float bottom = 0.3f)
    {
        var layer = new CloudParallaxer
        {
            cloudPrefab = WorldTemplates.SmallCloud,
            screenPercentageFromTopMin = top,
            screenPercentageFromTopMax = bottom,
            cloudEachNumScreens = every,
            cloudSpeed = 0.05f,
        };
        stage.AddToCamera(new SceneObject("CloudParallaxer")).AddComponent(layer);
        return layer;
    }

    /// <summary>
    /// Stands in for a panel coming into view, so the ring can be moved on without moving the
    /// camera.
    /// </summary>
    private static void RaisePanelSeen() => StaticEvents.Raise(typeof(BackgroundVisibilityNotifier), nameof(BackgroundVisibilityNotifier.OnTriggerBackgroundVisible));

    [Fact]
    public void The_ring_leapfrogs_one_camera_width_at_a_time_in_slot_order()
    {
        using var stage = new WorldStage(28f);
        var layer = Background(stage);
        // Start builds the panels; slot 0, at 28, touches the view's right edge in the same frame.
        stage.Step();
        var xs = new List<string>();
        // Notes the ring index, then the x of slots 0 to 2.
        void Note() => xs.Add($"{layer.CurrentBackgroundIndex}:{string.Join(",", Enumerable.Range(0, 3).Select(i => layer.PanelInSlot(i)!.Transform.Position.X))}");
        Note();
        RaisePanelSeen();
        Note();
        RaisePanelSeen();
        Note();

        // The index names the slot placed last. The first step sets slot 0 at 28 and slot 1 at 56
        // and leaves slot 2 waiting at -100. Each event then sets the next slot 28 past the
        // furthest one: slot 2 at 84, then slot 0 from 28 to 112.
        Assert.Equal(["1:28,56,-100", "2:28,56,84", "0:112,56,84"], xs);
        // Child 0 is the opening panel, which is not part of the ring. It has no notifier, so its
        // being in view does not move a slot.
        var first = layer.SceneObject.Transform.Children[0].SceneObject;
        Assert.Equal(0f, first.Transform.Position.X);
        Assert.Null(first.GetComponent<BackgroundVisibilityNotifier>());
        Assert.All(layer.SceneObject.Transform.Children, c => Assert.Equal(ProjectSettings.Background, c.SceneObject.Layer));
        Assert.All(layer.SceneObject.Transform.Children, c => Assert.Equal(BackgroundParallaxer.PanelDepth, c.SceneObject.Transform.Position.Z));
    }

    /// <summary>
    /// The scale is the view's width over the panel's, as in 28 / 14 = 2. The height takes the same
    /// factor, which keeps the picture's proportions.
    /// </summary>
    [Theory]
    [InlineData(28f, 14f, 2f)]
    [InlineData(28f, 28f, 1f)]
    [InlineData(21f, 7f, 3f)]
    public void A_panel_is_scaled_to_one_camera_width(float viewWidth, float panelWidth, float scale)
    {
        using var stage = new WorldStage(viewWidth);
        var layer = Background(stage, PanelOf(panelWidth, 6f, false), PanelOf(panelWidth, 6f, true));
        stage.Step();

        Assert.All(layer.SceneObject.Transform.Children, c => Assert.Equal(new Vector3(scale, scale, 1f), c.LocalScale));
    }

    /// <summary>
    /// The height is (panel height - view height) / 2, as in (6 - 10) / 2 = -2 and (6 - 16) / 2 =
    /// -5. The panel's unscaled height counts here, although the panel itself is drawn scaled to
    /// the view's width.
    /// </summary>
    [Theory]
    [InlineData(10f, 6f, -2f)]
    [InlineData(10f, 10f, 0f)]
    [InlineData(16f, 6f, -5f)]
    public void Panels_stand_with_a_reference_panel_bottom_at_the_bottom_of_the_view(float viewHeight, float panelHeight, float y)
    {
        // A square screen: the view is as wide as it is high.
        using var stage = new WorldStage(viewHeight, 1000f, 1000f);
        var layer = Background(stage, PanelOf(14f, panelHeight, false), PanelOf(14f, panelHeight, true));
        stage.Step();

        Assert.All(layer.SceneObject.Transform.Children, c => Assert.Equal(y, c.Position.Y));
    }

    [Fact]
    public void Clouds_keep_to_their_band_and_come_out_of_view_on_the_right()
    {
        // Ten tiles high: fractions 0.1 and 0.3 below the top are 4 and 2 above the centre.
        using var stage = new WorldStage(10f, 1000f, 1000f);
        var layer = Clouds(stage, every: 1);
        stage.Step();
        stage.MoveCameraTo(50f);
        for (var i = 0; i < 30; i++) layer.SpawnCloudsForNextBlock();

        // Taken relative to the camera, which stands at x 50 by now and has carried the layer
        // along.
        var clouds = layer.SceneObject.Transform.Children.Select(c => c.Position - stage.MainCamera.Transform.Position).ToList();
        // The first step leaves two clouds. None has passed the left edge, so each of the 30 calls
        // adds a new one.
        Assert.Equal(32, clouds.Count);
        Assert.All(clouds, c => Assert.InRange(c.Y, 2f, 4f));
        Assert.All(clouds, c => Assert.Equal(CloudParallaxer.CloudDepth, c.Z));
        // The first cloud stands one to two thirds of a view width right of the centre, so it can
        // be seen from the start. The others stand four to five thirds away, well past the right
        // edge at 5.
        Assert.InRange(clouds[0].X, 10f / 3f, 20f / 3f);
        Assert.All(clouds.Skip(1), c => Assert.InRange(c.X, 40f / 3f, 50f / 3f));
        // A negative x scale is a mirrored cloud; among 32 clouds both kinds must turn up.
        Assert.Contains(layer.SceneObject.Transform.Children, c => c.LocalScale.X < 0f);
        Assert.Contains(layer.SceneObject.Transform.Children, c => c.LocalScale.X > 0f);
    }

    [Fact]
    public void A_cloud_that_has_passed_the_view_is_taken_for_the_next_one()
    {
        using var stage = new WorldStage(28f);
        var layer = Clouds(stage, every: 1);
        stage.Step();
        stage.StartPlay();
        // Held on to, so that the end of the test can show this very object was moved.
        var first = layer.SceneObject.Transform.GetChild(0);
        layer.SpawnCloudsForNextBlock();
        Assert.Equal(3, layer.SceneObject.Transform.ChildCount);

        // At 0.05 a frame the first cloud, placed from 28/3 to 56/3 right of the centre, passes the left edge within 700 frames.
        stage.Step(700);
        // In 700 frames the layer drifts 35 units. The first cloud started at 18.67 at most and is
        // now at -16.33 or further left, past the edge at -14; the other two started at 37.33 or
        // more and are still at 2.33 or beyond. Only the first is free to be reused.
        layer.SpawnCloudsForNextBlock();

        Assert.Equal(3, layer.SceneObject.Transform.ChildCount);
        Assert.InRange(first.Position.X - stage.MainCamera.Transform.Position.X, 28f * 4f / 3f, 28f * 5f / 3f);
        // The view is 15.75 high: fractions 0.1 and 0.3 below the top are 6.3 and 3.15 above the centre.
        Assert.InRange(first.Position.Y - stage.MainCamera.Transform.Position.Y, 3.15f - 1e-4f, 6.3f + 1e-4f);
    }

    /// <summary>
    /// With 3, messages 1, 4 and 7 bring a cloud. With 0 none does, yet the messages are still
    /// counted and no error is logged.
    /// </summary>
    [Theory]
    [InlineData(1u, "1111111")]
    [InlineData(3u, "1001001")]
    [InlineData(0u, "0000000")]
    public void A_cloud_comes_with_every_nth_block_message_from_the_first(uint every, string pattern)
    {
        using var stage = new WorldStage(28f);
        var layer = Clouds(stage, every);
        stage.Step();
        var seen = "";
        for (var i = 0; i < 7; i++)
        {
            var before = layer.SceneObject.Transform.ChildCount;
            // The layer follows the camera and does not drift outside play, so no cloud falls
            // behind to be reused and each new one shows as one more child.
            stage.MoveCameraTo(28f * i);
            layer.SceneObject.SendMessage(GroundSpawner.CloudsMessage);
            seen += layer.SceneObject.Transform.ChildCount - before;
        }

        Assert.Equal(pattern, seen);
        Assert.Equal(7u, layer.CloudCycleCounter);
        Assert.DoesNotContain(stage.Harness.LogLines, l => l.StartsWith("Error:", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("before play", 0)]
    [InlineData("playing", 30)]
    [InlineData("caught", 0)]
    public void Layers_drift_behind_the_camera_by_their_speed_per_frame_only_in_play(string phase, int driftingFrames)
    {
        using var stage = new WorldStage(28f);
        var background = Background(stage);
        var clouds = Clouds(stage, every: 1);
        stage.Step();
        if (phase != "before play") stage.StartPlay();
        // A capture can only follow a started run, so this case has passed through StartPlay
        // above.
        if (phase == "caught") stage.CatchBird();

        stage.Step(30);

        // Local positions leave out the camera's own travel; 30 frames of play at 0.05 give -1.5.
        Assert.Equal(-0.05f * driftingFrames, background.Transform.LocalPosition.X, 4);
        Assert.Equal(-0.05f * driftingFrames, clouds.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void A_new_run_carries_the_ring_index_and_the_cloud_counter_on()
    {
        using var stage = new WorldStage(28f);
        var background = Background(stage);
        var clouds = Clouds(stage, every: 2);
        stage.Step();
        RaisePanelSeen();
        clouds.SpawnCloudsForNextBlock();
        var panels = background.SceneObject.Transform.ChildCount;

        stage.Manager.OnReplayPressed();
        stage.Step();

        // The first step left the index at 1 and the raised event made it 2; the single message
        // made the cloud counter 1. The replay resets neither and builds no further panels.
        Assert.Equal(2u, background.CurrentBackgroundIndex);
        Assert.Equal(1u, clouds.CloudCycleCounter);
        Assert.Equal(panels, background.SceneObject.Transform.ChildCount);
        Assert.All(background.SceneObject.Transform.Children, c => Assert.True(c.SceneObject.IsAlive));
    }
}
