using Featherfall.Engine;

namespace Featherfall.Game.Flow;

/// <summary>The control that switches sound on; shown while sound is off, in the place of the mute control.</summary>
public sealed class UnmuteButton : Behaviour
{
    public SceneObject muteButton = null!;

    protected override void Start()
    {
        if (Engine.Settings.GetString(AudioManager.MusicKey, AudioManager.NotPlaying) == AudioManager.Playing) SceneObject.SetActive(false);
    }

    public void OnUnmuteClick()
    {
        AudioManager.instance?.Play(AudioManager.MainMenuMusic);
        Engine.Settings.SetString(AudioManager.MusicKey, AudioManager.Playing);
        muteButton.SetActive(true);
        SceneObject.SetActive(false);
    }
}
