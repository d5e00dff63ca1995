namespace Featherfall.Tests;

/// <summary>Whether the window tests can open a window: a display is set, or xvfb-run can make one.</summary>
public static class VirtualDisplay
{
    public const string RequireVariable = "FEATHERFALL_REQUIRE_DISPLAY";

    public static bool HasDisplay =>
        !OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public static bool NeedsXvfbRun => !HasDisplay && XvfbRunExists;

    public static bool Available => HasDisplay || XvfbRunExists;

    public static bool Required => Environment.GetEnvironmentVariable(RequireVariable) == "1";

    private static bool XvfbRunExists =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Any(dir => dir.Length > 0 && File.Exists(Path.Combine(dir, "xvfb-run")));
}
