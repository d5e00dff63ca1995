using System.Numerics;
using Featherfall.Engine;
using Featherfall.Engine.Ui;

namespace Featherfall.Game.Tests.Replay;

/// <summary>
/// Seeded random input as a restless player gives it: a steering finger that wanders, bursts of fire, taps on the
/// right half, stray pointer presses, menu keys, clicks on Play and Replay, pauses (fingers cancelled, then quiet
/// frames) and now and then a stalled frame.
/// </summary>
internal sealed class HumanLikeInput(int seed)
{
    private readonly Random m_random = new(seed);
    private readonly List<Touch> m_touches = new();
    private readonly List<string> m_down = new();
    private bool m_steering;
    private float m_steerY = 540f;
    private int m_fireBurst;
    private int m_paused;
    private int m_clickAt = -1;
    private Vector2 m_click;

    public float Drive(GameEngine engine)
    {
        var input = engine.Input;
        m_touches.Clear();
        m_down.Clear();
        if (m_paused > 0)
        {
            m_paused--;
            input.Publish(m_touches);
            input.PublishUi(null, false, false);
            return GameHarness.Frame;
        }
        if (m_random.Next(1500) == 0)
        {
            // A pause: the window cancels the fingers, then nothing reaches the game for a while.
            if (m_steering) m_touches.Add(new Touch(1, new Vector2(400f, m_steerY), TouchPhase.Cancelled));
            m_steering = false;
            m_paused = m_random.Next(10, 200);
            input.Publish(m_touches);
            input.PublishUi(null, false, false);
            return GameHarness.Frame;
        }
        Steer();
        if (m_fireBurst == 0 && m_random.Next(50) == 0) m_fireBurst = m_random.Next(1, 12);
        if (m_fireBurst > 0 && m_fireBurst-- % 3 == 0) m_down.Add("Fire1");
        if (m_random.Next(200) == 0) m_touches.Add(new Touch(0, new Vector2(m_random.Next(1000, 1900), m_random.Next(0, 1080)), TouchPhase.Began));
        input.Publish(m_touches, m_down);
        Menus(engine);
        return m_random.Next(2000) == 0 ? 0.3f : GameHarness.Frame;
    }

    private void Steer()
    {
        if (!m_steering)
        {
            if (m_random.Next(30) != 0) return;
            m_steering = true;
            m_touches.Add(new Touch(1, new Vector2(400f, m_steerY), TouchPhase.Began));
            return;
        }
        if (m_random.Next(240) == 0)
        {
            m_steering = false;
            m_touches.Add(new Touch(1, new Vector2(400f, m_steerY), TouchPhase.Ended));
            return;
        }
        var step = (float)(m_random.NextDouble() * 24.0 - 12.0);
        var moved = Math.Clamp(m_steerY + step, 0f, 1080f);
        m_touches.Add(new Touch(1, new Vector2(400f, moved), moved == m_steerY ? TouchPhase.Stationary : TouchPhase.Moved));
        m_steerY = moved;
    }

    private void Menus(GameEngine engine)
    {
        var input = engine.Input;
        if (m_clickAt < 0 && m_random.Next(90) == 0 && FindButton(engine) is { } rect)
        {
            m_click = new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
            m_clickAt = 0;
        }
        if (m_clickAt >= 0)
        {
            input.PublishUi(m_click, pressed: m_clickAt == 0, released: m_clickAt == 1);
            if (++m_clickAt > 1) m_clickAt = -1;
            return;
        }
        Vector2? pointer = m_random.Next(4) == 0 ? null : new Vector2(m_random.Next(0, 1920), m_random.Next(0, 1080));
        input.PublishUi(pointer, m_random.Next(300) == 0, m_random.Next(300) == 0, m_random.Next(200) == 0 ? m_random.Next(-1, 2) : 0);
    }

    /// <summary>Play on the menu, Replay after a game over; never Main Menu, so the visit goes on.</summary>
    private static ScreenRect? FindButton(GameEngine engine)
    {
        foreach (var o in engine.Objects)
            if (o.IsAlive && o.ActiveInHierarchy && o.Name is "PlayButton" or "ReplayButton" && o.GetComponent<UiRect>() is { } rect) return rect.ScreenRect;
        return null;
    }
}
