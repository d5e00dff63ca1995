/*
 * Posts scripted recordings to a running server over HTTP and checks the answer, the verdict, the
 * board and the stored rows. ServerTest starts a server on a fresh database for each test case, so
 * a count over the whole table or board sees only that case's runs. The usual path is a new
 * player's token, a post with recording, run number and claimed score, then CheckedAsync for the
 * outcome. ScriptedRunCheck replays a recording to the scores written in it, so the test picks the
 * result.
 */
using System.Net;
using System.Net.Http.Json;
using Featherfall.Wire;

namespace Featherfall.Server.Tests;

public sealed class RunTests : ServerTest
{
    /// <summary>
    /// Both cases post one recording of two runs, scoring 120 and 340. Run numbers start at 1, so a
    /// claim of 340 for run 2 matches, while 341 for run 2 or 110 for run 1 does not.
    /// </summary>
    [Theory]
    [InlineData(1, 120, RunStatuses.Verified)]
    [InlineData(2, 340, RunStatuses.Verified)]
    [InlineData(2, 341, RunStatuses.Rejected)]  // a raised claim
    [InlineData(1, 110, RunStatuses.Rejected)]  // a lowered one
    public async Task A_run_is_verified_only_when_its_replay_scores_the_claim(int runIndex, long claim, string status)
    {
        var player = await Api.NewPlayerAsync();
        var runId = await Api.PostAcceptedAsync(player.Token, ScriptedRunCheck.Recording(120, 340), runIndex, claim);
        var run = await Api.CheckedAsync(runId);
        Assert.Equal(status, run.Status);
        Assert.Equal(claim, run.ClaimedScore);
        var board = await Api.BoardAsync();
        // A rejected run must leave the board empty, and a verified one is alone on it, which is
        // why its rank below is exactly 1.
        Assert.Equal(status == RunStatuses.Verified ? [runId] : Array.Empty<Guid>(), board.Entries.Select(e => e.RunId));
        if (status == RunStatuses.Verified) Assert.Equal(1, run.Rank);
        else Assert.False(string.IsNullOrEmpty(run.Reason));
    }

    [Fact]
    public async Task A_run_of_rules_this_server_does_not_check_is_refused_unstored_and_another_build_of_its_rules_counts()
    {
        Assert.Equal([1], (await Api.RulesAsync()).RulesVersions);
        var player = await Api.NewPlayerAsync();
        using (var refused = await Api.PostRunAsync(player.Token, ScriptedRunCheck.OfRules(2, 500), 1, 500))
        {
            Assert.Equal(ServerRules.OtherRulesStatus, (int)refused.StatusCode);
            var problem = await refused.Content.ReadFromJsonAsync(WireJson.Default.Problem);
            Assert.Contains("checks runs of rules version 1; this run was played by rules version 2", problem!.Detail);
        }
        Assert.Equal(0, await CountAsync("SELECT count(*) FROM runs"));

        // This recording carries no rules field, so it reads as version 1, the one the checker
        // has. Only its build differs from the usual one, and that must not count against it.
        var elsewhere = await Api.PostAcceptedAsync(player.Token, ScriptedRunCheck.Recording("0.4.0+older win-x64", ScriptedRunCheck.NextSeed(), 500), 1, 500);
        Assert.Equal(RunStatuses.Verified, (await Api.CheckedAsync(elsewhere)).Status);
        Assert.Equal(1, await CountAsync("SELECT count(*) FROM runs WHERE rules_version = 1 AND build = '0.4.0+older win-x64'"));
    }

    [Fact]
    public async Task A_retry_with_the_same_key_stores_one_run_and_a_reused_key_is_refused()
    {
        var player = await Api.NewPlayerAsync();
        // Kept in a variable because Recording takes a new seed on each call: a second call would
        // give other bytes, and the post below would no longer be a true retry.
        var recording = ScriptedRunCheck.Recording(70);
        var first = await Api.PostAcceptedAsync(player.Token, recording, 1, 70, "key-1");
        var again = await Api.PostAcceptedAsync(player.Token, recording, 1, 70, "key-1");
        Assert.Equal(first, again);
        using (var reused = await Api.PostRunAsync(player.Token, ScriptedRunCheck.Recording(80), 1, 80, "key-1"))
            Assert.Equal(HttpStatusCode.Conflict, reused.StatusCode);
        await Api.CheckedAsync(first);
        Assert.Equal(1, await CountAsync("SELECT count(*) FROM runs"));
    }

    [Fact]
    public async Task A_run_already_posted_cannot_be_posted_again_by_anyone()
    {
        var owner = await Api.NewPlayerAsync("Owner");
        var thief = await Api.NewPlayerAsync("Thief");
        var recording = ScriptedRunCheck.Recording(900);
        var runId = await Api.PostAcceptedAsync(owner.Token, recording, 1, 900);
        Assert.Equal(RunStatuses.Verified, (await Api.CheckedAsync(runId)).Status);

        // The recording of a verified run is public, so it can be fetched and posted again under another name.
        using var fetched = await Api.SendAsync(HttpMethod.Get, $"/v1/runs/{runId}/recording");
        Assert.Equal(HttpStatusCode.OK, fetched.StatusCode);
        var bytes = await fetched.Content.ReadAsByteArrayAsync();
        Assert.Equal(recording, bytes);
        // The bytes are identical and only the token differs, so a refusal here cannot depend on
        // who posts.
        using var stolen = await Api.PostRunAsync(thief.Token, bytes, 1, 900);
        Assert.Equal(HttpStatusCode.Conflict, stolen.StatusCode);
        Assert.Equal([owner.PlayerId], (await Api.BoardAsync()).Entries.Select(e => e.PlayerId));
    }

    [Fact]
    public async Task A_run_is_marked_checked_when_its_verdict_came_not_when_its_replay_began()
    {
        var player = await Api.NewPlayerAsync();
        // The scripted replay waits 1500 ms before it answers, which sets the start of the check
        // clearly apart from its verdict.
        var runId = await Api.PostAcceptedAsync(player.Token, ScriptedRunCheck.Slow(1500, ScriptedRunCheck.Build, ScriptedRunCheck.NextSeed(), 40), 1, 40);
        Assert.Equal(RunStatuses.Verified, (await Api.CheckedAsync(runId)).Status);
        var waited = await CountAsync($"SELECT (extract(epoch FROM checked_at - posted_at) * 1000)::bigint FROM runs WHERE id = '{runId}'");
        // A time taken at the start of the replay would give little more than the 100 ms polling
        // interval. The lower bound sits 100 ms under the replay's length as slack, and the upper
        // one only catches a nonsensical time.
        Assert.InRange(waited, 1400, 60_000);
    }

    [Fact]
    public async Task The_post_answers_202_pending_with_where_to_look()
    {
        var player = await Api.NewPlayerAsync();
        using var response = await Api.PostRunAsync(player.Token, ScriptedRunCheck.Recording(10), 1, 10);
        Assert.Equal(HttpStatusCode.Accepted, response.StatusCode);
        var accepted = (await response.Content.ReadFromJsonAsync(WireJson.Default.RunAccepted))!;
        Assert.Equal(RunStatuses.Pending, accepted.Status);
        Assert.Equal($"/v1/runs/{accepted.RunId}", response.Headers.Location?.ToString());
    }
}
