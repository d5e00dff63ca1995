namespace Featherfall.Server.Runs;

/// <summary>What storing a post came to.</summary>
public enum PostOutcome
{
    /// <summary>Stored now.</summary>
    Stored,
    /// <summary>A retry of a post stored before: the same run again.</summary>
    Repeated,
    /// <summary>The idempotency key was used before for another post.</summary>
    KeyReused,
    /// <summary>This run of this recording is already pending or on the board.</summary>
    AlreadyPosted,
    /// <summary>Another player posted a run of this visit first: the visit is theirs.</summary>
    OthersVisit,
    /// <summary>The player has as many runs waiting for their check as one may.</summary>
    PlayerBusy,
    /// <summary>The service has as much play waiting for checks as it takes.</summary>
    Backlogged,
}
