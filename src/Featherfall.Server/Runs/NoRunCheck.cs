namespace Featherfall.Server.Runs;

/// <summary>Stands in until the game's replay checker is wired in: refuses every recording as unreadable.</summary>
public sealed class NoRunCheck : IRunCheck
{
    public int MaxRecordingBytes => 1 << 20;

    public bool TryReadSummary(ReadOnlySpan<byte> recording, out RecordingSummary summary, out string? error)
    {
        summary = default;
        error = "this server cannot read recordings yet.";
        return false;
    }

    public ReplayResult Check(ReadOnlyMemory<byte> recording, int runIndex, TimeSpan timeout, CancellationToken cancel) =>
        new(ReplayOutcome.Failed, 0, "This server cannot replay recordings yet.");
}
