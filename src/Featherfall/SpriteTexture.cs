namespace Featherfall;

/// <summary>
/// A sprite's texture: only its crop of a picture of <see cref="Width"/> x <see cref="Height"/> pixels is stored (in
/// <see cref="Region"/>), at (<see cref="CropX"/>, <see cref="CropY"/>) from the picture's top left; the rest is clear
/// and never drawn. Crop rows <see cref="SolidTop"/> to <see cref="SolidBottom"/> sample only opaque pixels (none when equal).
/// Blocks of <see cref="ClearColumns.Block"/> columns are clear above their <see cref="Tops"/> row (of the rows above the
/// band, when there is one) and from their <see cref="Ends"/> row down (empty when not worked out).
/// </summary>
public sealed record SpriteTexture(AtlasRegion Region, int Width, int Height, int CropX, int CropY, int SolidTop, int SolidBottom, int[] Tops, int[] Ends)
{
    public int CropWidth => Region.Source.Width;
    public int CropHeight => Region.Source.Height;
}
