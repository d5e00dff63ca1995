using System.Diagnostics;
using Featherfall.Game.Replay;

namespace Featherfall.Bench;

/// <summary>How many times faster than real time a core replays a run for its check: one core alone, then every core at once.</summary>
public static class ReplaySpeedTrial
{
    public static void Run(byte[][] recordings)
    {
        var frames = recordings.Select(r => BenchRecordings.FirstRun(r).LastFrame + 1).ToArray();
        Console.WriteLine($"  recordings: {recordings.Length}, runs of {frames.Min() / 60.0:F0} to {frames.Max() / 60.0:F0} s " +
                          $"(mean {frames.Average() / 60.0:F0} s), {recordings.Average(r => r.Length) / 1024:F1} KB mean file");

        var alone = Stopwatch.StartNew();
        var aloneFrames = 0L;
        for (var i = 0; i < Math.Min(8, recordings.Length); i++) aloneFrames += Check(recordings[i]);
        Console.WriteLine($"  replay, one core alone: {aloneFrames / 60.0 / alone.Elapsed.TotalSeconds:F0}x real time");

        // Every core takes the next recording as it finishes one; a thread's speed is its game time over its busy time.
        var cores = Environment.ProcessorCount;
        var next = -1;
        var speeds = new double[cores];
        var threads = Enumerable.Range(0, cores).Select(worker => new Thread(() =>
        {
            var clock = Stopwatch.StartNew();
            var mine = 0L;
            for (var i = Interlocked.Increment(ref next); i < recordings.Length; i = Interlocked.Increment(ref next)) mine += Check(recordings[i]);
            speeds[worker] = mine / 60.0 / clock.Elapsed.TotalSeconds;
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        Console.WriteLine($"  replay, all {cores} cores at once: {speeds.Average():F0}x real time per core (slowest core {speeds.Min():F0}x)");
    }

    private static int Check(byte[] recording)
    {
        var run = BenchRecordings.FirstRun(recording);
        var result = RunChecker.Check(recording, run.Index, TimeSpan.FromMinutes(5));
        if (result.Outcome != RunCheckOutcome.Match) throw new InvalidOperationException($"a genuine run did not match: {result.Reason}");
        return result.ReplayedFrames + 1;
    }
}
