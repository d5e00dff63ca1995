using Featherfall.Engine.Recording;

namespace Featherfall.Server.Runs;

/// <summary>What a post needs from a recording before it is stored: its build, its seed and the runs it indexes.</summary>
public sealed record RecordingSummary(string Build, ulong Seed, IReadOnlyList<RecordedRun> Runs);
