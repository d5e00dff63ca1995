/*
 * Measures board reads against a server process whose tables are filled directly by SQL. Run waits
 * for the server, calls Fill, then hands Measure one request builder for each kind of read. Fill
 * and Token derive player ids and tokens from the player's number by the same rule, so requests
 * can sign in without any token being stored. Fill also leaves the deep page's cursor in a static
 * field, so it must run before that measurement.
 */
using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Featherfall.Server.Boards;
using Featherfall.Wire;
using Npgsql;

namespace Featherfall.Bench;

/// <summary>
/// GET latency of the top 10 and of around-me over real HTTP, with the tables filled to a given size: players with
/// known tokens, verified runs spread over 60 days with long-tailed scores (many ties low down), and the boards of
/// each period built from them as the checkers would leave them.
/// </summary>
public static class BoardLatencyTrial
{
    private const string Board = "bench";
    /// <summary>
    /// Sets both the size of the HTTP client and the number of request loops in Measure.
    /// </summary>
    private const int Clients = 8;

    public static void Run(ThrowawayCluster cluster, int players, int runs, int requests)
    {
        var database = ThroughputTrial.CreateDatabase(cluster, "boards");
        using var server = ServerChild.Start(database, ThroughputTrial.Unlimited.Append($"--Featherfall:Boards:0={Board}"));
        using var http = ThroughputTrial.Client(server.Address, Clients);
        ThroughputTrial.WaitReady(http);

        var load = Stopwatch.StartNew();
        Fill(database, players, runs);
        Console.WriteLine($"  filled {players:N0} players and {runs:N0} runs in {load.Elapsed.TotalSeconds:F0} s " +
                          $"(board entries: {ThroughputTrial.Count(database, "SELECT count(*) FROM board_best"):N0})");

        // The fixed seed asks for the same players on each run of a given size. The upper bound is
        // exclusive, so numbers run from 1 to players, as the fill creates them.
        var random = new Random(5);
        var sample = Enumerable.Range(0, 4000).Select(_ => random.Next(1, players + 1)).ToArray();
        foreach (var period in new[] { BoardPeriods.All, BoardPeriods.Week, BoardPeriods.Day })
        {
            Measure(http, $"top 10, {period}", requests, _ => ($"/v1/leaderboards/{Board}?period={period}&limit=10", null));
            Measure(http, $"around me, {period}", requests, i => ($"/v1/leaderboards/{Board}/around/me?period={period}", Token(sample[i % sample.Length])));
        }
        Measure(http, "page 5,000 deep by cursor, all", requests, _ => ($"/v1/leaderboards/{Board}?limit=10&cursor={s_deepCursor}", null));
        var memory = server.Memory();
        Console.WriteLine($"  server memory: {memory.Current / 1048576} MiB resident, {memory.Peak / 1048576} MiB at peak");
    }

    /// <summary>
    /// Set at the end of Fill and read as each deep-page request is built.
    /// </summary>
    private static string s_deepCursor = "";

    private static void Measure(HttpClient http, string what, int requests, Func<int, (string Path, string? Token)> request)
    {
        var warm = Math.Min(500, requests / 10);
        var times = new double[requests];
        // Numbers below zero are warm-up and go untimed. With 1,000 requests warm is 100, so the
        // first number handed out is -99, and 0 to 999 fill the 1,000 slots.
        var next = -warm;
        Task.WaitAll(Enumerable.Range(0, Clients).Select(_ => Task.Run(async () =>
        {
            // The atomic increment gives each number to one client, so no two tasks write the same
            // slot and the array needs no lock.
            for (var i = Interlocked.Increment(ref next); i < requests; i = Interlocked.Increment(ref next))
            {
                // Adding warm keeps the index from going negative, which the modulo into the
                // sample relies on.
                var (path, token) = request(i + warm);
                using var message = new HttpRequestMessage(HttpMethod.Get, path);
                if (token is not null) message.Headers.Authorization = new("Bearer", token);
                var started = Stopwatch.GetTimestamp();
                using var response = await http.SendAsync(message);
                await response.Content.ReadAsByteArrayAsync();
                var ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
                if (!response.IsSuccessStatusCode) throw new InvalidOperationException($"{path}: {response.StatusCode}");
                if (i >= 0) times[i] = ms;
            }
        })).ToArray());
        // Sorted for the percentiles, and so that the last element is the maximum.
        Array.Sort(times);
        Console.WriteLine($"  {what,-32} {requests} requests from {Clients} clients: p50 {ThroughputTrial.Percentile(times, 0.5):F2} ms, " +
                          $"p99 {ThroughputTrial.Percentile(times, 0.99):F2} ms, max {times[^1]:F2} ms");
    }

