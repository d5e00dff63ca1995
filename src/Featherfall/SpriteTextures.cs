using Featherfall.Engine;
using Featherfall.Engine.Rendering;
using Featherfall.Game.Content;
using Microsoft.Xna.Framework.Graphics;

namespace Featherfall;

/// <summary>
/// Textures of the game's sprites, drawn by the content at the pixel size they appear on screen (rounded up to a
/// <see cref="PixelSteps"/> step) and kept per (sprite, size).
/// </summary>
public sealed class SpriteTextures : IDisposable
{
    public const int MaxSide = 4096;

    private readonly GraphicsDevice m_device;
    private readonly DebugLog m_log;
    private readonly Dictionary<Key, Texture2D> m_cache = new();
    private readonly HashSet<string> m_failed = new(StringComparer.Ordinal);

    public SpriteTextures(GraphicsDevice device, DebugLog log)
    {
        m_device = device;
        m_log = log;
    }

    private readonly record struct Key(Sprite Sprite, int Width, int Height);

    /// <summary>A texture of <paramref name="sprite"/> close to (at least) the given size in pixels.</summary>
    public Texture2D Get(Sprite sprite, float pixelWidth, float pixelHeight)
    {
        var key = new Key(sprite, PixelSteps.Quantize(pixelWidth, MaxSide), PixelSteps.Quantize(pixelHeight, MaxSide));
        if (!m_cache.TryGetValue(key, out var texture))
        {
            texture = Build(key);
            m_cache.Add(key, texture);
        }
        return texture;
    }

    private Texture2D Build(Key key)
    {
        var texture = new Texture2D(m_device, key.Width, key.Height);
        byte[] pixels;
        try
        {
            pixels = SpriteArt.Render(key.Sprite, key.Width, key.Height);
            if (pixels.Length != key.Width * key.Height * 4) throw new InvalidDataException($"{pixels.Length} bytes for {key.Width}x{key.Height}");
        }
        catch (Exception e)
        {
            // A sprite without art draws as a plain white block, tinted by its renderer.
            if (m_failed.Add(key.Sprite.Name)) m_log.LogError($"The art of sprite '{key.Sprite.Name}' could not be drawn: {e.Message}");
            pixels = new byte[key.Width * key.Height * 4];
            Array.Fill(pixels, (byte)255);
        }
        texture.SetData(pixels);
        return texture;
    }

    public void Dispose()
    {
        foreach (var t in m_cache.Values) t.Dispose();
        m_cache.Clear();
    }
}
