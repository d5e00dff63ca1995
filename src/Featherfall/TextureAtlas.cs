using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Featherfall;

/// <summary>
/// Every picture the drawers use lives here: small ones packed together on a few square pages, so that runs of
/// sprites share one texture and draw as one batch; large ones (a background panel, a title) in textures of their
/// own. Each packed picture is ringed by a copy of its own edge texels, so filtering at its edges samples what a texture of its
/// own would give (clamped), never a neighbour.
/// </summary>
public sealed class TextureAtlas : IDisposable
{
    /// <summary>FEATHERFALL_ATLAS_PAGE=side (a power of two, 64 to 4096) sets the page size; 0 gives every picture its own texture.</summary>
    public const string PageVariable = "FEATHERFALL_ATLAS_PAGE";
    public const int DefaultPageSide = 1024;
    private const int Border = 1;

    private readonly GraphicsDevice m_device;
    private readonly int m_side;
    private readonly List<Texture2D> m_pages = new();
    private readonly List<ShelfPacker> m_packers = new();
    private readonly List<Texture2D> m_own = new();
    private byte[] m_ringed = [];

    public TextureAtlas(GraphicsDevice device, int pageSide)
    {
        m_device = device;
        m_side = pageSide;
    }

    /// <summary>The page side the environment asks for, or the default.</summary>
    public static int PageSideFromEnvironment()
    {
        var asked = Environment.GetEnvironmentVariable(PageVariable);
        if (!int.TryParse(asked, out var side)) return DefaultPageSide;
        return side == 0 || (side is >= 64 and <= 4096 && (side & (side - 1)) == 0) ? side : DefaultPageSide;
    }

    public int Pages => m_pages.Count;

    /// <summary>Uploads RGBA <paramref name="pixels"/> of <paramref name="width"/> x <paramref name="height"/>; where they now are.</summary>
    public AtlasRegion Add(byte[] pixels, int width, int height)
    {
        var w = width + 2 * Border;
        var h = height + 2 * Border;
        // Pages keep to pictures that leave room for many others.
        if (m_side == 0 || w > m_side / 2 || h > m_side / 2) return Own(pixels, width, height);
        var page = m_pages.Count - 1;
        int x = 0, y = 0;
        // Only the newest page takes new pictures: the older ones are full enough, and a search of them all is not worth it.
        if (page < 0 || !m_packers[page].TryPlace(w, h, out x, out y))
        {
            m_pages.Add(new Texture2D(m_device, m_side, m_side));
            m_packers.Add(new ShelfPacker(m_side));
            page++;
            m_packers[page].TryPlace(w, h, out x, out y);
        }
        var bytes = Ring(pixels, width, height);
        m_pages[page].SetData(0, new Rectangle(x, y, w, h), m_ringed, 0, bytes);
        return new AtlasRegion(m_pages[page], new Rectangle(x + Border, y + Border, width, height));
    }

    private AtlasRegion Own(byte[] pixels, int width, int height)
    {
        var texture = new Texture2D(m_device, width, height);
        texture.SetData(pixels, 0, width * height * 4);
        m_own.Add(texture);
        return new AtlasRegion(texture, new Rectangle(0, 0, width, height));
    }

    /// <summary>Copies the pixels into the upload buffer with their edge texels repeated once all round; its length in bytes.</summary>
    private int Ring(ReadOnlySpan<byte> pixels, int width, int height)
    {
        var row = (width + 2 * Border) * 4;
        var bytes = row * (height + 2 * Border);
        if (m_ringed.Length < bytes) m_ringed = new byte[bytes];
        var to = m_ringed.AsSpan();
        for (var y = 0; y < height + 2 * Border; y++)
        {
            var from = pixels.Slice(Math.Clamp(y - Border, 0, height - 1) * width * 4, width * 4);
            var line = to.Slice(y * row, row);
            from.CopyTo(line[(Border * 4)..]);
            for (var b = 0; b < Border; b++)
            {
                from[..4].CopyTo(line[(b * 4)..]);
                from[^4..].CopyTo(line[((Border + width + b) * 4)..]);
            }
        }
        return bytes;
    }

    public void Dispose()
    {
        foreach (var t in m_pages) t.Dispose();
        foreach (var t in m_own) t.Dispose();
        m_pages.Clear();
        m_own.Clear();
    }
}
