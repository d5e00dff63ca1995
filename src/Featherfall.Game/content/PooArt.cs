using Featherfall.Engine.Rendering;
using SkiaSharp;

namespace Featherfall.Game.Content;

/// <summary>
/// A poo kind's pictures: its feed pickup in the world and its badge on the ammo bar, both in the kind's colour with
/// the kind's symbol, and what a shot lets go of (the drop of a stream).
/// </summary>
public sealed class PooArt
{
    // Tints: wheat, dusky purple, lime, orange, sky blue, yellow. Projectiles: sprite size in world units, art box.
    public static readonly PooArt Basic = new("FeedNormal", "IconBasic", new(0xf7, 0xdc, 0x8c), FeedArt.WormSymbol,
        new Sprite("PooBasic", 0.5f, 0.5f), new(50, 50, ProjectileArt.Basic));
    public static readonly PooArt Heavy = new("FeedHeavy", "IconHeavy", new(0x9a, 0x7a, 0xa8), FeedArt.Lump,
        new Sprite("PooHeavy", 0.8f, 0.8f), new(80, 80, ProjectileArt.HeavyPoo));
    public static readonly PooArt Diarrhea = new("FeedDiarrhea", "IconDiarrhea", new(0xa6, 0xe8, 0x6c), FeedArt.Drops,
        new Sprite("DropDiarrhea", 0.25f, 0.25f), new(25, 25, ProjectileArt.DiarrheaDrop));
    public static readonly PooArt Splatter = new("FeedSplatter", "IconSplatter", new(0xff, 0xb0, 0x3b), FeedArt.Splash,
        new Sprite("PooSplatter", 0.6f, 0.6f), new(60, 60, ProjectileArt.Splatter));
    public static readonly PooArt Homing = new("FeedHoming", "IconHoming", new(0x7c, 0xc8, 0xff), FeedArt.Target,
        new Sprite("PooHoming", 0.6f, 0.45f), new(60, 45, ProjectileArt.Homing));
    public static readonly PooArt Fast = new("FeedFast", "IconFast", new(0xff, 0xe4, 0x52), FeedArt.Chilli,
        new Sprite("PooFast", 0.7f, 0.35f), new(70, 35, ProjectileArt.Fast));

    /// <summary>Every kind's pictures, for the content to draw.</summary>
    public static IReadOnlyList<PooArt> All { get; } = [Basic, Heavy, Diarrhea, Splatter, Homing, Fast];

    private PooArt(string feedName, string iconName, SKColor tint, Action<SKCanvas> symbol, Sprite projectile, ArtPiece projectileArt)
    {
        Feed = new Sprite(feedName, 0.9f, 0.9f);
        Icon = new Sprite(iconName, 96f, 48f);
        Tint = tint;
        Symbol = symbol;
        Projectile = projectile;
        ProjectilePicture = projectileArt;
    }

    /// <summary>The pickup in the world, in world units.</summary>
    public Sprite Feed { get; }

    /// <summary>The ammo bar badge on the overlay, in logical pixels: twice as wide as tall.</summary>
    public Sprite Icon { get; }

    /// <summary>The projectile a shot releases, in world units; for a stream, one of its drops.</summary>
    public Sprite Projectile { get; }

    internal ArtPiece ProjectilePicture { get; }

    internal SKColor Tint { get; }

    internal Action<SKCanvas> Symbol { get; }
}
