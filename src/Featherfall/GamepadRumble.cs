using Featherfall.Engine;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Featherfall;

/// <summary>The engine's vibration as a short rumble of the first gamepad, when one is connected.</summary>
public sealed class GamepadRumble : IVibration
{
    private const float Strength = 0.6f;
    private const float Seconds = 0.15f;

    private float m_left;

    public void Vibrate()
    {
        if (!GamePad.GetState(PlayerIndex.One).IsConnected) return;
        if (GamePad.SetVibration(PlayerIndex.One, Strength, Strength)) m_left = Seconds;
    }

    /// <summary>Ends the rumble when its time is up.</summary>
    public void Tick(float delta)
    {
        if (m_left <= 0f) return;
        m_left -= delta;
        if (m_left <= 0f) Stop();
    }

    /// <summary>Stops at once (pause, focus loss, exit).</summary>
    public void Stop()
    {
        m_left = 0f;
        if (GamePad.GetState(PlayerIndex.One).IsConnected) GamePad.SetVibration(PlayerIndex.One, 0f, 0f);
    }
}
