/*
 * Posts recordings of the demo pilot to a server that replays them with the game's own rules, so
 * verdicts come from real play and not from a script. Each test starts from the same shared visit
 * and sends it whole, cut short or rewritten, then waits for the verdict and looks at the board or
 * the served recording. The base class gives each test its server through StartAsync, and
 * PilotRecording reads the runs out of the file and makes the altered copies.
 */
using System.Net;
using Featherfall.Game.Replay;
using Featherfall.Server.Runs;
using Featherfall.Wire;

namespace Featherfall.Server.Tests;

/// <summary>Runs recorded by the game itself, checked by the server with the game's own replay.</summary>
public sealed class GenuineRecordingTests : ServerTest
{
    /// <summary>
    /// The same array is shared by the whole test run, so it must not be written to. The slice and
    /// Rewrite below both produce new arrays.
    /// </summary>
    private readonly byte[] m_visit = PilotRecording.Shared;

    protected override Task<RunningServer> StartAsync(string database) => RunningServer.StartAsync(database, new GameRunCheck());

    [Fact]
    public async Task A_pilot_run_is_verified_ranked_and_its_recording_served()
    {
        var runs = PilotRecording.Runs(m_visit);
        Assert.NotEmpty(runs);
        var player = await Api.NewPlayerAsync("Pilot");
        var ids = new List<Guid>();
        // Ids are added in the order of runs; the index lookup and the Zip below pair them by
        // position.
        foreach (var run in runs) ids.Add(await Api.PostAcceptedAsync(player.Token, m_visit, run.Index, run.Score));
        // With equal scores the run with the lower index is expected to stand, which is also the
        // one posted first.
        var best = runs.Select((run, i) => (run, id: ids[i])).OrderByDescending(x => x.run.Score).ThenBy(x => x.run.Index).First();

        foreach (var (run, id) in runs.Zip(ids))
        {
            var view = await Api.CheckedAsync(id);
            Assert.Equal((RunStatuses.Verified, (long?)run.Score), (view.Status, view.ReplayedScore));
        }
        var board = await Api.BoardAsync();
        // However many runs the visit holds, the player has a single entry, the best one.
        var entry = Assert.Single(board.Entries);
        Assert.Equal((1L, player.PlayerId, (long)best.run.Score, best.id), (entry.Rank, entry.PlayerId, entry.Score, entry.RunId));
        Assert.Equal(1L, (await Api.RunAsync(best.id)).Rank);

        using var served = await Api.SendAsync(HttpMethod.Get, $"/v1/runs/{best.id}/recording");
        Assert.Equal(HttpStatusCode.OK, served.StatusCode);
        Assert.Equal(m_visit, await served.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task A_recording_cut_inside_a_block_is_kept_and_served_only_up_to_its_last_whole_block()
    {
        var run = PilotRecording.Runs(m_visit)[0];
        var player = await Api.NewPlayerAsync("Cut");
        // Five bytes short of its end: the closing block is unfinished, as when the game is killed while writing it.
        var id = await Api.PostAcceptedAsync(player.Token, m_visit[..^5], run.Index, run.Score);
        Assert.Equal(RunStatuses.Verified, (await Api.CheckedAsync(id)).Status);
        using var served = await Api.SendAsync(HttpMethod.Get, $"/v1/runs/{id}/recording");
        Assert.Equal($"run-{id}.ffrec", served.Content.Headers.ContentDisposition?.FileName);
        var bytes = await served.Content.ReadAsByteArrayAsync();
        Assert.True(Engine.Recording.RecordingFile.TryRead(bytes, out var read, out var error), error);
        // The served bytes must parse to their very end, so no remnant of the unfinished block
        // follows the last whole one, yet the file still reads as not complete.
        Assert.Equal((false, bytes.Length), (read!.Complete, read.Bytes.Length));
        Assert.Equal(m_visit.AsSpan(0, bytes.Length).ToArray(), bytes);
        // Five bytes were cut before posting and at least one more must go with the broken block,
        // hence 6. The upper bound of 20 shows that only the short closing block was dropped, not
        // a block of play.
        Assert.InRange(m_visit.Length - bytes.Length, 6, 20);
    }

    [Fact]
    public async Task A_raised_score_a_changed_input_and_other_rules_stay_off_the_board_and_another_build_counts()
    {
        var run = PilotRecording.Runs(m_visit)[0];
        var player = await Api.NewPlayerAsync("Cheat");
        // One after the other: a run of one recording can be pending only once.
        var raised = await Api.PostAcceptedAsync(player.Token, m_visit, run.Index, run.Score + 10);
        Assert.Equal(RunStatuses.Rejected, (await Api.CheckedAsync(raised)).Status);
        // Letting go of the controls from the run's first frame makes the replay end differently
        // from the claimed score.
        var changed = await Api.PostAcceptedAsync(player.Token, PilotRecording.Rewrite(m_visit, blankFrom: run.FirstFrame), run.Index, run.Score);
        Assert.Equal(RunStatuses.Rejected, (await Api.CheckedAsync(changed)).Status);
        // Refused at the post itself, so there is no run id to wait for.
        using (var other = await Api.PostRunAsync(player.Token, PilotRecording.Rewrite(m_visit, rules: RulesVersion.Current + 1), run.Index, run.Score))
            Assert.Equal(ServerRules.OtherRulesStatus, (int)other.StatusCode);
        Assert.Equal([RulesVersion.Current], (await Api.RulesAsync()).RulesVersions);
        // Must come before the next post, whose verified run does enter the board.
        Assert.Empty((await Api.BoardAsync()).Entries);

        // Another system's or commit's build of the same rules is checked like this one's own.
        var elsewhere = await Api.PostAcceptedAsync(player.Token, PilotRecording.Rewrite(m_visit, build: "0.4.0+elsewhere osx-arm64"), run.Index, run.Score);
        Assert.Equal(RunStatuses.Verified, (await Api.CheckedAsync(elsewhere)).Status);
    }
}
