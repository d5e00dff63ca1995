namespace Featherfall.Game.Ammo;

/// <summary>Feed that loads a fast poo.</summary>
public sealed class FastFeed : FeedPickup
{
    public delegate void FastFeedPickedUp();

    public static event FastFeedPickedUp? OnFastFeedPickedUp;

    protected override void RaisePickedUp() => OnFastFeedPickedUp?.Invoke();
}
