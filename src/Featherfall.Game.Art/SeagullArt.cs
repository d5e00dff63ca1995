/*
 * Paints one frame of the gull in a 200 x 120 design box. Draw works from back to front, tail and
 * feet, body with head, beak, eye, then wing, so later shapes cover earlier ones. The hit pose
 * tilts all of that under a saved canvas state, swaps the eye for DazedEye, and calls Stars once
 * that state is restored. The frame number only has an effect in the hit pose.
 */
using SkiaSharp;

namespace Featherfall.Game.Art;

/// <summary>The seagull: white and grey, facing left with a mean brow, in a 200 x 120 box; dazed and splatted when hit.</summary>
internal static class SeagullArt
{
    private static readonly SKColor Body = new(0xf7, 0xf7, 0xf4);
    private static readonly SKColor Wing = new(0xa9, 0xb4, 0xc2);
    private static readonly SKColor WingTip = new(0x3a, 0x3f, 0x4c);
    private static readonly SKColor Beak = new(0xff, 0xcf, 0x2e);
    private static readonly SKColor Spot = new(0xe8, 0x3a, 0x2a);
    private static readonly SKColor Feet = new(0xff, 0x9a, 0x3a);
    private static readonly SKColor Daze = new(0xff, 0xe0, 0x4a);

    // The raised wing; the lowered one mirrors it about the shoulder line.
    private static readonly SKPoint[] WingUp =
        [new(78, 64), new(90, 36), new(116, 16), new(160, 8), new(146, 22), new(134, 40), new(134, 64)];

    /// <summary>
    /// The y of the mirror line. Draw lowers a point to Shoulder + (Shoulder - y) * 0.9, so the tip
    /// at y 8 lands at 62 + 54 * 0.9 = 110.6, while the root points at 64 only shift to 60.2 and
    /// stay on the body.
    /// </summary>
    private const float Shoulder = 62f;

    public static void Draw(SKCanvas c, bool wingUp, bool hit, int frame)
    {
        c.Save();
        if (hit)
        {
            // Knocked askew, a little smaller to leave room for the stars.
            c.RotateDegrees(frame == 0 ? -6f : 4f, 100, 60);
            c.Scale(0.9f, 0.9f, 100, 70);
        }

        // Tail and tucked feet behind the body.
        using (var tail = new SKPathBuilder())
        {
            tail.MoveTo(150, 58);
            tail.LineTo(194, 56);
            tail.LineTo(186, 68);
            tail.LineTo(196, 80);
            tail.LineTo(150, 80);
            tail.Close();
            Ink.Shape(c, tail, Wing);
        }
        Ink.Limb(c, 112, 90, 128, 100, 5f, Feet, Ink.Thin);
        Ink.Limb(c, 122, 90, 138, 98, 5f, Feet, Ink.Thin);

        // Body and head are united into one path so the bold outline runs round both, with no line
        // across the neck where they overlap.
        using var body = Ink.Ellipse(104, 70, 60, 26);
        using var head = Ink.Circle(50, 56, 24);
        using var whole = body.Op(head, SKPathOp.Union);
        Ink.Shape(c, whole, Body, Ink.Bold, 0.12f);

        // Hooked beak with its red spot.
        using (var beak = new SKPathBuilder())
        {
            beak.MoveTo(32, 52);
            beak.LineTo(4, 56);
            beak.QuadTo(0, 62, 6, 64);
            beak.LineTo(32, 66);
            beak.Close();
            Ink.Shape(c, beak, Beak, Ink.Thin + 1f, 0.1f);
        }
        using (var spot = Ink.Circle(14, 63, 3.2f)) Ink.Flat(c, spot, Spot);
        if (hit) Ink.Stroke(c, 8, 60, 30, 60, Ink.Line, 2.5f);

        if (hit)
        {
            DazedEye(c, 46, 50, frame);
        }
        else
        {
            Ink.Eye(c, 46, 50, 8, -0.6f, 0f);
            Ink.Stroke(c, 34, 45, 58, 38, Ink.Line, 5f);
        }

        // Wing over the body.
        Span<SKPoint> pts = stackalloc SKPoint[WingUp.Length];
        for (var i = 0; i < pts.Length; i++)
        {
            var p = WingUp[i];
            pts[i] = wingUp ? p : new SKPoint(p.X, Shoulder + (Shoulder - p.Y) * 0.9f);
        }
        using var wing = Ink.Smooth(pts);
        Ink.Shape(c, wing, Wing, Ink.Bold, 0.15f);
        c.Save();
        c.ClipPath(wing, antialias: true);
        // Index 3 is the wingtip, (160, 8) when raised, so reordering WingUp would move the dark
        // patch. The clip keeps the disc from spilling past the wing.
        var tip = pts[3];
        using (var dark = Ink.Circle(tip.X, tip.Y, 26)) Ink.Flat(c, dark, WingTip);
        c.Restore();
        // The disc has covered the inner part of the wing's outline near the tip, so the outline
        // is drawn again after the clip is lifted.
        Ink.Outline(c, wing);

        if (hit)
        {
            Ink.Dollop(c, 98, 46, 16, 0.8f, 0.4f);
            // The tilt and shrink are undone before the stars, which are placed in plain box
            // units. The return then skips the final Restore, because this state is already
            // popped.
            c.Restore();
            Stars(c, frame);
            return;
        }
        c.Restore();
    }

    private static void DazedEye(SKCanvas c, float x, float y, int frame)
    {
        // A swirl: an arc that winds in; the two frames turn it.
        using var swirl = new SKPathBuilder();
        var turn = frame * MathF.PI;
        for (var i = 0; i <= 24; i++)
        {
            // The 25 points lie 0.5 radians apart, 12 radians or nearly two turns in all, while
            // the radius falls from 9 to 9 * (1 - 24 / 28), about 1.3. Frame 1 starts half a turn
            // further on.
            var a = turn + i * 0.5f;
            var r = 9f * (1f - i / 28f);
            var pt = new SKPoint(x + MathF.Cos(a) * r, y + MathF.Sin(a) * r);
            if (i == 0) swirl.MoveTo(pt); else swirl.LineTo(pt);
        }
        using (var white = Ink.Circle(x, y, 10)) Ink.Shape(c, white, Ink.White, Ink.Thin, 0f);
        Ink.Stroke(c, swirl, Ink.Line, 2.5f);
    }

    private static void Stars(SKCanvas c, int frame)
    {
        // Three little stars orbiting the head.
        for (var i = 0; i < 3; i++)
        {
            // The stars sit a third of a turn apart on a flat ellipse, 34 wide and 7 high from its
            // centre, and frame 1 moves them on by 0.9 radians. The highest point is 18 - 7 - 9 =
            // 2, still inside the box.
            var a = frame * 0.9f + i * MathF.Tau / 3f;
            var x = 52 + MathF.Cos(a) * 34f;
            var y = 18 + MathF.Sin(a) * 7f;
            using var star = Ink.Star(x, y, 9f, 4f, 5, a);
            Ink.Shape(c, star, Daze, Ink.Thin, 0f);
        }
    }
}
