namespace Featherfall.Server.Runs;

/// <summary>How much checking may wait: runs per player, and frames of play across the service.</summary>
public readonly record struct PostLimits(int PendingRunsPerPlayer, long BacklogFrames);
