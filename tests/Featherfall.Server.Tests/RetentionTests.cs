/*
 * Runs the retention job on two server instances that share one database and one hand-set clock,
 * and follows which recordings disappear as the days pass. The test posts runs of each kind, then
 * moves the clock in three steps to 29, 31 and 91 days. PassAsync waits after each step for the
 * next pass and checks that there was just one. The maintenance_runs row supplies the count and
 * summary of the passes, and the runs table shows what was removed.
 */
using System.Net;
using Featherfall.Server.Admin;
using Featherfall.Wire;

namespace Featherfall.Server.Tests;

/// <summary>The retention job: which recordings go when, once per interval over two instances, and what stays.</summary>
public sealed class RetentionTests : ServerTest
{
    /// <summary>
    /// Stands still unless a test sets Now, so the age of a run is exact and does not depend on how
    /// long the test takes.
    /// </summary>
    private readonly ManualClock m_clock = new(new DateTimeOffset(2026, 12, 24, 12, 0, 0, TimeSpan.Zero));

    protected override Task<RunningServer> StartAsync(string database) => RunningServer.StartAsync(database, clock: m_clock, change: Retention);

    /// <summary>
    /// Used for both instances, so they agree on when a pass is due and what it may remove. With a
    /// top 2, a verified run that is not its player's best is still kept if it scores as high as
    /// the second place on the board.
    /// </summary>
    private static void Retention(Dictionary<string, string?> settings)
    {
        settings["Featherfall:RetentionInterval"] = "00:00:00.200";
        settings["Featherfall:RetentionFailedDays"] = "30";
        settings["Featherfall:RetentionVerifiedDays"] = "90";
        settings["Featherfall:RetentionTopN"] = "2";
    }

    [Fact]
    public async Task Failed_runs_lose_their_recording_first_then_verified_runs_no_board_needs_and_only_one_instance_does_it()
    {
        await using var second = await RunningServer.StartAsync(Server.Database, clock: m_clock, change: Retention);
        var (a, b, c) = (await Api.NewPlayerAsync("A"), await Api.NewPlayerAsync("B"), await Api.NewPlayerAsync("C"));
        var aBest = await PostAsync(a, 900, 900);
        var aHigh = await PostAsync(a, 800, 800);   // not A's best, but scores within the top 2 (900, 500)
        var aLow = await PostAsync(a, 50, 50);      // neither
        var bBest = await PostAsync(b, 500, 500);
        // The recording scores 500 but the claim says 600, so the check rejects the run.
        var rejected = await PostAsync(b, 500, 600);
        // The failing build makes this run unverifiable, the other kind of failure that falls
        // under the 30 days.
        var otherBuild = await Api.PostAcceptedAsync(b.Token, ScriptedRunCheck.Recording(ScriptedRunCheck.FailingBuild, ScriptedRunCheck.NextSeed(), 70), 1, 70);
        var cBest = await PostAsync(c, 100, 100);
        Assert.Equal(RunStatuses.Rejected, (await Api.CheckedAsync(rejected)).Status);
        Assert.Equal(RunStatuses.Unverifiable, (await Api.CheckedAsync(otherBuild)).Status);
        // Taken before anything is removed, to compare with the board after the last pass.
        var board = await BoardAsync();
        // Each post moved the clock past the interval, so a pass may have run after it: count from here.
        await Task.Delay(600);
        var passes = await TimesAsync();

        // 29 days is short of both limits, so this pass must run and remove nothing.
        m_clock.Now = m_clock.Now.AddDays(29);
        await PassAsync(passes + 1);
        Assert.Equal(0, await CountAsync("SELECT count(*) FROM runs WHERE recording IS NULL"));

        // 31 days in all: past the 30 for failed runs, well short of the 90 for verified ones.
        m_clock.Now = m_clock.Now.AddDays(2);
        await PassAsync(passes + 2);
        Assert.Equal(await IdsWithoutRecordingAsync(), new[] { rejected, otherBuild }.Order());
        Assert.Contains("removed the recordings of 2 rejected or unverifiable runs", await SummaryAsync());

        // 91 days in all, past the 90. Only aLow goes: with 50 it is neither A's best nor within
        // the top 2. cBest is third on the board with 100, but stays as C's best, and aHigh stays
        // because 800 beats the 500 in second place.
        m_clock.Now = m_clock.Now.AddDays(60);
        await PassAsync(passes + 3);
        Assert.Equal(await IdsWithoutRecordingAsync(), new[] { rejected, otherBuild, aLow }.Order());
        Assert.Contains("and of 1 verified runs", await SummaryAsync());

        // Verdicts and board places are untouched; only the recording is gone.
        Assert.Equal(board, await BoardAsync());
        Assert.Equal(RunStatuses.Verified, (await Api.RunAsync(aLow)).Status);
        using (var gone = await Api.Http.GetAsync($"/v1/runs/{aLow}/recording")) Assert.Equal(HttpStatusCode.NotFound, gone.StatusCode);
        foreach (var kept in new[] { aBest, aHigh, bBest, cBest })
        {
            using var recording = await Api.Http.GetAsync($"/v1/runs/{kept}/recording");
            Assert.Equal(HttpStatusCode.OK, recording.StatusCode);
        }
        // The verdict is still there, but a recheck needs the recording, so the command has to
        // exit with 1.
        using var output = new StringWriter();
        Assert.Equal(1, AdminCommand.Run(["recheck", "--run", rejected.ToString(), "--reason", "x", "--db", Server.Database], output, output));
    }

