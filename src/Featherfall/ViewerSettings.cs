using Featherfall.Engine;

namespace Featherfall;

/// <summary>
/// The player's settings, which a run the player is not playing (a recording played back, a Watch, the menu's attract
/// demo) must never change: while <see cref="Held"/>, what the game writes is kept in memory, seen by its reads, and
/// forgotten when the hold ends, so the viewer's hints, levels and switches stay as they were.
/// </summary>
public sealed class ViewerSettings(ISettingsStore player) : ISettingsStore
{
    private readonly Dictionary<string, string> m_meanwhile = new(StringComparer.Ordinal);

    /// <summary>The player's own store, for what the viewer does by hand (F11, the window's size and place), held or not.</summary>
    public ISettingsStore Player => player;
    private bool m_held;

    public bool Held
    {
        get => m_held;
        set
        {
            if (!value) m_meanwhile.Clear();
            m_held = value;
        }
    }

    public string GetString(string key, string defaultValue) =>
        m_held && m_meanwhile.TryGetValue(key, out var value) ? value : player.GetString(key, defaultValue);

    public void SetString(string key, string value)
    {
        if (m_held) m_meanwhile[key] = value;
        else player.SetString(key, value);
    }
}
