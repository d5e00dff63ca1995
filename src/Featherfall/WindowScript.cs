using System.Globalization;
using System.Runtime.InteropServices;
using Featherfall.Engine;

namespace Featherfall;

/// <summary>
/// A hidden hook for the window tests: FEATHERFALL_WINDOW_SCRIPT="FRAME:STEP;..." does to the window at set frames what
/// a player's desktop would, through SDL (which MonoGame's window is): minimize, restore, hide, show, resize=WxH,
/// focus, and pointer events as SDL queues them from a device: press=X,Y, release=X,Y, move=X,Y (absolute window
/// positions, as a tablet or remote desktop gives them) and click=X,Y (a press and its release at once, held no time);
/// key=p or key=escape (a key pressed and let go, as SDL queues it from the keyboard); or what the player's F12 does:
/// screenshot. Steps of one frame are done in the order given. Each step is logged when
/// it is done; a step that cannot be read is logged and left out.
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
        return new WindowScript(new Queue<(long, string)>(steps.OrderBy(static s => s.Frame)));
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
                case "focus": SDL_SetWindowInputFocus(window); break;
                case var key when TryReadKey(key, out var sym):
                    PushKey(window, KeyDown, sym);
                    PushKey(window, KeyUp, sym);
                    break;
                case var pointer when TryReadPointer(pointer, out var kind, out var x, out var y):
                    if (kind is "press" or "click") Push(window, ButtonDown, x, y, held: true);
                    if (kind is "release" or "click") Push(window, ButtonUp, x, y, held: false);
                    if (kind == "move") Push(window, Motion, x, y, held: m_held);
                    m_held = kind == "press" || (m_held && kind == "move");
                    break;
                default:
                    TryReadSize(step, out var width, out var height);
                    SDL_SetWindowSize(window, width, height);
                    break;
            }
            log.Log($"{Variable}: {step} at frame {frame}.");
        }
        return screenshot;
    }

    private static bool IsStep(string step) =>
        step is "minimize" or "restore" or "hide" or "show" or "focus" or "screenshot" || TryReadSize(step, out _, out _) || TryReadPointer(step, out _, out _, out _)
        || TryReadKey(step, out _);

    // SDL key codes of the keys a script may press: a letter's code is its lower-case character.
    private static bool TryReadKey(string step, out int sym)
    {
        sym = step switch
        {
            "key=escape" => 27,
            "key=enter" => 13,
            "key=down" => 0x40000051,
            "key=up" => 0x40000052,
            _ when step.Length == 5 && step.StartsWith("key=", StringComparison.Ordinal) && char.IsAsciiLetterLower(step[4]) => step[4],
            _ => 0,
        };
        return sym != 0;
    }

    // SDL_KeyboardEvent: type, timestamp, window, state and repeat; then the key's scan code, its key code and modifiers.
    private const uint KeyDown = 0x300;
    private const uint KeyUp = 0x301;

    private static void PushKey(IntPtr window, uint type, int sym)
    {
        var e = new byte[EventSize];
        BitConverter.TryWriteBytes(e.AsSpan(0), type);
        BitConverter.TryWriteBytes(e.AsSpan(8), SDL_GetWindowID(window));
        e[12] = (byte)(type == KeyDown ? 1 : 0);
        BitConverter.TryWriteBytes(e.AsSpan(20), sym);
        SDL_PushEvent(e);
    }

    private static bool TryReadPointer(string step, out string kind, out int x, out int y)
    {
        x = y = 0;
        var parts = step.Split('=', 2);
        kind = parts[0];
        var at = parts.Length == 2 ? parts[1].Split(',') : [];
        return kind is "press" or "release" or "move" or "click" && at.Length == 2
            && int.TryParse(at[0], CultureInfo.InvariantCulture, out x) && int.TryParse(at[1], CultureInfo.InvariantCulture, out y);
    }

    // SDL_Event: type, timestamp, window, device; then the button and its state (or the held buttons), x and y.
    private const uint Motion = 0x400;
    private const uint ButtonDown = 0x401;
    private const uint ButtonUp = 0x402;
    private const int EventSize = 56;

    private bool m_held;

    private static void Push(IntPtr window, uint type, int x, int y, bool held)
    {
        var e = new byte[EventSize];
        BitConverter.TryWriteBytes(e.AsSpan(0), type);
        BitConverter.TryWriteBytes(e.AsSpan(8), SDL_GetWindowID(window));
        if (type == Motion)
        {
            BitConverter.TryWriteBytes(e.AsSpan(16), held ? 1u : 0u);
        }
        else
        {
            e[16] = 1; // the left button
            e[17] = (byte)(held ? 1 : 0);
            e[18] = 1; // one click
        }
        BitConverter.TryWriteBytes(e.AsSpan(20), x);
        BitConverter.TryWriteBytes(e.AsSpan(24), y);
        SDL_PushEvent(e);
    }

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
    [DllImport(Sdl)] private static extern int SDL_SetWindowInputFocus(IntPtr window);
    [DllImport(Sdl)] private static extern uint SDL_GetWindowID(IntPtr window);
    [DllImport(Sdl)] private static extern int SDL_PushEvent(byte[] sdlEvent);
}
