/*
 * Tests the outbox of runs waiting to be posted, which shares one SQLite file with the local
 * leaderboard. LeaderboardStore.Add writes the score and its post, and a separate Outbox on the
 * same folder then lists, captures, marks and settles them. Each test has its own temporary
 * folder, and Count looks into the tables directly, past both classes.
 */
using Featherfall.Game.Leaderboard;
using Featherfall.Game.Storage;
using Microsoft.Data.Sqlite;

namespace Featherfall.Game.Tests;

public sealed class OutboxTests : IDisposable
{
    private readonly TempFolder m_data = new();
    private readonly List<string> m_log = new();

    public void Dispose() => m_data.Dispose();

    private long Count(string table)
    {
        // Pooling is off so that disposing the connection really closes the file, which lets the
        // temporary folder be deleted afterwards.
        using var c = new SqliteConnection($"Data Source={Path.Combine(m_data.Path, LeaderboardStore.FileName)};Pooling=False");
        c.Open();
        using var q = c.CreateCommand();
        // A table name cannot be an SQL parameter, so it is put into the text; callers pass only
        // fixed names.
        q.CommandText = $"SELECT count(*) FROM {table}";
        return (long)q.ExecuteScalar()!;
    }

    [Fact]
    public void A_run_goes_into_the_board_and_the_outbox_together_or_into_neither()
    {
        var store = new LeaderboardStore(m_data.Path, m_log.Add);
        Assert.NotNull(store.Add("b", "Ada", 10, DateTime.UtcNow, post: new OutboxPost("key-1", "visit.ffrec", 1)));
        Assert.Equal(1, Count("scores"));
        Assert.Equal(1, Count("outbox"));

        // The outbox refuses a second run under the same key: its score is not stored without it.
        Assert.Null(store.Add("b", "Ada", 20, DateTime.UtcNow, post: new OutboxPost("key-1", "visit.ffrec", 2)));
        Assert.Equal(1, Count("scores"));
        Assert.Equal(1, Count("outbox"));

        var outbox = new Outbox(m_data.Path);
        var waiting = Assert.Single(outbox.Waiting(10));
        // The waiting post is the first run with score 10; nothing of the refused run with score
        // 20 remains.
        Assert.Equal(("key-1", 10L, "visit.ffrec", 1), (waiting.IdempotencyKey, waiting.Score, waiting.RecordingPath, waiting.RunIndex));
    }

    [Fact]
    public void A_recording_is_needed_until_its_bytes_are_kept_so_pruning_online_never_takes_one_still_to_be_sent()
    {
        var outbox = new Outbox(m_data.Path);
        // With no run added the answer is an empty list, not null.
        Assert.Equal([], outbox.RecordingsStillNeeded()!);
        var store = new LeaderboardStore(m_data.Path, m_log.Add);
        store.Add("b", "Ada", 10, DateTime.UtcNow, post: new OutboxPost("k1", Path.Combine(m_data.Path, "replays", "one.ffrec"), 1));
        store.Add("b", "Ada", 20, DateTime.UtcNow, post: new OutboxPost("k2", Path.Combine(m_data.Path, "replays", "two.ffrec"), 1));
        // Full paths went in but bare file names come back. They are sorted here so the test does
        // not rest on their order.
        Assert.Equal(["one.ffrec", "two.ffrec"], outbox.RecordingsStillNeeded()!.Order());

        var first = outbox.Waiting(1)[0].Id;
        // Once the bytes are kept in the outbox the file itself may go, so "one.ffrec" drops out
        // of the list although its run has not been sent.
        Assert.True(outbox.Capture(first, [1, 2, 3]));
        Assert.Equal(["two.ffrec"], outbox.RecordingsStillNeeded()!);
    }

    [Theory]
    [InlineData("verified", OutboxMark.Verified, true)]
    [InlineData("pending", OutboxMark.Pending, true)]
    [InlineData("unverifiable", OutboxMark.Unverifiable, true)]
    [InlineData("rejected", OutboxMark.Rejected, false)]
    public void Each_best_carries_where_its_post_stands_and_a_rejected_run_is_no_best(string status, OutboxMark mark, bool listed)
    {
        var store = new LeaderboardStore(m_data.Path, m_log.Add);
        // This lower score has no post, so it stays listed whatever happens to the other one.
        store.Add("b", "Ada", 5, DateTime.UtcNow);
        store.Add("b", "Ada", 50, DateTime.UtcNow, post: new OutboxPost("k", "v.ffrec", 1));
        var outbox = new Outbox(m_data.Path);
        var id = Assert.Single(outbox.Waiting(1)).Id;
        // A post is marked as sent before it is settled; the server's first answer is "pending" in
        // all four cases.
        Assert.True(outbox.MarkSent(id, Guid.NewGuid(), "pending"));
        Assert.True(outbox.Settle(id, status, null));

        var best = new List<LeaderboardEntry>();
        Assert.Equal(LeaderboardRead.Read, store.Best("b", 10, best));
        // A rejected 50 leaves only the 5; any other status keeps both, highest first.
        Assert.Equal(listed ? [50L, 5L] : [5L], best.Select(e => e.Score));
        if (listed) Assert.Equal(mark, best[0].Mark);
        Assert.Equal(OutboxMark.None, best[^1].Mark);
        // The rejected run leaves the best list but still shows among the recent posts, with its
        // mark.
        Assert.Equal(mark, Assert.Single(outbox.Recent(5)).Mark);
    }

    [Fact]
    public void A_board_from_before_online_play_gets_its_outbox_and_keeps_its_scores()
    {
        // Builds a file that has a scores table and no outbox, and closes it before the store
        // opens it.
        using (var c = new SqliteConnection($"Data Source={Path.Combine(m_data.Path, LeaderboardStore.FileName)};Pooling=False"))
        {
            c.Open();
            using var q = c.CreateCommand();
            q.CommandText = "CREATE TABLE scores (leaderboard_id TEXT NOT NULL, player TEXT NOT NULL, score INTEGER NOT NULL, posted_at TEXT NOT NULL);" +
                            "INSERT INTO scores VALUES ('b', 'Old', 7, '2025-01-01T00:00:00Z');";
            q.ExecuteNonQuery();
        }
        var store = new LeaderboardStore(m_data.Path, m_log.Add);
        // The post carries no recording path, which is allowed; the outbox table must exist by the
        // time this row is written.
        Assert.NotNull(store.Add("b", "New", 8, DateTime.UtcNow, post: new OutboxPost("k", null, 1)));
        // The old row counts towards the best list only once the index is ready, so the read waits
        // for it.
        Assert.True(store.WaitForIndex(TimeSpan.FromSeconds(10)));
        var best = new List<LeaderboardEntry>();
        Assert.Equal(LeaderboardRead.Read, store.Best("b", 10, best));
        Assert.Equal([8L, 7L], best.Select(e => e.Score));
        Assert.Equal(1, Count("outbox"));
    }
}
