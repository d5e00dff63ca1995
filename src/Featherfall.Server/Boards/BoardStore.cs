using Featherfall.Wire;
using Featherfall.Server.Database;
using Npgsql;

namespace Featherfall.Server.Boards;

/// <summary>
/// The boards: each player's best verified run per board and period, a count of entries per score for ranks, and
/// the queries that page through them.
/// </summary>
public sealed class BoardStore(BoardReads reads)
{
    private const string Key = "leaderboard_id = @board AND period = @period AND period_start = @start";

    /// <summary>1,024 scores to a block of board_buckets.</summary>
    public const int BucketBits = 10;

    private const string EntryColumns = "b.player_id, p.name, b.score, b.run_id, b.posted_at";

    /// <summary>
    /// Puts a freshly verified run on its board in every period, inside the caller's transaction, where it beats the
    /// player's entry; a banned player's run stays off. Two round trips: the player's lock with, in each period, the
    /// run put in where the player has no entry and the entry it meets locked; then the entries it beats and the
    /// counts. Rows are taken in one order (the player, the entries by period, then the counts by period and score)
    /// so concurrent checks never deadlock.
    /// </summary>
    public static async Task EnterAsync(NpgsqlConnection connection, string board, Guid playerId, Guid runId, long score,
        DateTimeOffset postedAt, CancellationToken cancel)
    {
        var mine = new BoardPosition(score, postedAt, runId);
        var keys = Array.ConvertAll(BoardPeriod.All, period => new BoardKey(board, period, BoardPeriod.StartOf(period, postedAt)));
        var inserted = new bool[keys.Length];
        var held = new BoardPosition?[keys.Length];
        await using (var batch = new NpgsqlBatch(connection))
        {
            // Shared with other checks of the player; a moderator's rebuild of their entries takes it exclusively.
            var eligible = new NpgsqlBatchCommand("SELECT banned_at IS NULL FROM players WHERE id = @player FOR SHARE");
            eligible.Parameters.AddTyped("player", playerId);
            batch.BatchCommands.Add(eligible);
            foreach (var key in keys)
            {
                batch.BatchCommands.Add(Entry(WithKey(new NpgsqlBatchCommand(
                    "INSERT INTO board_best (leaderboard_id, period, period_start, player_id, run_id, score, posted_at) " +
                    "SELECT @board, @period, @start, @player, @run, @score, @posted " +
                    "WHERE EXISTS (SELECT 1 FROM players WHERE id = @player AND banned_at IS NULL) ON CONFLICT DO NOTHING RETURNING 1"), key),
                    playerId, mine));
                var current = WithKey(new NpgsqlBatchCommand($"SELECT score, posted_at, run_id FROM board_best WHERE {Key} AND player_id = @player FOR UPDATE"), key);
                current.Parameters.AddTyped("player", playerId);
                batch.BatchCommands.Add(current);
            }
            await using var reader = await batch.ExecuteReaderAsync(cancel);
            if (!await reader.ReadAsync(cancel) || reader.IsDBNull(0) || !reader.GetBoolean(0)) return;
            for (var i = 0; i < keys.Length; i++)
            {
                await reader.NextResultAsync(cancel);
                inserted[i] = await reader.ReadAsync(cancel);
                await reader.NextResultAsync(cancel);
                if (await reader.ReadAsync(cancel)) held[i] = new(reader.GetInt64(0), reader.GetFieldValue<DateTimeOffset>(1), reader.GetGuid(2));
            }
        }

        await using var changes = new NpgsqlBatch(connection);
        for (var i = 0; i < keys.Length; i++)
        {
            if (inserted[i])
            {
                MoveCounts(changes, keys[i], null, score);
                continue;
            }
            if (held[i] is not { } entry || !Beats(mine, entry)) continue;
            changes.BatchCommands.Add(Entry(WithKey(new NpgsqlBatchCommand(
                $"UPDATE board_best SET run_id = @run, score = @score, posted_at = @posted WHERE {Key} AND player_id = @player"), keys[i]),
                playerId, mine));
            if (entry.Score != score) MoveCounts(changes, keys[i], entry.Score, score);
        }
        if (changes.BatchCommands.Count > 0) await changes.ExecuteNonQueryAsync(cancel);
    }

