namespace Featherfall.Server.Runs;

/// <summary>A replay's outcome, the score it reached, and the frames it played (0 when it played none).</summary>
public sealed record ReplayResult(ReplayOutcome Outcome, long ReplayedScore, string? Reason, int Frames = 0);
