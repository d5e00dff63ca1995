/*
 * Serves sign-up, rename and the caller's own profile. Sign-up asks for no token; the other two
 * first have PlayerStore turn the request's token into a player id, or answer 401. An incoming
 * name passes through JsonBody, then NameRules, which yields the name and its look-alike key, then
 * PlayerStore, and the first stage to fail ends the request.
 */
using Featherfall.Server.Http;
using Featherfall.Wire;
using Microsoft.AspNetCore.Http.HttpResults;

namespace Featherfall.Server.Players;

/// <summary>POST /v1/players, PATCH and GET /v1/players/me.</summary>
public static class PlayerEndpoints
{
    public const string CreatePolicy = "new-player";

    public static void Map(RouteGroupBuilder app)
    {
        // RateLimits.Kind compares with the literal /v1/players, so sign-ups draw on their own
        // budget only while this group sits at /v1.
        app.MapPost("/players", Create).RequireRateLimiting(CreatePolicy);
        app.MapPatch("/players/me", Rename);
        app.MapGet("/players/me", Me);
    }

    public const string NameTaken = "That name is taken, or looks too much like one that is; pick another.";

    private static async Task<Results<Created<PlayerCreated>, ProblemHttpResult>> Create(HttpRequest request, PlayerStore players, NameRules rules)
    {
        var (body, error) = await JsonBody.ReadAsync(request, WireJson.Default.CreatePlayerRequest);
        if (error is not null) return error;
        // A null from Check fails this pattern, and reason then holds the text to show.
        if (rules.Check(body!.Name, out var reason) is not var (name, key)) return Problems.BadRequest(reason!);
        // With "Hawk" stored, "HAWK" folds to the same key, so no player is created and the answer
        // is 409.
        if (await players.CreateAsync(name, key, request.HttpContext.RequestAborted) is not { } created) return Problems.Conflict(NameTaken);
        return TypedResults.Created($"/v1/players/{created.PlayerId}", created);
    }

    private static async Task<Results<Ok<PlayerView>, ProblemHttpResult>> Rename(HttpRequest request, PlayerStore players, NameRules rules)
    {
        var cancel = request.HttpContext.RequestAborted;
        if (await players.AuthenticateAsync(request) is not { Id: var id }) return Problems.Unauthorized();
        var (body, error) = await JsonBody.ReadAsync(request, WireJson.Default.RenamePlayerRequest);
        if (error is not null) return error;
        if (rules.Check(body!.Name, out var reason) is not var (name, key)) return Problems.BadRequest(reason!);
        if (!await players.RenameAsync(id, name, key, cancel)) return Problems.Conflict(NameTaken);
        return TypedResults.Ok(new PlayerView(id, name));
    }

    private static async Task<Results<Ok<PlayerView>, ProblemHttpResult>> Me(HttpRequest request, PlayerStore players)
    {
        var cancel = request.HttpContext.RequestAborted;
        if (await players.AuthenticateAsync(request) is not { Id: var id }) return Problems.Unauthorized();
        // A proven token whose player yields no name is answered like a missing token.
        if (await players.NameAsync(id, cancel) is not { } name) return Problems.Unauthorized();
        return TypedResults.Ok(new PlayerView(id, name));
    }
}
