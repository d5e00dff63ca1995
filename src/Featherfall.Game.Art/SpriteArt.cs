/*
 * Turns a sprite name into pixels through a table of drawing callbacks. Build fills the table
 * once, in the static initializer, pairing each name with a design size and a delegate; nothing is
 * drawn at that point. Render looks the name up, lays a Skia surface over the caller's byte array,
 * scales the design box to the requested size and runs the delegate. The table is only read after
 * it is built and each call makes its own surface, so concurrent calls must each bring their own
 * buffer.
 */
using System.Runtime.InteropServices;
using Featherfall.Engine.Rendering;
using SkiaSharp;

using Featherfall.Game.Content;

namespace Featherfall.Game.Art;

/// <summary>Draws the art of a sprite at a pixel size, from vector shapes, so it is crisp at any window size.</summary>
public static class SpriteArt
{
    private static readonly ArtPiece Missing = new(100, 100, UiArt.Missing);

    /// <summary>
    /// Filled during type initialization, so an exception inside Build surfaces as a
    /// TypeInitializationException at the first use of this class.
    /// </summary>
    private static readonly Dictionary<string, ArtPiece> Pieces = Build();

    /// <summary>Premultiplied RGBA pixels, rows from the top, of <paramref name="sprite"/> at <paramref name="width"/> x <paramref name="height"/>.
    /// A name without art draws as a magenta stand-in.</summary>
    public static byte[] Render(Sprite sprite, int width, int height)
    {
        if (width <= 0 || height <= 0) return [];
        var pixels = new byte[width * height * 4];
        Render(sprite, width, height, pixels);
        return pixels;
    }

    /// <summary>Draws the pixels into the first width x height x 4 bytes of <paramref name="into"/>, so one buffer serves many pictures.
    /// Safe to call on several threads at once.</summary>
    public static void Render(Sprite sprite, int width, int height, byte[] into)
    {
        // An empty size leaves the buffer as it was, old contents included.
        if (width <= 0 || height <= 0) return;
        var length = width * height * 4;
        // A larger buffer is accepted and the bytes past length are not touched. For example, 200
        // x 120 needs 96,000 bytes.
        if (into.Length < length) throw new ArgumentException($"{into.Length} bytes cannot hold {width}x{height} pixels", nameof(into));
        // A reused buffer still holds the previous picture. Clearing it here means that the early
        // return for a null surface leaves transparent pixels, not stale ones.
        Array.Clear(into, 0, length);
        var art = Pieces.GetValueOrDefault(sprite.Name, Missing);
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        // Skia writes straight into the managed array through a raw address, so the garbage
        // collector must not move the array while the surface exists.
        var pin = GCHandle.Alloc(into, GCHandleType.Pinned);
        try
        {
            // The row stride is width * 4, so rows follow each other without padding, as the
            // callers' length arithmetic expects. The surface is declared inside the try so that
            // it is disposed before the finally block unpins the memory.
            using var surface = SKSurface.Create(info, pin.AddrOfPinnedObject(), width * 4);
            if (surface is null) return;
            var canvas = surface.Canvas;
            canvas.Clear(SKColors.Transparent);
            // The callbacks draw in design units, and the two axes scale separately: a 200 x 120
            // piece rendered at 400 x 120 gets factors 2 and 1 and comes out stretched, not
            // letterboxed.
            canvas.Scale(width / art.Width, height / art.Height);
            art.Draw(canvas);
            canvas.Flush();
        }
        finally
        {
            pin.Free();
        }
    }

    /// <summary>Whether <paramref name="name"/> has art of its own (not the stand-in).</summary>
    /// <remarks>Public for the tests; the game itself does not use it.</remarks>
    public static bool HasArt(string name) => Pieces.ContainsKey(name);

