/*
 * Plays the game scene to check the bird's firing: single shots, streams of drops, presses outside
 * play, and the choice and lighting of homing targets. Every test builds a PlayRig with an emptied
 * street, so people and captures come only from the test. StartPlay with no initial ammo leaves
 * the bar empty, and the order of Feed calls then sets the order of shots. Fire1 presses the
 * button and runs one frame, after which the tests read the bar, the live objects and the sounds.
 * Person and Signal replace walking people by raising their static events directly.
 */
using Featherfall.Engine;
using Featherfall.Engine.Physics;
using Featherfall.Engine.Rendering;
using Featherfall.Game.Flow;
using Featherfall.Game.Player;
using Featherfall.Game.Shared;
using Featherfall.Game.World;
using Featherfall.Game.Scenes;
using AmmoType = Featherfall.Game.Ammo.AmmoBarManager.AmmoType;

namespace Featherfall.Game.Tests.Ammo;

public sealed class PooperTests
{
    /// <summary>
    /// Screen pixels. The position must drive the bird to its full pitch, because the shot test
    /// compares the tilt with m_maxMovePitchDeg exactly.
    /// </summary>
    private const float SteerX = 300f;
    private const float HighY = 1000f;

    /// <summary>
    /// Each row gives the pickup, the name of the object fired, its sound and the music switch. The
    /// last two rows repeat an ordinary and a fast shot with the switch off: the poo must still
    /// leave, but silently.
    /// </summary>
    public static TheoryData<string, string, string, bool> Shots => new()
    {
        { "NormalFeed", "BasicPoo", AudioManager.BasicPoopSound, true },
        { "HeavyFeed", "HeavyPoo", AudioManager.HeavyPoopSound, true },
        { "SplatterFeed", "SplatterPoo", AudioManager.SplatterPoopSound, true },
        { "HomingFeed", "HomingPoo", AudioManager.HomingPoopSound, true },
        { "FastFeed", "FastPoo", AudioManager.ChilliPoopSound, true },
        { "NormalFeed", "BasicPoo", AudioManager.BasicPoopSound, false },
        { "FastFeed", "FastPoo", AudioManager.ChilliPoopSound, false },
    };

    [Theory]
    [MemberData(nameof(Shots))]
    public void Each_kind_leaves_the_fire_point_with_its_sound(string feed, string projectile, string sound, bool music)
    {
        // With nothing loaded at the start, the fed poo is the only one, so the bar must read
        // Empty after a single shot.
        using var rig = new PlayRig(music).StartPlay(initialAmmo: 0);
        rig.Feed(AmmoRig.Feed(feed));
        // A finger high on the left tilts the bird, so the fire point's rotation is not zero.
        rig.Touch(0, SteerX, HighY, TouchPhase.Moved).Step();
        // A touch holds for the next frame only, so it is sent again before each step, the firing
        // one included; otherwise the tilt read here need not be the one at the shot.
        rig.Touch(0, SteerX, HighY, TouchPhase.Moved).Step();
        var firePoint = rig.Pooper.firePoint!.Transform;
        var tilt = firePoint.Rotation;
        Assert.Equal(rig.Controller.m_maxMovePitchDeg, tilt);

        rig.Touch(0, SteerX, HighY, TouchPhase.Moved).Fire1();

        var shot = Assert.Single(rig.Live(projectile));
        // Without a parent the shot moves on its own instead of being carried along by the bird.
        Assert.Null(shot.Transform.Parent);
        var fast = projectile == "FastPoo";
        // The fast poo takes a fixed rotation whatever the tilt, and it alone starts a recoil; the
        // other kinds copy the fire point's rotation.
        Assert.Equal(fast ? Featherfall.Game.Ammo.Pooper.FastPooRotation : tilt, shot.Transform.Rotation);
        Assert.Equal(fast, rig.Controller.m_recoilInProgress);
        Assert.Equal(music ? 1 : 0, rig.Sound(sound).PlayCount);
        Assert.Equal(AmmoType.Empty, rig.Bar.PeekNextAmmoType());
    }

    [Fact]
    public void An_empty_bar_fires_nothing()
    {
        // Music is on so that a play count of zero can only mean that no shot was made, not that
        // the switch silenced it.
        using var rig = new PlayRig(music: true).StartPlay(initialAmmo: 0);

        rig.Fire1();

        Assert.Empty(rig.Live("BasicPoo"));
        Assert.Equal(0, rig.Sound(AudioManager.BasicPoopSound).PlayCount);
    }

