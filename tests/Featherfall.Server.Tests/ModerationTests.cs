/*
 * Runs the admin command in the test process against the database of a live server, then checks
 * through the API that boards, verdicts and audit follow. The main test keeps its own list of runs
 * and bans, changes it alongside each command, and compares every board with ranks computed from
 * that list. The others cover bans with the audit trail, and damage done to the board tables by
 * SQL, which check-boards must report and rebuild-boards must mend. A manual clock fixes the
 * posting times, so day and week borders and ties come out the same each time.
 */
using System.Net;
using Featherfall.Server.Admin;
using Featherfall.Wire;

namespace Featherfall.Server.Tests;

/// <summary>The admin command over the server's database: bans, removals, checks again, renames, and the audit.</summary>
public sealed class ModerationTests : ServerTest
{
    // Noon on a Thursday: the week began on Monday the 21st.
    private readonly ManualClock m_clock = new(new DateTimeOffset(2026, 12, 24, 12, 0, 0, TimeSpan.Zero));

    /// <summary>
    /// The admin command writes to the database behind the server's back. With no time in the token
    /// cache, a ban counts from the player's next request.
    /// </summary>
    protected override Task<RunningServer> StartAsync(string database) => RunningServer.StartAsync(database, clock: m_clock,
        change: settings => settings["Featherfall:TokenCache"] = "00:00:00");

    [Fact]
    public async Task After_each_removal_ban_unban_and_check_again_the_boards_equal_ranks_computed_from_the_runs()
    {
        // Scores with ties across and within players, some of them yesterday (on the week and all-time boards only).
        var plan = new (string Player, long Score, int DaysAgo)[]
        {
            ("A", 500, 0), ("A", 400, 0), ("A", 500, 1), ("B", 700, 0), ("B", 300, 1), ("C", 400, 0), ("C", 900, 1),
            ("D", 500, 0), ("D", 200, 0), ("E", 400, 1), ("E", 600, 0), ("F", 300, 0),
        };
        var players = new Dictionary<string, PlayerCreated>();
        var runs = new List<Run>();
        // Starts at 06:00 and moves on a minute per run, so no two runs share a posting time and
        // ties have a definite order. The first run is posted at 06:01 today, the third at 06:03
        // yesterday.
        var at = m_clock.Now.AddHours(-6);
        foreach (var (name, score, daysAgo) in plan)
        {
            if (!players.TryGetValue(name, out var player)) players[name] = player = await Api.NewPlayerAsync(name);
            at = at.AddMinutes(1);
            m_clock.Now = at.AddDays(-daysAgo);
            var id = await Api.PostAcceptedAsync(player.Token, ScriptedRunCheck.Recording(score), 1, score);
            // Read from the same clock the server used for the post, so the model and the server
            // agree on the time.
            runs.Add(new(player.PlayerId, name, id, score, m_clock.Now));
        }
        // Back to today, 06:12 after twelve runs; yesterday's entries may have moved the clock a
        // day back.
        m_clock.Now = at;
        foreach (var run in runs) Assert.Equal(RunStatuses.Verified, (await Api.CheckedAsync(run.Id)).Status);
        var banned = new HashSet<Guid>();
        await AssertBoardsAsync(runs, banned, players);

        // A has 500 both today and yesterday, and the date picks today's. Without it A falls to
        // 400 on the day board but keeps 500 on the other two.
        var aBest = runs.First(r => r.Name == "A" && r.Score == 500 && r.PostedAt.Date == at.Date);
        Admin(0, "remove-run", aBest.Id.ToString(), "--reason", "replay shows a glitch");
        aBest.Removed = true;
        await AssertBoardsAsync(runs, banned, players);
        var removed = await Api.RunAsync(aBest.Id);
        Assert.Equal(RunStatuses.Rejected, removed.Status);
        Assert.Null(removed.Rank);

        Admin(0, "ban", players["B"].PlayerId.ToString(), "--reason", "shared account");
        banned.Add(players["B"].PlayerId);
        await AssertBoardsAsync(runs, banned, players);

        // C's only run of today: C leaves the day board and stays on the others with yesterday's
        // 900.
        var cToday = runs.Single(r => r.Name == "C" && r.Score == 400);
        Admin(0, "remove-run", cToday.Id.ToString(), "--reason", "duplicate");
        cToday.Removed = true;
        await AssertBoardsAsync(runs, banned, players);

        Admin(0, "unban", players["B"].PlayerId.ToString(), "--reason", "appeal upheld");
        banned.Clear();
        await AssertBoardsAsync(runs, banned, players);

        Admin(0, "recheck", "--player", players["D"].PlayerId.ToString(), "--reason", "checker mended");
        // A recheck puts runs back in the queue, so the boards may be compared only once D's runs
        // have their verdicts again.
        foreach (var run in runs.Where(r => r.Name == "D")) Assert.Equal(RunStatuses.Verified, (await Api.CheckedAsync(run.Id)).Status);
        await AssertBoardsAsync(runs, banned, players);

        // Every run here is of the first rules: all of them go round again and come back as they were.
        Admin(0, "recheck", "--rules-version", "1", "--reason", "checker mended");
        // Removed runs are not expected to be verified, and the comparison below still wants them
        // off the boards.
        foreach (var run in runs.Where(r => !r.Removed)) Assert.Equal(RunStatuses.Verified, (await Api.CheckedAsync(run.Id)).Status);
        await AssertBoardsAsync(runs, banned, players);

        Admin(0, "rebuild-boards", "--reason", "routine");
        await AssertBoardsAsync(runs, banned, players);
        // One row for each of the six players, not for each of the twelve runs.
        Assert.Equal(6, await CountAsync("SELECT count(*) FROM board_best WHERE period = 'all'"));
    }

