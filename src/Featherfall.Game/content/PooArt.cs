using Featherfall.Engine.Rendering;
using SkiaSharp;

namespace Featherfall.Game.Content;

/// <summary>
/// A poo kind's pictures: its feed pickup in the world and its badge on the ammo bar, both in the kind's colour with
/// the kind's symbol.
/// </summary>
public sealed class PooArt
{
    public static readonly PooArt Basic = new("FeedNormal", "IconBasic", new(0xf7, 0xdc, 0x8c), FeedArt.WormSymbol); // wheat
    public static readonly PooArt Heavy = new("FeedHeavy", "IconHeavy", new(0x9a, 0x7a, 0xa8), FeedArt.Lump); // dusky purple
    public static readonly PooArt Diarrhea = new("FeedDiarrhea", "IconDiarrhea", new(0xa6, 0xe8, 0x6c), FeedArt.Drops); // lime
    public static readonly PooArt Splatter = new("FeedSplatter", "IconSplatter", new(0xff, 0xb0, 0x3b), FeedArt.Splash); // orange
    public static readonly PooArt Homing = new("FeedHoming", "IconHoming", new(0x7c, 0xc8, 0xff), FeedArt.Target); // sky blue
    public static readonly PooArt Fast = new("FeedFast", "IconFast", new(0xff, 0xe4, 0x52), FeedArt.Chilli); // yellow

    /// <summary>Every kind's pictures, for the content to draw.</summary>
    public static IReadOnlyList<PooArt> All { get; } = [Basic, Heavy, Diarrhea, Splatter, Homing, Fast];

    private PooArt(string feedName, string iconName, SKColor tint, Action<SKCanvas> symbol)
    {
        Feed = new Sprite(feedName, 0.9f, 0.9f);
        Icon = new Sprite(iconName, 96f, 48f);
        Tint = tint;
        Symbol = symbol;
    }

    /// <summary>The pickup in the world, in world units.</summary>
    public Sprite Feed { get; }

    /// <summary>The ammo bar badge on the overlay, in logical pixels: twice as wide as tall.</summary>
    public Sprite Icon { get; }

    internal SKColor Tint { get; }

    internal Action<SKCanvas> Symbol { get; }
}
