/*
 * Measures what daily ghosts cost, using one recorded try by the demo pilot as the input for each
 * figure. Run records the try, makes a ghost track from it and prints the track's size; FrameCost
 * then replays the recording with and without ghosts, and PressToCountdown times the way from the
 * menu to the countdown on fresh engines. The practice day and the flock's tracks are static state
 * shared with the game, so Run resets both at the end, even after a failure.
 */
using System.Diagnostics;
using Featherfall.Engine;
using Featherfall.Engine.Recording;
using Featherfall.Game;
using Featherfall.Game.Flow;
using Featherfall.Game.Ghosts;
using Featherfall.Game.Replay;
using Featherfall.Tests;

namespace Featherfall.Bench;

/// <summary>
/// The daily ghosts' figures: what four ghosts add to a frame (the same recorded frames replayed with and without
/// them), how long pressing Daily takes to reach the countdown with four tracks being made on a worker and without,
/// and what a track holds in memory.
/// </summary>
public static class GhostTrial
{
    private const float Frame = 1f / 60f;
    /// <summary>
    /// An odd number, so the median is the true middle value.
    /// </summary>
    private const int Rounds = 5;

    public static int Run(string[] args)
    {
        // The day is read only when --day is the first argument; otherwise a fixed day keeps the
        // figures comparable between runs.
        var day = args.Length > 1 && args[0] == "--day" ? DateOnly.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : new DateOnly(2026, 12, 30);
        var folder = Path.Combine(Path.GetTempPath(), $"featherfall-bench-ghosts-{Guid.NewGuid():N}");
        DailyChallenge.Practice = day;
        try
        {
            // The pilot's first try of the day, with the minutes after it.
            var bytes = File.ReadAllBytes(PilotVisit.Record(folder, seed: 1, frames: 15 * 60 * 60, handsOff: false));
            RecordingFile.TryRead(bytes, out var recording, out _);
            if (recording!.Runs.Count == 0) throw new InvalidOperationException($"The pilot's try of {day} did not end in 15 minutes.");

            var before = GC.GetAllocatedBytesForCurrentThread();
            var clock = Stopwatch.StartNew();
            // Make returns null when it cannot build the track, and the reason it gives becomes
            // the exception's message.
            var track = GhostTracks.Make(bytes, recording.Runs[0].Index, "Ghost", TimeSpan.FromMinutes(5), out var why) ?? throw new InvalidOperationException(why);
            var made = clock.Elapsed;
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            var perFrame = track.Bytes / (double)track.Frames;
            Console.WriteLine($"Track: {track.Frames} frames ({track.Frames / 3600.0:F1} min) made in {made.TotalMilliseconds:F0} ms, holds {track.Bytes / 1024.0:F0} KB ({perFrame:F0} B a frame); the replay allocated {allocated / 1048576.0:F1} MB");
            // Scaled from this track's bytes per frame to 36000 frames. At 10 B a frame, four
            // tracks would be 1440000 bytes, or 1.37 MB.
            Console.WriteLine($"Four tracks of a ten-minute run: {4 * perFrame * 10 * 3600 / 1048576.0:F2} MB");

            FrameCost(recording, track);
            PressToCountdown(bytes, recording.Runs[0].Index);
            return 0;
        }
        finally
        {
            DailyChallenge.Practice = null;
            GhostFlock.Tracks = [];
            // A file still held open must not turn a finished trial into a failure or hide the
            // exception that ended it.
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    // The same recorded frames replayed with no ghosts and with four, in turn, timed frame by frame.
    private static void FrameCost(Recording recording, GhostTrack track)
    {
        var without = new List<double>();
        var with = new List<double>();
        // The two sides alternate, so a slow drift of the machine, such as heat or other load,
        // falls on both alike.
        for (var round = 0; round < Rounds; round++)
        {
            without.Add(MeanFrameMicros(recording, []));
            with.Add(MeanFrameMicros(recording, [track, track, track, track]));
        }
        // With medians of 100 us and 104 us, each ghost costs 1 us and the four add 4%.
        var (none, four) = (Median(without), Median(with));
        Console.WriteLine($"Frame (engine's update, mean over the recording): no ghosts {none:F2} us, four ghosts {four:F2} us; " +
            $"each ghost {(four - none) / 4:F3} us, four are {(four - none) / none * 100:F2}% of the frame (goal < 5%)");
    }

    private static double MeanFrameMicros(Recording recording, GhostTrack[] ghosts)
    {
        // Set before the replay starts, because the ghosts reach it through this static and not
        // through a parameter.
        GhostFlock.Tracks = ghosts;
        return HeadlessReplay.Run(recording, replay =>
        {
            long ticks = 0;
            var frames = 0;
            while (true)
            {
                // Only Step is timed. The last call, which returns false at the end of the
                // recording, adds neither time nor a frame.
                var start = Stopwatch.GetTimestamp();
                if (!replay.Step()) break;
                ticks += Stopwatch.GetTimestamp() - start;
                frames++;
            }
            return ticks * 1e6 / Stopwatch.Frequency / frames;
        });
    }

    // From the menu's Daily to the countdown on the screen, frames paced at 60 Hz as the window runs them.
    private static void PressToCountdown(byte[] bytes, int run)
    {
        var without = new List<double>();
        var with = new List<double>();
        var ready = new List<double>();
        for (var round = 0; round < 3; round++)
        {
            without.Add(ToCountdown(null, out _));
            with.Add(ToCountdown(() => Enumerable.Range(0, 4).Select(i => GhostTracks.Make(bytes, run, "Ghost" + i, TimeSpan.FromMinutes(1), out _)).ToList(), out var tracksAt));
            ready.Add(tracksAt);
        }
        Console.WriteLine($"Daily pressed to the countdown: {Median(without):F0} ms without ghosts, {Median(with):F0} ms while four tracks are made " +
            $"(goal: no longer); the four tracks ready {Median(ready):F0} ms after the press, within the countdown's 3 s");
    }

    /// <summary>
    /// Returns the milliseconds from the press to the countdown page, or -1 if it did not show
    /// within the frame limit. Without makeGhosts a completed task stands in, and tracksAt then
    /// says nothing about tracks.
    /// </summary>
    private static double ToCountdown(Func<object>? makeGhosts, out double tracksAt)
    {
        var engine = new GameEngine(new EngineOptions { Seed = 1 });
        GameServices.Platform = new OfflineGameServices();
        FeatherfallGame.Start(engine);
        // Half a second of frames brings the menu up before the clock starts, since the press
        // needs a live MainMenu.
        for (var i = 0; i < 30; i++) engine.Frame(Frame);
        var clock = Stopwatch.StartNew();
        var making = makeGhosts is null ? Task.CompletedTask : Task.Run(makeGhosts);
        engine.FindComponent<MainMenu>()!.PlayDaily();
        double shown = -1;
        var next = clock.Elapsed.TotalMilliseconds;
        // Runs until the countdown has shown and the tracks are done, whichever comes later, but
        // for no more than 600 frames. Stopping at the countdown alone would lose the time of the
        // tracks.
        for (var frame = 0; frame < 10 * 60 && (shown < 0 || !making.IsCompleted); frame++)
        {
            engine.Frame(Frame);
            if (shown < 0 && GameManager.Instance is { startCountdownPage.ActiveSelf: true }) shown = clock.Elapsed.TotalMilliseconds;
            // The schedule moves on by a fixed step and not from the current time, so after a slow
            // frame the next ones run without sleeping until they catch up.
            next += 1000.0 / 60;
            var wait = next - clock.Elapsed.TotalMilliseconds;
            if (wait > 0) Thread.Sleep(TimeSpan.FromMilliseconds(wait));
        }
        // Blocks if the frame limit came first, and rethrows what the worker threw. Completion is
        // noticed between frames, so tracksAt can be late by about one frame.
        making.Wait();
        tracksAt = clock.Elapsed.TotalMilliseconds;
        engine.Shutdown();
        return shown;
    }

    /// <summary>
    /// Needs at least one value. For an even count it takes the upper of the two middle values.
    /// </summary>
    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }
}
