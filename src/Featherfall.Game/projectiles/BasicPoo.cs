using Featherfall.Engine;
using Featherfall.Engine.Physics;

namespace Featherfall.Game.Projectiles;

/// <summary>The plain poo: scores once per victim and ends at its first person, seagull or the ground.</summary>
public sealed class BasicPoo : Behaviour
{
    public const uint PersonRage = 10;
    public const string TrailChildName = "BasicPooTrailParticle";

    public delegate void BasicPooHit(uint rage);

    [field: ThreadStatic]
    public static event BasicPooHit? OnBasicPooHit;

    protected override void OnTriggerContact(Collider2D other)
    {
        // A poo already on its way out touches nothing more (several contacts can begin in one step).
        if (SceneObject.IsDestroyPending) return;
        TransformUtils.DetachChildParticleEmitterWithName(SceneObject, TrailChildName);
        if (!VictimRule.Strike(this, other, PersonRage, endsOnHitVictim: true, out var rage, out var popupPosition)) return;
        OnBasicPooHit?.Invoke(rage);
        RagePopup.Create(Engine, popupPosition, rage, isBig: false);
    }
}