    // The token of bench player i, as the fill below stored its hash.
    private static string Token(int player) => Md5(player) + ".bench" + player.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Must be lower-case hex like PostgreSQL's md5(), because the fill hashes that text into
    /// token_hash and another case would give another hash.
    /// </summary>
    private static string Md5(int player) =>
        Convert.ToHexStringLower(MD5.HashData(Encoding.ASCII.GetBytes(player.ToString(CultureInfo.InvariantCulture))));

    /// <summary>Fills a migrated database: players with known tokens, verified runs over 60 days, and their boards.</summary>
    public static void Fill(string database, int players, int runs)
    {
        // Read once, so that the runs' times and every period's start are worked out from the same
        // moment.
        var now = DateTimeOffset.UtcNow;
        // A timeout of 0 means no limit, as one of these bulk statements can outlast Npgsql's
        // default.
        using var connection = new NpgsqlConnection(database + ";Command Timeout=0");
        connection.Open();
        void Sql(string sql, params (string, object)[] parameters)
        {
            using var command = new NpgsqlCommand(sql, connection);
            foreach (var (name, value) in parameters) command.Parameters.AddWithValue(name, value);
            command.ExecuteNonQuery();
        }
        // The id is the md5 of the player's number, so the runs below can name their player
        // without a lookup.
        Sql("INSERT INTO players (id, name, token_hash) SELECT md5(i::text)::uuid, 'Player ' || i, " +
            "sha256(convert_to(md5(i::text) || '.bench' || i, 'UTF8')) FROM generate_series(1, @n) i", ("n", players));
        // Run r goes to player 1 + r % players: with 1,000 players, run 1 goes to player 2 and run
        // 1,000 to player 1. A random value of 0.5 gives -ln(0.5) * 200 = 138.6, floored to 138
        // and stored as 1,380. random() stays below 1, so ln never gets zero.
        Sql("INSERT INTO runs (id, leaderboard_id, player_id, idempotency_key, run_index, claimed_score, recording, recording_sha256, " +
            "build, seed, status, replayed_score, posted_at, checked_at) " +
            "SELECT md5('run' || r)::uuid, @board, md5((1 + r % @players)::text)::uuid, 'k' || r, 1, s, '\\x00'::bytea, '\\x00'::bytea, " +
            "'bench', r, 'verified', s, t, t FROM (SELECT r, (floor(-ln(1 - random()) * 200) * 10)::bigint AS s, " +
            "@now - random() * interval '60 days' AS t FROM generate_series(1, @runs) r) x",
            ("board", Board), ("players", players), ("runs", runs), ("now", now));
        foreach (var period in BoardPeriod.All)
        {
            var start = BoardPeriod.StartOf(period, now);
            // DISTINCT ON keeps each player's first row in the sort order: the highest score, then
            // the earliest post, then the lowest id. Nothing filters by board, so runs must hold
            // this board alone.
            Sql("INSERT INTO board_best (leaderboard_id, period, period_start, player_id, run_id, score, posted_at) " +
                "SELECT DISTINCT ON (player_id) leaderboard_id, @period, @start, player_id, id, claimed_score, posted_at FROM runs " +
                "WHERE posted_at >= @start ORDER BY player_id, claimed_score DESC, posted_at, id", ("period", period), ("start", start));
        }
        Sql("INSERT INTO board_counts SELECT leaderboard_id, period, period_start, score, count(*) FROM board_best GROUP BY 1, 2, 3, 4");
        // Built from board_counts, so it must follow that insert. Scores differing only in their
        // lowest BucketBits bits share a bucket, and the shift uses the server's own constant so
        // that both agree.
        Sql($"INSERT INTO board_buckets SELECT leaderboard_id, period, period_start, score >> {BoardStore.BucketBits}, sum(players) " +
            "FROM board_counts GROUP BY 1, 2, 3, 4");
        // Refreshes the planner's statistics after the bulk load, so the reads are not planned on
        // stale ones. VACUUM cannot run inside a transaction, so this stays a command of its own.
        Sql("VACUUM ANALYZE");
        // Skips 5,000 entries and takes the next, so the board for all time needs at least 5,001
        // players with a run; with fewer there is no row and reading its columns throws.
        using var deep = new NpgsqlCommand("SELECT score, posted_at, run_id FROM board_best WHERE period = 'all' " +
                                           "ORDER BY score DESC, posted_at, run_id OFFSET 5000 LIMIT 1", connection);
        using var row = deep.ExecuteReader();
        row.Read();
        s_deepCursor = new BoardPosition(row.GetInt64(0), row.GetFieldValue<DateTimeOffset>(1), row.GetGuid(2)).ToCursor();
    }
}
