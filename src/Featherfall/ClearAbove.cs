namespace Featherfall;

/// <summary>
/// Above a picture's opaque band (a street panel's sky), per block of columns: the first row worth drawing. The rows
/// above it, and the texels round them that filtering reaches, are fully clear: blended, they would change nothing.
/// </summary>
public static class ClearAbove
{
    public const int Block = 16;
    // Filtering reaches one texel past a drawn row or column; one more keeps rounding clear of it.
    private const int Reach = 2;

    /// <summary>The first row to draw of each block of <see cref="Block"/> columns of packed RGBA rows above <paramref name="bandTop"/>.</summary>
    public static int[] Of(ReadOnlySpan<byte> packed, int width, int bandTop)
    {
        if (bandTop <= 0) return [];
        var tops = new int[(width + Block - 1) / Block];
        for (var b = 0; b < tops.Length; b++)
        {
            var from = Math.Max(0, b * Block - Reach);
            var to = Math.Min(width, (b + 1) * Block + Reach);
            var first = bandTop;
            for (var y = 0; y < bandTop && first == bandTop; y++)
            {
                var row = packed.Slice(y * width * 4, width * 4);
                for (var x = from; x < to; x++)
                    if (row[x * 4 + 3] != 0) { first = y; break; }
            }
            tops[b] = Math.Max(0, first - Reach);
        }
        return tops;
    }
}
