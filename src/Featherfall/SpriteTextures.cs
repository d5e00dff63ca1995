using Featherfall.Engine;
using Featherfall.Game.Content;
using Microsoft.Xna.Framework.Graphics;

namespace Featherfall;

/// <summary>
/// Textures of the game's sprites, drawn by the content at the pixel size they appear on screen and kept per
/// (sprite, size). Sizes are rounded up to steps of an eighth of an octave, so a sprite that grows or shrinks
/// reuses a few textures instead of making one per frame.
/// </summary>
public sealed class SpriteTextures : IDisposable
{
    public const int MaxSide = 4096;
    private const float StepsPerOctave = 8f;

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
        var key = new Key(sprite, Quantize(pixelWidth), Quantize(pixelHeight));
        if (!m_cache.TryGetValue(key, out var texture))
        {
            texture = Build(key);
            m_cache.Add(key, texture);
        }
        return texture;
    }

    public static int Quantize(float pixels)
    {
        if (!(pixels > 8f)) return Math.Clamp((int)MathF.Ceiling(float.IsFinite(pixels) ? pixels : 1f), 1, 8);
        var stepped = MathF.Pow(2f, MathF.Ceiling(MathF.Log2(pixels) * StepsPerOctave - 1e-3f) / StepsPerOctave);
        return Math.Min((int)MathF.Ceiling(stepped), MaxSide);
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
