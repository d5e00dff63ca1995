/*
 * Posts runs with chosen scores through the API and compares the boards the server answers with
 * orders worked out in memory. The scripted recordings carry their score, so a test decides every
 * rank by what it posts and when. PostAsync waits for the verdict and then moves the shared clock
 * on a millisecond, so posting order settles ties. Tests that care about periods set that clock
 * before posting and again before reading, because the same clock dates the runs and decides which
 * day and week are current.
 */
using Featherfall.Wire;

namespace Featherfall.Server.Tests;

/// <summary>Ranks, ties, periods and paging of the boards, with a clock the test sets.</summary>
public sealed class BoardTests : ServerTest
{
    // A Thursday; its week began on Monday the 21st.
    private readonly ManualClock m_clock = new(new DateTimeOffset(2026, 12, 24, 12, 0, 0, TimeSpan.Zero));

    protected override Task<RunningServer> StartAsync(string database) => RunningServer.StartAsync(database, clock: m_clock);

    [Fact]
    public async Task Each_player_shows_once_with_the_best_run_and_ties_go_to_the_earlier_run()
    {
        var a = await Api.NewPlayerAsync("A");
        var b = await Api.NewPlayerAsync("B");
        var c = await Api.NewPlayerAsync("C");
        var aLow = await PostAsync(a, 100);
        // C reaches 300 before A does, so on equal scores C takes rank 1 and A rank 2.
        var c300 = await PostAsync(c, 300);
        var b200 = await PostAsync(b, 200);
        var a300 = await PostAsync(a, 300);
        await PostAsync(a, 300); // a tie with its own earlier run keeps the earlier one
        await PostAsync(b, 150);

        var board = await Api.BoardAsync();
        Assert.Equal([(1L, "C", 300L, c300), (2L, "A", 300L, a300), (3L, "B", 200L, b200)],
            board.Entries.Select(e => (e.Rank, e.Name, e.Score, e.RunId)));
        // Three players fit on one page, so there must be no cursor to a further one.
        Assert.Null(board.NextCursor);
        Assert.Equal(2L, (await Api.RunAsync(a300)).Rank);
        // A's lower run would stand behind everyone else's entries (A's own better entry does not count).
        Assert.Equal(3L, (await Api.RunAsync(aLow)).Rank);
    }

    [Fact]
    public async Task Periods_hold_the_runs_of_the_current_day_week_or_all_time()
    {
        // The times sit on either side of each boundary: one second before Monday's midnight UTC
        // and midnight itself, then the same pair around the start of the 24th. A start counted as
        // outside its own period would drop "Monday" or "Today".
        var lastWeek = await NewPlayerPostingAsync("LastWeek", 900, new(2026, 12, 20, 23, 59, 59, TimeSpan.Zero));
        var monday = await NewPlayerPostingAsync("Monday", 500, new(2026, 12, 21, 0, 0, 0, TimeSpan.Zero));
        var yesterday = await NewPlayerPostingAsync("Yesterday", 400, new(2026, 12, 23, 23, 59, 59, TimeSpan.Zero));
        var today = await NewPlayerPostingAsync("Today", 300, new(2026, 12, 24, 0, 0, 0, TimeSpan.Zero));
        // The boards are read later on the same Thursday, after all four runs.
        m_clock.Now = new(2026, 12, 24, 18, 0, 0, TimeSpan.Zero);

        Assert.Equal([today], await NamesAsync(BoardPeriods.Day));
        Assert.Equal([monday, yesterday, today], await NamesAsync(BoardPeriods.Week));
        Assert.Equal([lastWeek, monday, yesterday, today], await NamesAsync(BoardPeriods.All));
        Assert.Equal([lastWeek, monday, yesterday, today], await NamesAsync(null));

        // A best run of last week does not hide a lesser run of this week from this week's board.
        var player = await Api.NewPlayerAsync("Both");
        // The clock goes back to the Saturday of the week before, so the 1000 counts for all time
        // only. The 350 posted on Thursday then places the player between 400 and 300 on the
        // week's board.
        m_clock.Now = new(2026, 12, 19, 12, 0, 0, TimeSpan.Zero);
        await PostAsync(player, 1000);
        m_clock.Now = new(2026, 12, 24, 19, 0, 0, TimeSpan.Zero);
        await PostAsync(player, 350);
        Assert.Equal([monday, yesterday, "Both", today], await NamesAsync(BoardPeriods.Week));
        Assert.Equal("Both", (await NamesAsync(BoardPeriods.All))[0]);
    }

