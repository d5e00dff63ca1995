/*
 * Tests the on-disk cache of drawn sprites and the crop arithmetic it relies on. Kept draws a
 * sprite, crops and packs it and stores it, giving the cache tests a good file to load, damage,
 * rename or replace with a link. Loading must then either return the same pixels or report false.
 * The last two theories need no files: they build small pictures from alpha values alone and check
 * PixelCrop's box and solid band.
 */
using Featherfall.Engine;
using Featherfall.Game.Art;
using Featherfall.Game.Content;

namespace Featherfall.Tests;

/// <summary>The drawn-art cache: what it keeps comes back exactly, and anything it did not write as it is now is never used.</summary>
public sealed class ArtCacheTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each has a folder of its own and cannot
    /// find another's files.
    /// </summary>
    private readonly string m_root = Path.Combine(Path.GetTempPath(), "featherfall-art-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Collects the messages the caches report, so a test can check what was said about a folder
    /// moved aside.
    /// </summary>
    private readonly List<string> m_notes = new();
    private static readonly SpriteKey s_key = new(Sprites.CloudSmall, 24, 16);

    public void Dispose()
    {
        // The crop tests never create the folder. Deleting recursively removes symbolic links
        // themselves and does not enter their targets.
        if (Directory.Exists(m_root)) Directory.Delete(m_root, recursive: true);
    }

    private (ArtCache Cache, string Folder, string File, byte[] Pixels, PixelCrop Crop) Kept()
    {
        var cache = new ArtCache(m_root, m_notes.Add);
        var folder = cache.Folder(1280, 720)!;
        var pixels = SpriteArt.Render(s_key.Sprite, s_key.Width, s_key.Height);
        var crop = PixelCrop.Of(pixels, s_key.Width, s_key.Height);
        var packed = (byte[])pixels.Clone();
        // Packing comes before the solid band is measured, because WithSolidBand is given just the
        // crop's own bytes, and Store must receive the crop that already holds the band.
        crop.Pack(packed, s_key.Width);
        crop = crop.WithSolidBand(packed.AsSpan(0, crop.Bytes));
        cache.Store(folder, s_key, packed.AsSpan(0, crop.Bytes), crop);
        return (cache, folder, Path.Combine(folder, "CloudSmall-24x16.rgba"), packed[..crop.Bytes], crop);
    }

    [Fact]
    public void Kept_pixels_come_back_and_are_listed_for_their_view()
    {
        var (cache, folder, _, pixels, crop) = Kept();
        var buffer = new byte[s_key.Bytes];
        Assert.True(cache.TryLoad(folder, s_key, buffer, out var loaded));
        Assert.Equal(crop, loaded);
        Assert.Equal(pixels, buffer[..crop.Bytes]);
        // The listing belongs to one view size: the sprite stored for 1280x720 must not show up
        // under 1920x1080. An empty root gives no folder at all, so callers must expect null.
        Assert.Equal([("CloudSmall", 24, 16)], cache.Listed(folder));
        Assert.Empty(cache.Listed(cache.Folder(1920, 1080)!));
        Assert.Null(new ArtCache("", m_notes.Add).Folder(1280, 720));
    }

    [Theory]
    [InlineData("flip a pixel")]
    [InlineData("cut short")]
    [InlineData("longer")]
    [InlineData("other magic")]
    [InlineData("other size")]
    [InlineData("crop outside")]
    [InlineData("empty")]
    public void A_damaged_or_foreign_file_is_not_used(string damage)
    {
        var (cache, folder, file, _, _) = Kept();
        var bytes = File.ReadAllBytes(file);
        // The first case keeps the file's length, so a length check alone would not catch it. XOR
        // with 100 turns any value from 0 to 31 into at least 96, well outside a 24x16 picture.
        // "empty" takes the last arm.
        bytes = damage switch
        {
            "flip a pixel" => Flip(bytes, bytes.Length - 5),
            "cut short" => bytes[..^4],
            "longer" => [.. bytes, 0, 0, 0, 0],
            "other magic" => Flip(bytes, 0),
            "other size" => Flip(bytes, 8),
            "crop outside" => Flip(bytes, 16, 100),
            _ => [],
        };
        File.WriteAllBytes(file, bytes);
        Assert.False(cache.TryLoad(folder, s_key, new byte[s_key.Bytes], out _));
    }

    /// <summary>
    /// The second row matches the stored picture in width, height and byte count, so the refusal
    /// has to rest on which picture it is.
    /// </summary>
    [Theory]
    [InlineData("CloudSmall", 16, 16)]   // another size of the same sprite
    [InlineData("SpeakerOff", 24, 16)]   // another picture of the same size, as a swap of two files would give
    public void A_file_under_another_pictures_name_is_not_used(string name, int width, int height)
    {
        var (cache, folder, file, _, _) = Kept();
        File.Copy(file, Path.Combine(folder, $"{name}-{width}x{height}.rgba"));
        Assert.False(cache.TryLoad(folder, name, width, height, new byte[width * height * 4], out _));
    }

    [Fact]
    public void A_link_or_pipe_in_a_files_place_is_neither_read_nor_followed()
    {
        var (cache, folder, file, _, _) = Kept();
        var real = Path.Combine(m_root, "elsewhere.rgba");
        File.Move(file, real);
        // The target is the untouched good file, so a load that followed the link would succeed
        // and fail the test.
        File.CreateSymbolicLink(file, real);
        Assert.False(cache.TryLoad(folder, s_key, new byte[s_key.Bytes], out _));
        File.Delete(file);
        // 0x1b6 is octal 666, read and write for everyone before the umask; C# has no octal
        // literals.
        Assert.Equal(0, Mkfifo(file, 0x1b6));
        // Would block forever if it were opened.
        Assert.False(cache.TryLoad(folder, s_key, new byte[s_key.Bytes], out _));
    }

    [Theory]
    [InlineData("cache in the data folder")]
    [InlineData("the view's folder")]
    [InlineData("the version's folder")]
    public void A_link_in_place_of_a_cache_folder_is_moved_aside_and_nothing_is_written_through_it(string where)
    {
        var outside = Path.Combine(m_root, "outside");
        Directory.CreateDirectory(outside);
        var data = Path.Combine(m_root, "data");
        Directory.CreateDirectory(data);
        var folders = AppFolders.Resolve(data);
        // Asking a cache for its folder yields the real path without repeating the layout here.
        // Any directory found there is deleted next, since a link cannot be created over an
        // existing one.
        var linked = where switch
        {
            "cache in the data folder" => folders.Cache,
            "the view's folder" => new ArtCache(folders.Cache, m_notes.Add).Folder(1280, 720)!,
            _ => Path.GetDirectoryName(new ArtCache(folders.Cache, m_notes.Add).Folder(1280, 720))!,
        };
        if (Directory.Exists(linked)) Directory.Delete(linked, recursive: true);
        Directory.CreateDirectory(Path.GetDirectoryName(linked)!);
        Directory.CreateSymbolicLink(linked, outside);

        // Create must run before the cache is used, as it handles a link at the cache folder
        // itself and returns the message. Links at the two deeper levels are found by the cache,
        // which reports them through m_notes.
        var moved = folders.Create();
        var cache = new ArtCache(folders.Cache, m_notes.Add);
        var folder = cache.Folder(1280, 720)!;
        cache.Store(folder, s_key, new byte[s_key.Bytes], new PixelCrop(0, 0, s_key.Width, s_key.Height, 0, 0));

        Assert.Empty(Directory.GetFileSystemEntries(outside));
        Assert.StartsWith(folders.Cache, folder);
        Assert.Equal(FileKind.Directory, FileKinds.Of(linked));
        // The link must be renamed beside its old place, exactly once, while a real directory
        // takes over its name.
        var aside = Assert.Single(Directory.GetFileSystemEntries(Path.GetDirectoryName(linked)!, Path.GetFileName(linked) + ".corrupt-*"));
        Assert.Contains("moved it to " + aside, where == "cache in the data folder" ? moved : Assert.Single(m_notes));
        Assert.True(File.Exists(Path.Combine(folder, "CloudSmall-24x16.rgba")));
    }

    /// <summary>
    /// In the first row the blob spans columns 3 to 6 and rows 2 to 4. Two more on each side give
    /// left 1, top 0, width 8 and height 7. The margin stops at the picture's edge: in the third
    /// row the bottom would be 42 but stays 40, so the height is 12.
    /// </summary>
    [Theory]
    [InlineData(10, 8, 3, 2, 4, 3, 1, 0, 8, 7)]    // a blob inside: its box with a margin of two
    [InlineData(10, 8, 0, 0, 10, 8, 0, 0, 10, 8)]  // all opaque: nothing to crop
    [InlineData(40, 40, 5, 30, 30, 10, 3, 28, 34, 12)]
    public void The_crop_keeps_every_pixel_that_shows(int w, int h, int x, int y, int bw, int bh, int cx, int cy, int cw, int ch)
    {
        var pixels = new byte[w * h * 4];
        for (var j = y; j < y + bh; j++)
        {
            for (var i = x; i < x + bw; i++)
            {
                // Sets alpha only and leaves the colour black, so the crop must go by opacity.
                pixels[(j * w + i) * 4 + 3] = 255;
            }
        }
        Assert.Equal(new PixelCrop(cx, cy, cw, ch), PixelCrop.Of(pixels, w, h));
    }

    /// <summary>
    /// In the first row, rows 2 to 5 are opaque; dropping one at each end leaves 3 and 4, given as
    /// top 3 and bottom 5, the bottom being exclusive. A run of two has nothing left, which gives
    /// 0, 0.
    /// </summary>
    [Theory]
    [InlineData("..####.##.", 3, 5)]    // the longest opaque run, less a row at each end
    [InlineData("##########", 1, 9)]
    [InlineData(".##.##.##.", 0, 0)]    // runs too short to keep a row clear of filtering
    [InlineData("....#.....", 0, 0)]
    public void The_solid_band_is_the_longest_run_of_opaque_rows(string rows, int top, int bottom)
    {
        const int width = 3;
        var pixels = new byte[rows.Length * width * 4];
        for (var y = 0; y < rows.Length; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // The other rows are half transparent rather than empty, so a row that merely
                // shows something must not count as solid.
                pixels[(y * width + x) * 4 + 3] = rows[y] == '#' ? (byte)255 : (byte)128;
            }
        }
        var band = new PixelCrop(0, 0, width, rows.Length).WithSolidBand(pixels);
        Assert.Equal((top, bottom), (band.SolidTop, band.SolidBottom));
    }

    /// <summary>
    /// Changes the array in place and returns it, so it fits a switch arm. XOR with a non-zero
    /// value alters the byte whatever it held.
    /// </summary>
    private static byte[] Flip(byte[] bytes, int at, byte by = 1)
    {
        bytes[at] ^= by;
        return bytes;
    }

    /// <summary>
    /// Makes a named pipe at a path through the Unix C library; it returns 0 on success and -1 on
    /// failure.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, int mode);

    private static int Mkfifo(string path, int mode) => mkfifo(path, mode);
}
