namespace Featherfall.Server.Http;

/// <summary>A problem answer that says when to try again (Retry-After, in seconds): 429 and 503 carry one.</summary>
public sealed class RetryLater(IResult problem, int seconds) : IResult
{
    public Task ExecuteAsync(HttpContext http)
    {
        http.Response.Headers.RetryAfter = Math.Max(1, seconds).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return problem.ExecuteAsync(http);
    }
}
