using System.Runtime.InteropServices;
using Featherfall.Engine;
using Featherfall.Game;
using Featherfall.Game.Flow;
using Featherfall.Game.Pilot;

namespace Featherfall;

/// <summary>
/// One run of the program, shared by the window and headless hosts: folders, log, settings, the engine with the game
/// installed, the demo pilot when asked for, the frame limit, the measurements and the report at the end.
/// </summary>
public sealed class HostSession : IDisposable
{
    private readonly LaunchOptions m_options;
    private readonly LogSinks m_sinks;
    private readonly DataFolderLock? m_lock;
    private LocalGameServices? m_services;
    private readonly long? m_frameLimit;
    private DemoPilot? m_pilot;
    private AttractMode? m_attract;
    private RunRecorder? m_runs;
    private Action? m_draw;
    private readonly Action m_measuredDraw;

    public HostSession(LaunchOptions options, IVibration? vibration = null)
    {
        m_options = options;
        m_frameLimit = options.FrameLimit;
        Folders = AppFolders.Resolve(options.DataDir);
        Log = new DebugLog();
        var foldersReady = TryCreateFolders(out var why);
        if (foldersReady)
        {
            m_lock = DataFolderLock.Take(Folders.Data, out var heldElsewhere, out var problem);
            if (heldElsewhere)
                InUseBy = $"featherfall: another copy of the game is using the data folder {Folders.Data}; close it first, or give this one its own --data-dir";
            else if (m_lock is null) why = $"its lock file cannot be made: {problem}";
            foldersReady = m_lock is not null;
        }
        // A copy turned away leaves the other copy's log and settings alone, and says only why.
        m_sinks = new LogSinks(Log, foldersReady ? Folders.LogFile : null);
        if (InUseBy is null) Log.Log($"Featherfall {ProductVersion.Informational} ({RuntimeInformation.RuntimeIdentifier}, .NET {Environment.Version})");
        if (m_lock?.Notice is { } notice) Log.Log(notice);
        if (!foldersReady && InUseBy is null)
        {
            DataFolderUnusable = true;
            Log.LogError($"The data folder {(Folders.Data.Length > 0 ? Folders.Data : "")} cannot be used ({why}); settings stay in memory and no score is kept.");
        }
        ISettingsStore settings = foldersReady ? new JsonSettingsStore(Folders.SettingsFile, Log) : new MemorySettingsStore();
        Engine = new GameEngine(new EngineOptions { Seed = options.Seed, Settings = settings, Log = Log, Vibration = vibration });
        m_measuredDraw = MeasuredDraw;
    }

    /// <summary>The line that turns this copy away because another copy holds the data folder; null when this one may run.</summary>
    public string? InUseBy { get; }

    /// <summary>The data folder could not be made or locked: nothing this run does is kept.</summary>
    public bool DataFolderUnusable { get; }

    public AppFolders Folders { get; }
    public DebugLog Log { get; }
    public GameEngine Engine { get; }
    public FrameStats Stats { get; } = new();

    /// <summary>The window's own measurements, when there is a window.</summary>
    public WindowStats? Window { get; set; }

    /// <summary>Every frame the limit allows has run, or the game asked to quit.</summary>
    public bool Finished => Engine.QuitRequested || (m_frameLimit is { } limit && Stats.Frames >= limit);

    /// <summary>The next frame is the last one the frame limit allows.</summary>
    public bool IsLastFrame => m_frameLimit is { } limit && Stats.Frames + 1 >= limit;

    /// <summary>Installs the game with its leaderboard in the data folder and opens its entry scene (or the probe a test asked for).</summary>
    public void Start(Action? draw)
    {
        m_draw = draw;
        m_services = new LocalGameServices(Folders.Data);
        GameServices.Platform = m_services;
        m_runs = new RunRecorder(Engine);
        if (!ProbeScene.TryStart(Engine)) FeatherfallGame.Start(Engine);
        if (m_options.Autoplay) m_pilot = new DemoPilot(Engine);
        // Only a window has a player to wait for; headless runs play what they are told.
        else if (!m_options.Headless) m_attract = new AttractMode(Engine);
    }

    /// <summary>Lets the pilot publish this frame's input (with --autoplay, or the menu's attract mode); false when the devices should.</summary>
    public bool PublishPilotInput(bool playerActed = false)
    {
        if (m_pilot is not null)
        {
            m_pilot.Play();
            return true;
        }
        return m_attract?.Drive(playerActed, FrameClock.Delta) ?? false;
    }

    /// <summary>Runs one engine frame on the fixed clock; the drawing inside it is not counted as engine cost.</summary>
    public void RunEngineFrame()
    {
        Stats.BeginEngine();
        Engine.Frame(FrameClock.Delta, m_draw is null ? null : m_measuredDraw);
        Stats.EndEngine(Engine.Objects.Count);
    }

    private void MeasuredDraw()
    {
        Stats.BeginDraw();
        m_draw!();
        Stats.EndDraw();
    }

    /// <summary>Writes the report if one was asked for and the scores still waiting; returns the exit code the run earned.</summary>
    public int Finish()
    {
        Log.Log($"Finished after {Stats.Frames} frames.");
        var code = ExitCodes.Ok;
        if (m_options.ReportPath is { } path)
        {
            try
            {
                RunReport.Write(path, Stats, Engine.Time, m_runs?.Runs ?? [], Window);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Log.LogError($"The report {path} could not be written: {e.Message}");
                code = ExitCodes.Failed;
            }
        }
        var scoresLost = ScoresLost();
        m_runs?.Dispose();
        Engine.Shutdown();
        return code == ExitCodes.Ok && (DataFolderUnusable || scoresLost) ? ExitCodes.NothingKept : code;
    }

    /// <summary>Tries once more to store the scores whose posts failed; true when some are still not stored.</summary>
    private bool ScoresLost()
    {
        if (m_services?.Store is not { } store || store.PendingCount == 0) return false;
        store.Flush();
        if (store.PendingCount == 0) return false;
        Log.LogError($"{store.PendingCount} score(s) could not be stored in {store.Path}; they are lost with this run.");
        return true;
    }

    private bool TryCreateFolders(out string? why)
    {
        why = null;
        try
        {
            Folders.Create();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = e.Message;
            return false;
        }
    }

    public void Dispose()
    {
        m_sinks.Dispose();
        m_lock?.Dispose();
    }
}
