using System.Runtime.InteropServices;

namespace Featherfall;

/// <summary>
/// Every mouse press, release and motion SDL sees, in order, through an event watch on the SDL2 library MonoGame
/// ships: MonoGame's own mouse state is polled once per frame, which loses a click shorter than a frame and follows
/// only what the pointer's state says at that moment. The watch is called as SDL queues each event.
/// </summary>
public sealed class SdlPointerEvents : IDisposable
{
    public enum Kind
    {
        Move,
        Down,
        Up,
        // The right button: a drop wherever the pointer is, so the left can keep steering.
        FireDown,
        FireUp,
    }

    public readonly record struct Event(Kind Kind, float X, float Y);

    // Events kept between two frames; a flood beyond this (nothing a hand makes) loses its newest.
    private const int Capacity = 1024;

    private const uint MouseMotion = 0x400;
    private const uint MouseButtonDown = 0x401;
    private const uint MouseButtonUp = 0x402;
    private const byte LeftButton = 1;
    private const byte RightButton = 3;
    private const int ButtonOffset = 16;
    private const int XOffset = 20;
    private const int YOffset = 24;

    private readonly EventFilter m_watch;
    private readonly IntPtr m_watchPointer;
    private readonly Event[] m_events = new Event[Capacity];
    private readonly object m_lock = new();
    private int m_count;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int EventFilter(IntPtr userData, IntPtr sdlEvent);

    private SdlPointerEvents()
    {
        m_watch = Watch;
        m_watchPointer = Marshal.GetFunctionPointerForDelegate(m_watch);
        SDL_AddEventWatch(m_watchPointer, IntPtr.Zero);
    }

    /// <summary>The watch over SDL's events, or null where SDL cannot be reached (the caller polls instead).</summary>
    public static SdlPointerEvents? TryStart()
    {
        try
        {
            return new SdlPointerEvents();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Hands every event since the last call to <paramref name="each"/>, oldest first.</summary>
    public void Drain(Action<Event> each)
    {
        lock (m_lock)
        {
            for (var i = 0; i < m_count; i++) each(m_events[i]);
            m_count = 0;
        }
    }

    private int Watch(IntPtr userData, IntPtr sdlEvent)
    {
        var type = (uint)Marshal.ReadInt32(sdlEvent);
        Kind kind;
        switch (type)
        {
            case MouseMotion: kind = Kind.Move; break;
            case MouseButtonDown when Marshal.ReadByte(sdlEvent, ButtonOffset) == LeftButton: kind = Kind.Down; break;
            case MouseButtonUp when Marshal.ReadByte(sdlEvent, ButtonOffset) == LeftButton: kind = Kind.Up; break;
            case MouseButtonDown when Marshal.ReadByte(sdlEvent, ButtonOffset) == RightButton: kind = Kind.FireDown; break;
            case MouseButtonUp when Marshal.ReadByte(sdlEvent, ButtonOffset) == RightButton: kind = Kind.FireUp; break;
            default: return 1;
        }
        var e = new Event(kind, Marshal.ReadInt32(sdlEvent, XOffset), Marshal.ReadInt32(sdlEvent, YOffset));
        lock (m_lock)
        {
            if (m_count < Capacity) m_events[m_count++] = e;
        }
        return 1;
    }

    public void Dispose() => SDL_DelEventWatch(m_watchPointer, IntPtr.Zero);

    // MonoGame DesktopGL ships SDL2 under this name on Linux.
    private const string Sdl = "libSDL2-2.0.so.0";

    [DllImport(Sdl)] private static extern void SDL_AddEventWatch(IntPtr filter, IntPtr userData);
    [DllImport(Sdl)] private static extern void SDL_DelEventWatch(IntPtr filter, IntPtr userData);
}
