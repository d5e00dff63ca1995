/*
 * Judges a finished load from two sides: the public API, polled run by run for a verdict, and the
 * database, queried directly for rows. It starts from answered.txt, which the load must have
 * finished writing, and leaves verdicts.txt for the report. The exit code is 0 only when the lost,
 * stored and doubled figures all agree.
 */
using System.Net;
using System.Net.Http.Json;
using Featherfall.Wire;
using Npgsql;

namespace Featherfall.Bench;

/// <summary>
/// After a cluster load: waits (bounded) until every answered run has its verdict through the balancer, and checks in
/// the database that each answered post is stored exactly once. Writes verdicts.txt; exit 1 when a run is lost.
/// </summary>
public static class ClusterCheck
{
    public const string Command = "cluster-check";

    public static int Run(string[] args)
    {
        var url = new Uri(ClusterFiles.Option(args, "--url") ?? throw new ArgumentException("--url is required"));
        var database = ClusterFiles.Option(args, "--db") ?? throw new ArgumentException("--db is required");
        var files = new ClusterFiles(ClusterFiles.Option(args, "--out") ?? throw new ArgumentException("--out is required"));
        var answered = files.ReadAnswered().ToList();
        using var http = new HttpClient { BaseAddress = url, Timeout = TimeSpan.FromSeconds(10) };
        // One deadline is shared by the whole list, not given to each run. Once it has passed,
        // every run still left gets a single request, and that answer stands.
        var deadline = DateTime.UtcNow + TimeSpan.FromMinutes(4);
        var verdicts = new Dictionary<Guid, string>();
        foreach (var (run, _, _, _) in answered)
        {
            while (true)
            {
                var status = StatusAsync(http, run).GetAwaiter().GetResult();
                // Null (no usable answer) and pending are asked again; anything else ends the
                // wait. At the deadline a pending run is written as pending and a null as unknown,
                // and both then count as lost.
                if (status is not (null or RunStatuses.Pending) || DateTime.UtcNow > deadline)
                {
                    verdicts[run] = status ?? "unknown";
                    break;
                }
                Thread.Sleep(200);
            }
        }
        File.WriteAllLines(files.VerdictsPath, verdicts.Select(v => $"{v.Key} {v.Value}"));

        // Each answered post is one row, and no run of a recording is on its way or on the board twice.
        using var db = NpgsqlDataSource.Create(database);
        // Counts rows in any status, so a total below the number of answers means a post was not
        // kept, and one above it means a key was stored more than once.
        using var stored = db.CreateCommand("SELECT count(*) FROM runs WHERE idempotency_key = ANY(@keys)");
        stored.Parameters.AddWithValue("keys", answered.Select(a => a.Key).ToArray());
        var rows = (long)stored.ExecuteScalar()!;
        // Looks at the whole table, not just this load, and leaves out runs that are neither
        // pending nor verified. It counts groups: a run stored three times adds one.
        using var twice = db.CreateCommand("SELECT count(*) FROM (SELECT 1 FROM runs WHERE status IN ('pending', 'verified') " +
                                           "GROUP BY leaderboard_id, seed, run_index HAVING count(*) > 1) t");
        var doubled = (long)twice.ExecuteScalar()!;

        var by = verdicts.Values.GroupBy(v => v).ToDictionary(g => g.Key, g => g.Count());
        // With 100 answered, 97 verified, 2 rejected and 1 still pending, lost is 1. A rejected
        // run is not lost, because it did get its verdict.
        var lost = answered.Count - by.GetValueOrDefault(RunStatuses.Verified) - by.GetValueOrDefault(RunStatuses.Rejected)
                   - by.GetValueOrDefault(RunStatuses.Unverifiable);
        Console.WriteLine($"runs answered {answered.Count}: verified {by.GetValueOrDefault(RunStatuses.Verified)}, " +
                          $"rejected {by.GetValueOrDefault(RunStatuses.Rejected)}, unverifiable {by.GetValueOrDefault(RunStatuses.Unverifiable)}, " +
                          $"lost {lost}; stored {rows} rows for them; {doubled} runs stored twice");
        return lost == 0 && rows == answered.Count && doubled == 0 ? 0 : 1;
    }

    /// <summary>
    /// Returns null for failures worth another try, including timeouts, which HttpClient raises as
    /// TaskCanceledException. A 404 is a definite answer and becomes "missing", which the caller
    /// does not retry.
    /// </summary>
    private static async Task<string?> StatusAsync(HttpClient http, Guid run)
    {
        try
        {
            using var response = await http.GetAsync($"v1/runs/{run}");
            if (response.StatusCode == HttpStatusCode.NotFound) return "missing";
            return response.IsSuccessStatusCode ? (await response.Content.ReadFromJsonAsync(WireJson.Default.RunView))!.Status : null;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            return null;
        }
    }
}
