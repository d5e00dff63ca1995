using Featherfall.Engine.Recording;

namespace Featherfall.Server.Runs;

/// <summary>
/// What a post needs from a recording before it is stored: the rules version it was played by, its build (for
/// information), its seed, the runs it indexes, how many of its bytes are whole blocks (the part that is stored; an
/// unfinished block a crash left after them is not), and what names its visit: a digest that every copy of the visit
/// shares (its start up to its first run's end) and no other visit does, even one of the same street.
/// </summary>
public sealed record RecordingSummary(int RulesVersion, string Build, ulong Seed, IReadOnlyList<RecordedRun> Runs, int Length, byte[] Visit);
