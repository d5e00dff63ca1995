using Featherfall.Engine;
using Featherfall.Engine.Physics;

namespace Featherfall.Game.Projectiles;

/// <summary>A drop of a burst splatter poo: scores on further victims and flies on through those hit before.</summary>
public sealed class SplatterDrop : PooDrop
{
    public delegate void SplatterDropPooHit(uint rage);

    [field: ThreadStatic]
    public static event SplatterDropPooHit? OnSplatterDropPooHit;

    protected override void OnTriggerContact(Collider2D other)
    {
        if (SceneObject.IsDestroyPending) return;
        switch (VictimRule.Classify(other, PersonRage, out var rage, out var popupPosition))
        {
            case ContactCase.ScoringHit:
                VictimRule.MarkHit(other);
                OnSplatterDropPooHit?.Invoke(rage);
                RagePopup.Create(Engine, popupPosition, rage, isBig: false);
                Remove();
                break;
            case ContactCase.AlreadyHit:
                var own = GetComponent<Collider2D>();
                if (own is not null) Engine.Physics.IgnoreCollision(own, other);
                break;
            case ContactCase.Ground:
                Remove();
                break;
        }
    }

    /// <summary>The last drop of a burst takes its holder with it.</summary>
    protected override void Remove()
    {
        base.Remove();
        var holder = Transform.Parent;
        if (holder is null) return;
        for (var i = 0; i < holder.ChildCount; i++)
            if (!holder.GetChild(i).SceneObject.IsDestroyPending) return;
        Engine.Destroy(holder.SceneObject);
    }
}