    [Fact]
    public void A_stream_releases_its_drops_apart_and_blocks_every_shot_until_it_ends()
    {
        using var rig = new PlayRig(music: true).StartPlay(initialAmmo: 0);
        // The array's length sets the number of drops. Empty slots count too: one template and
        // four nulls still give five equal drops.
        rig.Pooper.DiarrheaDropsObjects = [ProjectileTemplates.DiarrheaDrop, null, null, null, null];
        rig.Feed(AmmoKinds.Diarrhea.Feed);
        rig.Feed(AmmoKinds.Basic.Feed);

        // Frames of 0.05 s: one drop a frame, and Fire1 pressed in every one of them.
        var counts = new List<int>();
        var running = new List<bool>();
        for (var i = 0; i < 6; i++)
        {
            rig.Fire1(BirdController.RecoilStepSeconds);
            counts.Add(Drops(rig).Count);
            running.Add(rig.Pooper.DiarrheaFlowRunning);
        }

        // The first press starts the stream and releases drop one in the same frame, and the next
        // four frames add one each. Frame six adds none and only lowers the flag, yet its press is
        // refused as well.
        Assert.Equal([1, 2, 3, 4, 5, 5], counts);
        Assert.Equal([true, true, true, true, true, false], running);
        // The basic poo was next in line during all the later presses, so finding it still there
        // shows that refused presses spend nothing.
        Assert.Equal(AmmoType.Basic, rig.Bar.PeekNextAmmoType());
        Assert.Empty(rig.Live("BasicPoo"));
        Assert.All(Drops(rig), drop =>
        {
            Assert.Equal(new System.Numerics.Vector3(0.45f, 0.45f, 1f), drop.Transform.LocalScale);
            Assert.Equal(ProjectSettings.Projectile, drop.Layer);
            var particle = drop.GetComponent<Featherfall.Game.Projectiles.DiarrheaParticleClass>()!;
            Assert.Equal(5f, particle.LifeTime);
            Assert.True(particle.Active);
        });
        Assert.False(rig.Pooper.DiarrheaFlowRunning);
        // One sound serves the whole stream: it starts once, not once per drop, and is silent when
        // the stream is over.
        Assert.Equal(1, rig.Sound(AudioManager.DiarrheaSound).PlayCount);
        Assert.False(rig.Sound(AudioManager.DiarrheaSound).IsPlaying);

        // The same basic poo leaves now, so the block ended together with the stream.
        rig.Fire1();
        Assert.Single(rig.Live("BasicPoo"));
    }

    // The stream's routine body is kept and run again: the second stream must be the first over again.
    [Fact]
    public void A_second_stream_after_the_first_ended_releases_every_drop_again()
    {
        using var rig = new PlayRig(music: true).StartPlay(initialAmmo: 0);
        rig.Pooper.DiarrheaDropsObjects = [ProjectileTemplates.DiarrheaDrop, null, null];
        rig.Feed(AmmoKinds.Diarrhea.Feed);
        rig.Feed(AmmoKinds.Diarrhea.Feed);

        var counts = new List<int>();
        var running = new List<bool>();
        for (var i = 0; i < 8; i++)
        {
            rig.Fire1(BirdController.RecoilStepSeconds);
            counts.Add(Drops(rig).Count);
            running.Add(rig.Pooper.DiarrheaFlowRunning);
        }

        // Three drops leave in frames 1 to 3, frame 4 only ends the stream, and the press in frame
        // 5 starts the second. The count climbs to 6 rather than restarting, because the first
        // three drops are still under the holder.
        Assert.Equal([1, 2, 3, 3, 4, 5, 6, 6], counts);
        Assert.Equal([true, true, true, false, true, true, true, false], running);
        Assert.Equal(2, rig.Sound(AudioManager.DiarrheaSound).PlayCount);
        Assert.False(rig.Sound(AudioManager.DiarrheaSound).IsPlaying);
    }

