/*
 * Drives a day's board with recordings of real play, checked by the game's own replay, while the
 * test sets the server's clock. The tests cover when the board is open, which street it takes,
 * whether two players of one day can both post, and a run's whole way from post to verdict, rank
 * and download. A post refused at once shows in its status code: Forbidden for the wrong time,
 * BadRequest for a recording that does not fit, Conflict for a copy. Only an accepted run goes on
 * to be replayed.
 */
using System.Globalization;
using System.Net;
using System.Net.Http.Json;
using Featherfall.Game.Shared;
using Featherfall.Server.Runs;
using Featherfall.Wire;

namespace Featherfall.Server.Tests;

/// <summary>A board per day: it takes only runs of that day's street, from its day until the grace after midnight UTC.</summary>
public sealed class DailyBoardTests : ServerTest
{
    private static readonly DateOnly s_day = new(2027, 1, 2);
    private static readonly string s_board = DailySeed.Board(s_day);
    /// <summary>
    /// Made on first use and then shared by the tests of this class, as each test gets its own
    /// instance but the same static field.
    /// </summary>
    private static readonly Lazy<byte[]> s_dailyVisit = new(() => PilotRecording.Make(seed: 7, runs: 1, day: s_day));

    /// <summary>
    /// Noon on the board's day, so a test that leaves the clock alone finds the board open.
    /// </summary>
    private readonly ManualClock m_clock = new(At("2027-01-02T12:00:00Z"));

    /// <summary>
    /// The ten minutes of grace set here are what the theory's last two times are measured against.
    /// </summary>
    protected override Task<RunningServer> StartAsync(string database) =>
        RunningServer.StartAsync(database, new GameRunCheck(), m_clock, s => s["Featherfall:DailyGrace"] = "00:10:00");

    private static DateTimeOffset At(string moment) => DateTimeOffset.Parse(moment, CultureInfo.InvariantCulture);

    /// <summary>
    /// The times stand on both sides of each edge. The grace ends just as ten minutes have passed:
    /// 00:09:59 is still taken, 00:10:00 is not.
    /// </summary>
    [Theory]
    [InlineData("2027-01-01T23:59:59Z", HttpStatusCode.Forbidden)]
    [InlineData("2027-01-02T00:00:01Z", HttpStatusCode.BadRequest)] // open, but the run holds more play than a second
    [InlineData("2027-01-02T00:05:00Z", HttpStatusCode.Accepted)]
    [InlineData("2027-01-02T23:59:59Z", HttpStatusCode.Accepted)]
    [InlineData("2027-01-03T00:09:59Z", HttpStatusCode.Accepted)]
    [InlineData("2027-01-03T00:10:00Z", HttpStatusCode.Forbidden)]
    public async Task A_days_board_takes_its_runs_from_the_day_until_the_grace_after_it(string now, HttpStatusCode expected)
    {
        // Set before the post, since the server judges the board by its clock at that moment.
        m_clock.Now = At(now);
        var visit = s_dailyVisit.Value;
        var run = PilotRecording.Runs(visit)[0];
        var player = await Api.NewPlayerAsync("Late");
        using var answer = await Api.PostRunAsync(player.Token, visit, run.Index, run.Score, board: s_board);
        Assert.True(answer.StatusCode == expected, $"{answer.StatusCode}: {await answer.Content.ReadAsStringAsync()}");
    }

    [Fact]
    public async Task A_run_of_another_street_is_refused_on_a_days_board()
    {
        var player = await Api.NewPlayerAsync("Wrong");
        var ordinary = PilotRecording.Shared;
        // The board is open at noon, so the refusal can only come from the recording, and the
        // answer must name the street as the reason.
        using var notDaily = await Api.PostRunAsync(player.Token, ordinary, PilotRecording.Runs(ordinary)[0].Index, 0, board: s_board);
        Assert.Equal(HttpStatusCode.BadRequest, notDaily.StatusCode);
        Assert.Contains("street", await notDaily.Content.ReadAsStringAsync());

        // Yesterday's street is not today's.
        m_clock.Now = At("2027-01-03T12:00:00Z");
        var visit = s_dailyVisit.Value;
        // The clock now stands on the 3rd and the board is that day's, so it is open. The run of
        // the 2nd must therefore fail as BadRequest for its street, not as Forbidden for its time.
        using var otherDay = await Api.PostRunAsync(player.Token, visit, PilotRecording.Runs(visit)[0].Index, 0, board: DailySeed.Board(s_day.AddDays(1)));
        Assert.Equal(HttpStatusCode.BadRequest, otherDay.StatusCode);
        // Neither refused post may leave a row behind.
        Assert.Equal(0, await Server.CountAsync("SELECT count(*) FROM runs"));
    }

