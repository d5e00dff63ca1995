using System.Numerics;
using Featherfall.Engine;
using Featherfall.Game.Content;
using Featherfall.Game.Flow;

namespace Featherfall.Game.Scenes;

/// <summary>The main menu scene, where the game opens: the audio manager, the title, play, leaderboard and quit, and the sound switch.</summary>
public static class MainMenuScene
{
    // Volumes: music sits under the effects.
    private const float MusicVolume = 0.55f;
    private const float EffectVolume = 0.9f;

    // Overlay, in logical pixels.
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 TopRight = new(1f, 1f);
    private static readonly Vector2 TitlePosition = new(0f, 280f);
    private static readonly Vector2 SoundSwitchPosition = new(-100f, -100f);
    private const float ButtonSpacing = 140f;
    private const float FirstButtonY = 0f;

    public static void Build(SceneBuilder scene)
    {
        // The audio manager comes first so that it exists before anything asks it for a sound.
        var audio = scene.Add(new SceneObject("AudioManager"));
        audio.AddComponent(new AudioManager { sounds = MakeSounds() });

        var camera = scene.Add(new SceneObject("MenuCamera") { Tag = "MainCamera" });
        camera.Transform.Position = new Vector3(0f, 0f, -GameManager.CameraDistance);
        camera.AddComponent<Camera>();

        var menuObject = scene.Add(new SceneObject("MainMenu"));
        var menu = menuObject.AddComponent<MainMenu>();

        var overlay = scene.Add(new SceneObject("MenuOverlay"));
        overlay.AddComponent(new UiRect()).Stretch();
        var title = SceneUi.Rect("Title", overlay, Centre, TitlePosition, new Vector2(Sprites.Title.Width, Sprites.Title.Height));
        title.AddComponent(new UiImage { Sprite = Sprites.Title, PreserveAspect = true });

        SceneUi.Button("PlayButton", overlay, "Play", Centre, new Vector2(0f, FirstButtonY), menu.PlayGame);
        SceneUi.Button("LeaderboardButton", overlay, "Leaderboard", Centre, new Vector2(0f, FirstButtonY - ButtonSpacing), menu.GoToLeaderboard);
        SceneUi.Button("QuitButton", overlay, "Quit", Centre, new Vector2(0f, FirstButtonY - 2f * ButtonSpacing), menu.Quit);

        // The two sound controls share one place and replace each other.
        var mute = new MuteButton();
        var unmute = new UnmuteButton();
        var muteObject = SceneUi.Button("MuteButton", overlay, "", TopRight, SoundSwitchPosition, mute.OnMuteClick, Sprites.SoundOn).SceneObject;
        var unmuteObject = SceneUi.Button("UnmuteButton", overlay, "", TopRight, SoundSwitchPosition, unmute.OnUnmuteClick, Sprites.SoundOff).SceneObject;
        mute.unmuteButton = unmuteObject;
        unmute.muteButton = muteObject;
        muteObject.AddComponent(mute);
        unmuteObject.AddComponent(unmute);
    }

    private static Sound[] MakeSounds() =>
    [
        Music(AudioManager.MainMenuMusic, Sounds.MainMenuMusic),
        Music(AudioManager.GamePlayMusic, Sounds.GamePlayMusic),
        Effect(AudioManager.GameOverSound, Sounds.GameOverSound),
        Effect(AudioManager.DiarrheaSound, Sounds.DiarrheaSound, loop: true),
        Effect(AudioManager.BasicPoopSound, Sounds.BasicPoopSound),
        Effect(AudioManager.HeavyPoopSound, Sounds.HeavyPoopSound),
        Effect(AudioManager.SplatterPoopSound, Sounds.SplatterPoopSound),
        Effect(AudioManager.ChilliPoopSound, Sounds.ChilliPoopSound),
        Effect(AudioManager.HomingPoopSound, Sounds.HomingPoopSound),
    ];

    private static Sound Music(string name, AudioClip clip) => new() { name = name, clip = clip, volume = MusicVolume, pitch = 1f, loop = true };

    private static Sound Effect(string name, AudioClip clip, bool loop = false) => new() { name = name, clip = clip, volume = EffectVolume, pitch = 1f, loop = loop };
}
