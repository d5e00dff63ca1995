namespace Featherfall.Game.Leaderboard;

/// <summary>Where a run's post to the score server stands.</summary>
public enum OutboxMark
{
    /// <summary>Not for a server (the local platform, or a score from before online play).</summary>
    None,

    /// <summary>Waiting to be sent, or sent and waiting for the server's check.</summary>
    Pending,

    /// <summary>The server replayed it and it counts.</summary>
    Verified,

    /// <summary>The server's replay did not give this score: it never counts as a best.</summary>
    Rejected,

    /// <summary>The server cannot check it (another build); kept, not on the board.</summary>
    Unverifiable,

    /// <summary>It cannot be sent (no recording, or refused by the server); kept, with the reason.</summary>
    Held,
}
