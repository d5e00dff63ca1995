/*
 * Paints one background panel from back to front, each step covering part of the one before: the
 * far skyline, the two half-visible corner houses, the houses between them, then the trees. The
 * skyline and corner houses don't depend on firstScreen, which is what lets either version stand
 * beside the other. A house is drawn by Building, which hands its windows to Window and its ground
 * floor to Shopfront. Random numbers come from fixed seeds, so the same flag gives the same layout
 * on each call.
 */
using SkiaSharp;

namespace Featherfall.Game.Content;

/// <summary>
/// The row of buildings behind the street, 1400 x 900, the sky left clear for the camera's colour and the clouds.
/// Panels join in any order: the far skyline repeats with the panel's width, and the same corner house straddles
/// both edges of every panel; only the houses between differ.
/// </summary>
internal static class StreetArt
{
    public const float Width = 1400f;
    public const float Height = 900f;
    private const float SeamHalf = 110f;
    private const float Floor = 92f;
    private const float GroundFloor = 150f;

    private static readonly SKColor Far = new(0xa9, 0xc4, 0xe6);
    private static readonly SKColor FarLine = new(0x8b, 0xa9, 0xd0);
    private static readonly SKColor Glass = new(0xc4, 0xe8, 0xff);
    private static readonly SKColor Lit = new(0xff, 0xe3, 0x8a);
    private static readonly SKColor Leaf = new(0x5c, 0xb8, 0x4e);
    private static readonly SKColor Bark = new(0x7a, 0x55, 0x36);

    private static readonly SKColor[] Facades =
    [
        new(0xe0, 0x6e, 0x4e), new(0xf2, 0xb8, 0x4b), new(0x4f, 0xb3, 0xa9), new(0xa9, 0x8b, 0xd4),
        new(0xf3, 0xe0, 0xbd), new(0x6f, 0xa8, 0xdc), new(0xf2, 0x9c, 0xb0),
    ];

    private static readonly SKColor[] Awnings = [new(0xe8, 0x3a, 0x3a), new(0x2e, 0x8b, 0x57), new(0x2f, 0x6f, 0xc4), new(0xff, 0x8a, 0x1f)];

    public static void Draw(SKCanvas c, bool firstScreen)
    {
        FarSkyline(c);
        // The corner house, cut by both edges.
        Building(c, -SeamHalf, SeamHalf * 2f, 330f, 0, 0);
        // Same facade and seed as at the left edge: this copy shows its left 110 units, the other
        // its right 110, and neighbouring panels complete the house.
        Building(c, Width - SeamHalf, SeamHalf * 2f, 330f, 0, 0);

        var rng = new Random(firstScreen ? 11 : 23);
        var x = SeamHalf + 30f;
        var end = Width - SeamHalf - 30f;
        var style = firstScreen ? 1 : 3;
        while (end - x > 160f)
        {
            // Width, height and seed come from one generator in this order, so an added or moved
            // call changes the houses that follow.
            var w = MathF.Min(end - x, 180f + rng.Next(0, 5) * 30f);
            // A remainder too narrow for another house goes to this one: at x = 980 a width of 180
            // would leave 100, so it becomes 280.
            if (end - x - w < 160f) w = end - x;
            Building(c, x, w, 220f + rng.Next(0, 6) * 50f, style % Facades.Length, rng.Next(0, 1000));
            // Steps of two through seven colours keep neighbours different and use each colour
            // before one repeats.
            style += 2;
            x += w + 30f;
        }

        // Trees in the alleys between houses.
        for (var t = 0; t < 3; t++) Tree(c, (firstScreen ? 330f : 470f) + t * 390f);
    }

    private static void FarSkyline(SKCanvas c)
    {
        // Drawn three times, a panel apart, in order, so a tower that crosses an edge meets itself on the other side
        // and overlaps its neighbours the same way there.
        foreach (var offset in Wraps)
        {
            // Reseeded for each offset, so all three passes draw identical towers.
            var rng = new Random(5);
            for (var x = 0f; x < Width;)
            {
                var w = 90f + rng.Next(0, 4) * 30f;
                var top = 150f + rng.Next(0, 8) * 30f;
                FarTower(c, x + offset, w, top);
                x += w - 10f;
            }
        }
    }

    private static readonly float[] Wraps = [-Width, 0f, Width];

    private static void FarTower(SKCanvas c, float x, float w, float top)
    {
        using var tower = Ink.Round(x, top, w, Height - top + 20f, 6f);
        Ink.Shape(c, tower, Far, Ink.Thin, 0f, FarLine);
        // The limit leaves 12 units of wall right of the last window: a tower 90 wide gets windows
        // at 16 and 46.
        for (var y = top + 24f; y < Height - 60f; y += 46f)
        for (var wx = x + 16f; wx < x + w - 24f; wx += 30f)
            using (var win = Ink.Round(wx, y, 12f, 20f, 3f)) Ink.Flat(c, win, FarLine);
    }

