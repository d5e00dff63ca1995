namespace Featherfall.Server.Tests;

/// <summary>A clock the test sets, for the board periods.</summary>
public sealed class ManualClock(DateTimeOffset now) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = now;

    public override DateTimeOffset GetUtcNow() => Now;
}
