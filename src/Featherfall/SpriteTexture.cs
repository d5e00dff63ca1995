namespace Featherfall;

/// <summary>
/// A sprite's texture: only its crop of a picture of <see cref="Width"/> x <see cref="Height"/> pixels is stored (in
/// <see cref="Region"/>), at (<see cref="CropX"/>, <see cref="CropY"/>) from the picture's top left; the rest is clear
/// and never drawn. Crop rows <see cref="SolidTop"/> to <see cref="SolidBottom"/> sample only opaque pixels (none when equal);
/// above them, blocks of <see cref="Featherfall.ClearAbove.Block"/> columns are clear down to their <see cref="ClearAbove"/> row.
/// </summary>
public sealed record SpriteTexture(AtlasRegion Region, int Width, int Height, int CropX, int CropY, int SolidTop, int SolidBottom, int[] ClearAbove)
{
    public int CropWidth => Region.Source.Width;
    public int CropHeight => Region.Source.Height;
}
