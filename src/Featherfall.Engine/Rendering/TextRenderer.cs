using System.Numerics;

namespace Featherfall.Engine.Rendering;

public enum TextAlignment
{
    Left,
    Center,
    Right,
}

/// <summary>Text in the world, centred on its object's position by default.</summary>
public sealed class TextRenderer : Renderer
{
    /// <summary>World units per font-size unit at scale 1: font size 36 gives text about 1.1 tiles tall.</summary>
    public const float WorldUnitsPerFontUnit = 0.03f;

    public string Text { get; set; } = "";

    public float FontSize { get; set; } = 36f;

    public Color Color { get; set; } = Color.White;

    public Color OutlineColor { get; set; } = Color.Clear;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>Line height in world units (before the object's scale).</summary>
    public float LineHeight => FontSize * WorldUnitsPerFontUnit;

    public override void GetBounds(out Vector2 min, out Vector2 max)
    {
        var p = Transform.Position;
        var s = Transform.LossyScale;
        var h = LineHeight * MathF.Abs(s.Y);
        var w = Text.Length * 0.6f * LineHeight * MathF.Abs(s.X);
        var left = Alignment switch { TextAlignment.Left => 0f, TextAlignment.Right => -w, _ => -w / 2f };
        min = new Vector2(p.X + left, p.Y - h / 2f);
        max = new Vector2(p.X + left + w, p.Y + h / 2f);
    }

    internal override void RestoreBuilt(Component built)
    {
        base.RestoreBuilt(built);
        var b = (TextRenderer)built;
        Text = b.Text;
        FontSize = b.FontSize;
        Color = b.Color;
        OutlineColor = b.OutlineColor;
        Alignment = b.Alignment;
    }
}
