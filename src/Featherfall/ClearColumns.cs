namespace Featherfall;

/// <summary>
/// Per block of columns of a picture: the rows worth drawing. The rows above a block's first and below its last, and
/// the texels round them that filtering reaches, are fully clear: blended, they would change nothing.
/// </summary>
public static class ClearColumns
{
    public const int Block = 16;
    // Filtering reaches one texel past a drawn row or column; one more keeps rounding clear of it.
    private const int Reach = 2;

    /// <summary>The first row to draw of each block of <see cref="Block"/> columns, of the packed RGBA rows above <paramref name="rows"/>.</summary>
    public static int[] Tops(ReadOnlySpan<byte> packed, int width, int rows)
    {
        if (rows <= 0) return [];
        var tops = new int[Blocks(width)];
        for (var b = 0; b < tops.Length; b++)
        {
            var first = rows;
            for (var y = 0; y < rows && first == rows; y++)
                if (Shows(packed, width, y, b)) first = y;
            tops[b] = Math.Max(0, first - Reach);
        }
        return tops;
    }

    /// <summary>The row after the last to draw of each block of columns of <paramref name="height"/> packed RGBA rows.</summary>
    public static int[] Ends(ReadOnlySpan<byte> packed, int width, int height)
    {
        var ends = new int[Blocks(width)];
        for (var b = 0; b < ends.Length; b++)
        {
            var last = -1;
            for (var y = height - 1; y >= 0 && last < 0; y--)
                if (Shows(packed, width, y, b)) last = y;
            ends[b] = last < 0 ? 0 : Math.Min(height, last + 1 + Reach);
        }
        return ends;
    }

    private static int Blocks(int width) => (width + Block - 1) / Block;

    /// <summary>Row <paramref name="y"/> is not clear within block <paramref name="b"/> or the texels either side that filtering reaches.</summary>
    private static bool Shows(ReadOnlySpan<byte> packed, int width, int y, int b)
    {
        var row = packed.Slice(y * width * 4, width * 4);
        var to = Math.Min(width, (b + 1) * Block + Reach);
        for (var x = Math.Max(0, b * Block - Reach); x < to; x++)
            if (row[x * 4 + 3] != 0) return true;
        return false;
    }
}
