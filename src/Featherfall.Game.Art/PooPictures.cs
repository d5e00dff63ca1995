using Featherfall.Game.Content;
using SkiaSharp;

namespace Featherfall.Game.Art;

/// <summary>
/// How one poo kind's pictures are drawn: the tint of its bubble and badge, the symbol on both, and its projectile in
/// its art box. One row per kind of <see cref="PooArt.All"/>.
/// </summary>
internal sealed record PooPictures(PooArt Kind, SKColor Tint, Action<SKCanvas> Symbol, ArtPiece Projectile)
{
    // Tints: wheat, dusky purple, lime, orange, sky blue, yellow.
    public static IReadOnlyList<PooPictures> All { get; } =
    [
        new(PooArt.Basic, new(0xf7, 0xdc, 0x8c), FeedArt.WormSymbol, new(50, 50, ProjectileArt.Basic)),
        new(PooArt.Heavy, new(0x9a, 0x7a, 0xa8), FeedArt.Lump, new(80, 80, ProjectileArt.HeavyPoo)),
        new(PooArt.Diarrhea, new(0xa6, 0xe8, 0x6c), FeedArt.Drops, new(25, 25, ProjectileArt.DiarrheaDrop)),
        new(PooArt.Splatter, new(0xff, 0xb0, 0x3b), FeedArt.Splash, new(60, 60, ProjectileArt.Splatter)),
        new(PooArt.Homing, new(0x7c, 0xc8, 0xff), FeedArt.Target, new(60, 45, ProjectileArt.Homing)),
        new(PooArt.Fast, new(0xff, 0xe4, 0x52), FeedArt.Chilli, new(70, 35, ProjectileArt.Fast)),
    ];
}
