/*
 * Runs the game's online platform against local servers that answer with garbage, errors, refusals
 * or requests to wait, and checks the log lines, the outbox and the boards. The sign-in tests
 * begin without an account. The tests of posting save one in a first rig's data folder, dispose
 * that platform and open a second rig on the same folder, which then starts signed in. Results
 * arrive while frames are stepped, so the tests step until a line or state shows up or a time
 * limit passes.
 */
using System.Text;
using Featherfall.Game.Flow;
using Featherfall.Game.Leaderboard;
using Featherfall.Game.Storage;
using Featherfall.Wire;

namespace Featherfall.Online.Tests;

/// <summary>A server that answers wrongly: the game notes it plainly, goes on, and keeps every run in its outbox.</summary>
public sealed class BadAnswerTests
{
    /// <summary>
    /// Short limits with a single retry, so that a failing request gives up well within the 20 s
    /// the tests wait.
    /// </summary>
    private static readonly ScoreClientLimits s_quick = new()
    {
        PerAttempt = TimeSpan.FromSeconds(2),
        Total = TimeSpan.FromSeconds(4),
        Retries = 1,
        FirstRetryDelay = TimeSpan.FromMilliseconds(50),
    };

    /// <summary>
    /// Each row is a label for failure messages, a status and a body. The huge body is valid JSON,
    /// spaces between brackets, so only its size is wrong. In the token row \r\n is a JSON escape:
    /// the line break exists only after parsing, and an HTTP header cannot carry it. Where a runId
    /// is given it is no GUID, so the same bodies are bad answers to a post too.
    /// </summary>
    public static TheoryData<string, int, string> Answers => new()
    {
        { "garbage", 200, "<html>not json at all" },
        { "wrong types", 200, """{"playerId": 12, "name": ["x"], "token": false, "runId": "nope", "entries": "many"}""" },
        { "server errors", 500, """{"title": "boom"}""" },
        { "huge", 200, "[" + new string(' ', 2 * ScoreClient.MaxAnswerBytes) + "]" },
        { "refusal", 400, """{"title": "Bad Request", "detail": "no"}""" },
        { "a token that cannot be sent", 201, $$"""{"playerId": "{{Guid.NewGuid()}}", "name": "Tester", "token": "abc\r\nX-Evil: 1", "runId": "nope"}""" },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void A_bad_answer_is_noted_and_the_run_stays_in_the_outbox(string kind, int status, string body)
    {
        using var server = MisbehavingServer.Always(status, body);
        using var rig = new OnlineRig(server.Address, limits: s_quick);
        rig.Step(2);
        rig.Post(1234);
        // The result is not checked here; the assertion after it fails instead if the line never
        // came.
        rig.StepUntil(() => rig.Lines.Contains(MainMenu.ScorePosted), TimeSpan.FromSeconds(5));
        Assert.Contains(MainMenu.ScorePosted, rig.Lines);

        // Sign-in fails on every one of these answers: the run waits for an account, kept.
        Assert.True(rig.StepUntil(() => rig.Lines.Contains(MainMenu.SignInFailed), TimeSpan.FromSeconds(20)), $"{kind}: {rig.Log}");
        // The prefix stops at the bracket because the reason inside differs from row to row.
        Assert.Contains(rig.Lines, l => l.StartsWith($"The score server {server.Address} could not make an account (", StringComparison.Ordinal));
        var outbox = rig.Outbox();
        // One row, still queued: the run was neither lost nor stored twice.
        Assert.Equal(Outbox.Queued, Assert.Single(outbox).State);
        Assert.DoesNotContain(rig.Lines, l => l.Contains("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void A_server_refusing_the_account_before_a_short_run_ends_still_leaves_its_line()
    {
        using var server = MisbehavingServer.Always(500, """{"title": "boom"}""", TimeSpan.FromMilliseconds(200));
        using var player = new GamePlayer("Tester");
        var run = player.Play(server.Address, ["--headless", "--seconds", "0.1"]);
        // An account that could not be made must not fail the process: it exits with 0 and the
        // reason goes to the log.
        Assert.True(run.ExitCode == 0, run.StandardError);
        Assert.Contains($"The score server {server.Address} could not make an account (", player.Log);
    }

    [Theory]
    [MemberData(nameof(Answers))]
    public void A_bad_answer_to_a_post_keeps_the_run_queued(string kind, int status, string body)
    {
        // An account that the bad server is said to know, so the sender posts to it.
        using var server = MisbehavingServer.Always(status, body);
        using var rig = new OnlineRig(server.Address, limits: s_quick);
        // Saved under this server's address before the second rig starts, since that rig reads the
        // account as it starts.
        new AccountFile(rig.Data, server.Address, _ => { }).Save(new PlayerAccount(server.Address.ToString(), Guid.NewGuid(), "Tester", "t0ken"));
        rig.Platform.Dispose();
        using var signed = new OnlineRig(server.Address, limits: s_quick, dataFolder: rig.Data);
        signed.Step(2);
        Assert.Contains(MainMenu.SignedIn, signed.Lines);
        signed.Post(77);
        // The capital S matters: the line about a failed account begins "The score server", so
        // this waits for the line about the post.
        Assert.True(signed.StepUntil(() => signed.Lines.Any(l => l.StartsWith("Score server", StringComparison.Ordinal)), TimeSpan.FromSeconds(20)),
            $"{kind}: {signed.Log}");
        var row = Assert.Single(signed.Outbox());
        // Only the 400 row holds the run. The 500 row and the 200 and 201 rows leave it queued, as
        // a success status counts for nothing without a usable answer in the body.
        if (status == 400)
        {
            // A clear refusal holds the run with the reason; it is never deleted.
            Assert.Equal(Outbox.Held, row.State);
        }
        else
        {
            Assert.Equal(Outbox.Queued, row.State);
        }
        Assert.NotNull(row.Note);
    }

    [Theory]
    [InlineData(429)] // this player has as many runs waiting as the server takes
    [InlineData(503)] // the server is behind with its checks
    public void A_post_the_server_asks_to_send_later_waits_its_Retry_After_even_when_new_runs_come(int status)
    {
        // Posts of runs get the status under test with a wait of 3 s; other requests get an empty
        // 404. The header text carries its own line ending.
        using var server = new MisbehavingServer(line => line.Contains("/runs", StringComparison.Ordinal)
            ? (status, Encoding.UTF8.GetBytes("""{"title": "Later", "detail": "send it again shortly"}"""))
            : (404, []), TimeSpan.Zero, "Retry-After: 3\r\n");
        using var rig = new OnlineRig(server.Address, limits: s_quick);
        new AccountFile(rig.Data, server.Address, _ => { }).Save(new PlayerAccount(server.Address.ToString(), Guid.NewGuid(), "Tester", "t0ken"));
        rig.Platform.Dispose();
        using var signed = new OnlineRig(server.Address, limits: s_quick, dataFolder: rig.Data);
        signed.Step(2);
        signed.Post(77);
        Assert.True(signed.StepUntil(() => Posts(server) >= 1, TimeSpan.FromSeconds(10)), signed.Log);
        var first = server.Log.First(r => r.Line.Contains("/runs", StringComparison.Ordinal)).At;
        // A new run is the temptation to post at once; it must not cut short the wait the first
        // answer asked for.
        signed.Post(78);
        Assert.True(signed.StepUntil(() => Posts(server) >= 2, TimeSpan.FromSeconds(15)), signed.Log);
        var again = server.Log.Where(r => r.Line.Contains("/runs", StringComparison.Ordinal)).Skip(1).First().At;

        // A tenth of a second under the 3 s asked for, as slack in the timing.
        Assert.True(again - first >= TimeSpan.FromSeconds(2.9), $"posted again after {(again - first).TotalSeconds:F2} s");
        Assert.All(signed.Outbox(), row => Assert.Equal(Outbox.Queued, row.State));
    }

    /// <summary>
    /// Counts requests whichever run they carry, so the second post may be the old run or the new
    /// one.
    /// </summary>
    private static int Posts(MisbehavingServer server) => server.Log.Count(r => r.Line.Contains("/runs", StringComparison.Ordinal));

    [Fact]
    public void Boards_from_a_hostile_server_show_safe_names_or_say_it_cannot_be_reached()
    {
        // Too long, with a line break and a right-to-left override at the end.
        var longName = new string('W', 10_000) + "\n\u202Eevil";
        // The line break goes in as the escape \n, since a raw one inside a JSON string would make
        // the whole page invalid and test something else.
        var page = $$"""{"leaderboardId":"featherfall.rage","period":"all","entries":[{"rank":1,"playerId":"{{Guid.NewGuid()}}","name":"{{longName.Replace("\n", "\\n")}}","score":5,"runId":"{{Guid.NewGuid()}}","postedAt":"2026-01-01T00:00:00Z"}],"nextCursor":null}""";
        using var server = new MisbehavingServer(line => (200, Encoding.UTF8.GetBytes(line.Contains("/v1/leaderboards/") ? page : "{}")), TimeSpan.Zero);
        using var rig = new OnlineRig(server.Address, limits: s_quick);
        rig.Step(2);
        rig.Platform.Load(BoardPeriods.All);
        Assert.True(rig.StepUntil(() => rig.Platform.View(BoardPeriods.All).State != OnlineBoardState.Loading, TimeSpan.FromSeconds(20)));
        var view = rig.Platform.View(BoardPeriods.All);
        Assert.Equal(OnlineBoardState.Ready, view.State);
        var name = Assert.Single(view.Top).Name;
        // A shortened name may be longer than the maximum by the mark that shows the cut.
        Assert.True(name.Length <= DisplayName.MaxCharacters + DisplayName.Cut.Length, $"{name.Length} characters");
        Assert.DoesNotContain('\n', name);

        using var garbage = MisbehavingServer.Always(200, "[[[[");
        using var other = new OnlineRig(garbage.Address, limits: s_quick);
        other.Step(2);
        other.Platform.Load(BoardPeriods.Day);
        Assert.True(other.StepUntil(() => other.Platform.View(BoardPeriods.Day).State != OnlineBoardState.Loading, TimeSpan.FromSeconds(20)));
        // A 200 with unreadable JSON counts as a server out of reach, not as a board that is ready
        // and empty.
        Assert.Equal(OnlineBoardState.Unreachable, other.Platform.View(BoardPeriods.Day).State);
    }

    [Fact]
    public void Todays_board_reaches_the_next_target_line_lowest_first_with_safe_names_and_garbage_keeps_it_empty()
    {
        // The name is pasted in unescaped, so it must hold no quotes or backslashes.
        static string Entry(long score, string name) =>
            $$"""{"rank":1,"playerId":"{{Guid.NewGuid()}}","name":"{{name}}","score":{{score}},"runId":"{{Guid.NewGuid()}}","postedAt":"2026-01-01T00:00:00Z"}""";
        // Of the four entries, the null and the score of 0 are dropped; 90 and 40 remain and come
        // back as 40, 90.
        var page = $$"""{"leaderboardId":"featherfall.rage","period":"day","entries":[{{Entry(90, "Ann")}},null,{{Entry(0, "Zero")}},{{Entry(40, "Bob\u202E" + new string('W', 300))}}],"nextCursor":null}""";
        using var server = new MisbehavingServer(line => (200, Encoding.UTF8.GetBytes(line.Contains("/v1/leaderboards/") ? page : "{}")), TimeSpan.Zero);
        using var rig = new OnlineRig(server.Address, limits: s_quick);
        // No board is loaded here: asking for the rivals while frames pass is enough to fetch the
        // day's page.
        Assert.True(rig.StepUntil(() => rig.Platform.RivalsToday(MainMenu.LeaderboardId).Count > 0, TimeSpan.FromSeconds(20)), rig.Log);
        var rivals = rig.Platform.RivalsToday(MainMenu.LeaderboardId);
        Assert.Equal([40L, 90L], rivals.Select(r => r.Score));
        Assert.Equal("Ann", rivals[1].Name);
        Assert.True(rivals[0].Name.Length <= DisplayName.MaxCharacters + DisplayName.Cut.Length && !rivals[0].Name.Contains('\u202E'), rivals[0].Name);
        Assert.Contains(server.Log, r => r.Line.Contains("period=day", StringComparison.Ordinal));

        using var garbage = MisbehavingServer.Always(200, "[[[[");
        using var other = new OnlineRig(garbage.Address, limits: s_quick);
        Assert.Empty(other.Platform.RivalsToday(MainMenu.LeaderboardId));
        // Waits until the board has been asked for, because an empty list before that would prove
        // nothing; the frames after it give the bad answer time to arrive.
        Assert.True(other.StepUntil(() => garbage.Log.Any(r => r.Line.Contains("/v1/leaderboards/", StringComparison.Ordinal)), TimeSpan.FromSeconds(20)));
        other.Step(30);
        Assert.Empty(other.Platform.RivalsToday(MainMenu.LeaderboardId));
    }
}
