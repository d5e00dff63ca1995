/*
 * Checks what happens when each kind of poo touches each kind of thing: who scores, how much rage,
 * and whether the projectile goes. The table s_kinds holds the expected differences between kinds,
 * and Cases crosses it with the Target values to feed the theory. Each test builds a
 * ProjectileWorld, places a victim, spawns a projectile and calls Touch itself, then compares the
 * recorded hits, the rage score, the popups and the victim's mark. Two further facts cover order:
 * two projectiles on one victim, and one projectile on two victims within a step.
 */
using System.Numerics;
using Featherfall.Engine;
using Featherfall.Engine.Rendering;
using Featherfall.Game.Content;
using Featherfall.Game.Projectiles;
using Featherfall.Game.Scenes;
using Featherfall.Game.Shared;

namespace Featherfall.Game.Tests.Projectiles;

public enum Target
{
    UnhitPerson,
    HitPerson,
    UnhitSeagull,
    HitSeagull,
    Ground,
    OtherTag,
}

/// <summary>The victim rule and the rage table, over every poo kind and every kind of thing it can touch.</summary>
public sealed class VictimRuleTests
{
    /// <summary>Per kind: its template, rage for a person, big popup, removed by a victim hit before, removed before its event is raised.</summary>
    private static readonly (string Kind, Template Template, uint PersonRage, bool Big, bool RemovedOnHitBefore, bool RemovedBeforeEvent)[] s_kinds =
    [
        (nameof(BasicPoo), ProjectileTemplates.BasicPoo, 10, false, true, true),
        (nameof(HeavyPoo), ProjectileTemplates.HeavyPoo, 20, true, false, true),
        (nameof(FastPoo), ProjectileTemplates.FastPoo, 15, false, true, true),
        (nameof(SplatterPoo), ProjectileTemplates.SplatterPoo, 10, false, true, true),
        (nameof(SplatterDrop), ProjectileTemplates.SplatterDropLeft, 10, false, false, false),
        (nameof(DiarrheaParticleClass), ProjectileTemplates.DiarrheaDrop, 10, false, true, false),
        (nameof(HomingPoo), ProjectileTemplates.HomingPoo, 10, false, false, true),
    ];

