using System.Globalization;
using Featherfall.Engine;
using Featherfall.Game.Leaderboard;
using Featherfall.Wire;
using Microsoft.Data.Sqlite;

namespace Featherfall.Game.Storage;

/// <summary>
/// The runs still to be sent to the score server, in the outbox table of the leaderboard file. A run enters it in the
/// same transaction as its score (see <see cref="LeaderboardStore.Add(KeptScore)"/>);
/// the sender takes it from here and marks it, so a run left when the game was closed or killed is sent next time,
/// always under its one idempotency key. Rows are never deleted. Safe to use from a thread of its own: every call opens
/// its own connection, and a file that is busy or cannot be read gives nothing now and is tried again later.
/// </summary>
public sealed class Outbox
{
    public const string CreateTable =
        "CREATE TABLE IF NOT EXISTS outbox (id INTEGER PRIMARY KEY, score_row INTEGER NOT NULL, leaderboard_id TEXT NOT NULL, " +
        "score INTEGER NOT NULL, recording_path TEXT, run_index INTEGER NOT NULL, recording BLOB, " +
        "idempotency_key TEXT NOT NULL UNIQUE, state TEXT NOT NULL, run_id TEXT, status TEXT, note TEXT, created_at TEXT NOT NULL);" +
        "CREATE INDEX IF NOT EXISTS outbox_by_state ON outbox (state, id);" +
        "CREATE INDEX IF NOT EXISTS outbox_by_score ON outbox (score_row);";

    // States of a row: to be sent; in the server's hands (its status follows); not sendable, kept with the reason.
    public const string Queued = "queued";
    public const string Sent = "sent";
    public const string Held = "held";

    private const int BusyTimeoutSeconds = 5;
    private const int MaxNote = 300;

    private readonly string m_connectionString;

