using System.Globalization;
using Featherfall.Engine;
using Featherfall.Engine.Ui;

namespace Featherfall.Game.Flow;

/// <summary>
/// The settings page's controls: the music and effects levels in steps, the full screen, screen shake, rumble and
/// daily ghosts switches, and bringing the first-run hints back. Every change is stored at once and takes effect at once (the
/// levels on the sounds; full screen through the program, which follows its key).
/// </summary>
public sealed class SettingsPage : Behaviour
{
    public const float VolumeStep = 0.1f;
    public const string ShowHints = "Show hints again";
    public const string HintsShownAgain = "Hints are back";

    public UiText? musicValue;
    public UiText? effectsValue;
    public UiText? fullScreenValue;
    public UiText? shakeValue;
    public UiText? rumbleValue;
    public UiText? ghostsValue;
    public UiText? hintsLabel;

    protected override void OnEnable()
    {
        if (hintsLabel is not null) hintsLabel.Text = ShowHints;
        Refresh();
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
        Show(musicValue, Percent(PlayerSettings.Volume(settings, PlayerSettings.MusicVolumeKey)));
        Show(effectsValue, Percent(PlayerSettings.Volume(settings, PlayerSettings.EffectsVolumeKey)));
        Show(fullScreenValue, OnOff(PlayerSettings.FullScreen(settings)));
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
