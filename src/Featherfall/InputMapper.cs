using System.Numerics;
using Featherfall.Engine;
using Featherfall.Game.Flow;
using Featherfall.Game.Player;

namespace Featherfall;

/// <summary>
/// Turns device events into the engine's touch records, buttons and overlay events, one frame at a time.
/// The mouse is one finger (the game decides by its half whether it steers or fires); Up and Down move a second,
/// steering finger on the left half while held, as does the gamepad stick; Fire is "Fire1". Every phase of a finger
/// is seen by the game for one frame: a press and release inside one frame give Began, then Ended in the next frame.
/// Pointer events wait in order in a queue, so every press and release between two frames reaches the game, one
/// phase per frame; motion is taken as absolute positions, from a mouse, a tablet or a remote desktop alike.
/// </summary>
public sealed class InputMapper
{
    public const int MouseFinger = 0;
    public const int SteerFinger = 1;
    public const string FireButton = "Fire1";

    /// <summary>Where the steering finger sits: the middle of the left half.</summary>
    public const float SteerX = Input.LogicalWidth / 4f;

    /// <summary>Logical pixels per second the steering finger moves at full deflection.</summary>
    public const float SteerSpeed = 900f;

    public const float StickDeadZone = 0.2f;
    private const float StickNavigateOn = 0.5f;
    private const float StickNavigateOff = 0.3f;

    /// <summary>Pointer events kept between frames; beyond this many, a burst's oldest motion is all that gives way.</summary>
    public const int MaxQueuedPointerEvents = 256;

    private static readonly string[] s_fire = [FireButton];
    private static readonly string[] s_none = [];
    private readonly List<string> m_down = new(2);
    private bool m_pauseAsked;

    private readonly List<Touch> m_touches = new(2);
    private readonly int[] m_held = new int[7];
    private readonly bool[] m_wentDown = new bool[7];

    // Mouse finger
    private FingerState m_mouse;
    private Vector2 m_mousePosition;
    private Vector2 m_mousePublished;
    private TouchPhase? m_mouseEnd;
    private Vector2? m_pointer;
    private bool m_uiPressed;
    private bool m_uiReleased;
    // A ring of pointer events in arrival order: m_eventCount of them from m_eventHead.
    private readonly PointerEvent[] m_events = new PointerEvent[MaxQueuedPointerEvents];
    private int m_eventHead;
    private int m_eventCount;

    // Steering finger
    private bool m_steering;
    // The way the steering finger went last frame: 1 up, -1 down, 0 not steering.
    private int m_steerSign;
    private bool m_steerCancel;
    private float m_steerY = Input.LogicalHeight / 2f;
    private Vector2 m_stick;
    private int m_stickNavigate;
    private bool m_stickLatched;

    private enum FingerState
    {
        Up,
        PressedThisFrame,
        Down,
    }

    private enum PointerKind
    {
        Move,
        Down,
        Up,
    }

    private readonly record struct PointerEvent(PointerKind Kind, Vector2 Window);

    /// <summary>How the window maps onto the logical view.</summary>
    public Letterbox View { get; set; } = new(1f, 0f, 0f);

    /// <summary>
    /// While a run is in play, the band the steering fingers are kept in and the bird's row (set before each publish);
    /// null outside play.
    /// </summary>
    public SteerBand? Band { get; set; }

    /// <summary>The pointer moved to <paramref name="window"/> (window pixels).</summary>
    public void PointerMoved(Vector2 window)
    {
        // Runs of motion keep their last position only.
        if (m_eventCount > 0 && EventAt(m_eventCount - 1).Kind == PointerKind.Move) m_events[Slot(m_eventCount - 1)] = new PointerEvent(PointerKind.Move, window);
        else Queue(new PointerEvent(PointerKind.Move, window));
    }

    /// <summary>The primary button went down; a press in a letterbox bar touches nothing.</summary>
    public void PointerDown(Vector2 window) => Queue(new PointerEvent(PointerKind.Down, window));

    public void PointerUp(Vector2 window) => Queue(new PointerEvent(PointerKind.Up, window));

    private int Slot(int index) => (m_eventHead + index) % MaxQueuedPointerEvents;

    private PointerEvent EventAt(int index) => m_events[Slot(index)];

