/*
 * Tests how the bird is flown: touches that steer and fire, the recoil, the tilt, the growing
 * forward speed and the walls. Each test runs a full play scene through PlayRig, giving touches
 * for one frame and then stepping, so a held finger has to be given again before each step. A
 * plain step lasts 0.02 s; tests that depend on exact times pass their own frame length. Several
 * tests go through a capture and a replay, because hold time, stored touch, recoil flag and speed
 * behave differently across runs.
 */
using System.Globalization;
using System.Numerics;
using Featherfall.Engine;
using Featherfall.Engine.Physics;
using Featherfall.Game.Scenes;

namespace Featherfall.Game.Tests.Ammo;

public sealed class FlightTests
{
    private const float LowY = 100f;
    private const float HighY = 1000f;

    /// <summary>
    /// The first two rows show that the middle pixel still steers. In the third, the extra left
    /// touch does not change the climb; in the fourth, the later of two left touches wins. The last
    /// shows that two touches on the right give one shot.
    /// </summary>
    public static TheoryData<float[], int, int> TouchTable => new()
    {
        // x, y of each touch held for a frame then released; sign of the climb; shots
        { [540f, HighY], 1, 0 },
        { [540.5f, HighY], 0, 1 },
        { [100f, LowY, 800f, HighY, 100f, HighY], -1, 1 },
        { [100f, LowY, 200f, HighY], 1, 0 },
        { [800f, HighY, 900f, LowY], 0, 1 },
    };

    [Theory]
    [MemberData(nameof(TouchTable))]
    public void The_left_half_steers_and_the_right_half_fires(float[] touches, int climb, int shots)
    {
        using var rig = new PlayRig().StartPlay(initialAmmo: 3);
        // 1081 pixels wide: the halves meet at 540 (integer division).
        rig.Engine.Input.ScreenWidth = 1081f;

        // The array holds x and y in pairs, so i / 2 is the number of the finger.
        for (var i = 0; i < touches.Length; i += 2) rig.Touch(i / 2, touches[i], touches[i + 1], TouchPhase.Moved);
        rig.Step();
        for (var i = 0; i < touches.Length; i += 2) rig.Touch(i / 2, touches[i], touches[i + 1], TouchPhase.Ended);
        rig.Step();

        // Rounding first makes a tiny leftover speed count as level flight, with sign 0.
        Assert.Equal(climb, Math.Sign(MathF.Round(rig.Body.Velocity.Y, 3)));
        Assert.Equal(shots, rig.Live("BasicPoo").Count);
    }

    /// <summary>
    /// Four frames of 0.125 s add up to exactly 0.5 without rounding error, and the limit itself
    /// still fires; 0.51 and 0.6 do not. The frames in which the touch begins and ends must not
    /// count, or the first row would be over the limit.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.125f, 0.125f, 0.125f, 0.125f }, 1)]
    [InlineData(new[] { 0.125f, 0.125f, 0.125f, 0.125f, 0.01f }, 0)]
    [InlineData(new[] { 0.3f, 0.3f }, 0)]
    [InlineData(new float[0], 1)]
    public void ATapFiresIfHeldAtMostHalfASecond(float[] heldFrames, int shots)
    {
        using var rig = new PlayRig().StartPlay(initialAmmo: 3);

        rig.Touch(0, 1500f, 500f, TouchPhase.Began).Step();
        foreach (var frame in heldFrames)
        {
            rig.Touch(0, 1500f, 500f, TouchPhase.Stationary);
            rig.Game.Step(1, frame);
        }
        rig.Touch(0, 1500f, 500f, TouchPhase.Ended).Step();

        Assert.Equal(shots, rig.Live("BasicPoo").Count);
    }

