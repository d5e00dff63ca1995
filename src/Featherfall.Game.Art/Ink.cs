/*
 * Stateless drawing helpers: each call works from its arguments and the constants here, building
 * its own paints and temporary paths and disposing of them. Shape is the core, laying down fill,
 * shade and outline in that order, and Eye and Dollop are built on it. The overloads that take a
 * builder or two end points turn them into a path and pass it to the SKPath version. Methods that
 * return an SKPath hand over a new one, which the caller must dispose.
 */
using SkiaSharp;

namespace Featherfall.Game.Art;

/// <summary>
/// The house style every piece of art shares: flat fills, a soft shade on the lower right, a bold dark outline.
/// Art is drawn in design units (a hundred to a world unit, or logical pixels for the overlay).
/// </summary>
internal static class Ink
{
    /// <summary>
    /// The default outline colour, which also fills the pupil in Eye, so changing it recolours more
    /// than edges.
    /// </summary>
    public static readonly SKColor Line = new(0x2b, 0x21, 0x3a);
    public const float Bold = 7f;
    public const float Thin = 4f;

    public static readonly SKColor Poo = new(0x7a, 0x54, 0x2e);
    public static readonly SKColor White = new(0xff, 0xfd, 0xf6);

    /// <summary>
    /// Scales each channel by 1 - by and keeps alpha, so by belongs in 0 to 1. The cast drops the
    /// fraction: 122 darkened by 0.16 is 102.48, stored as 102.
    /// </summary>
    public static SKColor Darker(SKColor c, float by) =>
        new((byte)(c.Red * (1f - by)), (byte)(c.Green * (1f - by)), (byte)(c.Blue * (1f - by)), c.Alpha);

    /// <summary>
    /// Moves each channel the fraction by of its way to 255, so 0 changes nothing and 1 gives white
    /// at the same alpha. A channel of 111 with by 0.6 becomes 197.4, stored as 197.
    /// </summary>
    public static SKColor Lighter(SKColor c, float by) =>
        new((byte)(c.Red + (255 - c.Red) * by), (byte)(c.Green + (255 - c.Green) * by), (byte)(c.Blue + (255 - c.Blue) * by), c.Alpha);

    public static SKPaint FillPaint(SKColor c) => new() { IsAntialias = true, Style = SKPaintStyle.Fill, Color = c };

    /// <summary>
    /// The round caps give a Limb its rounded ends, and the round joins soften the corners of
    /// polygons. The caller disposes the paint.
    /// </summary>
    public static SKPaint StrokePaint(SKColor c, float width) => new()
    {
        IsAntialias = true,
        Style = SKPaintStyle.Stroke,
        Color = c,
        StrokeWidth = width,
        StrokeJoin = SKStrokeJoin.Round,
        StrokeCap = SKStrokeCap.Round,
    };

    /// <summary>A filled shape with its shade and outline; <paramref name="shade"/> 0 leaves it flat.</summary>
    public static void Shape(SKCanvas c, SKPath path, SKColor fill, float stroke = Bold, float shade = 0.16f, SKColor? line = null)
    {
        using (var paint = FillPaint(fill)) c.DrawPath(path, paint);
        if (shade > 0f)
        {
            // The lit part is the shape nudged up-left; what it leaves uncovered reads as shade.
            var b = path.Bounds;
            // The shorter side sets the nudge, so a long thin shape is not shaded over its whole
            // width. A circle of radius 30 gives d = 8.4, which moves the lit copy 8.4 left and
            // 10.92 up.
            var d = MathF.Min(b.Width, b.Height) * 0.14f;
            c.Save();
            // Without the clip the nudged copy would spill past the upper left edge. Save and
            // Restore keep the clip from reaching the outline and later drawing.
            c.ClipPath(path, antialias: true);
            using (var dark = FillPaint(Darker(fill, shade))) c.DrawPath(path, dark);
            // A copy is moved because Transform changes a path in place, and the caller's path is
            // still needed for the outline.
            using var lit = new SKPath(path);
            lit.Transform(SKMatrix.CreateTranslation(-d, -d * 1.3f));
            using (var paint = FillPaint(fill)) c.DrawPath(lit, paint);
            c.Restore();
        }
        // The outline goes last, over the seam between fill and shade. It is centred on the edge,
        // so a stroke of 7 reaches 3.5 outside the path.
        if (stroke > 0f) Outline(c, path, stroke, line);
    }

