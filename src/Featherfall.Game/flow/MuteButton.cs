using Featherfall.Engine;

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
        unmuteButton.SetActive(true);
        SceneObject.SetActive(false);
    }
}
