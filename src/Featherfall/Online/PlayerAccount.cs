namespace Featherfall.Online;

/// <summary>The player's account on one score server: who they are there and the bearer token that proves it.</summary>
public sealed record PlayerAccount(string Server, Guid PlayerId, string Name, string Token)
{
    // The token stays out of every log line, exception and report.
    public override string ToString() => $"{Name} ({PlayerId}) on {Server}";
}
