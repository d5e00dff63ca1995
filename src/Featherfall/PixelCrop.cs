namespace Featherfall;

/// <summary>
/// The part of a picture worth keeping: the box around every pixel that is not fully clear, with a clear margin so
/// filtering at its edges samples what the whole picture would. The rest (a panel's empty sky) is never drawn.
/// </summary>
public readonly record struct PixelCrop(int X, int Y, int Width, int Height)
{
    private const int Margin = 2;

    /// <summary>The crop of premultiplied RGBA <paramref name="pixels"/> of <paramref name="width"/> x <paramref name="height"/>.</summary>
    public static PixelCrop Of(ReadOnlySpan<byte> pixels, int width, int height)
    {
        int top = height, bottom = -1, left = width, right = -1;
        for (var y = 0; y < height; y++)
        {
            var row = pixels.Slice(y * width * 4, width * 4);
            var first = -1;
            for (var x = 0; x < width; x++)
                if (row[x * 4 + 3] != 0) { first = x; break; }
            if (first < 0) continue;
            var last = first;
            for (var x = width - 1; x > first; x--)
                if (row[x * 4 + 3] != 0) { last = x; break; }
            top = Math.Min(top, y);
            bottom = y;
            left = Math.Min(left, first);
            right = Math.Max(right, last);
        }
        // Nothing shows: keep one clear pixel rather than an empty texture.
        if (bottom < 0) return new PixelCrop(0, 0, 1, 1);
        var x0 = Math.Max(0, left - Margin);
        var y0 = Math.Max(0, top - Margin);
        var crop = new PixelCrop(x0, y0, Math.Min(width, right + 1 + Margin) - x0, Math.Min(height, bottom + 1 + Margin) - y0);
        // A crop that saves little is not worth drawing at an offset.
        return crop.Width * (long)crop.Height * 4 > width * (long)height * 3 ? new PixelCrop(0, 0, width, height) : crop;
    }

    public int Bytes => Width * Height * 4;

    /// <summary>Moves the cropped rows to the front of <paramref name="pixels"/>, packed.</summary>
    public void Pack(Span<byte> pixels, int fullWidth)
    {
        for (var y = 0; y < Height; y++)
            pixels.Slice(((Y + y) * fullWidth + X) * 4, Width * 4).CopyTo(pixels.Slice(y * Width * 4));
    }
}
