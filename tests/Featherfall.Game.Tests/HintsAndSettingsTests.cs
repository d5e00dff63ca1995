/*
 * Checks the control hints, the settings page and the screen-shake switch against a settings file
 * in a temporary folder. The constructor gives one JsonSettingsStore to the game and keeps it, so
 * tests can change a setting behind the game's back and step to see it followed. Where persistence
 * matters, a second store is opened on the same path, which reads what was written and not what
 * the first holds in memory.
 */
using System.Numerics;
using Featherfall.Engine;
using Featherfall.Engine.Rendering;
using Featherfall.Engine.Ui;
using Featherfall.Game.Flow;
using Featherfall.Game.Projectiles;
using Featherfall.Game.Scenes;
using Featherfall.Game.Shared;

namespace Featherfall.Game.Tests;

public sealed class HintsAndSettingsTests : IDisposable
{
    private readonly TempFolder m_folder = new();
    private readonly JsonSettingsStore m_settings;
    private readonly GameHarness m_game;
    private readonly GameSceneRun m_run;

    public HintsAndSettingsTests()
    {
        // A pilot of an earlier test may have left its mark.
        Demo.PilotAtControls = false;
        // The store comes before the harness, which takes it when it is built.
        m_settings = new JsonSettingsStore(Path.Combine(m_folder.Path, "settings.json"), new DebugLog());
        m_game = new GameHarness(settings: m_settings).Load(SceneNames.Game);
        m_game.Step();
        m_run = new GameSceneRun(m_game);
    }

    public void Dispose()
    {
        m_game.Dispose();
        m_folder.Dispose();
    }

    /// <summary>
    /// One digit per hint in the order steer, drop, feed: "011" means that only the steering hint
    /// is gone.
    /// </summary>
    private string Shown() =>
        $"{Flag("SteerHint")}{Flag("DropHint")}{Flag("FeedHint")}";

    /// <summary>
    /// Asks for activity in the hierarchy, so a hint under a hidden parent counts as not shown.
    /// </summary>
    private char Flag(string name) => m_run.Object(name).ActiveInHierarchy ? '1' : '0';

    [Fact]
    public void Each_hint_goes_away_once_done_stays_away_in_later_runs_and_the_setting_brings_them_back()
    {
        m_run.ToPlaying();
        Assert.Equal("111", Shown());
        Assert.Equal(Hints.SteerText, m_run.Object("SteerHint").GetComponent<UiText>()!.Text);

        // A drag on the left half steers.
        m_game.Touch(0, 300f, 500f, TouchPhase.Began).Step();
        m_game.Touch(0, 300f, 560f, TouchPhase.Moved).Step();
        Assert.Equal("011", Shown());
        // Lifting the finger and firing share one frame; only the drop hint may go, as steering
        // was done before.
        m_game.Touch(0, 300f, 560f, TouchPhase.Ended).Press("Fire1").Step();
        Assert.Equal("001", Shown());
        m_game.Engine.Instantiate(AmmoKinds.Basic.Feed, m_run.Manager.playerBird.Transform.Position);
        m_game.StepSeconds(0.2f);
        Assert.Equal("000", Shown());

        // Stored at the run's end, in the settings file, under a key of its own.
        m_run.CatchBird();
        // The hints are written when the run ends, so a frame passes after the capture before the
        // file is read.
        m_game.Step();
        var stored = new JsonSettingsStore(Path.Combine(m_folder.Path, "settings.json"), new DebugLog());
        Assert.True(Hints.IsDone(stored, Hints.Steer) && Hints.IsDone(stored, Hints.Drop) && Hints.IsDone(stored, Hints.Feed));
        m_run.Click("ReplayButton");
        m_run.ToPlaying();
        Assert.Equal("000", Shown());

        var settings = m_run.Object("SettingsPage").GetComponent<SettingsPage>()!;
        // Takes effect through a whole new run: the hints are looked at again only after another
        // capture and replay.
        settings.ShowHintsAgain();
        m_run.CatchBird();
        m_game.Step();
        m_run.Click("ReplayButton");
        m_run.ToPlaying();
        Assert.Equal("111", Shown());
    }

    [Fact]
    public void The_hints_stay_clear_of_the_middle_of_the_play_area()
    {
        m_run.ToPlaying();
        foreach (var name in new[] { "SteerHint", "DropHint", "FeedHint" })
        {
            // One side in an outer quarter is enough. On a screen 400 high, a hint is clear when
            // its upper edge is below 100 or its lower edge above 300, wherever it lies across.
            var r = m_run.Object(name).GetComponent<UiRect>()!.ScreenRect;
            // The middle: the central half of the screen in both directions.
            var clear = r.Top < Input.LogicalHeight / 4f || r.Y > Input.LogicalHeight * 3f / 4f
                || r.Right < Input.LogicalWidth / 4f || r.X > Input.LogicalWidth * 3f / 4f;
            Assert.True(clear, $"{name} at {r}");
        }
    }

