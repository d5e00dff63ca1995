using Featherfall.Engine;
using Featherfall.Engine.Physics;

namespace Featherfall.Game.Projectiles;

/// <summary>The chilli poo: pushed once along its right axis (fired pointing down), otherwise a plain poo.</summary>
public sealed class FastPoo : Behaviour
{
    public const uint PersonRage = 15;

    /// <summary>Magnitude of the one start force.</summary>
    public float speed = 5.0f;

    public delegate void FastPooHit(uint rage);

    [field: ThreadStatic]
    public static event FastPooHit? OnFastPooHit;

    protected override void Start()
    {
        var right = Transform.Right;
        GetComponent<RigidBody2D>()?.AddForce(new(right.X * speed, right.Y * speed), ForceMode2D.Force);
    }

    protected override void OnTriggerContact(Collider2D other)
    {
        if (SceneObject.IsDestroyPending) return;
        if (!VictimRule.Strike(this, other, PersonRage, endsOnHitVictim: true, out var rage, out var popupPosition)) return;
        OnFastPooHit?.Invoke(rage);
        RagePopup.Create(Engine, popupPosition, rage, isBig: false);
    }
}
