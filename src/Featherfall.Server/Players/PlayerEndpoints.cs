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
        app.MapPost("/players", Create).RequireRateLimiting(CreatePolicy);
        app.MapPatch("/players/me", Rename);
        app.MapGet("/players/me", Me);
    }

    private static async Task<Results<Created<PlayerCreated>, ProblemHttpResult>> Create(HttpRequest request, PlayerStore players)
    {
        var (body, error) = await JsonBody.ReadAsync(request, WireJson.Default.CreatePlayerRequest);
        if (error is not null) return error;
        var name = PlayerNames.Normalise(body!.Name, out var reason);
        if (name is null) return Problems.BadRequest(reason!);
        var created = await players.CreateAsync(name, request.HttpContext.RequestAborted);
        return TypedResults.Created($"/v1/players/{created.PlayerId}", created);
    }

    private static async Task<Results<Ok<PlayerView>, ProblemHttpResult>> Rename(HttpRequest request, PlayerStore players)
    {
        var cancel = request.HttpContext.RequestAborted;
        if (await players.AuthenticateAsync(request) is not { Id: var id }) return Problems.Unauthorized();
        var (body, error) = await JsonBody.ReadAsync(request, WireJson.Default.RenamePlayerRequest);
        if (error is not null) return error;
        var name = PlayerNames.Normalise(body!.Name, out var reason);
        if (name is null) return Problems.BadRequest(reason!);
        await players.RenameAsync(id, name, cancel);
        return TypedResults.Ok(new PlayerView(id, name));
    }

    private static async Task<Results<Ok<PlayerView>, ProblemHttpResult>> Me(HttpRequest request, PlayerStore players)
    {
        var cancel = request.HttpContext.RequestAborted;
        if (await players.AuthenticateAsync(request) is not { Id: var id }) return Problems.Unauthorized();
        if (await players.NameAsync(id, cancel) is not { } name) return Problems.Unauthorized();
        return TypedResults.Ok(new PlayerView(id, name));
    }
}
