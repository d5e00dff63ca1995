/*
 * Checks which points a TrailRenderer keeps as its object moves, stops, is cleared or is
 * deactivated. Trail adds an object to the test's own engine, Fly moves it one unit per frame, and
 * Xs reads the points back from oldest to newest. Starting from x = 0, the point of frame n lies
 * at x = n, so the expected numbers name the frames that survive.
 */
using System.Numerics;
using Featherfall.Engine.Rendering;

namespace Featherfall.Engine.Tests;

public class TrailTests
{
    private readonly GameEngine m_engine = new(new EngineOptions { Seed = 1 });

    private TrailRenderer Trail(float lifetime = 0.5f, int capacity = 64)
    {
        var obj = new SceneObject("trail");
        var trail = obj.AddComponent(new TrailRenderer { Lifetime = lifetime, Capacity = capacity });
        m_engine.Add(obj);
        return trail;
    }

    /// <summary>Moves the trail's object one unit right per frame of 0.1 s.</summary>
    private void Fly(TrailRenderer trail, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            // The move comes before the frame, so the frame records the new position.
            trail.Transform.Position += Vector3.UnitX;
            m_engine.Frame(0.1f);
        }
    }

    private static float[] Xs(TrailRenderer trail)
    {
        var xs = new float[trail.PointCount];
        for (var i = 0; i < xs.Length; i++) xs[i] = trail.GetPoint(i).Position.X;
        return xs;
    }

    [Fact]
    public void Points_older_than_the_lifetime_are_dropped_while_the_object_moves_and_after_it_stops()
    {
        var trail = Trail(lifetime: 0.35f);

        Fly(trail, 6);
        // After six frames the point at x = 3 is 0.3 s old and stays; the one at x = 2 is 0.4 s
        // old and is gone.
        Assert.Equal([3f, 4f, 5f, 6f], Xs(trail));
        Assert.Equal(0f, trail.GetAge(3));
        // GetAge gives the age as a share of the lifetime: 0 for a new point, nearing 1 before it
        // is dropped.
        Assert.Equal(0.3f / 0.35f, trail.GetAge(0), 3);

        // Standing still adds nothing, so the trail shrinks into the object.
        m_engine.Frame(0.1f);
        Assert.Equal([4f, 5f, 6f], Xs(trail));
        // The newest point is now 0.1 + 0.3 = 0.4 s old, past the lifetime of 0.35 s.
        m_engine.Frame(0.3f);
        Assert.Empty(Xs(trail));
    }

    [Fact]
    public void Clear_removes_every_point_and_the_trail_starts_again_from_where_the_object_is()
    {
        var trail = Trail();
        Fly(trail, 4);

        trail.Clear();
        Assert.Equal(0, trail.PointCount);

        trail.Transform.Position = new Vector3(50f, 0f, 0f);
        m_engine.Frame(0.1f);
        Assert.Equal([50f], Xs(trail));
    }

    [Fact]
    public void A_full_trail_gives_up_its_oldest_points_and_a_stopped_one_takes_none()
    {
        // The lifetime of 10 s is far longer than the flight, so capacity alone limits the points.
        var trail = Trail(lifetime: 10f, capacity: 3);
        Fly(trail, 5);
        Assert.Equal([3f, 4f, 5f], Xs(trail));

        trail.Emitting = false;
        Fly(trail, 2);
        Assert.Equal([3f, 4f, 5f], Xs(trail));
    }

    [Fact]
    public void A_trail_whose_object_is_deactivated_comes_back_empty()
    {
        var trail = Trail();
        Fly(trail, 3);

        trail.SceneObject.SetActive(false);
        trail.Transform.Position = new Vector3(-20f, 0f, 0f);
        trail.SceneObject.SetActive(true);
        m_engine.Frame(0.1f);

        // None of the old points remain, so no line is drawn from x = 3 to the new place.
        Assert.Equal([-20f], Xs(trail));
    }

    // The buffer is sized once from the lifetime the trail had when it appeared; a trail that later needs more room
    // (a longer lifetime, a new capacity while it flies) still keeps every point its lifetime allows.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_trail_keeps_every_point_after_its_buffer_was_sized_for_a_shorter_life(bool newCapacity)
    {
        var trail = Trail(lifetime: 0.05f, capacity: 64);
        Fly(trail, 2);
        trail.Lifetime = 10f;
        if (newCapacity) trail.Capacity = 40;

        Fly(trail, 30);

        // The short lifetime leaves just the point at x = 2 after two frames, and 30 more add x =
        // 3 to 32. Setting the capacity gives up that first point, hence 30 instead of 31.
        Assert.Equal(newCapacity ? 30 : 31, trail.PointCount);
        Assert.Equal(32f, trail.GetPoint(trail.PointCount - 1).Position.X);
        Assert.Equal(newCapacity ? 3f : 2f, trail.GetPoint(0).Position.X);
    }

    [Fact]
    public void A_trail_reused_after_its_object_was_deactivated_takes_a_whole_lifetime_again()
    {
        var trail = Trail(lifetime: 1f);
        Fly(trail, 12);
        trail.SceneObject.SetActive(false);
        trail.SceneObject.SetActive(true);

        Fly(trail, 8);

        // The oldest of the eight points is 0.7 s old, within the lifetime of 1 s, so all must be
        // there and none from before the pause.
        Assert.Equal(Enumerable.Range(13, 8).Select(x => (float)x), Xs(trail));
    }
}