    [Fact]
    public async Task Players_of_one_day_share_its_seed_yet_a_copy_of_anothers_run_is_refused()
    {
        var adaVisit = s_dailyVisit.Value;
        // Same seed and day as Ada's visit, but other spell seconds, so the two recordings differ
        // while their street is the same.
        var beaVisit = PilotRecording.Make(seed: 7, runs: 1, day: s_day, spellSeconds: 11);
        var (adaRun, beaRun) = (PilotRecording.Runs(adaVisit)[0], PilotRecording.Runs(beaVisit)[0]);
        // With seed, day and run index all equal, none of these can be what marks a run as a copy.
        Assert.Equal(adaRun.Index, beaRun.Index);
        var ada = await Api.NewPlayerAsync("Ada");
        var bea = await Api.NewPlayerAsync("Bea");

        // Order matters: Ada's run must be in before Bea posts the same recording, or there would
        // be nothing for it to conflict with. Bea's own run goes in between and shows that a
        // shared seed alone is no conflict.
        using (var a = await Api.PostRunAsync(ada.Token, adaVisit, adaRun.Index, adaRun.Score, board: s_board)) Assert.Equal(HttpStatusCode.Accepted, a.StatusCode);
        using (var b = await Api.PostRunAsync(bea.Token, beaVisit, beaRun.Index, beaRun.Score, board: s_board)) Assert.Equal(HttpStatusCode.Accepted, b.StatusCode);
        using (var copy = await Api.PostRunAsync(bea.Token, adaVisit, adaRun.Index, adaRun.Score, board: s_board)) Assert.Equal(HttpStatusCode.Conflict, copy.StatusCode);
        Assert.Equal(2, await Server.CountAsync("SELECT count(*) FROM runs"));
    }

    [Fact]
    public async Task A_genuine_daily_run_is_verified_ranked_on_its_days_board_and_served_back()
    {
        var visit = s_dailyVisit.Value;
        var run = PilotRecording.Runs(visit)[0];
        var player = await Api.NewPlayerAsync("Daily");
        using var answer = await Api.PostRunAsync(player.Token, visit, run.Index, run.Score, board: s_board);
        Assert.Equal(HttpStatusCode.Accepted, answer.StatusCode);
        var id = (await answer.Content.ReadFromJsonAsync(WireJson.Default.RunAccepted))!.RunId;

        // Waits for the verdict. The replay must reach the very score that was claimed, and as the
        // only run on the board it takes rank 1.
        var view = await Api.CheckedAsync(id);
        Assert.Equal((RunStatuses.Verified, (long?)run.Score, 1L), (view.Status, view.ReplayedScore, view.Rank));
        var page = await Api.GetAsync($"/v1/leaderboards/{s_board}", WireJson.Default.BoardPage);
        var entry = Assert.Single(page.Entries);
        Assert.Equal((player.PlayerId, (long)run.Score, id), (entry.PlayerId, entry.Score, entry.RunId));
        var around = await Api.GetAsync($"/v1/leaderboards/{s_board}/around/me", WireJson.Default.AroundMe, player.Token);
        Assert.Equal(id, around.Me?.RunId);
        // The everyday board does not hold it.
        Assert.Empty((await Api.BoardAsync()).Entries);

        using var served = await Api.SendAsync(HttpMethod.Get, $"/v1/runs/{id}/recording");
        // The recording comes back byte for byte as it was posted.
        Assert.Equal(visit, await served.Content.ReadAsByteArrayAsync());
    }
}
