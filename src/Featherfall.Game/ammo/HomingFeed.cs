/*
 * Plugs a homing-feed event into the pickup sequence of FeedPickup.
 */
namespace Featherfall.Game.Ammo;

/// <summary>Feed that loads a homing poo.</summary>
public sealed class HomingFeed : FeedPickup
{
    public delegate void HomingFeedPickedUp();

    /// <summary>
    /// Subscribe on the thread that raises it.
    /// </summary>
    [field: ThreadStatic]
    public static event HomingFeedPickedUp? OnHomingFeedPickedUp;

    protected override void RaisePickedUp() => OnHomingFeedPickedUp?.Invoke();
}
