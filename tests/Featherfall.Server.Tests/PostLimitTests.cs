using System.Net;

namespace Featherfall.Server.Tests;

/// <summary>
/// What a post may still ask of the checkers: a player's runs waiting at once, the play waiting across the service,
/// and visits that belong to their first poster. The checks here take long, so posted runs stay pending.
/// </summary>
public sealed class PostLimitTests : ServerTest
{
    private const int PerPlayer = 2;
    private const int Backlog = 4; // frames; every scripted run replays one

    protected override Task<RunningServer> StartAsync(string database) => RunningServer.StartAsync(database, change: settings =>
    {
        settings["Featherfall:Workers"] = "1";
        settings["Featherfall:MaxPendingRunsPerPlayer"] = PerPlayer.ToString();
        settings["Featherfall:MaxBacklogFrames"] = Backlog.ToString();
    });

    private static byte[] Slow(params long[] scores) => ScriptedRunCheck.Slow(60_000, ScriptedRunCheck.Build, ScriptedRunCheck.NextSeed(), scores);

    [Fact]
    public async Task A_player_at_the_cap_gets_429_and_the_service_at_its_backlog_503_each_with_when_to_retry_and_a_retry_of_a_stored_post_still_its_run()
    {
        var busy = await Api.NewPlayerAsync("Busy");
        var first = await Api.PostAcceptedAsync(busy.Token, Slow(10), 1, 10, "busy-1");
        await Api.PostAcceptedAsync(busy.Token, Slow(20), 1, 20, "busy-2");
        using (var third = await Api.PostRunAsync(busy.Token, Slow(30), 1, 30, "busy-3"))
            AssertRetryLater(third, HttpStatusCode.TooManyRequests);
        // The same post again is the run it stored, not a new one to refuse.
        Assert.Equal(first, await Api.PostAcceptedAsync(busy.Token, await RecordingOf(first), 1, 10, "busy-1"));

        var other = await Api.NewPlayerAsync("Other");
        await Api.PostAcceptedAsync(other.Token, Slow(40), 1, 40);
        await Api.PostAcceptedAsync(other.Token, Slow(50), 1, 50);
        var late = await Api.NewPlayerAsync("Late");
        using (var full = await Api.PostRunAsync(late.Token, Slow(60), 1, 60))
            AssertRetryLater(full, HttpStatusCode.ServiceUnavailable);
        Assert.Equal(4, await CountAsync("SELECT count(*) FROM runs"));
    }

    [Fact]
    public async Task A_visit_belongs_to_the_player_who_first_posted_any_of_its_runs_and_another_visit_of_its_street_to_its_own()
    {
        var owner = await Api.NewPlayerAsync("Owner");
        var thief = await Api.NewPlayerAsync("Thief");
        var visit = ScriptedRunCheck.Recording(100, 200, 300);
        // Checked at once, so the owner's runs never wait against the cap here.
        await Api.CheckedAsync(await Api.PostAcceptedAsync(owner.Token, visit, 2, 200));
        foreach (var index in new[] { 1, 3 })
        {
            using var stolen = await Api.PostRunAsync(thief.Token, visit, index, index * 100);
            Assert.Equal(HttpStatusCode.Conflict, stolen.StatusCode);
        }
        await Api.CheckedAsync(await Api.PostAcceptedAsync(owner.Token, visit, 1, 100));
        Assert.Equal(0, await CountAsync("SELECT count(*) FROM runs r JOIN players p ON p.id = r.player_id WHERE p.name = 'Thief'"));

        // A visit of its own on the same street (a day's board gives everyone one seed) is the other player's.
        var street = ScriptedRunCheck.NextSeed();
        await Api.CheckedAsync(await Api.PostAcceptedAsync(owner.Token, ScriptedRunCheck.Recording(ScriptedRunCheck.Build, street, 70), 1, 70));
        await Api.PostAcceptedAsync(thief.Token, ScriptedRunCheck.Recording(ScriptedRunCheck.Build, street, 80), 1, 80);
    }

    private async Task<byte[]> RecordingOf(Guid run)
    {
        await using var db = Npgsql.NpgsqlDataSource.Create(Server.Database);
        await using var command = db.CreateCommand("SELECT recording FROM runs WHERE id = @id");
        command.Parameters.AddWithValue("id", run);
        return (byte[])(await command.ExecuteScalarAsync())!;
    }

    private static void AssertRetryLater(HttpResponseMessage response, HttpStatusCode status)
    {
        Assert.Equal(status, response.StatusCode);
        Assert.Equal("application/problem+json", response.Content.Headers.ContentType?.MediaType);
        Assert.True(response.Headers.RetryAfter?.Delta is { TotalSeconds: >= 1 }, $"Retry-After: {response.Headers.RetryAfter}");
    }
}
