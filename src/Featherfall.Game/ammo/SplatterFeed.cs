/*
 * Lets listeners tell splatter pickups apart, while FeedPickup decides when to raise.
 */
namespace Featherfall.Game.Ammo;

/// <summary>Feed that loads a splatter poo.</summary>
public sealed class SplatterFeed : FeedPickup
{
    public delegate void SplatterFeedPickedUp();

    /// <summary>
    /// Subscriptions are kept per thread.
    /// </summary>
    [field: ThreadStatic]
    public static event SplatterFeedPickedUp? OnSplatterFeedPickedUp;

    protected override void RaisePickedUp() => OnSplatterFeedPickedUp?.Invoke();
}
