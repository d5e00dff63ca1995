using System.Runtime.InteropServices;

namespace Featherfall.WindowPlay;

/// <summary>
/// A desktop's keyboard and mouse on an X display: keys, buttons and pointer motion go in through the XTest extension,
/// so the X server delivers them to the window as it does a device's, SDL queues them and the game reads them as a
/// player's; the input focus is taken from the window and given back as a desktop does when another window is used.
/// </summary>
public sealed class XDesktop : IDisposable
{
    private readonly IntPtr m_display;
    private readonly XErrorHandler m_onError;
    private ulong m_window;

    private XDesktop(IntPtr display)
    {
        m_display = display;
        // Xlib's own handler ends the process on any protocol error, such as a focus given to a window being unmapped.
        m_onError = static (_, _) => 0;
        XSetErrorHandler(m_onError);
    }

    /// <summary>The display named <paramref name="name"/> (such as ":311"), or null when it does not answer.</summary>
    public static XDesktop? Open(string name)
    {
        var display = XOpenDisplay(name);
        return display == IntPtr.Zero ? null : new XDesktop(display);
    }

    /// <summary>Finds the shown top-level window titled <paramref name="title"/>; false while there is none.</summary>
    /// <remarks>
    /// Only a viewable window counts: the program first makes a hidden stand-in window of the same title, which it
    /// destroys once the real one is made. Keys given to the stand-in's focus were lost, and clicks went nowhere.
    /// </remarks>
    public bool FindWindow(string title)
    {
        m_window = Find(XDefaultRootWindow(m_display), title, depth: 2) ?? 0;
        return m_window != 0;
    }

