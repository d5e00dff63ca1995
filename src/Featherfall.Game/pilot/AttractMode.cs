using Featherfall.Engine;
using Featherfall.Game.Flow;
using Featherfall.Game.Shared;

namespace Featherfall.Game.Pilot;

/// <summary>
/// The menu's attract mode: after a while on the menu with no player input (counted in real time, so a menu entered
/// with the game still frozen counts too), the demo pilot plays a run; any player input hands the game back and
/// returns to the menu. The demo's runs are not posted to the player's leaderboard.
/// </summary>
public sealed class AttractMode
{
    /// <summary>Real seconds of stillness on the menu before the demo starts.</summary>
    public const float IdleSeconds = 30f;

    private readonly GameEngine m_engine;
    private readonly DemoPilot m_pilot;
    private float m_idle;

    public AttractMode(GameEngine engine)
    {
        m_engine = engine;
        m_pilot = new DemoPilot(engine);
    }

    /// <summary>The demo is playing.</summary>
    public bool Active { get; private set; }

    /// <summary>
    /// Called once per frame before the engine's frame, with whether the player touched any device this frame and the
    /// frame's real length. Returns true when the pilot published this frame's input.
    /// </summary>
    public bool Drive(bool playerActed, float realDelta)
    {
        var onMenu = m_engine.ActiveSceneName == SceneNames.MainMenu;
        if (Active)
        {
            if (playerActed || RunIsOver())
            {
                Stop(onMenu);
                return false;
            }
            m_pilot.Play();
            return true;
        }
        m_idle = onMenu && !playerActed ? m_idle + realDelta : 0f;
        if (m_idle < IdleSeconds) return false;
        Active = true;
        Demo.Playing = true;
        m_idle = 0f;
        GameServices.Platform = new DemoGameServices(GameServices.Platform);
        m_pilot.Play();
        return true;
    }

    // One run is the demo: its game-over page leads back to the menu rather than to a replay.
    private bool RunIsOver() =>
        m_engine.ActiveSceneName == SceneNames.Game && GameManager.Instance is { IsActiveAndEnabled: true, GameOver: true };

    private void Stop(bool onMenu)
    {
        Active = false;
        Demo.Playing = false;
        Demo.PilotAtControls = false;
        m_idle = 0f;
        if (GameServices.Platform is DemoGameServices demo) GameServices.Platform = demo.Player;
        if (!onMenu && GameManager.Instance is { IsActiveAndEnabled: true } manager) manager.OnMainMenuPressed();
    }
}
