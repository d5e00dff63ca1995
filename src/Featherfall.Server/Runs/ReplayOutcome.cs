namespace Featherfall.Server.Runs;

/// <summary>How a replay ended.</summary>
public enum ReplayOutcome
{
    /// <summary>Replayed to the recorded score and frames.</summary>
    Match,
    /// <summary>The replay reached another score or another end.</summary>
    Mismatch,
    /// <summary>Played by another rules version of the game: cannot be checked here.</summary>
    OtherRules,
    /// <summary>Unreadable, crafted or impossible input.</summary>
    Invalid,
    /// <summary>The wall-clock limit ran out.</summary>
    TimedOut,
    /// <summary>The replay itself failed: a fault on our side, not the player's.</summary>
    Failed,
}
