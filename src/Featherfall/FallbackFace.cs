/*
 * Builds a one-row texture strip of white glyphs when constructed, then writes text by drawing
 * scaled pieces of it. Measuring and drawing derive the same cell size from the line height and
 * step by the same advance, so a change to one must be made in the other or text no longer fits
 * its measured box. Measuring needs only the constants; drawing needs the texture, which lasts
 * until Dispose.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Featherfall;

/// <summary>Text in our own block glyphs, for machines without a usable system font.</summary>
public sealed class FallbackFace : ITextFace, IDisposable
{
    // A line is 7 lit rows plus 2 of spacing; a glyph 5 columns plus 1.
    private const int LineCells = FallbackGlyphs.Height + 2;
    private const int AdvanceCells = FallbackGlyphs.Width + 1;

    private readonly Texture2D m_atlas;

    public FallbackFace(GraphicsDevice device)
    {
        var count = FallbackGlyphs.Characters.Length;
        m_atlas = new Texture2D(device, count * FallbackGlyphs.Width, FallbackGlyphs.Height);
        var pixels = new Color[m_atlas.Width * m_atlas.Height];
        for (var g = 0; g < count; g++)
        {
            for (var row = 0; row < FallbackGlyphs.Height; row++)
            {
                for (var col = 0; col < FallbackGlyphs.Width; col++)
                {
                    // Unlit pixels keep the array's default, transparent black; lit ones are white
                    // so the colour given to Draw tints them.
                    if (FallbackGlyphs.IsLit(FallbackGlyphs.Characters[g], col, row))
                        pixels[row * m_atlas.Width + g * FallbackGlyphs.Width + col] = Color.White;
                }
            }
        }

        m_atlas.SetData(pixels);
    }

    public Vector2 Measure(string text, float size) => MeasureText(text, size);

    /// <summary>The size of <paramref name="text"/> in these glyphs (they need no device to be measured).</summary>
    public static Vector2 MeasureText(string text, float size)
    {
        var cell = size / LineCells;
        var lines = 1;
        var longest = 0;
        var current = 0;
        foreach (var c in text)
        {
            if (c == '\n')
            {
                lines++;
                current = 0;
                continue;
            }
            longest = Math.Max(longest, ++current);
        }
        // "AB\nC" at size 18 has cells of 2, so it measures 2 * 6 * 2 = 24 by 2 * 18 = 36. The
        // width includes the gap after the last glyph; empty text is 0 wide but still one line
        // high.
        return new Vector2(longest * AdvanceCells * cell, lines * size);
    }

    public void Draw(SpriteBatch batch, string text, Vector2 topLeft, float size, Color color)
    {
        var cell = size / LineCells;
        // Starting one cell down puts one spacing row above the glyphs and leaves the other below.
        var pen = topLeft + new Vector2(0f, cell);
        foreach (var c in text)
        {
            if (c == '\n')
            {
                pen = new Vector2(topLeft.X, pen.Y + size);
                continue;
            }
            var source = new Rectangle(FallbackGlyphs.IndexOf(c) * FallbackGlyphs.Width, 0, FallbackGlyphs.Width, FallbackGlyphs.Height);
            // A space skips only the drawing; the pen must still advance to match Measure.
            if (c != ' ') batch.Draw(m_atlas, pen, source, color, 0f, Vector2.Zero, cell, SpriteEffects.None, 0f);
            pen.X += AdvanceCells * cell;
        }
    }

    public void Dispose() => m_atlas.Dispose();
}
