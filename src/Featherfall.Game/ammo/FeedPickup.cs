using Featherfall.Engine;
using Featherfall.Engine.Physics;
using Featherfall.Game.Flow;

namespace Featherfall.Game.Ammo;

/// <summary>
/// A feed pickup floating in the air: the first contact removes it and announces the pickup through the event of its
/// kind. The other collider is not looked at; the physics layers decide what may touch feed.
/// </summary>
public abstract class FeedPickup : Behaviour
{
    /// <summary>Raised with every pickup, whatever its kind (after the kind's own event); per thread, as each engine's.</summary>
    [field: ThreadStatic]
    public static event Action? OnAnyFeedPickedUp;

    private bool alreadyPickedUp;

    protected override void OnReuse() => alreadyPickedUp = false;

    protected override void OnTriggerContact(Collider2D other)
    {
        // Two colliders of the bird may touch the pickup in one step: only the first counts.
        if (alreadyPickedUp) return;
        alreadyPickedUp = true;
        Engine.Destroy(SceneObject);
        AudioManager.instance?.ReplayIfSoundOn(AudioManager.FeedPickupSound);
        RaisePickedUp();
        OnAnyFeedPickedUp?.Invoke();
    }

    /// <summary>Raises the static event of this kind of feed.</summary>
    protected abstract void RaisePickedUp();
}
