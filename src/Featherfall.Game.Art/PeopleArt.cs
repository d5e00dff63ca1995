/*
 * Paints a pedestrian from a PersonLook in a box of Width by Height units, with y pointing down.
 * Draw works out the shared measures (centre, head, shoulders, feet) and paints from back to
 * front, so the order of its steps decides what hides what. Torso, TopDetails, Carried, Face and
 * Hair each switch on or read part of the look, and Splats comes last when the person has been
 * hit. The look and the tables are only read, so a picture depends just on the arguments.
 */
using SkiaSharp;
using static Featherfall.Game.Art.PersonLook;

namespace Featherfall.Game.Art;

/// <summary>The five pedestrians, front view, feet on the bottom edge; pooped on, they get splats and a cross face.</summary>
internal static class PeopleArt
{
    /// <summary>
    /// The alpha of 0x90 lets the skin show through, so one blush suits each skin tone; the cross
    /// cheeks use Angry at the same alpha.
    /// </summary>
    private static readonly SKColor Blush = new(0xff, 0x7c, 0x7c, 0x90);
    private static readonly SKColor Angry = new(0xe8, 0x2e, 0x2e);

    /// <summary>
    /// Each row gives width, height, head radius, torso width and hip height first, then the
    /// colours and styles. Hip height is measured from the top of the box, so it must lie below the
    /// shoulders and above the feet.
    /// </summary>
    public static readonly PersonLook[] Looks =
    [
        // Office worker: navy suit, red tie, briefcase.
        new(110, 220, 30, 62, 138, new(0xf4, 0xc9, 0xa3), new(0x4a, 0x33, 0x22), HairStyle.Short,
            new(0x2f, 0x48, 0x7a), TopStyle.Suit, new(0x27, 0x36, 0x5c), new(0x3a, 0x2a, 0x22), Extra.Briefcase),
        // Shopper: pink dress, ponytail, handbag.
        new(120, 200, 31, 58, 128, new(0xc6, 0x8c, 0x5e), new(0x2e, 0x1d, 0x16), HairStyle.Ponytail,
            new(0xff, 0x6f, 0xa8), TopStyle.Dress, new(0xc6, 0x8c, 0x5e), new(0xd9, 0x2b, 0x4f), Extra.Handbag),
        // Tall student: green hoodie, beanie, beard.
        new(100, 240, 28, 58, 146, new(0xf7, 0xd4, 0xb4), new(0xb8, 0x6b, 0x2e), HairStyle.Beanie,
            new(0x3f, 0xb0, 0x6a), TopStyle.Hoodie, new(0x4c, 0x6f, 0xb8), new(0xee, 0xee, 0xee), Extra.Beard),
        // Stout grandpa: mustard shirt, bald, moustache.
        new(130, 190, 31, 92, 128, new(0xe8, 0xb0, 0x88), new(0xa8, 0xa8, 0xb4), HairStyle.Bald,
            new(0xf2, 0xb5, 0x2a), TopStyle.Shirt, new(0x6d, 0x5a, 0x4a), new(0x2e, 0x22, 0x1c), Extra.Moustache),
        // Kid: cap, orange tee, shorts, ice cream.
        new(100, 170, 32, 50, 118, new(0x8d, 0x5a, 0x3b), new(0x1e, 0x14, 0x10), HairStyle.Cap,
            new(0xff, 0x8a, 0x3d), TopStyle.TShirt, new(0x3d, 0x7e, 0xc9), new(0xe2, 0x3b, 0x3b), Extra.IceCream, Shorts: true),
    ];

