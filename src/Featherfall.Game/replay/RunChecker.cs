using System.Diagnostics;
using Featherfall.Engine.Recording;

namespace Featherfall.Game.Replay;

/// <summary>
/// Checks a recorded run by playing its recording headless, with the game's own scenes, from the visit's first frame
/// to the end of that run, and comparing the score, the frame it ended in and the digest of the simulation as it ended
/// with the recorded ones (a recording from before digests is checked by score and frames). Only a recording of this
/// build's <see cref="RulesVersion"/> is played, whatever build or system made it. Bounded by the run's recorded last
/// frame (a run still going past it cannot match, so its cost is known before the check starts), by a wall-clock
/// timeout and by cancellation. Each check has its own engine, and the game's
/// static events and single instances are per thread, so checks on different threads run at once without meeting.
/// </summary>
public static class RunChecker
{
    // How often the wall clock and the cancellation are looked at.
    private const int CheckEvery = 256;

    public static RunCheckResult Check(ReadOnlyMemory<byte> recording, int runIndex, TimeSpan timeout, CancellationToken cancel = default)
    {
        if (!RecordingFile.TryRead(recording.Span, out var read, out var error))
            return new RunCheckResult(RunCheckOutcome.Invalid, 0, 0, 0, 0, $"The recording cannot be played: {error}.");
        if (OtherRules(read!.Header) is { } why) return new RunCheckResult(RunCheckOutcome.OtherRules, 0, 0, 0, 0, why);

        if (read.Run(runIndex) is not { } recorded)
            return new RunCheckResult(RunCheckOutcome.Invalid, 0, 0, 0, 0, $"The recording has no run {runIndex} (it has {read.Runs.Count}).");
        return Play(read, recorded, timeout, cancel);
    }

    /// <summary>Why a recording with this header cannot be replayed here, or null when it can.</summary>
    public static string? OtherRules(RecordingHeader header) => header.RulesVersion == RulesVersion.Current ? null
        : $"it was played by rules version {header.RulesVersion} (build {header.Build}), and this build has rules version {RulesVersion.Current}";

    /// <summary>Whether a replayed run ended as the recorded one did: score, frames and, when recorded, the digest.</summary>
    public static bool SameEnd(RecordedRun replayed, RecordedRun recorded) =>
        replayed.Score == recorded.Score && replayed.LastFrame == recorded.LastFrame && replayed.FirstFrame == recorded.FirstFrame
        && (recorded.Digest is null || replayed.Digest == recorded.Digest);

    private static RunCheckResult Play(Recording recording, RecordedRun recorded, TimeSpan timeout, CancellationToken cancel)
    {
        var clock = Stopwatch.StartNew();
        return HeadlessReplay.Run(recording, replay =>
        {
            while (!Ended(replay, recorded.Index) && !PastRecorded(replay, recorded) && replay.Step())
            {
                if (replay.Frame % CheckEvery != 0) continue;
                if (cancel.IsCancellationRequested || clock.Elapsed > timeout)
                {
                    return new RunCheckResult(RunCheckOutcome.TimedOut, 0, recorded.Score, replay.Frame, recorded.LastFrame,
                        $"The check was stopped after {replay.Frame} of {recorded.LastFrame + 1} frames.");
                }
            }
            return Compare(replay, recorded);
        });
    }

    private static bool Ended(Replay replay, int index) => replay.Runs.Ended.Count >= index;

    // A run not yet begun after the frame it began in, or not ended after the one it ended in, cannot match: the
    // replay stops there, so a check never costs more than the frames its run claims.
    private static bool PastRecorded(Replay replay, RecordedRun recorded) =>
        replay.Frame > recorded.LastFrame || (replay.Frame > recorded.FirstFrame && replay.Runs.CurrentRun < recorded.Index);

    private static RunCheckResult Compare(Replay replay, RecordedRun recorded)
    {
        if (!Ended(replay, recorded.Index))
        {
            return new RunCheckResult(RunCheckOutcome.Mismatch, 0, recorded.Score, replay.Frame, recorded.LastFrame,
                replay.Runs.CurrentRun < recorded.Index
                    ? $"Run {recorded.Index} had not begun in the replay by frame {recorded.FirstFrame}, where the recording says it began."
                    : $"Run {recorded.Index} did not end in the replay by frame {recorded.LastFrame}, where the recording says it ended.");
        }

        var replayed = replay.Runs.Ended[recorded.Index - 1];
        var same = SameEnd(replayed, recorded);
        return new RunCheckResult(same ? RunCheckOutcome.Match : RunCheckOutcome.Mismatch, replayed.Score, recorded.Score,
            replayed.LastFrame, recorded.LastFrame, same ? null : Difference(replayed, recorded), replayed.Digest, recorded.Digest);
    }

    private static string Difference(RecordedRun replayed, RecordedRun recorded) =>
        replayed.Score == recorded.Score && replayed.LastFrame == recorded.LastFrame && replayed.FirstFrame == recorded.FirstFrame
            ? $"Run {recorded.Index} ended with the recorded score in the recorded frame, but in another state (digest {replayed.Digest:x16}; the recording says {recorded.Digest:x16})."
            : $"Run {recorded.Index} ended with {replayed.Score} in frame {replayed.LastFrame}; the recording says {recorded.Score} in frame {recorded.LastFrame}.";
}
