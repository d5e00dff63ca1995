namespace Featherfall;

/// <summary>
/// Places rectangles on a square page in rows: each goes on the lowest-waste row tall enough with room left, or opens
/// a new row under the last one. Nothing is ever taken off a page.
/// </summary>
public sealed class ShelfPacker
{
    private readonly int m_side;
    private readonly List<Shelf> m_shelves = new();
    private int m_top;

    public ShelfPacker(int side) => m_side = side;

    private sealed class Shelf(int y, int height)
    {
        public int Y { get; } = y;
        public int Height { get; } = height;
        public int Used { get; set; }
    }

    /// <summary>Where a <paramref name="width"/> x <paramref name="height"/> rectangle goes; false when the page has no room for it.</summary>
    public bool TryPlace(int width, int height, out int x, out int y)
    {
        (x, y) = (0, 0);
        if (width <= 0 || height <= 0 || width > m_side || height > m_side) return false;
        Shelf? best = null;
        foreach (var shelf in m_shelves)
            if (shelf.Height >= height && m_side - shelf.Used >= width && (best is null || shelf.Height < best.Height)) best = shelf;
        // A short picture on a much taller row would waste the rest of its column: it opens a row of its own while there is room.
        if ((best is null || best.Height > height * 2) && m_top + height <= m_side)
        {
            best = new Shelf(m_top, height);
            m_shelves.Add(best);
            m_top += height;
        }
        if (best is null) return false;
        (x, y) = (best.Used, best.Y);
        best.Used += width;
        return true;
    }
}