    /// <summary>
    /// Only the kind's name travels in the theory data. The test finds its row again by that name,
    /// so Kind must be unique in s_kinds. Seven kinds by six targets give 42 cases.
    /// </summary>
    public static TheoryData<string, Target> Cases()
    {
        var data = new TheoryData<string, Target>();
        foreach (var kind in s_kinds)
        {
            foreach (var target in Enum.GetValues<Target>())
                data.Add(kind.Kind, target);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_kind_scores_each_victim_once_by_the_table(string kindName, Target target)
    {
        var kind = Array.Find(s_kinds, k => k.Kind == kindName);
        using var world = new ProjectileWorld();
        var victim = Place(world, target);
        var layerBefore = victim.Layer;
        // The projectile starts at x = 0 while each victim stands at x = 10, so the contact under
        // test is the one made by Touch below.
        var projectile = world.Spawn(kind.Template, 0f, 8f);
        if (projectile.GetComponent<PooDrop>() is { } drop)
        {
            drop.LifeTime = 5f;
            drop.Active = true;
        }
        world.Harness.Step();

        // Taken before the touch, because the popup is expected one unit above where the victim
        // stood at that moment.
        var victimPosition = victim.Transform.Position;
        world.Touch(projectile, victim);
        // Popups and their positions are read before the next step, so the comparison below uses
        // the place where they appeared.
        var popups = world.Popups().ConvertAll(p => p.GetComponent<TextRenderer>()!);
        var popupPositions = popups.ConvertAll(p => p.Transform.Position);
        world.Harness.Step();

        var scoring = target is Target.UnhitPerson or Target.UnhitSeagull;
        // A fresh victim or the ground removes every kind. A victim hit before removes just the
        // kinds whose row says so: a BasicPoo goes, a HeavyPoo carries on. Another tag leaves the
        // projectile alive.
        var expectedRemoved = target switch
        {
            Target.UnhitPerson or Target.UnhitSeagull or Target.Ground => true,
            Target.HitPerson or Target.HitSeagull => kind.RemovedOnHitBefore,
            _ => false,
        };
        Assert.Equal(expectedRemoved, !projectile.IsAlive);

        if (!scoring)
        {
            Assert.Empty(world.Hits);
            Assert.Empty(popups);
            Assert.Equal(0u, RageScore.CurrentRageScore);
            Assert.Equal(layerBefore, victim.Layer);
            if (target is Target.HitPerson or Target.HitSeagull) Assert.True(ProjectileWorld.IsHit(victim));
            return;
        }

        // A seagull is worth three times a person: a HeavyPoo gives 20 for a person and 60 for a
        // seagull. The total starts at zero here, so the same number is expected in the hit
        // record, the score, the score text and the popup.
        var rage = target == Target.UnhitSeagull ? kind.PersonRage * 3 : kind.PersonRage;
        // Mark and layer come first, the score is up to date at the raise, the popup follows the event.
        var hit = Assert.Single(world.Hits);
        Assert.Equal(new HitRecord(kind.Kind, rage, true, ProjectSettings.Ignore, kind.RemovedBeforeEvent, 0, rage), hit);
        Assert.True(ProjectileWorld.IsHit(victim));
        Assert.Equal(ProjectSettings.Ignore, victim.Layer);
        if (target == Target.UnhitPerson) Assert.Same(Sprites.PeoplePoopedOn[0], victim.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.Equal(rage, RageScore.CurrentRageScore);
        Assert.Equal(rage.ToString(), world.ScoreText.Text);

        var popup = Assert.Single(popups);
        Assert.Equal(rage.ToString(), popup.Text);
        Assert.Equal(kind.Big ? RagePopup.BigFontSize : RagePopup.NormalFontSize, popup.FontSize);
        Assert.Equal(victimPosition + new Vector3(0f, 1f, 0f), popupPositions[0]);
    }

    [Fact]
    public void A_second_hit_on_the_same_victim_earns_nothing()
    {
        using var world = new ProjectileWorld();
        var person = world.Person(10f, 0f);
        world.Touch(world.Spawn(ProjectileTemplates.BasicPoo, 10f, 3f), person);
        world.Touch(world.Spawn(ProjectileTemplates.HeavyPoo, 10f, 3f), person);
        world.Harness.Step();

        // The first touch earns 10. Had the HeavyPoo scored as well, the list would hold a second
        // entry of 20 and the total would be 30.
        Assert.Equal([10u], world.Hits.ConvertAll(h => h.Rage));
        Assert.Equal(10u, RageScore.CurrentRageScore);
    }

    [Fact]
    public void A_poo_on_its_way_out_scores_no_second_victim_in_the_same_step()
    {
        using var world = new ProjectileWorld();
        var first = world.Person(10f, 0f);
        var second = world.Person(10.5f, 0f);
        var poo = world.Spawn(ProjectileTemplates.BasicPoo, 10f, 3f);
        // No step runs between the two touches, so the poo meets the second person before the
        // frame that would finish its removal.
        world.Touch(poo, first);
        world.Touch(poo, second);

        Assert.Single(world.Hits);
        Assert.False(ProjectileWorld.IsHit(second));
    }

    /// <summary>
    /// Both hit-before targets reuse the position of their unhit twin, so the earlier hit is the
    /// difference under test. OtherTag falls to the last arm and stands for something that is
    /// neither victim nor ground.
    /// </summary>
    private static SceneObject Place(ProjectileWorld world, Target target) => target switch
    {
        Target.UnhitPerson => world.Person(10f, 0f),
        Target.HitPerson => world.Person(10f, 0f, hitBefore: true),
        Target.UnhitSeagull => world.Seagull(10f, 4f),
        Target.HitSeagull => world.Seagull(10f, 4f, hitBefore: true),
        Target.Ground => world.Tagged("Ground", ProjectSettings.Ground, 10f, -1f),
        _ => world.Tagged("Feed", ProjectSettings.Feed, 10f, 2f),
    };
}
