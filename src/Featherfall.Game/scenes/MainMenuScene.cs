using System.Numerics;
using Featherfall.Engine;
using Featherfall.Engine.Audio;
using Featherfall.Engine.Rendering;
using Featherfall.Engine.Ui;
using Featherfall.Game.Content;
using Featherfall.Game.Flow;
using Featherfall.Game.Shared;
using Featherfall.Game.World;

namespace Featherfall.Game.Scenes;

/// <summary>The main menu scene, where the game opens: the audio manager, the title, play, the daily challenge, leaderboard and quit, and the sound switch.</summary>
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
    private static readonly Vector2 BottomRight = new(1f, 0f);
    private static readonly Vector2 VersionSize = new(360f, 36f);
    private static readonly Vector2 VersionPosition = new(-16f - 180f, 16f + 18f);
    private const float VersionFontSize = 26f;
    private const float ButtonSpacing = 118f;
    private const float FirstButtonY = 40f;

    // The daily challenge right of Play, its line of best, tries and time left under it.
    private static readonly Vector2 DailyButtonPosition = new(Sprites.Button.Width + 30f, FirstButtonY);
    private static readonly Vector2 DailyLinePosition = new(Sprites.Button.Width + 30f, FirstButtonY - 88f);
    private static readonly Vector2 DailyLineSize = new(640f, 48f);
    private const float DailyLineFontSize = 36f;

    // Backdrop: the game's first screen behind the menu, seen through the same camera. All its motion runs on real
    // time, since the menu can be entered with the time scale still 0 after a capture.
    private const float ViewHalfWidth = GameScene.ViewWidthInTiles / 2f;

    // The bird hovering left of the buttons: world position, size, wing beats per second, and its bob (world units,
    // seconds, degrees of nose tilt).
    private static readonly Vector3 BirdPosition = new(-8.6f, -1.4f, 0f);
    private const float BirdScale = 1.8f;
    private const float BirdFlapFramesPerSecond = 6f;
    private const float BirdBobHeight = 0.35f;
    private const float BirdBobSeconds = 2.6f;
    private const float BirdTiltDegrees = 6f;

    // Clouds: where each starts (world units) and how fast it drifts left (world units per second); the big ones are
    // nearer and pass faster.
    private static readonly (bool Big, Vector2 Start, float Speed)[] Clouds =
    [
        (true, new Vector2(-9f, 5.6f), 0.55f),
        (false, new Vector2(-1.5f, 6.6f), 0.35f),
        (true, new Vector2(7.5f, 4.4f), 0.55f),
        (false, new Vector2(12f, 6.9f), 0.35f),
    ];

    public static void Build(SceneBuilder scene)
    {
        // The audio manager comes first so that it exists before anything asks it for a sound.
        var audio = scene.Add(new SceneObject("AudioManager"));
        audio.AddComponent(new AudioManager { sounds = MakeSounds() });

        var camera = scene.Add(new SceneObject("MenuCamera") { Tag = Tags.MainCamera });
        camera.Transform.Position = new Vector3(0f, 0f, -GameManager.CameraDistance);
        camera.AddComponent(new Camera { OrthographicSize = GameScene.CameraOrthographicSize });
        BuildBackdrop(scene);

        var menuObject = scene.Add(new SceneObject("MainMenu"));
        var menu = menuObject.AddComponent<MainMenu>();

        var overlay = scene.Add(new SceneObject("MenuOverlay"));
        overlay.AddComponent(new UiRect()).Stretch();
        var title = SceneUi.Rect("Title", overlay, Centre, TitlePosition, new Vector2(Sprites.Title.Width, Sprites.Title.Height));
        title.AddComponent(new UiImage { Sprite = Sprites.Title, PreserveAspect = true });

        SceneUi.Button("PlayButton", overlay, "Play", Centre, new Vector2(0f, FirstButtonY), menu.PlayGame).FocusFirst = true;
        SceneUi.Button("DailyButton", overlay, "Daily", Centre, DailyButtonPosition, menu.PlayDaily);
        var dailyLine = SceneUi.Rect("DailyLine", overlay, Centre, DailyLinePosition, DailyLineSize);
        SceneUi.Text(dailyLine, "", DailyLineFontSize);
        dailyLine.AddComponent<DailyLine>();
        SceneUi.Button("LeaderboardButton", overlay, "Leaderboard", Centre, new Vector2(0f, FirstButtonY - ButtonSpacing), menu.GoToLeaderboard);
        SceneUi.Button("HowToPlayButton", overlay, "How to play", Centre, new Vector2(0f, FirstButtonY - 2f * ButtonSpacing), menu.OpenHowToPlay);
        SceneUi.Button("SettingsButton", overlay, "Settings", Centre, new Vector2(0f, FirstButtonY - 3f * ButtonSpacing), menu.OpenSettings);
        SceneUi.Button("QuitButton", overlay, "Quit", Centre, new Vector2(0f, FirstButtonY - 4f * ButtonSpacing), menu.Quit);

        // The two sound controls share one place and replace each other.
        var mute = new MuteButton();
        var unmute = new UnmuteButton();
        var muteObject = SceneUi.Button("MuteButton", overlay, "", TopRight, SoundSwitchPosition, mute.OnMuteClick, Sprites.SoundOn).SceneObject;
        var unmuteObject = SceneUi.Button("UnmuteButton", overlay, "", TopRight, SoundSwitchPosition, unmute.OnUnmuteClick, Sprites.SoundOff).SceneObject;
        mute.unmuteButton = unmuteObject;
        unmute.muteButton = muteObject;
        muteObject.AddComponent(mute);
        unmuteObject.AddComponent(unmute);

        // Small in the corner, so a player reporting a fault can say which build they have.
        var version = SceneUi.Rect("Version", overlay, BottomRight, VersionPosition, VersionSize);
        SceneUi.Text(version, "v" + ProductVersion.Number, VersionFontSize).Alignment = TextAlignment.Right;

        // Pages over the menu come last, so they draw on top.
        menu.howToPlay = MenuPages.HowToPlay(overlay);
        menu.settings = MenuPages.Settings(overlay);
        menu.quitQuestion = MenuPages.QuitQuestion(overlay, menu.Quit);
        var question = menuObject.AddComponent(new SoundQuestion { unmute = unmute });
        question.page = MenuPages.SoundQuestion(overlay, question);
    }

    /// <summary>The street of the game's first screen with clouds drifting over it and the bird hovering.</summary>
    private static void BuildBackdrop(SceneBuilder scene)
    {
        var panel = scene.Add(WorldTemplates.FirstBackground.Build());
        var panelSprite = Sprites.BackgroundPanelFirst;
        var panelScale = GameScene.ViewWidthInTiles / panelSprite.Width;
        panel.Transform.LocalScale = new Vector3(panelScale, panelScale, 1f);
        // Its foot meets the bottom of the view, as in the game.
        panel.Transform.Position = new Vector3(0f, panelSprite.Height * panelScale / 2f - GameScene.CameraOrthographicSize, BackgroundParallaxer.PanelDepth);

        var street = scene.Add(new SceneObject("Street"));
        street.Transform.Position = new Vector3(0f, GameScene.StreetCentreY, 0f);
        GameScene.AddStreetLook(street);

        foreach (var (big, start, speed) in Clouds)
        {
            var cloud = scene.Add((big ? WorldTemplates.BigCloud : WorldTemplates.SmallCloud).Build());
            var width = (big ? Sprites.CloudBig : Sprites.CloudSmall).Width;
            cloud.Transform.Position = new Vector3(start, 0f);
            // It comes back in on the right as soon as it has fully left on the left.
            cloud.AddComponent(new MenuDrift { speed = speed, leftEdge = -ViewHalfWidth - width / 2f, wrapWidth = GameScene.ViewWidthInTiles + width });
        }

        var bird = scene.Add(new SceneObject("MenuBird"));
        bird.Transform.Position = BirdPosition;
        bird.Transform.LocalScale = new Vector3(BirdScale, BirdScale, 1f);
        bird.AddComponent(new SpriteRenderer { Sprite = Sprites.BirdWingUp });
        bird.AddComponent(new MenuBird
        {
            flapFrames = [Sprites.BirdWingUp, Sprites.BirdWingDown],
            framesPerSecond = BirdFlapFramesPerSecond,
            bobHeight = BirdBobHeight,
            bobPeriod = BirdBobSeconds,
            tiltDegrees = BirdTiltDegrees,
        });
    }

    /// <summary>The music, the game-over sound, every poo kind's shot (the looping stream before the single shots) and the cues around play and menus.</summary>
    private static Sound[] MakeSounds() =>
    [
        Music(AudioManager.MainMenuMusic, Sounds.MainMenuMusic),
        Music(AudioManager.GamePlayMusic, Sounds.GamePlayMusic),
        Effect(AudioManager.GameOverSound, Sounds.GameOverSound),
        .. AmmoKinds.All.OrderBy(kind => !kind.SoundLoops).Select(kind => Effect(kind.Sound, kind.Clip, kind.SoundLoops)),
        Effect(AudioManager.FeedPickupSound, Sounds.FeedPickupSound),
        Effect(AudioManager.PersonHitSound, Sounds.PersonHitSound),
        Effect(AudioManager.SeagullHitSound, Sounds.SeagullHitSound),
        Effect(AudioManager.SeagullCallSound, Sounds.SeagullCallSound),
        Effect(AudioManager.CountdownTickSound, Sounds.CountdownTickSound),
        Effect(AudioManager.CountdownGoSound, Sounds.CountdownGoSound),
        Effect(AudioManager.MenuClickSound, Sounds.MenuClickSound),
        Effect(AudioManager.MenuFocusSound, Sounds.MenuFocusSound),
    ];

    private static Sound Music(string name, AudioClip clip) => new() { name = name, clip = clip, volume = MusicVolume, pitch = 1f, loop = true, music = true };

    private static Sound Effect(string name, AudioClip clip, bool loop = false) => new() { name = name, clip = clip, volume = EffectVolume, pitch = 1f, loop = loop };
}
