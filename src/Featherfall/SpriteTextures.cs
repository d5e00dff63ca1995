using Featherfall.Engine;
using Featherfall.Engine.Rendering;
using Featherfall.Game.Content;

namespace Featherfall;

/// <summary>
/// Textures of the game's sprites at the pixel size they appear on screen (rounded up to a <see cref="PixelSteps"/>
/// step), kept per (sprite, size). Their pixels come from the <see cref="ArtBaker"/>'s worker threads: asked for ahead
/// of time (what the view's cache folder holds, what a new scene holds) and uploaded a few a frame, or waited for when
/// a sprite is drawn before its texture is ready.
/// </summary>
public sealed class SpriteTextures : IDisposable
{
    public const int MaxSide = 4096;
    // Uploads a frame, in bytes: enough to bring a scene's art in within a few frames, never a stall.
    private const int UploadBytesPerFrame = 4 << 20;
    private static readonly TimeSpan s_waitStep = TimeSpan.FromMilliseconds(20);
    // Pictures this large (a cloud) are drawn as columns without their clear corners; below it, the clear corners cost less than the extra quads.
    private const int MinColumnPixels = 1 << 13;

    private readonly TextureAtlas m_atlas;
    private readonly DebugLog m_log;
    private readonly ArtBaker m_baker;
    private readonly Dictionary<SpriteKey, SpriteTexture> m_cache = new();
    private readonly Dictionary<string, Sprite> m_byName = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_failed = new(StringComparer.Ordinal);
    private (int Width, int Height) m_view;
    private readonly List<SpriteKey> m_listed = new();
    private long m_pumps;

    public SpriteTextures(TextureAtlas atlas, DebugLog log, string cacheFolder)
    {
        m_atlas = atlas;
        m_log = log;
        m_baker = new ArtBaker(cacheFolder, Math.Clamp(Environment.ProcessorCount - 1, 1, 3));
        foreach (var sprite in Sprites.All()) m_byName.TryAdd(sprite.Name, sprite);
    }

    private static SpriteKey KeyOf(Sprite sprite, float pixelWidth, float pixelHeight) =>
        new(sprite, PixelSteps.Quantize(pixelWidth, MaxSide), PixelSteps.Quantize(pixelHeight, MaxSide));

    /// <summary>A texture of <paramref name="sprite"/> close to (at least) the given size in pixels.</summary>
    public SpriteTexture Get(Sprite sprite, float pixelWidth, float pixelHeight)
    {
        var key = KeyOf(sprite, pixelWidth, pixelHeight);
        if (m_cache.TryGetValue(key, out var texture)) return texture;
        m_baker.Urgent(key);
        while (true)
        {
            while (m_baker.TryTake(out var baked)) Upload(baked);
            if (m_cache.TryGetValue(key, out texture)) return texture;
            m_baker.WaitForReady(s_waitStep);
        }
    }

    /// <summary>How many pictures the art library drew so far.</summary>
    public int Drawn => m_baker.Drawn;

    /// <summary>Asks for a texture that will be drawn soon.</summary>
    public void Ahead(Sprite sprite, float pixelWidth, float pixelHeight)
    {
        var key = KeyOf(sprite, pixelWidth, pixelHeight);
        if (!m_cache.ContainsKey(key)) m_baker.Ahead(key);
    }

    /// <summary>
    /// A view of this size is drawn from now on: what earlier runs drew at this size is made ready ahead, from the
    /// second frame on, so the first frame waits only for its own pictures.
    /// </summary>
    public void UseView(int width, int height)
    {
        if (m_view == (width, height)) return;
        m_view = (width, height);
        m_listed.Clear();
        foreach (var (name, w, h) in m_baker.UseView(width, height))
            if (m_byName.TryGetValue(name, out var sprite)) m_listed.Add(new SpriteKey(sprite, w, h));
    }

    /// <summary>Once a frame, before drawing: uploads some textures that came ready and writes what the workers had to say.</summary>
    public void Pump()
    {
        if (m_pumps++ > 0 && m_listed.Count > 0)
        {
            foreach (var key in m_listed)
                if (!m_cache.ContainsKey(key)) m_baker.Ahead(key);
            m_listed.Clear();
        }
        for (var bytes = 0; bytes < UploadBytesPerFrame && m_baker.TryTake(out var baked);)
        {
            bytes += baked.Crop.Bytes;
            Upload(baked);
        }
        while (m_baker.TryTakeNote(out var line)) m_log.Log(line);
    }

    private void Upload(ArtBaker.Baked baked)
    {
        var key = baked.Key;
        var crop = baked.Crop;
        if (baked.Error is not null)
        {
            // A sprite without art draws as a plain white block, tinted by its renderer.
            if (m_failed.Add(key.Sprite.Name)) m_log.LogError($"The art of sprite '{key.Sprite.Name}' could not be drawn: {baked.Error}");
            Array.Fill(baked.Pixels, (byte)255, 0, crop.Bytes);
            crop = crop with { SolidTop = 0, SolidBottom = 0 };
        }
        if (!m_cache.ContainsKey(key))
        {
            var region = m_atlas.Add(baked.Pixels, crop.Width, crop.Height);
            var pixels = baked.Pixels.AsSpan(0, crop.Bytes);
            int[] tops = [], ends = [];
            if (crop.SolidBottom > crop.SolidTop) tops = ClearColumns.Tops(pixels, crop.Width, crop.SolidTop);
            else if (crop.Width * crop.Height >= MinColumnPixels)
                (tops, ends) = (ClearColumns.Tops(pixels, crop.Width, crop.Height), ClearColumns.Ends(pixels, crop.Width, crop.Height));
            m_cache.Add(key, new SpriteTexture(region, key.Width, key.Height, crop.X, crop.Y, crop.SolidTop, crop.SolidBottom, tops, ends));
        }
        m_baker.Return(baked);
    }

    public void Dispose()
    {
        m_baker.Dispose();
        m_cache.Clear();
    }
}
