using System.Text.Json;

namespace Featherfall.Engine;

/// <summary>
/// Settings in one JSON object of string keys to string values. Every change is written through atomically
/// (temporary file in the same folder, flushed, then renamed over the old one). Keys the game does not know, and values
/// that are not strings, are kept as they were and written back. Only a plain file of at most <see cref="MaxBytes"/>
/// is read: one that cannot be read, or a link, pipe, device or folder in its place, is moved aside as
/// <c>name.corrupt-&lt;timestamp&gt;</c> and defaults are used. A file the game may not read is left alone and never
/// written over; a failed write is logged and the value kept in memory.
/// </summary>
public sealed class JsonSettingsStore : ISettingsStore
{
    /// <summary>The largest settings file read; anything bigger is not ours.</summary>
    public const int MaxBytes = 1 << 20;

    private static readonly byte[] s_byteOrderMark = [0xEF, 0xBB, 0xBF];

    // Every key in file order; a value that is not a string is kept as its JSON.
    private readonly Dictionary<string, string> m_values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, JsonElement> m_others = new(StringComparer.Ordinal);
    private readonly List<string> m_order = new();
    private readonly DebugLog m_log;
    private bool m_leaveFileAlone;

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
        if (!m_values.ContainsKey(key) && !m_others.Remove(key)) m_order.Add(key);
        m_values[key] = value;
        Save();
    }

    private void Load()
    {
        var kind = FileKinds.Of(Path);
        if (kind == FileKind.Missing) return;
        if (kind == FileKind.Denied)
        {
            Untouchable(FileKinds.Describe(kind));
            return;
        }
        if (kind != FileKind.Regular)
        {
            Unreadable(FileKinds.Describe(kind));
            return;
        }
        try
        {
            var bytes = SafeFile.ReadCapped(Path, MaxBytes);
            // Editors may save a byte order mark; it is not part of the JSON.
            var start = bytes.AsSpan().StartsWith(s_byteOrderMark) ? s_byteOrderMark.Length : 0;
            using var doc = JsonDocument.Parse(bytes.AsMemory(start));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not a JSON object");
            foreach (var property in doc.RootElement.EnumerateObject())
            {
                if (!m_values.ContainsKey(property.Name) && !m_others.ContainsKey(property.Name)) m_order.Add(property.Name);
                // A value that is not a string reads as absent, so its default applies; it is written back as it was.
                if (property.Value.ValueKind == JsonValueKind.String)
                {
                    m_values[property.Name] = property.Value.GetString()!;
                    m_others.Remove(property.Name);
                }
                else
                {
                    m_others[property.Name] = property.Value.Clone();
                    m_values.Remove(property.Name);
                }
            }
        }
        catch (UnauthorizedAccessException e)
        {
            Untouchable($"cannot be read ({e.Message})");
        }
        // Invalid UTF-8 inside a string surfaces only when the string is read, as an InvalidOperationException.
        catch (Exception e) when (e is JsonException or InvalidOperationException or IOException)
        {
            Unreadable($"could not be read ({e.Message})");
        }
    }

    private void Unreadable(string why)
    {
        Forget();
        var aside = SafeFile.MoveAside(Path);
        m_log.Log(aside is null
            ? $"Settings file {Path} {why}; using defaults."
            : $"Settings file {Path} {why}; moved it to {aside} and using defaults.");
    }

    /// <summary>A file the game may not read is the player's business: it stays, unread and never written over.</summary>
    private void Untouchable(string why)
    {
        Forget();
        m_leaveFileAlone = true;
        m_log.Log($"Settings file {Path} {why}; left as it is, using defaults and keeping changes in memory.");
    }

    private void Forget()
    {
        m_values.Clear();
        m_others.Clear();
        m_order.Clear();
    }

    private void Save()
    {
        if (m_leaveFileAlone) return;
        try
        {
            using var buffer = new MemoryStream();
            using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
            {
                writer.WriteStartObject();
                foreach (var key in m_order)
                {
                    if (m_values.TryGetValue(key, out var value))
                    {
                        writer.WriteString(key, value);
                    }
                    else if (m_others.TryGetValue(key, out var other))
                    {
                        writer.WritePropertyName(key);
                        other.WriteTo(writer);
                    }
                }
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
