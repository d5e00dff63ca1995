using Featherfall.Engine.Rendering;

namespace Featherfall.Engine.Ui;

/// <summary>A sprite (or a plain colour when it has none) filling its object's <see cref="UiRect"/>.</summary>
public sealed class UiImage : Component
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Keep the sprite's width-to-height ratio inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    internal override void RestoreBuilt(Component built)
    {
        base.RestoreBuilt(built);
        var b = (UiImage)built;
        Sprite = b.Sprite;
        Color = b.Color;
        PreserveAspect = b.PreserveAspect;
    }
}
