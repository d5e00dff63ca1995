/*
 * Builds the whole title as a single path and strokes it several times. Glyph supplies each
 * letter's centre lines in x-height units with y up, using Line and Arc, and Draw flips, tilts and
 * places them side by side. The joined path is then fitted to the box and painted from back to
 * front: shadow, outline, gradient fill, shine. The bird goes on last, over the letters.
 */
using SkiaSharp;

namespace Featherfall.Game.Art;

/// <summary>
/// The "Featherfall" title, 1100 x 300: bubbly letters drawn as thick strokes along our own letter skeletons (no font),
/// bobbing on a wavy baseline, with a shadow, a dark outline and a sunny gradient.
/// </summary>
internal static class TitleArt
{
    private const string Word = "Featherfall";
    private const float Unit = 92f;         // x-height in design units
    private const float Thickness = 0.4f;   // stroke, in x-heights
    private const float Gap = 0.34f;
    private const float Baseline = 228f;

    private static readonly SKColor Top = new(0xff, 0xe8, 0x6a);
    private static readonly SKColor Bottom = new(0xff, 0x8a, 0x1f);

    public static void Draw(SKCanvas c)
    {
        using var letters = new SKPathBuilder();
        var x = 0f;
        for (var i = 0; i < Word.Length; i++)
        {
            // A letter that Glyph has no case for comes back as an empty path with an advance of
            // 0.5, so it leaves a blank space.
            using var glyph = Glyph(Word[i], out var advance);
            var bob = MathF.Sin(i * 1.1f) * 0.12f;
            var tilt = MathF.Sin(i * 1.1f + 1f) * 4f;
            // The order matters: scale to design units and flip y, tilt about the letter's middle
            // at half the x-height, and only then move it along the line. For i = 1, bob is about
            // 0.107, which lifts the letter by some 9.8 units.
            var m = SKMatrix.CreateScale(Unit, -Unit);
            m = m.PostConcat(SKMatrix.CreateRotationDegrees(tilt, advance / 2f * Unit, -0.5f * Unit));
            m = m.PostConcat(SKMatrix.CreateTranslation(x * Unit, Baseline - bob * Unit));
            glyph.Transform(m);
            letters.AddPath(glyph, SKPathAddMode.Append);
            x += advance + Gap;
        }
        // Centre the word in the box, narrowed to fit with its outline.
        using var word = letters.Detach();
        var t = Thickness * Unit;
        var b = word.Bounds;
        // The 40 covers the outline, which is 20 wider than the fill, plus a margin. The stroke t
        // is 36.8, leaving 1023.2 for the centre lines; the word is about 1084 wide, so fit is
        // near 0.94. It never enlarges.
        var fit = MathF.Min(1f, (1100f - t - 40f) / b.Width);
        // The path is scaled rather than the canvas, so the stroke widths below stay as given.
        // Scaling about Baseline keeps the letters' feet at the same height.
        word.Transform(SKMatrix.CreateScale(fit, fit, b.MidX, Baseline).PostConcat(SKMatrix.CreateTranslation(550f - b.MidX, 0f)));
        using (var shadow = Ink.StrokePaint(Ink.Line.WithAlpha(0x60), t + 22f))
        {
            c.Save();
            c.Translate(6, 10);
            c.DrawPath(word, shadow);
            c.Restore();
        }
        // This stroke is 20 wider than the fill drawn over it, so a dark rim of 10 remains visible
        // on each side.
        using (var outline = Ink.StrokePaint(Ink.Line, t + 20f)) c.DrawPath(word, outline);
        using var fill = Ink.StrokePaint(Top, t);
        // The shader replaces the paint's colour with a blend from y 80.8 down to 246.4, and Clamp
        // holds the end colours beyond that.
        fill.Shader = SKShader.CreateLinearGradient(new SKPoint(0, Baseline - 1.6f * Unit), new SKPoint(0, Baseline + 0.2f * Unit),
            [Top, Bottom], SKShaderTileMode.Clamp);
        c.DrawPath(word, fill);
        using var shine = Ink.StrokePaint(Ink.White.WithAlpha(0x80), t * 0.16f);
        c.Save();
        // Shifted about 9.4 up and to the left, the 5.9 wide line still lies within the fill,
        // which reaches 18.4 from its centre line.
        c.Translate(-t * 0.16f, -t * 0.2f);
        c.DrawPath(word, shine);
        c.Restore();

        // The bird itself, perched in the dip over the small letters.
        c.Save();
        c.Translate(190, 16);
        c.RotateDegrees(-8f);
        c.Scale(0.7f);
        BirdArt.Draw(c, wingUp: true);
        c.Restore();
    }

