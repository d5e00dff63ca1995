using System.Numerics;

namespace Featherfall.Engine;

/// <summary>
/// What the player did this frame, published by the program (or a test) before the frame runs:
/// touches, named buttons and the pointer and navigation events the screen overlay uses.
/// </summary>
public sealed class Input
{
    /// <summary>The logical screen every pixel rule refers to.</summary>
    public const int LogicalWidth = 1920;
    public const int LogicalHeight = 1080;

    private readonly List<Touch> m_touches = new();
    private readonly HashSet<string> m_buttonsDown = new();
    private readonly HashSet<string> m_buttonsHeld = new();

    public float ScreenWidth { get; set; } = LogicalWidth;
    public float ScreenHeight { get; set; } = LogicalHeight;

    public int TouchCount => m_touches.Count;

    public Touch GetTouch(int index) => m_touches[index];

    public IReadOnlyList<Touch> Touches => m_touches;

    // For the recorder: walking the sets themselves allocates nothing.
    internal List<Touch> TouchList => m_touches;
    internal HashSet<string> ButtonsDown => m_buttonsDown;
    internal HashSet<string> ButtonsHeld => m_buttonsHeld;

    /// <summary>The button went down this frame.</summary>
    public bool GetButtonDown(string name) => m_buttonsDown.Contains(name);

    /// <summary>The button is held this frame.</summary>
    /// <remarks>Public for the tests; the game itself does not use it.</remarks>
    public bool GetButton(string name) => m_buttonsHeld.Contains(name);

    /// <summary>Pointer (mouse) position in logical pixels, if the pointer is over the view.</summary>
    public Vector2? Pointer { get; private set; }

    /// <summary>The pointer's primary button went down this frame.</summary>
    public bool PointerPressed { get; private set; }

    /// <summary>The pointer's primary button was released this frame.</summary>
    public bool PointerReleased { get; private set; }

    /// <summary>Menu navigation this frame: -1 previous, +1 next, 0 none.</summary>
    public int Navigate { get; private set; }

    /// <summary>Menu activation (Enter, gamepad A) this frame.</summary>
    public bool Submit { get; private set; }

    /// <summary>Menu back (Esc, gamepad B) this frame.</summary>
    public bool Cancel { get; private set; }

    /// <summary>
    /// Characters typed this frame, as the keyboard's text input gives them ('\b' for backspace, '\r' for Enter);
    /// empty most frames. Only text boxes read it; recordings leave it out.
    /// </summary>
    public string Text { get; private set; } = "";

    /// <summary>Replaces this frame's typed characters.</summary>
    public void PublishText(string text) => Text = text;

    /// <summary>Replaces this frame's input. The collections are copied, so callers may reuse theirs.</summary>
    public void Publish(IReadOnlyList<Touch> touches, IReadOnlyList<string>? buttonsDown = null, IReadOnlyList<string>? buttonsHeld = null)
    {
        m_touches.Clear();
        for (var i = 0; i < touches.Count; i++) m_touches.Add(touches[i]);
        m_buttonsDown.Clear();
        if (buttonsDown is not null) for (var i = 0; i < buttonsDown.Count; i++) m_buttonsDown.Add(buttonsDown[i]);
        m_buttonsHeld.Clear();
        if (buttonsHeld is not null) for (var i = 0; i < buttonsHeld.Count; i++) m_buttonsHeld.Add(buttonsHeld[i]);
        foreach (var b in m_buttonsDown) m_buttonsHeld.Add(b);
    }

    /// <summary>Replaces this frame's pointer and menu events.</summary>
    public void PublishUi(Vector2? pointer, bool pressed, bool released, int navigate = 0, bool submit = false, bool cancel = false)
    {
        Pointer = pointer;
        PointerPressed = pressed;
        PointerReleased = released;
        Navigate = navigate;
        Submit = submit;
        Cancel = cancel;
    }

    /// <summary>Empties everything, the pointer too: the input a recorded scene loads with.</summary>
    public void Reset()
    {
        Clear();
        Pointer = null;
    }

    /// <summary>Clears everything, as when no device reports anything.</summary>
    public void Clear()
    {
        m_touches.Clear();
        m_buttonsDown.Clear();
        m_buttonsHeld.Clear();
        Text = "";
        PublishUi(Pointer, false, false);
    }
}
