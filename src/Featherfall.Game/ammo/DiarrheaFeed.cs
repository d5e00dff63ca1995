/*
 * Gives the contact handling in FeedPickup a static event of its own to raise.
 */
namespace Featherfall.Game.Ammo;

/// <summary>Feed that loads a diarrhea stream.</summary>
public sealed class DiarrheaFeed : FeedPickup
{
    public delegate void DiarrheaFeedPickedUp();

    /// <summary>
    /// Each thread has its own subscriber list.
    /// </summary>
    [field: ThreadStatic]
    public static event DiarrheaFeedPickedUp? OnDiarrheaFeedPickedUp;

    protected override void RaisePickedUp() => OnDiarrheaFeedPickedUp?.Invoke();
}
