namespace Featherfall.Game.Replay;

/// <summary>
/// The finding of one run check, with the replayed and the recorded score, frames and end digest side by side (the
/// recorded digest is null in a file from before digests were kept).
/// </summary>
public sealed record RunCheckResult(RunCheckOutcome Outcome, uint ReplayedScore, uint RecordedScore,
    int ReplayedFrames, int RecordedFrames, string? Reason, ulong? ReplayedDigest = null, ulong? RecordedDigest = null);
