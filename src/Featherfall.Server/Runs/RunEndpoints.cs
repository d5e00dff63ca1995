/*
 * Serves the run routes: taking a post, showing a run's state, handing out a verified recording
 * and listing the accepted rules versions. A post passes through checks that mostly go from cheap
 * to costly: token, board, field shapes, pending cap, then the full read of the recording, its
 * rules version, its day and its play time. What survives becomes a NewRun for RunStore.PostAsync,
 * whose outcome picks the response. Nothing is replayed during the request; the signal wakes a
 * RunCheckWorkers loop, whose verdict Status later reads from the store.
 */
using Featherfall.Game.Shared;
using Featherfall.Server.Boards;
using Featherfall.Server.Http;
using Featherfall.Server.Players;
using Featherfall.Server.Telemetry;
using Featherfall.Wire;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.Extensions.Options;

namespace Featherfall.Server.Runs;

/// <summary>Posting a run, its status, a verified run's recording, and the rules versions this server checks.</summary>
public static class RunEndpoints
{
    private const int MaxKeyLength = 64;

    // When a refused post may come again: checkers take players in turn, so one of a player's runs is done within
    // seconds and the next may wait in its place (a longer wait would leave the checkers idle under a burst); a
    // service-wide backlog takes longer to go down.
    private const int PlayerBusyRetrySeconds = 2;
    private const int BackloggedRetrySeconds = 30;

    public static void Map(RouteGroupBuilder app, int maxRecordingBytes)
    {
        // base64 grows the recording by a third; the rest of the body is a few short fields.
        var bodyCap = (maxRecordingBytes + 2L) / 3 * 4 + 1024;
        // The 2 rounds up to whole base64 groups, and being a long it keeps the sum from
        // overflowing an int. For a cap of 1,048,576 bytes: 349,526 groups of 4 characters make
        // 1,398,104, plus 1,024 gives 1,399,128.
        app.MapPost("/leaderboards/{board}/runs", Post).AddEndpointFilter(new BodyLimit(bodyCap));
        app.MapGet("/runs/{runId:guid}", Status);
        app.MapGet("/rules", (IRunCheck check) => TypedResults.Ok(new ServerRules(check.RulesVersions)));
        app.MapGet("/runs/{runId:guid}/recording", Recording);
    }

