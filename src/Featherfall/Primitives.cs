using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Featherfall;

/// <summary>
/// Pictures drawn in code that every drawer shares, on the atlas beside the sprites so they batch with them: a white
/// pixel for fills and lines, a soft disc for glows, a round dot for particles and trail joints.
/// </summary>
public sealed class Primitives : IDisposable
{
    private const int DiscSize = 64;

    public Primitives(TextureAtlas atlas)
    {
        Pixel = atlas.Add(MemoryMarshal.AsBytes<Color>([Color.White]).ToArray(), 1, 1);
        SoftDisc = Disc(atlas, static d =>
        {
            var a = Math.Clamp(1f - d, 0f, 1f);
            return a * a * (3f - 2f * a);
        });
        // One texel of soft edge keeps a dot round at any size.
        Dot = Disc(atlas, static d => Math.Clamp((1f - d) * DiscSize / 2f, 0f, 1f));
    }

    private static AtlasRegion Disc(TextureAtlas atlas, Func<float, float> alphaAtDistance)
    {
        var pixels = new Color[DiscSize * DiscSize];
        var centre = (DiscSize - 1) / 2f;
        for (var y = 0; y < DiscSize; y++)
        {
            for (var x = 0; x < DiscSize; x++)
            {
                var d = MathF.Sqrt((x - centre) * (x - centre) + (y - centre) * (y - centre)) / (DiscSize / 2f);
                var a = alphaAtDistance(d);
                pixels[y * DiscSize + x] = new Color(a, a, a, a);
            }
        }

        return atlas.Add(MemoryMarshal.AsBytes(pixels.AsSpan()).ToArray(), DiscSize, DiscSize);
    }

    public AtlasRegion Pixel { get; }

    /// <summary>Keeps drawing inside the device's scissor rectangle, which the host sets to the view: the bars stay black.</summary>
    public RasterizerState ClipToView { get; } = new() { CullMode = CullMode.None, ScissorTestEnable = true };

    /// <summary>A disc fading from opaque at the centre to clear at the edge, premultiplied.</summary>
    public AtlasRegion SoftDisc { get; }

    /// <summary>A filled round dot, premultiplied.</summary>
    public AtlasRegion Dot { get; }

    public void Fill(SpriteBatch batch, RectangleF rect, Color color) =>
        batch.Draw(Pixel.Texture, new Vector2(rect.X, rect.Y), Pixel.Drawn, color, 0f, Vector2.Zero, new Vector2(rect.Width, rect.Height), SpriteEffects.None, 0f);

    public void Frame(SpriteBatch batch, RectangleF rect, float thickness, Color color)
    {
        Fill(batch, new RectangleF(rect.X, rect.Y, rect.Width, thickness), color);
        Fill(batch, new RectangleF(rect.X, rect.Y + rect.Height - thickness, rect.Width, thickness), color);
        Fill(batch, new RectangleF(rect.X, rect.Y, thickness, rect.Height), color);
        Fill(batch, new RectangleF(rect.X + rect.Width - thickness, rect.Y, thickness, rect.Height), color);
    }

    /// <summary>A straight band from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public void Line(SpriteBatch batch, Vector2 a, Vector2 b, float width, Color color)
    {
        var d = b - a;
        var length = d.Length();
        if (length < 0.01f) return;
        batch.Draw(Pixel.Texture, a, Pixel.Drawn, color, MathF.Atan2(d.Y, d.X), new Vector2(0f, 0.5f), new Vector2(length, width), SpriteEffects.None, 0f);
    }

    public void Glow(SpriteBatch batch, Vector2 centre, float radius, Color color) =>
        batch.Draw(SoftDisc.Texture, centre, SoftDisc.Drawn, color, 0f, new Vector2(DiscSize / 2f), 2f * radius / DiscSize, SpriteEffects.None, 0f);

    public void Round(SpriteBatch batch, Vector2 centre, float diameter, Color color) =>
        batch.Draw(Dot.Texture, centre, Dot.Drawn, color, 0f, new Vector2(DiscSize / 2f), diameter / DiscSize, SpriteEffects.None, 0f);

    public void Dispose() => ClipToView.Dispose();
}
