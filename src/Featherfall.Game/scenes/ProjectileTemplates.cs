using System.Numerics;
using Featherfall.Engine;
using Featherfall.Engine.Physics;
using Featherfall.Engine.Rendering;
using Featherfall.Game.Content;
using Featherfall.Game.Projectiles;
using Featherfall.Game.Shared;

namespace Featherfall.Game.Scenes;

/// <summary>The poo kinds, their drops and the rage popup as templates, with their tuning values.</summary>
public static class ProjectileTemplates
{
    // Colours of the poo and its traces.
    private static readonly Color PooBrown = Color.FromBytes(122, 84, 46);
    private static readonly Color PooBrownFaded = Color.FromBytes(122, 84, 46, 0);
    private static readonly Color PopupOutline = Color.FromBytes(70, 40, 10);

    // Every poo and drop falls under the world's gravity unless its kind says otherwise (gravity scale).
    private const float NormalGravityScale = 1f;

    // Basic poo: collider radius in world units, the trail child's particles (per second, seconds, world units).
    private const float BasicRadius = 0.22f;
    private const float TrailRate = 40f;
    private const float TrailLifetime = 0.4f;
    private const float TrailParticleSize = 0.15f;
    private const float TrailParticleSpeed = 0.3f;

    // Heavy poo: radius, falls a little faster than gravity alone, and a shake of this many world units per step.
    private const float HeavyRadius = 0.36f;
    private const float HeavyGravityScale = 1.4f;
    private const float HeavyShakeAmount = 0.3f;

    // Fast poo: one start force, applied over one 0.02 s step; at mass 1 it leaves at 15 world units per second.
    private const float FastRadius = 0.18f;
    private const float FastStartForce = 750f;

    // Splatter poo and its drops: radii in the drop's own units (drops are scaled to 0.45 on creation).
    private const float SplatterRadius = 0.27f;
    private const float SplatterDropSize = 0.45f;
    private const float SplatterDropLifetime = 5f;
    private const float SplatterDropRadius = 0.17f;

    // Diarrhea drop.
    private const float DiarrheaDropRadius = 0.12f;

    // Drop trails: seconds a point lasts, width in world units.
    private const float DropTrailLifetime = 0.25f;
    private const float DropTrailWidth = 0.12f;

    // Homing poo: flies without gravity while it has a target (the poo sets gravity back to 1 once it has none).
    private const float HomingRadius = 0.25f;
    private const float HomingGravityScale = 0f;
    private const float HomingSpeed = 7f;
    private const float HomingRotateSpeed = 200f;

    public static Template BasicPoo { get; } = new("BasicPoo", BuildBasicPoo, pooled: true);

    public static Template HeavyPoo { get; } = new("HeavyPoo", () =>
    {
        var obj = Poo("HeavyPoo", PooArt.Heavy.Projectile, HeavyRadius, HeavyGravityScale);
        obj.AddComponent(new HeavyPoo { shakeAmount = HeavyShakeAmount });
        return obj;
    }, pooled: true);

    public static Template FastPoo { get; } = new("FastPoo", () =>
    {
        var obj = Poo("FastPoo", PooArt.Fast.Projectile, FastRadius, NormalGravityScale);
        obj.AddComponent(new FastPoo { speed = FastStartForce });
        return obj;
    }, pooled: true);

    public static Template SplatterDropLeft { get; } = new("SplatterDropLeft", () => SplatterDrop("SplatterDropLeft"), pooled: true);

    public static Template SplatterDropRight { get; } = new("SplatterDropRight", () => SplatterDrop("SplatterDropRight"), pooled: true);

    public static Template SplatterPoo { get; } = new("SplatterPoo", () =>
    {
        var obj = Poo("SplatterPoo", PooArt.Splatter.Projectile, SplatterRadius, NormalGravityScale);
        obj.AddComponent(new SplatterPoo
        {
            SplatterDropLeft = SplatterDropLeft,
            SplatterDropRight = SplatterDropRight,
            size = SplatterDropSize,
            LifeTime = SplatterDropLifetime,
        });
        return obj;
    }, pooled: true);

