using System.Buffers.Binary;
using System.IO.Hashing;
using Featherfall.Engine;
using Featherfall.Game.Art;

namespace Featherfall;

/// <summary>
/// Sprite pixels drawn in earlier runs, kept as raw premultiplied RGBA (cropped) in the cache folder: one file per
/// sprite and pixel size, in a folder per art version and view size, so a start knows what its view will need. A file
/// is used only when it is a plain file of exactly the size its header promises, for this art version, sprite (named
/// in the header) and size, whose pixels match their checksum; anything else is drawn again and written over, atomically.
/// </summary>
public sealed class ArtCache
{
    private const int HeaderBytes = 56;
    private const string Extension = ".rgba";
    private static ReadOnlySpan<byte> Magic => "FFART\0\0\u0003"u8;

    private readonly string m_root;
    private readonly string m_version;
    private readonly Action<string> m_note;
    private int m_failures;

    /// <param name="root">The cache folder; when it is not a full path, nothing is kept.</param>
    /// <param name="note">Where a failing cache says so; called on the worker threads.</param>
    public ArtCache(string root, Action<string> note)
    {
        m_root = root;
        m_note = note;
        // The art is code: any other build of the game may draw differently.
        m_version = typeof(SpriteArt).Assembly.ManifestModule.ModuleVersionId.ToString("N")[..16];
    }

    /// <summary>
    /// The folder for a view size's pictures, made ready; null when there is no cache folder (never the current
    /// folder) or it cannot be made.
    /// </summary>
    public string? Folder(int viewWidth, int viewHeight) => Ready("art-" + m_version, $"{viewWidth}x{viewHeight}");

    /// <summary>
    /// Makes the folders below the root real folders, a link in the way moved aside rather than followed, so what is
    /// read and written stays in the cache.
    /// </summary>
    private string? Ready(params string[] levels)
    {
        if (!Path.IsPathRooted(m_root)) return null;
        var folder = m_root;
        try
        {
            Directory.CreateDirectory(m_root);
            foreach (var level in levels)
            {
                folder = Path.Combine(folder, level);
                if (SafeFile.PrepareFolder(folder, "art cache folder") is { } moved) m_note(moved);
            }
            return folder;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failed($"The art cache folder {folder} cannot be made ({e.Message}); the art is drawn at every start.");
            return null;
        }
    }

    /// <summary>The pictures kept for this view size: what earlier runs at this size drew.</summary>
    public List<(string Name, int Width, int Height)> Listed(string folder)
    {
        var found = new List<(string, int, int)>();
        try
        {
            if (!Directory.Exists(folder)) return found;
            foreach (var path in Directory.EnumerateFiles(folder, "*" + Extension))
                if (Parse(Path.GetFileNameWithoutExtension(path)) is { } entry) found.Add(entry);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failed($"The art cache {folder} cannot be listed ({e.Message}).");
        }
        return found;
    }

    /// <summary>The folder for pictures of this art version that are the same at every view size (the window's icon).</summary>
    public string? SharedFolder() => Ready("art-" + m_version);

    /// <summary>Reads the picture into <paramref name="buffer"/> (packed to its crop); false when it is missing or not to be trusted.</summary>
    public bool TryLoad(string folder, SpriteKey key, byte[] buffer, out PixelCrop crop) =>
        TryLoad(folder, key.Sprite.Name, key.Width, key.Height, buffer, out crop);

