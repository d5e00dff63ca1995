using System.Globalization;
using Featherfall.Engine;
using Featherfall.Game.Leaderboard;
using Featherfall.Game.Shared;
using Microsoft.Data.Sqlite;

namespace Featherfall.Game.Storage;

/// <summary>
/// The local leaderboard in <c>leaderboard.db</c> (SQLite, write-ahead log). A file that is busy (another program holds
/// it), that may not be read or written, or on a full disk is left where it is: the post fails and its score is kept
/// (on disk in <see cref="KeptScoresFile"/>, written before each write to the board, so an exit or a kill keeps it too)
/// and written with the next post that gets through, or by <see cref="Flush"/> at the next start; a key stored with each
/// score keeps one written twice from being stored twice. Only a file that fails its check as a database (or is not a
/// plain file at all) is moved aside, with its log files under the same name, never deleted; the post that found it goes
/// into a fresh file. Writes come one at a time, from any thread; reads may run beside them.
/// </summary>
public sealed class LeaderboardStore
{
    public const string FileName = "leaderboard.db";

    /// <summary>The longest path SQLite opens the board at: its limit of 512 bytes, less the journal's "-journal".</summary>
    public const int MaxPathBytes = 504;

    /// <summary>The longest name read from a row; what the screen shows is shorter still.</summary>
    public const int MaxNameRead = 256;

    // Seconds a statement keeps retrying while another holder has the file before it gives up.
    private const int BusyTimeoutSeconds = 2;

    // The ranking index covers the whole order (rowid is every index's last column), so the best rows are read
    // straight off it however many scores tie.
    private const string RankIndex = "scores_by_rank";

    private const string CreateTable =
        "CREATE TABLE IF NOT EXISTS scores (leaderboard_id TEXT NOT NULL, player TEXT NOT NULL, score INTEGER NOT NULL, posted_at TEXT NOT NULL);";

    // Which recording and run a row was played in, beside the scores table so that table stays as every writer knows it;
    // a link counts only while its score is the row's (a row number used again after a clean-up never borrows one).
    private const string CreateLinks =
        "CREATE TABLE IF NOT EXISTS score_recordings (score_row INTEGER PRIMARY KEY, score INTEGER NOT NULL, recording TEXT NOT NULL, run INTEGER NOT NULL);";

    // The key of each score written through the kept scores, so a score stored but still in that file is not stored again.
    private const string CreateKeys = "CREATE TABLE IF NOT EXISTS score_keys (key TEXT PRIMARY KEY, score_row INTEGER NOT NULL) WITHOUT ROWID;";

    private const string CreateIndex = "CREATE INDEX IF NOT EXISTS " + RankIndex + " ON scores (leaderboard_id, score DESC, posted_at ASC);";

    // The runs still to be sent to a score server, beside the scores they are, so a run goes into both at once.
    private const string CreateOutbox = Outbox.CreateTable;

    private static readonly string[] s_columns = ["leaderboard_id", "player", "score", "posted_at"];

    private static readonly string[] s_companions = ["-wal", "-shm", "-journal"];

    private readonly Action<string> m_log;
    private readonly object m_writing = new();
    private readonly List<KeptScore> m_pending = new();
    private readonly KeptScoresFile m_keptFile;
    private bool m_keptLoaded;
    private bool m_keptChanged;
    private bool m_fileHoldsKept;
    private volatile string? m_keptProblem;
    private volatile KeptScore[] m_keptNow = [];
    private volatile bool m_indexReady;
    private volatile bool m_linksReady;
    private volatile bool m_keysReady;
    private readonly object m_indexStart = new();
    private Task? m_indexBuild;
    private volatile string? m_indexProblem;
    private volatile bool m_outboxReady;
    private readonly List<LeaderboardEntry> m_best = new(1);

    public LeaderboardStore(string folder, Action<string> log)
    {
        Folder = folder;
        Path = System.IO.Path.Combine(folder, FileName);
        m_log = log;
        m_keptFile = new KeptScoresFile(folder, log);
    }

