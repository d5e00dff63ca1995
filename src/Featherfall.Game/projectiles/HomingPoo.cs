using System.Numerics;
using Featherfall.Engine;
using Featherfall.Engine.Physics;

namespace Featherfall.Game.Projectiles;

/// <summary>The homing poo: steers toward its target person every physics step, and falls freely once there is none.</summary>
public sealed class HomingPoo : Behaviour
{
    public const uint PersonRage = 10;

    /// <summary>World units above the target's origin that the poo aims at.</summary>
    public const float AimHeight = 0.3283222f;

    /// <summary>Flight speed while homing, in world units per second.</summary>
    public float speed = 5.0f;

    /// <summary>Largest turning rate, in degrees per second.</summary>
    public float rotateSpeed = 200.0f;

    private LifeRef m_homingTarget;

    [ThreadStatic]
    private static List<HomingPoo>? s_flying;
    private RigidBody2D? m_rigidBody;

    public delegate void HomingPooHit(uint rage);

    [field: ThreadStatic]
    public static event HomingPooHit? OnHomingPooHit;

    public void SetHomingTarget(Transform? target) => m_homingTarget = new LifeRef(target?.SceneObject);

    private static List<HomingPoo> Flying => s_flying ??= new List<HomingPoo>(16);

    protected override void OnEnable() => Flying.Add(this);

    protected override void OnDisable() => Flying.Remove(this);

    /// <summary>Whether an enabled homing poo is steering toward this life of <paramref name="target"/>.</summary>
    internal static bool Steers(SceneObject target)
    {
        var flying = Flying;
        for (var i = 0; i < flying.Count; i++)
            if (flying[i].m_homingTarget.Is(target)) return true;
        return false;
    }

    protected override void OnReuse()
    {
        m_homingTarget = default;
        m_rigidBody = null;
    }

    protected override void Start() => m_rigidBody = GetComponent<RigidBody2D>();

    protected override void PhysicsUpdate()
    {
        if (m_rigidBody is null) return;
        if (m_homingTarget.Live is not { } homingTarget)
        {
            m_rigidBody.GravityScale = 1f;
            return;
        }
        var target = homingTarget.Transform.Position;
        var position = Transform.Position;
        var toAim = new Vector2(target.X - position.X, target.Y + AimHeight - position.Y);
        var d = toAim == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(toAim);
        var r = Transform.Right;
        // z of d x r: the sine of the angle from the heading to the aim point, with the sign flipped.
        var c = d.X * r.Y - d.Y * r.X;
        m_rigidBody.AngularVelocity = -c * rotateSpeed;
        m_rigidBody.Velocity = new Vector2(r.X, r.Y) * speed;
    }

    protected override void OnTriggerContact(Collider2D other)
    {
        if (SceneObject.IsDestroyPending) return;
        if (!VictimRule.Strike(this, other, PersonRage, endsOnHitVictim: false, out var rage, out var popupPosition)) return;
        OnHomingPooHit?.Invoke(rage);
        RagePopup.Create(Engine, popupPosition, rage, isBig: false);
    }
}
