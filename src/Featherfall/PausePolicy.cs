namespace Featherfall;

/// <summary>
/// When the frame loop stops: P (or the gamepad's Start) toggles the pause, Esc too except on the main menu where it
/// means "back"; a paused game resumes only when the player says so. Losing focus pauses a game someone plays, but not
/// a timed or demo run, which nobody is there to resume.
/// </summary>
public sealed class PausePolicy(bool runsWithoutFocus)
{
    public bool Paused { get; private set; }

    /// <summary>Applies this frame's keys; true when the pause changed.</summary>
    public bool OnKeys(bool escape, bool pauseKey, bool onMainMenu)
    {
        var toggle = pauseKey || (escape && (Paused || !onMainMenu));
        if (toggle) Paused = !Paused;
        return toggle;
    }

    /// <summary>The window lost focus; true when that paused the game.</summary>
    public bool OnFocusLost()
    {
        if (Paused || runsWithoutFocus) return false;
        Paused = true;
        return true;
    }
}
