using Microsoft.Xna.Framework.Graphics;

namespace Featherfall;

/// <summary>
/// A sprite's texture: only its crop of a picture of <see cref="Width"/> x <see cref="Height"/> pixels is stored,
/// at (<see cref="CropX"/>, <see cref="CropY"/>) from the picture's top left; the rest is clear and never drawn.
/// Texture rows <see cref="SolidTop"/> to <see cref="SolidBottom"/> sample only opaque pixels (none when equal).
/// </summary>
public sealed record SpriteTexture(Texture2D Texture, int Width, int Height, int CropX, int CropY, int SolidTop, int SolidBottom);
