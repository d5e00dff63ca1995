/*
 * Builds an indented JSON summary of a session in memory, then hands the finished bytes to
 * SafeFile in one call. Write fills a single root object in a fixed order: frame counts and times,
 * ended runs, frame cost, garbage collections and peak memory. An optional window section and an
 * optional replay section follow, each writing into the same open object through the shared
 * writer. Every start call therefore needs its matching end call before the next section begins.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Featherfall.Engine;

namespace Featherfall;

/// <summary>The JSON summary --report asks for, written atomically at exit.</summary>
public static class RunReport
{
    public static void Write(string path, FrameStats stats, Time time, IReadOnlyList<RunRecord> runs, WindowStats? window = null,
        Playback? playback = null)
    {
        // The whole document is built here first, so an exception while gathering values leaves
        // the file at the path untouched.
        using var buffer = new MemoryStream();
        // The writer keeps its own buffer and flushes it to the stream on dispose, so this block
        // must close before ToArray reads the bytes.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("frames", stats.Frames);
            w.WriteNumber("simulatedSeconds", Math.Round(time.UnscaledTime, 6));
            w.WriteNumber("wallSeconds", Math.Round(stats.WallSeconds, 6));
            w.WriteStartArray("runs");
            foreach (var run in runs)
            {
                w.WriteStartObject();
                w.WriteNumber("score", run.Score);
                w.WriteNumber("seconds", Math.Round(run.Seconds, 3));
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteNumber("peakSceneObjects", stats.PeakSceneObjects);
            w.WriteStartObject("frameMicros");
            w.WriteNumber("p50", stats.Percentile(0.50));
            w.WriteNumber("p99", stats.Percentile(0.99));
            w.WriteNumber("max", Math.Round(stats.MaxMicros, 1));
            w.WriteEndObject();
            // The key is present either way: a missing measurement becomes null, not 0, which
            // would read as a real result.
            if (stats.BytesAllocatedPerFrame is { } perFrame) w.WriteNumber("bytesAllocatedPerFrame", Math.Round(perFrame, 2));
            else w.WriteNull("bytesAllocatedPerFrame");
            w.WriteStartObject("gcCollections");
            w.WriteNumber("gen0", stats.CollectionsSinceStart(0));
            w.WriteNumber("gen1", stats.CollectionsSinceStart(1));
            w.WriteNumber("gen2", stats.CollectionsSinceStart(2));
            w.WriteEndObject();
            using (var self = Process.GetCurrentProcess()) w.WriteNumber("peakWorkingSetBytes", self.PeakWorkingSet64);
            // Runs while the root object is still open, so it must add named properties and close
            // whatever it opens.
            window?.Write(w);
            if (playback is not null) WriteReplay(w, playback);
            w.WriteEndObject();
        }
        // Only a missing or plain file is written: a device, pipe, link or folder at the path is left as it is.
        SafeFile.WriteAtomically(path, buffer.ToArray());
    }

    /// <summary>What a --replay reached, run by run, beside what was recorded.</summary>
    private static void WriteReplay(Utf8JsonWriter w, Playback playback)
    {
        var results = playback.Results();
        w.WriteStartObject("replay");
        w.WriteString("file", playback.Path);
        w.WriteNumber("framesPlayed", playback.Replay.Frame);
        w.WriteNumber("framesRecorded", playback.Replay.Recording.FrameCount);
        w.WriteNumber("rulesVersion", playback.Replay.Recording.Header.RulesVersion);
        w.WriteString("build", playback.Replay.Recording.Header.Build);
        w.WriteStartArray("runs");
        // Stays true only while each run is equal, so an empty result list reports allEqual as
        // true.
        var all = true;
        foreach (var run in results)
        {
            w.WriteStartObject();
            w.WriteNumber("index", run.Recorded.Index);
            // A run with no replayed result gets null for score and frames, and has no digest or
            // birdAtEnd keys at all; readers must allow for both shapes.
            if (run.Replayed is { } r)
            {
                w.WriteNumber("score", r.Score);
                w.WriteNumber("frames", r.LastFrame);
                w.WriteString("digest", Hex(r.Digest));
                w.WriteStartArray("birdAtEnd");
                w.WriteNumberValue(run.BirdAtEnd.X);
                w.WriteNumberValue(run.BirdAtEnd.Y);
                w.WriteEndArray();
            }
            else
            {
                w.WriteNull("score");
                w.WriteNull("frames");
            }
            w.WriteNumber("recordedScore", run.Recorded.Score);
            w.WriteNumber("recordedFrames", run.Recorded.LastFrame);
            if (run.Recorded.Digest is not null) w.WriteString("recordedDigest", Hex(run.Recorded.Digest));
            else w.WriteNull("recordedDigest");
            w.WriteBoolean("reached", run.Reached);
            w.WriteBoolean("equal", run.Equal);
            w.WriteEndObject();
            all &= run.Equal;
        }
        w.WriteEndArray();
        w.WriteBoolean("allEqual", all);
        w.WriteEndObject();
    }

    /// <summary>
    /// Pads to 16 lowercase digits, so 255 gives 00000000000000ff. Text keeps all 64 bits, where
    /// JSON readers that use doubles lose precision above 2^53. Null stays null.
    /// </summary>
    private static string? Hex(ulong? digest) => digest?.ToString("x16", CultureInfo.InvariantCulture);
}
