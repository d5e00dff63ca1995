/*
 * Checks the game's sound through the AudioManager that comes with the menu scene: which sounds
 * exist, what the stored music switch allows, and how volume levels are applied. Each test has its
 * own harness over settings held in memory. Menu stores the switch and then loads the scene, after
 * which tests click controls or call Play and Stop and read the AudioSource behind a sound. The
 * static helpers go through the shared AudioManager.instance, so a manager must be in place before
 * they are called.
 */
using Featherfall.Engine;
using Featherfall.Engine.Audio;
using Featherfall.Engine.Ui;
using Featherfall.Game.Flow;
using Featherfall.Game.Scenes;
using Featherfall.Game.Shared;
using Featherfall.Game.Storage;

namespace Featherfall.Game.Tests;

public sealed class AudioTests : IDisposable
{
    private readonly TempFolder m_data = new();
    private readonly MemorySettingsStore m_settings = new();
    private readonly GameHarness m_game;

    public AudioTests()
    {
        m_game = new GameHarness(settings: m_settings);
        GameServices.Platform = new LocalGameServices(m_data.Path, "Tester");
    }

    /// <summary>
    /// The game goes first, while the folder handed to its platform services still exists.
    /// </summary>
    public void Dispose()
    {
        m_game.Dispose();
        m_data.Dispose();
    }

    /// <summary>
    /// Both music tracks and the stream's sound loop until stopped; the other two end by
    /// themselves. The method has the same name as the class of clips, which is why clips are
    /// written with the Content prefix in this class.
    /// </summary>
    internal static Sound[] Sounds() =>
    [
        new() { name = AudioManager.MainMenuMusic, clip = Content.Sounds.MainMenuMusic, volume = 0.5f, pitch = 1f, loop = true },
        new() { name = AudioManager.GamePlayMusic, clip = Content.Sounds.GamePlayMusic, volume = 0.5f, pitch = 1f, loop = true },
        new() { name = AudioManager.GameOverSound, clip = Content.Sounds.GameOverSound, volume = 1f, pitch = 1f },
        new() { name = AudioManager.DiarrheaSound, clip = Content.Sounds.DiarrheaSound, volume = 1f, pitch = 1f, loop = true },
        new() { name = AudioManager.BasicPoopSound, clip = Content.Sounds.BasicPoopSound, volume = 1f, pitch = 1f },
    ];

    /// <summary>
    /// The first entry with the name wins, as in the manager's own lookup. An unknown name throws,
    /// so a misspelt sound fails the test instead of passing as silent.
    /// </summary>
    internal static AudioSource Source(string name)
    {
        foreach (var s in AudioManager.instance!.sounds)
            if (s.name == name) return s.source!;
        throw new InvalidOperationException(name);
    }

    internal static bool IsPlaying(string name) => Source(name).IsPlaying;

    private SceneObject Control(string name) => Find(m_game, name);

    /// <summary>
    /// The switch must be stored before the load, because the scene's start decides from it whether
    /// music plays. Null stores nothing and so stands for a player who never touched the switch.
    /// </summary>
    private void Menu(string? music)
    {
        if (music is not null) m_settings.SetString(AudioManager.MusicKey, music);
        m_game.Load(SceneNames.MainMenu);
    }

    [Fact]
    public void Menu_scene_holds_every_sound_of_the_game()
    {
        Menu(null);
        string[] names =
        [
            "MainMenuMusic", "GamePlayMusic", "GameOverSound", "DiarrheaSound", "BasicPoopSound", "HeavyPoopSound",
            "SplatterPoopSound", "ChilliPoopSound", "HomingPoopSound", "FeedPickupSound", "PersonHitSound", "SeagullHitSound",
            "SeagullCallSound", "CountdownTickSound", "CountdownGoSound", "MenuClickSound", "MenuFocusSound",
        ];
        var configured = new List<string>();
        foreach (var s in AudioManager.instance!.sounds)
        {
            configured.Add(s.name);
            Assert.NotNull(s.source?.Clip);
        }
        // Compares names and order, so adding, dropping or moving a sound in the scene means
        // changing the list above too.
        Assert.Equal(names, configured);
    }

    /// <summary>
    /// Only the exact text "Playing" starts the music. A missing value acts like "NotPlaying",
    /// while a text that is neither, such as "Maybe", is silent but leaves both controls showing.
    /// </summary>
    [Theory]
    [InlineData(null, false, false, true)]
    [InlineData("NotPlaying", false, false, true)]
    [InlineData("Playing", true, true, false)]
    [InlineData("Maybe", false, true, true)]
    [InlineData("", false, true, true)]
    public void Switch_decides_menu_music_and_which_control_shows(string? music, bool playing, bool muteShown, bool unmuteShown)
    {
        Menu(music);
        m_game.Step();
        Assert.Equal((playing, muteShown, unmuteShown), (IsPlaying(AudioManager.MainMenuMusic), Control("MuteButton").ActiveSelf, Control("UnmuteButton").ActiveSelf));
    }