    [Fact]
    public void A_fire_touch_begun_before_play_carries_the_last_hold_time()
    {
        using var rig = new PlayRig().StartPlay(initialAmmo: 3);
        Tap(rig, 0.4f);
        Assert.Single(rig.Live("BasicPoo"));
        rig.Catch();
        rig.Manager.OnReplayPressed();
        rig.Step();
        rig.ShowCountdown();
        // This began phase falls in the countdown, before play takes touches, so it does not reset
        // the hold time. If it did, the hold would be only 0.2 s and the release would fire.
        rig.Touch(0, 1500f, 500f, TouchPhase.Began).Step();
        // The first poo may land on the street meanwhile; what counts is that no second one comes.
        var earlier = rig.Live("BasicPoo");

        rig.StartPlay(initialAmmo: 3);
        // Only a began phase resets the hold time: 0.4 s from before plus 0.2 s now is too long.
        for (var i = 0; i < 10; i++) rig.Touch(0, 1500f, 500f, TouchPhase.Moved).Step();
        rig.Touch(0, 1500f, 500f, TouchPhase.Ended).Step();

        Assert.Empty(rig.Live("BasicPoo").Except(earlier));
        // The full bar confirms it from the other side: nothing was taken out for a shot.
        Assert.Equal(3, rig.Bar.Count);
    }

    /// <summary>
    /// The 30 steps carry no touch at all, yet at 0.02 s each they add 0.6 s to the stored one.
    /// That is over the half second limit, so the release fires nothing.
    /// </summary>
    [Fact]
    public void The_fire_touch_held_at_a_capture_is_kept_into_the_next_run()
    {
        using var rig = new PlayRig().StartPlay(initialAmmo: 3);
        rig.Touch(0, 1500f, 500f, TouchPhase.Began).Step();
        rig.Touch(0, 1500f, 500f, TouchPhase.Moved).Step();
        rig.Catch();
        rig.Manager.OnReplayPressed();
        rig.StartPlay(initialAmmo: 3);

        // The stored touch goes on counting in the new run until a release replaces it.
        rig.Step(30);
        rig.Touch(0, 1500f, 500f, TouchPhase.Ended).Step();

        Assert.Empty(rig.Live("BasicPoo"));
    }

    [Fact]
    public void Steering_waits_for_the_recoil_and_a_release_during_it_is_kept()
    {
        using var rig = new PlayRig().StartPlay(initialAmmo: 0);
        rig.Feed(AmmoKinds.Fast.Feed);
        rig.Feed(AmmoKinds.Fast.Feed);

        // Held low through a recoil: the recoil has the body, then the finger steers again.
        rig.Touch(0, 300f, LowY, TouchPhase.Moved).Fire1();
        rig.Touch(0, 300f, LowY, TouchPhase.Moved).Step();
        Assert.True(rig.Controller.m_recoilInProgress);
        // The finger is held low and would pull the bird down, so an upward speed can only come
        // from the recoil.
        Assert.True(rig.Body.Velocity.Y > 0f);
        for (var i = 0; i < 20; i++) rig.Touch(0, 300f, LowY, TouchPhase.Moved).Step();
        Assert.False(rig.Controller.m_recoilInProgress);
        Assert.True(rig.Body.Velocity.Y < 0f);

        // Released during a recoil: afterwards the bird flies level.
        rig.Touch(0, 300f, LowY, TouchPhase.Moved).Fire1();
        rig.Touch(0, 300f, LowY, TouchPhase.Ended).Step();
        Assert.True(rig.Controller.m_recoilInProgress);
        rig.Step(20);
        Assert.False(rig.Controller.m_recoilInProgress);
        // Had the release been lost during the recoil, the stored low finger would send the bird
        // down again here.
        Assert.Equal(0f, rig.Body.Velocity.Y);
    }

    /// <summary>
    /// After a capture a raised flag does not mean that a recoil is still running. Neither 30
    /// further steps nor the replay lowers it; only the start of play does, and without that the
    /// bird could not be steered in the new run.
    /// </summary>
    [Fact]
    public void A_capture_during_a_recoil_leaves_the_flag_up_until_the_next_start()
    {
        using var rig = new PlayRig().StartPlay(initialAmmo: 0);
        rig.Feed(AmmoKinds.Fast.Feed);
        rig.Fire1().Step();

        rig.Catch();
        rig.Step(30);
        Assert.True(rig.Controller.m_recoilInProgress);
        rig.Manager.OnReplayPressed();
        rig.Step();
        Assert.True(rig.Controller.m_recoilInProgress);

        rig.StartPlay();
        Assert.False(rig.Controller.m_recoilInProgress);
    }

