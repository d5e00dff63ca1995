/*
 * Answers HTTP reads of a leaderboard: a page of entries, or the entries around the signed-in
 * player. Both handlers check the request first and return a problem result at the first bad
 * value, then read through BoardStore and record how long it took. Query turns the board and
 * period into the BoardKey both reads use, and TryNumber reads their limit. Refused requests are
 * not recorded in the metrics.
 */
using System.Diagnostics;
using System.Globalization;
using Featherfall.Server.Http;
using Featherfall.Server.Players;
using Featherfall.Server.Telemetry;
using Featherfall.Wire;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.Extensions.Options;

namespace Featherfall.Server.Boards;

/// <summary>The board's pages and the player's own neighbourhood on it.</summary>
public static class BoardEndpoints
{
    private const int DefaultLimit = 10;
    private const int MaxLimit = 100;
    private const int DefaultRadius = 5;
    private const int MaxRadius = 50;

    public static void Map(RouteGroupBuilder app)
    {
        app.MapGet("/leaderboards/{board}", Page);
        app.MapGet("/leaderboards/{board}/around/me", Around);
    }

    private static async Task<Results<Ok<BoardPage>, ProblemHttpResult>> Page(string board, HttpRequest request, BoardStore boards, TimeProvider time,
        IOptions<ServerOptions> options, ServerMetrics metrics)
    {
        var started = Stopwatch.GetTimestamp();
        if (!options.Value.HasBoard(board)) return Problems.NotFound("There is no such leaderboard.");
        if (Query(request, time, out var key, board) is { } bad) return bad;
        if (!TryNumber(request, "limit", DefaultLimit, MaxLimit, out var limit)) return Problems.BadRequest($"limit is 1 to {MaxLimit}.");
        // Null asks for the first page.
        BoardPosition? after = null;
        if (request.Query.TryGetValue("cursor", out var cursor))
        {
            // A cursor given twice is turned into null, so neither value is picked.
            if (!BoardPosition.TryParseCursor(cursor.Count == 1 ? cursor[0] : null, out var position))
                return Problems.BadRequest("The cursor is not one this board gave.");
            after = position;
        }
        var (entries, next) = await boards.PageAsync(key, limit, after, request.HttpContext.RequestAborted);
        metrics.BoardRead("page", Stopwatch.GetElapsedTime(started));
        // The cursor in the answer is null when PageAsync gives no next position.
        return TypedResults.Ok(new BoardPage(board, key.Period, entries, next?.ToCursor()));
    }

    private static async Task<Results<Ok<AroundMe>, ProblemHttpResult>> Around(string board, HttpRequest request, PlayerStore players, BoardStore boards,
        TimeProvider time, IOptions<ServerOptions> options, ServerMetrics metrics)
    {
        var started = Stopwatch.GetTimestamp();
        var cancel = request.HttpContext.RequestAborted;
        // Comes before the board check, so a caller who isn't signed in gets the unauthorized
        // answer even for an unknown board.
        if (await players.AuthenticateAsync(request) is not { Id: var player }) return Problems.Unauthorized();
        if (!options.Value.HasBoard(board)) return Problems.NotFound("There is no such leaderboard.");
        if (Query(request, time, out var key, board) is { } bad) return bad;
        // Here the limit parameter is the radius, with its own default and maximum.
        if (!TryNumber(request, "limit", DefaultRadius, MaxRadius, out var radius)) return Problems.BadRequest($"limit is 1 to {MaxRadius}.");
        var (me, entries) = await boards.AroundAsync(key, player, radius, cancel);
        metrics.BoardRead("around", Stopwatch.GetElapsedTime(started));
        return TypedResults.Ok(new AroundMe(board, key.Period, me, entries));
    }

    /// <summary>
    /// Returns null when the query is good; only then does key hold more than its default.
    /// </summary>
    private static ProblemHttpResult? Query(HttpRequest request, TimeProvider time, out BoardKey key, string board)
    {
        // A missing period means all time, but a repeated one becomes null and is refused.
        var period = request.Query.TryGetValue("period", out var given) ? (given.Count == 1 ? given[0] : null) : BoardPeriods.All;
        key = default;
        if (!BoardPeriod.IsKnown(period)) return Problems.BadRequest("period is day, week or all.");
        // The start is computed from the present moment, so only the current day or week can be
        // read. On a Wednesday, "week" goes back (3 + 6) % 7 = 2 days to Monday 00:00 UTC.
        key = new(board, period!, BoardPeriod.StartOf(period!, time.GetUtcNow()));
        return null;
    }

    /// <summary>
    /// A missing parameter gives the fallback. Values out of range are refused, not clamped, so
    /// limit=101 fails on a page. NumberStyles.None takes digits only, which rules out signs and
    /// spaces.
    /// </summary>
    private static bool TryNumber(HttpRequest request, string name, int fallback, int max, out int value)
    {
        value = fallback;
        if (!request.Query.TryGetValue(name, out var given)) return true;
        return given.Count == 1
            && int.TryParse(given[0], NumberStyles.None, CultureInfo.InvariantCulture, out value)
            && value is >= 1 && value <= max;
    }
}