    public Outbox(string folder)
    {
        Path = System.IO.Path.Combine(folder, LeaderboardStore.FileName);
        m_connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            // The board makes the file; the outbox never creates an empty one where it went missing.
            Mode = SqliteOpenMode.ReadWrite,
            Pooling = false,
            DefaultTimeout = BusyTimeoutSeconds,
        }.ToString();
    }

    public string Path { get; }

    internal static void Insert(SqliteConnection connection, SqliteTransaction transaction, long scoreRow, string board, long score,
        OutboxPost post, DateTime postedAtUtc)
    {
        using var insert = connection.CreateCommand();
        insert.Transaction = transaction;
        insert.CommandText =
            "INSERT INTO outbox (score_row, leaderboard_id, score, recording_path, run_index, idempotency_key, state, created_at) " +
            "VALUES ($row, $board, $score, $path, $index, $key, '" + Queued + "', $at);";
        insert.Parameters.AddWithValue("$row", scoreRow);
        insert.Parameters.AddWithValue("$board", board);
        insert.Parameters.AddWithValue("$score", score);
        insert.Parameters.AddWithValue("$path", (object?)post.RecordingPath ?? DBNull.Value);
        insert.Parameters.AddWithValue("$index", post.RunIndex);
        insert.Parameters.AddWithValue("$key", post.IdempotencyKey);
        insert.Parameters.AddWithValue("$at", postedAtUtc.ToString("O", CultureInfo.InvariantCulture));
        insert.ExecuteNonQuery();
    }

    /// <summary>The oldest runs waiting to be sent after row <paramref name="afterId"/>, at most <paramref name="max"/>.</summary>
    public IReadOnlyList<OutboxItem> Waiting(int max, long afterId = 0)
    {
        var items = new List<OutboxItem>();
        Read("SELECT id, leaderboard_id, score, recording_path, run_index, recording, idempotency_key FROM outbox " +
             "WHERE state = '" + Queued + "' AND id > $after ORDER BY id LIMIT $max;", max, r => items.Add(new OutboxItem(r.GetInt64(0), r.GetString(1),
                r.GetInt64(2), r.IsDBNull(3) ? null : r.GetString(3), r.GetInt32(4), r.IsDBNull(5) ? null : (byte[])r.GetValue(5), r.GetString(6))), afterId);
        return items;
    }

    /// <summary>Runs the server has taken and not yet checked: their row and the server's run id.</summary>
    public IReadOnlyList<(long Id, string RunId)> Unchecked(int max)
    {
        var items = new List<(long, string)>();
        Read("SELECT id, run_id FROM outbox WHERE state = '" + Sent + "' AND status = '" + RunStatuses.Pending + "' AND run_id IS NOT NULL ORDER BY id LIMIT $max;",
            max, r => items.Add((r.GetInt64(0), r.GetString(1))));
        return items;
    }

    /// <summary>The player's latest runs, newest first, with where each stands.</summary>
    public IReadOnlyList<OwnRun> Recent(int max)
    {
        var items = new List<OwnRun>();
        Read("SELECT score, created_at, state || ' ' || coalesce(status, ''), note FROM outbox ORDER BY id DESC LIMIT $max;", max, r =>
        {
            var at = DateTime.TryParse(r.GetString(1), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var when) ? when : DateTime.MinValue;
            items.Add(new OwnRun(r.GetInt64(0), at, MarkOf(r.GetString(2)), r.IsDBNull(3) ? null : r.GetString(3)));
        });
        return items;
    }

    /// <summary>The recording files of runs waiting to be sent whose bytes are not kept yet; null when the file cannot be read now.</summary>
    public IReadOnlySet<string>? RecordingsStillNeeded()
    {
        var files = new HashSet<string>(StringComparer.Ordinal);
        // No outbox yet: nothing waits.
        if (!File.Exists(Path)) return files;
        return Read("SELECT recording_path FROM outbox WHERE state = '" + Queued + "' AND recording IS NULL AND recording_path IS NOT NULL AND $max > 0;",
            1, r => files.Add(System.IO.Path.GetFileName(r.GetString(0)))) ? files : null;
    }

    /// <summary>How many runs wait to be sent; -1 when the file cannot be read now.</summary>
    public long CountWaiting()
    {
        long count = -1;
        Read("SELECT count(*) FROM outbox WHERE state = '" + Queued + "' AND $max > 0;", 1, r => count = r.GetInt64(0));
        return count;
    }

    /// <summary>Keeps the exact bytes sent for a run, so every retry sends the same recording.</summary>
    public bool Capture(long id, byte[] recording) =>
        Write("UPDATE outbox SET recording = $value WHERE id = $id AND recording IS NULL;", id, recording);

    /// <summary>The server has the run: its id and status.</summary>
    public bool MarkSent(long id, Guid runId, string status) =>
        Write("UPDATE outbox SET state = '" + Sent + "', run_id = $value, status = $status, note = NULL WHERE id = $id;", id,
            runId.ToString("D"), status);

    /// <summary>The server's check of a sent run is done.</summary>
    public bool Settle(long id, string status, string? reason) =>
        Write("UPDATE outbox SET status = $value, note = $status WHERE id = $id;", id, status, reason is null ? null : Clip(reason));

    /// <summary>The run cannot be sent (the reason is kept with it); it stays in the file.</summary>
    public bool Hold(long id, string reason) =>
        Write("UPDATE outbox SET state = '" + Held + "', note = $value WHERE id = $id;", id, Clip(reason));

    /// <summary>Why the last try to send it failed; it stays queued.</summary>
    public bool Note(long id, string reason) => Write("UPDATE outbox SET note = $value WHERE id = $id;", id, Clip(reason));

    /// <summary>The mark for a row's "state status" text, as <see cref="LeaderboardStore.Best"/> reads it.</summary>
    public static OutboxMark MarkOf(string? stateAndStatus) => stateAndStatus switch
    {
        null => OutboxMark.None,
        _ when stateAndStatus.StartsWith(Held, StringComparison.Ordinal) => OutboxMark.Held,
        _ when stateAndStatus.EndsWith(RunStatuses.Verified, StringComparison.Ordinal) => OutboxMark.Verified,
        _ when stateAndStatus.EndsWith(RunStatuses.Rejected, StringComparison.Ordinal) => OutboxMark.Rejected,
        _ when stateAndStatus.EndsWith(RunStatuses.Unverifiable, StringComparison.Ordinal) => OutboxMark.Unverifiable,
        _ => OutboxMark.Pending,
    };

    private static string Clip(string text) => text.Length > MaxNote ? text[..MaxNote] : text;

    private SqliteConnection? Open()
    {
        try
        {
            SafeFile.RequireRegular(Path, allowMissing: false);
            var connection = new SqliteConnection(m_connectionString);
            try
            {
                connection.Open();
                // SQLite's own busy handler waits for the game's writes, as the board's connections do.
                using var wait = connection.CreateCommand();
                wait.CommandText = "PRAGMA busy_timeout = " + (BusyTimeoutSeconds * 1000).ToString(CultureInfo.InvariantCulture) + ";";
                wait.ExecuteNonQuery();
                return connection;
            }
            catch
            {
                connection.Dispose();
                throw;
            }
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Reads the rows of <paramref name="sql"/>; false when the file could not be read now.</summary>
    private bool Read(string sql, int max, Action<SqliteDataReader> row, long after = 0)
    {
        try
        {
            using var connection = Open();
            if (connection is null) return false;
            using var command = connection.CreateCommand();
            command.CommandText = sql;
            command.Parameters.AddWithValue("$max", max);
            command.Parameters.AddWithValue("$after", after);
            using var reader = command.ExecuteReader();
            while (reader.Read()) row(reader);
            return true;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidCastException)
        {
            // Busy, gone or not ours just now: nothing is read, and the caller tries again later.
            return false;
        }
    }

    private bool Write(string sql, long id, object value, string? status = null)
    {
        try
        {
            using var connection = Open();
            if (connection is null) return false;
            using var command = connection.CreateCommand();
            command.CommandText = sql;
            command.Parameters.AddWithValue("$id", id);
            command.Parameters.AddWithValue("$value", value);
            command.Parameters.AddWithValue("$status", (object?)status ?? DBNull.Value);
            return command.ExecuteNonQuery() == 1;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