    public static TheoryData<float, float> Fingers => new()
    {
        { 300f, HighY },
        { 300f, LowY },
        { 100f, 700f },
        { 700f, 650f },
        { 960f, HighY },
        { 960f, LowY },
    };

    [Theory]
    [MemberData(nameof(Fingers))]
    public void Tilts_toward_the_finger_within_the_limit(float x, float y)
    {
        using var rig = new PlayRig().StartPlay();
        // Past the first acceleration step, which comes at once.
        rig.Step(3);
        rig.Touch(0, x, y, TouchPhase.Moved).Step();
        var finger = rig.Camera.ScreenToWorld(new Vector3(x, y, 0f));
        // Finger and bird are read before the second step, because that step steers from where the
        // bird stands at its beginning.
        var bird = rig.Bird.Transform.Position;
        var limit = rig.Controller.m_maxMovePitchDeg;
        // The angle is taken from the finger to the bird and then negated. A bird 2 units right of
        // and 1 below the finger gives atan2(-1, 2), about -26.6 degrees, so a tilt of 26.6 upward
        // before the limit. 57.29578 turns radians into degrees.
        var expected = Math.Clamp(-MathF.Atan2(bird.Y - finger.Y, bird.X - finger.X) * 57.29578f, -limit, limit);

        rig.Touch(0, x, y, TouchPhase.Moved).Step();

        Assert.Equal(expected, rig.Bird.Transform.LocalRotation, 3);
        // The climb speed is five times the height still missing, so it shrinks as the bird nears
        // the finger: 1 unit below gives 5 units a second.
        Assert.Equal((finger.Y - bird.Y) * 5f, rig.Body.Velocity.Y, 3);
        Assert.Equal(rig.Controller.currentForwardMovementSpeed, rig.Body.Velocity.X, 3);
    }

    // A step of 0.1 every 0.1 s, whatever the scene's tuning, so the sums below are known.
    private const float AccelerationPeriod = 0.1f;
    private const float AccelerationStep = 0.1f;

    // Frames of half a period: at most one acceleration step per frame, one every other frame.
    private const float HalfPeriod = AccelerationPeriod / 2f;

    [Fact]
    public void Accelerates_in_steps_to_just_above_the_maximum_and_stops_at_the_next_tick()
    {
        using var rig = new PlayRig();
        rig.Controller.forwardMovementSpeedIncrementPeriod = AccelerationPeriod;
        rig.Controller.forwardMovementSpeedIncrement = AccelerationStep;
        // From 5, so the steps to the top speed are a round number.
        rig.Controller.startingBirdForwardMovementSpeed = 5f;
        rig.StartPlay();

        var steps = 0;
        var reachedAt = -1;
        var stoppedAt = -1;
        var previous = rig.Controller.currentForwardMovementSpeed;
        // From 5 to 20 takes 150 steps of 0.1, one every second frame, so about 300 frames; 320
        // leave room to see the stop.
        for (var frame = 0; frame < 320; frame++)
        {
            rig.Game.Step(1, HalfPeriod);
            var speed = rig.Controller.currentForwardMovementSpeed;
            if (speed != previous) steps++;
            // Both frame numbers are stored only once, at the first frame for which the condition
            // holds.
            if (reachedAt < 0 && speed >= rig.Controller.maxBirdForwardMovementSpeed) reachedAt = frame;
            if (stoppedAt < 0 && !rig.Controller.IsInvoking("Accelerate")) stoppedAt = frame;
            previous = speed;
        }

        Assert.Equal(150, steps);
        // 150 single-precision additions of 0.1 end a little above 20 (shown to seven digits).
        Assert.Equal("20.00004", rig.Controller.currentForwardMovementSpeed.ToString("G7", CultureInfo.InvariantCulture));
        // The tick that reaches the maximum leaves the repeated call running. The next tick, one
        // period or two frames later, ends it without adding speed.
        Assert.Equal(2, stoppedAt - reachedAt);
    }

