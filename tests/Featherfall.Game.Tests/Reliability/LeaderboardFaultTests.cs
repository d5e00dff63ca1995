/*
 * Puts damaged, foreign or blocking things where the leaderboard file belongs, then drives a
 * LeaderboardStore through Add and Best and inspects the rows, the folder and the log. Most tests
 * arrange the file first, through Damage, RawBoard or plain file calls, and only then make the
 * store under test with Store. Stores made that way share m_log, so a count of log lines covers
 * each store a test has used. Scores reads a board back for the tests that check which posts
 * survived.
 */
using Featherfall.Engine;
using Featherfall.Game.Leaderboard;
using Featherfall.Game.Storage;
using Microsoft.Data.Sqlite;

namespace Featherfall.Game.Tests.Reliability;

/// <summary>A broken, truncated or blocked leaderboard file: one log line each time, the player's file kept, the next post stored.</summary>
public sealed class LeaderboardFaultTests : IDisposable
{
    private const string Board = "board";
    private readonly TempFolder m_data = new();
    private readonly List<string> m_log = new();

    public void Dispose()
    {
        // Pooled connections keep their database files open, so they are closed before the folder
        // holding those files is deleted.
        SqliteConnection.ClearAllPools();
        m_data.Dispose();
    }

    private LeaderboardStore Store(string folder) => new(folder, m_log.Add);

    private string Db => Path.Combine(m_data.Path, LeaderboardStore.FileName);

    /// <summary>
    /// Asserts that the read succeeded, so a failed read cannot pass for an empty board. At most
    /// 100 rows come back, best first as the store ranks them.
    /// </summary>
    private static List<long> Scores(LeaderboardStore store)
    {
        var rows = new List<LeaderboardEntry>();
        Assert.Equal(LeaderboardRead.Read, store.Best(Board, 100, rows));
        var scores = new List<long>();
        foreach (var r in rows) scores.Add(r.Score);
        return scores;
    }

    /// <summary>A real board of many pages, cut or overwritten in the ways a crash or a bad disk would.</summary>
    public static TheoryData<string> Damages => new() { "garbage", "cut in half", "header only", "pages zeroed", "another program's database" };

