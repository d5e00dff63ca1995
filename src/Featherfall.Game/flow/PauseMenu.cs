using Featherfall.Engine;

namespace Featherfall.Game.Flow;

/// <summary>
/// The game scene's pause: the "Pause" button of the frame's input (the program sends it for P, Esc, the gamepad's
/// Start and a lost focus) stops the game and shows the pause page with Resume, Settings, Main Menu and Quit; the
/// same button resumes. The pause comes from the input, so a replay pauses, resumes and leaves where the recording did.
/// Leaving from the pause (Main Menu, Quit) ends a run in play as a capture would, so its score is posted.
/// </summary>
public sealed class PauseMenu : Behaviour
{
    public const string PauseButton = "Pause";

    public SceneObject page = null!;
    public ModalPage settingsPage = null!;

    protected override bool RunsWhilePaused => true;

    protected override void Update()
    {
        if (!Input.GetButtonDown(PauseButton)) return;
        if (!Engine.Paused) Pause();
        // The settings page over the pause closes on its own Esc; P there changes nothing.
        else if (!settingsPage.IsOpen) Resume();
    }

    /// <summary>Pauses the game unless its game-over card shows, which has buttons of its own.</summary>
    public void Pause()
    {
        if (Engine.Paused || GameManager.Instance is not { } game || game.gameOverPage.ActiveSelf) return;
        Engine.Paused = true;
        page.SetActive(true);
        Engine.ModalOverlay = page;
    }

    public void Resume()
    {
        settingsPage.Close();
        page.SetActive(false);
        if (Engine.ModalOverlay == page) Engine.ModalOverlay = null;
        Engine.Paused = false;
    }

    public void OpenSettings() => settingsPage.Open();

    public void LeaveToMainMenu()
    {
        Resume();
        GameManager.Instance.LeaveRun();
    }

    public void Quit()
    {
        Resume();
        GameManager.Instance.LeaveRun();
        Engine.Quit();
    }
}
