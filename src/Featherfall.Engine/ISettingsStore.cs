namespace Featherfall.Engine;

/// <summary>The persistent key-value settings store: strings only.</summary>
public interface ISettingsStore
{
    /// <summary>The stored string for <paramref name="key"/>, or <paramref name="defaultValue"/> when absent.</summary>
    string GetString(string key, string defaultValue);

    /// <summary>Stores <paramref name="value"/> and writes it through at once.</summary>
    void SetString(string key, string value);
}

/// <summary>Settings kept in memory only (tests, or when no file can be written).</summary>
public sealed class MemorySettingsStore : ISettingsStore
{
    private readonly Dictionary<string, string> m_values = new(StringComparer.Ordinal);

    public string GetString(string key, string defaultValue) => m_values.GetValueOrDefault(key, defaultValue);

    public void SetString(string key, string value) => m_values[key] = value;
}
