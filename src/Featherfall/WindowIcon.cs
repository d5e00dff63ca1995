using System.Runtime.InteropServices;
using Featherfall.Engine;
using Featherfall.Game.Art;

namespace Featherfall;

/// <summary>Gives the window the game's own icon (the bird the art code draws) through the SDL2 library MonoGame ships.</summary>
public static class WindowIcon
{
    private const int Size = 64;

    private const string CacheName = "WindowIcon";

    /// <summary>
    /// Starts reading the icon from the art cache on a worker thread, or drawing it there (and keeping it) when it is
    /// not kept: the art library's first use is slow, and a start whose art is all kept need not load it at all.
    /// </summary>
    public static Task<(byte[] Pixels, bool Drawn, string? Note)> Draw(string cacheRoot) => Task.Run(() =>
    {
        string? note = null;
        var cache = new ArtCache(cacheRoot, line => note ??= line);
        var pixels = new byte[Size * Size * 4];
        if (cache.SharedFolder() is not { } folder) return (AppIcon.Rgba(Size), true, note);
        if (cache.TryLoad(folder, CacheName, Size, Size, pixels, out var kept) && kept == Whole(pixels)) return (pixels, false, note);
        pixels = AppIcon.Rgba(Size);
        cache.Store(folder, CacheName, Size, Size, pixels, Whole(pixels));
        return (pixels, true, note);
    });

    private static PixelCrop Whole(byte[] pixels) => new PixelCrop(0, 0, Size, Size, 0, 0).WithSolidBand(pixels);

    /// <summary>Sets the icon of the SDL window <paramref name="window"/>; without SDL the window keeps the desktop's default, said once in the log.</summary>
    public static void TrySet(IntPtr window, Task<(byte[] Pixels, bool Drawn, string? Note)> drawn, DebugLog log)
    {
        try
        {
            var (pixels, _, note) = drawn.GetAwaiter().GetResult();
            if (note is not null) log.Log(note);
            var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
            try
            {
                // Bytes in memory are red, green, blue, alpha: the masks of a little-endian word.
                var surface = SDL_CreateRGBSurfaceFrom(handle.AddrOfPinnedObject(), Size, Size, 32, Size * 4,
                    0x000000FFu, 0x0000FF00u, 0x00FF0000u, 0xFF000000u);
                if (surface == IntPtr.Zero)
                {
                    log.Log("The window icon could not be made; the desktop's default stays.");
                    return;
                }
                SDL_SetWindowIcon(window, surface);
                SDL_FreeSurface(surface);
            }
            finally
            {
                handle.Free();
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            log.Log($"The window icon could not be set ({e.Message}); the desktop's default stays.");
        }
    }

    // MonoGame DesktopGL ships SDL2 under this name on Linux.
    private const string Sdl = "libSDL2-2.0.so.0";

    [DllImport(Sdl)]
    private static extern IntPtr SDL_CreateRGBSurfaceFrom(IntPtr pixels, int width, int height, int depth, int pitch, uint rmask, uint gmask, uint bmask, uint amask);

    [DllImport(Sdl)]
    private static extern void SDL_SetWindowIcon(IntPtr window, IntPtr icon);

    [DllImport(Sdl)]
    private static extern void SDL_FreeSurface(IntPtr surface);
}
