/*
 * Covers what an operator sees of the server: its metrics through a real Prometheus, its request
 * log, and who may read the metrics. The first test produces a known number of posts, verdicts and
 * refusals and then waits for the scraped series to reach those numbers. The log test starts a
 * separate server process on the same database, because it needs that process's output lines, and
 * searches them for the request id the client was given.
 */
using System.Net;
using System.Text.Json;
using Featherfall.Server.Http;

namespace Featherfall.Server.Tests;

/// <summary>/metrics as Debian's prometheus scrapes it, and the request id in the answers and the log.</summary>
public sealed class MetricsTests : ServerTest
{
    /// <summary>
    /// Both limits are set low so that a test can run into them with a handful of requests.
    /// </summary>
    protected override Task<RunningServer> StartAsync(string database) => RunningServer.StartAsync(database,
        change: settings =>
        {
            settings["Featherfall:RequestsPerMinutePerToken"] = "30";
            settings["Featherfall:MaxPendingRunsPerPlayer"] = "3";
        });

    [Fact]
    public async Task Prometheus_scrapes_the_servers_own_series_and_they_move_when_runs_are_posted()
    {
        using var prometheus = await PrometheusServer.StartAsync(Server.Address);
        Assert.Equal(1, await prometheus.WaitForAsync("up{job=\"featherfall\"}", v => v == 1));
        // Any first sample is accepted, so this waits only for the series to exist; it must read
        // zero before anything is posted.
        Assert.Equal(0, await prometheus.WaitForAsync("featherfall_runs_pending", _ => true));
        Assert.NotNull(await prometheus.ValueAsync("http_server_request_duration_seconds_count"));
        Assert.NotNull(await prometheus.ValueAsync("dotnet_gc_collections_total"));

        var player = await Api.NewPlayerAsync();
        var other = await Api.NewPlayerAsync("Other");
        var runs = new List<Guid>();
        // Slow replays on two checkers, so the backlog holds runs for a few samples; the fourth of a player's is one too many.
        for (var i = 0; i < 6; i++)
        {
            // Three runs for each player, exactly the pending limit of 3, so all six are accepted
            // and the next post by the first player is not.
            runs.Add(await Api.PostAcceptedAsync((i < 3 ? player : other).Token,
                ScriptedRunCheck.Slow(1200, ScriptedRunCheck.Build, ScriptedRunCheck.NextSeed(), 100 + i), 1, 100 + i));
        }
        using (var busy = await Api.PostRunAsync(player.Token, ScriptedRunCheck.Recording(7), 1, 7))
            Assert.Equal(HttpStatusCode.TooManyRequests, busy.StatusCode);
        // The first player's pending runs must be finished before the next post, or that one would
        // be refused too.
        foreach (var run in runs) await Api.CheckedAsync(run);
        // The recording yields 50 but 999 is claimed, which gives the single rejected verdict
        // counted below.
        runs.Add(await Api.PostAcceptedAsync(player.Token, ScriptedRunCheck.Recording(50), 1, 999));
        foreach (var run in runs) await Api.CheckedAsync(run);
        await Api.BoardAsync();
        await Api.AroundAsync(player.Token);
        var refused = 0;
        // The limit is 30 a minute for a token and the earlier calls with this token count too, so
        // 40 tries are enough. The loop stops at the first refusal.
        for (var i = 0; i < 40 && refused == 0; i++)
        {
            using var me = await Api.SendAsync(HttpMethod.Get, "/v1/players/me", token: player.Token);
            if (me.StatusCode == HttpStatusCode.TooManyRequests) refused++;
        }
        Assert.Equal(1, refused);

        // Six slow runs and the false claim make seven; the post refused for the pending limit is
        // not counted as posted.
        Assert.Equal(7, await prometheus.WaitForAsync("featherfall_runs_posted_total", v => v >= 7));
        Assert.Equal(6, await prometheus.WaitForAsync("featherfall_runs_verdicts_total{outcome=\"verified\"}", v => v >= 6));
        Assert.Equal(1, await prometheus.WaitForAsync("featherfall_runs_verdicts_total{outcome=\"rejected\"}", v => v >= 1));
        Assert.Equal(7, await prometheus.WaitForAsync("featherfall_replay_duration_seconds_count", v => v >= 7));
        // Six replays of 1.2 s should add up to about 7.2 s; the bound of 6 leaves some slack.
        Assert.True(await prometheus.WaitForAsync("featherfall_replay_duration_seconds_sum", v => v >= 6) >= 6);
        // The backlog is already empty by now, so the peak is read from the history of samples
        // instead of the current value.
        Assert.True(await prometheus.WaitForAsync("max_over_time(featherfall_runs_pending[5m])", v => v >= 2) >= 2);
        Assert.True(await prometheus.WaitForAsync("max_over_time(featherfall_runs_pending_oldest_age_seconds[5m])", v => v > 0) > 0);
        Assert.True(await prometheus.WaitForAsync("max_over_time(featherfall_checkers_busy_share[5m])", v => v > 0.3) > 0.3);
        // The board read and the around read above, one each.
        Assert.Equal(2, await prometheus.WaitForAsync("featherfall_board_read_duration_seconds_count", v => v >= 2));
        Assert.True(await prometheus.WaitForAsync("featherfall_ratelimit_refusals_total", v => v >= 1) >= 1);
        Assert.Equal(1, await prometheus.WaitForAsync("featherfall_runs_post_refusals_total{limit=\"player_pending\"}", v => v >= 1));
        Assert.Equal(0, await prometheus.WaitForAsync("featherfall_runs_pending", v => v == 0));
    }

