using SkiaSharp;

namespace Featherfall.Game.Art;

/// <summary>One picture: drawn into a design box of <paramref name="Width"/> x <paramref name="Height"/> units, y down.</summary>
internal sealed record ArtPiece(float Width, float Height, Action<SKCanvas> Draw);