    [Fact]
    public void A_stream_without_drops_spends_its_poo_and_ends_in_the_same_frame()
    {
        using var rig = new PlayRig(music: true).StartPlay(initialAmmo: 0);
        // With no slots there is nothing to wait for, so the routine starts and finishes within
        // the frame of the press.
        rig.Pooper.DiarrheaDropsObjects = [];
        rig.Feed(AmmoKinds.Diarrhea.Feed);

        rig.Fire1();

        Assert.False(rig.Pooper.DiarrheaFlowRunning);
        Assert.Equal(AmmoType.Empty, rig.Bar.PeekNextAmmoType());
        Assert.Empty(Drops(rig));
        // A count of one with nothing playing means the sound was started and stopped again inside
        // that one frame.
        Assert.Equal(1, rig.Sound(AudioManager.DiarrheaSound).PlayCount);
        Assert.False(rig.Sound(AudioManager.DiarrheaSound).IsPlaying);
    }

    [Fact]
    public void A_run_that_ends_during_a_stream_shoots_again_in_the_next_run()
    {
        using var rig = new PlayRig().StartPlay(initialAmmo: 0);
        rig.Feed(AmmoKinds.Diarrhea.Feed);
        rig.Fire1().Step(3);
        Assert.True(rig.Pooper.DiarrheaFlowRunning);

        rig.Catch();
        rig.Step(10);
        // The flag outlives the catch. If the replay left it up, every shot of the new run would
        // be refused, which the lines below rule out.
        Assert.True(rig.Pooper.DiarrheaFlowRunning);

        rig.Manager.OnReplayPressed();
        rig.StartPlay(initialAmmo: 1);
        Assert.False(rig.Pooper.DiarrheaFlowRunning);
        rig.Fire1();
        Assert.Single(rig.Live("BasicPoo"));
    }

    [Fact]
    public void Nothing_happens_before_the_run_starts()
    {
        using var rig = new PlayRig();
        var person = Person(rig, "A");
        // The bar is loaded but play has not begun.
        rig.Bar.initialAmmo = 0;
        // Setting the page directly skips the countdown through which play begins, yet the bar
        // already accepts the pickup.
        rig.Manager.SetPageState(GameManager.PageState.Playing);
        Signal(rig, person, true);
        rig.Feed(AmmoKinds.Homing.Feed);

        rig.Fire1().Fire1();

        // Two presses leave the homing poo unspent. The person stays dark although signalled and
        // although the next poo is homing, so lighting waits for the run just as firing does.
        Assert.Equal(AmmoType.Homing, rig.Bar.PeekNextAmmoType());
        Assert.Empty(rig.Live("HomingPoo"));
        Assert.False(Lit(person));
    }

    [Fact]
    public void Fire_is_ignored_during_a_replays_countdown()
    {
        using var rig = new PlayRig().StartPlay(initialAmmo: 3);
        rig.Catch();
        rig.Manager.OnReplayPressed();
        rig.Step();
        rig.ShowCountdown();
        rig.Step();

        rig.Fire1();

        Assert.Empty(rig.Live("BasicPoo"));
        // Three is the full load given by initialAmmo; a shot that got through would leave two.
        Assert.Equal(3, rig.Bar.Count);
    }

    [Fact]
    public void The_first_member_of_the_set_is_lit_and_targeted()
    {
        using var rig = new PlayRig().StartPlay(initialAmmo: 0);
        var a = Person(rig, "A");
        var b = Person(rig, "B");
        Signal(rig, a, true);
        Signal(rig, b, true);
        rig.Feed(AmmoKinds.Homing.Feed);

        Assert.Equal((true, false), (Lit(a), Lit(b)));
        Assert.Same(a, rig.Pooper.CurrentHomingTarget);

        Signal(rig, a, false);
        // Both are dark for a moment: the removal event darkens A during the call, while B is
        // chosen and lit only in the next frame.
        Assert.Equal((false, false), (Lit(a), Lit(b)));
        rig.Step();
        Assert.Equal((false, true), (Lit(a), Lit(b)));
        Assert.Same(b, rig.Pooper.CurrentHomingTarget);
    }

    /// <summary>
    /// The target is the first member in the set's own order, not the one that has waited longest.
    /// Removing A leaves B first; D then fills A's old place and so comes before B, which gives A,
    /// B, D.
    /// </summary>
    [Fact]
    public void A_member_added_after_a_removal_takes_the_freed_place()
    {
        using var rig = new PlayRig().StartPlay(initialAmmo: 0);
        var people = new[] { Person(rig, "A"), Person(rig, "B"), Person(rig, "C"), Person(rig, "D") };
        rig.Feed(AmmoKinds.Homing.Feed);
        var targets = new List<string>();

        foreach (var p in people.Take(3)) Signal(rig, p, true);
        rig.Step();
        targets.Add(rig.Pooper.CurrentHomingTarget!.Name);
        Signal(rig, people[0], false);
        rig.Step();
        targets.Add(rig.Pooper.CurrentHomingTarget!.Name);
        Signal(rig, people[3], true);
        rig.Step();
        targets.Add(rig.Pooper.CurrentHomingTarget!.Name);

        Assert.Equal(["A", "B", "D"], targets);
    }

