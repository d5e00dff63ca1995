using Featherfall.Engine;

namespace Featherfall.Game.World;

/// <summary>Carried by the background panels of the ring: says when a panel comes into a camera's view, but not which one.</summary>
public sealed class BackgroundVisibilityNotifier : Behaviour
{
    public delegate void TriggerBackgroundVisible();

    [field: ThreadStatic]
    public static event TriggerBackgroundVisible? OnTriggerBackgroundVisible;

    protected override void OnBecameVisible() => OnTriggerBackgroundVisible?.Invoke();
}
