/*
 * Checks when renderers count as visible and when the objects that carry them are told. The
 * constructor sets up one orthographic camera, Seen adds a one-unit tile together with a Watcher,
 * and the Watcher writes each message to m_journal. Visibility is worked out while a frame runs,
 * so tests move an object, run a frame and only then read IsVisible. The flag and the journal are
 * checked separately because they do not always change together.
 */
using System.Numerics;
using Featherfall.Engine.Rendering;

namespace Featherfall.Engine.Tests;

public class VisibilityTests
{
    private sealed class Watcher(List<string> journal) : Behaviour
    {
        protected internal override void OnBecameVisible() => journal.Add("visible");
        protected internal override void OnBecameInvisible() => journal.Add("invisible");
    }

    private static readonly Sprite Tile = new("tile", 1f, 1f);

    private readonly GameEngine m_engine = new(new EngineOptions { Seed = 1 });
    private readonly List<string> m_journal = new();

    public VisibilityTests()
    {
        var camera = new SceneObject("MainCamera") { Tag = "MainCamera" };
        camera.AddComponent(new Camera { OrthographicSize = 5f });
        m_engine.Add(camera);
    }

    private SpriteRenderer Seen(float x, SceneObject? parent = null)
    {
        var obj = new SceneObject("seen");
        obj.Transform.Position = new Vector3(x, 0f, 0f);
        var renderer = obj.AddComponent(new SpriteRenderer { Sprite = Tile });
        // Sits on the same object as the renderer, since that is where the visibility messages
        // arrive.
        obj.AddComponent(new Watcher(m_journal));
        m_engine.Add(obj, parent?.Transform);
        return renderer;
    }

    [Fact]
    public void An_object_entering_leaving_and_entering_the_view_again_is_told_each_time()
    {
        // Starts out of view. The journal expected below opens with "visible", so an object that
        // was never seen gets no "invisible" message.
        var renderer = Seen(20f);
        m_engine.Frame(1f / 60f);
        Assert.False(renderer.IsVisible);

        // The view is 17.78 wide: its right edge is at 8.89, and the tile reaches half a unit left of its centre.
        float[] path = [9.3f, 9.5f, 0f, 12f, 3f];
        var seen = new List<bool>();
        foreach (var x in path)
        {
            renderer.Transform.Position = new Vector3(x, 0f, 0f);
            m_engine.Frame(1f / 60f);
            seen.Add(renderer.IsVisible);
        }

        Assert.Equal([true, false, true, false, true], seen);
        Assert.Equal(["visible", "invisible", "visible", "invisible", "visible"], m_journal);
    }

    [Fact]
    public void An_object_under_an_inactive_parent_is_never_visible_until_the_parent_is_active()
    {
        var parent = new SceneObject("parent");
        parent.SetActive(false);
        m_engine.Add(parent);
        // Placed at the centre of the view, so the inactive parent is the one thing that can hide
        // it.
        var renderer = Seen(0f, parent);

        m_engine.Frame(1f / 60f);
        Assert.False(renderer.IsVisible);
        Assert.Empty(m_journal);

        parent.SetActive(true);
        m_engine.Frame(1f / 60f);
        Assert.True(renderer.IsVisible);

        parent.SetActive(false);
        // The flag drops as soon as the parent is deactivated, without waiting for a frame.
        Assert.False(renderer.IsVisible);
        m_engine.Frame(1f / 60f);
        Assert.False(renderer.IsVisible);
        // Deactivation sends no "invisible" message, unlike leaving the view.
        Assert.Equal(["visible"], m_journal);
    }

    [Fact]
    public void A_trail_is_seen_while_its_points_are_in_view_after_its_object_has_left()
    {
        var obj = new SceneObject("trail");
        var trail = obj.AddComponent(new TrailRenderer { Lifetime = 1f, StartWidth = 0.2f });
        m_engine.Add(obj);
        // Lays points at x 7 to 16 in a sixth of a second, so none reaches the lifetime of one
        // second. The object ends far beyond the right edge at 8.89, while the points at 7 and 8
        // are still inside.
        for (var i = 0; i < 10; i++)
        {
            obj.Transform.Position = new Vector3(7f + i, 0f, 0f);
            m_engine.Frame(1f / 60f);
        }

        trail.GetBounds(out var min, out var max);
        // The bounds reach half the start width, 0.1, past the outermost points on all sides.
        Assert.Equal(6.9f, min.X, 4);
        Assert.Equal(-0.1f, min.Y, 4);
        Assert.Equal(16.1f, max.X, 4);
        Assert.Equal(0.1f, max.Y, 4);
        Assert.True(trail.IsVisible);
    }
}