    public static void Shape(SKCanvas c, SKPathBuilder path, SKColor fill, float stroke = Bold, float shade = 0.16f, SKColor? line = null)
    {
        // Snapshot leaves the builder's contents in place, so the caller can go on using it and
        // still disposes it.
        using var p = path.Snapshot();
        Shape(c, p, fill, stroke, shade, line);
    }

    public static void Outline(SKCanvas c, SKPath path, float stroke = Bold, SKColor? line = null)
    {
        using var paint = StrokePaint(line ?? Line, stroke);
        c.DrawPath(path, paint);
    }

    public static void Flat(SKCanvas c, SKPath path, SKColor fill)
    {
        using var paint = FillPaint(fill);
        c.DrawPath(path, paint);
    }

    /// <summary>A thick rounded stroke with an outline: limbs, handles, beaks.</summary>
    public static void Limb(SKCanvas c, SKPath path, float width, SKColor fill, float stroke = Bold)
    {
        // The outline is a wider stroke under the coloured one, so the full stroke shows on each
        // side: width 12 with stroke 7 covers 26 units. Shape, by contrast, puts half its stroke
        // inside the edge.
        using (var outer = StrokePaint(Line, width + stroke * 2f)) c.DrawPath(path, outer);
        using var inner = StrokePaint(fill, width);
        c.DrawPath(path, inner);
    }

    public static void Limb(SKCanvas c, SKPathBuilder path, float width, SKColor fill, float stroke = Bold)
    {
        using var p = path.Snapshot();
        Limb(c, p, width, fill, stroke);
    }

    public static void Limb(SKCanvas c, float x1, float y1, float x2, float y2, float width, SKColor fill, float stroke = Bold)
    {
        using var path = Line2(x1, y1, x2, y2);
        Limb(c, path, width, fill, stroke);
    }

    public static void Stroke(SKCanvas c, SKPath path, SKColor color, float width)
    {
        using var paint = StrokePaint(color, width);
        c.DrawPath(path, paint);
    }

    public static void Stroke(SKCanvas c, SKPathBuilder path, SKColor color, float width)
    {
        using var p = path.Snapshot();
        Stroke(c, p, color, width);
    }

    public static void Stroke(SKCanvas c, float x1, float y1, float x2, float y2, SKColor color, float width)
    {
        using var path = Line2(x1, y1, x2, y2);
        Stroke(c, path, color, width);
    }

    public static SKPath Line2(float x1, float y1, float x2, float y2)
    {
        using var p = new SKPathBuilder();
        p.MoveTo(x1, y1);
        p.LineTo(x2, y2);
        // Detach hands the built path to the caller, so disposing the builder here does not touch
        // it.
        return p.Detach();
    }

