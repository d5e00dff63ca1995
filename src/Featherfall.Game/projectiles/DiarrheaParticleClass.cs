using Featherfall.Engine;
using Featherfall.Engine.Physics;

namespace Featherfall.Game.Projectiles;

/// <summary>One drop of a diarrhea stream: scores on a fresh victim and ends at any person, seagull or the ground.</summary>
public sealed class DiarrheaParticleClass : PooDrop
{
    public delegate void DiarrheaPooHit(uint rage);

    [field: ThreadStatic]
    public static event DiarrheaPooHit? OnDiarrheaPooHit;

    protected override void OnTriggerContact(Collider2D other)
    {
        if (SceneObject.IsDestroyPending) return;
        switch (VictimRule.Classify(other, PersonRage, out var rage, out var popupPosition))
        {
            case ContactCase.ScoringHit:
                VictimRule.MarkHit(other);
                OnDiarrheaPooHit?.Invoke(rage);
                RagePopup.Create(Engine, popupPosition, rage, isBig: false);
                Remove();
                break;
            case ContactCase.AlreadyHit:
            case ContactCase.Ground:
                Remove();
                break;
        }
    }
}
