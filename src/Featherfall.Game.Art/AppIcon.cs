using SkiaSharp;

namespace Featherfall.Game.Art;

/// <summary>The program's icon for desktops and launchers: the player's bird on a rounded sky tile.</summary>
public static class AppIcon
{
    /// <summary>The square sizes desktops look for, in pixels.</summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256, 512];

    // Design box of the tile, and the sky it shows.
    private const float Box = 256f;
    private static readonly SKColor Sky = new(0x7e, 0xbe, 0xf0);
    private static readonly SKColor SkyLow = new(0xc8, 0xe6, 0xfb);

    /// <summary>The icon at <paramref name="size"/> x <paramref name="size"/> as a PNG file's bytes.</summary>
    public static byte[] Png(int size)
    {
        using var image = Render(size, SKAlphaType.Premul);
        using var png = image.Encode(SKEncodedImageFormat.Png, 100);
        return png.ToArray();
    }

    /// <summary>The icon's pixels, row by row from the top, four bytes each (red, green, blue, alpha; not premultiplied): a window's icon.</summary>
    public static byte[] Rgba(int size)
    {
        using var image = Render(size, SKAlphaType.Unpremul);
        var info = new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var pixels = new byte[size * size * 4];
        var handle = System.Runtime.InteropServices.GCHandle.Alloc(pixels, System.Runtime.InteropServices.GCHandleType.Pinned);
        try
        {
            if (!image.ReadPixels(info, handle.AddrOfPinnedObject(), size * 4, 0, 0)) throw new InvalidOperationException("the icon's pixels cannot be read");
        }
        finally
        {
            handle.Free();
        }
        return pixels;
    }

    private static SKImage Render(int size, SKAlphaType alpha)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        var info = new SKImageInfo(size, size, SKColorType.Rgba8888, alpha == SKAlphaType.Unpremul ? SKAlphaType.Premul : alpha);
        using var surface = SKSurface.Create(info) ?? throw new InvalidOperationException($"no {size} x {size} surface");
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        canvas.Scale(size / Box, size / Box);
        Draw(canvas);
        canvas.Flush();
        return surface.Snapshot();
    }

    private static void Draw(SKCanvas c)
    {
        using (var tile = Ink.Round(10f, 10f, Box - 20f, Box - 20f, 52f))
        {
            using var sky = new SKPaint
            {
                IsAntialias = true,
                Shader = SKShader.CreateLinearGradient(new SKPoint(0f, 10f), new SKPoint(0f, Box - 10f), [Sky, SkyLow], SKShaderTileMode.Clamp),
            };
            c.DrawPath(tile, sky);
            Ink.Outline(c, tile, Ink.Bold * 1.4f);
        }

        // The bird's 180 x 130 box fills most of the tile, nose a little up as it climbs.
        c.Save();
        c.Translate(Box / 2f, Box / 2f + 6f);
        c.RotateDegrees(-8f);
        c.Scale(1.12f);
        c.Translate(-90f, -65f);
        BirdArt.Draw(c, wingUp: true);
        c.Restore();
    }
}
