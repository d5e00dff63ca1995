using Featherfall.Server.Database;
using Npgsql;

namespace Featherfall.Server.Boards;

/// <summary>
/// Puts a player's entries back as their runs say, after a run left the board (removed, checked again) or the player
/// was banned or unbanned: the entries and their score counts are taken out, then each period's best verified run
/// that still counts goes back in. Also recomputes whole boards from the runs, to compare with what is stored.
/// </summary>
public static class BoardRebuild
{
    // The run's period starts as BoardPeriod.StartOf computes them: the UTC day, the ISO week (from Monday), the epoch.
    private const string Periods =
        "CROSS JOIN LATERAL (VALUES ('day', date_trunc('day', r.posted_at AT TIME ZONE 'UTC') AT TIME ZONE 'UTC'), " +
        "('week', date_trunc('week', r.posted_at AT TIME ZONE 'UTC') AT TIME ZONE 'UTC'), " +
        "('all', 'epoch'::timestamptz)) AS p (period, period_start)";

    // Each player's best run per board and period among the runs that count: verified, not removed, player not banned.
    private const string Best =
        "SELECT DISTINCT ON (r.leaderboard_id, p.period, p.period_start, r.player_id) r.leaderboard_id, p.period, " +
        "p.period_start, r.player_id, r.id AS run_id, r.claimed_score AS score, r.posted_at FROM runs r " + Periods +
        " JOIN players pl ON pl.id = r.player_id WHERE r.status = 'verified' AND r.removed_at IS NULL AND pl.banned_at IS NULL {0} " +
        "ORDER BY r.leaderboard_id, p.period, p.period_start, r.player_id, r.claimed_score DESC, r.posted_at, r.id";

    /// <summary>
    /// Rebuilds the player's entries on every board, inside the caller's transaction. The player's row is locked
    /// first, so a checker entering a verdict for them (which takes it shared) waits or is waited for.
    /// </summary>
    public static async Task PlayerAsync(NpgsqlConnection connection, Guid playerId, CancellationToken cancel)
    {
        await using var command = new NpgsqlCommand(
            "SELECT 1 FROM players WHERE id = @player FOR UPDATE; " +
            "WITH gone AS (DELETE FROM board_best WHERE player_id = @player RETURNING leaderboard_id, period, period_start, score), " +
            "counted AS (SELECT leaderboard_id, period, period_start, score, count(*) AS n FROM gone GROUP BY 1, 2, 3, 4), " +
            $"bucketed AS (SELECT leaderboard_id, period, period_start, score >> {BoardStore.BucketBits} AS bucket, count(*) AS n FROM gone GROUP BY 1, 2, 3, 4), " +
            "uncounted AS (UPDATE board_counts c SET players = c.players - counted.n FROM counted WHERE c.leaderboard_id = counted.leaderboard_id " +
            "AND c.period = counted.period AND c.period_start = counted.period_start AND c.score = counted.score RETURNING 1) " +
            "UPDATE board_buckets c SET players = c.players - bucketed.n FROM bucketed WHERE c.leaderboard_id = bucketed.leaderboard_id " +
            "AND c.period = bucketed.period AND c.period_start = bucketed.period_start AND c.bucket = bucketed.bucket; " +
            Enter("AND r.player_id = @player"), connection);
        command.Parameters.AddTyped("player", playerId);
        await command.ExecuteNonQueryAsync(cancel);
    }

    /// <summary>Enters every board's best runs into empty boards, inside the caller's transaction.</summary>
    public static async Task AllAsync(NpgsqlConnection connection, CancellationToken cancel)
    {
        await using var command = new NpgsqlCommand(Enter(""), connection);
        await command.ExecuteNonQueryAsync(cancel);
    }

