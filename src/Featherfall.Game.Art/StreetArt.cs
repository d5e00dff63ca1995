using SkiaSharp;

namespace Featherfall.Game.Art;

/// <summary>
/// The row of buildings behind the street, 1400 x 900, the sky left clear for the camera's colour and the clouds.
/// Panels join in any order: the far skyline repeats with the panel's width, and the same corner house straddles
/// both edges of every panel; only the houses between differ. The houses are drawn small and pale, so they sit back
/// behind the people, the bird and the gulls.
/// </summary>
internal static class StreetArt
{
    public const float Width = 1400f;
    public const float Height = 900f;

    // Houses are drawn at this fraction of the panel's units, in a wider inner strip.
    private const float Scale = 0.55f;
    private const float InnerWidth = Width / Scale;
    private const float InnerHeight = Height / Scale;

    // Where the houses meet the pavement: the street in front covers roughly the panel's lowest 2.4 units.
    private const float Ground = InnerHeight - 222f;

    private const float SeamHalf = 120f;
    private const float Floor = 92f;
    private const float GroundFloor = 150f;
    private const float Line = 5f;
    private const float Fade = 0.22f;

    private static readonly SKColor Far = new(0xb4, 0xcf, 0xee);
    private static readonly SKColor FarLine = new(0x98, 0xb6, 0xdc);
    private static readonly SKColor Glass = new(0xd2, 0xee, 0xff);
    private static readonly SKColor Lit = new(0xff, 0xe8, 0xa0);
    private static readonly SKColor Leaf = new(0x7c, 0xc8, 0x6a);
    private static readonly SKColor Bark = new(0x8a, 0x66, 0x48);
    private static readonly SKColor Edge = new(0x4a, 0x40, 0x5c);

    private static readonly SKColor[] Facades =
    [
        new(0xe0, 0x6e, 0x4e), new(0xf2, 0xb8, 0x4b), new(0x4f, 0xb3, 0xa9), new(0xa9, 0x8b, 0xd4),
        new(0xf3, 0xe0, 0xbd), new(0x6f, 0xa8, 0xdc), new(0xf2, 0x9c, 0xb0),
    ];

    private static readonly SKColor[] Awnings = [new(0xe8, 0x5a, 0x5a), new(0x4e, 0xa8, 0x70), new(0x4f, 0x86, 0xd4), new(0xff, 0x9a, 0x3f)];

    private static readonly float[] Wraps = [-InnerWidth, 0f, InnerWidth];

    public static void Draw(SKCanvas c, bool firstScreen)
    {
        c.Save();
        c.Scale(Scale);
        FarSkyline(c);

        // The corner house, cut by both edges.
        Building(c, -SeamHalf, SeamHalf * 2f, Ground - 520f, 0, 0);
        Building(c, InnerWidth - SeamHalf, SeamHalf * 2f, Ground - 520f, 0, 0);

        var rng = new Random(firstScreen ? 11 : 23);
        var x = SeamHalf + 40f;
        var end = InnerWidth - SeamHalf - 40f;
        var style = firstScreen ? 1 : 3;
        var trees = new List<float>();
        while (end - x > 180f)
        {
            var w = MathF.Min(end - x, 200f + rng.Next(0, 5) * 30f);
            if (end - x - w < 180f) w = end - x;
            var top = Ground - 380f - rng.Next(0, 6) * 55f;
            Building(c, x, w, top, style % Facades.Length, rng.Next(0, 1000));
            style += 2;
            x += w + 40f;
            if (x < end) trees.Add(x - 20f);
        }
        // A street tree in every other alley, in front of the houses.
        for (var i = firstScreen ? 0 : 1; i < trees.Count; i += 2) Tree(c, trees[i]);
        c.Restore();
    }

    private static void FarSkyline(SKCanvas c)
    {
        // Drawn three times, a strip apart, in order, so a tower that crosses an edge meets itself on the other side
        // and overlaps its neighbours the same way there.
        foreach (var offset in Wraps)
        {
            var rng = new Random(5);
            for (var x = 0f; x < InnerWidth;)
            {
                var w = 110f + rng.Next(0, 4) * 30f;
                var top = Ground - 520f - rng.Next(0, 8) * 50f;
                FarTower(c, x + offset, w, top);
                x += w - 10f;
            }
        }
    }

    private static void FarTower(SKCanvas c, float x, float w, float top)
    {
        using var tower = Ink.Round(x, top, w, InnerHeight - top + 20f, 6f);
        Ink.Shape(c, tower, Far, Line, 0f, FarLine);
        for (var y = top + 26f; y < Ground - 60f; y += 50f)
        {
            for (var wx = x + 18f; wx < x + w - 26f; wx += 32f)
                using (var win = Ink.Round(wx, y, 13f, 22f, 3f)) Ink.Flat(c, win, FarLine);
        }
    }

