using System.Numerics;

namespace Featherfall.Engine.Rendering;

/// <summary>Anything drawn in the world. Its bounds decide visibility to cameras; sorting layer, order and depth decide drawing order.</summary>
public abstract class Renderer : Component
{
    /// <summary>Drawing layers from back to front; unknown names draw with "Default".</summary>
    public static readonly string[] SortingLayers = ["Background", "Clouds", "Default", "Foreground", "Effects"];

    public string SortingLayer { get; set; } = "Default";

    public int SortingOrder { get; set; }

    /// <summary>Seen by at least one enabled camera, as of the last visibility pass.</summary>
    public bool IsVisible { get; internal set; }

    /// <summary>World-space axis-aligned bounds.</summary>
    public abstract void GetBounds(out Vector2 min, out Vector2 max);

    internal override void OnLiveChanged(bool live)
    {
        Engine.Renderers.Set(this, live);
        if (!live) IsVisible = false;
    }

    internal override void RestoreBuilt(Component built)
    {
        base.RestoreBuilt(built);
        var b = (Renderer)built;
        SortingLayer = b.SortingLayer;
        SortingOrder = b.SortingOrder;
        IsVisible = false;
    }
}