    private void Queue(PointerEvent e)
    {
        // A burst beyond the bound (no hand clicks that fast) gives up its oldest motion, never a press or a release.
        if (m_eventCount == MaxQueuedPointerEvents && !Keep(static (e, first) => e.Kind != PointerKind.Move || !first)) return;
        m_events[Slot(m_eventCount++)] = e;
    }

    private PointerEvent Dequeue()
    {
        var e = m_events[m_eventHead];
        m_eventHead = (m_eventHead + 1) % MaxQueuedPointerEvents;
        m_eventCount--;
        return e;
    }

    /// <summary>Keeps, in order, the queued events <paramref name="keep"/> accepts (told whether no move was dropped yet); true when any was dropped.</summary>
    private bool Keep(Func<PointerEvent, bool, bool> keep)
    {
        var kept = 0;
        var noneDropped = true;
        for (var i = 0; i < m_eventCount; i++)
        {
            var e = EventAt(i);
            if (keep(e, noneDropped)) m_events[Slot(kept++)] = e;
            else noneDropped = false;
        }
        m_eventCount = kept;
        return !noneDropped;
    }

    private void MoveTo(Vector2 window)
    {
        var logical = View.ToLogical(window);
        m_pointer = Letterbox.InView(logical) ? logical : null;
        if (m_mouse != FingerState.Up) m_mousePosition = Letterbox.ClampToView(logical);
    }

    /// <summary>
    /// Takes queued pointer events in order up to the first press or release that this frame shows: a press only once
    /// the last finger has ended, a release only in a frame after its press.
    /// </summary>
    private void TakePointerEvents()
    {
        if (m_mouseEnd is not null) return;
        while (m_eventCount > 0)
        {
            var e = m_events[m_eventHead];
            if (e.Kind == PointerKind.Down && m_mouse != FingerState.Up) break;
            if (e.Kind == PointerKind.Up && m_mouse == FingerState.PressedThisFrame) break;
            Dequeue();
            MoveTo(e.Window);
            if (e.Kind == PointerKind.Down && m_pointer is { } logical)
            {
                m_mouse = FingerState.PressedThisFrame;
                m_mousePosition = logical;
                m_uiPressed = true;
                return;
            }
            if (e.Kind == PointerKind.Up && m_mouse == FingerState.Down)
            {
                m_mouseEnd = TouchPhase.Ended;
                m_uiReleased = true;
                return;
            }
        }
    }

    public void ControlDown(Control control)
    {
        if (m_held[(int)control]++ == 0) m_wentDown[(int)control] = true;
    }

    public void ControlUp(Control control)
    {
        if (m_held[(int)control] > 0) m_held[(int)control]--;
    }

    /// <summary>The gamepad's left stick, y up, each axis from -1 to 1.</summary>
    public void Stick(Vector2 stick)
    {
        m_stick = stick;
        var y = stick.Y;
        if (!m_stickLatched && MathF.Abs(y) >= StickNavigateOn)
        {
            m_stickLatched = true;
            m_stickNavigate = y > 0f ? -1 : 1;
        }
        else if (m_stickLatched && MathF.Abs(y) <= StickNavigateOff)
        {
            m_stickLatched = false;
        }
    }

    /// <summary>Asks the game to pause (or, paused, to go on) in the next frame published, as its "Pause" button.</summary>
    public void RequestPause() => m_pauseAsked = true;

    /// <summary>
    /// Focus loss or pause: fingers that are down end as cancelled in the next frame published (a press not yet seen is
    /// dropped), and presses made meanwhile are forgotten so they do not act after the game goes on.
    /// </summary>
    public void Interrupt()
    {
        if (m_mouse == FingerState.PressedThisFrame)
        {
            m_mouse = FingerState.Up;
            m_mouseEnd = null;
        }
        else if (m_mouse == FingerState.Down)
        {
            m_mouseEnd = TouchPhase.Cancelled;
        }
        // Presses and releases not yet shown are forgotten; where the pointer went still counts.
        Keep(static (e, _) => e.Kind == PointerKind.Move);
        m_uiPressed = m_uiReleased = false;
        if (m_steering) m_steerCancel = true;
        Array.Clear(m_wentDown);
        m_stickNavigate = 0;
    }

