using System.Diagnostics;
using System.Globalization;
using Featherfall.Game.Leaderboard;
using Featherfall.Game.Storage;
using Microsoft.Data.Sqlite;

namespace Featherfall.Game.Tests.Reliability;

/// <summary>
/// The board while another process uses it: a writer holding its lock makes a post fail after a bounded wait, with the
/// file left in place and the score kept for the next post; two posters at once lose nothing and corrupt nothing.
/// </summary>
public sealed class LeaderboardSharingTests : IDisposable
{
    private readonly TempFolder m_data = new();
    private readonly List<string> m_log = new();

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        m_data.Dispose();
    }

    private static ProcessStartInfo Child(params string[] args) => ScorePoster.Child(args);

    /// <summary>What another program may hold: the write lock of a transaction, an exclusive lock, or a log it has not let go of.</summary>
    public static TheoryData<string> Holds => new()
    {
        "BEGIN IMMEDIATE; INSERT INTO scores VALUES ('other', 'Other', 1, 'x');",
        "BEGIN EXCLUSIVE;",
        "PRAGMA locking_mode=EXCLUSIVE; INSERT INTO scores VALUES ('other', 'Other', 1, 'x');",
    };

    [Theory]
    [MemberData(nameof(Holds))]
    public void A_board_another_process_holds_is_busy_not_corrupt_and_the_score_is_written_with_the_next_post(string hold)
    {
        var store = new LeaderboardStore(m_data.Path, m_log.Add);
        Assert.NotNull(store.Add(ScorePoster.Board, "Tester", 1, DateTime.UtcNow));

        using (var holder = Process.Start(Child(ScorePoster.Hold, m_data.Path, hold))!)
        {
            Assert.Equal("held", holder.StandardOutput.ReadLine());
            var clock = Stopwatch.StartNew();
            Assert.Null(store.Add(ScorePoster.Board, "Tester", 2, DateTime.UtcNow));
            Assert.InRange(clock.Elapsed.TotalSeconds, 1.0, 30.0); // it waited for the holder, and gave up
            holder.StandardInput.Close();
            Assert.True(holder.WaitForExit(30_000), "the holder let go");
        }

        Assert.Equal(1, store.PendingCount);
        Assert.Contains("busy", Assert.Single(m_log));
        Assert.Equal([], Directory.GetFileSystemEntries(m_data.Path, "*.corrupt-*"));
        Assert.NotNull(store.Add(ScorePoster.Board, "Tester", 3, DateTime.UtcNow));
        var rows = new List<LeaderboardEntry>();
        Assert.Equal(LeaderboardRead.Read, store.Best(ScorePoster.Board, 10, rows));
        Assert.Equal([3L, 2L, 1L], rows.Select(r => r.Score));
    }

    [Fact]
    public async Task Two_processes_posting_at_once_store_every_score_and_move_nothing_aside()
    {
        const int posts = 150;
        var posters = new[] { Process.Start(Child(ScorePoster.Command, m_data.Path, "1", posts.ToString(CultureInfo.InvariantCulture)))!,
                              Process.Start(Child(ScorePoster.Command, m_data.Path, "1001", posts.ToString(CultureInfo.InvariantCulture)))! };
        var reported = new List<long>();
        foreach (var poster in posters)
        {
            var errors = poster.StandardError.ReadToEndAsync();
            string? line;
            while ((line = poster.StandardOutput.ReadLine()) is not null) reported.Add(long.Parse(line, CultureInfo.InvariantCulture));
            Assert.True(poster.WaitForExit(120_000), "a poster finished");
            Assert.True(poster.ExitCode == 0, $"a poster failed: {await errors}");
            poster.Dispose();
        }

        Assert.Equal(2 * posts, reported.Count);
        var rows = new List<LeaderboardEntry>();
        Assert.Equal(LeaderboardRead.Read, new LeaderboardStore(m_data.Path, m_log.Add).Best(ScorePoster.Board, 10 * posts, rows));
        Assert.Equal(reported.Order(), rows.Select(r => r.Score).Order());
        Assert.Equal([], Directory.GetFileSystemEntries(m_data.Path, "*.corrupt-*"));
        Assert.Equal([], m_log);
    }
}
