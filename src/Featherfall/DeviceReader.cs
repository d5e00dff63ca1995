using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Featherfall;

/// <summary>
/// Reads the real devices and hands them to the input mapper as events: keys from the window's buffered key events
/// and the mouse from SDL's own event stream (so a tap or click inside one frame is not lost, and motion is the
/// pointer's every position), the first gamepad by polling once per frame. Where SDL's events cannot be watched, the
/// mouse is polled.
/// Also remembers which of the program's own keys (pause, fullscreen, screenshot) went down this frame.
/// </summary>
public sealed class DeviceReader : IDisposable
{
    private readonly InputMapper m_mapper;
    private readonly SdlPointerEvents? m_pointerEvents;
    private readonly Action<SdlPointerEvents.Event> m_onPointerEvent;
    private bool m_focused;
    private readonly HashSet<Keys> m_keysDown = new();
    private readonly HashSet<Keys> m_pressedThisFrame = new();
    private readonly List<Keys> m_stuck = new();
    private readonly System.Text.StringBuilder m_typed = new();
    private MouseState m_mouse;
    private GamePadState m_pad;
    private GamePadState m_padPrevious;

    public DeviceReader(GameWindow window, InputMapper mapper)
    {
        m_mapper = mapper;
        m_pointerEvents = SdlPointerEvents.TryStart();
        m_onPointerEvent = OnPointerEvent;
        window.KeyDown += (_, e) => KeyDown(e.Key);
        window.KeyUp += (_, e) => KeyUp(e.Key);
        window.TextInput += (_, e) => m_typed.Append(e.Character);
    }

    /// <summary>The characters typed since the last call; "" (no allocation) when none were.</summary>
    public string TakeText()
    {
        if (m_typed.Length == 0) return "";
        var text = m_typed.ToString();
        m_typed.Clear();
        return text;
    }

    public bool WentDown(Keys key) => m_pressedThisFrame.Contains(key);

    /// <summary>The player used a key, the mouse or the gamepad this frame (it ends the menu's attract mode).</summary>
    public bool PlayerActed { get; private set; }

    public bool PadWentDown(Buttons button) => m_pad.IsButtonDown(button) && !m_padPrevious.IsButtonDown(button);

    /// <summary>Polls the mouse and the gamepad; call once per frame before the mapper publishes.</summary>
    public void Poll(bool focused)
    {
        ReleaseStuckKeys();
        m_focused = focused;
        if (m_pointerEvents is not null) m_pointerEvents.Drain(m_onPointerEvent);
        else if (focused) PollMouse();
        m_padPrevious = m_pad;
        m_pad = GamePad.GetState(PlayerIndex.One);
        if (!m_pad.IsConnected) return;
        PadButton(Buttons.A, Control.Fire);
        PadButton(Buttons.A, Control.Submit);
        PadButton(Buttons.B, Control.Back);
        PadButton(Buttons.DPadUp, Control.Up);
        PadButton(Buttons.DPadDown, Control.Down);
        PadButton(Buttons.DPadLeft, Control.Left);
        PadButton(Buttons.DPadRight, Control.Right);
        var stick = m_pad.ThumbSticks.Left;
        if (stick.Length() > InputMapper.StickDeadZone) PlayerActed = true;
        m_mapper.Stick(new System.Numerics.Vector2(stick.X, stick.Y));
    }

    /// <summary>Forgets this frame's key presses; call at the end of the frame.</summary>
    public void EndFrame()
    {
        m_pressedThisFrame.Clear();
        PlayerActed = false;
    }

    private void PollMouse()
    {
        var now = Mouse.GetState();
        var position = new System.Numerics.Vector2(now.X, now.Y);
        if (now.Position != m_mouse.Position || now.LeftButton != m_mouse.LeftButton || now.RightButton != m_mouse.RightButton) PlayerActed = true;
        if (now.RightButton == ButtonState.Pressed && m_mouse.RightButton == ButtonState.Released) m_mapper.ControlDown(Control.Fire);
        else if (now.RightButton == ButtonState.Released && m_mouse.RightButton == ButtonState.Pressed) m_mapper.ControlUp(Control.Fire);
        if (now.Position != m_mouse.Position) m_mapper.PointerMoved(position);
        if (now.LeftButton == ButtonState.Pressed && m_mouse.LeftButton == ButtonState.Released) m_mapper.PointerDown(position);
        else if (now.LeftButton == ButtonState.Released && m_mouse.LeftButton == ButtonState.Pressed) m_mapper.PointerUp(position);
        m_mouse = now;
    }

    private void OnPointerEvent(SdlPointerEvents.Event e)
    {
        if (!m_focused) return;
        PlayerActed = true;
        var position = new System.Numerics.Vector2(e.X, e.Y);
        switch (e.Kind)
        {
            case SdlPointerEvents.Kind.Down: m_mapper.PointerDown(position); break;
            case SdlPointerEvents.Kind.Up: m_mapper.PointerUp(position); break;
            case SdlPointerEvents.Kind.FireDown: m_mapper.ControlDown(Control.Fire); break;
            case SdlPointerEvents.Kind.FireUp: m_mapper.ControlUp(Control.Fire); break;
            default: m_mapper.PointerMoved(position); break;
        }
    }

    public void Dispose() => m_pointerEvents?.Dispose();

    private void PadButton(Buttons button, Control control)
    {
        var down = m_pad.IsButtonDown(button);
        var was = m_padPrevious.IsConnected && m_padPrevious.IsButtonDown(button);
        if (down != was) PlayerActed = true;
        if (down && !was) m_mapper.ControlDown(control);
        else if (!down && was) m_mapper.ControlUp(control);
    }

    private void KeyDown(Keys key)
    {
        // Held keys repeat their down events; only the first counts.
        if (!m_keysDown.Add(key)) return;
        m_pressedThisFrame.Add(key);
        PlayerActed = true;
        if (Bind(key) is { } control) m_mapper.ControlDown(control);
    }

    private void KeyUp(Keys key)
    {
        if (!m_keysDown.Remove(key)) return;
        if (Bind(key) is { } control) m_mapper.ControlUp(control);
    }

    /// <summary>A key whose release was never reported (the window lost focus meanwhile) is released now.</summary>
    private void ReleaseStuckKeys()
    {
        if (m_keysDown.Count == 0) return;
        var keyboard = Keyboard.GetState();
        foreach (var key in m_keysDown)
            if (!keyboard.IsKeyDown(key) && !m_pressedThisFrame.Contains(key)) m_stuck.Add(key);
        foreach (var key in m_stuck) KeyUp(key);
        m_stuck.Clear();
    }

    private static Control? Bind(Keys key) => key switch
    {
        Keys.Up or Keys.W => Control.Up,
        Keys.Down or Keys.S => Control.Down,
        Keys.Left => Control.Left,
        Keys.Right => Control.Right,
        Keys.Space => Control.Fire,
        Keys.Enter => Control.Submit,
        Keys.Escape => Control.Back,
        _ => null,
    };
}