    /// <summary>Publishes this frame's input into <paramref name="input"/>, <paramref name="delta"/> seconds after the last.</summary>
    public void Publish(Input input, float delta)
    {
        m_touches.Clear();
        TakePointerEvents();
        PublishMouse();
        PublishSteering(delta);
        m_down.Clear();
        if (m_wentDown[(int)Control.Fire]) m_down.Add(FireButton);
        if (m_pauseAsked) m_down.Add(PauseMenu.PauseButton);
        m_pauseAsked = false;
        input.Publish(m_touches, m_down, m_held[(int)Control.Fire] > 0 ? s_fire : s_none);

        var navigate = m_stickNavigate;
        if (WentDown(Control.Up) || WentDown(Control.Left)) navigate = -1;
        else if (WentDown(Control.Down) || WentDown(Control.Right)) navigate = 1;
        input.PublishUi(m_pointer, m_uiPressed, m_uiReleased, navigate, WentDown(Control.Submit), WentDown(Control.Back));

        m_uiPressed = m_uiReleased = false;
        m_stickNavigate = 0;
        Array.Clear(m_wentDown);
    }

    private bool WentDown(Control c) => m_wentDown[(int)c];

    private bool HeldOrTapped(Control c) => m_held[(int)c] > 0 || m_wentDown[(int)c];

    private void PublishMouse()
    {
        // A mouse held past a wall steers from the wall's row, so moving back toward the bird turns it at once.
        var at = Band is { } band ? m_mousePosition with { Y = band.Clamp(m_mousePosition.Y) } : m_mousePosition;
        switch (m_mouse)
        {
            case FingerState.PressedThisFrame:
                m_touches.Add(new Touch(MouseFinger, at, TouchPhase.Began));
                m_mouse = FingerState.Down;
                break;
            case FingerState.Down when m_mouseEnd is { } end:
                m_touches.Add(new Touch(MouseFinger, at, end));
                m_mouse = FingerState.Up;
                m_mouseEnd = null;
                break;
            case FingerState.Down:
                var phase = at == m_mousePublished ? TouchPhase.Stationary : TouchPhase.Moved;
                m_touches.Add(new Touch(MouseFinger, at, phase));
                break;
        }
        m_mousePublished = at;
    }

    private void PublishSteering(float delta)
    {
        var steer = (HeldOrTapped(Control.Up) ? 1f : 0f) - (HeldOrTapped(Control.Down) ? 1f : 0f);
        if (MathF.Abs(m_stick.Y) > StickDeadZone) steer += m_stick.Y;
        steer = Math.Clamp(steer, -1f, 1f);
        var wanted = steer != 0f;
        var sign = m_steerSign;
        m_steerSign = MathF.Sign(steer);
        if (m_steerCancel)
        {
            m_steerCancel = false;
            m_steering = false;
            m_touches.Add(new Touch(SteerFinger, new Vector2(SteerX, m_steerY), TouchPhase.Cancelled));
        }
        else if (wanted && !m_steering)
        {
            m_steering = true;
            // In play the finger starts at the bird, so the bird goes the key's way from the first frame.
            if (Band is { } band) m_steerY = band.Clamp(band.Bird);
            m_touches.Add(new Touch(SteerFinger, new Vector2(SteerX, m_steerY), TouchPhase.Began));
        }
        else if (wanted)
        {
            // Turned the other way (the other key, the stick across), it starts again from the bird as a new press does.
            if (Band is { } from && m_steerSign != sign) m_steerY = from.Clamp(from.Bird);
            var moved = m_steerY + steer * SteerSpeed * delta;
            var y = Band is { } band ? band.Clamp(moved) : Math.Clamp(moved, 0f, Input.LogicalHeight);
            var phase = y == m_steerY ? TouchPhase.Stationary : TouchPhase.Moved;
            m_steerY = y;
            m_touches.Add(new Touch(SteerFinger, new Vector2(SteerX, y), phase));
        }
        else if (m_steering)
        {
            m_steering = false;
            m_touches.Add(new Touch(SteerFinger, new Vector2(SteerX, m_steerY), TouchPhase.Ended));
        }
    }
}