    /// <summary>
    /// The first two kinds write the file directly and return. The other three begin with a board
    /// made by the store itself, and a name without an arm of its own in the switch is treated as
    /// "pages zeroed".
    /// </summary>
    private void Damage(string how)
    {
        if (how == "garbage")
        {
            File.WriteAllText(Db, new string('x', 5000));
            return;
        }
        if (how == "another program's database")
        {
            using var other = new SqliteConnection($"Data Source={Db};Pooling=False");
            other.Open();
            using var create = other.CreateCommand();
            // This is a valid SQLite file with a table of the expected name but without the
            // expected columns, so the trouble lies in the schema and not in the file format.
            create.CommandText = "CREATE TABLE scores (name TEXT); INSERT INTO scores VALUES ('not ours');";
            create.ExecuteNonQuery();
            return;
        }
        var store = Store(m_data.Path);
        for (var i = 0; i < 400; i++) Assert.NotNull(store.Add(Board, "Player with a long name " + i, i, DateTime.UtcNow));
        // Only the main file is read, not a write-ahead log beside it, so the size check also
        // shows that enough of the rows have reached the main file.
        var bytes = File.ReadAllBytes(Db);
        // Above 8192 bytes, cutting in half leaves at least 4096 bytes, and zeroing wipes more
        // than 4096.
        Assert.True(bytes.Length > 8192, $"the board spans several pages ({bytes.Length} bytes)");
        // For a board of 20480 bytes, the half keeps 10240, "header only" keeps just SQLite's
        // 100-byte file header, and the last arm keeps the first 4096 and turns the other 16384
        // into zeros without changing the length.
        var damaged = how switch
        {
            "cut in half" => bytes[..(bytes.Length / 2)],
            "header only" => bytes[..100],
            _ => [.. bytes[..4096], .. new byte[bytes.Length - 4096]],
        };
        File.WriteAllBytes(Db, damaged);
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_kept_aside_and_the_post_that_found_it_starts_the_board_again(string how)
    {
        Damage(how);
        var damaged = File.ReadAllBytes(Db);
        // Damage may have used a store that writes to the same list; clearing it makes the single
        // line expected below belong to the store under test.
        m_log.Clear();
        var store = Store(m_data.Path);

        // The post that finds the damage is the run the player just finished: it goes into the fresh file.
        var stored = store.Add(Board, "Tester", 77, DateTime.UtcNow);

        // The pattern would also match a moved -wal or -shm file, so Single demands that exactly
        // one file was set aside.
        var aside = Assert.Single(Directory.GetFiles(m_data.Path, "leaderboard.db.corrupt-*"));
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        var line = Assert.Single(m_log);
        Assert.Contains("moved it to " + aside, line);
        Assert.NotNull(stored);
        // Only the new score is there: none of the 400 rows Damage may have posted is carried over
        // into the fresh board.
        Assert.Equal([77L], Scores(store));
    }

    [Fact]
    public void A_folder_where_the_file_should_be_is_moved_aside_with_what_it_holds()
    {
        Directory.CreateDirectory(Db);
        File.WriteAllText(Path.Combine(Db, "keep.txt"), "the player's");
        var store = Store(m_data.Path);

        Assert.NotNull(store.Add(Board, "Tester", 1, DateTime.UtcNow));

        var aside = Assert.Single(Directory.GetDirectories(m_data.Path, "leaderboard.db.corrupt-*"));
        Assert.Equal("the player's", File.ReadAllText(Path.Combine(aside, "keep.txt")));
        Assert.Contains("moved it to " + aside, Assert.Single(m_log));
        Assert.Equal([1L], Scores(store));
    }

    [Fact]
    public void A_data_folder_that_cannot_exist_fails_each_use_with_a_line_and_touches_nothing()
    {
        // A plain file in the middle of the path makes creating the folder impossible whatever
        // rights the user has, so the test also works for root.
        var blocker = Path.Combine(m_data.Path, "blocker");
        File.WriteAllText(blocker, "a file where the data folder's parent should be");
        var store = Store(Path.Combine(blocker, "featherfall"));

        Assert.Null(store.Add(Board, "Tester", 1, DateTime.UtcNow));
        Assert.Equal(LeaderboardRead.Failed, store.Best(Board, 10, new List<LeaderboardEntry>()));

        // One line comes from Add and one from Best: each failed use reports itself, and neither
        // throws.
        Assert.Equal(2, m_log.Count);
        Assert.All(m_log, l => Assert.StartsWith("Leaderboard file " + store.Path + " could not be used", l));
        Assert.Equal("a file where the data folder's parent should be", File.ReadAllText(blocker));
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("pipe")]
    public void A_bad_board_moves_aside_with_its_log_files_under_one_name(string how)
    {
        // The mode is octal 666, read and write for everyone before the umask, written in hex
        // because C# has no octal literals.
        if (how == "pipe") Assert.Equal(0, Mkfifo(Db, 0x1B6));
        else File.WriteAllText(Db, new string('x', 5000));
        File.WriteAllText(Db + "-wal", "the log that belongs to it");
        File.WriteAllText(Db + "-shm", "its shared memory");

        Assert.NotNull(Store(m_data.Path).Add(Board, "Tester", 1, DateTime.UtcNow));

        // With the two log suffixes filtered out, only the board itself may remain, and its new
        // name is the stem its companions are compared with.
        var aside = Assert.Single(Directory.GetFileSystemEntries(m_data.Path, "leaderboard.db.corrupt-*"), f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal));
        // SQLite itself drops a log it finds useless beside a file that is no database; whatever is left moves with the file.
        var companions = Directory.GetFileSystemEntries(m_data.Path, "leaderboard.db.corrupt-*").Where(f => f != aside);
        // If the board became "leaderboard.db.corrupt-X", its log must be
        // "leaderboard.db.corrupt-X-wal"; a name chosen separately for each file would fail here.
        Assert.All(companions, c => Assert.StartsWith(aside + "-", c));
        // For the pipe both companions must have arrived with their contents; for garbage a
        // missing one is accepted.
        if (how == "pipe")
        {
            Assert.Equal("the log that belongs to it", File.ReadAllText(aside + "-wal"));
            Assert.Equal("its shared memory", File.ReadAllText(aside + "-shm"));
        }
    }

