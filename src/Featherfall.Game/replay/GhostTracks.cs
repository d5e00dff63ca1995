using System.Diagnostics;
using Featherfall.Engine.Recording;
using Featherfall.Game.Flow;
using Featherfall.Game.Ghosts;

namespace Featherfall.Game.Replay;

/// <summary>
/// Makes a ghost from a recorded run: plays the recording headless (on the caller's thread, a worker's in the
/// program) and takes the bird's place and tilt at the end of every frame of that run's play. Bounded by the run's
/// recorded last frame, a wall-clock timeout and cancellation, as a check is.
/// </summary>
public static class GhostTracks
{
    private const int CheckEvery = 256;

    /// <summary>The track of run <paramref name="runIndex"/>, or null (and why) when the recording cannot give one.</summary>
    public static GhostTrack? Make(ReadOnlyMemory<byte> recording, int runIndex, string name, TimeSpan timeout, out string? why,
        CancellationToken cancel = default)
    {
        why = null;
        if (!RecordingFile.TryRead(recording.Span, out var read, out var error))
        {
            why = $"the recording cannot be played: {error}";
            return null;
        }
        if (RunChecker.OtherRules(read!.Header) is not null || read.Run(runIndex) is not { } recorded)
        {
            why = RunChecker.OtherRules(read.Header) ?? $"the recording has no run {runIndex}";
            return null;
        }
        var clock = Stopwatch.StartNew();
        var frames = recorded.LastFrame - recorded.FirstFrame + 1;
        var x = new float[frames];
        var y = new float[frames];
        var tilt = new float[frames];
        var taken = HeadlessReplay.Run(read, replay =>
        {
            var n = 0;
            while (n < frames && replay.Frame <= recorded.LastFrame && replay.Step())
            {
                // The frame just played; the run's play is its recorded frames.
                if (replay.Frame - 1 >= recorded.FirstFrame)
                {
                    var bird = GameManager.Instance.playerBird.Transform;
                    x[n] = bird.Position.X;
                    y[n] = bird.Position.Y;
                    tilt[n] = bird.Rotation;
                    n++;
                }
                if (replay.Frame % CheckEvery == 0 && (cancel.IsCancellationRequested || clock.Elapsed > timeout)) return -1;
            }
            return n;
        });
        if (taken != frames)
        {
            why = taken < 0 ? "it took too long" : $"the replay gave {taken} of the run's {frames} frames";
            return null;
        }
        return new GhostTrack(name, x, y, tilt);
    }
}
