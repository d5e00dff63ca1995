using System.Numerics;
using Featherfall.Engine;
using Featherfall.Engine.Physics;
using Featherfall.Game.Player;
using Featherfall.Game.Shared;

namespace Featherfall.Game.Tests.Ammo;

public sealed class RecoilTests : IDisposable
{
    /// <summary>
    /// One engine frame lasts exactly one recoil step, so each stepped frame moves the fade on by
    /// one value.
    /// </summary>
    private const float RecoilFrame = BirdController.RecoilStepSeconds;
    private readonly GameHarness m_game = new();

    public void Dispose() => m_game.Dispose();

    /// <summary>Records the bird's upward speed and recoil flag after every frame's routines.</summary>
    private sealed class Probe : Behaviour
    {
        public BirdController? Controller;
        public readonly List<(float X, float Y, bool InRecoil)> Seen = new();

        protected override void LateUpdate()
        {
            var v = Controller!.GetComponent<RigidBody2D>()!.Velocity;
            Seen.Add((v.X, v.Y, Controller.m_recoilInProgress));
        }
    }

    private (BirdController Controller, Probe Probe) Bird(uint steps, float factor)
    {
        var obj = new SceneObject("Bird") { Layer = ProjectSettings.Bird };
        // With gravity off, the recoil alone decides the vertical speed.
        obj.AddComponent(new RigidBody2D { GravityScale = 0f });
        var controller = obj.AddComponent(new BirdController { recoilDuration50ms = steps, recoilForceMultiplier = factor });
        var probe = obj.AddComponent(new Probe { Controller = controller });
        m_game.Engine.Add(obj);
        // One frame runs before anything is measured and its log entry is dropped, so Seen[0]
        // belongs to the first frame after the recoil starts.
        m_game.Step(1, RecoilFrame);
        probe.Seen.Clear();
        return (controller, probe);
    }

    /// <summary>
    /// A step's upward speed is the factor times the steps left: 6 steps at factor 2 give 12, then
    /// 5 * 2 = 10, down to 2.
    /// </summary>
    [Theory]
    [InlineData(6u, 2f, new[] { 12f, 10f, 8f, 6f, 4f, 2f })]
    [InlineData(5u, 3f, new[] { 15f, 12f, 9f, 6f, 3f })]
    public void KicksUpInFadingStepsOfAFiftiethSecond(uint steps, float factor, float[] expected)
    {
        var (controller, probe) = Bird(steps, factor);
        controller.currentForwardMovementSpeed = 7f;

        controller.StartRoutine(controller.RecoilCoroutine());
        Assert.True(controller.m_recoilInProgress);
        var first = controller.GetComponent<RigidBody2D>()!.Velocity;
        m_game.Step(expected.Length, RecoilFrame);

        // The last frame only ends the final wait and repeats the last speed, so its entry is left
        // out here.
        var ys = new[] { first.Y }.Concat(probe.Seen.Take(expected.Length - 1).Select(s => s.Y));
        Assert.Equal(expected, ys);
        Assert.Equal(new Vector2(7f, expected[0]), first);
        Assert.All(probe.Seen, s => Assert.Equal(7f, s.X));
        // The last wait ends in this frame: the flag is still up at its late update and down at its end.
        Assert.True(probe.Seen[^1].InRecoil);
        Assert.False(controller.m_recoilInProgress);
    }

    [Fact]
    public void Each_step_takes_the_forward_speed_of_the_moment()
    {
        var (controller, probe) = Bird(6, 2f);
        controller.currentForwardMovementSpeed = 5f;
        controller.StartRoutine(controller.RecoilCoroutine());

        controller.currentForwardMovementSpeed = 5.1f;
        m_game.Step(1, RecoilFrame);

        Assert.Equal((5.1f, 10f), (probe.Seen[0].X, probe.Seen[0].Y));
    }

    [Fact]
    public void The_first_of_two_overlapping_recoils_clears_the_flag_while_the_second_runs()
    {
        var (controller, probe) = Bird(6, 2f);
        controller.StartRoutine(controller.RecoilCoroutine());
        m_game.Step(2, RecoilFrame);

        controller.StartRoutine(controller.RecoilCoroutine());
        m_game.Step(6, RecoilFrame);

        // The second kicks from 12 again while the first fades; the first ends after frame 6 and drops the flag,
        // and the second still sets the speed in frame 7.
        Assert.Equal([10f, 8f, 10f, 8f, 6f, 4f, 2f, 2f], probe.Seen.Select(s => s.Y));
        Assert.Equal([true, true, true, true, true, true, false, false], probe.Seen.Select(s => s.InRecoil));
    }

    // The recoil's routine body is kept and run again: a recoil after one that ended is the first over again.
    [Fact]
    public void A_recoil_after_one_that_ended_kicks_the_same_way()
    {
        var (controller, probe) = Bird(3, 2f);
        controller.StartRoutine(controller.RecoilCoroutine());
        m_game.Step(4, RecoilFrame);
        controller.StartRoutine(controller.RecoilCoroutine());
        m_game.Step(4, RecoilFrame);

        Assert.Equal([4f, 2f, 2f, 2f, 4f, 2f, 2f, 2f], probe.Seen.Select(s => s.Y));
        Assert.Equal([true, true, true, false, true, true, true, false], probe.Seen.Select(s => s.InRecoil));
    }

    // Two bodies are kept, so overlapping recoils after two that ended run as the first two did.
    [Fact]
    public void Overlapping_recoils_after_two_that_ended_kick_as_the_first_two_did()
    {
        var (controller, probe) = Bird(6, 2f);
        for (var round = 0; round < 3; round++)
        {
            controller.StartRoutine(controller.RecoilCoroutine());
            m_game.Step(2, RecoilFrame);
            controller.StartRoutine(controller.RecoilCoroutine());
            m_game.Step(10, RecoilFrame);
        }

        var rounds = probe.Seen.Chunk(12).Select(r => string.Join(" ", r.Select(s => $"{s.Y}:{s.InRecoil}"))).ToList();
        Assert.Equal(3, rounds.Count);
        Assert.Equal(rounds[0], rounds[1]);
        Assert.Equal(rounds[0], rounds[2]);
        Assert.StartsWith("10:True 8:True 10:True 8:True 6:True 4:True 2:False 2:False", rounds[0]);
    }
}
