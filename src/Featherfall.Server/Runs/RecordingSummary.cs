using Featherfall.Engine.Recording;

namespace Featherfall.Server.Runs;

/// <summary>
/// What a post needs from a recording before it is stored: its build, its seed, the runs it indexes, and how many of
/// its bytes are whole blocks (the part that is stored; an unfinished block a crash left after them is not).
/// </summary>
public sealed record RecordingSummary(string Build, ulong Seed, IReadOnlyList<RecordedRun> Runs, int Length);
