using System.Diagnostics;
using Featherfall.Engine;
using Featherfall.Engine.Recording;
using Featherfall.Game;
using Featherfall.Game.Flow;
using Featherfall.Game.Replay;
using Featherfall.Tests;

namespace Featherfall.Bench;

/// <summary>
/// The recordings' figures: the size of a ten-minute visit, what recording costs a frame, how fast a headless replay
/// runs against the plain headless game, and over many seeds whether every recorded run checks equal.
/// </summary>
public static class ReplayTrial
{
    private const float Frame = 1f / 60f;
    private const int TenMinutes = 10 * 60 * 60;

    public static int Run(string[] args)
    {
        var seeds = args.Length > 1 && args[0] == "--seeds" ? int.Parse(args[1]) : 100;
        var folder = Path.Combine(Path.GetTempPath(), $"featherfall-bench-{Guid.NewGuid():N}");
        try
        {
            Figures(folder);
            return Checks(folder, seeds) == seeds ? 0 : 1;
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    private static void Figures(string folder)
    {
        // Ten minutes of the plain headless game (pilot, recorder on), as the program runs it.
        var clock = Stopwatch.StartNew();
        var file = PilotVisit.Record(Path.Combine(folder, "ten"), seed: 1, TenMinutes, handsOff: false);
        var plainSeconds = clock.Elapsed.TotalSeconds;
        var bytes = File.ReadAllBytes(file);
        RecordingFile.TryRead(bytes, out var recording, out _);
        Console.WriteLine($"10-minute recording: {bytes.Length / 1024.0:F1} KB ({recording!.FrameCount} frames, {recording.Runs.Count} runs ended)  target < 64 KB");

        // Recording's own cost: the same frames' input appended again, timed and counted call by call.
        var input = new Input();
        var player = recording.Play();
        using var writer = new RecordingWriter(recording.Header, () => Stream.Null);
        long ticks = 0, allocated = 0, frames = 0;
        while (player.PublishNext(input))
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            writer.AppendFrame(input, Frame);
            ticks += Stopwatch.GetTimestamp() - start;
            if (frames++ > 600) allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            // Play gives the writer thread two seconds per chunk; this loop gives it a millisecond, untimed.
            if (frames % RecordingWriter.ChunkFrames == 0) Thread.Sleep(1);
        }
        Console.WriteLine($"Recording per frame: {ticks * 1e6 / Stopwatch.Frequency / frames:F3} us, {allocated / (double)(frames - 601):F2} B allocated  target < 2 us, 0 B");

        // The same visit replayed headless, as --headless --replay runs it.
        clock.Restart();
        ReplayWhole(recording);
        var replaySeconds = clock.Elapsed.TotalSeconds;
        Console.WriteLine($"Headless replay: {replaySeconds:F2} s against {plainSeconds:F2} s for the plain headless game: {plainSeconds / replaySeconds:F2}x  target >= 0.9x");

        // As a checking server replays: one visit on every core at once (under taskset, the cores it is given).
        // The processor time beside the wall time: on a shared machine, the cores are not all the trial's.
        var cores = Environment.ProcessorCount;
        using var self = Process.GetCurrentProcess();
        var cpuBefore = self.TotalProcessorTime;
        clock.Restart();
        var threads = Enumerable.Range(0, cores).Select(_ => new Thread(() => ReplayWhole(recording))).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        var allSeconds = clock.Elapsed.TotalSeconds;
        self.Refresh();
        var cpuSeconds = (self.TotalProcessorTime - cpuBefore).TotalSeconds;
        Console.WriteLine($"Replay speed: {recording.FrameCount / replaySeconds:F0} frames/s on one thread; {cores} at once on {cores} cores: " +
            $"{cores * recording.FrameCount / allSeconds:F0} frames/s in all, {recording.FrameCount / allSeconds:F0} each, " +
            $"{cores * recording.FrameCount / cpuSeconds:F0} per processor second");
    }

    /// <summary>Plays the whole recording headless in an engine of its own, on the calling thread.</summary>
    private static void ReplayWhole(Recording recording)
    {
        var engine = new GameEngine(new EngineOptions { Seed = 0 });
        GameServices.Platform = new OfflineGameServices();
        FeatherfallGame.Start(engine);
        using (var replay = new Replay(engine, recording))
        {
            replay.Begin();
            while (replay.Step())
            {
            }
        }
        engine.Shutdown();
    }

    private static int Checks(string folder, int seeds)
    {
        var equal = 0;
        var runs = 0;
        for (var seed = 1; seed <= seeds; seed++)
        {
            var file = PilotVisit.Record(Path.Combine(folder, $"seed{seed}"), seed, TenMinutes, handsOff: true);
            var bytes = File.ReadAllBytes(file);
            RecordingFile.TryReadSummary(bytes, out _, out var recorded, out _);
            var all = recorded.Count > 0;
            foreach (var run in recorded)
            {
                runs++;
                all &= RunChecker.Check(bytes, run.Index, TimeSpan.FromMinutes(2)).Outcome == RunCheckOutcome.Match;
            }
            if (all) equal++;
            else Console.WriteLine($"  seed {seed}: {(recorded.Count == 0 ? "no run ended" : "a run did not check equal")}");
        }
        Console.WriteLine($"Replays checked equal: {equal} of {seeds} seeds ({runs} runs)  target 100 of 100");
        return equal;
    }
}
