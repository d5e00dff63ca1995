using Featherfall.Engine.Rendering;

namespace Featherfall.Game.Content;

/// <summary>
/// A poo kind's pictures: its feed pickup in the world, its badge on the ammo bar, and what a shot lets go of (the
/// drop of a stream). How each is drawn is the kind's row of the art's <c>PooPictures</c>.
/// </summary>
public sealed class PooArt
{
    // Projectiles: sprite size in world units.
    public static readonly PooArt Basic = new("FeedNormal", "IconBasic", new Sprite("PooBasic", 0.5f, 0.5f));
    public static readonly PooArt Heavy = new("FeedHeavy", "IconHeavy", new Sprite("PooHeavy", 0.8f, 0.8f));
    public static readonly PooArt Diarrhea = new("FeedDiarrhea", "IconDiarrhea", new Sprite("DropDiarrhea", 0.25f, 0.25f));
    public static readonly PooArt Splatter = new("FeedSplatter", "IconSplatter", new Sprite("PooSplatter", 0.6f, 0.6f));
    public static readonly PooArt Homing = new("FeedHoming", "IconHoming", new Sprite("PooHoming", 0.6f, 0.45f));
    public static readonly PooArt Fast = new("FeedFast", "IconFast", new Sprite("PooFast", 0.7f, 0.35f));

    /// <summary>Every kind's pictures, for the content to draw.</summary>
    public static IReadOnlyList<PooArt> All { get; } = [Basic, Heavy, Diarrhea, Splatter, Homing, Fast];

    private PooArt(string feedName, string iconName, Sprite projectile)
    {
        Feed = new Sprite(feedName, 0.9f, 0.9f);
        Icon = new Sprite(iconName, 96f, 48f);
        Projectile = projectile;
    }

    /// <summary>The pickup in the world, in world units.</summary>
    public Sprite Feed { get; }

    /// <summary>The ammo bar badge on the overlay, in logical pixels: twice as wide as tall.</summary>
    public Sprite Icon { get; }

    /// <summary>The projectile a shot releases, in world units; for a stream, one of its drops.</summary>
    public Sprite Projectile { get; }
}
