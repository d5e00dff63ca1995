using System.Numerics;
using Featherfall.Engine;
using Featherfall.Engine.Physics;

namespace Featherfall.Game.Projectiles;

/// <summary>The splatter poo: on a scoring hit it bursts into two drops that fly up to the left and right.</summary>
public sealed class SplatterPoo : Behaviour
{
    public const uint PersonRage = 10;
    public const string HolderName = "Splatter";

    /// <summary>The drops start this far above the popup position, in world units.</summary>
    public const float DropLift = 0.3f;

    /// <summary>Start speed of each drop on each axis, in world units per second (left drop goes to -x).</summary>
    public const float DropSpeed = 8f;

    public Template? SplatterDropLeft;
    public Template? SplatterDropRight;

    /// <summary>The drops' scale on x and y.</summary>
    public float size = 0.45f;

    /// <summary>Seconds each drop lives.</summary>
    public float LifeTime = 5.0f;

    private SceneObject? _splatter_drop_property_parent;

    /// <summary>The root object a hit's drops are put under.</summary>
    public static Template DropHolder { get; } = new(HolderName, () => new SceneObject(HolderName), pooled: true);

    public delegate void SplatterPooHit(uint rage);

    [field: ThreadStatic]
    public static event SplatterPooHit? OnSplatterPooHit;

    protected override void Start()
    {
        // The drops outlive the poo, which is removed at its hit, so they get their own holder at the root.
        _splatter_drop_property_parent = Engine.Instantiate(DropHolder, Vector3.Zero);
    }

    protected override void OnReuse() => _splatter_drop_property_parent = null;

    protected override void OnTriggerContact(Collider2D other)
    {
        if (SceneObject.IsDestroyPending) return;
        if (!VictimRule.Strike(this, other, PersonRage, endsOnHitVictim: true, out var rage, out var popupPosition)) return;
        OnSplatterPooHit?.Invoke(rage);
        SpawnSplatterDrops(popupPosition + new Vector2(0f, DropLift));
        RagePopup.Create(Engine, popupPosition, rage, isBig: false);
    }

    /// <summary>A holder that never got drops would stay empty in the scene for good.</summary>
    protected override void OnDestroy()
    {
        if (_splatter_drop_property_parent is { IsAlive: true, Transform.ChildCount: 0 } holder) holder.Engine?.Destroy(holder);
    }

    private void SpawnSplatterDrops(Vector2 impactLocation)
    {
        SpawnDrop(SplatterDropLeft, impactLocation, -DropSpeed);
        SpawnDrop(SplatterDropRight, impactLocation, DropSpeed);
    }

    private void SpawnDrop(Template? template, Vector2 impactLocation, float xSpeed)
    {
        if (template is null || _splatter_drop_property_parent is not { IsAlive: true } holder) return;
        var obj = Engine.Instantiate(template, new Vector3(impactLocation, 0f));
        obj.Transform.SetParent(holder.Transform, worldPositionStays: true);
        obj.Transform.LocalScale = new Vector3(size, size, 1f);
        var drop = obj.GetComponent<SplatterDrop>();
        if (drop is not null)
        {
            drop.LifeTime = LifeTime;
            drop.Active = true;
        }
        var body = obj.GetComponent<RigidBody2D>();
        if (body is not null) body.Velocity = new Vector2(xSpeed, DropSpeed);
    }
}
