using SkiaSharp;

namespace Featherfall.Game.Art;

/// <summary>The player's bird: a plump sunny-yellow songbird in side view, facing right, in a 180 x 130 box.</summary>
internal static class BirdArt
{
    private static readonly SKColor Body = new(0xff, 0xc8, 0x3d);
    private static readonly SKColor Belly = new(0xff, 0xf0, 0xc4);
    private static readonly SKColor Wing = new(0xf2, 0x8a, 0x28);
    private static readonly SKColor Beak = new(0xff, 0x6f, 0x1f);
    private static readonly SKColor Blush = new(0xff, 0x8f, 0x8f, 0xb0);

    public static void Draw(SKCanvas c, bool wingUp, bool hurt = false)
    {
        // Tail feathers behind the body.
        using (var tail = Ink.Fan(new SKPoint(52, 74), [168f, 184f, 200f], 44f, 10f)) Ink.Shape(c, tail, Wing);

        // Beak first, so the head's outline crosses its root.
        using (var beak = new SKPathBuilder())
        {
            beak.MoveTo(140, 38);
            beak.QuadTo(170, 42, 179, 55);
            beak.QuadTo(168, 68, 140, 68);
            beak.Close();
            Ink.Shape(c, beak, Beak, Ink.Thin + 1f, 0.15f);
        }

        // Body and head as one outline.
        using var body = Ink.Ellipse(82, 78, 54, 40);
        using var head = Ink.Circle(124, 54, 34);
        using var whole = body.Op(head, SKPathOp.Union);
        Ink.Shape(c, whole, Body, Ink.Bold, 0.14f);
        c.Save();
        c.ClipPath(whole, antialias: true);
        using (var belly = Ink.Ellipse(100, 100, 44, 26)) Ink.Flat(c, belly, Belly);
        c.Restore();
        Ink.Outline(c, whole);
        Ink.Stroke(c, 159, 56, 173, 56, Ink.Darker(Beak, 0.45f), 2.5f);

        // Head tuft.
        using (var tuft = Ink.Fan(new SKPoint(118, 26), [-120f, -95f], 20f, 6f)) Ink.Shape(c, tuft, Body, Ink.Thin + 1f, 0f);

        // Beak, eye and cheek.
        if (hurt) DazedEye(c, 134, 46, 9f);
        else Ink.Eye(c, 134, 46, 11, 0.6f, -0.1f);
        using (var cheek = Ink.Ellipse(126, 66, 9, 5.5f)) Ink.Flat(c, cheek, Blush);

        // Wing over the body: raised or swept down.
        var sign = wingUp ? -1f : 1f;
        using var wing = Ink.Fan(new SKPoint(82, 70), [sign * 118f, sign * 138f, sign * 158f], wingUp ? 64f : 56f, 13f);
        Ink.Shape(c, wing, Wing, Ink.Bold, 0.18f);

        // Caught: two loose feathers fly off its back.
        if (!hurt) return;
        using (var f1 = Ink.Fan(new SKPoint(60, 30), [-150f], 26f, 6f)) Ink.Shape(c, f1, Wing, Ink.Thin + 1f, 0.1f);
        using (var f2 = Ink.Fan(new SKPoint(96, 18), [-70f], 22f, 5f)) Ink.Shape(c, f2, Body, Ink.Thin + 1f, 0.1f);
    }

    /// <summary>A cross in place of the eye: the cartoon sign for "that hurt".</summary>
    private static void DazedEye(SKCanvas c, float cx, float cy, float r)
    {
        Ink.Stroke(c, cx - r, cy - r, cx + r, cy + r, Ink.Line, 4f);
        Ink.Stroke(c, cx - r, cy + r, cx + r, cy - r, Ink.Line, 4f);
    }
}