    [Fact]
    public void Switching_off_stops_only_the_menu_music_and_switching_on_starts_it()
    {
        Menu("Playing");
        var effect = Source(AudioManager.BasicPoopSound);
        // An effect is left running so that the click on mute can be seen to stop the music alone.
        AudioManager.instance!.Play(AudioManager.BasicPoopSound);

        Control("MuteButton").GetComponent<UiButton>()!.Click();
        // No frame runs between click and check: music, stored value and controls all change
        // within the click. The key is spelt out here, so a change to the constant's value would
        // fail this test.
        Assert.Equal((false, true, "NotPlaying"), (IsPlaying(AudioManager.MainMenuMusic), effect.IsPlaying, m_settings.GetString("Music", "")));
        Assert.Equal((false, true), (Control("MuteButton").ActiveSelf, Control("UnmuteButton").ActiveSelf));

        Control("UnmuteButton").GetComponent<UiButton>()!.Click();
        Assert.Equal((true, "Playing"), (IsPlaying(AudioManager.MainMenuMusic), m_settings.GetString("Music", "")));
        Assert.Equal((true, false), (Control("MuteButton").ActiveSelf, Control("UnmuteButton").ActiveSelf));
    }

    [Fact]
    public void A_second_audio_manager_removes_itself_and_its_start_never_runs()
    {
        Menu("Playing");
        var first = AudioManager.instance!;
        // The music is stopped by hand while the switch still says "Playing". If the second
        // manager's start ran, it would turn the music on again, and the last check would notice.
        first.Stop(AudioManager.MainMenuMusic);

        // The first manager outlives the load, so the scene brings a second one; the step gives it
        // time to be gone before the count.
        m_game.Load(SceneNames.MainMenu).Step();

        var managers = 0;
        foreach (var o in m_game.Engine.Objects)
            if (o.IsAlive && o.GetComponent<AudioManager>() is not null) managers++;
        Assert.Equal(1, managers);
        Assert.Same(first, AudioManager.instance);
        Assert.False(IsPlaying(AudioManager.MainMenuMusic));
    }

    [Fact]
    public void Play_never_restarts_or_layers_a_playing_sound()
    {
        Menu(null);
        var audio = AudioManager.instance!;
        var effect = Source(AudioManager.BasicPoopSound);

        audio.Play(AudioManager.BasicPoopSound);
        m_game.Step();
        audio.Play(AudioManager.BasicPoopSound);
        // The second call came one frame later, while the sound was still playing, so it neither
        // restarted it nor added to the count.
        Assert.Equal((1, true), (effect.PlayCount, effect.IsPlaying));

        // Together with the frame already run, this goes past the clip's end; from then on Play
        // starts the sound afresh and the count becomes 2.
        m_game.StepSeconds(Content.Sounds.BasicPoopSound.Length);
        audio.Play(AudioManager.BasicPoopSound);
        Assert.Equal(2, effect.PlayCount);

        audio.Stop(AudioManager.BasicPoopSound);
        Assert.False(effect.IsPlaying);
    }

    [Fact]
    public void Unknown_names_warn_and_change_nothing()
    {
        Menu(null);
        AudioManager.instance!.Play("Trumpet");
        // Names are matched by case, so the lower-case form of a real sound is as unknown as
        // "Trumpet".
        AudioManager.instance.Stop("mainmenumusic");
        Assert.Contains("Sound: Trumpet not found!", m_game.LogLines);
        Assert.Contains("Sound: mainmenumusic not found!", m_game.LogLines);
    }

    [Fact]
    public void Of_two_entries_with_one_name_only_the_first_plays()
    {
        var obj = new SceneObject("Audio");
        var audio = obj.AddComponent(new AudioManager
        {
            sounds =
            [
                new() { name = "Beep", clip = Content.Sounds.BasicPoopSound, volume = 1f, pitch = 1f },
                new() { name = "Beep", clip = Content.Sounds.HeavyPoopSound, volume = 1f, pitch = 1f },
            ],
        });
        // Adding the object is enough to give each entry its source; Play works without a frame in
        // between.
        m_game.Engine.Add(obj);
        audio.Play("Beep");
        // Both entries own a source, but the lookup stops at the first match, so the second can't
        // be reached by name.
        Assert.Equal((true, false), (audio.sounds[0].source!.IsPlaying, audio.sounds[1].source!.IsPlaying));
    }

