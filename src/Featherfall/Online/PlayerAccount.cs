namespace Featherfall.Online;

/// <summary>The player's account on one score server: who they are there and the bearer token that proves it.</summary>
public sealed record PlayerAccount(string Server, Guid PlayerId, string Name, string Token)
{
    // The token stays out of every log line, exception and report.
    public override string ToString() => $"{Name} ({PlayerId}) on {Server}";

    /// <summary>
    /// Whether <paramref name="token"/> can go in an Authorization header: printable ASCII without spaces. Any other one
    /// (a line break from a server or a hand edit) would fail every request made with it.
    /// </summary>
    public static bool CanSend(string token)
    {
        if (token.Length == 0) return false;
        foreach (var c in token)
            if (c is < '!' or > '~') return false;
        return true;
    }
}
