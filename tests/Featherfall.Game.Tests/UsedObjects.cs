using System.Numerics;
using System.Reflection;
using Featherfall.Engine;
using Featherfall.Engine.Physics;
using Featherfall.Engine.Ui;
using Featherfall.Game.Projectiles;
using Featherfall.Game.Scenes;
using Featherfall.Game.World;
using Xunit.Sdk;

namespace Featherfall.Game.Tests;

/// <summary>
/// While a <see cref="Handing"/> scope lasts, every new harness first gives each pooled template of the game one used
/// life (moved, hit, picked up, timed out, as play does) and removes it, so the test that follows gets reused objects
/// wherever it makes one (a pool hands out its newest first, so none of those is fresh).
/// </summary>
internal static class UsedObjects
{
    private static readonly MethodInfo s_contact =
        typeof(Behaviour).GetMethod("OnTriggerContact", BindingFlags.Instance | BindingFlags.NonPublic)!;

    [ThreadStatic]
    private static int? t_prepared;

    public static bool Wanted => t_prepared is not null;

    public static IReadOnlyList<Template> Templates { get; } =
    [
        .. WorldTemplates.People, WorldTemplates.Seagull, WorldTemplates.NotifyingTile, WorldTemplates.SmallCloud, WorldTemplates.BigCloud,
        .. AmmoKinds.All.SelectMany(k => new[] { k.Feed, k.Icon, k.Projectile }),
        ProjectileTemplates.SplatterDropLeft, ProjectileTemplates.SplatterDropRight, ProjectileTemplates.RagePopup, SplatterPoo.DropHolder,
    ];

    public static IDisposable Handing()
    {
        t_prepared = 0;
        return new Scope();
    }

    /// <summary>The rows of <paramref name="method"/>'s own table, to run again with used objects.</summary>
    public static IEnumerable<object[]> CasesOf(Type test, string method) =>
        test.GetMethod(method)!.GetCustomAttributes<DataAttribute>().SelectMany(a => a.GetData(test.GetMethod(method)!));

    public static void Prepare(GameHarness harness)
    {
        var engine = harness.Engine;
        var objects = new List<SceneObject>();
        foreach (var template in Templates.Distinct()) objects.Add(engine.Instantiate(template, new Vector3(-500f - objects.Count, 5f, 0f)));
        var victim = objects.First(o => o.GetComponent<PersonMovement>() is not null);
        harness.Step(3);
        foreach (var obj in objects) Live(obj, victim);
        // Trails run out and a detached trail goes a second after its poo.
        harness.StepSeconds(1.5f);
        foreach (var obj in objects) engine.Destroy(obj);
        harness.Step();
        var pooled = Templates.Distinct().Sum(engine.PooledCount);
        Assert.True(pooled >= Templates.Distinct().Count(), $"{pooled} used objects pooled");
        t_prepared++;
    }

    // What play changes on each kind; a contact with a person hit before scores nothing anywhere.
    private static void Live(SceneObject obj, SceneObject victim)
    {
        if (!obj.IsAlive) return;
        obj.Transform.Rotation = 30f;
        if (obj.GetComponent<PersonMovement>() is { } person) person.hitAccessor = true;
        if (obj.GetComponent<Seagull>() is { } seagull) seagull.hitAccessor = true;
        if (obj.GetComponent<HomingPoo>() is { } homing) homing.SetHomingTarget(victim.Transform);
        if (obj.GetComponent<RagePopup>() is { } popup) popup.Setup(60, isBig: true);
        if (obj.GetComponent<PooDrop>() is { } drop)
        {
            drop.LifeTime = 0.05f;
            drop.Active = true;
        }
        if (obj.GetComponent<UiRect>() is { } rect) rect.AnchoredPosition = new Vector2(40f, 3f);
        if (obj.GetComponent<RigidBody2D>() is { } body) body.Velocity = new Vector2(2f, 1f);
        if (obj == victim) return;
        var collider = victim.GetComponent<Collider2D>()!;
        foreach (var c in obj.Components)
            if (c is Behaviour b) s_contact.Invoke(b, [collider]);
    }

    private sealed class Scope : IDisposable
    {
        public void Dispose()
        {
            var prepared = t_prepared;
            t_prepared = null;
            Assert.True(prepared > 0, "no harness was made to hand out used objects");
        }
    }
}
