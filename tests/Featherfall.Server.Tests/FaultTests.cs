/*
 * Checks durability over a real PostgreSQL by breaking something midway and then asking the server
 * for its answers again. The first test collects the ids of accepted runs from parallel posters,
 * kills the server process, and starts a second server on the same database, which must finish
 * what the first left behind. The second keeps one server running while the database stops and
 * resumes, and looks at its answers during and after. Both use scripted recordings whose replay
 * time and score the test chooses, so work can be left pending on purpose.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Http.Json;
using Featherfall.Wire;

namespace Featherfall.Server.Tests;

/// <summary>A server killed mid-post, and PostgreSQL going away and coming back: nothing answered for is lost.</summary>
public sealed class FaultTests
{
    private const int Clients = 8;
    /// <summary>
    /// Each replay is slow enough that eight clients post faster than runs are checked, which
    /// leaves a backlog for the kill to interrupt.
    /// </summary>
    private const int ReplayMillis = 250;

    [Fact]
    public async Task A_server_killed_while_posting_and_checking_loses_no_run_it_answered_for()
    {
        var database = Postgres.NewDatabase();
        var answered = new ConcurrentBag<Guid>();
        using (var doomed = ServerProcess.Start(database))
        {
            using var api = new ApiClient(doomed.Address);
            await api.WaitUntilReadyAsync();
            var player = await api.NewPlayerAsync("Poster");
            using var stop = new CancellationTokenSource();
            var posters = Enumerable.Range(0, Clients).Select(client => Task.Run(async () =>
            {
                for (var i = 0; i < 1000 && !stop.IsCancellationRequested; i++)
                {
                    try
                    {
                        // The score in the recording equals the score claimed in the post, both 10
                        // + i, so any verdict other than verified means the restart damaged the
                        // run.
                        var recording = ScriptedRunCheck.Slow(ReplayMillis, ScriptedRunCheck.Build, ScriptedRunCheck.NextSeed(), 10 + i);
                        using var response = await api.PostRunAsync(player.Token, recording, 1, 10 + i);
                        // Only ids the client has really read count as answered. A run stored just
                        // before the kill may be missing here, which is why the end of the test
                        // also counts the whole table.
                        if (response.StatusCode == HttpStatusCode.Accepted)
                            answered.Add((await response.Content.ReadFromJsonAsync(WireJson.Default.RunAccepted))!.RunId);
                    }
                    catch (HttpRequestException)
                    {
                        return; // the server is gone: whatever was in flight was never answered
                    }
                }
            })).ToList();
            // Bounded: posters that all stopped early must fail the test, not hang the run.
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(120);
            while (answered.Count < 40)
            {
                // Both conditions are needed: the deadline catches a server that answers too
                // slowly, and the poster check ends the wait early when nobody is left to add an
                // id.
                Assert.True(DateTime.UtcNow < deadline && !posters.TrueForAll(p => p.IsCompleted),
                    $"only {answered.Count} of 40 runs were answered before the kill");
                await Task.Delay(20);
            }
            // The kill comes before the cancel so that posters are still sending when the process
            // dies. Cancelling first would let them finish quietly and test an idle server.
            doomed.KillHard();
            await stop.CancelAsync();
            await Task.WhenAll(posters);
        }

        // Taken after all posters have ended, so the list can no longer grow.
        var ids = answered.ToArray();
        await using var restarted = await RunningServer.StartAsync(database, new ScriptedRunCheck());
        var pendingAtRestart = await restarted.CountAsync("SELECT count(*) FROM runs WHERE status = 'pending'");
        // Guards the test itself: with nothing pending, the checks below would pass without the
        // restarted server having resumed any work.
        Assert.True(pendingAtRestart > 0, "no run was left pending by the kill");
        foreach (var id in ids) Assert.Equal(RunStatuses.Verified, (await restarted.Api.CheckedAsync(id)).Status);
        // Stored runs whose answer the kill cut off are checked too, and none is lost or left half-done.
        for (var wait = 0; wait < 600 && await restarted.CountAsync("SELECT count(*) FROM runs WHERE status = 'pending'") > 0; wait++)
            await Task.Delay(100);
        // Counts pending and rejected runs alike, so it also fails if the wait above ran out after
        // its 600 rounds of 100 ms.
        Assert.Equal(0, await restarted.CountAsync("SELECT count(*) FROM runs WHERE status <> 'verified'"));
    }

    [Fact]
    public async Task While_PostgreSQL_is_down_the_server_answers_503_and_then_recovers_by_itself()
    {
        await using var server = await RunningServer.StartAsync(Postgres.NewDatabase(), new ScriptedRunCheck());
        var api = server.Api;
        var player = await api.NewPlayerAsync();
        // Accepted just before the outage with a 250 ms replay, so its check can run into the
        // stopped database. Its verdict is asked for after the recovery.
        var before = await api.PostAcceptedAsync(player.Token, ScriptedRunCheck.Slow(ReplayMillis, ScriptedRunCheck.Build, ScriptedRunCheck.NextSeed(), 70), 1, 70);

        Postgres.Stop();
        try
        {
            using (var created = await api.SendAsync(HttpMethod.Post, "/v1/players", JsonContent.Create(new CreatePlayerRequest("Late"), WireJson.Default.CreatePlayerRequest)))
            {
                Assert.Equal(HttpStatusCode.ServiceUnavailable, created.StatusCode);
                Assert.Equal("application/problem+json", created.Content.Headers.ContentType?.MediaType);
                Assert.NotNull(created.Headers.RetryAfter);
            }
            using (var board = await api.SendAsync(HttpMethod.Get, "/v1/leaderboards/featherfall.rage"))
                Assert.Equal(HttpStatusCode.ServiceUnavailable, board.StatusCode);
            // Readiness is looked at once a second at most: it says so within that.
            var readiness = HttpStatusCode.OK;
            // Up to 30 tries 100 ms apart, about three seconds, which leaves room for the
            // once-a-second look.
            for (var i = 0; i < 30 && readiness != HttpStatusCode.ServiceUnavailable; i++)
            {
                using var ready = await api.Http.GetAsync("/readyz");
                readiness = ready.StatusCode;
                if (readiness != HttpStatusCode.ServiceUnavailable) await Task.Delay(100);
            }
            Assert.Equal(HttpStatusCode.ServiceUnavailable, readiness);
            // Liveness must not follow the database: the process is still healthy while it is not
            // ready.
            using (var healthy = await api.Http.GetAsync("/healthz"))
                Assert.Equal(HttpStatusCode.OK, healthy.StatusCode);
        }
        finally
        {
            // In a finally because other tests take their databases from the same Postgres helper;
            // a failed assertion must not leave it stopped for them.
            Postgres.Resume();
        }

        await api.WaitUntilReadyAsync();
        var deadline = DateTime.UtcNow.AddSeconds(30);
        HttpStatusCode status;
        // Being ready does not have to mean the first write succeeds, so creation is retried for
        // up to 30 seconds. The body runs at least once, so status is set before it is read.
        do
        {
            using var created = await api.SendAsync(HttpMethod.Post, "/v1/players", JsonContent.Create(new CreatePlayerRequest("Back"), WireJson.Default.CreatePlayerRequest));
            status = created.StatusCode;
        } while (status != HttpStatusCode.Created && DateTime.UtcNow < deadline);
        Assert.Equal(HttpStatusCode.Created, status);
        Assert.Equal(RunStatuses.Verified, (await api.CheckedAsync(before)).Status);
        var after = await api.PostAcceptedAsync(player.Token, ScriptedRunCheck.Recording(80), 1, 80);
        Assert.Equal(RunStatuses.Verified, (await api.CheckedAsync(after)).Status);
    }
}