    /// <summary>The block of scores whose entries board_buckets counts together.</summary>
    public static long BucketOf(long score) => score >> BucketBits;

    // An entry arrived at a score, or moved up to it from a lower one. Rows are taken in one order (the counts, then
    // the blocks, lower score first), so concurrent checks never deadlock.
    private static void MoveCounts(NpgsqlBatch batch, BoardKey key, long? from, long to)
    {
        if (from is { } lower) batch.BatchCommands.Add(Count(key, "board_counts", "score", lower, -1));
        batch.BatchCommands.Add(Count(key, "board_counts", "score", to, +1));
        if (from is { } old && BucketOf(old) == BucketOf(to)) return;
        if (from is { } below) batch.BatchCommands.Add(Count(key, "board_buckets", "bucket", BucketOf(below), -1));
        batch.BatchCommands.Add(Count(key, "board_buckets", "bucket", BucketOf(to), +1));
    }

    /// <summary>True when <paramref name="a"/> sorts before <paramref name="b"/> on a board.</summary>
    public static bool Beats(BoardPosition a, BoardPosition b) =>
        a.Score != b.Score ? a.Score > b.Score
        : a.PostedAt != b.PostedAt ? a.PostedAt < b.PostedAt
        : a.RunId.CompareTo(b.RunId) < 0;

    /// <summary>A page of the board from the top, or after <paramref name="after"/>: one round trip.</summary>
    public async Task<(List<BoardEntry> Entries, BoardPosition? Next)> PageAsync(BoardKey key, int limit,
        BoardPosition? after, CancellationToken cancel)
    {
        await using var connection = await reads.OpenAsync(cancel);
        await using var batch = new NpgsqlBatch(connection);
        Of? from = after is { } position ? Of.At(position) : null;
        if (from is { } start) batch.BatchCommands.Add(RankCommand(key, start));
        batch.BatchCommands.Add(EntriesCommand(key, from, limit + 1, below: true));
        await using var reader = await batch.ExecuteReaderAsync(cancel);
        var firstRank = 1L;
        if (after is not null)
        {
            firstRank = await ReadRankAsync(reader, cancel) + 1;
            await reader.NextResultAsync(cancel);
        }
        var entries = await ReadEntriesAsync(reader, firstRank, cancel);
        BoardPosition? next = null;
        if (entries.Count > limit)
        {
            entries.RemoveAt(limit);
            var last = entries[^1];
            next = new(last.Score, last.PostedAt, last.RunId);
        }
        return (entries, next);
    }

    /// <summary>The player's own entry with up to <paramref name="radius"/> entries either side: one round trip.</summary>
    public async Task<(BoardEntry? Me, List<BoardEntry> Entries)> AroundAsync(BoardKey key, Guid playerId, int radius,
        CancellationToken cancel)
    {
        await using var connection = await reads.OpenAsync(cancel);
        await using var batch = new NpgsqlBatch(connection);
        var own = WithKey(new NpgsqlBatchCommand(
            $"SELECT {EntryColumns} FROM board_best b JOIN players p ON p.id = b.player_id WHERE {Key} AND b.player_id = @player"), key);
        own.Parameters.AddTyped("player", playerId);
        batch.BatchCommands.Add(own);
        var at = Of.Player(playerId);
        batch.BatchCommands.Add(RankCommand(key, at));
        batch.BatchCommands.Add(EntriesCommand(key, at, radius, below: false));
        batch.BatchCommands.Add(EntriesCommand(key, at, radius, below: true));
        await using var reader = await batch.ExecuteReaderAsync(cancel);
        if (await ReadEntriesAsync(reader, 0, cancel) is not [var me]) return (null, []);
        await reader.NextResultAsync(cancel);
        var rank = await ReadRankAsync(reader, cancel);
        me = me with { Rank = rank };
        await reader.NextResultAsync(cancel);
        var above = await ReadEntriesAsync(reader, 0, cancel);
        await reader.NextResultAsync(cancel);
        var below = await ReadEntriesAsync(reader, rank + 1, cancel);
        var entries = new List<BoardEntry>(above.Count + 1 + below.Count);
        for (var i = above.Count - 1; i >= 0; i--) entries.Add(above[i] with { Rank = rank - 1 - i });
        entries.Add(me);
        entries.AddRange(below);
        return (me, entries);
    }

