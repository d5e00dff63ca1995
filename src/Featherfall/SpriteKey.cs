using Featherfall.Engine.Rendering;

namespace Featherfall;

/// <summary>A sprite at one pixel size: what one texture holds.</summary>
public readonly record struct SpriteKey(Sprite Sprite, int Width, int Height)
{
    public int Bytes => Width * Height * 4;
}
