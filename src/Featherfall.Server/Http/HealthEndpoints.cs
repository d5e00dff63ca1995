/*
 * Serves the two probes, both exempt from rate limiting so that frequent polling is not refused.
 * Liveness touches nothing else, while readiness checks the migration flag first and then makes a
 * round trip to the database.
 */
using Featherfall.Server.Database;
using Npgsql;

namespace Featherfall.Server.Http;

/// <summary>/healthz: the process answers. /readyz: it can serve, the schema in place and the database reachable.</summary>
public static class HealthEndpoints
{
    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapGet("/healthz", () => TypedResults.Text("ok\n")).DisableRateLimiting();
        app.MapGet("/readyz", Ready).DisableRateLimiting();
    }

    private static async Task<IResult> Ready(DatabaseState state, NpgsqlDataSource db, CancellationToken cancel)
    {
        if (!state.IsMigrated) return Problems.Unavailable();
        try
        {
            // Linked to the request, so two seconds without an answer become a 503, while a client
            // that leaves still cancels normally.
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
            timeout.CancelAfter(TimeSpan.FromSeconds(2));
            await using var command = db.CreateCommand("SELECT 1");
            await command.ExecuteScalarAsync(timeout.Token);
            return TypedResults.Text("ready\n");
        }
        catch (Exception e) when (ErrorHandler.IsDatabaseDown(e) || e is OperationCanceledException && !cancel.IsCancellationRequested)
        {
            return Problems.Unavailable();
        }
    }
}
