using Featherfall.Engine;
using Featherfall.Engine.Recording;
using Featherfall.Game.Replay;

namespace Featherfall;

/// <summary>
/// A recording played in the program's engine, from --replay or a Watch on the leaderboard: the recorded input in
/// place of the devices, at 1, 2 or 4 frames per frame, pausable; with --run N, the frames before that run's countdown
/// go by undrawn and the playback ends with that run.
/// </summary>
public sealed class Playback : IDisposable
{
    // Seconds of a run's lead-in shown before its play begins: the countdown and a moment before it.
    private const float LeadInSeconds = 4f;

    private readonly int m_showFrom;
    private (int Run, int Seconds, int State) m_markKey;
    private string? m_mark;

    private Playback(Replay replay, string path, int? run)
    {
        Replay = replay;
        Path = path;
        Run = run;
        var first = run is { } n ? replay.Recording.Run(n)!.Value.FirstFrame : 0;
        m_showFrom = Math.Max(0, first - (int)(LeadInSeconds * FrameClock.Rate));
    }

    public Replay Replay { get; }

    public string Path { get; }

    /// <summary>The one run asked for, if any.</summary>
    public int? Run { get; }

    /// <summary>Frames per window frame: 1, 2 or 4.</summary>
    public int Speed { get; set; } = 1;

    public const int FastestSpeed = 4;

    public bool Paused { get; set; }

    /// <summary>Still before the part that is shown: such frames run without being drawn.</summary>
    public bool Skipping => Replay.Frame < m_showFrom && !Done;

    /// <summary>The recording is over, or the run asked for has ended.</summary>
    public bool Done => Replay.Finished || (Run is { } n && Replay.Runs.Ended.Count >= n);

    /// <summary>
    /// Reads the recording at <paramref name="path"/> and loads its scene in <paramref name="engine"/>; null and a
    /// one-line reason when it cannot be played here (unreadable, of other rules, no such run).
    /// </summary>
    public static Playback? Open(GameEngine engine, VisitRecorder? recorder, string path, int? run, out string? error)
    {
        if (!RecordingFile.TryRead(path, out var recording, out var why))
        {
            error = $"The recording {path} cannot be played: {why}.";
            return null;
        }
        if (RunChecker.OtherRules(recording!.Header) is { } other)
        {
            error = $"The recording {path} cannot be played: {other}.";
            return null;
        }
        if (run is { } n && recording.Run(n) is null)
        {
            error = $"The recording {path} cannot be played: it has no run {n} (it has {recording.Runs.Count}).";
            return null;
        }
        error = null;
        var replay = new Replay(engine, recording);
        // Watching is not a visit of its own.
        if (recorder is not null) recorder.Suspended = true;
        replay.Begin();
        if (recorder is not null) recorder.Suspended = false;
        return new Playback(replay, path, run);
    }

    /// <summary>Publishes the next recorded frame; false when the playback is over.</summary>
    public bool PublishNext() => !Done && Replay.PublishNext();

    /// <summary>What the mark on the screen says: the run and its time of play (made anew only when it changes).</summary>
    public string Mark()
    {
        var runs = Replay.Runs;
        var frames = runs.RunStartFrame is { } start ? Replay.Frame - 1 - start
            : runs.Ended.Count > 0 ? runs.Ended[^1].LastFrame - runs.Ended[^1].FirstFrame : 0;
        var seconds = Math.Max(0, frames / FrameClock.Rate);
        var state = Done ? -1 : Paused ? 0 : Speed;
        var key = (runs.CurrentRun, seconds, state);
        if (key == m_markKey && m_mark is not null) return m_mark;
        m_markKey = key;
        var run = runs.CurrentRun > 0 ? $"  Run {runs.CurrentRun}  {seconds / 60}:{seconds % 60:00}" : "";
        var suffix = Done ? "  (over: Esc leaves)" : Paused ? "  (paused)" : Speed > 1 ? $"  x{Speed}" : "";
        return m_mark = "Replay" + run + suffix;
    }

    /// <summary>For each recorded run that the playback covers: what it reached against what was recorded.</summary>
    public IReadOnlyList<PlaybackRun> Results()
    {
        var results = new List<PlaybackRun>();
        foreach (var recorded in Replay.Recording.Runs)
        {
            if (Run is { } n && recorded.Index != n) continue;
            var at = recorded.Index - 1;
            var ended = Replay.Runs.Ended;
            var reached = Replay.Frame > recorded.LastFrame;
            results.Add(at < ended.Count ? new PlaybackRun(recorded, ended[at], Replay.Runs.BirdAtEnds[at], true) : new PlaybackRun(recorded, null, default, reached));
        }
        return results;
    }

    public void Dispose() => Replay.Dispose();
}
