using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Featherfall;

/// <summary>Text from a TrueType font through FontStashSharp, at whole-pixel sizes so each size's glyphs are cached once.</summary>
public sealed class FontStashFace : ITextFace, IDisposable
{
    private const int MinSize = 4;
    private const int MaxSize = 512;

    private readonly FontSystem m_fonts;

    public FontStashFace(byte[] fontFile)
    {
        m_fonts = new FontSystem();
        m_fonts.AddFont(fontFile);
        // Fails here, not in the middle of a frame, when the file is not a font the rasteriser reads.
        m_fonts.GetFont(24).MeasureString("Featherfall");
    }

    public Vector2 Measure(string text, float size) => Font(size).MeasureString(text);

    public void Draw(SpriteBatch batch, string text, Vector2 topLeft, float size, Color color) =>
        batch.DrawString(Font(size), text, topLeft, color);

    private DynamicSpriteFont Font(float size) => m_fonts.GetFont(Math.Clamp((int)MathF.Round(size), MinSize, MaxSize));

    public void Dispose() => m_fonts.Dispose();
}
