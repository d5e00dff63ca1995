namespace Featherfall;

/// <summary>Whether a window can be opened at all: on Linux and the BSDs a display server must be named.</summary>
public static class DisplayCheck
{
    public const string Missing = "featherfall: no display found (neither DISPLAY nor WAYLAND_DISPLAY is set); run with --headless to play without a window";

    public static bool Available()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        // A driver asked for by name (offscreen, kmsdrm) needs no display server.
        return Set("DISPLAY") || Set("WAYLAND_DISPLAY") || Set("SDL_VIDEODRIVER");
    }

    private static bool Set(string name) => !string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(name));
}