    // Inserts the best runs that pass the filter, and adds them to the score counts.
    private static string Enter(string filter) =>
        "WITH best AS (" + string.Format(Best, filter) + "), " +
        "entered AS (INSERT INTO board_best (leaderboard_id, period, period_start, player_id, run_id, score, posted_at) " +
        "SELECT * FROM best RETURNING leaderboard_id, period, period_start, score), " +
        "counted AS (INSERT INTO board_counts (leaderboard_id, period, period_start, score, players) " +
        "SELECT leaderboard_id, period, period_start, score, count(*) FROM entered GROUP BY 1, 2, 3, 4 ORDER BY 1, 2, 3, 4 " +
        "ON CONFLICT (leaderboard_id, period, period_start, score) DO UPDATE SET players = board_counts.players + EXCLUDED.players RETURNING 1) " +
        "INSERT INTO board_buckets (leaderboard_id, period, period_start, bucket, players) " +
        $"SELECT leaderboard_id, period, period_start, score >> {BoardStore.BucketBits}, count(*) FROM entered GROUP BY 1, 2, 3, 4 ORDER BY 1, 2, 3, 4 " +
        "ON CONFLICT (leaderboard_id, period, period_start, bucket) DO UPDATE SET players = board_buckets.players + EXCLUDED.players";

    /// <summary>
    /// Where the stored boards differ from a recomputation from the runs: entries missing, extra or holding another
    /// run, and score counts that are off. Empty when they agree.
    /// </summary>
    public static async Task<List<string>> DifferencesAsync(NpgsqlConnection connection, CancellationToken cancel)
    {
        var found = new List<string>();
        await CollectAsync(connection, found, cancel,
            "WITH want AS (" + string.Format(Best, "") + ") " +
            "SELECT coalesce(w.leaderboard_id, b.leaderboard_id), coalesce(w.period, b.period), coalesce(w.period_start, b.period_start), " +
            "coalesce(w.player_id, b.player_id), w.run_id, b.run_id FROM want w FULL JOIN board_best b " +
            "ON b.leaderboard_id = w.leaderboard_id AND b.period = w.period AND b.period_start = w.period_start AND b.player_id = w.player_id " +
            "WHERE w.run_id IS DISTINCT FROM b.run_id OR w.score IS DISTINCT FROM b.score OR w.posted_at IS DISTINCT FROM b.posted_at LIMIT 100",
            row => $"player {row.GetGuid(3)}: should hold {(row.IsDBNull(4) ? "nothing" : $"run {row.GetGuid(4)}")}, " +
                   $"holds {(row.IsDBNull(5) ? "nothing" : $"run {row.GetGuid(5)}")}");
        await CollectAsync(connection, found, cancel,
            CountsDiffer("board_counts", "score", "score", "count(*)", "board_best"),
            row => $"score {row.GetInt64(3)}: {row.GetInt64(4)} entries, counted {row.GetInt64(5)}");
        await CollectAsync(connection, found, cancel,
            CountsDiffer("board_buckets", "bucket", $"score >> {BoardStore.BucketBits}", "sum(players)", "board_counts"),
            row => $"scores from {row.GetInt64(3) << BoardStore.BucketBits}: {row.GetInt64(4)} entries, counted {row.GetInt64(5)}");
        return found;
    }

    // The rows of a count table that differ from a recount of the table below it: key, then the recount and the stored count.
    private static string CountsDiffer(string table, string column, string of, string recount, string from) =>
        $"WITH want AS (SELECT leaderboard_id, period, period_start, {of} AS {column}, {recount} AS n FROM {from} GROUP BY 1, 2, 3, 4) " +
        $"SELECT coalesce(w.leaderboard_id, c.leaderboard_id), coalesce(w.period, c.period), coalesce(w.period_start, c.period_start), " +
        $"coalesce(w.{column}, c.{column}), coalesce(w.n, 0)::bigint, coalesce(c.players, 0) FROM want w FULL JOIN {table} c " +
        $"ON c.leaderboard_id = w.leaderboard_id AND c.period = w.period AND c.period_start = w.period_start AND c.{column} = w.{column} " +
        "WHERE coalesce(w.n, 0) <> coalesce(c.players, 0) LIMIT 100";

    // Each row of the query as a line, after its board, period and period start (its first three columns).
    private static async Task CollectAsync(NpgsqlConnection connection, List<string> found, CancellationToken cancel, string sql,
        Func<NpgsqlDataReader, string> line)
    {
        await using var command = new NpgsqlCommand(sql, connection);
        await using var row = await command.ExecuteReaderAsync(cancel);
        while (await row.ReadAsync(cancel))
            found.Add($"{row.GetString(0)} {row.GetString(1)} {row.GetFieldValue<DateTimeOffset>(2):yyyy-MM-dd} {line(row)}");
    }
}