    /// <summary>
    /// A verified run's place on the all-time board among the other players: its own rank when it is the player's
    /// entry, else the rank its score would have.
    /// </summary>
    public async Task<long> RunRankAsync(string board, Guid playerId, BoardPosition run, CancellationToken cancel)
    {
        var key = new BoardKey(board, BoardPeriods.All, BoardPeriod.StartOf(BoardPeriods.All, run.PostedAt));
        await using var connection = await reads.OpenAsync(cancel);
        await using var batch = new NpgsqlBatch(connection);
        batch.BatchCommands.Add(RankCommand(key, Of.At(run)));
        var own = WithKey(new NpgsqlBatchCommand($"SELECT score, posted_at, run_id FROM board_best WHERE {Key} AND player_id = @player"), key);
        own.Parameters.AddTyped("player", playerId);
        batch.BatchCommands.Add(own);
        await using var reader = await batch.ExecuteReaderAsync(cancel);
        var rank = await ReadRankAsync(reader, cancel);
        await reader.NextResultAsync(cancel);
        var ownEntryAhead = await reader.ReadAsync(cancel)
            && Beats(new(reader.GetInt64(0), reader.GetFieldValue<DateTimeOffset>(1), reader.GetGuid(2)), run);
        return ownEntryAhead ? rank - 1 : rank;
    }

    // Where a board query starts from: a position given by value, or the player's own entry, looked up in the same
    // statement so around-me needs no round trip of its own for it. Either is the one-row "me" of the queries below.
    private readonly record struct Of(BoardPosition? Position, Guid? PlayerId)
    {
        public static Of At(BoardPosition position) => new(position, null);

        public static Of Player(Guid playerId) => new(null, playerId);

        public string Me => Position is not null
            ? "WITH me (score, posted_at, run_id) AS (VALUES (@score::bigint, @posted::timestamptz, @run::uuid)) "
            : $"WITH me AS (SELECT score, posted_at, run_id FROM board_best WHERE {Key} AND player_id = @player) ";

        public void Bind(NpgsqlParameterCollection parameters)
        {
            if (Position is { } position) AddPosition(parameters, position);
            else parameters.AddTyped("player", PlayerId!.Value);
        }
    }

    // The 1-based place of a position: one more than the entries that sort before it: those of the higher blocks,
    // of the higher scores in its own block, and the earlier ties.
    private static NpgsqlBatchCommand RankCommand(BoardKey key, Of at)
    {
        var command = WithKey(new NpgsqlBatchCommand(at.Me +
            $"SELECT 1 + (SELECT coalesce(sum(players), 0) FROM board_buckets WHERE {Key} AND bucket > (SELECT score FROM me) >> {BucketBits})::bigint " +
            $"+ (SELECT coalesce(sum(players), 0) FROM board_counts WHERE {Key} AND score > (SELECT score FROM me) " +
            $"AND score < (((SELECT score FROM me) >> {BucketBits}) + 1) << {BucketBits})::bigint " +
            $"+ (SELECT count(*) FROM board_best WHERE {Key} AND score = (SELECT score FROM me) " +
            "AND (posted_at, run_id) < (SELECT posted_at, run_id FROM me))"), key);
        at.Bind(command.Parameters);
        return command;
    }

