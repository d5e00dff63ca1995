using SkiaSharp;

namespace Featherfall.Game.Art;

/// <summary>
/// How a poo kind's pictures are drawn: each feed pickup floats in a bubble of its kind's colour, and the same symbol
/// sits on the matching ammo-bar badge, so what you pick up is what you see in the bar. The kinds' symbols are here too.
/// </summary>
internal static class FeedArt
{
    private static readonly SKColor Worm = new(0xff, 0x8f, 0xa6);
    private static readonly SKColor Dark = new(0x4a, 0x2c, 0x18);
    private static readonly SKColor Slime = new(0x6c, 0xc8, 0x2e);
    private static readonly SKColor Red = new(0xe8, 0x2e, 0x2e);
    private static readonly SKColor Stem = new(0x3f, 0xa0, 0x3a);
    private static readonly SKColor Burst = new(0xff, 0xd2, 0x3a);

    /// <summary>A pickup in a 90 x 90 box: a glassy bubble with the symbol inside.</summary>
    public static void Feed(SKCanvas c, PooPictures art)
    {
        using (var halo = Ink.Circle(45, 45, 41)) Ink.Shape(c, halo, Ink.Lighter(art.Tint, 0.35f), Ink.Thin + 1f, 0.1f);
        c.Save();
        c.Translate(45 - 34, 45 - 34);
        c.Scale(0.68f);
        art.Symbol(c);
        c.Restore();
        Ink.Glint(c, 28, 22, 10, 6, 0.8f);
    }

    /// <summary>An ammo-bar badge in a 96 x 48 box.</summary>
    public static void Icon(SKCanvas c, PooPictures art)
    {
        using (var pill = Ink.Round(4, 4, 88, 40, 18)) Ink.Shape(c, pill, art.Tint, Ink.Thin, 0.12f);
        c.Save();
        c.Translate(48 - 21, 24 - 21);
        c.Scale(0.42f);
        art.Symbol(c);
        c.Restore();
    }

    // The symbols, each in a 100 x 100 box.

    public static void WormSymbol(SKCanvas c)
    {
        using var body = new SKPathBuilder();
        body.MoveTo(14, 74);
        body.CubicTo(26, 40, 46, 96, 58, 60);
        body.CubicTo(66, 36, 80, 30, 84, 38);
        Ink.Limb(c, body, 17, Worm, 6);
        foreach (var (x, y) in Rings) Ink.Stroke(c, x - 4, y - 5, x + 4, y + 5, Ink.Darker(Worm, 0.25f), 3);
        using (var eye = Ink.Circle(83, 36, 3.5f)) Ink.Flat(c, eye, Ink.Line);
        // A seed beside the worm.
        using var seed = Ink.Ellipse(30, 34, 10, 14);
        Ink.Shape(c, seed, new SKColor(0xd9, 0xa4, 0x4a), 5, 0.2f);
    }

    private static readonly (float, float)[] Rings = [(24, 62), (40, 68), (54, 66), (66, 46)];

    public static void Lump(SKCanvas c)
    {
        // A dark three-tier pile, heavy at the bottom.
        using var low = Ink.Ellipse(50, 76, 42, 17);
        using var mid = Ink.Ellipse(50, 56, 31, 14);
        using var tip = new SKPathBuilder();
        tip.MoveTo(30, 44);
        tip.QuadTo(44, 22, 56, 10);
        tip.QuadTo(58, 26, 70, 44);
        tip.Close();
        using var top = tip.Detach();
        using var a = low.Op(mid, SKPathOp.Union);
        using var all = a.Op(top, SKPathOp.Union);
        Ink.Shape(c, all, Dark, 6, 0.25f);
        Ink.Stroke(c, 26, 64, 74, 64, Ink.Darker(Dark, 0.4f), 3);
        Ink.Glint(c, 36, 52, 8, 4, 0.5f);
        Ink.Glint(c, 30, 72, 9, 4, 0.45f);
    }

    public static void Drops(SKCanvas c)
    {
        Drop(c, 28, 38, 16);
        Drop(c, 68, 30, 13);
        Drop(c, 52, 66, 18);
    }

    /// <summary>A teardrop hanging from its tip, centred on the round part.</summary>
    public static void Drop(SKCanvas c, float x, float y, float r, SKColor? color = null, float stroke = 6)
    {
        using var p = new SKPathBuilder();
        p.MoveTo(x, y - r * 2.1f);
        p.CubicTo(x + r * 0.4f, y - r * 1.2f, x + r * 1.05f, y - r * 0.6f, x + r, y);
        p.ArcTo(new SKRect(x - r, y - r, x + r, y + r), 0, 180, false);
        p.CubicTo(x - r * 1.05f, y - r * 0.6f, x - r * 0.4f, y - r * 1.2f, x, y - r * 2.1f);
        p.Close();
        Ink.Shape(c, p, color ?? Slime, stroke, 0.2f);
        Ink.Glint(c, x - r * 0.35f, y - r * 0.3f, r * 0.22f, r * 0.32f, 0.8f);
    }

    public static void Splash(SKCanvas c)
    {
        using var burst = Ink.Star(50, 50, 44, 24, 8, 0.2f);
        Ink.Shape(c, burst, Burst, 6, 0.15f);
        using var core = Ink.Blob(50, 52, 20, 18, 5, 0.12f);
        Ink.Shape(c, core, Ink.Poo, 5, 0.2f);
        foreach (var (x, y, r) in Specks) using (var s = Ink.Circle(x, y, r)) Ink.Shape(c, s, Ink.Poo, 4, 0f);
    }

    private static readonly (float, float, float)[] Specks = [(12, 20, 5), (88, 16, 4), (92, 84, 5), (10, 86, 4)];

    public static void Target(SKCanvas c)
    {
        for (var i = 0; i < 3; i++)
        {
            using var ring = Ink.Circle(50, 50, 44 - i * 14);
            Ink.Shape(c, ring, i % 2 == 0 ? Red : Ink.White, 6, 0.12f);
        }
        using (var eye = Ink.Circle(50, 50, 7)) Ink.Shape(c, eye, Red, 5, 0f);
        // Cross hairs.
        foreach (var (x1, y1, x2, y2) in Hairs) Ink.Stroke(c, x1, y1, x2, y2, Ink.Line, 5);
    }

    private static readonly (float, float, float, float)[] Hairs = [(50, 0, 50, 18), (50, 82, 50, 100), (0, 50, 18, 50), (82, 50, 100, 50)];

    public static void Chilli(SKCanvas c)
    {
        using var pod = new SKPathBuilder();
        pod.MoveTo(24, 26);
        pod.CubicTo(48, 20, 70, 30, 78, 52);
        pod.CubicTo(84, 70, 80, 88, 92, 96);
        pod.CubicTo(66, 98, 50, 80, 36, 60);
        pod.CubicTo(26, 46, 14, 40, 24, 26);
        pod.Close();
        Ink.Shape(c, pod, Red, 6, 0.2f);
        Ink.Glint(c, 46, 34, 12, 5, 0.7f);
        using var stem = new SKPathBuilder();
        stem.MoveTo(24, 30);
        stem.QuadTo(12, 20, 16, 6);
        Ink.Limb(c, stem, 7, Stem, 5);
        using var cap = Ink.Blob(26, 30, 11, 8, 3, 0.2f);
        Ink.Shape(c, cap, Stem, 5, 0f);
    }
}
