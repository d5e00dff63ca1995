using Featherfall.Engine;
using Featherfall.Engine.Ui;

namespace Featherfall.Game.Flow;

/// <summary>The control that switches sound off; shown while sound is on, in the place of the unmute control.</summary>
public sealed class MuteButton : Behaviour
{
    public SceneObject unmuteButton = null!;

    protected override void Start()
    {
        if (AudioManager.IsSoundOff(Engine.Settings)) SceneObject.SetActive(false);
    }

    public void OnMuteClick()
    {
        AudioManager.instance?.Stop(AudioManager.MainMenuMusic);
        AudioManager.SetSoundOn(Engine.Settings, false);
        var focused = GetComponent<UiButton>()?.Focused == true;
        unmuteButton.SetActive(true);
        SceneObject.SetActive(false);
        // Switched by keyboard or pad, the focus stays on the switch.
        if (focused && unmuteButton.GetComponent<UiButton>() is { } replacement) Engine.FocusButton(replacement);
    }
}
