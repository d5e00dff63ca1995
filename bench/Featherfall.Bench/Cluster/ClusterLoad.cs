/*
 * Prepares all recordings first, then runs several client tasks beside one scraper task. Each
 * client makes itself a player, then repeatedly claims the next recording from a shared counter,
 * posts it until it is settled, reads the board and sleeps until its next turn. The clients share
 * the HttpClient, the counter, the statistics and the output files. The scraper is cancelled only
 * after every client has finished, so lag is sampled through the grace period too.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Json;
using System.Text.RegularExpressions;
using Featherfall.Wire;

namespace Featherfall.Bench;

/// <summary>
/// scripts/cluster's load: genuine recordings of the demo pilot, each posted once at a steady rate through the
/// balancer by a few players, retried with the same key until answered (as the game's outbox does), with a board read
/// after each post and the instances' replica lag scraped every second. Writes what it saw into the output folder:
/// answered.txt (run, key, claim, when) and events.txt (each attempt and each lag sample), for cluster-check and
/// cluster-report. Bounded by --seconds and a grace of 30 s for the last answers.
/// </summary>
public static partial class ClusterLoad
{
    public const string Command = "cluster-load";
    private const string Board = "featherfall.rage";

    public static int Run(string[] args)
    {
        var url = new Uri(ClusterFiles.Option(args, "--url") ?? throw new ArgumentException("--url is required"));
        // Without --metrics the list is empty and the scraper merely sleeps until it is cancelled.
        var metrics = (ClusterFiles.Option(args, "--metrics") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries).Select(u => new Uri(u)).ToArray();
        var seconds = int.Parse(ClusterFiles.Option(args, "--seconds") ?? "60", CultureInfo.InvariantCulture);
        var clients = int.Parse(ClusterFiles.Option(args, "--clients") ?? "4", CultureInfo.InvariantCulture);
        var rate = double.Parse(ClusterFiles.Option(args, "--rate") ?? "2", CultureInfo.InvariantCulture);
        var files = new ClusterFiles(ClusterFiles.Option(args, "--out") ?? throw new ArgumentException("--out is required"));

        // A tenth more than the rate needs, plus one per client: the defaults give 4 x 2 x 60 x
        // 1.1 = 528, plus 4, so 532. If the cap of 5000 applies, clients stop when the recordings
        // run out, perhaps before the time is up.
        var count = Math.Min(5000, (int)Math.Ceiling(clients * rate * seconds * 1.1) + clients);
        var made = Stopwatch.StartNew();
        // Seeds of their own, so a second load on the same cluster posts runs the first did not.
        var firstSeed = (int)(DateTimeOffset.UtcNow.ToUnixTimeSeconds() % 2_000_000) * 1000;
        // The largest first seed is 1,999,999,000, so adding an index below 5000 still fits an
        // int.
        var recordings = BenchRecordings.Make(count, handsOffSeconds: 5, firstSeed);
        Console.WriteLine($"made {count} genuine recordings in {made.Elapsed.TotalSeconds:F0} s; posting {clients} x {rate}/s for {seconds} s to {url}");

        // Connections are retired after five seconds, so requests keep opening new ones and the
        // balancer gets to choose an instance again.
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 64, PooledConnectionLifetime = TimeSpan.FromSeconds(5) })
        { BaseAddress = url, Timeout = TimeSpan.FromSeconds(10) };
        // The clock starts only now, after the slow making of recordings. The end stops new posts;
        // the grace bounds the retries of those already begun.
        var end = DateTime.UtcNow + TimeSpan.FromSeconds(seconds);
        var grace = end + TimeSpan.FromSeconds(30);
        // Starts at -1 because Interlocked.Increment returns the new value, so the first claim is
        // index 0. No two clients can claim the same recording.
        var next = -1;
        var stats = new LoadStats();
        using var stopScraping = new CancellationTokenSource();
        var scraper = Task.Run(() => ScrapeLagAsync(metrics, files, stopScraping.Token));
        Task.WaitAll(Enumerable.Range(0, clients).Select(c => Task.Run(async () =>
        {
            var token = await NewPlayerAsync(http, $"Load {c}", grace);
            var due = Stopwatch.GetTimestamp();
            while (DateTime.UtcNow < end && Interlocked.Increment(ref next) is var i && i < recordings.Length)
            {
                var run = BenchRecordings.FirstRun(recordings[i]);
                // Built once per recording, outside the retry loop, so every attempt carries the
                // same idempotency key and a repeat can be recognised as the same post.
                var body = new PostRunRequest(recordings[i], run.Index, run.Score, $"load-{firstSeed + i}");
                await PostUntilAnsweredAsync(http, token, body, files, stats, grace);
                await ReadBoardAsync(http, files);
                // The due time advances by a fixed step, half a second at rate 2, rather than from
                // the moment the post ended. A client held up by an outage therefore posts without
                // pausing until it is back on schedule.
                due += (long)(Stopwatch.Frequency / rate);
                var wait = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), due);
                if (wait > TimeSpan.Zero) await Task.Delay(wait);
            }
        })).ToArray());
        stopScraping.Cancel();
        scraper.Wait();
        Console.WriteLine($"answered {stats.Answered} posts; {stats.Failed} attempts failed and were tried again; {stats.Unanswered} never answered");
        return stats.Unanswered == 0 ? 0 : 1;
    }

    /// <summary>
    /// Ends in one of three ways: accepted, refused for good, or out of time. The grace is checked
    /// only between attempts, so one begun just before it can run on until the client's ten-second
    /// timeout.
    /// </summary>
    private static async Task PostUntilAnsweredAsync(HttpClient http, string token, PostRunRequest body, ClusterFiles files,
        LoadStats stats, DateTime grace)
    {
        while (DateTime.UtcNow < grace)
        {
            // A request message cannot be sent twice, so each attempt builds a new one around the
            // same body.
            using var request = new HttpRequestMessage(HttpMethod.Post, $"v1/leaderboards/{Board}/runs")
            { Content = JsonContent.Create(body, WireJson.Default.PostRunRequest) };
            request.Headers.Authorization = new("Bearer", token);
            try
            {
                using var response = await http.SendAsync(request);
                if (response.StatusCode == HttpStatusCode.Accepted)
                {
                    // The run id is read before anything is recorded, so answered.txt only gets
                    // runs the check can look up.
                    var accepted = (await response.Content.ReadFromJsonAsync(WireJson.Default.RunAccepted))!;
                    files.Event("post", "ok");
                    files.Answered(accepted.RunId, body.IdempotencyKey, body.ClaimedScore);
                    Interlocked.Increment(ref stats.Answered);
                    return;
                }
                files.Event("post", ((int)response.StatusCode).ToString(CultureInfo.InvariantCulture));
                // Repeating a refused request would not help, so it counts as unanswered at once.
                // 429 only asks for patience, and like a 5xx it falls through to the retry.
                if ((int)response.StatusCode is >= 400 and < 500 and not 429)
                {
                    Console.WriteLine($"post {body.IdempotencyKey} refused: {response.StatusCode} {await response.Content.ReadAsStringAsync()}");
                    Interlocked.Increment(ref stats.Unanswered);
                    return;
                }
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
                files.Event("post", "error");
            }
            // Counts attempts, not posts: one accepted on its third try adds 2 here and 1 to
            // Answered.
            Interlocked.Increment(ref stats.Failed);
            await Task.Delay(200);
        }
        Interlocked.Increment(ref stats.Unanswered);
    }

    /// <summary>
    /// Tried once and never repeated; a failure is only logged, so it does not stop the client's
    /// posting.
    /// </summary>
    private static async Task ReadBoardAsync(HttpClient http, ClusterFiles files)
    {
        try
        {
            using var response = await http.GetAsync($"v1/leaderboards/{Board}?limit=10");
            files.Event("read", response.IsSuccessStatusCode ? "ok" : ((int)response.StatusCode).ToString(CultureInfo.InvariantCulture));
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            files.Event("read", "error");
        }
    }

    /// <summary>
    /// Any reply but 201 leads to another try. The time is checked after an attempt, so at least
    /// one is made; giving up throws, since a client cannot post without a token.
    /// </summary>
    private static async Task<string> NewPlayerAsync(HttpClient http, string name, DateTime until)
    {
        while (true)
        {
            try
            {
                using var response = await http.PostAsJsonAsync("v1/players", new CreatePlayerRequest(name), WireJson.Default.CreatePlayerRequest);
                if (response.StatusCode == HttpStatusCode.Created)
                    return (await response.Content.ReadFromJsonAsync(WireJson.Default.PlayerCreated))!.Token;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
                // the balancer or an instance is not up yet
            }
            if (DateTime.UtcNow > until) throw new InvalidOperationException("no player could be made through the balancer");
            await Task.Delay(500);
        }
    }

    // Every second, each instance's view of the replica's lag (NaN while the replica does not answer).
    private static async Task ScrapeLagAsync(Uri[] instances, ClusterFiles files, CancellationToken stop)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        while (!stop.IsCancellationRequested)
        {
            // Instances are asked in turn, each for up to two seconds, so a round with a dead one
            // takes longer than the usual second.
            foreach (var instance in instances)
            {
                try
                {
                    var text = await http.GetStringAsync(new Uri(instance, "metrics"), stop);
                    if (Lag().Match(text) is { Success: true } match) files.Event("lag", match.Groups[1].Value);
                }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
                {
                    // a killed or cut-off instance has no figures to give
                }
            }
            // Cancellation ends the method with a plain return, so the caller's Wait on the task
            // does not throw.
            try
            {
                await Task.Delay(1000, stop);
            }
            catch (TaskCanceledException)
            {
                return;
            }
        }
    }

    /// <summary>
    /// Takes the value after the label set: a line ending in "} 0.25" gives 0.25. NaN passes
    /// through as text, which the report shows as the replica being down.
    /// </summary>
    [GeneratedRegex(@"^featherfall_replica_lag_seconds\{[^}]*\} (\S+)$", RegexOptions.Multiline)]
    private static partial Regex Lag();

    /// <summary>
    /// These are fields because Interlocked.Increment needs a reference to each, and several
    /// clients update them at once.
    /// </summary>
    private sealed class LoadStats
    {
        public int Answered;
        public int Failed;
        public int Unanswered;
    }
}
