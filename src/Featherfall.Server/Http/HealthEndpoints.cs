namespace Featherfall.Server.Http;

/// <summary>
/// /healthz: the process answers. /readyz: it can serve, the schema in place and the database reachable, as last
/// seen (at most a second ago), so a flood of probes costs the database nothing.
/// </summary>
public static class HealthEndpoints
{
    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapGet("/healthz", () => TypedResults.Text("ok\n")).DisableRateLimiting();
        app.MapGet("/readyz", Ready).DisableRateLimiting();
    }

    private static async Task<IResult> Ready(Readiness readiness, CancellationToken cancel) =>
        await readiness.IsReadyAsync(cancel) ? TypedResults.Text("ready\n") : Problems.Unavailable();
}