    /// <summary>
    /// A number, a boolean and a list holding the right word. They are written as raw JSON because
    /// the memory store is filled through SetString, which takes only text.
    /// </summary>
    [Theory]
    [InlineData("{\"Music\": 1}")]
    [InlineData("{\"Music\": true}")]
    [InlineData("{\"Music\": [\"Playing\"]}")]
    public void A_stored_switch_that_is_not_a_string_reads_as_off(string json)
    {
        using var folder = new TempFolder();
        var file = Path.Combine(folder.Path, "settings.json");
        File.WriteAllText(file, json);
        // Declared after the folder and so disposed before it, which keeps the settings file in
        // place while the game lives.
        using var game = new GameHarness(settings: new JsonSettingsStore(file, new DebugLog()));
        game.Load(SceneNames.MainMenu).Step();
        // The same outcome as for a missing switch: no music, and only the unmute control showing.
        Assert.Equal((false, false, true), (IsPlaying(AudioManager.MainMenuMusic), Find(game, "MuteButton").ActiveSelf, Find(game, "UnmuteButton").ActiveSelf));
    }

    [Theory]
    [InlineData("Playing", true)]
    [InlineData("NotPlaying", false)]
    public void The_cues_of_play_and_menus_follow_the_switch(string music, bool heard)
    {
        Menu(music);
        // The first arrow focuses Play, Enter presses it.
        m_game.Engine.Input.PublishUi(null, false, false, navigate: 1);
        // Focus and press need a frame each, since the submit acts on the control that the arrow
        // has focused.
        m_game.Engine.Frame(GameHarness.Frame);
        // The play count is read rather than IsPlaying, because a short cue may already be over at
        // the time of the check.
        var focusHeard = Source(AudioManager.MenuFocusSound).PlayCount > 0;
        m_game.Engine.Input.PublishUi(null, false, false, submit: true);
        m_game.Engine.Frame(GameHarness.Frame);
        var clickHeard = Source(AudioManager.MenuClickSound).PlayCount > 0;
        m_game.Step();
        var run = new GameSceneRun(m_game);
        run.ToCountdown();
        m_game.Step();
        var tick = IsPlaying(AudioManager.CountdownTickSound);
        // Three seconds carry the countdown from its tick to the go cue.
        m_game.StepSeconds(3f);
        var go = Source(AudioManager.CountdownGoSound).PlayCount > 0;

        var engine = m_game.Engine;
        var person = engine.Instantiate(WorldTemplates.People[0], new System.Numerics.Vector3(5f, 0f, 0f));
        // The poo starts two units above the person and falls on them, while the feed below is put
        // right on the bird; one second is enough for both hits.
        engine.Instantiate(ProjectileTemplates.BasicPoo, person.Transform.Position + new System.Numerics.Vector3(0f, 2f, 0f));
        var feed = engine.Instantiate(AmmoKinds.Basic.Feed, run.Manager.playerBird.Transform.Position);
        m_game.StepSeconds(1f);
        // Holds in the muted case too, so a silent pickup there comes from the switch and not from
        // a feed that was missed.
        Assert.False(feed.IsAlive);
        Assert.Equal((heard, heard, heard, heard, heard, heard),
            (focusHeard, clickHeard, tick, go, Source(AudioManager.PersonHitSound).PlayCount > 0, Source(AudioManager.FeedPickupSound).PlayCount > 0));
    }

    [Fact]
    public void The_music_and_effects_levels_reach_every_source_without_touching_the_switch()
    {
        m_settings.SetString(PlayerSettings.MusicVolumeKey, "0.5");
        m_settings.SetString(PlayerSettings.EffectsVolumeKey, "0.25");
        Menu("Playing");
        var music = AudioManager.instance!.sounds.First(s => s.name == AudioManager.MainMenuMusic);
        var effect = AudioManager.instance.sounds.First(s => s.name == AudioManager.BasicPoopSound);
        // A source's volume is the sound's own volume times the level of its group: an effect of
        // volume 1 at level 0.25 plays at 0.25.
        Assert.Equal((music.volume * 0.5f, effect.volume * 0.25f), (music.source!.Volume, effect.source!.Volume));

        m_settings.SetString(PlayerSettings.EffectsVolumeKey, "not a number");
        AudioManager.instance.ApplyVolumes();
        // A level that can't be read as a number counts as full, so the effect goes from a quarter
        // back to its own volume. The switch keeps its value throughout.
        Assert.Equal((effect.volume, "Playing"), (effect.source.Volume, m_settings.GetString(AudioManager.MusicKey, "")));
    }

    /// <summary>
    /// Looks only at whether an object is alive, not whether it is active, so hidden controls are
    /// found and their ActiveSelf can be read.
    /// </summary>
    private static SceneObject Find(GameHarness game, string name)
    {
        foreach (var o in game.Engine.Objects)
            if (o.IsAlive && o.Name == name) return o;
        throw new InvalidOperationException(name);
    }
}