    [Fact]
    public async Task A_banned_player_cannot_post_and_their_pending_runs_never_reach_a_board_and_every_action_is_audited()
    {
        var cheat = await Api.NewPlayerAsync("Cheat");
        var honest = await Api.NewPlayerAsync("Honest");
        // A replay of 1.5 s keeps this run pending until the ban below is in place.
        var slow = await Api.PostAcceptedAsync(cheat.Token, ScriptedRunCheck.Slow(1500, ScriptedRunCheck.Build, ScriptedRunCheck.NextSeed(), 800), 1, 800);
        await Api.PostAcceptedAsync(honest.Token, ScriptedRunCheck.Recording(100), 1, 100);
        Admin(0, "ban", cheat.PlayerId.ToString(), "--reason", "speed hack", "--by", "mod-anna");
        using (var refused = await Api.PostRunAsync(cheat.Token, ScriptedRunCheck.Recording(50), 1, 50))
            Assert.Equal(HttpStatusCode.Forbidden, refused.StatusCode);
        // The ban does not stop the check: the run gets its verdict but stays off the board, so
        // the unban below can bring it back without another replay.
        Assert.Equal(RunStatuses.Verified, (await Api.CheckedAsync(slow)).Status);
        Assert.Equal(["Honest"], (await Api.BoardAsync()).Entries.Select(e => e.Name));
        Assert.Null((await Api.AroundAsync(cheat.Token)).Me);

        Admin(0, "rename", honest.PlayerId.ToString(), "  Fair Play ", "--reason", "asked by the player", "--by", "mod-ben");
        // The spaces around the new name are trimmed.
        Assert.Equal(["Fair Play"], (await Api.BoardAsync()).Entries.Select(e => e.Name));
        Admin(0, "unban", cheat.PlayerId.ToString(), "--reason", "appeal", "--by", "mod-anna");
        Assert.Equal(["Cheat", "Fair Play"], (await Api.BoardAsync()).Entries.Select(e => e.Name));

        var audit = Admin(0, "audit");
        Assert.Contains("mod-anna  ban " + cheat.PlayerId + "  because: speed hack", audit);
        Assert.Contains("mod-ben  rename " + honest.PlayerId + "  because: asked by the player", audit);
        // The ban, the rename and the unban; reading the audit adds no row.
        Assert.Equal(3, await CountAsync("SELECT count(*) FROM admin_audit WHERE at > now() - interval '1 hour'"));

        // Refused actions change nothing and leave no audit row.
        Assert.Contains("is not banned", Admin(1, "unban", cheat.PlayerId.ToString(), "--reason", "again"));
        Assert.Contains("no player", Admin(1, "ban", Guid.NewGuid().ToString(), "--reason", "x"));
        Assert.Contains("needs --reason", Admin(2, "ban", cheat.PlayerId.ToString()));
        Assert.Contains("not an admin action", Admin(2, "ban", "not-an-id", "--reason", "x"));
        Assert.Contains("not valid Unicode", Admin(1, "rename", honest.PlayerId.ToString(), "\uFFFD", "--reason", "x"));
        Assert.Equal(3, await CountAsync("SELECT count(*) FROM admin_audit"));
        Assert.Contains("no runs pending", Admin(0, "backlog"));
        Assert.Contains("equal a recomputation", Admin(0, "check-boards"));
    }

