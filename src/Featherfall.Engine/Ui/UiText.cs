using System.Globalization;
using Featherfall.Engine.Rendering;

namespace Featherfall.Engine.Ui;

/// <summary>Overlay text inside its object's <see cref="UiRect"/>. Font size is in logical pixels.</summary>
public sealed class UiText : Component
{
    private string? m_text = "";
    private uint m_number;

    /// <summary>The text shown; after <see cref="SetNumber"/>, the number's digits, made when first read.</summary>
    public string Text
    {
        get => m_text ??= m_number.ToString(CultureInfo.InvariantCulture);
        set => m_text = value;
    }

    public float FontSize { get; set; } = 48f;

    public Color Color { get; set; } = Color.White;

    public Color OutlineColor { get; set; } = Color.Clear;

    /// <summary>The outline's width in logical pixels; 0 leaves it to the font size.</summary>
    public float OutlineWidth { get; set; }

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>Text wider than its rectangle is drawn smaller, so that it fits the rectangle's width.</summary>
    public bool FitWidth { get; set; }

    /// <summary>
    /// Shows <paramref name="value"/>. Its text is made only when something reads it (the drawing), so a number that
    /// changes all through play, such as a score, costs nothing while nobody draws.
    /// </summary>
    public void SetNumber(uint value)
    {
        m_number = value;
        m_text = null;
    }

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
