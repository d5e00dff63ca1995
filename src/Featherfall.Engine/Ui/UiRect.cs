using System.Numerics;

namespace Featherfall.Engine.Ui;

/// <summary>
/// A rectangle of the screen overlay laid out against its parent rectangle (the nearest ancestor with a <see cref="UiRect"/>,
/// else the whole logical screen): anchors as fractions of the parent, a pivot as a fraction of itself, a position of the
/// pivot relative to the anchors and a size added to the anchors' span. All in logical pixels.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Drawing order among overlay elements: higher draws later (on top); ties follow the hierarchy.</summary>
    public int DrawOrder { get; set; }

    /// <summary>The rectangle on the logical screen.</summary>
    public ScreenRect ScreenRect
    {
        get
        {
            var parent = ParentRect();
            var anchorMin = new Vector2(parent.X + AnchorMin.X * parent.Width, parent.Y + AnchorMin.Y * parent.Height);
            var anchorMax = new Vector2(parent.X + AnchorMax.X * parent.Width, parent.Y + AnchorMax.Y * parent.Height);
            var size = anchorMax - anchorMin + SizeDelta;
            var anchorRef = anchorMin + (anchorMax - anchorMin) * Pivot;
            var pivotPoint = anchorRef + AnchoredPosition;
            var origin = pivotPoint - size * Pivot;
            return new ScreenRect(origin.X, origin.Y, size.X, size.Y);
        }
    }

    private ScreenRect ParentRect()
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            var rect = t.SceneObject.GetComponent<UiRect>();
            if (rect is not null) return rect.ScreenRect;
        }
        var input = SceneObject.Engine?.Input;
        return new ScreenRect(0f, 0f, input?.ScreenWidth ?? Input.LogicalWidth, input?.ScreenHeight ?? Input.LogicalHeight);
    }

    /// <summary>Stretches the rectangle over its whole parent.</summary>
    public UiRect Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
        return this;
    }

    /// <summary>Drawing order of two overlay elements: by <see cref="DrawOrder"/>, then the hierarchy (parents under children, earlier siblings under later ones). Sorting by it gives back-to-front.</summary>
    public static int CompareDrawOrder(UiRect a, UiRect b) =>
        a.DrawOrder != b.DrawOrder ? a.DrawOrder.CompareTo(b.DrawOrder) : HierarchyOrder.Compare(a.Transform, b.Transform);

    internal override void OnLiveChanged(bool live) => Engine.UiRects.Set(this, live);

    internal override void RestoreBuilt(Component built)
    {
        base.RestoreBuilt(built);
        var b = (UiRect)built;
        AnchorMin = b.AnchorMin;
        AnchorMax = b.AnchorMax;
        Pivot = b.Pivot;
        AnchoredPosition = b.AnchoredPosition;
        SizeDelta = b.SizeDelta;
        DrawOrder = b.DrawOrder;
    }
}