    public static void Draw(SKCanvas c, PersonLook p, bool poopedOn)
    {
        var cx = p.Width / 2f;
        var r = p.HeadRadius;
        // The head's circle starts 12 units below the top edge whatever its radius, which leaves
        // some room for hair, hats and splats.
        var headY = 12f + r;
        var shoulderY = headY + r * 0.95f;
        // For a height of 220 this is 215, the shoe's centre is 209 and its bottom 216; half the 5
        // unit outline takes it to 218.5, just inside the box.
        var footY = p.Height - 5f;
        var tw = p.TorsoWidth;
        // The floor of 12 takes effect below a torso width of about 46; the narrowest look, at 50,
        // gets 13.
        var legW = MathF.Max(12f, tw * 0.26f);
        var legX = tw * 0.22f;
        var shoeY = footY - 6f;
        // A T-shirt leaves the arms bare, and its short sleeves are added over them further down.
        var sleeve = p.Cut == TopStyle.TShirt ? p.Skin : p.Top;

        // Legs and shoes; bare legs under shorts and under the dress.
        var legTop = p.Cut == TopStyle.Dress ? p.HipY + 10f : p.HipY - 4f;
        // Shorts switches the legs to skin and leaves Legs to colour the band below. The dress has
        // no such switch: that look simply repeats its skin colour as Legs.
        var legColor = p.Shorts ? p.Skin : p.Legs;
        foreach (var s in Sides)
        {
            Ink.Limb(c, cx + s * legX, legTop, cx + s * legX, shoeY - 4f, legW, legColor);
            using var shoe = Ink.Ellipse(cx + s * (legX + 4f), shoeY, legW * 0.85f, 7f);
            Ink.Shape(c, shoe, p.Shoes, Ink.Thin + 1f);
        }
        if (p.Cut == TopStyle.Shirt || p.Shorts)
        {
            // The top of the trousers, or the shorts, over the legs.
            using var band = Ink.Round(cx - tw * 0.48f, p.HipY - 10f, tw * 0.96f, p.Shorts ? 30f : 18f, 6f);
            Ink.Shape(c, band, p.Legs, Ink.Bold, 0.1f);
        }

        if (p.Cut == TopStyle.Hoodie)
        {
            // Painted before the torso and the head, so just the rim that rises above the
            // shoulders stays visible.
            using var hood = Ink.Ellipse(cx, shoulderY + 4f, tw * 0.5f, 16f);
            Ink.Shape(c, hood, Ink.Darker(p.Top, 0.15f));
        }
        if (p.Hairdo == HairStyle.Ponytail)
        {
            // Hangs on the viewer's right and goes in before the head, which covers its inner
            // side.
            using var tail = Ink.Blob(cx + r * 1.05f, headY + r * 0.3f, r * 0.4f, r * 0.7f, 4, 0.08f);
            Ink.Shape(c, tail, p.Hair);
        }

        // Torso.
        using (var torso = Torso(cx, shoulderY, p.HipY, tw, p.Cut, footY))
        {
            Ink.Shape(c, torso, p.Top);
            TopDetails(c, p, cx, shoulderY, torso);
        }

        // Arms hang at the sides, hands at hip height.
        foreach (var s in Sides)
        {
            // The shoulder end starts 5 units inside the torso's edge and the hand end lies 7
            // outside, so the arm slants outward and its top overlaps the body.
            var sx = cx + s * (tw * 0.5f - 5f);
            var hx = cx + s * (tw * 0.5f + 7f);
            var hy = p.HipY + 2f;
            Ink.Limb(c, sx, shoulderY + 9f, hx, hy, 12f, sleeve);
            // The sleeve is 15 wide over a 12 wide arm and starts at the same shoulder point, so
            // it wraps the arm and ends 13 units down.
            if (p.Cut == TopStyle.TShirt)
                Ink.Limb(c, sx, shoulderY + 9f, sx + s * 3f, shoulderY + 22f, 15f, p.Top);
            using var hand = Ink.Circle(hx, hy + 4f, 7.5f);
            Ink.Shape(c, hand, p.Skin, Ink.Thin + 1f, 0f);
        }
        // Follows the arms so that the item lies over the hand holding it.
        Carried(c, p, cx, tw);

        // Head.
        foreach (var s in Sides)
        {
            // Ears come before the head, which hides their inner halves. They keep the plain skin
            // colour even when the face reddens.
            using var ear = Ink.Circle(cx + s * r * 0.95f, headY + 3f, r * 0.22f);
            Ink.Shape(c, ear, p.Skin, Ink.Thin + 1f, 0f);
        }
        // A cross pedestrian goes red in the face.
        var face = poopedOn ? Blend(p.Skin, Angry, 0.22f) : p.Skin;
        using (var head = Ink.Circle(cx, headY, r)) Ink.Shape(c, head, face, Ink.Bold, 0.1f);
        Face(c, p, cx, headY, r, poopedOn);
        // Hair follows the face so that hats and fringes lie over the forehead.
        Hair(c, p, cx, headY, r);

        if (poopedOn) Splats(c, cx, headY, r, shoulderY, tw);
    }