    [Fact]
    public async Task Check_boards_names_each_kind_of_damage_and_rebuild_boards_mends_it()
    {
        foreach (var (name, score) in new[] { ("A", 300L), ("B", 2000L), ("C", 300L) })
        {
            // A second apart, so A posts its 300 before C does and ranks ahead of C in the tie.
            m_clock.Now = m_clock.Now.AddSeconds(1);
            await Api.CheckedAsync(await Api.PostAcceptedAsync((await Api.NewPlayerAsync(name)).Token, ScriptedRunCheck.Recording(score), 1, score));
        }
        // RETURNING 1 gives the helper a value to read from an update.
        await CountAsync("UPDATE board_counts SET players = players + 1 WHERE score = 2000 AND period = 'all' RETURNING 1");
        await CountAsync("UPDATE board_buckets SET players = players + 5 WHERE bucket = 0 AND period = 'day' RETURNING 1");
        // Only the entry goes; the count for score 300 stays at 2, which is the mismatch looked
        // for below.
        await CountAsync("WITH gone AS (DELETE FROM board_best WHERE score = 300 AND period = 'week' AND player_id = " +
                         "(SELECT id FROM players WHERE name = 'C') RETURNING 1) SELECT count(*) FROM gone");

        var found = Admin(1, "check-boards");
        Assert.Contains("all 1970-01-01 score 2000: 1 entries, counted 2", found);
        Assert.Contains("day", found.Split('\n').Single(l => l.Contains("scores from 0:")));
        // The missing entry, and the count of its score that no longer matches the entries (the altered count of 2000
        // also leaves its block's total wrong: five in all).
        Assert.Contains("should hold run", found);
        Assert.Contains("week", found.Split('\n').Single(l => l.Contains("should hold run")));
        Assert.Contains("score 300: 1 entries, counted 2", found.Split('\n').Single(l => l.Contains(" week ") && l.Contains("counted")));
        // The five are the all-time count of 2000 and its block, the day block from 0, C's missing
        // week entry, and the week count of 300.
        Assert.Contains("5 differences mended", Admin(0, "rebuild-boards", "--reason", "damaged by hand"));
        Assert.Contains("equal a recomputation", Admin(0, "check-boards"));
        // C is back, restored from its stored run.
        Assert.Equal(["B", "A", "C"], (await Api.BoardAsync("?period=week")).Entries.Select(e => e.Name));
    }

    /// <summary>Runs the admin command against this server's database; its output, after checking its exit code.</summary>
    private string Admin(int expectedExit, params string[] args)
    {
        using var output = new StringWriter();
        // Errors go to the same writer as normal output, so callers can search for either and a
        // wrong exit code shows the full text.
        var code = AdminCommand.Run([.. args, "--db", Server.Database], output, output);
        Assert.True(code == expectedExit, $"admin {string.Join(' ', args)} exited {code}: {output}");
        return output.ToString();
    }

    private async Task AssertBoardsAsync(List<Run> runs, HashSet<Guid> banned, Dictionary<string, PlayerCreated> players)
    {
        foreach (var period in new[] { BoardPeriods.All, BoardPeriods.Week, BoardPeriods.Day })
        {
            // Only the day board needs a date filter: yesterday is Wednesday the 23rd, inside the
            // current week, so the week and all-time boards hold the same runs.
            var expected = Ranked(runs.Where(r => !r.Removed && !banned.Contains(r.PlayerId)
                && (period != BoardPeriods.Day || r.PostedAt.Date == m_clock.Now.Date)));
            var page = await Api.BoardAsync($"?period={period}&limit=100");
            Assert.Equal(expected.Select((r, i) => (i + 1L, r.Name, r.Score, r.Id)), page.Entries.Select(e => (e.Rank, e.Name, e.Score, e.RunId)));
            foreach (var player in players.Values)
            {
                var around = await Api.AroundAsync(player.Token, $"?period={period}&limit=1");
                var place = expected.FindIndex(r => r.PlayerId == player.PlayerId);
                // FindIndex gives -1 for a player with no counting run, who must then have no
                // rank; otherwise the zero-based place plus one is the rank.
                Assert.Equal(place < 0 ? null : place + 1L, around.Me?.Rank);
            }
        }
        // The server's own recomputation is asked as well, since it covers the stored counts that
        // the pages above may not reveal.
        Assert.Contains("equal a recomputation", Admin(0, "check-boards"));
    }

    private static List<Run> Ranked(IEnumerable<Run> counting) =>
        BoardModel.Ranked(counting, r => new(r.PlayerId, r.Id, r.Score, r.PostedAt));

    private sealed record Run(Guid PlayerId, string Name, Guid Id, long Score, DateTimeOffset PostedAt)
    {
        /// <summary>
        /// Set by the test after remove-run, so that the model leaves the run out from then on.
        /// </summary>
        public bool Removed { get; set; }
    }
}
