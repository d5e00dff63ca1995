/*
 * Lets poo and drops fall onto victims and ground through real physics steps instead of delivering
 * contacts by hand. Two things keep a victim from being hit again: a scored victim moves to the
 * Ignore layer, which projectiles do not meet, and a drop that touches a victim hit before has
 * that pair of objects ignored. A ContactRecorder on the victim counts the contacts physics
 * reports, so a contact that is merely disregarded can be told from one that never happened.
 */
using System.Numerics;
using Featherfall.Engine.Physics;
using Featherfall.Game.Projectiles;
using Featherfall.Game.Scenes;
using Featherfall.Game.Shared;

namespace Featherfall.Game.Tests.Projectiles;

/// <summary>Poo meeting victims through real physics steps and the project's layer matrix.</summary>
public sealed class PhysicsContactTests
{
    [Fact]
    public void A_falling_poo_scores_once_and_the_next_one_falls_through_the_victim_on_ignore()
    {
        using var world = new ProjectileWorld();
        var person = world.Person(0f, 0f);
        var recorder = person.AddComponent<ContactRecorder>();
        var first = world.Spawn(ProjectileTemplates.BasicPoo, 0f, 3f);
        world.Harness.StepSeconds(1f);

        Assert.False(first.IsAlive);
        Assert.Equal(10u, RageScore.CurrentRageScore);
        Assert.Equal(ProjectSettings.Ignore, person.Layer);
        Assert.Single(recorder.Contacts);

        var second = world.Spawn(ProjectileTemplates.BasicPoo, 0f, 3f);
        world.Harness.StepSeconds(1f);
        Assert.True(second.IsAlive);
        // Being alive is not enough, as the poo could still be above the person. A height below -1
        // shows that it has fallen through.
        Assert.True(second.Transform.Position.Y < -1f, $"y = {second.Transform.Position.Y}");
        Assert.Single(recorder.Contacts);
        Assert.Single(world.Hits);
    }

    [Fact]
    public void A_splatter_drop_passes_through_a_victim_hit_before_and_never_touches_it_again()
    {
        using var world = new ProjectileWorld();
        // The person carries the hit mark but is still on the Person layer, so physics does report
        // a first contact. From then on the ignored pair, and not the layer, keeps the two apart.
        var person = world.Person(0f, 0f, hitBefore: true);
        var recorder = person.AddComponent<ContactRecorder>();
        var drop = world.Spawn(ProjectileTemplates.SplatterDropLeft, 0f, 2f).GetComponent<SplatterDrop>()!;
        // Five seconds outlast both falls of one second, so the drop cannot expire halfway through
        // the test.
        drop.LifeTime = 5f;
        drop.Active = true;

        world.Harness.StepSeconds(1f);
        Assert.Single(recorder.Contacts);
        Assert.True(drop.SceneObject.IsAlive);
        Assert.True(drop.Transform.Position.Y < -1f, $"y = {drop.Transform.Position.Y}");

        // Back above the person: the pair stays ignored.
        drop.Transform.Position = new Vector3(0f, 2f, 0f);
        // Without this the drop would keep the speed of its first fall and cross the person faster
        // the second time.
        drop.GetComponent<RigidBody2D>()!.Velocity = Vector2.Zero;
        world.Harness.StepSeconds(1f);
        Assert.Single(recorder.Contacts);
        Assert.Empty(world.Hits);
    }

    [Fact]
    public void A_diarrhea_drop_ends_on_the_ground()
    {
        using var world = new ProjectileWorld();
        var ground = world.Tagged("Ground", ProjectSettings.Ground, 0f, -1f);
        // Tagged makes a box 1 wide and 2 high. A width of 20 still catches a drop that drifts
        // sideways, and a height of 1 around y = -1 puts the top at -0.5.
        ground.GetComponent<BoxCollider2D>()!.Size = new Vector2(20f, 1f);
        var drop = world.Spawn(ProjectileTemplates.DiarrheaDrop, 0f, 2f).GetComponent<DiarrheaParticleClass>()!;
        drop.LifeTime = 5f;
        drop.Active = true;

        // The run is shorter than the life time of 5 s, so the drop's end must come from the
        // ground and not from expiry.
        world.Harness.StepSeconds(1.5f);

        Assert.False(drop.SceneObject.IsAlive);
        Assert.Empty(world.Hits);
    }

    /// <summary>
    /// The rows for Projectile with itself and for Ignore carry other rules: the two splatter drops
    /// appear at the same point without touching, and a seagull that was hit cannot catch the bird
    /// although Bird and Seagull meet.
    /// </summary>
    [Theory]
    [InlineData(ProjectSettings.Projectile, ProjectSettings.Person, true)]
    [InlineData(ProjectSettings.Projectile, ProjectSettings.Seagull, true)]
    [InlineData(ProjectSettings.Projectile, ProjectSettings.Ground, true)]
    [InlineData(ProjectSettings.Projectile, ProjectSettings.Projectile, false)]
    [InlineData(ProjectSettings.Projectile, ProjectSettings.Bird, false)]
    [InlineData(ProjectSettings.Projectile, ProjectSettings.Feed, false)]
    [InlineData(ProjectSettings.Projectile, ProjectSettings.Wall, false)]
    [InlineData(ProjectSettings.Projectile, ProjectSettings.Default, false)]
    [InlineData(ProjectSettings.Projectile, ProjectSettings.Ignore, false)]
    [InlineData(ProjectSettings.Ignore, ProjectSettings.Bird, false)]
    [InlineData(ProjectSettings.Ignore, ProjectSettings.Default, false)]
    [InlineData(ProjectSettings.Bird, ProjectSettings.Seagull, true)]
    public void Projectiles_meet_only_people_seagulls_and_the_ground_and_hit_victims_meet_nothing(int a, int b, bool meet)
    {
        using var harness = new GameHarness();
        Assert.Equal(meet, harness.Engine.Physics.Layers.Meet(a, b));
        // The pair is asked both ways round because a contact must not depend on which object is
        // named first.
        Assert.Equal(meet, harness.Engine.Physics.Layers.Meet(b, a));
    }
}
