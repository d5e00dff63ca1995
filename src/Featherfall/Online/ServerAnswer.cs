namespace Featherfall.Online;

/// <summary>
/// What one call to the score server gave: a value, or a plain note of what went wrong. <see cref="Unreachable"/>
/// says the server could not be reached at all (or kept failing), as against a clear answer that refused the call.
/// </summary>
public readonly record struct ServerAnswer<T>(T? Value, int Status, string? Problem, bool Unreachable) where T : class
{
    public bool Ok => Value is not null;

    public static ServerAnswer<T> Of(T value, int status) => new(value, status, null, false);

    public static ServerAnswer<T> Refused(int status, string problem) => new(null, status, problem, false);

    public static ServerAnswer<T> Down(string problem) => new(null, 0, problem, true);
}
