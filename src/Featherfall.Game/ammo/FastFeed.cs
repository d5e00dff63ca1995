/*
 * Tells fast-feed subscribers of a pickup once FeedPickup accepts the contact.
 */
namespace Featherfall.Game.Ammo;

/// <summary>Feed that loads a fast poo.</summary>
public sealed class FastFeed : FeedPickup
{
    public delegate void FastFeedPickedUp();

    /// <summary>
    /// Handlers added on another thread are not called.
    /// </summary>
    [field: ThreadStatic]
    public static event FastFeedPickedUp? OnFastFeedPickedUp;

    protected override void RaisePickedUp() => OnFastFeedPickedUp?.Invoke();
}
