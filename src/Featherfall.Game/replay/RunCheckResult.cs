namespace Featherfall.Game.Replay;

/// <summary>The finding of one run check, with the replayed and the recorded score and frames side by side.</summary>
public sealed record RunCheckResult(RunCheckOutcome Outcome, uint ReplayedScore, uint RecordedScore,
    int ReplayedFrames, int RecordedFrames, string? Reason);
