using Featherfall.Server.Http;
using Featherfall.Wire;

namespace Featherfall.Server.Players;

/// <summary>POST /v1/players and PATCH /v1/players/me.</summary>
public static class PlayerEndpoints
{
    public const string CreatePolicy = "new-player";

    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapPost("/v1/players", Create).RequireRateLimiting(CreatePolicy);
        app.MapPatch("/v1/players/me", Rename);
        app.MapGet("/v1/players/me", Me);
    }

    private static async Task<IResult> Create(HttpRequest request, PlayerStore players)
    {
        var (body, error) = await JsonBody.ReadAsync(request, WireJson.Default.CreatePlayerRequest);
        if (error is not null) return error;
        var name = PlayerNames.Normalise(body!.Name, out var reason);
        if (name is null) return Problems.BadRequest(reason!);
        var created = await players.CreateAsync(name, request.HttpContext.RequestAborted);
        return TypedResults.Created($"/v1/players/{created.PlayerId}", created);
    }

    private static async Task<IResult> Rename(HttpRequest request, PlayerStore players)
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

    private static async Task<IResult> Me(HttpRequest request, PlayerStore players)
    {
        var cancel = request.HttpContext.RequestAborted;
        if (await players.AuthenticateAsync(request) is not { Id: var id }) return Problems.Unauthorized();
        return await players.NameAsync(id, cancel) is { } name ? TypedResults.Ok(new PlayerView(id, name)) : Problems.Unauthorized();
    }
}