    private ulong? Find(ulong parent, string title, int depth)
    {
        if (XQueryTree(m_display, parent, out _, out _, out var children, out var count) == 0) return null;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var child = (ulong)Marshal.ReadInt64(children, i * sizeof(long));
                if (XFetchName(m_display, child, out var name) != 0 && name != IntPtr.Zero)
                {
                    var found = Marshal.PtrToStringUTF8(name) == title && Viewable(child);
                    XFree(name);
                    if (found) return child;
                }
                if (depth > 1 && Find(child, title, depth - 1) is { } deeper) return deeper;
            }
            return null;
        }
        finally
        {
            if (children != IntPtr.Zero) XFree(children);
        }
    }

    /// <summary>Presses or lets go of the key named by its X keysym (such as "Up", "space", "p", "Escape").</summary>
    public void Key(string keysym, bool down)
    {
        var code = XKeysymToKeycode(m_display, XStringToKeysym(keysym));
        if (code == 0) throw new ArgumentException($"no key for {keysym}", nameof(keysym));
        // Keys go to the focus window, wherever the pointer is: a key that could not reach the game fails here.
        if (!HasFocus()) throw new InvalidOperationException($"the game's window does not have the keyboard focus for {keysym}");
        XTestFakeKeyEvent(m_display, code, down, 0);
        XFlush(m_display);
    }

    /// <summary>Presses or lets go of mouse button <paramref name="button"/> (1 left, 3 right) where the pointer is.</summary>
    public void Button(int button, bool down)
    {
        XTestFakeButtonEvent(m_display, (uint)button, down, 0);
        XFlush(m_display);
    }

    /// <summary>Moves the pointer to (<paramref name="x"/>, <paramref name="y"/>) in the window's pixels.</summary>
    public void MoveTo(int x, int y)
    {
        var root = XDefaultRootWindow(m_display);
        if (!XTranslateCoordinates(m_display, m_window, root, x, y, out var rx, out var ry, out _))
            throw new InvalidOperationException("the game's window is gone");
        XTestFakeMotionEvent(m_display, -1, rx, ry, 0);
        XFlush(m_display);
    }

    /// <summary>Takes the keyboard focus from the window (as clicking into another one does).</summary>
    public void FocusAway()
    {
        XSetInputFocus(m_display, 0, 0, 0);
        XFlush(m_display);
    }

    /// <summary>
    /// Takes the focus away and gives it back, so the window hears it arrive: a focus given before the window listened
    /// for it changes nothing later, and the game takes no pointer events until it knows it has the focus.
    /// </summary>
    public void Refocus()
    {
        FocusAway();
        Thread.Sleep(50);
        Focus();
    }

    /// <summary>Gives the keyboard focus to the window.</summary>
    public void Focus()
    {
        XSetInputFocus(m_display, m_window, RevertToParent, 0);
        XSync(m_display, false);
        if (!HasFocus()) throw new InvalidOperationException("the game's window does not take the keyboard focus");
    }

    private bool HasFocus()
    {
        XGetInputFocus(m_display, out var focus, out _);
        return focus == m_window;
    }

    private bool Viewable(ulong window)
    {
        var attributes = new byte[WindowAttributesSize];
        return XGetWindowAttributes(m_display, window, attributes) != 0 && BitConverter.ToInt32(attributes, MapStateOffset) == IsViewable;
    }

    /// <summary>Asks the window to close, as a desktop's close button does (WM_DELETE_WINDOW).</summary>
    public void Close()
    {
        // XClientMessageEvent on 64 bits: type, serial, send_event, display, window, message_type, format, then data.
        var e = new byte[EventSize];
        BitConverter.TryWriteBytes(e.AsSpan(0), ClientMessage);
        BitConverter.TryWriteBytes(e.AsSpan(32), m_window);
        BitConverter.TryWriteBytes(e.AsSpan(40), XInternAtom(m_display, "WM_PROTOCOLS", false));
        BitConverter.TryWriteBytes(e.AsSpan(48), 32);
        BitConverter.TryWriteBytes(e.AsSpan(56), XInternAtom(m_display, "WM_DELETE_WINDOW", false));
        XSendEvent(m_display, m_window, false, 0, e);
        XFlush(m_display);
    }

    public void Dispose() => XCloseDisplay(m_display);

    private const int ClientMessage = 33;
    private const int EventSize = 192;

    private const int RevertToParent = 2;

    // XWindowAttributes on 64 bits: its size, and where map_state is.
    private const int WindowAttributesSize = 136;
    private const int MapStateOffset = 92;
    private const int IsViewable = 2;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int XErrorHandler(IntPtr display, IntPtr error);

    private const string X11 = "libX11.so.6";
    private const string XTest = "libXtst.so.6";

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(string name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern IntPtr XSetErrorHandler(XErrorHandler handler);
    [DllImport(X11)] private static extern ulong XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern int XQueryTree(IntPtr display, ulong window, out ulong root, out ulong parent, out IntPtr children, out uint count);
    [DllImport(X11)] private static extern int XFetchName(IntPtr display, ulong window, out IntPtr name);
    [DllImport(X11)] private static extern int XFree(IntPtr data);
    [DllImport(X11)] private static extern ulong XStringToKeysym(string name);
    [DllImport(X11)] private static extern byte XKeysymToKeycode(IntPtr display, ulong keysym);
    [DllImport(X11)] private static extern bool XTranslateCoordinates(IntPtr display, ulong from, ulong to, int x, int y, out int toX, out int toY, out ulong child);
    [DllImport(X11)] private static extern int XSetInputFocus(IntPtr display, ulong window, int revertTo, ulong time);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
    [DllImport(X11)] private static extern ulong XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport(X11)] private static extern int XSendEvent(IntPtr display, ulong window, bool propagate, long mask, byte[] e);
    [DllImport(X11)] private static extern int XSync(IntPtr display, bool discard);
    [DllImport(X11)] private static extern int XGetInputFocus(IntPtr display, out ulong focus, out int revertTo);
    [DllImport(X11)] private static extern int XGetWindowAttributes(IntPtr display, ulong window, byte[] attributes);
    [DllImport(XTest)] private static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, bool press, ulong delay);
    [DllImport(XTest)] private static extern int XTestFakeButtonEvent(IntPtr display, uint button, bool press, ulong delay);
    [DllImport(XTest)] private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
}
