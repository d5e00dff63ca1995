using System.Diagnostics;
using System.Net;
using System.Text;
using Npgsql;

namespace Featherfall.Bench;

/// <summary>
/// Runs accepted and verified per second: clients post genuine runs as fast as they are answered for a fixed time,
/// each its own visits (a visit belongs to the player who posts it first) to a board of its own.
/// </summary>
public static class ThroughputTrial
{
    public static void Run(ThrowawayCluster cluster, byte[][] recordings, int clients, TimeSpan length)
    {
        var database = CreateDatabase(cluster, "throughput");
        var boards = Enumerable.Range(0, clients).Select(i => $"--Featherfall:Boards:{i}=bench-{i}");
        using var server = ServerChild.Start(database, boards.Concat(Unlimited));
        using var http = Client(server.Address, clients);
        WaitReady(http);
        var bodies = recordings.Select(r => (Base64: Convert.ToBase64String(r), Run: BenchRecordings.FirstRun(r))).ToArray();

        var tokens = Enumerable.Range(0, clients).Select(i => NewPlayer(http, $"Client {i}")).ToArray();
        var latencies = new List<double>[clients];
        var accepted = 0;
        var later = 0;
        var clock = Stopwatch.StartNew();
        var peak = 0L;
        var sampler = Task.Run(async () =>
        {
            while (clock.Elapsed < length)
            {
                peak = Math.Max(peak, server.Memory().Current);
                await Task.Delay(500);
            }
        });
        Task.WaitAll(Enumerable.Range(0, clients).Select(client => Task.Run(async () =>
        {
            var mine = latencies[client] = new List<double>();
            var perClient = bodies.Length / clients;
            for (var k = 0; k < perClient && clock.Elapsed < length;)
            {
                var (base64, run) = bodies[client * perClient + k];
                var json = $"{{\"recording\":\"{base64}\",\"runIndex\":{run.Index},\"claimedScore\":{run.Score},\"idempotencyKey\":\"c{client}-{k}\"}}";
                using var request = new HttpRequestMessage(HttpMethod.Post, $"/v1/leaderboards/bench-{client}/runs")
                {
                    Content = new StringContent(json, Encoding.UTF8, "application/json"),
                };
                request.Headers.Authorization = new("Bearer", tokens[client]);
                var started = Stopwatch.GetTimestamp();
                using var response = await http.SendAsync(request);
                mine.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                // Told to come back later (its runs waiting, or the server's backlog), a client waits as the game does.
                if (response.StatusCode is HttpStatusCode.TooManyRequests or HttpStatusCode.ServiceUnavailable)
                {
                    Interlocked.Increment(ref later);
                    await Task.Delay(response.Headers.RetryAfter?.Delta ?? TimeSpan.FromSeconds(1));
                    continue;
                }
                if (response.StatusCode != HttpStatusCode.Accepted) throw new InvalidOperationException($"post answered {response.StatusCode}");
                Interlocked.Increment(ref accepted);
                k++;
            }
        })).ToArray());
        var postingSeconds = clock.Elapsed.TotalSeconds;
        while (clock.Elapsed < length) Thread.Sleep(100);
        sampler.Wait();
        var verified = Count(database, "SELECT count(*) FROM runs WHERE status = 'verified'");
        var other = Count(database, "SELECT count(*) FROM runs WHERE status NOT IN ('verified', 'pending')");
        var all = latencies.SelectMany(l => l).Order().ToArray();
        var memory = server.Memory();

        Console.WriteLine($"  {clients} clients, {length.TotalSeconds:F0} s: {accepted} runs accepted in {postingSeconds:F1} s " +
                          $"({accepted / postingSeconds:F0}/s, {later} told to come back later; post p50 {Percentile(all, 0.5):F1} ms, p99 {Percentile(all, 0.99):F1} ms)");
        Console.WriteLine($"  verified within the {length.TotalSeconds:F0} s: {verified} ({verified / length.TotalSeconds:F1}/s); " +
                          $"not verified: {other}; still pending: {accepted - verified - other}");
        Console.WriteLine($"  server memory: {memory.Current / 1048576} MiB resident at the end, {Math.Max(peak, memory.Peak) / 1048576} MiB at peak");
    }

    /// <summary>
    /// Raises the request and sign-up limits beyond what a trial sends from one address. The log
    /// level keeps the "Now listening on" line, which ServerChild.Start waits for.
    /// </summary>
    public static readonly string[] Unlimited =
    [
        "--Featherfall:RequestsPerMinutePerAddress=100000000",
        "--Featherfall:RequestsPerMinutePerToken=100000000",
        "--Featherfall:PlayersPerHourPerAddress=100000000",
        "--Logging:LogLevel:Microsoft.Hosting.Lifetime=Information",
    ];

    /// <summary>
    /// CREATE DATABASE takes no parameters, so the name goes into the SQL unquoted. PostgreSQL
    /// folds it to lower case while the returned connection string keeps it as given, so pass a
    /// plain lower-case identifier.
    /// </summary>
    public static string CreateDatabase(ThrowawayCluster cluster, string name)
    {
        using (var connection = new NpgsqlConnection(cluster.Connection))
        {
            connection.Open();
            using var create = new NpgsqlCommand($"CREATE DATABASE {name}", connection);
            create.ExecuteNonQuery();
        }
        return new NpgsqlConnectionStringBuilder(cluster.Connection) { Database = name }.ConnectionString;
    }

    public static HttpClient Client(Uri address, int connections) =>
        new(new SocketsHttpHandler { MaxConnectionsPerServer = connections }) { BaseAddress = address, Timeout = TimeSpan.FromSeconds(60) };

    /// <summary>
    /// Polls up to 600 times with 100 ms between tries, so about a minute when answers are quick.
    /// An unsuccessful status is retried, but a failed connection throws at once, so the server
    /// must already be listening.
    /// </summary>
    public static void WaitReady(HttpClient http)
    {
        for (var i = 0; i < 600; i++)
        {
            if (http.GetAsync("/readyz").Result.IsSuccessStatusCode) return;
            Thread.Sleep(100);
        }
        throw new InvalidOperationException("the server did not become ready");
    }

    public static long Count(string database, string sql)
    {
        using var connection = new NpgsqlConnection(database);
        connection.Open();
        using var command = new NpgsqlCommand(sql, connection);
        return Convert.ToInt64(command.ExecuteScalar());
    }

    /// <summary>
    /// Needs ascending input. With 10 values, p = 0.5 picks index 5, the sixth value, and p = 1
    /// would give index 10, which is held to 9. An empty array gives NaN.
    /// </summary>
    public static double Percentile(double[] sorted, double p) =>
        sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];

    /// <summary>
    /// Registers a player and returns the token that authorizes this client's posts; an answer
    /// without one throws.
    /// </summary>
    private static string NewPlayer(HttpClient http, string name)
    {
        using var response = http.PostAsync("/v1/players", new StringContent($"{{\"name\":\"{name}\"}}", Encoding.UTF8, "application/json")).Result;
        var body = response.Content.ReadAsStringAsync().Result;
        var token = System.Text.Json.JsonDocument.Parse(body).RootElement.GetProperty("token").GetString();
        return token ?? throw new InvalidOperationException("no token: " + body);
    }
}
