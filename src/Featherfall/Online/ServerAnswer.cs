namespace Featherfall.Online;

/// <summary>
/// What one call to the score server gave: a value, or a plain note of what went wrong. <see cref="Unreachable"/>
/// says the server could not be reached at all (or kept failing), as against a clear answer that refused the call.
/// </summary>
public readonly record struct ServerAnswer<T>(T? Value, int Status, string? Problem, bool Unreachable) where T : class
{
    public bool Ok => Value is not null;

    /// <summary>The server's own reason for a refusal, as it worded it, to show the player; null when it gave none.</summary>
    public string? Reason { get; init; }

    /// <summary>How long the server asked to be left before the call is made again (its Retry-After); null when it did not say.</summary>
    public TimeSpan? RetryAfter { get; init; }

    public static ServerAnswer<T> Of(T value, int status) => new(value, status, null, false);

    public static ServerAnswer<T> Refused(int status, string problem) => new(null, status, problem, false);

    public static ServerAnswer<T> Down(string problem) => new(null, 0, problem, true);
}