    private static Dictionary<string, ArtPiece> Build()
    {
        // Names match by exact, case-sensitive comparison. Entries are set through the indexer,
        // here and in the loops below, so a repeated name silently replaces the earlier piece
        // instead of throwing.
        var art = new Dictionary<string, ArtPiece>(StringComparer.Ordinal)
        {
            [Sprites.BirdWingUp.Name] = new(180, 130, c => BirdArt.Draw(c, wingUp: true)),
            [Sprites.BirdWingDown.Name] = new(180, 130, c => BirdArt.Draw(c, wingUp: false)),
            [Sprites.BirdHurt.Name] = new(180, 130, c => BirdArt.Draw(c, wingUp: true, hurt: true)),
            [Sprites.Puff.Name] = new(220, 220, UiArt.Puff),

            [Sprites.SeagullFlyOne.Name] = new(200, 120, c => SeagullArt.Draw(c, wingUp: true, hit: false, 0)),
            [Sprites.SeagullFlyTwo.Name] = new(200, 120, c => SeagullArt.Draw(c, wingUp: false, hit: false, 1)),
            [Sprites.SeagullHitOne.Name] = new(200, 120, c => SeagullArt.Draw(c, wingUp: true, hit: true, 0)),
            [Sprites.SeagullHitTwo.Name] = new(200, 120, c => SeagullArt.Draw(c, wingUp: false, hit: true, 1)),

            [Sprites.DropSplatter.Name] = new(35, 35, ProjectileArt.SplatterDrop),
            [Sprites.Particle.Name] = new(20, 20, ProjectileArt.Particle),

            [Sprites.CloudSmall.Name] = new(300, 150, c => SceneryArt.CloudPuffs(c, 300, 150, big: false)),
            [Sprites.CloudBig.Name] = new(500, 250, c => SceneryArt.CloudPuffs(c, 500, 250, big: true)),
            [Sprites.BackgroundPanel.Name] = new(StreetArt.Width, StreetArt.Height, c => StreetArt.Draw(c, firstScreen: false)),
            [Sprites.BackgroundPanelFirst.Name] = new(StreetArt.Width, StreetArt.Height, c => StreetArt.Draw(c, firstScreen: true)),
            [Sprites.Street.Name] = new(100, 100, SceneryArt.Street),
            [Sprites.NotifyingTile.Name] = new(100, 100, SceneryArt.Street),

            [Sprites.Title.Name] = new(1100, 300, TitleArt.Draw),
            [Sprites.Button.Name] = new(420, 110, c => UiArt.Button(c, 420, 110)),
            [Sprites.ButtonSmall.Name] = new(110, 110, c => UiArt.Button(c, 110, 110)),
            [Sprites.SoundOn.Name] = new(110, 110, c => UiArt.Sound(c, on: true)),
            [Sprites.SoundOff.Name] = new(110, 110, c => UiArt.Sound(c, on: false)),
            [Sprites.Panel.Name] = new(900, 600, c => UiArt.Panel(c, 900, 600)),
            [Sprites.PanelTall.Name] = new(600, 760, c => UiArt.Panel(c, 600, 760)),
            [Sprites.PanelWide.Name] = new(1200, 900, c => UiArt.Panel(c, 1200, 900)),
            [Sprites.ButtonMedium.Name] = new(300, 96, c => UiArt.Button(c, 300, 96)),
            [Sprites.ButtonTiny.Name] = new(96, 96, c => UiArt.Button(c, 96, 96)),
            [Sprites.Pixel.Name] = new(1, 1, c => c.Clear(SKColors.White)),
            [Sprites.SeagullWarning.Name] = new(120, 90, UiArt.SeagullWarning),
        };
        // The lambdas run long after the loop has ended, but a foreach variable is new on each
        // pass, so each one keeps its own kind.
        foreach (var kind in PooPictures.All)
        {
            art[kind.Kind.Feed.Name] = new(90, 90, c => FeedArt.Feed(c, kind));
            art[kind.Kind.Icon.Name] = new(96, 48, c => FeedArt.Icon(c, kind));
            art[kind.Kind.Projectile.Name] = kind.Projectile;
        }
        // People, PeoplePoopedOn and PeopleArt.Looks are matched by index. A new person needs an
        // entry at the same position in all three; if either of the others is shorter than People,
        // this loop throws.
        for (var i = 0; i < Sprites.People.Length; i++)
        {
            // A local copy for the lambdas to capture. Capturing i instead would give them its
            // value after the loop, since a for variable is shared by all passes.
            var look = PeopleArt.Looks[i];
            art[Sprites.People[i].Name] = new(look.Width, look.Height, c => PeopleArt.Draw(c, look, poopedOn: false));
            art[Sprites.PeoplePoopedOn[i].Name] = new(look.Width, look.Height, c => PeopleArt.Draw(c, look, poopedOn: true));
        }
        return art;
    }
}
