using Featherfall.Engine.Rendering;

namespace Featherfall.Engine.Ui;

/// <summary>Overlay text inside its object's <see cref="UiRect"/>. Font size is in logical pixels.</summary>
public sealed class UiText : Component
{
    public string Text { get; set; } = "";

    public float FontSize { get; set; } = 48f;

    public Color Color { get; set; } = Color.White;

    public Color OutlineColor { get; set; } = Color.Clear;

    /// <summary>The outline's width in logical pixels; 0 leaves it to the font size.</summary>
    public float OutlineWidth { get; set; }

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>Text wider than its rectangle is drawn smaller, so that it fits the rectangle's width.</summary>
    public bool FitWidth { get; set; }

    internal override void RestoreBuilt(Component built)
    {
        base.RestoreBuilt(built);
        var b = (UiText)built;
        Text = b.Text;
        FontSize = b.FontSize;
        Color = b.Color;
        OutlineColor = b.OutlineColor;
        OutlineWidth = b.OutlineWidth;
        Alignment = b.Alignment;
        FitWidth = b.FitWidth;
    }
}
