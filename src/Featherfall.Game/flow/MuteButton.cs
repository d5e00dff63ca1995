using Featherfall.Engine;

namespace Featherfall.Game.Flow;

/// <summary>The control that switches sound off; shown while sound is on, in the place of the unmute control.</summary>
public sealed class MuteButton : Behaviour
{
    public SceneObject unmuteButton = null!;

    protected override void Start()
    {
        if (Engine.Settings.GetString(AudioManager.MusicKey, AudioManager.NotPlaying) == AudioManager.NotPlaying) SceneObject.SetActive(false);
    }

    public void OnMuteClick()
    {
        AudioManager.instance?.Stop(AudioManager.MainMenuMusic);
        Engine.Settings.SetString(AudioManager.MusicKey, AudioManager.NotPlaying);
        unmuteButton.SetActive(true);
        SceneObject.SetActive(false);
    }
}
