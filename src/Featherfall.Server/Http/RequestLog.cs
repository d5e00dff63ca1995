using System.Diagnostics;

namespace Featherfall.Server.Http;

/// <summary>One structured log line per request: method, path, status, time taken and the client's address.</summary>
public sealed class RequestLog(RequestDelegate next, ILogger<RequestLog> log)
{
    public async Task InvokeAsync(HttpContext http)
    {
        var started = Stopwatch.GetTimestamp();
        try
        {
            await next(http);
        }
        finally
        {
            log.LogInformation("{Method} {Path} {Status} {Millis:0.0} ms {Address}", http.Request.Method,
                http.Request.Path.Value, http.Response.StatusCode, Stopwatch.GetElapsedTime(started).TotalMilliseconds,
                http.Connection.RemoteIpAddress?.ToString());
        }
    }
}
