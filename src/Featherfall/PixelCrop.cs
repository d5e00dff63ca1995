namespace Featherfall;

/// <summary>
/// The part of a picture worth keeping: the box around every pixel that is not fully clear, with a clear margin so
/// filtering at its edges samples what the whole picture would. The rest (a panel's empty sky) is never drawn.
/// Rows <see cref="SolidTop"/> to <see cref="SolidBottom"/> (of the crop) and the row on either side are opaque right
/// across, so that band can be drawn without blending and look the same.
/// </summary>
public readonly record struct PixelCrop(int X, int Y, int Width, int Height, int SolidTop = 0, int SolidBottom = 0)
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

    /// <summary>Finds the longest band of packed rows that are opaque right across (less a row at each end).</summary>
    public PixelCrop WithSolidBand(ReadOnlySpan<byte> packed)
    {
        int bestTop = 0, bestLength = 0, runTop = 0;
        for (var y = 0; y <= Height; y++)
        {
            if (y < Height && Opaque(packed.Slice(y * Width * 4, Width * 4))) continue;
            if (y - runTop > bestLength) (bestTop, bestLength) = (runTop, y - runTop);
            runTop = y + 1;
        }
        // Filtering at the band's edges reaches the next row; the band keeps clear of it.
        return bestLength > 2 ? this with { SolidTop = bestTop + 1, SolidBottom = bestTop + bestLength - 1 } : this with { SolidTop = 0, SolidBottom = 0 };
    }

    private static bool Opaque(ReadOnlySpan<byte> row)
    {
        for (var i = 3; i < row.Length; i += 4)
            if (row[i] != 255) return false;
        return true;
    }

    /// <summary>Moves the cropped rows to the front of <paramref name="pixels"/>, packed.</summary>
    public void Pack(Span<byte> pixels, int fullWidth)
    {
        for (var y = 0; y < Height; y++)
            pixels.Slice(((Y + y) * fullWidth + X) * 4, Width * 4).CopyTo(pixels.Slice(y * Width * 4));
    }
}