    [Fact]
    public void Each_run_starts_from_the_starting_speed_and_never_accelerates_twice_as_fast()
    {
        using var rig = new PlayRig();
        rig.Controller.forwardMovementSpeedIncrementPeriod = AccelerationPeriod;
        rig.Controller.forwardMovementSpeedIncrement = AccelerationStep;
        rig.StartPlay();
        // Two seconds of play raise the speed and leave the repeated call running when the capture
        // comes.
        rig.Game.Step(40, HalfPeriod);
        rig.Catch();
        rig.Manager.OnReplayPressed();
        rig.ShowCountdown();
        // Waits frame by frame so that the speed is read as soon as play is on; the limit of 200
        // keeps a run that never starts from hanging the test.
        for (var i = 0; i < 200 && !rig.PlayIsOn; i++) rig.Step();
        var first = rig.Controller.currentForwardMovementSpeed;

        // One second: steps at 0, 0.1, ... 1.0 s.
        rig.Game.Step(20, HalfPeriod);
        var expected = first;
        // Added one by one like the controller does, since 11 * 0.1 in a single sum could round
        // differently and the comparison is exact. A repeated call left over from the first run
        // would add more than these 11 steps.
        for (var i = 0; i < 11; i++) expected += AccelerationStep;

        Assert.Equal(rig.Controller.startingBirdForwardMovementSpeed, first);
        Assert.Equal(expected, rig.Controller.currentForwardMovementSpeed);
    }

    [Fact]
    public void Every_enable_returns_the_bird_to_its_start_at_rest()
    {
        using var rig = new PlayRig();
        var start = rig.Bird.Transform.Position;
        rig.StartPlay();
        rig.Touch(0, 300f, HighY, TouchPhase.Moved).Step();
        rig.Step(60);
        Assert.NotEqual(start, rig.Bird.Transform.Position);

        rig.Catch();
        rig.Manager.OnReplayPressed();
        // The bird is back after the replay and a single step, before play starts again.
        rig.Step();

        // The start position was read before play, so this also ties it to the configured initialX
        // and initialY.
        Assert.Equal(new Vector3(rig.Controller.initialX, rig.Controller.initialY, 0f), start);
        Assert.Equal(start, rig.Bird.Transform.Position);
        Assert.Equal(0f, rig.Bird.Transform.LocalRotation);
        Assert.Equal(Vector2.Zero, rig.Body.Velocity);
    }

    [Theory]
    [InlineData(HighY, "TopWall")]
    [InlineData(LowY, "BottomWall")]
    public void The_walls_hold_the_bird_inside_the_band(float fingerY, string wallName)
    {
        using var rig = new PlayRig().StartPlay();
        var wall = rig.Engine.Find(wallName)!.Transform.Position.Y;
        var halfHeight = rig.Bird.GetComponent<BoxCollider2D>()!.Size.Y / 2f;

        // The finger lies beyond the wall: the bird presses against it for two seconds.
        for (var i = 0; i < 100; i++) rig.Touch(0, 300f, fingerY, TouchPhase.Moved).Step();

        var y = rig.Bird.Transform.Position.Y;
        // The sign turns the distance around for the bottom wall, so one range serves both. It
        // measures from the wall inward to the bird's centre: half the bird's height, with 0.1
        // allowed for sinking in and 0.2 for a gap.
        var outward = fingerY == HighY ? 1f : -1f;
        Assert.InRange(outward * (wall - y), halfHeight - 0.1f, halfHeight + 0.2f);
    }

    /// <summary>
    /// Holds for the given time in a single long frame. That time stays behind as the last hold
    /// time after the release, which the replay test builds on.
    /// </summary>
    private static void Tap(PlayRig rig, float seconds)
    {
        rig.Touch(0, 1500f, 500f, TouchPhase.Began).Step();
        rig.Touch(0, 1500f, 500f, TouchPhase.Moved);
        rig.Game.Step(1, seconds);
        rig.Touch(0, 1500f, 500f, TouchPhase.Ended).Step();
    }
}
