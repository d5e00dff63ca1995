/*
 * Checks how a splatter poo bursts into drops and how drops score, fall and expire. A splatter poo
 * has a holder object in the scene by the end of its first frame; a scoring contact fills it with
 * two drops, and it lasts until the last of them is gone. Contacts are delivered by world.Touch,
 * so the objects need not overlap and a reaction can be checked before the next step. The fall
 * speed and life time tests run on both kinds of drop through their common base, PooDrop.
 */
using System.Numerics;
using Featherfall.Engine;
using Featherfall.Engine.Physics;
using Featherfall.Game.Projectiles;
using Featherfall.Game.Scenes;
using Featherfall.Game.Shared;

namespace Featherfall.Game.Tests.Projectiles;

public sealed class DropTests
{
    [Fact]
    public void A_scoring_splatter_poo_bursts_into_two_drops_above_the_victim()
    {
        using var world = new ProjectileWorld();
        var poo = world.Spawn(ProjectileTemplates.SplatterPoo, 10f, 4f);
        // The holder must exist before the contact, and this frame gives the poo time to make it.
        world.Harness.Step();

        world.Touch(poo, world.Person(10f, 0f));

        var holder = world.Engine.Find(SplatterPoo.HolderName)!;
        Assert.Null(holder.Transform.Parent);
        Assert.Equal(2, holder.Transform.ChildCount);
        var left = holder.Transform.GetChild(0).SceneObject;
        var right = holder.Transform.GetChild(1).SceneObject;
        Assert.Equal(["SplatterDropLeft", "SplatterDropRight"], [left.Name, right.Name]);
        foreach (var (drop, velocity) in new[] { (left, new Vector2(-8f, 8f)), (right, new Vector2(8f, 8f)) })
        {
            Assert.Equal(10f, drop.Transform.Position.X, 5);
            // The poo is at y = 4 and the person at y = 0, so 1.3 shows that the height is taken
            // from the victim and not from the place where the poo was.
            Assert.Equal(1.3f, drop.Transform.Position.Y, 5);
            Assert.Equal(new Vector3(0.45f, 0.45f, 1f), drop.Transform.LocalScale);
            Assert.Equal(velocity, drop.GetComponent<RigidBody2D>()!.Velocity);
            var behaviour = drop.GetComponent<SplatterDrop>()!;
            Assert.True(behaviour.Active);
            Assert.Equal(5f, behaviour.LifeTime);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_splatter_poo_ending_without_a_score_makes_no_drops_and_leaves_no_holder(bool hitBeforeRatherThanGround)
    {
        using var world = new ProjectileWorld();
        var poo = world.Spawn(ProjectileTemplates.SplatterPoo, 10f, 4f);
        world.Harness.Step();
        Assert.NotNull(world.Engine.Find(SplatterPoo.HolderName));

        // A victim hit before ends a splatter poo just as the ground does, whereas a splatter drop
        // passes through such a victim. Neither end scores, so the empty holder has to go along
        // with the poo.
        world.Touch(poo, hitBeforeRatherThanGround
            ? world.Person(10f, 0f, hitBefore: true)
            : world.Tagged("Ground", ProjectSettings.Ground, 10f, -1f));
        world.Harness.Step();

        Assert.False(poo.IsAlive);
        Assert.Null(world.Engine.Find(SplatterPoo.HolderName));
        Assert.Empty(world.Hits);
    }

    [Fact]
    public void A_drop_scores_through_the_splatter_handler_and_the_holder_goes_with_the_last_drop()
    {
        using var world = new ProjectileWorld();
        var poo = world.Spawn(ProjectileTemplates.SplatterPoo, 10f, 4f);
        world.Harness.Step();
        world.Touch(poo, world.Person(10f, 0f));
        var holder = world.Engine.Find(SplatterPoo.HolderName)!;
        var left = holder.Transform.GetChild(0).SceneObject;
        var right = holder.Transform.GetChild(1).SceneObject;

        world.Touch(left, world.Person(8f, 0f));
        world.Harness.Step();
        // The total covers two hits, the poo on the first person and the left drop on the second.
        Assert.Equal(20u, RageScore.CurrentRageScore);
        Assert.Equal(["SplatterPoo", "SplatterDrop"], world.Hits.ConvertAll(h => h.Kind));
        Assert.False(left.IsAlive);
        // The right drop is still a child in flight, so removing the holder now would take that
        // drop with it.
        Assert.True(holder.IsAlive);

        world.Touch(right, world.Tagged("Ground", ProjectSettings.Ground, 12f, -1f));
        world.Harness.Step();
        Assert.False(right.IsAlive);
        Assert.False(holder.IsAlive);
    }

    [Fact]
    public void A_splatter_drop_passes_through_a_victim_hit_before_and_scores_nothing_there()
    {
        using var world = new ProjectileWorld();
        var drop = Drop(world, ProjectileTemplates.SplatterDropLeft, 5f);
        var person = world.Person(0f, 0f, hitBefore: true);

        world.Touch(drop.SceneObject, person);
        world.Touch(drop.SceneObject, person);
        world.Harness.Step();

        Assert.True(drop.SceneObject.IsAlive);
        Assert.True(drop.Active);
        Assert.Empty(world.Hits);
        // The hitBefore option sets the hit mark but leaves the layer alone, so an unchanged layer
        // shows that the drop did not handle the person as a new hit.
        Assert.Equal(ProjectSettings.Person, person.Layer);
    }

    /// <summary>
    /// The limit works on the downward part alone: -8.01 is cut to -8, -7.99 stays, and neither the
    /// upward 5 nor the sideways 3 is touched.
    /// </summary>
    [Theory]
    [InlineData(-20f, -8f)]
    [InlineData(-8.01f, -8f)]
    [InlineData(-7.99f, -7.99f)]
    [InlineData(5f, 5f)]
    public void Drops_fall_no_faster_than_eight_units_per_second(float fall, float expected)
    {
        using var world = new ProjectileWorld();
        foreach (var template in new[] { ProjectileTemplates.SplatterDropLeft, ProjectileTemplates.DiarrheaDrop })
        {
            var drop = Drop(world, template, 5f);
            var body = drop.GetComponent<RigidBody2D>()!;
            // Without this, gravity would change the vertical speed during the step and the exact
            // comparison would fail.
            body.GravityScale = 0f;
            body.Velocity = new Vector2(3f, fall);
            world.Harness.Step();
            Assert.Equal(new Vector2(3f, expected), body.Velocity);
        }
    }

    /// <summary>
    /// Frames last 0.02 s, so the sums are 0.02, 0.04 and 0.06. A life time of 0.039 is exceeded in
    /// frame 2 and the drop goes in frame 3. A life time of 0.04 is only equalled in frame 2, so it
    /// is exceeded in frame 3 and the drop goes in frame 4.
    /// </summary>
    [Theory]
    [InlineData(0f, 2)]
    [InlineData(0.039f, 3)]
    [InlineData(0.04f, 4)]
    [InlineData(0.05f, 4)]
    public void A_drop_switches_off_in_the_frame_after_its_summed_frame_time_first_exceeds_its_life_time(float lifeTime, int offInFrame)
    {
        using var world = new ProjectileWorld();
        foreach (var template in new[] { ProjectileTemplates.SplatterDropLeft, ProjectileTemplates.DiarrheaDrop })
        {
            var drop = Drop(world, template, lifeTime);
            for (var frame = 1; frame < offInFrame; frame++)
            {
                world.Harness.Step(1, 0.02f);
                Assert.True(drop.Active, $"frame {frame}");
            }
            world.Harness.Step(1, 0.02f);
            Assert.False(drop.Active);
            Assert.False(drop.SceneObject.ActiveSelf);
            Assert.False(drop.SceneObject.IsAlive);
        }
    }

    /// <summary>
    /// Negative life times need a case of their own, since a sum of zero already exceeds -1 and the
    /// drop would go at once. The 600 frames add up to 12 s, and this world has no ground to end
    /// the fall.
    /// </summary>
    [Fact]
    public void A_drop_with_a_negative_life_time_never_switches_off()
    {
        using var world = new ProjectileWorld();
        var drop = Drop(world, ProjectileTemplates.DiarrheaDrop, -1f);
        world.Harness.Step(600, 0.02f);
        Assert.True(drop.Active);
        Assert.True(drop.SceneObject.IsAlive);
    }

    [Fact]
    public void Switching_a_drop_without_a_body_object_only_keeps_the_flag()
    {
        using var world = new ProjectileWorld();
        var drop = Drop(world, ProjectileTemplates.DiarrheaDrop, 5f);
        // With MObject set, clearing Active also deactivates the scene object, as the life time
        // test shows; with null there is nothing to switch and the setter must not throw.
        drop.MObject = null;
        drop.Active = false;
        Assert.False(drop.Active);
        Assert.True(drop.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Looking the component up by its base type lets one helper serve both SplatterDropLeft and
    /// DiarrheaDrop. A life time of 5 keeps a drop from expiring in tests that run for a few
    /// frames.
    /// </summary>
    private static PooDrop Drop(ProjectileWorld world, Template template, float lifeTime)
    {
        var drop = world.Spawn(template, 0f, 5f).GetComponent<PooDrop>()!;
        drop.LifeTime = lifeTime;
        drop.Active = true;
        return drop;
    }
}
