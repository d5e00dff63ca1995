using System.Globalization;
using Featherfall.Engine;
using Featherfall.Engine.Recording;
using Featherfall.Game.Shared;

namespace Featherfall.Game.Replay;

/// <summary>
/// Records every visit to the game scene into its own file in the recordings folder: as the scene loads it reseeds
/// the engine's random source with a fresh seed and writes the header; then each frame's input, and each run as it
/// ends; the file is closed when the scene is left or the recorder is disposed (the program's end).
/// </summary>
public sealed class VisitRecorder : IDisposable
{
    public const string Extension = RecordingFiles.Extension;

    private readonly GameEngine m_engine;
    private readonly string m_folder;
    private readonly VisitSeeds m_seeds;
    private readonly Action<Input, float> m_append;
    private readonly List<RecordingWriter> m_closing = new();
    private RecordingWriter? m_writer;
    private RunTracker? m_runs;
    private int m_visits;

    public VisitRecorder(GameEngine engine, string folder, VisitSeeds seeds)
    {
        m_engine = engine;
        m_folder = folder;
        m_seeds = seeds;
        m_append = Append;
        engine.SceneLoading += OnSceneLoading;
    }

    /// <summary>While set, scene loads start no recording (a recording is being watched).</summary>
    public bool Suspended { get; set; }

    /// <summary>The file of the visit being recorded, if any.</summary>
    public string? CurrentFile { get; private set; }

    /// <summary>The number of the current (or last ended) run of the visit being recorded; 0 before its first.</summary>
    public int CurrentRun => m_runs?.CurrentRun ?? 0;

    /// <summary>Raised (on the frame thread) when a visit's file is closed.</summary>
    public event Action<string>? VisitClosed;

    private void OnSceneLoading(string scene)
    {
        EndVisit();
        if (scene == SceneNames.Game && !Suspended) BeginVisit();
    }

    private void BeginVisit()
    {
        var seed = m_seeds.Next();
        var input = m_engine.Input;
        var header = new RecordingHeader(RulesVersion.Current, BuildIdentity.Current, seed, (int)input.ScreenWidth, (int)input.ScreenHeight,
            RecordingWriter.DefaultMaxFrames, FrameDelta, m_engine.SaveClock());
        // Reseeded, and the input emptied, before the scene's first object exists, as a replay does.
        m_engine.Random.Reseed(header.Seed);
        input.Reset();
        try
        {
            // Recordings are written only inside the data folder.
            if (SafeFile.PrepareFolder(m_folder, "recordings folder") is { } moved) m_engine.Log.Log(moved);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The game goes on unrecorded, as it goes on with settings in memory when their folder cannot be made.
            m_engine.Log.Log($"The recordings folder {m_folder} cannot be created ({e.Message}); this visit is not recorded.");
            return;
        }
        CurrentFile = Path.Combine(m_folder, FileName());
        var writer = RecordingWriter.ToFile(header, CurrentFile);
        m_writer = writer;
        m_runs = new RunTracker(m_engine, () => writer.Frames - 1);
        m_runs.RunEnded += writer.AddRun;
        m_runs.RunBegan += LogRunBegan;
        m_runs.RunEnded += LogRun;
        // Which file holds which run, for matching what a player saw to its recording.
        m_engine.Log.Log($"Recording the visit in {Path.GetFileName(CurrentFile)}.");
        m_engine.FrameStarting = m_append;
    }

    /// <summary>The fixed frame step every host runs the game at.</summary>
    public const float FrameDelta = 1f / 60f;

    private string FileName()
    {
        // The wall clock names the file only; nothing in the scene reads it.
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        return $"visit-{stamp}-{Environment.ProcessId}-{++m_visits}{RecordingFiles.Extension}";
    }

    private void Append(Input input, float delta)
    {
        var writer = m_writer!;
        if (writer.Full || writer.Error is not null) return;
        writer.AppendFrame(input, delta);
    }

    private void LogRunBegan(int run) => m_engine.Log.Log($"Run {run} of {Path.GetFileName(CurrentFile)} began.");

    private void LogRun(RecordedRun run) =>
        m_engine.Log.Log($"Run {run.Index} of {Path.GetFileName(CurrentFile)} ended with {run.Score} in frame {run.LastFrame}.");

    private void EndVisit()
    {
        if (m_writer is not { } writer) return;
        if (m_engine.FrameStarting == m_append) m_engine.FrameStarting = null;
        m_engine.Log.Log($"The visit in {Path.GetFileName(CurrentFile)} ended after {m_runs!.Ended.Count} run(s).");
        m_runs!.Dispose();
        m_runs = null;
        m_writer = null;
        writer.Close();
        m_closing.Add(writer);
        if (writer.Error is { } why) m_engine.Log.Log($"The recording {CurrentFile} could not be written ({why}).");
        var file = CurrentFile!;
        CurrentFile = null;
        VisitClosed?.Invoke(file);
        m_closing.RemoveAll(static w => w.WaitWritten(TimeSpan.Zero));
    }

    /// <summary>Closes the visit being recorded and waits (briefly) until every file is written.</summary>
    public void Dispose()
    {
        m_engine.SceneLoading -= OnSceneLoading;
        EndVisit();
        foreach (var writer in m_closing)
            if (!writer.WaitWritten(TimeSpan.FromSeconds(5))) m_engine.Log.Log($"A recording could not be finished ({writer.Error ?? "the disk is too slow"}).");
        m_closing.Clear();
    }
}
