using Featherfall.Engine;
using Featherfall.Engine.Audio;

namespace Featherfall.Game.Flow;

/// <summary>
/// Plays and stops the game's named sounds. Created in the main menu scene and kept across scene loads, so music can
/// run on while scenes change; a later copy removes itself.
/// </summary>
public sealed class AudioManager : Behaviour
{
    // The one persisted switch: sound on or off.
    public const string MusicKey = "Music";
    public const string Playing = "Playing";
    public const string NotPlaying = "NotPlaying";

    public const string MainMenuMusic = "MainMenuMusic";
    public const string GamePlayMusic = "GamePlayMusic";
    public const string GameOverSound = "GameOverSound";
    public const string DiarrheaSound = "DiarrheaSound";
    public const string BasicPoopSound = "BasicPoopSound";
    public const string HeavyPoopSound = "HeavyPoopSound";
    public const string SplatterPoopSound = "SplatterPoopSound";
    public const string ChilliPoopSound = "ChilliPoopSound";
    public const string HomingPoopSound = "HomingPoopSound";
    public const string FeedPickupSound = "FeedPickupSound";
    public const string PersonHitSound = "PersonHitSound";
    public const string SeagullHitSound = "SeagullHitSound";
    public const string SeagullCallSound = "SeagullCallSound";
    public const string CountdownTickSound = "CountdownTickSound";
    public const string CountdownGoSound = "CountdownGoSound";
    public const string MenuClickSound = "MenuClickSound";
    public const string MenuFocusSound = "MenuFocusSound";

    [ThreadStatic]
    public static AudioManager? instance;

    public Sound[] sounds = [];

    /// <summary>Whether the switch is on; an absent or unknown value counts as off.</summary>
    public static bool IsSoundOn(ISettingsStore settings) => Switch(settings) == Playing;

    /// <summary>
    /// Whether the switch is plainly off (an absent key reads so). An unknown value is neither on nor off, so both the
    /// mute and the unmute control stay in sight and either click mends it.
    /// </summary>
    public static bool IsSoundOff(ISettingsStore settings) => Switch(settings) == NotPlaying;

    /// <summary>Turns the switch on or off; the store writes it through at once.</summary>
    public static void SetSoundOn(ISettingsStore settings, bool on) => settings.SetString(MusicKey, on ? Playing : NotPlaying);

    /// <summary>Whether the switch was ever set (by the player or the first start's question).</summary>
    public static bool IsSoundChosen(ISettingsStore settings) => settings.GetString(MusicKey, "").Length > 0;

    private static string Switch(ISettingsStore settings) => settings.GetString(MusicKey, NotPlaying);

    protected override void OnCreate()
    {
        if (instance is not null && instance.SceneObject.IsAlive && instance.SceneObject.Engine == Engine)
        {
            Engine.Destroy(SceneObject);
            return;
        }
        instance = this;
        Engine.DontDestroyOnLoad(SceneObject);
        foreach (var sound in sounds)
        {
            sound.source = SceneObject.AddComponent(new AudioSource
            {
                Clip = sound.clip,
                Pitch = Math.Clamp(sound.pitch, 0.1f, 3f),
                Loop = sound.loop,
            });
        }
        ApplyVolumes();
    }

    protected override void OnEnable()
    {
        Engine.ButtonClicked += OnButtonClicked;
        Engine.FocusMoved += OnFocusMoved;
    }

    protected override void OnDisable()
    {
        Engine.ButtonClicked -= OnButtonClicked;
        Engine.FocusMoved -= OnFocusMoved;
    }

    private void OnButtonClicked() => PlayIfSoundOn(MenuClickSound);

    private void OnFocusMoved() => PlayIfSoundOn(MenuFocusSound);

    /// <summary>Sets every source's volume from its own level and the player's music or effects level.</summary>
    public void ApplyVolumes()
    {
        var music = PlayerSettings.Volume(Engine.Settings, PlayerSettings.MusicVolumeKey);
        var effects = PlayerSettings.Volume(Engine.Settings, PlayerSettings.EffectsVolumeKey);
        foreach (var sound in sounds)
            if (sound.source is { } source) source.Volume = Math.Clamp(sound.volume, 0f, 1f) * (sound.music ? music : effects);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        PlayIfSoundOn(MainMenuMusic);
    }

    /// <summary>Plays the named sound from its start if the switch is on, even when it is still playing (ticks, clicks).</summary>
    public void ReplayIfSoundOn(string name)
    {
        if (!IsSoundOn(Engine.Settings)) return;
        var source = Find(name);
        source?.Stop();
        source?.Play();
    }

    /// <summary>Starts the named sound from the beginning unless it is already playing.</summary>
    public void Play(string name)
    {
        var source = Find(name);
        if (source is not null && !source.IsPlaying) source.Play();
    }

    public void Stop(string name) => Find(name)?.Stop();

    /// <summary>Plays the named sound if the switch is on: what every gated caller does.</summary>
    public void PlayIfSoundOn(string name)
    {
        if (IsSoundOn(Engine.Settings)) Play(name);
    }

    private AudioSource? Find(string name)
    {
        foreach (var sound in sounds)
            if (sound.name == name) return sound.source;
        Engine.Log.LogWarning("Sound: " + name + " not found!");
        return null;
    }
}
