using System.Globalization;
using System.Runtime.InteropServices;
using Featherfall.Engine;

namespace Featherfall;

/// <summary>
/// A hidden hook for the window tests: FEATHERFALL_WINDOW_SCRIPT="FRAME:STEP;..." does to the window at set frames what
/// a player's desktop would, through SDL (which MonoGame's window is): minimize, restore, hide, show, resize=WxH; or
/// what the player's F12 does: screenshot. Each step is logged when it is done; a step that cannot be read is logged
/// and left out.
/// </summary>
public sealed class WindowScript
{
    public const string Variable = "FEATHERFALL_WINDOW_SCRIPT";

    private readonly Queue<(long Frame, string Step)> m_steps;

    private WindowScript(Queue<(long, string)> steps) => m_steps = steps;

    /// <summary>The script the environment asks for, or null when none.</summary>
    public static WindowScript? FromEnvironment(DebugLog log)
    {
        var text = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrWhiteSpace(text)) return null;
        var steps = new List<(long Frame, string Step)>();
        foreach (var entry in text.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var parts = entry.Split(':', 2);
            if (parts.Length == 2 && long.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var frame) && IsStep(parts[1]))
                steps.Add((frame, parts[1]));
            else log.Log($"{Variable}: cannot read '{entry}'; left out.");
        }
        steps.Sort(static (a, b) => a.Frame.CompareTo(b.Frame));
        return new WindowScript(new Queue<(long, string)>(steps));
    }

    /// <summary>
    /// Does every step due by <paramref name="frame"/> to the SDL window <paramref name="window"/>; true when one of them
    /// asks for a screenshot of the next frame.
    /// </summary>
    public bool Apply(long frame, IntPtr window, DebugLog log)
    {
        var screenshot = false;
        while (m_steps.Count > 0 && m_steps.Peek().Frame <= frame)
        {
            var step = m_steps.Dequeue().Step;
            switch (step)
            {
                case "screenshot": screenshot = true; break;
                case "minimize": SDL_MinimizeWindow(window); break;
                case "restore": SDL_RestoreWindow(window); break;
                case "hide": SDL_HideWindow(window); break;
                case "show": SDL_ShowWindow(window); break;
                default:
                    TryReadSize(step, out var width, out var height);
                    SDL_SetWindowSize(window, width, height);
                    break;
            }
            log.Log($"{Variable}: {step} at frame {frame}.");
        }
        return screenshot;
    }

    private static bool IsStep(string step) => step is "minimize" or "restore" or "hide" or "show" or "screenshot" || TryReadSize(step, out _, out _);

    private static bool TryReadSize(string step, out int width, out int height)
    {
        width = height = 0;
        var size = step.StartsWith("resize=", StringComparison.Ordinal) ? step["resize=".Length..].Split('x') : [];
        return size.Length == 2 && int.TryParse(size[0], CultureInfo.InvariantCulture, out width) && int.TryParse(size[1], CultureInfo.InvariantCulture, out height)
            && width is >= 64 and <= 8192 && height is >= 64 and <= 8192;
    }

    // MonoGame DesktopGL ships SDL2 under this name on Linux, where the window tests run.
    private const string Sdl = "libSDL2-2.0.so.0";

    [DllImport(Sdl)] private static extern void SDL_MinimizeWindow(IntPtr window);
    [DllImport(Sdl)] private static extern void SDL_RestoreWindow(IntPtr window);
    [DllImport(Sdl)] private static extern void SDL_HideWindow(IntPtr window);
    [DllImport(Sdl)] private static extern void SDL_ShowWindow(IntPtr window);
    [DllImport(Sdl)] private static extern void SDL_SetWindowSize(IntPtr window, int width, int height);
}
