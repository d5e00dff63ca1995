/*
 * Checks what the heavy, fast and basic poo do on contact besides scoring: vibration, camera shake
 * and the trail left behind. Contacts are delivered by world.Touch, mostly to objects placed away
 * from the poo, so physics adds none of its own. Shake, vibration and trail are checked right
 * after the contact, while removal is checked after a further step.
 */
using Featherfall.Engine.Rendering;
using Featherfall.Game.Projectiles;
using Featherfall.Game.Scenes;
using Featherfall.Game.Shared;

namespace Featherfall.Game.Tests.Projectiles;

public sealed class ImpactPooTests
{
    /// <summary>
    /// Vibration and removal go together: both happen for unhit victims and the ground, and neither
    /// for a person hit before or another tag. The shake does not depend on that choice, so it is
    /// expected in all five rows.
    /// </summary>
    [Theory]
    [InlineData(Target.UnhitSeagull, 1, true)]
    [InlineData(Target.UnhitPerson, 1, true)]
    [InlineData(Target.HitPerson, 0, false)]
    [InlineData(Target.Ground, 1, true)]
    [InlineData(Target.OtherTag, 0, false)]
    public void Heavy_poo_vibrates_on_scoring_hits_and_the_ground_and_shakes_on_every_contact(Target target, int vibrations, bool removed)
    {
        using var world = new ProjectileWorld();
        var other = target switch
        {
            Target.UnhitSeagull => world.Seagull(10f, 4f),
            Target.UnhitPerson => world.Person(10f, 0f),
            Target.HitPerson => world.Person(10f, 0f, hitBefore: true),
            Target.Ground => world.Tagged("Ground", ProjectSettings.Ground, 10f, -1f),
            _ => world.Tagged("Feed", ProjectSettings.Feed, 10f, 2f),
        };
        // The poo is 10 units to the side of the target, so the frame before the contact cannot
        // produce a real one that would count twice.
        var poo = world.Spawn(ProjectileTemplates.HeavyPoo, 0f, 8f);
        world.Harness.Step();

        world.Touch(poo, other);

        Assert.Equal(vibrations, world.Vibrations);
        Assert.True(world.Shake.IsInvoking("DoShake"));
        Assert.True(world.Shake.IsInvoking("StopShake"));
        world.Harness.Step();
        Assert.Equal(removed, !poo.IsAlive);
    }

    [Fact]
    public void Heavy_poo_falls_through_a_victim_hit_before_then_ends_on_the_ground_with_a_second_shake()
    {
        using var world = new ProjectileWorld();
        var person = world.Person(10f, 0f, hitBefore: true);
        var ground = world.Tagged("Ground", ProjectSettings.Ground, 10f, -1f);
        var poo = world.Spawn(ProjectileTemplates.HeavyPoo, 0f, 8f);
        world.Harness.Step();

        world.Touch(poo, person);
        // Half a second outlasts the first shake. Its stop is no longer pending, so the StopShake
        // seen after the ground contact must belong to a second shake.
        world.Harness.StepSeconds(0.5f);
        Assert.True(poo.IsAlive);
        Assert.False(world.Shake.IsInvoking("StopShake"));
        Assert.Equal(0, world.Vibrations);

        world.Touch(poo, ground);
        world.Harness.Step();
        Assert.False(poo.IsAlive);
        Assert.Equal(1, world.Vibrations);
        Assert.True(world.Shake.IsInvoking("StopShake"));
        Assert.Empty(world.Hits);
    }

    /// <summary>
    /// Sets the fast poo apart from the heavy one, which answers the same ground contact with one
    /// vibration and a shake.
    /// </summary>
    [Fact]
    public void Fast_poo_on_the_ground_is_removed_without_vibration_or_shake()
    {
        using var world = new ProjectileWorld();
        var poo = world.Spawn(ProjectileTemplates.FastPoo, 0f, 8f, -90f);
        world.Harness.Step();

        world.Touch(poo, world.Tagged("Ground", ProjectSettings.Ground, 10f, -1f));
        world.Harness.Step();

        Assert.False(poo.IsAlive);
        Assert.Equal(0, world.Vibrations);
        Assert.False(world.Shake.IsInvoking("DoShake"));
    }

    [Fact]
    public void Basic_poo_leaves_its_trail_in_place_on_its_first_contact_and_the_trail_goes_one_second_later()
    {
        using var world = new ProjectileWorld();
        var poo = world.Spawn(ProjectileTemplates.BasicPoo, 3f, 8f);
        // The trail has to be fetched before the contact, because afterwards it is no longer a
        // child and the lookup by name returns null.
        var trail = TransformUtils.GetChildTransformWithName(poo, BasicPoo.TrailChildName)!.SceneObject;
        world.Harness.Step();
        var trailPosition = trail.Transform.Position;

        // Feed neither scores nor ends the poo, which shows that the trail comes off at any first
        // contact and not just at a hit.
        world.Touch(poo, world.Tagged("Feed", ProjectSettings.Feed, 3f, 6f));

        Assert.Null(trail.Transform.Parent);
        // The trail keeps its world position when it loses its parent; keeping the local one would
        // make it jump towards the origin.
        Assert.Equal(trailPosition, trail.Transform.Position);
        Assert.False(trail.GetComponent<ParticleEmitter>()!.Emitting);
        Assert.Null(TransformUtils.GetChildTransformWithName(poo, BasicPoo.TrailChildName));

        // A second contact finds no trail and changes nothing.
        world.Touch(poo, world.Tagged("Feed", ProjectSettings.Feed, 3f, 5f));
        // Stops two frames short of the second, with the trail still there; the two frames after
        // that complete the second and remove it.
        world.Harness.StepSeconds(1f - 2 * GameHarness.Frame);
        Assert.True(poo.IsAlive);
        Assert.True(trail.IsAlive);
        world.Harness.Step(2);
        Assert.False(trail.IsAlive);
    }

    [Fact]
    public void Basic_poo_scoring_hit_leaves_the_trail_behind_the_removed_poo()
    {
        using var world = new ProjectileWorld();
        var poo = world.Spawn(ProjectileTemplates.BasicPoo, 10f, 3f);
        var trail = TransformUtils.GetChildTransformWithName(poo, BasicPoo.TrailChildName)!.SceneObject;
        // The contact comes before the poo has had a single frame, so detaching the trail must not
        // rely on an earlier step. If the trail were still a child, it would be removed together
        // with the poo.
        world.Touch(poo, world.Person(10f, 0f));
        world.Harness.Step();

        Assert.False(poo.IsAlive);
        Assert.True(trail.IsAlive);
        Assert.Equal(10u, Assert.Single(world.Hits).Rage);
    }
}