    /// <summary>
    /// Factors for x offsets from the centre line: -1 is the viewer's left and 1 the right. Loops
    /// use them to mirror paired parts.
    /// </summary>
    private static readonly float[] Sides = [-1f, 1f];

    /// <summary>
    /// Mixes a towards b by t, from 0 to 1. The result is opaque, since neither alpha is carried
    /// over.
    /// </summary>
    private static SKColor Blend(SKColor a, SKColor b, float t) =>
        new((byte)(a.Red + (b.Red - a.Red) * t), (byte)(a.Green + (b.Green - a.Green) * t), (byte)(a.Blue + (b.Blue - a.Blue) * t));

    /// <summary>
    /// Traces the body clockwise from the left shoulder; the two cuts differ from the armpits down
    /// and share the last steps up the left side. The caller disposes the path.
    /// </summary>
    private static SKPath Torso(float cx, float top, float hip, float tw, TopStyle cut, float footY)
    {
        var p = new SKPathBuilder();
        var half = tw / 2f;
        p.MoveTo(cx - half * 0.86f, top);
        p.LineTo(cx + half * 0.86f, top);
        p.QuadTo(cx + half * 1.02f, top + 2f, cx + half, top + 14f);
        if (cut == TopStyle.Dress)
        {
            // The hem falls 45 percent of the way from hip to feet. For the shopper, hip 128 and
            // feet 195 put it at about 158, below the leg tops at 138, so no gap shows.
            var hem = hip + (footY - hip) * 0.45f;
            p.LineTo(cx + half * 0.8f, hip - 14f);
            p.LineTo(cx + half * 1.35f, hem);
            // A quadratic curve reaches half way to its control point here, so the hem sags 4
            // units in the middle, not 8.
            p.QuadTo(cx, hem + 8f, cx - half * 1.35f, hem);
            p.LineTo(cx - half * 0.8f, hip - 14f);
        }
        else
        {
            p.LineTo(cx + half, hip - 6f);
            p.QuadTo(cx + half, hip + 2f, cx + half - 8f, hip + 2f);
            p.LineTo(cx - half + 8f, hip + 2f);
            p.QuadTo(cx - half, hip + 2f, cx - half, hip - 6f);
        }
        p.LineTo(cx - half, top + 14f);
        p.QuadTo(cx - half * 1.02f, top + 2f, cx - half * 0.86f, top);
        p.Close();
        return p.Detach();
    }

    private static void TopDetails(SKCanvas c, PersonLook p, float cx, float top, SKPath torso)
    {
        c.Save();
        // The clip lets details run past the body, as the belt does: it is 80 wide, while the
        // shopper's waist is about 46.
        c.ClipPath(torso, antialias: true);
        switch (p.Cut)
        {
            case TopStyle.Suit:
                using (var shirt = new SKPathBuilder())
                {
                    // The collar starts 2 units above the shoulder line, so the clip removes its
                    // top stroke and leaves an open V.
                    shirt.MoveTo(cx - 13f, top - 2f);
                    shirt.LineTo(cx + 13f, top - 2f);
                    shirt.LineTo(cx, top + 40f);
                    shirt.Close();
                    Ink.Shape(c, shirt, Ink.White, Ink.Thin, 0f);
                }
                using (var tie = new SKPathBuilder())
                {
                    tie.MoveTo(cx - 4f, top + 2f);
                    tie.LineTo(cx + 4f, top + 2f);
                    tie.LineTo(cx + 6f, top + 30f);
                    tie.LineTo(cx, top + 38f);
                    tie.LineTo(cx - 6f, top + 30f);
                    tie.Close();
                    Ink.Shape(c, tie, new SKColor(0xe0, 0x35, 0x35), Ink.Thin, 0f);
                }
                Button(c, cx + 3f, top + 48f);
                break;
            case TopStyle.Dress:
                using (var belt = Ink.Round(cx - 40f, p.HipY - 20f, 80f, 8f, 3f)) Ink.Shape(c, belt, Ink.Darker(p.Top, 0.3f), Ink.Thin, 0f);
                foreach (var (dx, dy) in Dots) using (var dot = Ink.Circle(cx + dx, p.HipY + dy, 3.5f)) Ink.Flat(c, dot, Ink.Lighter(p.Top, 0.6f));
                break;
            case TopStyle.Hoodie:
                using (var pocket = Ink.Round(cx - 18f, p.HipY - 30f, 36f, 22f, 8f)) Ink.Shape(c, pocket, Ink.Darker(p.Top, 0.12f), Ink.Thin, 0f);
                Ink.Stroke(c, cx - 7f, top + 4f, cx - 8f, top + 24f, Ink.White, 3f);
                Ink.Stroke(c, cx + 7f, top + 4f, cx + 8f, top + 24f, Ink.White, 3f);
                break;
            case TopStyle.Shirt:
                // Buttons fit the space between shoulder and hip. For the grandpa the shoulder is
                // at 72.45 and the limit at 114, which gives two, at 88.45 and 102.45.
                for (var y = top + 16f; y < p.HipY - 14f; y += 14f) Button(c, cx, y);
                using (var collar = new SKPathBuilder())
                {
                    collar.MoveTo(cx - 16f, top - 1f);
                    collar.LineTo(cx, top + 12f);
                    collar.LineTo(cx + 16f, top - 1f);
                    Ink.Stroke(c, collar, Ink.Line, Ink.Thin);
                }
                break;
            case TopStyle.TShirt:
                using (var star = Ink.Star(cx, top + 24f, 12f, 5.5f, 5)) Ink.Shape(c, star, new SKColor(0xff, 0xe0, 0x4a), Ink.Thin - 1f, 0f);
                break;
        }
        c.Restore();
        // Details have painted over the inner half of the torso's outline, so it is drawn again.
        // This has to follow Restore, or the clip would cut off the outer half.
        Ink.Outline(c, torso);
    }