    /// <summary>
    /// Moves the clock a minute before each post and returns only once the run is checked, so runs
    /// are checked one at a time in the order posted. A claim that differs from the score gives a
    /// rejected run.
    /// </summary>
    private async Task<Guid> PostAsync(PlayerCreated player, long score, long claim)
    {
        m_clock.Now = m_clock.Now.AddMinutes(1);
        var id = await Api.PostAcceptedAsync(player.Token, ScriptedRunCheck.Recording(score), 1, claim);
        await Api.CheckedAsync(id);
        return id;
    }

    /// <summary>
    /// Tuples compare by value, so two boards are equal when rank, name and score match in the same
    /// order.
    /// </summary>
    private async Task<List<(long, string, long)>> BoardAsync() =>
        (await Api.BoardAsync("?limit=100")).Entries.Select(e => (e.Rank, e.Name, e.Score)).ToList();

    // The job ran the given number of times in all, and no instance ran it once more for the same moment.
    private async Task PassAsync(long times)
    {
        // Measured in real time, since m_clock does not move while this waits.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (await TimesAsync() < times)
        {
            Assert.True(DateTime.UtcNow < deadline, $"the retention job did not run a pass {times}");
            await Task.Delay(50);
        }
        // Reaching the count is not enough, as the other instance may be a little behind. The
        // pause gives it time to run a surplus pass, which the second reading would show.
        await Task.Delay(600);
        Assert.Equal(times, await TimesAsync());
    }

    /// <summary>
    /// Before the first pass there is no row, and the inner select then gives NULL, which counts as
    /// 0.
    /// </summary>
    private Task<long> TimesAsync() => CountAsync("SELECT coalesce((SELECT times FROM maintenance_runs WHERE job = 'retention'), 0)");

    private async Task<string> SummaryAsync()
    {
        await using var db = Npgsql.NpgsqlDataSource.Create(Server.Database);
        await using var command = db.CreateCommand("SELECT summary FROM maintenance_runs WHERE job = 'retention'");
        return (string)(await command.ExecuteScalarAsync())!;
    }

    private async Task<IEnumerable<Guid>> IdsWithoutRecordingAsync()
    {
        await using var db = Npgsql.NpgsqlDataSource.Create(Server.Database);
        // Asks for the deletion time too, so a recording that vanished without being marked as
        // deleted would be missing from the list.
        await using var command = db.CreateCommand("SELECT id FROM runs WHERE recording IS NULL AND recording_deleted_at IS NOT NULL ORDER BY id");
        var ids = new List<Guid>();
        await using var rows = await command.ExecuteReaderAsync();
        while (await rows.ReadAsync()) ids.Add(rows.GetGuid(0));
        // Sorted by the same Guid order as the expected lists, so the two can be compared element
        // by element.
        return ids.Order();
    }
}
