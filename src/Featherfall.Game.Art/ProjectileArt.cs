using SkiaSharp;

namespace Featherfall.Game.Art;

/// <summary>Everything the bird lets go of, each in its kind's colours so a shot is known in flight.</summary>
internal static class ProjectileArt
{
    private static readonly SKColor Heavy = new(0x4a, 0x2c, 0x18);
    private static readonly SKColor Flame = new(0xff, 0x8a, 0x1f);
    private static readonly SKColor FlameCore = new(0xff, 0xe0, 0x4a);
    private static readonly SKColor Fin = new(0xe8, 0x2e, 0x2e);
    private static readonly SKColor Speck = new(0xff, 0xc2, 0x3a);
    private static readonly SKColor Green = new(0x6c, 0xc8, 0x2e);
    private static readonly SKColor Orange = new(0xd9, 0x8a, 0x2a);

    /// <summary>Basic poo, 50 x 50: a round brown dollop.</summary>
    public static void Basic(SKCanvas c)
    {
        using var blob = Ink.Blob(25, 27, 18, 16, 4, 0.06f, 0.4f);
        Ink.Shape(c, blob, Ink.Poo, Ink.Thin, 0.2f);
        Ink.Glint(c, 19, 20, 6, 4);
    }

    /// <summary>Heavy poo, 80 x 80: a big dark swirl.</summary>
    public static void HeavyPoo(SKCanvas c)
    {
        using var low = Ink.Ellipse(40, 56, 32, 17);
        using var mid = Ink.Ellipse(40, 38, 23, 13);
        using var top = Ink.Ellipse(42, 22, 13, 10);
        using var a = low.Op(mid, SKPathOp.Union);
        using var all = a.Op(top, SKPathOp.Union);
        Ink.Shape(c, all, Heavy, Ink.Bold - 1f, 0.25f);
        Ink.Glint(c, 30, 34, 7, 3.5f, 0.5f);
        Ink.Glint(c, 24, 52, 8, 4, 0.45f);
    }

    /// <summary>Fast poo, 70 x 35, pointing right (its direction of flight): a hot streak with a flame behind.</summary>
    public static void Fast(SKCanvas c)
    {
        using var flame = new SKPathBuilder();
        flame.MoveTo(40, 6);
        flame.QuadTo(18, 4, 2, 10);
        flame.QuadTo(14, 14, 6, 18);
        flame.QuadTo(16, 22, 2, 27);
        flame.QuadTo(18, 32, 40, 29);
        flame.Close();
        Ink.Shape(c, flame, Flame, Ink.Thin, 0f);
        using (var core = Ink.Ellipse(32, 17.5f, 16, 6)) Ink.Flat(c, core, FlameCore);
        using var body = Ink.Ellipse(48, 17.5f, 18, 12);
        Ink.Shape(c, body, Ink.Poo, Ink.Thin, 0.2f);
        Ink.Glint(c, 46, 12, 6, 3);
    }

    /// <summary>Splatter poo, 60 x 60: an orange-speckled lump that looks ready to burst.</summary>
    public static void Splatter(SKCanvas c)
    {
        using var blob = Ink.Blob(30, 31, 22, 20, 6, 0.1f);
        Ink.Shape(c, blob, Orange, Ink.Thin, 0.2f);
        foreach (var (x, y, r) in Specks) using (var s = Ink.Circle(x, y, r)) Ink.Flat(c, s, Speck);
        Ink.Glint(c, 22, 22, 6, 4);
    }

    private static readonly (float, float, float)[] Specks = [(36, 24, 4), (24, 38, 3.5f), (40, 40, 3), (30, 30, 2.5f)];

    /// <summary>Homing poo, 60 x 45, pointing right: a brown dart with red fins and a red nose.</summary>
    public static void Homing(SKCanvas c)
    {
        using var fins = new SKPathBuilder();
        fins.MoveTo(30, 15);
        fins.LineTo(5, 3);
        fins.LineTo(12, 22.5f);
        fins.LineTo(5, 42);
        fins.LineTo(30, 30);
        fins.Close();
        Ink.Shape(c, fins, Fin, Ink.Thin, 0f);
        using var outline = new SKPathBuilder();
        outline.MoveTo(12, 22.5f);
        outline.CubicTo(14, 8, 40, 8, 56, 22.5f);
        outline.CubicTo(40, 37, 14, 37, 12, 22.5f);
        outline.Close();
        using var body = outline.Detach();
        Ink.Shape(c, body, Ink.Poo, Ink.Thin, 0.2f);
        c.Save();
        c.ClipPath(body, antialias: true);
        using (var nose = Ink.Circle(58, 22.5f, 10)) Ink.Flat(c, nose, Fin);
        c.Restore();
        Ink.Outline(c, body, Ink.Thin);
        Ink.Glint(c, 30, 16, 8, 3);
    }

    /// <summary>Splatter drop, 35 x 35.</summary>
    public static void SplatterDrop(SKCanvas c) => FeedArt.Drop(c, 17.5f, 22, 9, Orange, Ink.Thin - 1f);

    /// <summary>Diarrhea drop, 25 x 25.</summary>
    public static void DiarrheaDrop(SKCanvas c) => FeedArt.Drop(c, 12.5f, 16, 6.5f, Green, Ink.Thin - 1.5f);

    /// <summary>A soft white dot, 20 x 20, for emitters to tint.</summary>
    public static void Particle(SKCanvas c)
    {
        using var paint = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(10, 10), 10,
                [SKColors.White, SKColors.White, SKColors.White.WithAlpha(0)], [0f, 0.55f, 1f], SKShaderTileMode.Clamp),
        };
        c.DrawCircle(10, 10, 10, paint);
    }
}
