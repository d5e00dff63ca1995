using System.Runtime.InteropServices;

namespace Featherfall;

/// <summary>
/// Whether a window can be shown at all. On Linux and the BSDs a display server must be named and answer: SDL,
/// finding none, falls back on drivers that show nothing, and the game would run on unseen.
/// </summary>
public static class DisplayCheck
{
    public const string Missing = "featherfall: no display found (neither DISPLAY nor WAYLAND_DISPLAY is set); run with --headless to play without a window";

    private const uint VideoSubsystem = 0x20;

    /// <summary>The line that says why no window can be shown, or null when one can.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        // A driver asked for by name (offscreen, kmsdrm) is the player's choice.
        if (Set("SDL_VIDEODRIVER")) return null;
        if (!Set("DISPLAY") && !Set("WAYLAND_DISPLAY")) return Missing;
        return ShowsNothing()
            ? $"featherfall: no display could be opened (DISPLAY={Environment.GetEnvironmentVariable("DISPLAY")}, WAYLAND_DISPLAY={Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")}); run with --headless to play without a window"
            : null;
    }

    /// <summary>
    /// Starts SDL's video as the window will and sees which driver it gets. It is left running for the window, which
    /// would otherwise connect to the display a second time; SDL counts the starts and the window's end stops it.
    /// </summary>
    private static bool ShowsNothing()
    {
        try
        {
            if (SDL_InitSubSystem(VideoSubsystem) != 0) return true;
            var driver = Marshal.PtrToStringUTF8(SDL_GetCurrentVideoDriver());
            var nothing = driver is null or "offscreen" or "dummy" or "evdev";
            if (nothing) SDL_QuitSubSystem(VideoSubsystem);
            return nothing;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No SDL to ask: the window will say what it finds.
            return false;
        }
    }

    private static bool Set(string name) => !string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(name));

    // MonoGame DesktopGL ships SDL2 under this name on Linux.
    private const string Sdl = "libSDL2-2.0.so.0";

    [DllImport(Sdl)] private static extern int SDL_InitSubSystem(uint flags);
    [DllImport(Sdl)] private static extern void SDL_QuitSubSystem(uint flags);
    [DllImport(Sdl)] private static extern IntPtr SDL_GetCurrentVideoDriver();
}
