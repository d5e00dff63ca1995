/*
 * Maps an unhandled exception to a status and a fixed text, logs it if the server is at fault, and
 * writes the answer. The exception's own message goes to the log only, never to the client.
 * IsDatabaseDown holds the test for a lost database, and the readiness check in HealthEndpoints
 * shares it.
 */
using Microsoft.AspNetCore.Diagnostics;
using Npgsql;

namespace Featherfall.Server.Http;

/// <summary>
/// Turns an exception into a problem+json answer without its stack: a lost database is 503 (the client retries), a
/// malformed or oversized request keeps the server's own 4xx, and anything else is a plain 500.
/// </summary>
public sealed class ErrorHandler(IProblemDetailsService problems, ILogger<ErrorHandler> log) : IExceptionHandler
{
    public async ValueTask<bool> TryHandleAsync(HttpContext http, Exception exception, CancellationToken cancel)
    {
        var (status, title, detail) = exception switch
        {
            BadHttpRequestException bad => (bad.StatusCode, "Bad request", bad.StatusCode == StatusCodes.Status413PayloadTooLarge
                ? "The request body is too large." : "The request could not be read."),
            _ when IsDatabaseDown(exception) => (StatusCodes.Status503ServiceUnavailable, "Service unavailable",
                "The database cannot be reached; try again shortly."),
            _ => (StatusCodes.Status500InternalServerError, "Server error", "Something went wrong on the server."),
        };
        if (status == StatusCodes.Status500InternalServerError)
        {
            log.LogError("{Method} {Path} failed: {Error}: {Message}", http.Request.Method, http.Request.Path,
                exception.GetType().Name, exception.Message);
        }
        else if (status == StatusCodes.Status503ServiceUnavailable)
        {
            log.LogWarning("Database unavailable: {Message}", exception.Message);
        }

        // Once the response has started its status and headers are fixed, so the exception is only
        // reported as handled.
        if (http.Response.HasStarted) return true;
        http.Response.StatusCode = status;
        if (status == StatusCodes.Status503ServiceUnavailable) http.Response.Headers.RetryAfter = "2";
        // False when no writer could produce the answer, which leaves the exception unhandled.
        return await problems.TryWriteAsync(new()
        {
            HttpContext = http,
            ProblemDetails = { Status = status, Title = title, Detail = detail },
        });
    }

    /// <summary>
    /// PostgresException derives from NpgsqlException, so its arm must come first: a unique
    /// violation is not transient and stays a 500, while a failed connection is a 503. Other
    /// exceptions are judged by what they wrap, down the inner chain.
    /// </summary>
    public static bool IsDatabaseDown(Exception exception) => exception switch
    {
        PostgresException postgres => postgres.IsTransient,
        NpgsqlException or TimeoutException => true,
        _ => exception.InnerException is { } inner && IsDatabaseDown(inner),
    };
}