    /// <summary>
    /// The facade must be a valid index into Facades, and the seed must not be negative, because
    /// Shopfront derives an array index from it.
    /// </summary>
    private static void Building(SKCanvas c, float x, float w, float top, int facade, int seed)
    {
        var wall = Facades[facade];
        // The body runs 20 units below the panel, so its rounded bottom corners and lower outline
        // stay out of view.
        using (var body = Ink.Round(x, top, w, Height - top + 20f, 4f)) Ink.Shape(c, body, wall, Ink.Bold, 0.08f);

        // Roof: a cornice, and a chimney or a water tank on some.
        using (var cornice = Ink.Round(x - 8f, top - 4f, w + 16f, 22f, 5f)) Ink.Shape(c, cornice, Ink.Darker(wall, 0.22f), Ink.Bold - 2f, 0f);
        if (seed % 3 == 1)
        {
            using var chimney = Ink.Round(x + w * 0.7f, top - 46f, 28f, 44f, 3f);
            Ink.Shape(c, chimney, new SKColor(0xb8, 0x5a, 0x42), Ink.Bold - 2f, 0.1f);
        }
        else if (seed % 3 == 2)
        {
            using var tank = Ink.Round(x + w * 0.22f, top - 56f, 46f, 40f, 10f);
            Ink.Shape(c, tank, new SKColor(0x9c, 0x6b, 0x45), Ink.Bold - 2f, 0.15f);
            Ink.Stroke(c, x + w * 0.22f + 10f, top - 16f, x + w * 0.22f + 6f, top, Ink.Line, 4f);
            Ink.Stroke(c, x + w * 0.22f + 36f, top - 16f, x + w * 0.22f + 40f, top, Ink.Line, 4f);
        }

        // Upper floors: rows of windows, a few lit.
        var shop = Height - GroundFloor;
        // At least one column, so the step never divides by zero. A width of 220 gives 190 / 62,
        // so 3 columns about 63 apart.
        var columns = Math.Max(1, (int)((w - 30f) / 62f));
        var step = (w - 30f) / columns;
        var lit = seed;
        for (var y = top + 40f; y + 60f < shop; y += Floor)
        for (var i = 0; i < columns; i++)
        {
            // Overflow wraps round here and may turn the value negative; the mask below still
            // yields 0 to 7, and only 0 lights the window.
            lit = lit * 1103515245 + 12345;
            Window(c, x + 15f + step * i + step / 2f, y, ((lit >> 16) & 7) == 0);
        }

        // Ground floor: an awning over a shop window and a door.
        Shopfront(c, x, w, shop, wall, seed);
    }

    private static void Window(SKCanvas c, float cx, float y, bool lit)
    {
        using (var sill = Ink.Round(cx - 24f, y + 52f, 48f, 8f, 3f)) Ink.Shape(c, sill, Ink.White, Ink.Thin, 0f);
        using var pane = Ink.Round(cx - 18f, y, 36f, 52f, 6f);
        Ink.Shape(c, pane, lit ? Lit : Glass, Ink.Thin + 1f, 0f);
        Ink.Stroke(c, cx, y + 2f, cx, y + 50f, Ink.Line, 3f);
        if (!lit) Ink.Stroke(c, cx - 12f, y + 14f, cx - 5f, y + 6f, Ink.White, 3f);
    }

    private static void Shopfront(SKCanvas c, float x, float w, float shop, SKColor wall, int seed)
    {
        var awning = Awnings[seed % Awnings.Length];
        using (var window = Ink.Round(x + 18f, shop + 44f, w * 0.55f, 80f, 6f)) Ink.Shape(c, window, Glass, Ink.Bold - 2f, 0f);
        using (var door = Ink.Round(x + w * 0.55f + 40f, shop + 34f, MathF.Min(52f, w * 0.3f), 130f, 8f))
            Ink.Shape(c, door, Ink.Darker(wall, 0.45f), Ink.Bold - 2f, 0.1f);

        // Striped awning with a scalloped edge.
        var left = x + 8f;
        var right = x + w - 8f;
        var stripes = Math.Max(3, (int)((right - left) / 36f));
        var sw = (right - left) / stripes;
        using var edge = new SKPathBuilder();
        edge.MoveTo(left + 8f, shop);
        edge.LineTo(right - 8f, shop);
        edge.LineTo(right, shop + 30f);
        // Runs right to left because the outline arrives at the right corner; each half circle
        // sweeps through its lowest point and ends where the next begins.
        for (var i = stripes - 1; i >= 0; i--)
            edge.ArcTo(new SKRect(left + sw * i, shop + 30f - sw / 2f, left + sw * (i + 1), shop + 30f + sw / 2f), 0, 180, false);
        edge.Close();
        using var canvasPath = edge.Detach();
        using (var fill = Ink.FillPaint(Ink.White)) c.DrawPath(canvasPath, fill);
        c.Save();
        c.ClipPath(canvasPath, antialias: true);
        // Only even stripes are painted, the white fill showing between them; the clip trims these
        // plain rectangles to the slanted sides and scallops.
        for (var i = 0; i < stripes; i += 2)
            using (var stripe = Ink.Round(left + sw * i, shop - 10f, sw, 80f, 0f)) Ink.Flat(c, stripe, awning);
        // The clip must go before the outline is drawn, or the outer half of that line would be
        // cut away.
        c.Restore();
        Ink.Outline(c, canvasPath, Ink.Bold - 2f);
    }

    private static void Tree(SKCanvas c, float x)
    {
        var ground = Height - 30f;
        Ink.Limb(c, x, ground, x, ground - 110f, 16f, Bark, Ink.Bold - 2f);
        // Drawn after the trunk, so the crown hides its upper end.
        using var crown = Ink.Blob(x, ground - 150f, 58f, 52f, 5, 0.1f);
        Ink.Shape(c, crown, Leaf, Ink.Bold - 1f, 0.2f);
    }
}
