using System.Diagnostics;
using System.Text.Json;
using Featherfall.Engine.Recording;
using Featherfall.Game.Replay;
using Featherfall.Game.Shared;

namespace Featherfall.WindowPlay;

/// <summary>One recorded run against its headless replay.</summary>
public readonly record struct CheckedRun(string File, int Index, bool Equal, long? Score, long RecordedScore, long? LastFrame, long RecordedLastFrame)
{
    public override string ToString() =>
        $"{File} run {Index}: replayed {Score?.ToString() ?? "nothing"} in frame {LastFrame?.ToString() ?? "-"}, played {RecordedScore} in frame {RecordedLastFrame}";
}

/// <summary>
/// Every visit of a played session replayed headless (<c>--headless --replay FILE --report R</c>, as a player or the
/// score server would check it), each run's score, frames and end digest against what was played; where a visit
/// departs, the first frame whose state digest differs from the played one.
/// </summary>
public sealed class ReplayCheck
{
    private static readonly TimeSpan ReplayTimeout = TimeSpan.FromMinutes(5);

    private ReplayCheck(List<CheckedRun> runs, List<string> departures, long frames)
    {
        Runs = runs;
        Departures = departures;
        Frames = frames;
    }

    public IReadOnlyList<CheckedRun> Runs { get; }

    /// <summary>For each visit with a run that differs: where its replay first departed from the play.</summary>
    public IReadOnlyList<string> Departures { get; }

    /// <summary>Frames recorded over every visit.</summary>
    public long Frames { get; }

    public bool AllEqual => Runs.All(static r => r.Equal);

    public static ReplayCheck Of(string program, string recordings, string liveTrace, string scratch)
    {
        var live = File.Exists(liveTrace) ? DigestTrace.Load(liveTrace) : [];
        var runs = new List<CheckedRun>();
        var departures = new List<string>();
        long frames = 0;
        var files = Directory.Exists(recordings) ? Directory.GetFiles(recordings, "*" + RecordingFiles.Extension) : [];
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            if (!RecordingFile.TryRead(file, out var recording, out var why)) throw new InvalidDataException($"{file} cannot be read: {why}");
            frames += recording!.FrameCount;
            var trace = Path.Combine(scratch, Path.GetFileNameWithoutExtension(file) + ".replay.trace");
            var checkedRuns = Replay(program, file, trace, scratch);
            runs.AddRange(checkedRuns);
            if (checkedRuns.All(static r => r.Equal)) continue;
            var played = PlayedFrames(live, recording.Header.Clock.FrameCount, recording.FrameCount);
            var at = DigestTrace.FirstDeparture(DigestTrace.Load(trace), played);
            departures.Add(at is { } frame
                ? $"{Path.GetFileName(file)} first departs in frame {frame} (its frame {frame - recording.Header.Clock.FrameCount} of {recording.FrameCount})"
                : $"{Path.GetFileName(file)} differs, but no frame's digest does");
        }
        return new ReplayCheck(runs, departures, frames);
    }

    /// <summary>The played frames of the visit whose clock began at <paramref name="from"/>: the first unbroken stretch of its frame numbers.</summary>
    private static List<(long Frame, ulong Digest)> PlayedFrames(List<(long Frame, ulong Digest)> live, long from, int count)
    {
        // A watched run brings its own visit's frame numbers back, so the same number may come again later.
        var start = live.FindIndex(f => f.Frame == from + 1);
        var frames = new List<(long, ulong)>(Math.Max(0, count));
        for (var i = start; i >= 0 && i < live.Count && frames.Count < count && live[i].Frame == from + 1 + frames.Count; i++) frames.Add(live[i]);
        return frames;
    }

    private static List<CheckedRun> Replay(string program, string file, string trace, string scratch)
    {
        // A data folder of its own, so the replay neither locks nor prunes the played one.
        var folder = Path.Combine(scratch, "check-" + Path.GetFileNameWithoutExtension(file));
        Directory.CreateDirectory(folder);
        var report = Path.Combine(folder, "report.json");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { program, "--headless", "--data-dir", folder, "--replay", file, "--report", report }) start.ArgumentList.Add(a);
        start.Environment["FEATHERFALL_DIGEST_TRACE"] = trace;
        start.Environment.Remove("FEATHERFALL_DATA_DIR");
        using var replay = Process.Start(start)!;
        var stderr = replay.StandardError.ReadToEndAsync();
        _ = replay.StandardOutput.ReadToEndAsync();
        if (!replay.WaitForExit(ReplayTimeout))
        {
            replay.Kill(entireProcessTree: true);
            throw new TimeoutException($"the replay of {file} did not end within {ReplayTimeout.TotalMinutes} minutes");
        }
        replay.WaitForExit();
        if (!File.Exists(report)) throw new InvalidOperationException($"the replay of {file} wrote no report (exit code {replay.ExitCode}): {stderr.Result}");
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        var runs = new List<CheckedRun>();
        foreach (var run in json.RootElement.GetProperty("replay").GetProperty("runs").EnumerateArray())
        {
            runs.Add(new CheckedRun(Path.GetFileName(file), run.GetProperty("index").GetInt32(), run.GetProperty("equal").GetBoolean(),
                Number(run.GetProperty("score")), run.GetProperty("recordedScore").GetInt64(), Number(run.GetProperty("frames")),
                run.GetProperty("recordedFrames").GetInt64()));
        }
        return runs;
    }

    private static long? Number(JsonElement e) => e.ValueKind == JsonValueKind.Number ? e.GetInt64() : null;
}
