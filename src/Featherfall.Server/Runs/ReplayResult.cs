namespace Featherfall.Server.Runs;

/// <summary>A replay's outcome and the score it reached.</summary>
public sealed record ReplayResult(ReplayOutcome Outcome, long ReplayedScore, string? Reason);
