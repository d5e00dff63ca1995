/*
 * Checks the camera shake against a replay of its random walk. Steps draws the offsets from a
 * second RandomSource with the world's seed, so a test can predict where the camera stands after a
 * given frame. A shake runs as two named invocations, DoShake for the repeated steps and StopShake
 * for the end, and IsInvoking tells which are still pending. Positions are local because the
 * camera sits under a frame object.
 */
using System.Numerics;
using Featherfall.Engine;

namespace Featherfall.Game.Tests.Projectiles;

public sealed class CameraShakeTests
{
    private const int Seed = 7;

    /// <summary>The walk's steps as the shared source draws them, in the order a, b, u, v.</summary>
    private static Vector3[] Steps(int count, float amount)
    {
        var random = new RandomSource(Seed);
        var steps = new Vector3[count];
        for (var i = 0; i < count; i++)
        {
            // Both signs are drawn before both sizes, and another order would give the values to
            // the wrong variables. A draw of 0 becomes the factor -1 and 1 becomes +1, so a = 0, u
            // = 0.8 and an amount of 0.5 move x by -0.4.
            var a = random.Range(0, 2);
            var b = random.Range(0, 2);
            var u = random.Range(0.7f, 0.9f);
            var v = random.Range(0.7f, 0.9f);
            steps[i] = new Vector3((2 * a - 1) * u * amount, (2 * b - 1) * v * amount, 0f);
        }
        return steps;
    }

    [Fact]
    public void A_shake_walks_every_tenth_of_a_second_from_the_start_then_returns_to_rest()
    {
        using var world = new ProjectileWorld(Seed);
        var start = new Vector3(0f, 0f, -10f);
        world.Camera.Transform.LocalPosition = start;
        var steps = Steps(5, 0.5f);

        world.Shake.Shake(0.5f, 0.4f);
        // Steps are due at 0, 0.1, 0.2 and 0.3 s: frames 1, 6, 12 and 18 at 60 frames per second.
        int[] stepsByFrame = [1, 1, 1, 1, 1, 2, 2, 2, 2, 2, 2, 3, 3, 3, 3, 3, 3, 4, 4, 4, 4, 4, 4];
        // The steps are added to start one by one, as the camera adds them, because the comparison
        // is exact and float rounding depends on the order. The list covers 5 + 6 + 6 + 6 = 23
        // frames, so the next one is frame 24, at 0.4 s.
        foreach (var count in stepsByFrame)
        {
            world.Harness.Step();
            var expected = start;
            for (var i = 0; i < count; i++) expected += steps[i];
            Assert.Equal(expected, world.Camera.Transform.LocalPosition);
        }

        // The stop lands with the fifth step and resets the camera to its frame's origin, z included.
        world.Harness.Step(1);
        Assert.Equal(Vector3.Zero, world.Camera.Transform.LocalPosition);
        world.Harness.StepSeconds(0.5f);
        Assert.Equal(Vector3.Zero, world.Camera.Transform.LocalPosition);
        Assert.False(world.Shake.IsInvoking("DoShake"));
    }

    [Fact]
    public void An_amount_of_zero_leaves_the_camera_still_and_still_resets_it()
    {
        using var world = new ProjectileWorld(Seed);
        var start = new Vector3(1f, 2f, 0f);
        world.Camera.Transform.LocalPosition = start;

        world.Shake.Shake(0f, 0.4f);
        // These 21 frames end before the stop at 0.4 s; the 6 that follow go past it.
        world.Harness.StepSeconds(0.35f);
        Assert.Equal(start, world.Camera.Transform.LocalPosition);

        world.Harness.StepSeconds(0.1f);
        Assert.Equal(Vector3.Zero, world.Camera.Transform.LocalPosition);
    }

    [Fact]
    public void Two_overlapping_shakes_step_twice_per_period_and_the_first_stop_ends_both()
    {
        using var world = new ProjectileWorld(Seed);
        var steps = Steps(6, 0.5f);

        world.Shake.Shake(0.5f, 0.4f);
        world.Harness.Step(12);
        world.Shake.Shake(0.5f, 0.4f);
        // At frame 20 the first schedule has made four steps and the second two, which uses up the
        // six predicted draws.
        world.Harness.Step(8);

        // First schedule: 0, 0.1, 0.2, 0.3 s; second: 0.2, 0.3 s.
        var expected = Vector3.Zero;
        foreach (var s in steps) expected += s;
        Assert.Equal(expected.X, world.Camera.Transform.LocalPosition.X, 5);
        Assert.Equal(expected.Y, world.Camera.Transform.LocalPosition.Y, 5);

        world.Harness.Step(4);
        Assert.Equal(Vector3.Zero, world.Camera.Transform.LocalPosition);
        Assert.False(world.Shake.IsInvoking("DoShake"));
        Assert.True(world.Shake.IsInvoking("StopShake"));

        // The second stop is due 24 frames after the second call, at frame 36. Moving the camera
        // away makes that reset visible, and 15 more frames lead to frame 39.
        world.Camera.Transform.LocalPosition = new Vector3(3f, 3f, 0f);
        world.Harness.StepSeconds(0.25f);
        Assert.Equal(Vector3.Zero, world.Camera.Transform.LocalPosition);
        Assert.False(world.Shake.IsInvoking("StopShake"));
    }
}