    /// <summary>
    /// Offsets from the centre line and HipY. The lowest dot crosses the hem and is trimmed by the
    /// clip in TopDetails.
    /// </summary>
    private static readonly (float, float)[] Dots = [(-22f, -4f), (8f, 2f), (26f, 14f), (-10f, 20f), (-30f, 30f), (14f, 34f)];

    private static void Button(SKCanvas c, float x, float y)
    {
        using var b = Ink.Circle(x, y, 2.8f);
        Ink.Flat(c, b, Ink.Line);
    }

    private static void Carried(SKCanvas c, PersonLook p, float cx, float tw)
    {
        // This is the centre of the right hand as Draw places it, so the two must change together.
        // For the office worker it is (93, 144), and the briefcase's outline then ends at 109.5 in
        // a box 110 wide.
        var hx = cx + tw * 0.5f + 7f;
        var hy = p.HipY + 6f;
        // Beard and Moustache have no case here because Face paints them.
        switch (p.Carries)
        {
            case Extra.Briefcase:
                Ink.Limb(c, hx - 6f, hy + 4f, hx + 6f, hy + 4f, 3f, new SKColor(0x5a, 0x3a, 0x22), Ink.Thin - 1f);
                using (var bag = Ink.Round(hx - 16f, hy + 8f, 30f, 22f, 4f)) Ink.Shape(c, bag, new SKColor(0x8a, 0x5a, 0x32), Ink.Thin + 1f);
                break;
            case Extra.Handbag:
                var bx = cx - tw * 0.5f - 10f;
                using (var strap = new SKPathBuilder())
                {
                    strap.MoveTo(bx - 8f, hy - 2f);
                    strap.QuadTo(bx, hy - 24f, bx + 8f, hy - 2f);
                    Ink.Limb(c, strap, 3f, new SKColor(0xb0, 0x20, 0x40), Ink.Thin - 1f);
                }
                // The bag goes over the strap and hides its two ends, which stop 2 units below the
                // bag's top edge.
                using (var bag = Ink.Round(bx - 13f, hy - 4f, 26f, 22f, 8f)) Ink.Shape(c, bag, new SKColor(0xd9, 0x2b, 0x4f), Ink.Thin + 1f);
                break;
            case Extra.IceCream:
                using (var cone = new SKPathBuilder())
                {
                    cone.MoveTo(hx - 8f, hy - 12f);
                    cone.LineTo(hx + 8f, hy - 12f);
                    cone.LineTo(hx, hy + 6f);
                    cone.Close();
                    Ink.Shape(c, cone, new SKColor(0xe8, 0xb0, 0x5c), Ink.Thin, 0.1f);
                }
                // The scoop reaches 4 units below the cone's rim and is painted over it, so it
                // appears to sit in the cone.
                using (var scoop = Ink.Circle(hx, hy - 17f, 9f)) Ink.Shape(c, scoop, new SKColor(0xff, 0xa8, 0xc8), Ink.Thin);
                break;
        }
    }

