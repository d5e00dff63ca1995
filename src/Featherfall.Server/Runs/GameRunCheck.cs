using Featherfall.Engine.Recording;
using Featherfall.Game.Replay;

namespace Featherfall.Server.Runs;

/// <summary>The game's own recording reader and headless replay, as the server uses them.</summary>
public sealed class GameRunCheck : IRunCheck
{
    public int MaxRecordingBytes => RecordingFile.MaxFileBytes;

    public IReadOnlyList<int> RulesVersions { get; } = [RulesVersion.Current];

    public bool TryReadSummary(ReadOnlySpan<byte> recording, out RecordingSummary summary, out string? error)
    {
        // The whole file is read and every block and frame checked (milliseconds, one chunk unpacked at a time, its
        // size capped by its frames), so a damaged or inflated one is refused at the door rather than stored.
        summary = null!;
        if (!RecordingFile.TryRead(recording, out var read, out error)) return false;
        summary = new(read!.Header.RulesVersion, read.Header.Build, read.Header.Seed, read.Runs, read.Bytes.Length,
            System.Security.Cryptography.SHA256.HashData(read.VisitBytes.Span));
        return true;
    }

    public ReplayResult Check(ReadOnlyMemory<byte> recording, int runIndex, TimeSpan timeout, CancellationToken cancel)
    {
        var result = RunChecker.Check(recording, runIndex, timeout, cancel);
        var outcome = result.Outcome switch
        {
            RunCheckOutcome.Match => ReplayOutcome.Match,
            RunCheckOutcome.Mismatch => ReplayOutcome.Mismatch,
            RunCheckOutcome.OtherRules => ReplayOutcome.OtherRules,
            RunCheckOutcome.TimedOut => ReplayOutcome.TimedOut,
            _ => ReplayOutcome.Invalid,
        };
        return new(outcome, result.ReplayedScore, result.Reason, Math.Max(0, result.ReplayedFrames));
    }
}
