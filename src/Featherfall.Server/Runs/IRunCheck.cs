namespace Featherfall.Server.Runs;

/// <summary>
/// What the server needs of the game to check a run: read a recording's header and run index without playing it,
/// and replay one run headless.
/// </summary>
public interface IRunCheck
{
    /// <summary>The largest recording accepted; bigger posts are refused before their body is read.</summary>
    int MaxRecordingBytes { get; }

    /// <summary>The rules versions this checker replays: the server takes, and its checkers take, only runs of these.</summary>
    IReadOnlyList<int> RulesVersions { get; }

    /// <summary>The recording's header and runs, or false with a one-line reason, without replaying. Never throws on bad bytes.</summary>
    bool TryReadSummary(ReadOnlySpan<byte> recording, out RecordingSummary summary, out string? error);

    /// <summary>Replays run <paramref name="runIndex"/>, bounded by the header's frame cap and by <paramref name="timeout"/>.</summary>
    ReplayResult Check(ReadOnlyMemory<byte> recording, int runIndex, TimeSpan timeout, CancellationToken cancel);
}