    [Fact]
    public async Task Every_answer_names_its_request_and_each_of_its_log_lines_carries_it_but_probes_stay_out_of_the_log()
    {
        using var server = ServerProcess.Start(Server.Database, "--Logging:LogLevel:Default=Information");
        using var api = new ApiClient(server.Address);
        await api.WaitUntilReadyAsync();
        var player = await api.NewPlayerAsync("Logged");
        using var me = await api.SendAsync(HttpMethod.Get, "/v1/players/me", token: player.Token);
        using var again = await api.SendAsync(HttpMethod.Get, "/v1/players/me", token: player.Token);
        var id = Assert.Single(me.Headers.GetValues(RequestLog.IdHeader));
        Assert.NotEqual(id, Assert.Single(again.Headers.GetValues(RequestLog.IdHeader)));
        using (var health = await api.Http.GetAsync("/healthz")) Assert.True(health.Headers.Contains(RequestLog.IdHeader));

        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        JsonElement line;
        // The log line can arrive after the answer, so the output is searched again until it shows
        // up or ten seconds pass.
        while (!TryFindRequestLine(server, "/v1/players/me", id, out line))
        {
            Assert.True(DateTime.UtcNow < deadline, "no request line with the answered id:\n" + string.Join('\n', server.Lines));
            await Task.Delay(100);
        }
        // The log names the player by id, while the token that identified them must not appear in
        // any line, as checked below.
        Assert.Equal(player.PlayerId.ToString(), line.GetProperty("State").GetProperty("Player").GetString());
        Assert.DoesNotContain(server.Lines, l => l.Contains("/healthz") || l.Contains("/readyz"));
        Assert.DoesNotContain(server.Lines, l => l.Contains(player.Token));
    }

    [Fact]
    public async Task Metrics_are_refused_to_addresses_outside_the_setting()
    {
        await using var closed = await RunningServer.StartAsync(Postgres.NewDatabase(),
            change: settings => settings["Featherfall:MetricsFrom"] = "10.0.0.0/8");
        using var refused = await closed.Api.Http.GetAsync("/metrics");
        // Answered as not found instead of forbidden, so the refusal does not tell that the
        // endpoint exists.
        Assert.Equal(HttpStatusCode.NotFound, refused.StatusCode);
        using var open = await Api.Http.GetAsync("/metrics");
        Assert.Equal(HttpStatusCode.OK, open.StatusCode);
    }

    private static bool TryFindRequestLine(ServerProcess server, string path, string id, out JsonElement found)
    {
        foreach (var text in server.Lines)
        {
            // The process may also print plain text, which would make the JSON parser throw.
            if (!text.StartsWith('{')) continue;
            // The element handed back reads from this document, so disposing it here would break
            // the caller.
            var line = JsonDocument.Parse(text).RootElement;
            if (line.GetProperty("Category").GetString() != typeof(RequestLog).FullName) continue;
            if (line.GetProperty("State").GetProperty("Path").GetString() != path) continue;
            if (!line.TryGetProperty("Scopes", out var scopes)) continue;
            // A scope can be something other than an object, and TryGetProperty throws on those,
            // so the kind is tested first.
            if (scopes.EnumerateArray().Any(s => s.ValueKind == JsonValueKind.Object
                    && s.TryGetProperty("RequestId", out var requestId) && requestId.GetString() == id))
            {
                found = line;
                return true;
            }
        }
        found = default;
        return false;
    }
}