    /// <summary>One drop of the diarrhea stream; the firing component scales it and gives it its life time.</summary>
    public static Template DiarrheaDrop { get; } = new("DiarrheaDrop", () =>
    {
        var obj = Poo("DiarrheaDrop", PooArt.Diarrhea.Projectile, DiarrheaDropRadius, NormalGravityScale);
        AddDropTrail(obj);
        var drop = obj.AddComponent<DiarrheaParticleClass>();
        drop.MObject = obj;
        return obj;
    }, pooled: true);

    public static Template HomingPoo { get; } = new("HomingPoo", () =>
    {
        var obj = Poo("HomingPoo", PooArt.Homing.Projectile, HomingRadius, HomingGravityScale);
        obj.AddComponent(new HomingPoo { speed = HomingSpeed, rotateSpeed = HomingRotateSpeed });
        return obj;
    }, pooled: true);

    public static Template RagePopup { get; } = new("RagePopup", () =>
    {
        var obj = new SceneObject("RagePopup");
        obj.AddComponent(new TextRenderer
        {
            FontSize = Projectiles.RagePopup.NormalFontSize,
            OutlineColor = PopupOutline,
            SortingLayer = "Effects",
        });
        // The splat under the number: a brown puff that bursts out and fades.
        var splat = new SceneObject("Splat");
        splat.AddComponent(new SpriteRenderer { Sprite = Sprites.Puff, Color = PooBrown, SortingLayer = "Effects", SortingOrder = -1 });
        splat.Transform.SetParent(obj.Transform, worldPositionStays: false);
        obj.AddComponent<RagePopup>();
        return obj;
    }, pooled: true);

    /// <summary>The stored asset "GameAssets": the holder of the popup template.</summary>
    public static Template GameAssets { get; } = new(Projectiles.GameAssets.AssetName, () =>
    {
        var obj = new SceneObject(Projectiles.GameAssets.AssetName);
        obj.AddComponent(new GameAssets { ragePopup = RagePopup });
        return obj;
    });

    private static SceneObject BuildBasicPoo()
    {
        var obj = Poo("BasicPoo", PooArt.Basic.Projectile, BasicRadius, NormalGravityScale);
        obj.AddComponent<BasicPoo>();
        var trail = new SceneObject(Projectiles.BasicPoo.TrailChildName);
        trail.AddComponent(new ParticleEmitter
        {
            RatePerSecond = TrailRate,
            Lifetime = TrailLifetime,
            StartSize = TrailParticleSize,
            StartSpeed = TrailParticleSpeed,
            StartColor = PooBrown,
            EndColor = PooBrownFaded,
        });
        trail.Transform.SetParent(obj.Transform, worldPositionStays: false);
        return obj;
    }

    private static SceneObject SplatterDrop(string name)
    {
        var obj = Poo(name, Sprites.DropSplatter, SplatterDropRadius, NormalGravityScale);
        AddDropTrail(obj);
        var drop = obj.AddComponent<SplatterDrop>();
        drop.MObject = obj;
        return obj;
    }

    /// <summary>A falling trigger on the projectile layer: sprite, dynamic body and round collider.</summary>
    private static SceneObject Poo(string name, Sprite sprite, float radius, float gravityScale)
    {
        var obj = new SceneObject(name) { Layer = ProjectSettings.Projectile };
        obj.AddComponent(new SpriteRenderer { Sprite = sprite });
        obj.AddComponent(new RigidBody2D { BodyType = BodyType.Dynamic, GravityScale = gravityScale });
        obj.AddComponent(new CircleCollider2D { Radius = radius, IsTrigger = true, Offset = Vector2.Zero });
        return obj;
    }

    private static void AddDropTrail(SceneObject obj) => obj.AddComponent(new TrailRenderer
    {
        Lifetime = DropTrailLifetime,
        StartWidth = DropTrailWidth,
        StartColor = PooBrown,
        EndColor = PooBrownFaded,
    });
}