    private static async Task<long> ReadRankAsync(NpgsqlDataReader reader, CancellationToken cancel)
    {
        await reader.ReadAsync(cancel);
        return reader.GetInt64(0);
    }

    // Entries after (below: true) or before (below: false) a position in board order, nearest first. Each side is
    // two index ranges joined, so a deep page costs no more than the first.
    private static NpgsqlBatchCommand EntriesCommand(BoardKey key, Of? from, int limit, bool below)
    {
        var order = below ? "score DESC, posted_at, run_id" : "score, posted_at DESC, run_id DESC";
        var outer = below ? "b.score DESC, b.posted_at, b.run_id" : "b.score, b.posted_at DESC, b.run_id DESC";
        var rows = from is null
            ? $"SELECT * FROM board_best WHERE {Key} ORDER BY {order} LIMIT @limit"
            : $"(SELECT * FROM board_best WHERE {Key} AND score = (SELECT score FROM me) " +
              $"AND (posted_at, run_id) {(below ? ">" : "<")} (SELECT posted_at, run_id FROM me) ORDER BY {order} LIMIT @limit) UNION ALL " +
              $"(SELECT * FROM board_best WHERE {Key} AND score {(below ? "<" : ">")} (SELECT score FROM me) ORDER BY {order} LIMIT @limit)";
        var command = WithKey(new NpgsqlBatchCommand((from?.Me ?? "") +
            $"SELECT {EntryColumns} FROM ({rows}) b JOIN players p ON p.id = b.player_id ORDER BY {outer} LIMIT @limit"), key);
        command.Parameters.AddTyped("limit", limit);
        from?.Bind(command.Parameters);
        return command;
    }

    private static async Task<List<BoardEntry>> ReadEntriesAsync(NpgsqlDataReader reader, long firstRank, CancellationToken cancel)
    {
        var entries = new List<BoardEntry>();
        while (await reader.ReadAsync(cancel)) entries.Add(ReadEntry(reader, firstRank + entries.Count));
        return entries;
    }

    private static void AddPosition(NpgsqlParameterCollection parameters, BoardPosition position)
    {
        parameters.AddTyped("score", position.Score);
        parameters.AddTyped("posted", position.PostedAt);
        parameters.AddTyped("run", position.RunId);
    }

    private static BoardEntry ReadEntry(NpgsqlDataReader row, long rank) =>
        new(rank, row.GetGuid(0), row.GetString(1), row.GetInt64(2), row.GetGuid(3), row.GetFieldValue<DateTimeOffset>(4));

    private static NpgsqlBatchCommand Count(BoardKey key, string table, string column, long value, int change)
    {
        var command = WithKey(new NpgsqlBatchCommand(change > 0
            ? $"INSERT INTO {table} (leaderboard_id, period, period_start, {column}, players) " +
              "VALUES (@board, @period, @start, @value, 1) " +
              $"ON CONFLICT (leaderboard_id, period, period_start, {column}) DO UPDATE SET players = {table}.players + 1"
            : $"UPDATE {table} SET players = players - 1 WHERE {Key} AND {column} = @value"), key);
        command.Parameters.AddTyped("value", value);
        return command;
    }

    private static NpgsqlBatchCommand Entry(NpgsqlBatchCommand command, Guid playerId, BoardPosition position)
    {
        command.Parameters.AddTyped("player", playerId);
        AddPosition(command.Parameters, position);
        return command;
    }

    private static NpgsqlBatchCommand WithKey(NpgsqlBatchCommand command, BoardKey key)
    {
        command.Parameters.AddTyped("board", key.Board);
        command.Parameters.AddTyped("period", key.Period);
        command.Parameters.AddTyped("start", key.PeriodStart);
        return command;
    }
}
