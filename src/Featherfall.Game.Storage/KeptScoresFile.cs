using System.Globalization;
using System.Text.Json;
using Featherfall.Engine;
using Featherfall.Game.Shared;

namespace Featherfall.Game.Storage;

/// <summary>
/// <c>pending-scores.json</c> in the data folder: the scores not yet in the board, written whole through a temporary
/// file before each write to the board, so a score survives a board that stays busy, an exit and a kill. A file that
/// does not read as kept scores (or is not a plain file) is moved aside, never deleted; one the game may not read is
/// left alone and never written over.
/// </summary>
public sealed class KeptScoresFile
{
    public const string FileName = "pending-scores.json";

    private const int Format = 1;
    private const int MaxBytes = 1024 * 1024;
    private const int MaxText = LeaderboardStore.MaxNameRead;

    private readonly string m_folder;
    private readonly Action<string> m_log;
    private bool m_untouchable;

    public KeptScoresFile(string folder, Action<string> log)
    {
        m_folder = folder;
        Path = System.IO.Path.Combine(folder, FileName);
        m_log = log;
    }

    public string Path { get; }

    /// <summary>The scores the file keeps; none when there is no file. A bad file is moved aside with a line.</summary>
    public List<KeptScore> Load()
    {
        var kept = new List<KeptScore>();
        string what;
        try
        {
            var kind = FileKinds.Of(Path);
            if (kind == FileKind.Missing) return kept;
            if (kind == FileKind.Denied) throw new UnauthorizedAccessException($"{Path} {FileKinds.Describe(kind)}");
            if (kind == FileKind.Regular && Parse(SafeFile.ReadCapped(Path, MaxBytes), kept)) return kept;
            what = kind == FileKind.Regular ? "does not read as kept scores" : FileKinds.Describe(kind);
        }
        catch (UnauthorizedAccessException e)
        {
            // Never written over: what it holds may be scores.
            m_untouchable = true;
            m_log($"Kept scores file {Path} cannot be read ({e.Message}); it is left as it is and new scores are kept in memory only.");
            return kept;
        }
        catch (IOException e)
        {
            what = $"cannot be read ({e.Message})";
        }
        var aside = SafeFile.MoveAside(Path);
        m_untouchable = aside is null;
        m_log(aside is null
            ? $"Kept scores file {Path} {what} and cannot be moved aside; new scores are kept in memory only."
            : $"Kept scores file {Path} {what}; moved it to {aside}.");
        return kept;
    }

    /// <summary>Writes <paramref name="scores"/> (the file goes when none are left); null when they are on disk, else why not.</summary>
    public string? Save(IReadOnlyList<KeptScore> scores)
    {
        if (m_untouchable) return $"{Path} cannot be used";
        try
        {
            if (scores.Count == 0)
            {
                if (FileKinds.Of(Path) == FileKind.Regular) File.Delete(Path);
                return null;
            }
            SafeFile.WriteAtomically(Path, Serialise(scores));
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    private static byte[] Serialise(IReadOnlyList<KeptScore> scores)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("format", Format);
            w.WriteStartArray("scores");
            foreach (var s in scores)
            {
                w.WriteStartObject();
                w.WriteString("key", s.Key);
                w.WriteString("board", s.Board);
                // The board shows no more of a name than it reads back, and a file of huge names would not be read again.
                w.WriteString("player", Clip(s.Player));
                w.WriteNumber("score", s.Score);
                w.WriteString("postedAt", s.PostedAtUtc.ToString("O", CultureInfo.InvariantCulture));
                if (s.Recording is { } recording)
                {
                    w.WriteString("recording", recording);
                    w.WriteNumber("run", s.Run);
                }
                if (s.Post is { } post) w.WriteString("outboxKey", post.IdempotencyKey);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>Reads every entry; false when the file is not kept scores as this game writes them (the sound entries are still read).</summary>
    private bool Parse(byte[] bytes, List<KeptScore> into)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            var known = root.ValueKind == JsonValueKind.Object && root.TryGetProperty("format", out var format) && format.ValueKind == JsonValueKind.Number
                && format.TryGetInt32(out var f) && f == Format;
            if (!known || !root.TryGetProperty("scores", out var scores) || scores.ValueKind != JsonValueKind.Array) return false;
            var whole = true;
            foreach (var entry in scores.EnumerateArray())
            {
                if (ReadableEntry(entry) is { } kept) into.Add(kept);
                else whole = false;
            }
            return whole;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>An entry, or null when it is unsound; text that is not UTF-8 is only found as it is read.</summary>
    private KeptScore? ReadableEntry(JsonElement e)
    {
        try
        {
            return Entry(e);
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    private KeptScore? Entry(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) return null;
        var key = Text(e, "key");
        var board = Text(e, "board");
        var player = Text(e, "player");
        var at = Text(e, "postedAt");
        var recording = Text(e, "recording");
        var outboxKey = Text(e, "outboxKey");
        if (key is not { Length: > 0 } || board is not { Length: > 0 } || player is null || at is null) return null;
        if (!e.TryGetProperty("score", out var s) || s.ValueKind != JsonValueKind.Number || !s.TryGetInt64(out var score)) return null;
        if (!DateTime.TryParse(at, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var postedAt) || postedAt.Kind != DateTimeKind.Utc) return null;
        var run = 0;
        var linked = recording is null
            || (RecordingFiles.IsPlainName(recording) && e.TryGetProperty("run", out var r) && r.ValueKind == JsonValueKind.Number && r.TryGetInt32(out run) && run >= 0);
        if (!linked) return null;
        if (e.TryGetProperty("outboxKey", out _) && outboxKey is not { Length: > 0 }) return null;
        // The outbox reads the recording from the recordings folder, wherever the file once said it was.
        var post = outboxKey is null ? null
            : new OutboxPost(outboxKey, recording is null ? null : System.IO.Path.Combine(m_folder, RecordingFiles.FolderName, recording), run);
        return new KeptScore(key, board, player, score, postedAt, recording, run, post);
    }

    private static string Clip(string text)
    {
        if (text.Length <= MaxText) return text;
        var cut = char.IsHighSurrogate(text[MaxText - 1]) ? MaxText - 1 : MaxText;
        return text[..cut];
    }

    private static string? Text(JsonElement e, string name) =>
        e.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String && value.GetString() is { Length: <= MaxText } text ? text : null;
}
