using Featherfall.Engine;

namespace Featherfall.Game.World;

/// <summary>Carried by the notifying ground tile: says when the tile comes into a camera's view, but not which tile.</summary>
public sealed class VisibilityNotifier : Behaviour
{
    public delegate void TriggerTileVisible();

    [field: ThreadStatic]
    public static event TriggerTileVisible? OnTriggerTileVisible;

    protected override void OnBecameVisible() => OnTriggerTileVisible?.Invoke();
}
