using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Featherfall;

/// <summary>
/// Text from a TrueType font through FontStashSharp. Glyphs are made at <see cref="PixelSteps"/> sizes and scaled down
/// to the size asked for, so text that grows or shrinks does not fill the glyph cache with a size per frame.
/// </summary>
public sealed class FontStashFace : ITextFace, IDisposable
{
    private const int MaxSize = 512;

    private readonly FontSystem m_fonts;

    public FontStashFace(byte[] fontFile)
    {
        m_fonts = new FontSystem();
        m_fonts.AddFont(fontFile);
        // Fails here, not in the middle of a frame, when the file is not a font the rasteriser reads.
        m_fonts.GetFont(24).MeasureString("Featherfall");
    }

    public Vector2 Measure(string text, float size)
    {
        var font = Font(size, out var scale);
        return font.MeasureString(text) * scale;
    }

    public void Draw(SpriteBatch batch, string text, Vector2 topLeft, float size, Color color)
    {
        var font = Font(size, out var scale);
        batch.DrawString(font, text, topLeft, color, scale: new Vector2(scale));
    }

    private DynamicSpriteFont Font(float size, out float scale)
    {
        var made = PixelSteps.Quantize(size, MaxSize);
        scale = size / made;
        return m_fonts.GetFont(made);
    }

    public void Dispose() => m_fonts.Dispose();
}
