/*
 * Checks the steering of the homing poo and what it does when its target is missing, removed or
 * already hit. SetHomingTarget gives the poo a transform to follow, and each physics step then
 * sets the body's spin and velocity from the aim point. Most tests advance by Time.PhysicsStep so
 * that one call to Step means one steering update. Contacts come from world.Touch and do not
 * depend on the flight path.
 */
using System.Numerics;
using Featherfall.Engine;
using Featherfall.Engine.Physics;
using Featherfall.Game.Projectiles;
using Featherfall.Game.Scenes;
using Featherfall.Game.Shared;

namespace Featherfall.Game.Tests.Projectiles;

public sealed class HomingPooTests
{
    /// <summary>
    /// Height of the aim point above the target's position. Tests subtract it when they place a
    /// person, so that the aim point itself lands on the wanted coordinates.
    /// </summary>
    private const float AimHeight = 0.3283222f;

    /// <summary>
    /// The poo starts at the origin heading along +x, and the spin is 200 times the sine of the
    /// angle to the aim point. For (3, 3) that is 200 * sin 45° = 141.421. Straight behind, the
    /// sine is 0 as it is straight ahead, so the poo keeps flying away.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 0f)]       // ahead
    [InlineData(0f, 5f, 200f)]     // left: counter-clockwise
    [InlineData(0f, -5f, -200f)]   // right: clockwise
    [InlineData(-5f, 0f, 0f)]      // behind: no turn at all
    [InlineData(3f, 3f, 141.421f)] // half-way: rotateSpeed times the sine
    public void Homing_turns_by_the_sine_of_the_angle_to_the_aim_point_and_flies_along_its_heading(float dx, float dy, float spin)
    {
        using var world = new ProjectileWorld();
        var target = world.Person(dx, dy - AimHeight);
        var poo = world.Spawn(ProjectileTemplates.HomingPoo, 0f, 0f);
        var homing = poo.GetComponent<HomingPoo>()!;
        homing.SetHomingTarget(target.Transform);

        world.Harness.Step(1, Time.PhysicsStep);

        var body = poo.GetComponent<RigidBody2D>()!;
        Assert.Equal(spin, body.AngularVelocity, 2);
        // The velocity still points along +x even in the rows with a spin, because it was set from
        // the heading before the turn.
        Assert.Equal(homing.speed, body.Velocity.X, 4);
        Assert.Equal(0f, body.Velocity.Y, 4);
        Assert.Equal(0f, body.GravityScale);
    }

    [Fact]
    public void Without_a_target_the_poo_falls_with_gravity_scale_one_from_its_first_step()
    {
        using var world = new ProjectileWorld();
        var poo = world.Spawn(ProjectileTemplates.HomingPoo, 0f, 0f);
        var body = poo.GetComponent<RigidBody2D>()!;
        // A starting velocity shows that the poo may already be moving when it is left to gravity.
        body.Velocity = new Vector2(1f, 2f);

        world.Harness.Step(1, Time.PhysicsStep);

        Assert.Equal(1f, body.GravityScale);
        Assert.Equal(0f, body.AngularVelocity);
    }

    [Fact]
    public void A_target_removed_in_flight_leaves_the_poo_falling_with_its_last_spin()
    {
        using var world = new ProjectileWorld();
        // The target is straight to the left, which gives a positive spin of about 200. The range
        // checked at the end, about 198 to 202, needs that sign, since a negative spin would swap
        // its bounds.
        var target = world.Person(0f, 5f);
        var poo = world.Spawn(ProjectileTemplates.HomingPoo, 0f, 0f);
        poo.GetComponent<HomingPoo>()!.SetHomingTarget(target.Transform);
        var body = poo.GetComponent<RigidBody2D>()!;
        world.Harness.Step(1, Time.PhysicsStep);
        var spin = body.AngularVelocity;
        Assert.NotEqual(0f, spin);

        world.Engine.Destroy(target);
        world.Harness.Step(1, Time.PhysicsStep);
        // The second step checks that the poo goes on falling, with no error, once the target is
        // gone.
        world.Harness.Step(1, Time.PhysicsStep);

        Assert.Equal(1f, body.GravityScale);
        // Nothing steers any more; only the physics step's own integration touches the spin.
        Assert.InRange(body.AngularVelocity, spin * 0.99f, spin * 1.01f);
    }

    [Fact]
    public void A_person_in_the_path_who_is_not_the_target_is_scored()
    {
        using var world = new ProjectileWorld();
        var target = world.Person(20f, 0f);
        var bystander = world.Person(5f, 0f);
        var poo = world.Spawn(ProjectileTemplates.HomingPoo, 0f, 0f);
        poo.GetComponent<HomingPoo>()!.SetHomingTarget(target.Transform);
        world.Harness.Step(1, Time.PhysicsStep);

        // Scoring depends on the person touched and not on the homing target, so the bystander is
        // marked and the target stays free.
        world.Touch(poo, bystander);
        world.Harness.Step();

        Assert.Equal(10u, Assert.Single(world.Hits).Rage);
        Assert.True(ProjectileWorld.IsHit(bystander));
        Assert.False(ProjectileWorld.IsHit(target));
        Assert.False(poo.IsAlive);
    }

    [Fact]
    public void A_target_hit_by_another_poo_is_passed_through_while_the_homing_goes_on()
    {
        using var world = new ProjectileWorld();
        var target = world.Person(0f, 5f - AimHeight);
        var poo = world.Spawn(ProjectileTemplates.HomingPoo, 0f, 0f);
        poo.GetComponent<HomingPoo>()!.SetHomingTarget(target.Transform);
        // The basic poo marks the target first. The homing poo's own contact must then add no hit
        // and not remove it, while the target's transform still steers it: the aim point is at (0,
        // 5), so the spin is the full 200.
        world.Touch(world.Spawn(ProjectileTemplates.BasicPoo, 0f, 6f), target);

        world.Touch(poo, target);
        world.Harness.Step(1, Time.PhysicsStep);

        Assert.True(poo.IsAlive);
        Assert.Equal(200f, poo.GetComponent<RigidBody2D>()!.AngularVelocity, 2);
        Assert.Single(world.Hits);
        Assert.Equal(ProjectSettings.Ignore, target.Layer);
    }
}
