using System.Data.Common;
using System.Globalization;
using Featherfall.Engine;
using Microsoft.Data.Sqlite;

namespace Featherfall.Game.Flow;

/// <summary>
/// The local leaderboard in <c>leaderboard.db</c> (SQLite, write-ahead log). A file that is corrupt, locked or cannot
/// be opened is moved aside with its log files, never deleted; the next use starts a fresh file.
/// </summary>
public sealed class LeaderboardStore
{
    public const string FileName = "leaderboard.db";

    // Seconds a write waits for another holder of the file before it gives up.
    private const int BusyTimeoutSeconds = 1;

    // The log mode is set last: a file whose tables are not ours fails on the index first and is left as it was.
    private const string Schema =
        "CREATE TABLE IF NOT EXISTS scores (leaderboard_id TEXT NOT NULL, player TEXT NOT NULL, score INTEGER NOT NULL, posted_at TEXT NOT NULL);" +
        "CREATE INDEX IF NOT EXISTS scores_by_board ON scores (leaderboard_id, score DESC);" +
        "PRAGMA journal_mode=WAL;";

    // The SQLite result codes that say the file itself is unusable. Our statements are fixed, so a plain ERROR can only
    // come from a file whose tables are not ours. A full disk or a failing write (IOERR, FULL) says nothing against the
    // file, which keeps every committed score: it stays where it is.
    private static readonly int[] s_badFileCodes =
        [1 /* ERROR */, 3 /* PERM */, 5 /* BUSY */, 6 /* LOCKED */, 11 /* CORRUPT */, 14 /* CANTOPEN */, 26 /* NOTADB */];

    private readonly string m_connectionString;
    private readonly Action<string> m_log;

    public LeaderboardStore(string folder, Action<string> log)
    {
        Folder = folder;
        Path = System.IO.Path.Combine(folder, FileName);
        m_log = log;
        m_connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // Closed connections must let go of the file, so a bad one can be moved aside.
            Pooling = false,
            DefaultTimeout = BusyTimeoutSeconds,
        }.ToString();
    }

    public string Folder { get; }

    public string Path { get; }

    /// <summary>Stores a score; returns its row, or null when it could not be stored (the reason is logged).</summary>
    public long? Add(string leaderboardId, string player, long score, DateTime postedAtUtc)
    {
        // A bad file this post finds is moved aside and the post goes into a fresh one, so the run is not lost with it.
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                using var connection = Open();
                using var insert = connection.CreateCommand();
                insert.CommandText = "INSERT INTO scores (leaderboard_id, player, score, posted_at) VALUES ($board, $player, $score, $postedAt); SELECT last_insert_rowid();";
                insert.Parameters.AddWithValue("$board", leaderboardId);
                insert.Parameters.AddWithValue("$player", player);
                insert.Parameters.AddWithValue("$score", score);
                insert.Parameters.AddWithValue("$postedAt", postedAtUtc.ToString("O", CultureInfo.InvariantCulture));
                return Convert.ToInt64(insert.ExecuteScalar(), CultureInfo.InvariantCulture);
            }
            catch (Exception e) when (e is DbException or IOException or UnauthorizedAccessException)
            {
                if (!Failed(e) || attempt > 0) return null;
            }
        }
    }

    /// <summary>Fills <paramref name="into"/> with the best <paramref name="count"/> scores of a leaderboard, earliest first among equals; false when the file could not be read.</summary>
    public bool Best(string leaderboardId, int count, List<LeaderboardEntry> into)
    {
        into.Clear();
        try
        {
            using var connection = Open();
            using var select = connection.CreateCommand();
            select.CommandText = "SELECT rowid, player, score, posted_at FROM scores WHERE leaderboard_id = $board ORDER BY score DESC, posted_at ASC, rowid ASC LIMIT $count;";
            select.Parameters.AddWithValue("$board", leaderboardId);
            select.Parameters.AddWithValue("$count", count);
            using var reader = select.ExecuteReader();
            while (reader.Read())
            {
                var postedAt = DateTime.TryParse(reader.GetString(3), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var at) ? at : DateTime.MinValue;
                into.Add(new LeaderboardEntry(reader.GetInt64(0), reader.GetString(1), reader.GetInt64(2), postedAt));
            }
            return true;
        }
        catch (Exception e) when (e is DbException or IOException or UnauthorizedAccessException)
        {
            into.Clear();
            Failed(e);
            return false;
        }
    }

    private SqliteConnection Open()
    {
        Directory.CreateDirectory(Folder);
        var connection = new SqliteConnection(m_connectionString);
        try
        {
            connection.Open();
            using var schema = connection.CreateCommand();
            schema.CommandText = Schema;
            schema.ExecuteNonQuery();
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>Logs why the file could not be used and moves it aside if it is bad; true when it was moved.</summary>
    private bool Failed(Exception e)
    {
        if (e is SqliteException sqlite && Array.IndexOf(s_badFileCodes, sqlite.SqliteErrorCode) < 0)
        {
            m_log($"Leaderboard file {Path} could not be used ({e.Message}).");
            return false;
        }
        // The log files go with the database: a stale log beside a fresh file could be replayed into it.
        var aside = SafeFile.MoveAside(Path);
        SafeFile.MoveAside(Path + "-wal");
        SafeFile.MoveAside(Path + "-shm");
        m_log(aside is null
            ? $"Leaderboard file {Path} could not be used ({e.Message})."
            : $"Leaderboard file {Path} could not be used ({e.Message}); moved it to {aside}.");
        return aside is not null;
    }
}
