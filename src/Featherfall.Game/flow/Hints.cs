using Featherfall.Engine;

namespace Featherfall.Game.Flow;

/// <summary>
/// The three first-run hints and which of them the player has done, kept in the settings as a list of names so each
/// goes away for good; the settings page empties the list to bring them back.
/// </summary>
public static class Hints
{
    public const string Steer = "Steer";
    public const string Drop = "Drop";
    public const string Feed = "Feed";

    public const string SteerText = "Hold the left half to fly up and down";
    public const string DropText = "Click the right half (or Space) to drop";
    public const string FeedText = "Fly into feed to load it";

    public static bool IsDone(ISettingsStore settings, string hint) =>
        Array.IndexOf(settings.GetString(PlayerSettings.HintsDoneKey, "").Split(','), hint) >= 0;

    public static void MarkDone(ISettingsStore settings, string hint)
    {
        if (IsDone(settings, hint)) return;
        var done = settings.GetString(PlayerSettings.HintsDoneKey, "");
        settings.SetString(PlayerSettings.HintsDoneKey, done.Length == 0 ? hint : done + "," + hint);
    }

    public static void Reset(ISettingsStore settings) => settings.SetString(PlayerSettings.HintsDoneKey, "");
}