    /// <summary>What may stand where the board or one of its log files should be, other than a plain file.</summary>
    public static TheoryData<string, string> NotPlainFiles => new()
    {
        { "", "link to a file outside" },
        { "", "link to a device" },
        { "", "pipe" },
        { "-wal", "link to a file outside" },
        { "-shm", "pipe" },
        { "-journal", "link to a file outside" },
    };

    [Theory]
    [MemberData(nameof(NotPlainFiles))]
    public void A_link_pipe_or_device_in_the_board_s_place_is_moved_aside_unfollowed_and_the_post_goes_into_a_fresh_board(string suffix, string kind)
    {
        using var outside = new TempFolder();
        var target = Path.Combine(outside.Path, "elsewhere");
        File.WriteAllText(target, "not the game's");
        // An empty suffix puts the odd thing in the place of the board itself; otherwise it stands
        // beside a regular board as one of its log files.
        var at = Db + suffix;
        if (suffix.Length > 0) File.WriteAllText(Db, ""); // an empty file is a fresh board
        switch (kind)
        {
            case "pipe": Assert.Equal(0, Mkfifo(at, 0x1B6)); break;
            // Reading this device yields zeros without end, so a store that followed the link and
            // read to the end would never finish.
            case "link to a device": File.CreateSymbolicLink(at, "/dev/zero"); break;
            default: File.CreateSymbolicLink(at, target); break;
        }
        var store = Store(m_data.Path);

        var stored = store.Add(Board, "Tester", 7, DateTime.UtcNow);

        Assert.NotNull(stored);
        Assert.Equal([7L], Scores(store));
        // The link's target still has its old text, so nothing was written through the link.
        Assert.Equal("not the game's", File.ReadAllText(target));
        Assert.Contains("moved it to", Assert.Single(m_log));
        Assert.Equal(FileKind.Regular, FileKinds.Of(Db));
        // Leaves out the companion and keeps the board. Every string ends with the empty string,
        // so an empty suffix would filter out all entries; "-none" stands in as an ending the
        // moved board does not have.
        var aside = Assert.Single(Directory.GetFileSystemEntries(m_data.Path, "leaderboard.db.corrupt-*"), f => !f.EndsWith(suffix.Length > 0 ? suffix : "-none", StringComparison.Ordinal));
        // The whole group moves together, the odd one under the same name as the board.
        Assert.Equal(FileKind.Regular == FileKinds.Of(aside), suffix.Length > 0);
        // With an empty suffix this is the moved board itself, otherwise its companion; either way
        // the odd thing was moved as it was, not replaced by a copy of its contents.
        Assert.NotEqual(FileKind.Regular, FileKinds.Of(aside + suffix));
    }