    private static async Task<Results<Accepted<RunAccepted>, ProblemHttpResult, RetryLater>> Post(string board, HttpRequest request, PlayerStore players, RunStore runs,
        IRunCheck check, RunQueueSignal signal, TimeProvider time, IOptions<ServerOptions> options, ServerMetrics metrics)
    {
        // A client that hangs up cancels the queries under way; a post not yet committed is then
        // rolled back.
        var cancel = request.HttpContext.RequestAborted;
        // Null covers a missing, malformed or wrong token alike, so the three get the same answer.
        if (await players.AuthenticateAsync(request) is not { } caller) return Problems.Unauthorized();
        if (caller.Banned) return Problems.Forbidden("This player may not post runs.");
        var player = caller.Id;
        if (!options.Value.HasBoard(board)) return Problems.NotFound("There is no such leaderboard.");
        var (body, error) = await JsonBody.ReadAsync(request, WireJson.Default.PostRunRequest);
        if (error is not null) return error;

        // The length is tested apart because All is true for an empty string.
        if (body!.IdempotencyKey.Length is 0 or > MaxKeyLength || !body.IdempotencyKey.All(IsKeyChar))
            return Problems.BadRequest($"The idempotency key is 1 to {MaxKeyLength} letters, digits, '-', '_', '.' or ':'.");
        if (body.ClaimedScore is < 0 or > uint.MaxValue) return Problems.BadRequest("The claimed score is out of range.");
        var maxBytes = options.Value.MaxRecordingBytesFor(check);
        if (body.Recording.Length is 0 || body.Recording.Length > maxBytes)
            return Problems.BadRequest($"The recording must hold 1 to {maxBytes} bytes.");
        // A player whose runs already wait at the cap is told so before the recording is read (a retry of a stored
        // post still gets its run: the post itself decides that).
        var cap = options.Value.MaxPendingRunsPerPlayer;
        // An early look without a lock, to spare the costly read below. Two posts at once can both
        // pass it; PostAsync counts again under the player's lock.
        if (await runs.AtPendingCapAsync(player, body.IdempotencyKey, cap, cancel))
        {
            metrics.PostRefused("player_pending");
            return Problems.TooManyPending(cap, PlayerBusyRetrySeconds);
        }
        if (!check.TryReadSummary(body.Recording, out var summary, out var unreadable))
            return Problems.BadRequest($"The recording cannot be read: {unreadable}");
        // NewRun.ReplayFrames finds the run with First, which throws when the index is absent, so
        // this must come before the NewRun is used.
        if (!summary.Runs.Any(r => r.Index == body.RunIndex))
            return Problems.BadRequest($"The recording holds no run {body.RunIndex} (its runs: {string.Join(", ", summary.Runs.Select(r => r.Index))}).");
        // Checkers take only rows of their own rules versions, so a run of another version would
        // sit pending and fill the backlog if it were stored.
        if (!check.RulesVersions.Contains(summary.RulesVersion))
        {
            return Problems.OtherRules($"This server checks runs of rules version {string.Join(", ", check.RulesVersions)}; this run was " +
                $"played by rules version {summary.RulesVersion}. Update the game to post your runs.");
        }

        var now = time.GetUtcNow();
        // Boards that are not a day's skip both checks: the seed must be that day's, and the time
        // must be within the day or its grace.
        if (Game.Shared.DailySeed.TryDayOfBoard(board, out var day))
        {
            if (summary.Seed != Game.Shared.DailySeed.For(day)) return Problems.BadRequest($"This run was not played on the street of {board}.");
            if (!Game.Shared.DailySeed.Open(day, now, options.Value.DailyGrace))
                return Problems.Forbidden($"{board} takes runs only on its day and for {options.Value.DailyGrace.TotalMinutes:0} minutes after it.");
        }
        // Only whole blocks are kept and served: nothing a client put after them.
        var recording = summary.Length == body.Recording.Length ? body.Recording : body.Recording[..summary.Length];
        // The time is cut to whole microseconds, the finest a PostgreSQL timestamp holds, so the
        // value kept here equals the one read back. Ticks are 100 ns: a count ending in 1,234,567
        // becomes 1,234,560.
        var run = new NewRun(board, player, body.IdempotencyKey, body.RunIndex, body.ClaimedScore, recording, summary,
            now.AddTicks(-(now.Ticks % TimeSpan.TicksPerMicrosecond)));
        // For a day's street posted at 00:10 UTC, a run with 54,000 frames holds 15 minutes of
        // play against 10 available and is refused.
        if (PlayTime.Beyond(run) is { } tooLong) return Problems.BadRequest(tooLong);
        var limits = new PostLimits(options.Value.MaxPendingRunsPerPlayer, options.Value.MaxBacklogFrames);
        var (outcome, runId, status) = await runs.PostAsync(run, limits, cancel);
        if (outcome is PostOutcome.PlayerBusy or PostOutcome.Backlogged) metrics.PostRefused(outcome == PostOutcome.PlayerBusy ? "player_pending" : "backlog");
        // The refusals return here. Stored and Repeated have no case and fall through to the 202
        // answer, so a new refusing outcome needs its own case or it would be reported as
        // accepted.
        switch (outcome)
        {
            case PostOutcome.KeyReused: return Problems.Conflict("This idempotency key was used for another run.");
            case PostOutcome.AlreadyPosted: return Problems.Conflict("This run has been posted already.");
            case PostOutcome.OthersVisit: return Problems.Conflict("Another player posted this visit's runs first; they are theirs.");
            case PostOutcome.PlayerBusy: return Problems.TooManyPending(limits.PendingRunsPerPlayer, PlayerBusyRetrySeconds);
            case PostOutcome.Backlogged: return Problems.Backlogged(BackloggedRetrySeconds);
        }
        // A retry is not counted again, though it gets the same kind of answer, with the earlier
        // run's id and its present status, which may already be a verdict.
        if (outcome == PostOutcome.Stored) metrics.Posted(board);
        // Comes after PostAsync has committed, so a woken checker can see the row. A repeat
        // signals too; a checker that finds nothing simply waits again.
        signal.Posted();
        return TypedResults.Accepted($"/v1/runs/{runId}", new RunAccepted(runId, status));
    }

    private static async Task<Results<Ok<RunView>, ProblemHttpResult>> Status(Guid runId, HttpContext http, RunStore runs, BoardStore boards)
    {
        var cancel = http.RequestAborted;
        if (await runs.GetAsync(runId, cancel) is not { } run) return Problems.NotFound("There is no such run.");
        // A rank is looked up just for verified runs and is null for the rest. The position is
        // found by score, then post time and id; the claimed score stands in if no replayed one is
        // stored.
        long? rank = run.Status == RunStatuses.Verified
            ? await boards.RunRankAsync(run.Board, run.PlayerId, new(run.ReplayedScore ?? run.ClaimedScore, run.PostedAt, run.RunId), cancel)
            : null;
        return TypedResults.Ok(new RunView(run.RunId, run.Board, run.PlayerId, run.Status, run.ClaimedScore,
            run.ReplayedScore, rank, run.Reason, run.PostedAt));
    }

    private static async Task<Results<FileContentHttpResult, ProblemHttpResult>> Recording(Guid runId, HttpContext http, RunStore runs)
    {
        // An unknown id and a run that is not verified both come back as null, so the caller
        // cannot tell them apart.
        if (await runs.VerifiedRecordingAsync(runId, http.RequestAborted) is not { } bytes)
            return Problems.NotFound("Only a verified run's recording can be fetched.");
        return TypedResults.File(bytes, "application/octet-stream", $"run-{runId}{RecordingFiles.Extension}");
    }

    /// <summary>
    /// ASCII letters and digits are meant: accented letters and other scripts' digits fail.
    /// </summary>
    private static bool IsKeyChar(char c) => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' or ':';
}