    private static void Building(SKCanvas c, float x, float w, float top, int facade, int seed)
    {
        var wall = Ink.Lighter(Facades[facade], Fade);
        using (var body = Ink.Round(x, top, w, InnerHeight - top + 20f, 4f)) Ink.Shape(c, body, wall, Line + 2f, 0.08f, Edge);

        // Roof: a cornice, and a chimney or a water tank on some.
        using (var cornice = Ink.Round(x - 8f, top - 4f, w + 16f, 22f, 5f)) Ink.Shape(c, cornice, Ink.Darker(wall, 0.2f), Line, 0f, Edge);
        if (seed % 3 == 1)
        {
            using var chimney = Ink.Round(x + w * 0.7f, top - 46f, 28f, 44f, 3f);
            Ink.Shape(c, chimney, Ink.Lighter(new SKColor(0xb8, 0x5a, 0x42), Fade), Line, 0.1f, Edge);
        }
        else if (seed % 3 == 2)
        {
            var tx = x + w * 0.22f;
            Ink.Stroke(c, tx + 10f, top - 16f, tx + 6f, top, Edge, Line);
            Ink.Stroke(c, tx + 36f, top - 16f, tx + 40f, top, Edge, Line);
            using var tank = Ink.Round(tx, top - 56f, 46f, 40f, 10f);
            Ink.Shape(c, tank, Ink.Lighter(new SKColor(0x9c, 0x6b, 0x45), Fade), Line, 0.15f, Edge);
        }

        // Upper floors: rows of windows, a few lit.
        var shop = Ground - GroundFloor;
        var columns = Math.Max(1, (int)((w - 30f) / 62f));
        var step = (w - 30f) / columns;
        var lit = seed;
        for (var y = top + 40f; y + 60f < shop; y += Floor)
        {
            for (var i = 0; i < columns; i++)
            {
                lit = lit * 1103515245 + 12345;
                Window(c, x + 15f + step * i + step / 2f, y, ((lit >> 16) & 7) == 0);
            }
        }

        Shopfront(c, x, w, shop, wall, seed);
    }

    private static void Window(SKCanvas c, float cx, float y, bool lit)
    {
        using (var sill = Ink.Round(cx - 24f, y + 52f, 48f, 8f, 3f)) Ink.Shape(c, sill, Ink.White, Line - 1f, 0f, Edge);
        using var pane = Ink.Round(cx - 18f, y, 36f, 52f, 6f);
        Ink.Shape(c, pane, lit ? Lit : Glass, Line, 0f, Edge);
        Ink.Stroke(c, cx, y + 2f, cx, y + 50f, Edge, 3f);
        if (!lit) Ink.Stroke(c, cx - 12f, y + 14f, cx - 5f, y + 6f, Ink.White, 3f);
    }

    /// <summary>The ground floor: a shop window and a door under a striped awning with a scalloped edge.</summary>
    private static void Shopfront(SKCanvas c, float x, float w, float shop, SKColor wall, int seed)
    {
        var awning = Awnings[seed % Awnings.Length];
        using (var window = Ink.Round(x + 18f, shop + 44f, w * 0.55f, 80f, 6f)) Ink.Shape(c, window, Glass, Line, 0f, Edge);
        using (var door = Ink.Round(x + w * 0.55f + 40f, shop + 34f, MathF.Min(52f, w * 0.3f), 130f, 8f))
            Ink.Shape(c, door, Ink.Darker(wall, 0.35f), Line, 0.1f, Edge);

        var left = x + 8f;
        var right = x + w - 8f;
        var stripes = Math.Max(3, (int)((right - left) / 36f));
        var sw = (right - left) / stripes;
        using var edge = new SKPathBuilder();
        edge.MoveTo(left + 8f, shop);
        edge.LineTo(right - 8f, shop);
        edge.LineTo(right, shop + 30f);
        for (var i = stripes - 1; i >= 0; i--)
            edge.ArcTo(new SKRect(left + sw * i, shop + 30f - sw / 2f, left + sw * (i + 1), shop + 30f + sw / 2f), 0, 180, false);
        edge.Close();
        using var cloth = edge.Detach();
        Ink.Flat(c, cloth, Ink.White);
        c.Save();
        c.ClipPath(cloth, antialias: true);
        for (var i = 0; i < stripes; i += 2)
            using (var stripe = Ink.Round(left + sw * i, shop - 10f, sw, 80f, 0f)) Ink.Flat(c, stripe, awning);
        c.Restore();
        Ink.Outline(c, cloth, Line, Edge);
    }

    private static void Tree(SKCanvas c, float x)
    {
        Ink.Limb(c, x, Ground, x, Ground - 130f, 18f, Bark, Line - 1f);
        // A round crown of a few overlapping puffs.
        var crown = Ink.Circle(x, Ground - 150f, 46f);
        foreach (var (dx, dy, r) in Crown)
        {
            using var puff = Ink.Circle(x + dx, Ground + dy, r);
            var merged = crown.Op(puff, SKPathOp.Union);
            crown.Dispose();
            crown = merged;
        }
        Ink.Shape(c, crown, Leaf, Line, 0.2f, Edge);
        crown.Dispose();
    }

    private static readonly (float, float, float)[] Crown = [(-40f, -175f, 40f), (40f, -178f, 42f), (0f, -215f, 48f)];
}
