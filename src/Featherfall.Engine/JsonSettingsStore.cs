using System.Text.Json;

namespace Featherfall.Engine;

/// <summary>
/// Settings in one JSON object of string keys to string values. Every change is written through atomically
/// (temporary file in the same folder, flushed, then renamed over the old one). A file that cannot be read is moved
/// aside as <c>name.corrupt-&lt;timestamp&gt;</c> and defaults are used; a failed write is logged and the value kept in memory.
/// </summary>
public sealed class JsonSettingsStore : ISettingsStore
{
    private static readonly byte[] s_byteOrderMark = [0xEF, 0xBB, 0xBF];

    private readonly Dictionary<string, string> m_values = new(StringComparer.Ordinal);
    private readonly DebugLog m_log;

    public JsonSettingsStore(string path, DebugLog log)
    {
        Path = path;
        m_log = log;
        Load();
    }

    public string Path { get; }

    public string GetString(string key, string defaultValue) => m_values.GetValueOrDefault(key, defaultValue);

    public void SetString(string key, string value)
    {
        if (m_values.TryGetValue(key, out var old) && old == value) return;
        m_values[key] = value;
        Save();
    }

    private void Load()
    {
        if (Directory.Exists(Path))
        {
            Unreadable("is a folder, not a file");
            return;
        }
        if (!File.Exists(Path)) return;
        try
        {
            var bytes = File.ReadAllBytes(Path);
            // Editors may save a byte order mark; it is not part of the JSON.
            var start = bytes.AsSpan().StartsWith(s_byteOrderMark) ? s_byteOrderMark.Length : 0;
            using var doc = JsonDocument.Parse(bytes.AsMemory(start));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not a JSON object");
            foreach (var property in doc.RootElement.EnumerateObject())
            {
                // A value that is not a string reads as absent, so its default applies.
                if (property.Value.ValueKind == JsonValueKind.String) m_values[property.Name] = property.Value.GetString()!;
            }
        }
        // Invalid UTF-8 inside a string surfaces only when the string is read, as an InvalidOperationException.
        catch (Exception e) when (e is JsonException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            Unreadable($"could not be read ({e.Message})");
        }
    }

    private void Unreadable(string why)
    {
        m_values.Clear();
        var aside = SafeFile.MoveAside(Path);
        m_log.Log(aside is null
            ? $"Settings file {Path} {why}; using defaults."
            : $"Settings file {Path} {why}; moved it to {aside} and using defaults.");
    }

    private void Save()
    {
        try
        {
            using var buffer = new MemoryStream();
            using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
            {
                writer.WriteStartObject();
                foreach (var (k, v) in m_values) writer.WriteString(k, v);
                writer.WriteEndObject();
            }
            SafeFile.WriteAtomically(Path, buffer.ToArray());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            m_log.Log($"Settings file {Path} could not be written ({e.Message}); the change is kept until the game closes.");
        }
    }
}
