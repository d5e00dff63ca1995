using System.Diagnostics;
using System.Net;
using System.Text;
using Featherfall.Engine.Recording;

namespace Featherfall.Bench;

/// <summary>
/// What hostile posts cost the server: its peak memory while 16 inflate bombs arrive at once beside its idle figure,
/// and an honest run's time to verdict while another account posts idle bombs as fast as it is answered, beside the
/// same run's time on the idle server.
/// </summary>
public static class GuardTrial
{
    private const int Bombs = 16;

    public static void Run(ThrowawayCluster cluster, byte[][] honest, int? rules, int workers)
    {
        Memory(cluster, rules);
        Flood(cluster, honest, rules, workers);
    }

    private static void Memory(ThrowawayCluster cluster, int? rules)
    {
        var database = ThroughputTrial.CreateDatabase(cluster, "guard_memory");
        using var server = ServerChild.Start(database, ThroughputTrial.Unlimited);
        using var http = ThroughputTrial.Client(server.Address, Bombs);
        ThroughputTrial.WaitReady(http);
        var tokens = Enumerable.Range(0, Bombs).Select(i => NewPlayer(http, $"Bomber {i}")).ToArray();
        var bombs = Enumerable.Range(0, Bombs).Select(i => ForgedRecordings.InflateBomb(BuildIdentity.Current, rules, 7_000_000UL + (ulong)i)).ToArray();
        Thread.Sleep(2000);
        File.WriteAllText($"/proc/{server.Id}/clear_refs", "5");
        var idle = server.Memory().Current;
        var clock = Stopwatch.StartNew();
        var answers = Task.WhenAll(bombs.Select((bomb, i) => PostAsync(http, tokens[i], bomb, 1))).Result;
        var took = clock.Elapsed;
        Thread.Sleep(500);
        var (now, peak) = server.Memory();
        Console.WriteLine($"  {Bombs} inflate bombs of {bombs[0].Length / 1024} KiB at once: server memory {idle / 1048576} MiB idle, " +
                          $"{peak / 1048576} MiB at peak, {now / 1048576} MiB after; answered {string.Join(", ", answers.GroupBy(a => a).Select(g => $"{g.Count()}x {(int)g.Key}"))} " +
                          $"in {took.TotalSeconds:F1} s");
    }

    private static void Flood(ThrowawayCluster cluster, byte[][] honest, int? rules, int workers)
    {
        var database = ThroughputTrial.CreateDatabase(cluster, "guard_flood");
        using var server = ServerChild.Start(database,
            // Everyone here shares one address; the bomber's own token keeps its default budget: its "full rate".
            [$"--Featherfall:Workers={workers}", "--Featherfall:PlayersPerHourPerAddress=1000", "--Featherfall:RequestsPerMinutePerAddress=100000000"]);
        using var http = ThroughputTrial.Client(server.Address, 16);
        ThroughputTrial.WaitReady(http);
        var idle = VerdictTime(http, honest[0], "Idle");
        var bomber = NewPlayer(http, "Bomber");
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(240));
        var posted = 0;
        var refused = 0;
        var flood = Task.Run(async () =>
        {
            for (var i = 0; i < 100_000 && !stop.IsCancellationRequested; i++)
            {
                var answer = await PostAsync(http, bomber, ForgedRecordings.IdleBomb(BuildIdentity.Current, rules, 9_000_000UL + (ulong)i, rules is not null), 2);
                if (answer == HttpStatusCode.Accepted)
                {
                    posted++;
                }
                else
                {
                    refused++;
                    await Task.Delay(50, CancellationToken.None);
                }
            }
        });
        Thread.Sleep(3000);
        var flooded = VerdictTime(http, honest[1], "Honest");
        stop.Cancel();
        flood.Wait();
        Console.WriteLine($"  an honest run's time to verdict, {workers} checkers: {idle.TotalSeconds:F2} s on the idle server, " +
                          $"{flooded.TotalSeconds:F2} s while one account posts idle bombs ({posted} taken, {refused} refused)");
    }

    private static TimeSpan VerdictTime(HttpClient http, byte[] visit, string name)
    {
        var token = NewPlayer(http, name);
        var run = BenchRecordings.FirstRun(visit);
        var clock = Stopwatch.StartNew();
        var json = $"{{\"recording\":\"{Convert.ToBase64String(visit)}\",\"runIndex\":{run.Index},\"claimedScore\":{run.Score},\"idempotencyKey\":\"{name}\"}}";
        using var request = new HttpRequestMessage(HttpMethod.Post, "/v1/leaderboards/featherfall.rage/runs") { Content = new StringContent(json, Encoding.UTF8, "application/json") };
        request.Headers.Authorization = new("Bearer", token);
        using var response = http.Send(request);
        var id = System.Text.Json.JsonDocument.Parse(response.Content.ReadAsStringAsync().Result).RootElement.GetProperty("runId").GetString();
        for (var i = 0; i < 7_200; i++)
        {
            var status = System.Text.Json.JsonDocument.Parse(http.GetStringAsync($"/v1/runs/{id}").Result).RootElement.GetProperty("status").GetString();
            if (status != "pending") return clock.Elapsed;
            Thread.Sleep(100);
        }
        throw new TimeoutException("the honest run was not checked within 12 minutes");
    }

    private static async Task<HttpStatusCode> PostAsync(HttpClient http, string token, byte[] recording, int runIndex)
    {
        var json = $"{{\"recording\":\"{Convert.ToBase64String(recording)}\",\"runIndex\":{runIndex},\"claimedScore\":0,\"idempotencyKey\":\"{Guid.NewGuid():N}\"}}";
        using var request = new HttpRequestMessage(HttpMethod.Post, "/v1/leaderboards/featherfall.rage/runs") { Content = new StringContent(json, Encoding.UTF8, "application/json") };
        request.Headers.Authorization = new("Bearer", token);
        using var response = await http.SendAsync(request);
        return response.StatusCode;
    }

    private static string NewPlayer(HttpClient http, string name)
    {
        using var response = http.PostAsync("/v1/players", new StringContent($"{{\"name\":\"{name}\"}}", Encoding.UTF8, "application/json")).Result;
        var body = response.Content.ReadAsStringAsync().Result;
        return System.Text.Json.JsonDocument.Parse(body).RootElement.GetProperty("token").GetString()!;
    }
}
