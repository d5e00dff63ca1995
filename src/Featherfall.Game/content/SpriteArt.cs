using Featherfall.Engine;

namespace Featherfall.Game.Content;

/// <summary>Draws the art of a sprite at a pixel size. Placeholder: a flat colour per name, until the real art lands.</summary>
public static class SpriteArt
{
    /// <summary>Premultiplied RGBA pixels, rows from the top, of <paramref name="sprite"/> at <paramref name="width"/> x <paramref name="height"/>.</summary>
    public static byte[] Render(Sprite sprite, int width, int height)
    {
        var hash = (uint)sprite.Name.GetHashCode(StringComparison.Ordinal);
        var pixels = new byte[width * height * 4];
        for (var i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = (byte)(hash & 0xff);
            pixels[i + 1] = (byte)((hash >> 8) & 0xff);
            pixels[i + 2] = (byte)((hash >> 16) & 0xff);
            pixels[i + 3] = 255;
        }
        return pixels;
    }
}