    public string Folder { get; }

    public string Path { get; }

    /// <summary>Where scores not yet in the board are kept on disk.</summary>
    public string KeptPath => m_keptFile.Path;

    /// <summary>Scores whose post failed and that wait for the next post to write them.</summary>
    public int PendingCount => m_keptNow.Length;

    /// <summary>The scores waiting now, from any thread.</summary>
    public IReadOnlyList<KeptScore> Pending => m_keptNow;

    /// <summary>Every score still waiting is also on disk, so it outlives this process.</summary>
    public bool PendingKeptOnDisk => m_keptProblem is null;

    /// <summary>The best score still waiting for board <paramref name="leaderboardId"/>, or null when none waits.</summary>
    public long? PendingBest(string leaderboardId)
    {
        long? best = null;
        foreach (var kept in m_keptNow)
            if (kept.Board == leaderboardId && (best is null || kept.Score > best)) best = kept.Score;
        return best;
    }

    /// <summary>
    /// Stores a score, with any kept from failed posts before it; returns its row, or null when it could not be stored
    /// now (the reason is logged; the score is kept for the next try unless the file was moved aside twice).
    /// </summary>
    /// <remarks>With <paramref name="post"/>, the run also goes into the outbox in the same transaction: in both or in neither.</remarks>
    public long? Add(string leaderboardId, string player, long score, DateTime postedAtUtc, string? recording = null, int run = 0,
        OutboxPost? post = null)
        => Add(KeptScore.New(leaderboardId, player, score, postedAtUtc, recording, run, post));

    /// <summary>Stores <paramref name="score"/> as above, under its own key.</summary>
    public long? Add(KeptScore score)
    {
        lock (m_writing)
        {
            LoadKept();
            m_pending.Add(score);
            m_keptChanged = true;
            return FlushKept();
        }
    }

    /// <summary>
    /// Writes the scores kept from failed posts (in this process, or on disk from an earlier one); returns the row of the
    /// last, or null when they are still kept (or there were none).
    /// </summary>
    public long? Flush()
    {
        lock (m_writing)
        {
            LoadKept();
            return FlushKept();
        }
    }

    private void LoadKept()
    {
        if (m_keptLoaded) return;
        // Loaded only once read: a load that fails must never let the file be written over with fewer scores.
        var earlier = m_keptFile.Load();
        m_keptLoaded = true;
        m_fileHoldsKept = earlier.Count > 0;
        m_pending.InsertRange(0, earlier);
    }

    /// <summary>Puts the waiting scores on disk before the board is tried, so a long wait for it can be killed without loss.</summary>
    private void KeepOnDisk()
    {
        if (m_keptChanged)
        {
            m_keptProblem = m_keptFile.Save(m_pending);
            if (m_keptProblem is null)
            {
                m_keptChanged = false;
                m_fileHoldsKept = true;
            }
        }
        m_keptNow = m_pending.ToArray();
    }

    private void ForgetKept()
    {
        m_pending.Clear();
        m_keptNow = [];
        m_keptChanged = false;
        m_keptProblem = null;
        // A file that cannot go now is harmless: its scores' keys are in the board.
        if (m_fileHoldsKept && m_keptFile.Save(m_pending) is null) m_fileHoldsKept = false;
    }