    public static SKPath Ellipse(float cx, float cy, float rx, float ry)
    {
        using var p = new SKPathBuilder();
        p.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry), SKPathDirection.Clockwise);
        return p.Detach();
    }

    public static SKPath Circle(float cx, float cy, float r) => Ellipse(cx, cy, r, r);

    public static SKPath Round(float x, float y, float w, float h, float r)
    {
        using var p = new SKPathBuilder();
        p.AddRoundRect(new SKRect(x, y, x + w, y + h), r, r, SKPathDirection.Clockwise);
        return p.Detach();
    }

    /// <summary>A closed smooth curve through the points (Catmull-Rom turned into cubic pieces).</summary>
    public static SKPath Smooth(ReadOnlySpan<SKPoint> pts)
    {
        using var p = new SKPathBuilder();
        var n = pts.Length;
        p.MoveTo(pts[0]);
        for (var i = 0; i < n; i++)
        {
            var p0 = pts[(i - 1 + n) % n];
            var p1 = pts[i];
            var p2 = pts[(i + 1) % n];
            var p3 = pts[(i + 2) % n];
            // Each control point sits a sixth of the neighbours' span from its end. For the square
            // (0,0), (6,0), (6,6), (0,6) the first piece gets controls (1,-1) and (5,-1), so the
            // side bows outward.
            p.CubicTo(p1.X + (p2.X - p0.X) / 6f, p1.Y + (p2.Y - p0.Y) / 6f,
                p2.X - (p3.X - p1.X) / 6f, p2.Y - (p3.Y - p1.Y) / 6f, p2.X, p2.Y);
        }
        p.Close();
        return p.Detach();
    }

    /// <summary>A lumpy round blob: splats, clouds, bursts. <paramref name="wobble"/> is a fraction of the radius.</summary>
    public static SKPath Blob(float cx, float cy, float rx, float ry, int lobes, float wobble, float phase = 0f)
    {
        var count = lobes * 2;
        Span<SKPoint> pts = stackalloc SKPoint[count];
        for (var i = 0; i < count; i++)
        {
            // The phase, in radians, turns the lumps but not the ellipse, because rx and ry are
            // applied after the angle.
            var a = MathF.Tau * i / count + phase;
            // Even points go out and odd ones in: 5 lobes with wobble 0.16 give 10 points, 36
            // degrees apart, at 1.16 and 0.84 of the radius.
            var k = 1f + ((i & 1) == 0 ? wobble : -wobble);
            pts[i] = new SKPoint(cx + MathF.Cos(a) * rx * k, cy + MathF.Sin(a) * ry * k);
        }
        return Smooth(pts);
    }

    /// <summary>A star with <paramref name="points"/> tips; rounded when drawn with a round-joined outline.</summary>
    public static SKPath Star(float cx, float cy, float outer, float inner, int points, float phase = -MathF.PI / 2f)
    {
        using var p = new SKPathBuilder();
        for (var i = 0; i < points * 2; i++)
        {
            var r = (i & 1) == 0 ? outer : inner;
            // Tips and notches alternate at half the tip spacing, 36 degrees for 5 points. With y
            // pointing down, the default phase puts the first tip straight up.
            var a = phase + MathF.PI * i / points;
            var pt = new SKPoint(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
            if (i == 0) p.MoveTo(pt); else p.LineTo(pt);
        }
        p.Close();
        return p.Detach();
    }

    /// <summary>A small white glint that makes round things read as shiny.</summary>
    public static void Glint(SKCanvas c, float cx, float cy, float rx, float ry, float alpha = 0.75f)
    {
        using var path = Ellipse(cx, cy, rx, ry);
        Flat(c, path, White.WithAlpha((byte)(alpha * 255)));
    }

    /// <summary>A cartoon eye: white, pupil looking toward (lookX, lookY), glint.</summary>
    public static void Eye(SKCanvas c, float cx, float cy, float r, float lookX = 0.3f, float lookY = 0f, float stroke = Thin)
    {
        using (var white = Circle(cx, cy, r)) Shape(c, white, White, stroke, 0f);
        // The shift of 0.45 r plus the pupil's radius of 0.55 r makes exactly r, so a look vector
        // of length 1 brings the pupil to the rim and a longer one pushes it outside.
        using (var pupil = Circle(cx + lookX * r * 0.45f, cy + lookY * r * 0.45f, r * 0.55f)) Flat(c, pupil, Line);
        Glint(c, cx + lookX * r * 0.45f - r * 0.2f, cy + lookY * r * 0.45f - r * 0.22f, r * 0.18f, r * 0.18f, 1f);
    }

    /// <summary>Elongated ovals fanning out from a root at the given angles (degrees, y down), merged.</summary>
    public static SKPath Fan(SKPoint root, float[] anglesDeg, float length, float halfWidth)
    {
        SKPath? merged = null;
        foreach (var deg in anglesDeg)
        {
            // The oval runs from x = 0 to x = length, so its end, not its middle, is the point it
            // turns about.
            using var f = Ellipse(length / 2f, 0f, length / 2f, halfWidth);
            // Concat applies the rotation first and the translation second; swapped, the oval
            // would swing around the canvas origin instead of the root.
            f.Transform(SKMatrix.Concat(SKMatrix.CreateTranslation(root.X, root.Y), SKMatrix.CreateRotationDegrees(deg)));
            if (merged is null)
            {
                merged = new SKPath(f);
            }
            else
            {
                var next = merged.Op(f, SKPathOp.Union);
                merged.Dispose();
                merged = next;
            }
        }
        return merged!;
    }

    /// <summary>A dollop: brown lumpy blob, a light highlight and a drip running down.</summary>
    public static void Dollop(SKCanvas c, float x, float y, float r, float drip, float phase)
    {
        using var blob = Blob(x, y, r, r * 0.62f, 5, 0.16f, phase);
        // The drip is centred on x + 0.3 r, the same line as the round drop at its end. With r =
        // 30 and drip 0.8 the drop's centre lies 24 below y.
        using var run = Round(x + r * 0.15f, y, r * 0.3f, r * drip, r * 0.15f);
        using var drop = Circle(x + r * 0.3f, y + r * drip, r * 0.22f);
        // Merging the three parts before drawing gives one outline round the whole, with no lines
        // where they overlap.
        using var a = blob.Op(run, SKPathOp.Union);
        using var all = a.Op(drop, SKPathOp.Union);
        Shape(c, all, Poo, Thin + 1f, 0.15f);
        Glint(c, x - r * 0.3f, y - r * 0.2f, r * 0.28f, r * 0.14f, 0.55f);
    }
}