    private static void Face(SKCanvas c, PersonLook p, float cx, float cy, float r, bool cross)
    {
        var ex = r * 0.36f;
        var ey = cy - r * 0.05f;
        foreach (var s in Sides)
        {
            // Crossness narrows the eyes: with a head radius of 30 the white's half height falls
            // from 5.4 to 3.6.
            using (var white = Ink.Ellipse(cx + s * ex, ey, r * 0.15f, r * (cross ? 0.12f : 0.18f))) Ink.Flat(c, white, Ink.White);
            using (var eye = Ink.Ellipse(cx + s * ex, ey + r * 0.02f, r * 0.09f, r * (cross ? 0.08f : 0.12f))) Ink.Flat(c, eye, Ink.Line);
            // The offset is not multiplied by s, so both glints sit to the upper left as if lit
            // from one side.
            Ink.Glint(c, cx + s * ex - r * 0.03f, ey - r * 0.05f, r * 0.035f, r * 0.035f, 1f);
            using var cheek = Ink.Ellipse(cx + s * r * 0.58f, cy + r * 0.3f, r * 0.17f, r * 0.1f);
            Ink.Flat(c, cheek, cross ? Angry.WithAlpha(0x90) : Blush);
            // Brows: relaxed arcs, or slammed down toward the nose.
            var inner = cross ? ey - r * 0.16f : ey - r * 0.3f;
            var outer = cross ? ey - r * 0.36f : ey - r * 0.33f;
            Ink.Stroke(c, cx + s * ex * 0.45f, inner, cx + s * ex * 1.45f, outer, Ink.Darker(p.Hair, 0.3f), 4f);
        }
        using (var nose = Ink.Ellipse(cx, cy + r * 0.14f, r * 0.12f, r * 0.09f)) Ink.Flat(c, nose, Ink.Darker(p.Skin, 0.18f));

        if (p.Carries == Extra.Beard)
        {
            // The beard's upper edge dips to 0.325 r below the centre, above the mouth at 0.45 r,
            // so the mouth has to be painted afterwards to show on it.
            using var beard = new SKPathBuilder();
            beard.MoveTo(cx - r * 0.92f, cy + r * 0.1f);
            beard.QuadTo(cx - r * 0.8f, cy + r * 1.25f, cx, cy + r * 1.22f);
            beard.QuadTo(cx + r * 0.8f, cy + r * 1.25f, cx + r * 0.92f, cy + r * 0.1f);
            beard.QuadTo(cx, cy + r * 0.55f, cx - r * 0.92f, cy + r * 0.1f);
            Ink.Shape(c, beard, p.Hair, Ink.Thin, 0.1f);
        }

        var my = cy + r * 0.45f;
        using (var mouth = new SKPathBuilder())
        {
            mouth.MoveTo(cx - r * 0.28f, my);
            // With y pointing down, a control point above the corners arches the mouth into a
            // frown, and one below them makes a smile.
            if (cross) mouth.QuadTo(cx, my - r * 0.22f, cx + r * 0.28f, my);
            else mouth.QuadTo(cx, my + r * 0.26f, cx + r * 0.28f, my);
            Ink.Stroke(c, mouth, Ink.Line, 4f);
        }

        if (p.Carries == Extra.Moustache)
        {
            // Painted after the mouth, so it covers the top of a frown, which rises to 0.34 r
            // below the centre.
            using var tache = Ink.Blob(cx, cy + r * 0.3f, r * 0.42f, r * 0.13f, 3, 0.12f);
            Ink.Shape(c, tache, p.Hair, Ink.Thin, 0f);
        }
    }

