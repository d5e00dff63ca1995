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
}