    [Fact]
    public void The_last_target_stays_lit_and_is_reused_when_the_set_is_empty()
    {
        using var rig = new PlayRig().StartPlay(initialAmmo: 0);
        var a = Person(rig, "A");
        // Six units to the right of the bird and four below it. Both homing poos must still be
        // alive when they are counted further down.
        a.Transform.Position = rig.Bird.Transform.Position + new System.Numerics.Vector3(6f, -4f, 0f);
        Signal(rig, a, true);
        rig.Feed(AmmoKinds.Homing.Feed);
        rig.Feed(AmmoKinds.Homing.Feed);
        rig.Feed(AmmoKinds.Basic.Feed);

        // The first homing poo leaves; the next is homing too, and the set empties before it is fired.
        rig.Fire1();
        // Leaving and rejoining makes the person the target again for the second poo, lit from the
        // next frame on.
        Signal(rig, a, false);
        Signal(rig, a, true);
        rig.Step();
        Assert.True(Lit(a));
        // The firing component's share of a catch only, so the run goes on with an empty set.
        rig.Bird.SendMessage("OnBirdCaught");
        rig.Fire1().Step();

        var homing = rig.Live("HomingPoo");
        Assert.Equal(2, homing.Count);
        // A poo with a target flies without gravity; one without a target falls.
        Assert.All(homing, poo => Assert.Equal(0f, poo.GetComponent<RigidBody2D>()!.GravityScale));
        // The set is empty by now, so this is the remembered target; the second poo was aimed with
        // it.
        Assert.Same(a, rig.Pooper.CurrentHomingTarget);

        // The next poo is basic: the highlight is left alone until the person says it is no longer a target.
        Assert.Equal(AmmoType.Basic, rig.Bar.PeekNextAmmoType());
        Assert.True(Lit(a));
        Signal(rig, a, false);
        Assert.False(Lit(a));
    }

    [Fact]
    public void A_homing_poo_without_any_target_falls()
    {
        using var rig = new PlayRig().StartPlay(initialAmmo: 0);
        rig.Feed(AmmoKinds.Homing.Feed);

        rig.Fire1().Step();

        // Nobody was signalled, so there is no earlier target to fall back on and gravity keeps
        // its full scale of 1.
        Assert.Equal(1f, Assert.Single(rig.Live("HomingPoo")).GetComponent<RigidBody2D>()!.GravityScale);
    }

    /// <summary>
    /// Goes by parent, not by name as Live does, so drops of earlier streams count for as long as
    /// they hang under the holder.
    /// </summary>
    private static List<SceneObject> Drops(PlayRig rig)
    {
        var holder = rig.Engine.Find(Featherfall.Game.Ammo.Pooper.DiarrheaHolderName)!;
        var drops = new List<SceneObject>();
        foreach (var child in holder.Transform.Children) drops.Add(child.SceneObject);
        return drops;
    }

    /// <summary>
    /// The halo starts disabled, so a lit one was switched on by the code under test. The object
    /// has no movement component and therefore raises no signals itself; the test must call Signal.
    /// </summary>
    private static SceneObject Person(PlayRig rig, string name)
    {
        var person = new SceneObject(name) { Tag = "Person" };
        person.AddComponent(new Halo { Enabled = false });
        return rig.Engine.Add(person);
    }

    /// <summary>
    /// Handlers run during the call, so a removal shows at once, but a newly chosen target needs a
    /// frame.
    /// </summary>
    private static void Signal(PlayRig rig, SceneObject person, bool isTarget) => StaticEvents.Raise(
        typeof(PersonMovement),
        isTarget ? nameof(PersonMovement.OnIsPotentialHomingTarget) : nameof(PersonMovement.OnIsNoLongerPotentialHomingTarget),
        person);

    private static bool Lit(SceneObject person) => person.GetComponent("Halo")!.Enabled;
}
