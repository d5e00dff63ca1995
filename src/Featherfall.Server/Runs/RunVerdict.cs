/*
 * Turns a replay's outcome and the score claimed for it into the status and reason a run gets, and
 * whether it is tried again.
 */
using Featherfall.Wire;

namespace Featherfall.Server.Runs;

/// <summary>What a replay means for a posted run. Retry: leave it pending for another try.</summary>
public readonly record struct RunVerdict(string Status, string? Reason, bool Retry)
{
    /// <summary>
    /// The guarded arm must stay first: a claim of 500 replayed as 480 falls to the second.
    /// Outcomes not named ask for a retry until the last attempt.
    /// </summary>
    public static RunVerdict From(ReplayResult replay, long claimedScore, bool lastAttempt) => replay.Outcome switch
    {
        ReplayOutcome.Match when replay.ReplayedScore == claimedScore => new(RunStatuses.Verified, null, false),
        ReplayOutcome.Match => new(RunStatuses.Rejected,
            $"The claim was {claimedScore}; the replay scored {replay.ReplayedScore}.", false),
        ReplayOutcome.Mismatch or ReplayOutcome.Invalid => new(RunStatuses.Rejected, replay.Reason, false),
        ReplayOutcome.OtherRules or ReplayOutcome.Failed => new(RunStatuses.Unverifiable, replay.Reason, false),
        _ => new(RunStatuses.Unverifiable, replay.Reason, !lastAttempt),
    };
}
