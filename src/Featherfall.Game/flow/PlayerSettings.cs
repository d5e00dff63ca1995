using System.Globalization;
using Featherfall.Engine;

namespace Featherfall.Game.Flow;

/// <summary>
/// The player's settings beyond the sound switch, each under a key of its own so the "Music" key keeps its one
/// meaning: the music and effects levels (0 to 1), full screen, screen shake, gamepad rumble, the daily ghosts, and which first-run
/// hints are done. Unknown or unreadable values read as the default.
/// </summary>
public static class PlayerSettings
{
    public const string MusicVolumeKey = "MusicVolume";
    public const string EffectsVolumeKey = "EffectsVolume";
    public const string FullScreenKey = "FullScreen";
    public const string ScreenShakeKey = "ScreenShake";
    public const string RumbleKey = "Rumble";
    public const string HintsDoneKey = "HintsDone";
    public const string GhostsKey = "Ghosts";

    public const string On = "On";
    public const string Off = "Off";

    public const float DefaultVolume = 1f;

    /// <summary>A stored level in [0, 1]; anything else reads as the default.</summary>
    public static float Volume(ISettingsStore settings, string key)
    {
        var text = settings.GetString(key, "");
        return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v is >= 0f and <= 1f ? v : DefaultVolume;
    }

    public static void SetVolume(ISettingsStore settings, string key, float level) =>
        settings.SetString(key, Math.Clamp(level, 0f, 1f).ToString("0.##", CultureInfo.InvariantCulture));

    /// <summary>An on/off switch; only the other word flips it from its default.</summary>
    public static bool Switch(ISettingsStore settings, string key, bool defaultOn)
    {
        var text = settings.GetString(key, "");
        return defaultOn ? text != Off : text == On;
    }

    public static void SetSwitch(ISettingsStore settings, string key, bool on) => settings.SetString(key, on ? On : Off);

    public static bool ScreenShake(ISettingsStore settings) => Switch(settings, ScreenShakeKey, defaultOn: true);

    public static bool Rumble(ISettingsStore settings) => Switch(settings, RumbleKey, defaultOn: true);

    public static bool FullScreen(ISettingsStore settings) => Switch(settings, FullScreenKey, defaultOn: false);

    /// <summary>Whether the daily challenge shows the ghosts of other runs.</summary>
    public static bool Ghosts(ISettingsStore settings) => Switch(settings, GhostsKey, defaultOn: true);
}
