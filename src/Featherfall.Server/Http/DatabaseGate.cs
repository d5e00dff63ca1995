using Featherfall.Server.Database;

namespace Featherfall.Server.Http;

/// <summary>Answers the API with 503 until the schema is in place (the database may still be starting).</summary>
public sealed class DatabaseGate(RequestDelegate next, DatabaseState state)
{
    public async Task InvokeAsync(HttpContext http)
    {
        if (!state.IsMigrated && http.Request.Path.StartsWithSegments("/v1"))
        {
            http.Response.Headers.RetryAfter = "2";
            await Problems.Unavailable().ExecuteAsync(http);
            return;
        }
        await next(http);
    }
}
