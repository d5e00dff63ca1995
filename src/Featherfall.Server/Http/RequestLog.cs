using System.Diagnostics;

namespace Featherfall.Server.Http;

/// <summary>
/// One structured log line per request: method, path, status, time taken, the client's address and the player when
/// the request named one. Every answer carries its request id (X-Request-Id), the one its log lines carry. The
/// probes and the metrics scrape are logged only at Debug: they come every few seconds and say nothing new.
/// </summary>
public sealed class RequestLog(RequestDelegate next, ILogger<RequestLog> log)
{
    public const string IdHeader = "X-Request-Id";

    private const string PlayerItem = "featherfall.player";

    /// <summary>Notes the authenticated player for the request's log line.</summary>
    public static void NotePlayer(HttpContext http, Guid player) => http.Items[PlayerItem] = player;

    public async Task InvokeAsync(HttpContext http)
    {
        var started = Stopwatch.GetTimestamp();
        http.Response.Headers[IdHeader] = http.TraceIdentifier;
        try
        {
            await next(http);
        }
        finally
        {
            var level = IsProbe(http.Request.Path) ? LogLevel.Debug : LogLevel.Information;
            if (log.IsEnabled(level))
            {
                log.Log(level, "{Method} {Path} {Status} {Millis:0.0} ms {Address} {Player}", http.Request.Method,
                    http.Request.Path.Value, http.Response.StatusCode, Stopwatch.GetElapsedTime(started).TotalMilliseconds,
                    http.Connection.RemoteIpAddress?.ToString(), http.Items.TryGetValue(PlayerItem, out var player) ? player : null);
            }
        }
    }

    private static bool IsProbe(PathString path) =>
        path.Equals("/healthz") || path.Equals("/readyz") || path.StartsWithSegments(Telemetry.ServerTelemetry.MetricsPath);
}