    /// <summary>Reads the picture kept under <paramref name="name"/> at this size into <paramref name="buffer"/>; false when it is missing or not to be trusted.</summary>
    public bool TryLoad(string folder, string name, int width, int height, byte[] buffer, out PixelCrop crop)
    {
        crop = default;
        var path = PathOf(folder, name, width, height);
        try
        {
            if (FileKinds.Of(path) != FileKind.Regular) return false;
            using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            var length = RandomAccess.GetLength(handle);
            if (length < HeaderBytes || length > HeaderBytes + (long)width * height * 4 || buffer.Length < length - HeaderBytes) return false;
            Span<byte> header = stackalloc byte[HeaderBytes];
            if (RandomAccess.Read(handle, header, 0) != HeaderBytes || !header[..8].SequenceEqual(Magic)) return false;
            crop = new PixelCrop(Int(header, 16), Int(header, 20), Int(header, 24), Int(header, 28), Int(header, 32), Int(header, 36));
            if (Int(header, 8) != width || Int(header, 12) != height || !Fits(crop, width, height) || length != HeaderBytes + crop.Bytes) return false;
            // Another picture's file of the same size (renamed, or swapped) is not this one.
            if (BinaryPrimitives.ReadUInt64LittleEndian(header[48..]) != NameHash(name)) return false;
            var pixels = buffer.AsSpan(0, crop.Bytes);
            if (RandomAccess.Read(handle, pixels, HeaderBytes) != crop.Bytes) return false;
            // The band is found again rather than trusted: drawn without blending, a wrong one would show.
            return XxHash3.HashToUInt64(pixels) == BinaryPrimitives.ReadUInt64LittleEndian(header[40..]) && crop.WithSolidBand(pixels) == crop;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failed($"The art cache file {path} cannot be read ({e.Message}); drawing it again.");
            return false;
        }
    }

    /// <summary>Keeps packed pixels for the next run; a failure only costs the drawing next time.</summary>
    public void Store(string folder, SpriteKey key, ReadOnlySpan<byte> packed, PixelCrop crop) =>
        Store(folder, key.Sprite.Name, key.Width, key.Height, packed, crop);

    /// <summary>Keeps packed pixels under <paramref name="name"/> at this size for the next run.</summary>
    public void Store(string folder, string name, int width, int height, ReadOnlySpan<byte> packed, PixelCrop crop)
    {
        Span<byte> header = stackalloc byte[HeaderBytes];
        Magic.CopyTo(header);
        BinaryPrimitives.WriteInt32LittleEndian(header[8..], width);
        BinaryPrimitives.WriteInt32LittleEndian(header[12..], height);
        BinaryPrimitives.WriteInt32LittleEndian(header[16..], crop.X);
        BinaryPrimitives.WriteInt32LittleEndian(header[20..], crop.Y);
        BinaryPrimitives.WriteInt32LittleEndian(header[24..], crop.Width);
        BinaryPrimitives.WriteInt32LittleEndian(header[28..], crop.Height);
        BinaryPrimitives.WriteInt32LittleEndian(header[32..], crop.SolidTop);
        BinaryPrimitives.WriteInt32LittleEndian(header[36..], crop.SolidBottom);
        var pixels = packed[..crop.Bytes];
        BinaryPrimitives.WriteUInt64LittleEndian(header[40..], XxHash3.HashToUInt64(pixels));
        BinaryPrimitives.WriteUInt64LittleEndian(header[48..], NameHash(name));
        try
        {
            SafeFile.WriteAtomically(PathOf(folder, name, width, height), header, pixels);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failed($"The art cache file {PathOf(folder, name, width, height)} cannot be written ({e.Message}).");
        }
    }

    private static bool Fits(PixelCrop c, int width, int height) =>
        c.X >= 0 && c.Y >= 0 && c.Width > 0 && c.Height > 0 && c.X + c.Width <= width && c.Y + c.Height <= height;

    private static ulong NameHash(string name) => XxHash3.HashToUInt64(System.Text.Encoding.UTF8.GetBytes(name));

    private static int Int(ReadOnlySpan<byte> header, int at) => BinaryPrimitives.ReadInt32LittleEndian(header[at..]);

    private static string PathOf(string folder, string name, int width, int height) => Path.Combine(folder, $"{name}-{width}x{height}{Extension}");

    /// <summary>"Name-WxH" back to its parts; null for a name this cache would not have written.</summary>
    private static (string, int, int)? Parse(string stem)
    {
        var dash = stem.LastIndexOf('-');
        if (dash <= 0) return null;
        var size = stem[(dash + 1)..].Split('x');
        if (size is not [var w, var h] || !int.TryParse(w, out var width) || !int.TryParse(h, out var height)) return null;
        if (width is < 1 or > SpriteTextures.MaxSide || height is < 1 or > SpriteTextures.MaxSide) return null;
        return (stem[..dash], width, height);
    }

    private void Failed(string line)
    {
        // One line is enough to say the cache is not working; the game goes on drawing.
        if (Interlocked.Increment(ref m_failures) == 1) m_note(line);
    }
}
