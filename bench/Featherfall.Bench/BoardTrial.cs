/*
 * Builds a throwaway SQLite board in a temporary folder with plain SQL, then opens it through
 * LeaderboardStore and times the same read at three stages. Their order matters: one read before
 * anything waits for the index, one right after the wait, then the repeats that give the steady
 * figure. Each score pattern gets a folder of its own, deleted even when a step throws.
 */
using System.Diagnostics;
using Featherfall.Game.Leaderboard;
using Featherfall.Game.Storage;
using Microsoft.Data.Sqlite;

namespace Featherfall.Bench;

/// <summary>
/// How fast the leaderboard screen's read is on a board of a million rows: one where every score ties and one of
/// spread scores, each first as an old file without the ranking index (the first read must not wait for it to be built).
/// </summary>
public static class BoardTrial
{
    private const string Board = "board";

    public static int Run(string[] args)
    {
        // The row count is taken only when --rows is the first argument.
        var rows = args.Length > 1 && args[0] == "--rows" ? int.Parse(args[1]) : 1_000_000;
        foreach (var ties in new[] { true, false })
        {
            var folder = Directory.CreateTempSubdirectory("featherfall-board-").FullName;
            try
            {
                Fill(folder, rows, ties);
                var store = new LeaderboardStore(folder, Console.WriteLine);
                var into = new List<LeaderboardEntry>();
                var clock = Stopwatch.StartNew();
                var first = store.Best(Board, LocalGameServices.ScreenRows, into);
                var firstMs = clock.Elapsed.TotalMilliseconds;
                // Restarted after the first read, so the build time printed is only the wait that
                // was left by then.
                clock.Restart();
                store.WaitForIndex(TimeSpan.FromMinutes(10));
                var buildS = clock.Elapsed.TotalSeconds;
                var times = new List<double>();
                for (var i = 0; i < 200; i++)
                {
                    clock.Restart();
                    store.Best(Board, LocalGameServices.ScreenRows, into);
                    times.Add(clock.Elapsed.TotalMilliseconds);
                }
                var firstOffIndex = times[0];
                // The first read after the wait is reported alone; the other 199 are sorted, so
                // the median is times[99].
                times.RemoveAt(0);
                times.Sort();
                Console.WriteLine($"{rows} rows, {(ties ? "every score tied" : "spread scores")}: first read {firstMs:F2} ms ({first}), index built in {buildS:F1} s off the frame thread; " +
                    $"read of the best {into.Count}: first off the index {firstOffIndex:F2} ms, then median {times[times.Count / 2]:F3} ms, max {times[^1]:F3} ms (frame budget 16.7 ms)");
            }
            finally
            {
                // A pooled connection can keep the database file open, which makes the delete fail
                // on Windows.
                SqliteConnection.ClearAllPools();
                Directory.Delete(folder, recursive: true);
            }
        }
        return 0;
    }

    /// <summary>An old board: the table and its first index, without the ranking index.</summary>
    private static void Fill(string folder, int rows, bool ties)
    {
        using var connection = new SqliteConnection($"Data Source={Path.Combine(folder, LeaderboardStore.FileName)};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        // The recursive query counts i from 1 to $rows. With spread scores i = 1 gives 7919 and i
        // = 13 gives 102947 % 100003 = 2944; the scores repeat after 100003 rows, so a million
        // rows hold each about ten times. The literal 'board' must match the Board constant, or
        // the reads find nothing.
        command.CommandText =
            "PRAGMA journal_mode=WAL;" +
            "CREATE TABLE scores (leaderboard_id TEXT NOT NULL, player TEXT NOT NULL, score INTEGER NOT NULL, posted_at TEXT NOT NULL);" +
            "CREATE INDEX scores_by_board ON scores (leaderboard_id, score DESC);" +
            "WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < $rows) " +
            "INSERT INTO scores SELECT 'board', 'Player ' || i, " + (ties ? "500" : "(i * 7919) % 100003") +
            ", strftime('%Y-%m-%dT%H:%M:%fZ', 1700000000 + (i * 104729) % 1000000, 'unixepoch') FROM n;";
        command.Parameters.AddWithValue("$rows", rows);
        command.ExecuteNonQuery();
    }
}
