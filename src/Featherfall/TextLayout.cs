using Featherfall.Engine;
using Featherfall.Engine.Rendering;
using Microsoft.Xna.Framework.Graphics;
using Vector2 = Microsoft.Xna.Framework.Vector2;

namespace Featherfall;

/// <summary>Places text by its alignment around a point, with an optional outline drawn as offset copies beneath.</summary>
public static class TextLayout
{
    private static readonly Vector2[] s_outline =
    [
        new(-1f, -1f), new(0f, -1f), new(1f, -1f), new(-1f, 0f), new(1f, 0f), new(-1f, 1f), new(0f, 1f), new(1f, 1f),
    ];

    /// <summary>The size at most <paramref name="size"/> at which <paramref name="text"/> is no wider than <paramref name="width"/>.</summary>
    public static float FitSize(ITextFace face, string text, float size, float width)
    {
        // Glyph widths do not scale exactly with size at every step: measure again, and leave a little room.
        for (var attempt = 0; attempt < 4; attempt++)
        {
            var measured = face.Measure(text, size).X;
            if (measured <= width || measured <= 0f) return size;
            size *= width / measured * 0.98f;
        }
        return size;
    }

    /// <summary>Draws <paramref name="text"/> vertically centred on <paramref name="anchor"/>: left-aligned text starts there, centred text is centred on it.</summary>
    public static void DrawLine(SpriteBatch batch, ITextFace face, string text, Vector2 anchor, float size, TextAlignment alignment, Color color, Color outline, float outlineWidth = 0f)
    {
        var measured = face.Measure(text, size);
        var x = alignment switch
        {
            TextAlignment.Left => anchor.X,
            TextAlignment.Right => anchor.X - measured.X,
            _ => anchor.X - measured.X / 2f,
        };
        var topLeft = new Vector2(MathF.Round(x), MathF.Round(anchor.Y - measured.Y / 2f));
        if (outline.A > 0f)
        {
            var thickness = MathF.Max(1f, MathF.Round(outlineWidth > 0f ? outlineWidth : size / 18f));
            var o = Colors.Premultiplied(outline);
            foreach (var d in s_outline) face.Draw(batch, text, topLeft + d * thickness, size, o);
        }
        face.Draw(batch, text, topLeft, size, Colors.Premultiplied(color));
    }
}
