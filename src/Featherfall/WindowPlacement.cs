using System.Globalization;
using Featherfall.Engine;
using Microsoft.Xna.Framework;

namespace Featherfall;

/// <summary>
/// Where the window opens: where and as large as it was left (full screen is the settings page's own key), or the
/// first time a 16:9 window of about three quarters of the desktop; never larger than the desktop.
/// </summary>
public static class WindowPlacement
{
    public const string WidthKey = "WindowWidth";
    public const string HeightKey = "WindowHeight";
    public const string XKey = "WindowX";
    public const string YKey = "WindowY";

    public const float DesktopShare = 0.75f;
    private const int MinSide = 320;

    /// <summary>A 16:9 window of about <see cref="DesktopShare"/> of the desktop, fitting it either way.</summary>
    public static Point FirstSize(int desktopWidth, int desktopHeight)
    {
        var width = MathF.Min(desktopWidth * DesktopShare, desktopHeight * DesktopShare * 16f / 9f);
        width = MathF.Max(MathF.Min(width, desktopWidth), 1f);
        return new Point((int)MathF.Round(width), (int)MathF.Round(width * 9f / 16f));
    }

    /// <summary>The stored size if it fits the desktop, else the first size.</summary>
    public static Point Size(ISettingsStore settings, int desktopWidth, int desktopHeight)
    {
        if (Read(settings, WidthKey) is { } w && Read(settings, HeightKey) is { } h
            && w >= MinSide && h >= MinSide && w <= desktopWidth && h <= desktopHeight)
        {
            return new Point(w, h);
        }
        return FirstSize(desktopWidth, desktopHeight);
    }

    /// <summary>The stored place if the window of <paramref name="size"/> stays on the desktop there, else none (the desktop places it).</summary>
    public static Point? Position(ISettingsStore settings, Point size, int desktopWidth, int desktopHeight)
    {
        if (Read(settings, XKey) is { } x && Read(settings, YKey) is { } y
            && x >= 0 && y >= 0 && x + size.X <= desktopWidth && y + size.Y <= desktopHeight)
        {
            return new Point(x, y);
        }
        return null;
    }

    public static void Remember(ISettingsStore settings, Point size, Point position)
    {
        Write(settings, WidthKey, size.X);
        Write(settings, HeightKey, size.Y);
        Write(settings, XKey, position.X);
        Write(settings, YKey, position.Y);
    }

    private static int? Read(ISettingsStore settings, string key) =>
        int.TryParse(settings.GetString(key, ""), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : null;

    private static void Write(ISettingsStore settings, string key, int value)
    {
        var text = value.ToString(CultureInfo.InvariantCulture);
        // Only a change is written, so an unchanged window costs no write at exit.
        if (settings.GetString(key, "") != text) settings.SetString(key, text);
    }
}