    /// <summary>The skeleton of one letter in x-heights, y up, from x 0; <paramref name="advance"/> is its width.</summary>
    private static SKPath Glyph(char ch, out float advance)
    {
        using var p = new SKPathBuilder();
        const float asc = 1.6f;
        switch (ch)
        {
            case 'F':
                Line(p, 0, 0, 0, asc); Line(p, 0, asc, 0.8f, asc); Line(p, 0, 0.85f, 0.62f, 0.85f);
                advance = 0.8f;
                break;
            case 'e':
                Line(p, 0.08f, 0.5f, 0.92f, 0.5f);
                // Starts at the right end of the crossbar and stops 40 degrees short of a full
                // circle, which leaves the letter's opening at the lower right.
                Arc(p, 0.5f, 0.5f, 0.46f, 0f, 320f);
                advance = 1f;
                break;
            case 'a':
                Arc(p, 0.46f, 0.5f, 0.46f, 0f, 360f);
                Line(p, 0.94f, 1f, 0.94f, 0f);
                advance = 0.94f;
                break;
            case 't':
                p.MoveTo(0.3f, 1.45f); p.LineTo(0.3f, 0.28f); p.QuadTo(0.3f, 0f, 0.62f, 0.02f);
                Line(p, 0f, 1f, 0.66f, 1f);
                advance = 0.66f;
                break;
            case 'h':
                Line(p, 0, 0, 0, asc);
                p.MoveTo(0, 0.55f); p.CubicTo(0.05f, 1.15f, 0.88f, 1.15f, 0.88f, 0.55f); p.LineTo(0.88f, 0);
                advance = 0.88f;
                break;
            case 'r':
                Line(p, 0, 0, 0, 1f);
                p.MoveTo(0, 0.5f); p.CubicTo(0.08f, 1.02f, 0.5f, 1.04f, 0.68f, 0.92f);
                advance = 0.68f;
                break;
            case 'f':
                p.MoveTo(0.78f, 1.5f); p.CubicTo(0.5f, 1.7f, 0.28f, 1.55f, 0.28f, 1.2f); p.LineTo(0.28f, 0);
                Line(p, 0f, 1f, 0.64f, 1f);
                advance = 0.72f;
                break;
            case 'l':
                p.MoveTo(0.1f, asc); p.LineTo(0.1f, 0.3f); p.QuadTo(0.1f, 0f, 0.38f, 0.02f);
                advance = 0.38f;
                break;
            default:
                advance = 0.5f;
                break;
        }
        return p.Detach();
    }

    private static void Line(SKPathBuilder p, float x1, float y1, float x2, float y2)
    {
        // MoveTo opens a new contour, so a stroke is not joined to whatever was added to the
        // builder before it.
        p.MoveTo(x1, y1);
        p.LineTo(x2, y2);
    }

    /// <summary>An arc counter-clockwise (y up) from <paramref name="from"/> degrees through <paramref name="sweep"/> degrees.</summary>
    private static void Arc(SKPathBuilder p, float cx, float cy, float r, float from, float sweep)
    {
        const int steps = 40;
        // The inclusive bound gives 41 points for 40 straight pieces, so a full circle, at 9
        // degrees a piece, ends where it began.
        for (var i = 0; i <= steps; i++)
        {
            var a = (from + sweep * i / steps) * MathF.PI / 180f;
            var x = cx + MathF.Cos(a) * r;
            var y = cy + MathF.Sin(a) * r;
            if (i == 0) p.MoveTo(x, y); else p.LineTo(x, y);
        }
    }
}