    private static void Hair(SKCanvas c, PersonLook p, float cx, float cy, float r)
    {
        // The hats have fixed colours; for those looks the Hair colour goes to the brows, and to
        // the beard if there is one.
        switch (p.Hairdo)
        {
            case HairStyle.Short:
            case HairStyle.Ponytail:
                using (var hair = Cap(cx, cy, r, 0.25f))
                {
                    // A side parting: the fringe sweeps down on one side.
                    using var fringe = Ink.Ellipse(cx - r * 0.35f, cy - r * 0.55f, r * 0.6f, r * 0.32f);
                    using var all = hair.Op(fringe, SKPathOp.Union);
                    Ink.Shape(c, all, p.Hair, Ink.Bold, 0.12f);
                }
                break;
            case HairStyle.Beanie:
                using (var hat = Cap(cx, cy, r * 1.06f, 0.4f)) Ink.Shape(c, hat, new SKColor(0xe8, 0x4a, 0x3a));
                // The band spans 0.66 r to 0.36 r above the centre and so covers the hat's cut
                // edge at about 0.42 r.
                using (var band = Ink.Round(cx - r * 1.05f, cy - r * 0.66f, r * 2.1f, r * 0.3f, r * 0.12f)) Ink.Shape(c, band, new SKColor(0xc8, 0x34, 0x2a), Ink.Thin + 1f, 0f);
                using (var pom = Ink.Circle(cx, cy - r * 1.12f, r * 0.24f)) Ink.Shape(c, pom, Ink.White, Ink.Thin + 1f);
                break;
            case HairStyle.Bald:
                foreach (var s in Sides)
                    using (var tuft = Ink.Blob(cx + s * r * 0.88f, cy - r * 0.18f, r * 0.2f, r * 0.3f, 3, 0.15f)) Ink.Shape(c, tuft, p.Hair, Ink.Thin, 0f);
                Ink.Glint(c, cx - r * 0.35f, cy - r * 0.62f, r * 0.2f, r * 0.1f, 0.6f);
                break;
            case HairStyle.Cap:
                using (var cap = Cap(cx, cy, r * 1.04f, 0.3f)) Ink.Shape(c, cap, new SKColor(0x2a, 0x9d, 0xd8));
                using (var brim = Ink.Ellipse(cx + r * 0.7f, cy - r * 0.36f, r * 0.65f, r * 0.16f)) Ink.Shape(c, brim, new SKColor(0x1f, 0x7c, 0xb0), Ink.Thin + 1f, 0f);
                break;
        }
    }

    /// <summary>The top of the head down to <paramref name="down"/> of the radius above the centre.</summary>
    private static SKPath Cap(float cx, float cy, float r, float down)
    {
        using var dome = Ink.Circle(cx, cy - 1f, r + 1.5f);
        // The cut's lower edge is at cy - r * down: with r = 30 and down = 0.25 it runs from 60 to
        // 7.5 above the centre. The dome is slightly larger than the head, so it covers the head's
        // top edge.
        using var cut = Ink.Round(cx - r * 2f, cy - r * 2f, r * 4f, r * (2f - down), 0f);
        return dome.Op(cut, SKPathOp.Intersect);
    }

    private static void Splats(SKCanvas c, float cx, float cy, float r, float shoulderY, float tw)
    {
        // The three dollops differ in size, drip and phase, so their lumps do not line up. This
        // one sits on the crown, over any hat, and drips onto the forehead.
        Ink.Dollop(c, cx + r * 0.1f, cy - r * 0.88f, r * 0.72f, 0.8f, 0f);
        Ink.Dollop(c, cx - tw * 0.3f, shoulderY + 2f, r * 0.48f, 0.6f, 1.3f);
        Ink.Dollop(c, cx + tw * 0.32f, shoulderY + 6f, r * 0.3f, 0.5f, 2.1f);
        // Anger mark by the head.
        var ax = cx + r * 1.02f;
        var ay = cy - r * 0.9f;
        foreach (var a in AngerArms)
        {
            var (dx, dy) = (MathF.Cos(a), MathF.Sin(a));
            using var arc = new SKPathBuilder();
            // (dx, dy) points away from the mark's centre and (-dy, dx) runs across it. Each arc
            // ends 3 units out and 5 to either side, and bends out to 3.5 in the middle.
            arc.MoveTo(ax + dx * 3f - dy * 5f, ay + dy * 3f + dx * 5f);
            arc.QuadTo(ax + dx * 4f, ay + dy * 4f, ax + dx * 3f + dy * 5f, ay + dy * 3f - dx * 5f);
            Ink.Stroke(c, arc, Angry, 4f);
        }
    }

    /// <summary>
    /// Radians, close to 45, 135, 225 and 315 degrees, which put the arcs on the diagonals.
    /// </summary>
    private static readonly float[] AngerArms = [0.785f, 2.356f, 3.927f, 5.498f];
}