    [Fact]
    public void Settings_persist_and_the_music_switch_keeps_its_own_key()
    {
        // Set first, so the check below can tell that changing volumes leaves the music switch's
        // key alone.
        m_settings.SetString(AudioManager.MusicKey, AudioManager.NotPlaying);
        var page = m_run.Object("SettingsPage");
        var settings = page.GetComponent<SettingsPage>()!;
        page.GetComponent<ModalPage>()!.Open();
        settings.MusicDown();
        settings.MusicDown();
        settings.EffectsDown();
        settings.ToggleFullScreen();
        settings.ToggleShake();
        settings.ToggleRumble();

        var stored = new JsonSettingsStore(Path.Combine(m_folder.Path, "settings.json"), new DebugLog());
        // Each press moves a volume by 0.1 from full: two down give 0.8 and one gives 0.9. The
        // toggles flip their defaults, so full screen turns on while shake and rumble turn off.
        Assert.Equal((0.8f, 0.9f, true, false, false, AudioManager.NotPlaying),
            (PlayerSettings.Volume(stored, PlayerSettings.MusicVolumeKey), PlayerSettings.Volume(stored, PlayerSettings.EffectsVolumeKey),
             PlayerSettings.FullScreen(stored), PlayerSettings.ScreenShake(stored), PlayerSettings.Rumble(stored), stored.GetString(AudioManager.MusicKey, "")));
        Assert.Equal(("80%", "Off"), (m_run.Object("Music volume value").GetComponent<UiText>()!.Text, m_run.Object("Screen shake value").GetComponent<UiText>()!.Text));

        // From 0.8 two presses reach full volume; the other thirteen must not push it past 1.
        for (var i = 0; i < 15; i++) settings.MusicUp();
        Assert.Equal(1f, PlayerSettings.Volume(m_settings, PlayerSettings.MusicVolumeKey));
    }

    [Fact]
    public void The_open_page_follows_full_screen_and_the_sound_switch_changed_elsewhere()
    {
        var page = m_run.Object("SettingsPage");
        page.GetComponent<ModalPage>()!.Open();
        m_game.Step();
        string Text(string name) => m_run.Object(name).GetComponent<UiText>()!.Text;
        // The key is absent: sound is off, while the levels keep their 100%.
        Assert.Equal((SettingsPage.MusicMutedLabel, SettingsPage.EffectsMutedLabel, "100%", PlayerSettings.Off),
            (Text("Music volume label"), Text("Effects volume label"), Text("Music volume value"), Text("Full screen value")));

        // F11 and the menu's speaker write their keys while the page is open.
        PlayerSettings.SetSwitch(m_settings, PlayerSettings.FullScreenKey, true);
        AudioManager.SetSoundOn(m_settings, true);
        // Nothing tells the page about the writes; one frame is enough for it to show them.
        m_game.Step();
        Assert.Equal((SettingsPage.MusicLabel, SettingsPage.EffectsLabel, PlayerSettings.On),
            (Text("Music volume label"), Text("Effects volume label"), Text("Full screen value")));
    }

    /// <summary>
    /// The picture's place is the camera's local position plus DrawOffset. With shake off, the
    /// offset must cancel the movement, so a camera at (0.2, 0.1, 0) needs (-0.2, -0.1, 0); with
    /// shake on it must add nothing.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Shake_off_keeps_the_picture_still_while_the_camera_itself_shakes_as_before(bool shakeOn)
    {
        PlayerSettings.SetSwitch(m_settings, PlayerSettings.ScreenShakeKey, shakeOn);
        var cameraObject = m_game.Engine.FindWithTag(Tags.MainCamera)!;
        var camera = cameraObject.GetComponent<Camera>()!;
        cameraObject.GetComponent<CameraShake>()!.Shake(0.3f, 1f);
        var moved = false;
        for (var i = 0; i < 30; i++)
        {
            m_game.Step();
            var local = cameraObject.Transform.LocalPosition;
            // Remembers whether the camera moved in any frame; without it, a camera that never
            // shook would pass the case with shake off.
            moved |= local != Vector3.Zero;
            var picture = local + camera.DrawOffset;
            Assert.Equal(shakeOn ? local : Vector3.Zero, picture);
        }
        Assert.True(moved);
    }
}
