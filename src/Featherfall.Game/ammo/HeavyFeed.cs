/*
 * Turns the first contact, as accepted by FeedPickup, into a heavy-feed event.
 */
namespace Featherfall.Game.Ammo;

/// <summary>Feed that loads a heavy poo.</summary>
public sealed class HeavyFeed : FeedPickup
{
    public delegate void HeavyFeedPickedUp();

    [field: ThreadStatic]
    public static event HeavyFeedPickedUp? OnHeavyFeedPickedUp;

    /// <summary>
    /// Runs before OnAnyFeedPickedUp is raised.
    /// </summary>
    protected override void RaisePickedUp() => OnHeavyFeedPickedUp?.Invoke();
}