    [Fact]
    public async Task Cursor_pages_walk_the_whole_board_once_with_running_ranks_and_around_me_is_centred()
    {
        var players = new List<PlayerCreated>();
        for (var i = 0; i < 23; i++)
        {
            var player = await Api.NewPlayerAsync($"P{i:00}");
            players.Add(player);
            // Scores run 0, 100, 200, 300, 400 and round again, so each is shared by four or five
            // of the 23 players.
            await PostAsync(player, 100 * (i % 5)); // five scores, many ties
        }
        var whole = (await Api.BoardAsync("?limit=100")).Entries;
        Assert.Equal(23, whole.Count);
        Assert.Equal(Enumerable.Range(1, 23).Select(r => (long)r), whole.Select(e => e.Rank));
        // Ranks must run 1 to 23 without sharing, so equal scores still need a full order: earlier
        // run first, then run id.
        Assert.Equal(whole.OrderByDescending(e => e.Score).ThenBy(e => e.PostedAt).ThenBy(e => e.RunId).Select(e => e.RunId),
            whole.Select(e => e.RunId));

        var paged = new List<BoardEntry>();
        string? cursor = null;
        // The bound ends the loop if a cursor never runs out. At five a page, 23 entries take five
        // pages, the last holding three.
        for (var page = 0; page < 10; page++)
        {
            var next = await Api.BoardAsync("?limit=5" + (cursor is null ? "" : "&cursor=" + Uri.EscapeDataString(cursor)));
            paged.AddRange(next.Entries);
            cursor = next.NextCursor;
            if (cursor is null) break;
        }
        // Comparing in order catches an entry skipped at a page break as well as one shown twice.
        Assert.Equal(whole, paged);

        // Index 11 is rank 12. A limit of 3 means three neighbours on each side, so indexes 8 to
        // 14 are expected, seven entries with the player in the middle.
        var middle = whole[11];
        var token = players.Single(p => p.PlayerId == middle.PlayerId).Token;
        var around = await Api.AroundAsync(token, "?limit=3");
        Assert.Equal(middle, around.Me);
        Assert.Equal(whole.Skip(8).Take(7), around.Entries);
        // At either end of the board the missing side is not made up from the other: a limit of 2
        // gives the player and two neighbours, three entries.
        var top = await Api.AroundAsync(players.Single(p => p.PlayerId == whole[0].PlayerId).Token, "?limit=2");
        Assert.Equal(whole.Take(3), top.Entries);
        var last = await Api.AroundAsync(players.Single(p => p.PlayerId == whole[^1].PlayerId).Token, "?limit=2");
        Assert.Equal(whole.TakeLast(3), last.Entries);

        // A player without a run gets an empty answer, not an error.
        var newcomer = await Api.NewPlayerAsync("New");
        var none = await Api.AroundAsync(newcomer.Token);
        Assert.Null(none.Me);
        Assert.Empty(none.Entries);
    }

    [Fact]
    public async Task Ranks_are_right_on_both_sides_of_each_block_of_scores_the_running_totals_keep()
    {
        // Block edges (1,024 scores each), ties, and players who improve within a block and into another one.
        (string Name, long[] Scores)[] plan =
        [
            ("Zero", [0]), ("Edge", [1023]), ("Next", [1024]), ("Tie", [1024]), ("Within", [1030, 1040]), ("Jump", [1000, 3000]),
            ("Far", [2047, 70000]), ("Low", [5]), ("Mid", [2048]),
        ];
        // Each player posts all scores before the next one starts, so the place in this list
        // stands for the time of entry. It settles the one tie: Next comes before Tie at 1024,
        // ranks 5 and 6, behind Far, Jump, Mid and Within.
        var players = new List<(PlayerCreated Player, long Best)>();
        foreach (var (name, scores) in plan)
        {
            var player = await Api.NewPlayerAsync(name);
            foreach (var score in scores) await PostAsync(player, score);
            players.Add((player, scores.Max()));
        }
        // Board order: score down, then the earlier entry; each player's place is one more than those before.
        var expected = players.Select((p, order) => (p.Player.Name, p.Best, order)).OrderByDescending(p => p.Best).ThenBy(p => p.order)
            .Select((p, i) => (Rank: i + 1L, p.Name, Score: p.Best)).ToList();
        Assert.Equal(expected, (await Api.BoardAsync("?limit=100")).Entries.Select(e => (e.Rank, e.Name, e.Score)));
        foreach (var (player, _) in players)
            Assert.Equal(expected.Single(e => e.Name == player.Name).Rank, (await Api.AroundAsync(player.Token, "?limit=1")).Me!.Rank);
        // The server's own admin check must also find the boards of this database in order, after
        // the improvements within and across blocks.
        using var output = new StringWriter();
        Assert.Equal(0, Admin.AdminCommand.Run(["check-boards", "--db", Server.Database], output, output));
    }

    /// <summary>
    /// Returns the run's id once it is verified, so the board read next already counts it. The
    /// clock moves only after the verdict, so the run is posted at the time the test set.
    /// </summary>
    private async Task<Guid> PostAsync(PlayerCreated player, long score)
    {
        var id = await Api.PostAcceptedAsync(player.Token, ScriptedRunCheck.Recording(score), 1, score);
        Assert.Equal(RunStatuses.Verified, (await Api.CheckedAsync(id)).Status);
        // Each run a moment after the last, so "earlier" is plain.
        m_clock.Now = m_clock.Now.AddMilliseconds(1);
        return id;
    }

    /// <summary>
    /// Gives the name back so a test can list it among the expected names. The clock is left a
    /// millisecond after the given time, so a test must set it again before reading a board.
    /// </summary>
    private async Task<string> NewPlayerPostingAsync(string name, long score, DateTimeOffset at)
    {
        m_clock.Now = at;
        await PostAsync(await Api.NewPlayerAsync(name), score);
        return name;
    }

    private async Task<List<string>> NamesAsync(string? period) =>
        (await Api.BoardAsync(period is null ? "" : "?period=" + period)).Entries.Select(e => e.Name).ToList();
}
