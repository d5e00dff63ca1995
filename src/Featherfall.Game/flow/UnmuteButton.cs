using Featherfall.Engine;
using Featherfall.Engine.Ui;

namespace Featherfall.Game.Flow;

/// <summary>The control that switches sound on; shown while sound is off, in the place of the mute control.</summary>
public sealed class UnmuteButton : Behaviour
{
    public SceneObject muteButton = null!;

    protected override void Start()
    {
        if (AudioManager.IsSoundOn(Engine.Settings)) SceneObject.SetActive(false);
    }

    public void OnUnmuteClick()
    {
        AudioManager.instance?.Play(AudioManager.MainMenuMusic);
        AudioManager.SetSoundOn(Engine.Settings, true);
        var focused = GetComponent<UiButton>()?.Focused == true;
        muteButton.SetActive(true);
        SceneObject.SetActive(false);
        // Switched by keyboard or pad, the focus stays on the switch.
        if (focused && muteButton.GetComponent<UiButton>() is { } replacement) Engine.FocusButton(replacement);
    }
}
