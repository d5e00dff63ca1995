/*
 * Builds the error answers that endpoints return, each pairing one status with a fixed title.
 * Every method goes through Make, so all bodies share the same problem+json shape; the caller
 * supplies the detail only where the reason varies. The two answers about runs waiting for their
 * check are also wrapped in RetryLater, which adds the Retry-After header when the answer is
 * executed.
 */
using Microsoft.AspNetCore.Http.HttpResults;

namespace Featherfall.Server.Http;

/// <summary>The error answers: problem+json with a short title and a reason a client can show.</summary>
public static class Problems
{
    public static ProblemHttpResult BadRequest(string detail) => Make(StatusCodes.Status400BadRequest, "Bad request", detail);

    public static ProblemHttpResult Unauthorized() => Make(StatusCodes.Status401Unauthorized, "Unauthorized",
        "A valid bearer token is required.");

    public static ProblemHttpResult Forbidden(string detail) => Make(StatusCodes.Status403Forbidden, "Forbidden", detail);

    public static ProblemHttpResult NotFound(string detail) => Make(StatusCodes.Status404NotFound, "Not found", detail);

    public static ProblemHttpResult Conflict(string detail) => Make(StatusCodes.Status409Conflict, "Conflict", detail);

    /// <summary>A run of a rules version no checker here has: the client keeps it for a server that has.</summary>
    public static ProblemHttpResult OtherRules(string detail) => Make(Wire.ServerRules.OtherRulesStatus, "Other rules version", detail);

    /// <summary>
    /// The limit only fills the text, while retryAfter, in seconds, goes to the header, where
    /// RetryLater raises anything below 1 to 1.
    /// </summary>
    public static RetryLater TooManyPending(int limit, int retryAfter) => new(Make(StatusCodes.Status429TooManyRequests,
        "Too many runs waiting", $"At most {limit} of a player's runs may wait for their check; this one can be sent again shortly."), retryAfter);

    public static RetryLater Backlogged(int retryAfter) => new(Make(StatusCodes.Status503ServiceUnavailable,
        "Checking is behind", "The server has more runs waiting for their check than it takes; send this one again shortly."), retryAfter);

    public static ProblemHttpResult TooLarge(long limit) => Make(StatusCodes.Status413PayloadTooLarge, "Request too large",
        $"The body may hold at most {limit} bytes.");

    /// <summary>
    /// Shares status 503 with Backlogged but sends no Retry-After; /readyz answers with it whenever
    /// Readiness reports false.
    /// </summary>
    public static ProblemHttpResult Unavailable() => Make(StatusCodes.Status503ServiceUnavailable, "Service unavailable",
        "The database cannot be reached; try again shortly.");

    private static ProblemHttpResult Make(int status, string title, string detail) =>
        TypedResults.Problem(detail: detail, statusCode: status, title: title);
}
