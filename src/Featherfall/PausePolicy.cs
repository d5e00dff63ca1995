namespace Featherfall;

/// <summary>
/// When the program asks the game to pause (the game scene's pause menu decides, from its input, so a replay pauses
/// where the recording did): P, Esc or the gamepad's Start while in the game, and a lost focus while someone plays
/// there and it is not paused already; never for a timed run, --autoplay or the attract demo, which nobody is there
/// to resume.
/// </summary>
public sealed class PausePolicy(bool runsWithoutFocus)
{
    /// <summary>This frame's keys ask for the pause (or, when paused, to go on).</summary>
    public static bool AsksPause(bool escape, bool pauseKey, bool inGame) => inGame && (escape || pauseKey);

    /// <summary>The window lost focus: whether that should pause the game.</summary>
    public bool PausesOnFocusLoss(bool inGame, bool paused, bool demoPlaying) => inGame && !paused && !demoPlaying && !runsWithoutFocus;
}
