using System.Globalization;
using Featherfall.Engine;
using Featherfall.Engine.Ui;

namespace Featherfall.Game.Flow;

/// <summary>
/// The settings page's controls: the music and effects levels in steps, the full screen, screen shake, rumble and
/// daily ghosts switches, and bringing the first-run hints back. Every change is stored at once and takes effect at once (the
/// levels on the sounds; full screen through the program, which follows its key). The page follows changes made
/// elsewhere while it is open (F11, the speaker), and says "muted" beside the levels while the sound switch is off.
/// </summary>
public sealed class SettingsPage : Behaviour
{
    public const float VolumeStep = 0.1f;
    public const string ShowHints = "Show hints again";
    public const string HintsShownAgain = "Hints are back";
    public const string MusicLabel = "Music volume";
    public const string EffectsLabel = "Effects volume";
    public const string MusicMutedLabel = MusicLabel + " (muted)";
    public const string EffectsMutedLabel = EffectsLabel + " (muted)";

    public UiText? musicLabel;
    public UiText? effectsLabel;
    public UiText? musicValue;
    public UiText? effectsValue;
    public UiText? fullScreenValue;
    public UiText? shakeValue;
    public UiText? rumbleValue;
    public UiText? ghostsValue;
    public UiText? hintsLabel;

    private bool m_shownFullScreen;
    private bool m_shownSoundOn;

    protected override bool RunsWhilePaused => true;

    protected override void OnEnable()
    {
        if (hintsLabel is not null) hintsLabel.Text = ShowHints;
        Refresh();
    }

    protected override void Update()
    {
        var settings = Engine.Settings;
        if (PlayerSettings.FullScreen(settings) != m_shownFullScreen || AudioManager.IsSoundOn(settings) != m_shownSoundOn) Refresh();
    }

    public void MusicDown() => StepVolume(PlayerSettings.MusicVolumeKey, -1);
    public void MusicUp() => StepVolume(PlayerSettings.MusicVolumeKey, 1);
    public void EffectsDown() => StepVolume(PlayerSettings.EffectsVolumeKey, -1);
    public void EffectsUp() => StepVolume(PlayerSettings.EffectsVolumeKey, 1);
    public void ToggleFullScreen() => Toggle(PlayerSettings.FullScreenKey, PlayerSettings.FullScreen(Engine.Settings));
    public void ToggleShake() => Toggle(PlayerSettings.ScreenShakeKey, PlayerSettings.ScreenShake(Engine.Settings));
    public void ToggleRumble() => Toggle(PlayerSettings.RumbleKey, PlayerSettings.Rumble(Engine.Settings));
    public void ToggleGhosts() => Toggle(PlayerSettings.GhostsKey, PlayerSettings.Ghosts(Engine.Settings));

    public void ShowHintsAgain()
    {
        Hints.Reset(Engine.Settings);
        if (hintsLabel is not null) hintsLabel.Text = HintsShownAgain;
    }

    private void StepVolume(string key, int direction)
    {
        var level = PlayerSettings.Volume(Engine.Settings, key);
        // Whole steps, so ten presses always reach the end exactly.
        var steps = MathF.Round(level / VolumeStep) + direction;
        PlayerSettings.SetVolume(Engine.Settings, key, steps * VolumeStep);
        AudioManager.instance?.ApplyVolumes();
        Refresh();
    }

    private void Toggle(string key, bool wasOn)
    {
        PlayerSettings.SetSwitch(Engine.Settings, key, !wasOn);
        Refresh();
    }

    private void Refresh()
    {
        var settings = Engine.Settings;
        m_shownFullScreen = PlayerSettings.FullScreen(settings);
        m_shownSoundOn = AudioManager.IsSoundOn(settings);
        // The levels are kept while the switch is off, so they show, marked as not heard.
        Show(musicLabel, m_shownSoundOn ? MusicLabel : MusicMutedLabel);
        Show(effectsLabel, m_shownSoundOn ? EffectsLabel : EffectsMutedLabel);
        Show(musicValue, Percent(PlayerSettings.Volume(settings, PlayerSettings.MusicVolumeKey)));
        Show(effectsValue, Percent(PlayerSettings.Volume(settings, PlayerSettings.EffectsVolumeKey)));
        Show(fullScreenValue, OnOff(m_shownFullScreen));
        Show(shakeValue, OnOff(PlayerSettings.ScreenShake(settings)));
        Show(rumbleValue, OnOff(PlayerSettings.Rumble(settings)));
        Show(ghostsValue, OnOff(PlayerSettings.Ghosts(settings)));
    }

    private static string Percent(float level) => MathF.Round(level * 100f).ToString(CultureInfo.InvariantCulture) + "%";

    private static string OnOff(bool on) => on ? PlayerSettings.On : PlayerSettings.Off;

    private static void Show(UiText? text, string value)
    {
        if (text is not null) text.Text = value;
    }
}
