namespace Featherfall.Online;

/// <summary>How long the client waits and how often it tries again; tests shorten them.</summary>
public sealed record ScoreClientLimits
{
    public TimeSpan PerAttempt { get; init; } = TimeSpan.FromSeconds(10);

    public TimeSpan Total { get; init; } = TimeSpan.FromSeconds(40);

    public int Retries { get; init; } = 3;

    public TimeSpan FirstRetryDelay { get; init; } = TimeSpan.FromMilliseconds(500);

    public int BreakerThroughput { get; init; } = 8;

    public TimeSpan BreakDuration { get; init; } = TimeSpan.FromSeconds(15);
}
