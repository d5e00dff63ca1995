/*
 * Announces basic feed apart from other kinds when FeedPickup accepts a contact.
 */
namespace Featherfall.Game.Ammo;

/// <summary>Feed that loads a basic poo.</summary>
public sealed class NormalFeed : FeedPickup
{
    public delegate void NormalFeedPickedUp();

    [field: ThreadStatic]
    public static event NormalFeedPickedUp? OnNormalFeedPickedUp;

    /// <summary>
    /// Null while this thread has no subscribers.
    /// </summary>
    protected override void RaisePickedUp() => OnNormalFeedPickedUp?.Invoke();
}
