using SkiaSharp;

namespace Featherfall.Game.Art;

/// <summary>Clouds and the street tile. The buildings behind the street are <see cref="StreetArt"/>.</summary>
internal static class SceneryArt
{
    private static readonly SKColor Cloud = new(0xff, 0xff, 0xff);
    private static readonly SKColor CloudLine = new(0x8d, 0xb4, 0xd8);
    private static readonly SKColor Slab = new(0xd9, 0xd2, 0xc4);
    private static readonly SKColor Joint = new(0xb0, 0xa6, 0x96);
    private static readonly SKColor Kerb = new(0x9a, 0x95, 0x8e);
    private static readonly SKColor Road = new(0x55, 0x57, 0x63);

    // Puffs as (x, y, radius), fractions of the box width; a flat-ish bottom.
    private static readonly (float X, float Y, float R)[] SmallPuffs = [(0.25f, 0.62f, 0.16f), (0.45f, 0.45f, 0.22f), (0.68f, 0.55f, 0.18f), (0.82f, 0.68f, 0.11f)];
    private static readonly (float X, float Y, float R)[] BigPuffs =
        [(0.16f, 0.66f, 0.11f), (0.3f, 0.5f, 0.15f), (0.5f, 0.38f, 0.19f), (0.68f, 0.5f, 0.15f), (0.84f, 0.64f, 0.1f), (0.5f, 0.68f, 0.14f)];

    /// <summary>Small cloud 300 x 150, big cloud 500 x 250.</summary>
    public static void CloudPuffs(SKCanvas c, float w, float h, bool big)
    {
        var puffs = big ? BigPuffs : SmallPuffs;
        var shape = Ink.Round(w * 0.12f, h * 0.6f, w * 0.76f, h * 0.26f, h * 0.13f);
        foreach (var (x, y, r) in puffs)
        {
            using var puff = Ink.Circle(x * w, y * h, r * w);
            var merged = shape.Op(puff, SKPathOp.Union);
            shape.Dispose();
            shape = merged;
        }
        Ink.Shape(c, shape, Cloud, Ink.Thin + 1f, 0.08f, CloudLine);
        shape.Dispose();
    }

    /// <summary>
    /// Pavement, kerb and road, 100 x 100. Only horizontal bands, so it reads the same tiled or stretched to any width.
    /// </summary>
    public static void Street(SKCanvas c)
    {
        using (var slab = Ink.Round(-10, 0, 120, 40, 0)) Ink.Flat(c, slab, Slab);
        using (var lip = Ink.Round(-10, 30, 120, 8, 0)) Ink.Flat(c, lip, Joint);
        using (var kerb = Ink.Round(-10, 38, 120, 12, 0)) Ink.Flat(c, kerb, Kerb);
        using (var road = Ink.Round(-10, 50, 120, 50, 0)) Ink.Flat(c, road, Road);
        using (var far = Ink.Round(-10, 80, 120, 20, 0)) Ink.Flat(c, far, Ink.Darker(Road, 0.12f));
        Ink.Stroke(c, -10, 2.5f, 110, 2.5f, Ink.Line, 5);
        Ink.Stroke(c, -10, 38, 110, 38, Ink.Line, 3);
        Ink.Stroke(c, -10, 50, 110, 50, Ink.Line, 3);
    }
}
