namespace Featherfall.Server.Runs;

/// <summary>What a post needs from a recording before it is stored: its build, seed and how many runs it holds.</summary>
public readonly record struct RecordingSummary(string Build, ulong Seed, int RunCount);
