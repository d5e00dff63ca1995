using System.Threading.RateLimiting;
using Featherfall.Server.Players;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.Options;

namespace Featherfall.Server.Http;

/// <summary>
/// The framework's rate limiter: every request counts against its address and, with a token, against the token
/// too, in a budget of its kind (sign-ups, run posts, everything else), so a burst of one kind (many players
/// signing up behind one address) never blocks another (their board reads); new players also have a tighter hourly
/// budget per address. Over budget is 429 with Retry-After.
/// </summary>
public static class RateLimits
{
    public static void Add(IServiceCollection services)
    {
        services.AddRateLimiter(_ => { });
        services.AddOptions<RateLimiterOptions>().Configure<IOptions<ServerOptions>>((limiter, settings) =>
        {
            var options = settings.Value;
            limiter.GlobalLimiter = PartitionedRateLimiter.CreateChained(
                PartitionedRateLimiter.Create<HttpContext, (string, string)>(http =>
                    RateLimitPartition.GetTokenBucketLimiter((Kind(http), Address(http)), _ => PerMinute(options.RequestsPerMinutePerAddress))),
                PartitionedRateLimiter.Create<HttpContext, (string, string)>(http => BearerToken.From(http.Request) is { } token
                    ? RateLimitPartition.GetTokenBucketLimiter((Kind(http), token), _ => PerMinute(options.RequestsPerMinutePerToken))
                    : RateLimitPartition.GetNoLimiter(("", ""))));
            limiter.AddPolicy(PlayerEndpoints.CreatePolicy, http => RateLimitPartition.GetFixedWindowLimiter(Address(http),
                _ => new() { PermitLimit = options.PlayersPerHourPerAddress, Window = TimeSpan.FromHours(1), QueueLimit = 0 }));
            limiter.OnRejected = async (context, cancel) =>
            {
                var http = context.HttpContext;
                http.RequestServices.GetRequiredService<Telemetry.ServerMetrics>().Refused(
                    http.GetEndpoint()?.Metadata.GetMetadata<EnableRateLimitingAttribute>()?.PolicyName ?? "requests");
                http.Response.StatusCode = StatusCodes.Status429TooManyRequests;
                if (context.Lease.TryGetMetadata(MetadataName.RetryAfter, out var wait))
                    http.Response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds)).ToString();
                await TypedResults.Problem(statusCode: StatusCodes.Status429TooManyRequests, title: "Too many requests",
                    detail: "Slow down and try again shortly.").ExecuteAsync(http);
            };
        });
    }

    /// <summary>
    /// Requests without a remote address share one partition.
    /// </summary>
    private static string Address(HttpContext http) => http.Connection.RemoteIpAddress?.ToString() ?? "";

    /// <summary>Which budget a request draws on.</summary>
    public static string Kind(HttpContext http)
    {
        var request = http.Request;
        if (!HttpMethods.IsPost(request.Method)) return "reads";
        if (request.Path.Equals("/v1/players", StringComparison.Ordinal)) return "sign-ups";
        return request.Path.StartsWithSegments("/v1/leaderboards", StringComparison.Ordinal) ? "posts" : "reads";
    }

    /// <summary>
    /// Allows a burst of the full budget, then refills each second: 600 gives a bucket of 600 and
    /// 10 tokens a second. The floor of 1 matters below 60, where the division gives 0, which the
    /// limiter does not accept.
    /// </summary>
    private static TokenBucketRateLimiterOptions PerMinute(int requests) => new()
    {
        TokenLimit = Math.Max(1, requests),
        TokensPerPeriod = Math.Max(1, requests / 60),
        ReplenishmentPeriod = TimeSpan.FromSeconds(1),
        QueueLimit = 0,
    };
}