    [Fact]
    public void Rows_with_missing_or_odd_values_read_safely_and_a_row_without_a_score_is_left_out()
    {
        // An older or hand-edited board without the NOT NULL rules.
        RawBoard.Execute(Db,
            "CREATE TABLE scores (leaderboard_id TEXT, player TEXT, score INTEGER, posted_at TEXT);" +
            "INSERT INTO scores VALUES ('board', NULL, 30, NULL), ('board', 'No score', NULL, '2026-01-01T00:00:00Z')," +
            " ('board', x'00ff', 20, 12345), ('board', 'Text score', 'lots', 'yesterday'), ('board', 'Fine', 10, '2026-01-02T00:00:00.0000000Z');");
        var store = Store(m_data.Path);
        var rows = new List<LeaderboardEntry>();
        // The result is ignored because this read may come before the index is ready; the one
        // after the wait is the one checked.
        store.Best(Board, 10, rows);
        Assert.True(store.WaitForIndex(TimeSpan.FromSeconds(30)), "the old board got its index");

        Assert.Equal(LeaderboardRead.Read, store.Best(Board, 10, rows));

        // Five rows go in and three come out: the NULL score and the text 'lots', which an INTEGER
        // column keeps as text, are dropped. A NULL or blob name reads as empty, and a date that
        // is missing or unreadable becomes DateTime.MinValue.
        Assert.Equal([("", 30L), ("", 20L), ("Fine", 10L)], rows.Select(r => (r.Player, r.Score)));
        Assert.Equal([DateTime.MinValue, DateTime.MinValue], rows.Take(2).Select(r => r.PostedAt));
        Assert.Equal([], m_log);
    }

    [Fact]
    public void A_very_long_name_is_read_cut_short()
    {
        var store = Store(m_data.Path);
        Assert.NotNull(store.Add(Board, new string('n', 5_000_000), 1, DateTime.UtcNow));
        var rows = new List<LeaderboardEntry>();
        Assert.Equal(LeaderboardRead.Read, store.Best(Board, 10, rows));
        Assert.Equal(LeaderboardStore.MaxNameRead, Assert.Single(rows).Player.Length);
    }

    [Fact]
    public void An_old_board_without_the_ranking_index_gets_it_in_the_background_and_reads_off_it()
    {
        // The existing index lacks posted_at, so it cannot settle ties by itself. Scores are i %
        // 7, so the top score 6 falls on rows 6, 13, 20 and so on, all with the same date.
        RawBoard.Execute(Db,
            "CREATE TABLE scores (leaderboard_id TEXT NOT NULL, player TEXT NOT NULL, score INTEGER NOT NULL, posted_at TEXT NOT NULL);" +
            "CREATE INDEX scores_by_board ON scores (leaderboard_id, score DESC);" +
            "WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < 20000) " +
            "INSERT INTO scores SELECT 'board', 'P' || i, i % 7, '2026-01-01T00:00:00Z' FROM n;");
        var store = Store(m_data.Path);
        var rows = new List<LeaderboardEntry>();

        var first = store.Best(Board, 3, rows);
        Assert.True(store.WaitForIndex(TimeSpan.FromSeconds(60)), "the index was built");
        Assert.Equal(LeaderboardRead.Read, store.Best(Board, 3, rows));

        // Both answers are right, since the background build may or may not have finished by the
        // time the first read looks.
        Assert.Contains(first, new[] { LeaderboardRead.Preparing, LeaderboardRead.Read });
        // Among equal scores and dates the earliest row comes first.
        Assert.Equal([("P6", 6L), ("P13", 6L), ("P20", 6L)], rows.Select(r => (r.Player, r.Score)));
        using var check = new SqliteConnection($"Data Source={Db};Pooling=False");
        check.Open();
        using var plan = check.CreateCommand();
        plan.CommandText = "EXPLAIN QUERY PLAN SELECT rowid FROM scores WHERE leaderboard_id = 'board' ORDER BY score DESC, posted_at ASC, rowid ASC LIMIT 10;";
        using var reader = plan.ExecuteReader();
        // Column 3 of the plan holds its readable text. SQLite names a TEMP B-TREE there when it
        // must sort, so its absence shows that an index delivers the complete order, ties
        // included.
        var steps = new List<string>();
        while (reader.Read()) steps.Add(reader.GetString(3));
        Assert.DoesNotContain(steps, s => s.Contains("TEMP B-TREE", StringComparison.Ordinal));
        Assert.Equal([], m_log);
    }

    /// <summary>
    /// Makes a named pipe, for which .NET has no call of its own; it returns 0 on success, which
    /// the callers assert.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int Mkfifo([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, int mode);
}