    private long? FlushKept()
    {
        if (m_pending.Count == 0) return null;
        KeepOnDisk();
        // A bad file this post finds is moved aside and the post goes into a fresh one, so the run is not lost with it.
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                var row = WriteKept();
                ForgetKept();
                return row;
            }
            catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or NotOurBoardException)
            {
                var kept = m_pending.Count == 1 ? "the score is kept for the next post" : $"{m_pending.Count} scores are kept for the next post";
                var movedAside = Failed(e, m_keptProblem is { } why ? $"{kept}, in memory only ({m_keptFile.Path}: {why})" : kept);
                if (!movedAside || attempt > 0) return null;
            }
        }
    }

    /// <summary>Writes every waiting score in one transaction, each at most once; returns the row of the last.</summary>
    private long WriteKept()
    {
        using var connection = Open();
        using var transaction = connection.BeginTransaction();
        using var seen = Statement(connection, transaction, "SELECT score_row FROM score_keys WHERE key = $key;");
        var seenKey = seen.Parameters.Add("$key", SqliteType.Text);
        using var insert = Statement(connection, transaction,
            "INSERT INTO scores (leaderboard_id, player, score, posted_at) VALUES ($board, $player, $score, $postedAt); SELECT last_insert_rowid();");
        var board = insert.Parameters.Add("$board", SqliteType.Text);
        var name = insert.Parameters.Add("$player", SqliteType.Text);
        var value = insert.Parameters.Add("$score", SqliteType.Integer);
        var postedAt = insert.Parameters.Add("$postedAt", SqliteType.Text);
        using var remember = Statement(connection, transaction, "INSERT INTO score_keys (key, score_row) VALUES ($key, $row);");
        var rememberKey = remember.Parameters.Add("$key", SqliteType.Text);
        var rememberRow = remember.Parameters.Add("$row", SqliteType.Integer);
        using var link = Statement(connection, transaction,
            "INSERT OR REPLACE INTO score_recordings (score_row, score, recording, run) VALUES ($row, $score, $recording, $run);");
        var linkRow = link.Parameters.Add("$row", SqliteType.Integer);
        var linkScore = link.Parameters.Add("$score", SqliteType.Integer);
        var recording = link.Parameters.Add("$recording", SqliteType.Text);
        var run = link.Parameters.Add("$run", SqliteType.Integer);
        long row = 0;
        foreach (var p in m_pending)
        {
            // Stored before, by a process that ended before it could take the score off the kept file.
            seenKey.Value = p.Key;
            if (m_keysReady && seen.ExecuteScalar() is long storedRow)
            {
                row = storedRow;
                continue;
            }
            board.Value = p.Board;
            name.Value = p.Player;
            value.Value = p.Score;
            postedAt.Value = p.PostedAtUtc.ToString("O", CultureInfo.InvariantCulture);
            row = Convert.ToInt64(insert.ExecuteScalar(), CultureInfo.InvariantCulture);
            if (m_keysReady)
            {
                rememberKey.Value = p.Key;
                rememberRow.Value = row;
                remember.ExecuteNonQuery();
            }
            if (p.Post is { } post) Outbox.Insert(connection, transaction, row, p.Board, p.Score, post, p.PostedAtUtc);
            if (p.Recording is null || !m_linksReady) continue;
            linkRow.Value = row;
            linkScore.Value = p.Score;
            recording.Value = p.Recording;
            run.Value = p.Run;
            link.ExecuteNonQuery();
        }
        transaction.Commit();
        return row;
    }

    private static SqliteCommand Statement(SqliteConnection connection, SqliteTransaction transaction, string sql)
    {
        var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        return command;
    }

    /// <summary>
    /// Fills <paramref name="into"/> with the best <paramref name="count"/> scores of a leaderboard, earliest first among
    /// equals. Rows with no score are left out; a missing name or date reads as empty. A <paramref name="quiet"/> read
    /// (for housekeeping) that fails leaves the file alone and logs nothing; the next real use deals with it.
    /// </summary>
    public LeaderboardRead Best(string leaderboardId, int count, List<LeaderboardEntry> into, bool quiet = false)
    {
        into.Clear();
        try
        {
            using var connection = Open();
            if (!m_indexReady) return LeaderboardRead.Preparing;
            using var select = connection.CreateCommand();
            // A run the score server rejected is not a best; the rest carry where their post stands.
            select.CommandText =
                "SELECT s.rowid, substr(s.player, 1, $nameLength), s.score, s.posted_at, " +
                (m_linksReady ? "substr(l.recording, 1, $nameLength), l.run, l.score, " : "NULL, NULL, NULL, ") +
                (m_outboxReady ? "(SELECT o.state || ' ' || coalesce(o.status, '') FROM outbox AS o WHERE o.score_row = s.rowid) " : "NULL ") +
                "FROM scores AS s INDEXED BY " + RankIndex + (m_linksReady ? " LEFT JOIN score_recordings AS l ON l.score_row = s.rowid" : "") +
                " WHERE s.leaderboard_id = $board" +
                (m_outboxReady ? " AND NOT EXISTS (SELECT 1 FROM outbox AS r WHERE r.score_row = s.rowid AND r.status = 'rejected')" : "") +
                " ORDER BY s.score DESC, s.posted_at ASC, s.rowid ASC LIMIT $count;";
            select.Parameters.AddWithValue("$board", leaderboardId);
            select.Parameters.AddWithValue("$count", count);
            select.Parameters.AddWithValue("$nameLength", MaxNameRead);
            using var reader = select.ExecuteReader();
            while (reader.Read())
            {
                if (reader.GetValue(2) is not long score) continue;
                var player = reader.GetValue(1) as string ?? "";
                var postedAt = reader.GetValue(3) is string at && DateTime.TryParse(at, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var when)
                    ? when
                    : DateTime.MinValue;
                // A recording is only ever a plain file name in the recordings folder; anything else in its place is ignored.
                var linked = reader.GetValue(4) is string file && reader.GetValue(5) is long run && run is > 0 and <= int.MaxValue
                    && reader.GetValue(6) is long linkScore && linkScore == score && RecordingFiles.IsPlainName(file);
                into.Add(new LeaderboardEntry(reader.GetInt64(0), player, score, postedAt, linked ? (string)reader.GetValue(4) : null,
                    linked ? (int)(long)reader.GetValue(5) : 0, Outbox.MarkOf(reader.GetValue(7) as string)));
            }
            return LeaderboardRead.Read;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or NotOurBoardException)
        {
            into.Clear();
            if (!quiet) Failed(e, "nothing was shown");
            return LeaderboardRead.Failed;
        }
    }

    /// <summary>
    /// Fills <paramref name="into"/> with the best run of each of the latest <paramref name="days"/> days' boards
    /// (daily-YYYY-MM-DD), the latest day first; each row's date is its day's (at noon UTC, so every local time shows
    /// that day).
    /// </summary>
    public LeaderboardRead DailyBests(int days, List<LeaderboardEntry> into)
    {
        into.Clear();
        var boards = new List<string>(days);
        try
        {
            using var connection = Open();
            using var select = connection.CreateCommand();
            // The boards' names sort as their days do.
            select.CommandText = "SELECT DISTINCT leaderboard_id FROM scores WHERE leaderboard_id LIKE 'daily-%' ORDER BY leaderboard_id DESC LIMIT $days;";
            select.Parameters.AddWithValue("$days", days);
            using var reader = select.ExecuteReader();
            while (reader.Read())
                if (reader.GetValue(0) is string board) boards.Add(board);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or NotOurBoardException)
        {
            Failed(e, "nothing was shown");
            return LeaderboardRead.Failed;
        }
        var best = new List<LeaderboardEntry>(1);
        foreach (var board in boards)
        {
            if (!DailySeed.TryDayOfBoard(board, out var day)) continue;
            var read = Best(board, 1, best);
            if (read != LeaderboardRead.Read) return read;
            if (best.Count > 0) into.Add(best[0] with { PostedAt = day.ToDateTime(new TimeOnly(12, 0), DateTimeKind.Utc) });
        }
        return LeaderboardRead.Read;
    }

    /// <summary>The recordings the best <paramref name="count"/> rows refer to, so they are kept when older ones are pruned; null when the board cannot say.</summary>
    public HashSet<string>? RecordingsOfBest(string leaderboardId, int count)
    {
        var rows = new List<LeaderboardEntry>(count);
        var files = new HashSet<string>(StringComparer.Ordinal);
        // No board yet: no row refers to anything (and reading would make one).
        if (!File.Exists(Path)) return files;
        if (Best(leaderboardId, count, rows, quiet: true) != LeaderboardRead.Read) return null;
        foreach (var row in rows)
            if (row.Recording is { } file) files.Add(file);
        return files;
    }

    /// <summary>The board's best score, or null when it has none or cannot be read now.</summary>
    public long? BestScore(string leaderboardId)
    {
        m_best.Clear();
        return Best(leaderboardId, 1, m_best) == LeaderboardRead.Read && m_best.Count > 0 ? m_best[0].Score : null;
    }

    /// <summary>Waits (tests, and the end of a run) until a ranking index being built in the background is done; false on timeout.</summary>
    public bool WaitForIndex(TimeSpan timeout) => m_indexBuild?.Wait(timeout) ?? true;

    /// <summary>
    /// A connection that waits up to <paramref name="timeoutSeconds"/> for another holder of the file. SQLite's own busy
    /// handler does the waiting: it tries again within a few milliseconds and then every tenth of a second, where the
    /// library's retry alone tries every 150 ms and a writer posting steadily can keep the lock through every one of them.
    /// </summary>
    private SqliteConnection OpenConnection(int timeoutSeconds)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // Closed connections must let go of the file, so a bad one can be moved aside.
            Pooling = false,
            DefaultTimeout = timeoutSeconds,
        }.ToString());
        try
        {
            connection.Open();
            using var wait = connection.CreateCommand();
            wait.CommandText = "PRAGMA busy_timeout = " + (timeoutSeconds * 1000).ToString(CultureInfo.InvariantCulture) + ";";
            wait.ExecuteNonQuery();
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private SqliteConnection Open()
    {
        if (m_indexProblem is { } problem)
        {
            m_indexProblem = null;
            m_log(problem);
        }
        // A data folder the system could not name is never taken as the current folder.
        if (!System.IO.Path.IsPathRooted(Folder)) throw new IOException("there is no data folder to keep it in");
        RequirePlainFiles();
        Directory.CreateDirectory(Folder);
        var connection = OpenConnection(BusyTimeoutSeconds);
        try
        {
            PrepareSchema(connection);
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>Makes a new board whole at once; an old board's missing index is built in the background.</summary>
    private void PrepareSchema(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT name FROM sqlite_master WHERE name IN ('scores', 'outbox', '" + RankIndex + "');";
        var found = new HashSet<string>(StringComparer.Ordinal);
        using (var reader = command.ExecuteReader())
            while (reader.Read()) found.Add(reader.GetString(0));

        if (!found.Contains("scores"))
        {
            command.CommandText = CreateTable + CreateIndex;
            command.ExecuteNonQuery();
            m_indexReady = true;
        }
        else
        {
            RequireOurColumns(connection);
            if (found.Contains(RankIndex)) m_indexReady = true;
            else StartIndexBuild();
        }
        // Set last: a file whose tables are not ours has failed above and is left as it was.
        command.CommandText = "PRAGMA journal_mode=WAL;";
        command.ExecuteNonQuery();
        // The outbox comes with online play; a board the game may only read is read without it.
        m_outboxReady = found.Contains("outbox") || TryRun(command, CreateOutbox);
        // An older board gets its links and keys tables on first use, its rows without a recording; one the game may
        // only read is read without them.
        m_linksReady = TryRun(command, CreateLinks);
        m_keysReady = TryRun(command, CreateKeys);
    }

    private static bool TryRun(SqliteCommand command, string sql)
    {
        try
        {
            command.CommandText = sql;
            command.ExecuteNonQuery();
            return true;
        }
        catch (SqliteException)
        {
            return false;
        }
    }

    /// <summary>Starts the background build of a missing ranking index, once at a time (a read and a write may both find it missing).</summary>
    private void StartIndexBuild()
    {
        lock (m_indexStart)
        {
            if (m_indexBuild is null || (m_indexBuild.IsCompleted && !m_indexReady)) m_indexBuild = Task.Run(BuildIndex);
        }
    }

    private static void RequireOurColumns(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT name FROM pragma_table_info('scores');";
        var columns = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        using (var reader = command.ExecuteReader())
            while (reader.Read()) columns.Add(reader.GetString(0));
        foreach (var column in s_columns)
            if (!columns.Contains(column)) throw new NotOurBoardException($"its scores table has no column {column}");
    }

    private void BuildIndex()
    {
        try
        {
            // Off the frame thread, so it may wait long for the file.
            using var connection = OpenConnection(60);
            using var command = connection.CreateCommand();
            command.CommandText = CreateIndex;
            command.ExecuteNonQuery();
            m_indexReady = true;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            m_indexProblem = $"Leaderboard file {Path}: its ranking index could not be built ({e.Message}); trying again with the next use.";
        }
    }

    /// <summary>The board and its log files must be plain files: a link, pipe, device or folder is not followed.</summary>
    private void RequirePlainFiles()
    {
        SafeFile.RequireRegular(Path, allowMissing: true);
        foreach (var suffix in s_companions) SafeFile.RequireRegular(Path + suffix, allowMissing: true);
    }

    /// <summary>Logs why the file could not be used and moves it aside if it is bad; true when it was moved.</summary>
    private bool Failed(Exception e, string consequence)
    {
        if (!IsBadFile(e))
        {
            m_log($"Leaderboard file {Path} could not be used ({Why(e)}); {consequence}.");
            return false;
        }
        m_indexReady = false;
        var aside = SafeFile.MoveAside(Path, s_companions);
        m_log(aside is null
            ? $"Leaderboard file {Path} could not be used ({Why(e)}); {consequence}."
            : $"Leaderboard file {Path} could not be used ({Why(e)}); moved it to {aside}.");
        return aside is not null;
    }

    private static string Why(Exception e) => (e as SqliteException)?.SqliteErrorCode switch
    {
        5 or 6 => $"busy: another program holds it; {e.Message}",
        _ => e.Message,
    };

    /// <summary>
    /// Corrupt, not a database, not our tables, or not a plain file. Busy, locked, permission, full disk and other
    /// input/output errors say nothing against the file, which keeps every committed score.
    /// </summary>
    private bool IsBadFile(Exception e) => e switch
    {
        NotOurBoardException => true,
        SqliteException s => (s.SqliteErrorCode & 0xFF) is 11 /* CORRUPT */ or 26 /* NOTADB */ or 1 /* ERROR */ or 24 /* FORMAT */ && FailsCheck(),
        IOException => NotAPlainFile(Path) || Array.Exists(s_companions, c => NotAPlainFile(Path + c)),
        _ => false,
    };

    // A path the system will not look at (too long, say) says nothing against the file, and must not throw in here.
    private static bool NotAPlainFile(string path)
    {
        try
        {
            return FileKinds.Of(path) is not (FileKind.Missing or FileKind.Regular or FileKind.Denied);
        }
        catch (IOException)
        {
            return false;
        }
    }

    /// <summary>Confirms a suspect file on a fresh connection: true when it is not a sound database of ours.</summary>
    private bool FailsCheck()
    {
        try
        {
            using var connection = OpenConnection(BusyTimeoutSeconds);
            using var check = connection.CreateCommand();
            check.CommandText = "PRAGMA quick_check(1);";
            if (check.ExecuteScalar() as string != "ok") return true;
            RequireOurColumns(connection);
            return false;
        }
        catch (NotOurBoardException)
        {
            return true;
        }
        catch (SqliteException s)
        {
            return (s.SqliteErrorCode & 0xFF) is 11 or 26;
        }
    }

    private sealed class NotOurBoardException(string message) : Exception(message);
}
