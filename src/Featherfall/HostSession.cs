using System.Runtime.InteropServices;
using Featherfall.Engine;
using Featherfall.Game;
using Featherfall.Game.Flow;
using Featherfall.Game.Leaderboard;
using Featherfall.Game.Pilot;
using Featherfall.Game.Replay;
using Featherfall.Game.Shared;
using Featherfall.Game.Storage;
using Featherfall.Online;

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
    private readonly string? m_scratch;
    private readonly string? m_cacheMoved;
    private readonly ViewerSettings m_settings;
    private readonly PosixSignalRegistration[] m_signals = [];
    private volatile int m_stopSignal;
    private BoardPoster? m_poster;
    private LocalGameServices? m_services;
    private OnlineGameServices? m_online;
    private readonly long? m_frameLimit;
    private DemoPilot? m_pilot;
    private AttractMode? m_attract;
    private RunRecorder? m_runs;
    private VisitRecorder? m_recorder;
    private DailyGhosts? m_ghosts;
    private DigestTrace? m_trace;
    private string? m_watchedFrom;
    private (string Path, int Run)? m_watchAsked;
    private Task m_pruning = Task.CompletedTask;
    private Action? m_draw;
    private readonly Action m_measuredDraw;

    private static readonly TimeSpan SendAtExit = TimeSpan.FromSeconds(5);

    /// <summary>Names a file that gets each game frame's state digest at exit, to find where a replay departs from the play.</summary>
    public const string DigestTraceVariable = "FEATHERFALL_DIGEST_TRACE";

    // Longer than a post's bounded waits for a busy board.
    private static readonly TimeSpan PostsAtExit = TimeSpan.FromSeconds(15);

    public HostSession(LaunchOptions options, IVibration? vibration = null)
    {
        m_options = options;
        m_frameLimit = options.FrameLimit;
        Folders = AppFolders.Resolve(options.DataDir);
        Log = new DebugLog();
        var foldersReady = TryCreateFolders(out var why, out m_cacheMoved);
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
        if (m_cacheMoved is not null && InUseBy is null) Log.Log(m_cacheMoved);
        if (!foldersReady && InUseBy is null)
        {
            DataFolderUnusable = true;
            Log.LogError($"The data folder{(Folders.Data.Length > 0 ? " " + Folders.Data : "")} cannot be used ({why}); settings stay in memory and no score is kept.");
            // The board and recordings then live in a folder of this run's own, removed at exit: that one line says it
            // all, and nothing is tried (or written) in a folder that cannot be used, nor in the current one.
            m_scratch = Scratch();
        }
        m_settings = new ViewerSettings(foldersReady ? new JsonSettingsStore(Folders.SettingsFile, Log) : new MemorySettingsStore());
        Engine = new GameEngine(new EngineOptions { Seed = options.Seed, Settings = m_settings, Log = Log, Vibration = vibration });
        m_measuredDraw = MeasuredDraw;
        if (!OperatingSystem.IsWindows())
        {
            m_signals = [PosixSignalRegistration.Create(PosixSignal.SIGTERM, AskedToStop), PosixSignalRegistration.Create(PosixSignal.SIGINT, AskedToStop)];
        }
    }

    /// <summary>
    /// SIGTERM or SIGINT: the game ends as a quit does, after the frame in hand, with what a quit writes (the last
    /// line, the window's size and place, the scores); a second one while that happens ends it at once.
    /// </summary>
    private void AskedToStop(PosixSignalContext context)
    {
        if (m_stopSignal != 0) return;
        context.Cancel = true;
        m_stopSignal = context.Signal == PosixSignal.SIGINT ? SigInt : SigTerm;
    }

    private const int SigInt = 2;
    private const int SigTerm = 15;

    /// <summary>A SIGTERM or SIGINT asked the game to end; it ends at the end of the frame in hand.</summary>
    public bool AskedToStopBySignal => m_stopSignal != 0;

    /// <summary>The line that turns this copy away because another copy holds the data folder; null when this one may run.</summary>
    public string? InUseBy { get; }

    /// <summary>The data folder could not be made or locked: nothing this run does is kept.</summary>
    public bool DataFolderUnusable { get; }

    public AppFolders Folders { get; }

    /// <summary>The viewer's settings as written by the viewer's own hand (F11, the window's size and place), even while a playback plays.</summary>
    public ISettingsStore ViewerOwnSettings => m_settings.Player;

    /// <summary>Where the board, the kept scores and the recordings are: the data folder, or this run's own when it cannot be used.</summary>
    private string PlayFolder => m_scratch ?? Folders.Data;

    private string Replays => Path.Combine(PlayFolder, RecordingFiles.FolderName);
    public DebugLog Log { get; }
    public GameEngine Engine { get; }
    public FrameStats Stats { get; } = new();

    /// <summary>The window's own measurements, when there is a window.</summary>
    public WindowStats? Window { get; set; }

    /// <summary>The recording being played, if any.</summary>
    public Playback? Playback { get; private set; }

    /// <summary>Why the recording asked for on the command line cannot be played; the program then ends at once with exit code 1.</summary>
    public string? StartError { get; private set; }

    /// <summary>
    /// Every frame the limit allows has run, or the game asked to quit, or the --replay asked for cannot be played; or
    /// it is over and nobody is watching (headless, or a window run for its report).
    /// </summary>
    public bool Finished => Engine.QuitRequested || AskedToStopBySignal || StartError is not null || (m_frameLimit is { } limit && Stats.Frames >= limit)
        || (Playback is { Done: true } && m_options.ReplayPath is not null && (m_options.Headless || m_options.ReportPath is not null));

    /// <summary>The next frame is the last one the frame limit allows.</summary>
    public bool IsLastFrame => m_frameLimit is { } limit && Stats.Frames + 1 >= limit;

    /// <summary>Installs the game with its leaderboard in the data folder and opens its entry scene (or the probe a test asked for).</summary>
    public void Start(Action? draw)
    {
        m_draw = draw;
        GameServices.Platform = Platform();
        DailyChallenge.Practice = m_options.Daily;
        // Only a player's own start asks about sound; a timed, demo or replayed run keeps its pictures and never waits.
        SoundQuestion.Wanted = !m_options.Headless && m_options.Seconds is null && !m_options.Autoplay && m_options.ReplayPath is null;
        m_runs = new RunRecorder(Engine);
        if (Environment.GetEnvironmentVariable(DigestTraceVariable) is { Length: > 0 }) m_trace = new DigestTrace(Engine);
        if (!ProbeScene.TryStart(Engine))
        {
            // Every visit to the game scene is recorded, from the first one on; a posted score refers to its run.
            m_recorder = new VisitRecorder(Engine, Replays, new VisitSeeds(m_options.Seed));
            m_recorder.VisitClosed += _ => Prune();
            if (m_poster is not null)
            {
                var ghosts = new DailyGhosts(m_poster.Store, Replays, () => m_online?.PlayerName ?? m_services?.PlayerName ?? "", m_online, Log.Log);
                m_ghosts = ghosts;
                // After the recorder's, which has seeded the visit by then; a recording being watched flies no ghosts.
                Engine.SceneLoading += scene =>
                {
                    if (scene == SceneNames.Game && DailyChallenge.Day is { } day && m_recorder is { Suspended: false }) ghosts.Begin(day);
                    else ghosts.End();
                };
            }
            if (m_services is not null)
            {
                m_services.RunInPlay = RunInPlay;
                m_services.Watch = (path, run) => m_watchAsked = (path, run);
            }
            if (m_online is not null)
            {
                m_online.RunInPlay = RunInPlay;
                m_online.Watch = (path, run) => m_watchAsked = (path, run);
            }
            FeatherfallGame.Start(Engine);
        }
        // Scores an earlier run could not store go in now, off the frame thread; once the game is installed, so what that
        // says reaches its log.
        m_poster?.StoreKept();
        if (m_options.ReplayPath is { } replay && !TryWatch(replay, m_options.ReplayRun, out var why)) StartError = why;
        if (m_options.Autoplay) m_pilot = new DemoPilot(Engine);
        // Only a window has a player to wait for; headless runs play what they are told.
        else if (!m_options.Headless) m_attract = new AttractMode(Engine);
    }

    /// <summary>The menu's attract demo is playing (nobody there to resume a pause).</summary>
    public bool DemoPlaying => m_attract?.Active == true;

    /// <summary>The score server's platform when a server is named, else this computer's leaderboard as before.</summary>
    private IGameServicesPlatform Platform()
    {
        var server = ServerChoice.Resolve(m_options.Server, Environment.GetEnvironmentVariable(ServerChoice.Variable), Engine.Settings, Log.Log);
        if (server is null)
        {
            m_services = new LocalGameServices(PlayFolder, postOnWorker: true);
            m_poster = m_services.Poster;
            return m_services;
        }
        Log.Log($"Playing online on the score server {server}; runs are kept here first and sent from the outbox.");
        // The pilot plays with the computer's name; a player types one.
        var online = new OnlineGameServices(server, PlayFolder, m_scratch ?? Folders.Config, Engine.Settings, askName: !m_options.Headless && !m_options.Autoplay,
            postOnWorker: true);
        m_poster = online.Poster;
        m_online = online;
        return online;
    }

    /// <summary>Lets the pilot publish this frame's input (with --autoplay, or the menu's attract mode); false when the devices should.</summary>
    public bool PublishPilotInput(bool playerActed = false)
    {
        // A Watch from the leaderboard starts between frames, so its first frame is the recording's first.
        if (m_watchAsked is { } asked)
        {
            m_watchAsked = null;
            // Leaving the run goes back to the board and tab its Watch was pressed on.
            var from = Engine.FindComponent<LeaderboardScreen>()?.Shown;
            if (TryWatch(asked.Path, asked.Run, out var why))
            {
                m_watchedFrom = from;
            }
            else
            {
                m_services?.WatchFailed(why!);
                m_online?.WatchFailed(why!);
            }
        }
        if (Playback is { } playback)
        {
            // Device input never steers a playback.
            playback.PublishNext();
            return true;
        }
        if (m_pilot is not null)
        {
            m_pilot.Play();
            return true;
        }
        return m_attract?.Drive(playerActed, FrameClock.Delta) ?? false;
    }

    /// <summary>Plays the recording at <paramref name="path"/> in place of the player; false and a one-line reason when it cannot be played.</summary>
    public bool TryWatch(string path, int? run, out string? error)
    {
        StopWatching();
        m_watchedFrom = null;
        // From the loading of the recorded scene on, nothing the playback does reaches the viewer's settings.
        m_settings.Held = true;
        Playback = Playback.Open(Engine, m_recorder, path, run, out error);
        m_settings.Held = Playback is not null;
        if (Playback is not null) Log.Log($"Watching {Path.GetFileName(path)}{(run is { } n ? $", run {n}" : "")}.");
        // A window replay run for its report (a check, not a show) plays at the fastest speed.
        if (Playback is not null && m_options.ReplayPath is not null && m_options.ReportPath is not null) Playback.Speed = Playback.FastestSpeed;
        // Watching a day's run in the window, the day's other ghosts fly beside it.
        if (Playback is { } playback && !m_options.Headless && DailySeed.TryDay(playback.Replay.Recording.Header.Seed, out var day)) m_ghosts?.Begin(day, path);
        if (error is not null) Log.LogError(error);
        return Playback is not null;
    }

    /// <summary>Ends the playback, back on the main menu with its music, and on the leaderboard's tab if it was watched from there.</summary>
    public void StopWatching()
    {
        if (Playback is null) return;
        var from = m_watchedFrom;
        m_watchedFrom = null;
        Playback.Dispose();
        Playback = null;
        if (AudioManager.instance is { } audio)
        {
            audio.Stop(AudioManager.GamePlayMusic);
            audio.Stop(AudioManager.DiarrheaSound);
            if (AudioManager.IsSoundOn(Engine.Settings)) audio.Play(AudioManager.MainMenuMusic);
        }
        Engine.LoadSceneNow(SceneNames.MainMenu);
        m_settings.Held = false;
        Log.Log(from is null ? "Back on the main menu from watching." : "Back on the leaderboard from watching.");
        if (from is null) return;
        GameServices.Platform.ShowLeaderboard(MainMenu.LeaderboardId);
        if (from == LeaderboardScreen.Everyone) Engine.FindComponent<LeaderboardScreen>()?.ShowEveryone();
    }

    private (string File, int Run)? RunInPlay() =>
        Playback is null && m_recorder is { CurrentFile: { } file, CurrentRun: > 0 and var run } ? (Path.GetFileName(file), run) : null;

    /// <summary>Drops old recordings off the frame thread, keeping those of the board's best rows and of the last visits.</summary>
    private void Prune()
    {
        if (m_poster?.Store is not { } store || !m_pruning.IsCompleted) return;
        // Without the board's word on what to keep, nothing goes; online, neither do files the outbox has still to send.
        if (store.RecordingsOfBest(MainMenu.LeaderboardId, RecordingPruner.KeepBest) is not { } keep) return;
        // A score still on its way into the board keeps its run's recording too.
        foreach (var kept in store.Pending)
            if (kept.Recording is { } file) keep.Add(file);
        if (m_online is not null)
        {
            if (m_online.RecordingsStillNeeded() is not { } needed) return;
            keep.UnionWith(needed);
        }
        var folder = Replays;
        m_pruning = Task.Run(() => RecordingPruner.Prune(folder, keep));
    }

    /// <summary>Runs one engine frame on the fixed clock (a recording's own step while one plays); the drawing inside it is not counted as engine cost.</summary>
    public void RunEngineFrame(bool draw = true)
    {
        // The attract demo's runs are not the player's either.
        m_settings.Held = Playback is not null || DemoPlaying;
        Stats.BeginEngine();
        var delta = Playback is { } playback ? playback.Replay.Delta : FrameClock.Delta;
        Engine.Frame(delta, draw && m_draw is not null ? m_measuredDraw : null);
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
        var signal = m_stopSignal;
        Log.Log(signal == 0 ? $"Finished after {Stats.Frames} frames." : $"Finished after {Stats.Frames} frames, stopped by {(signal == SigInt ? "SIGINT" : "SIGTERM")}.");
        var code = StartError is null && PlaybackMatched() ? ExitCodes.Ok : ExitCodes.Failed;
        if (m_options.ReportPath is { } path && StartError is null)
        {
            try
            {
                RunReport.Write(path, Stats, Engine.Time, m_runs?.Runs ?? [], Window, Playback);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Log.LogError($"The report {path} could not be written: {e.Message}");
                code = ExitCodes.Failed;
            }
        }
        SaveTrace();
        var scoresLost = ScoresLost();
        // Runs still waiting get a short while to reach a server that answers; the rest go next time.
        m_online?.Sender.Settle(SendAtExit, () => m_online.CanSend);
        m_online?.Dispose();
        // What the sender and a sign-in said meanwhile (a server refusing the account) still reaches the log.
        GameServices.Completions.Deliver(long.MaxValue);
        m_runs?.Dispose();
        Playback?.Dispose();
        Engine.Shutdown();
        m_recorder?.Dispose();
        m_pruning.Wait(TimeSpan.FromSeconds(5));
        code = code == ExitCodes.Ok && (DataFolderUnusable || scoresLost) ? ExitCodes.NothingKept : code;
        // Stopped by a signal and otherwise well: 128 + its number, as a shell reports it.
        return code == ExitCodes.Ok && signal != 0 ? ExitCodes.Signalled + signal : code;
    }

    private void SaveTrace()
    {
        if (m_trace is null || Environment.GetEnvironmentVariable(DigestTraceVariable) is not { Length: > 0 } path) return;
        try
        {
            m_trace.Save(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.LogError($"The digest trace {path} could not be written: {e.Message}");
        }
        m_trace.Dispose();
    }

    /// <summary>
    /// Lets the posts still going finish and tries once more to store the scores whose posts failed; true when some
    /// are neither stored nor kept on disk for the next start.
    /// </summary>
    private bool ScoresLost()
    {
        if (m_poster is not { } poster) return false;
        var settled = poster.Settle(PostsAtExit);
        // Their results (and lines) came back after the last frame.
        GameServices.Completions.Deliver(long.MaxValue);
        if (!settled)
        {
            Log.LogError($"A score was still being written to {poster.Store.Path} when the game closed; it may be lost with this run.");
            return true;
        }
        var store = poster.Store;
        if (store.PendingCount == 0) return false;
        store.Flush();
        if (store.PendingCount == 0) return false;
        if (store.PendingKeptOnDisk)
        {
            Log.Log($"{store.PendingCount} score(s) could not be stored in {store.Path} yet; they are kept in {store.KeptPath} and stored at the next start.");
            return false;
        }
        Log.LogError($"{store.PendingCount} score(s) could not be stored in {store.Path}; they are lost with this run.");
        return true;
    }

    /// <summary>With --replay, whether every run it covered reached the recorded score in the recorded frames; one line for each that did not.</summary>
    private bool PlaybackMatched()
    {
        if (m_options.ReplayPath is null || Playback is not { } playback) return true;
        var ok = true;
        foreach (var run in playback.Results())
        {
            // A playback stopped before a run's recorded end says nothing about that run.
            if (run.Equal || !run.Reached) continue;
            ok = false;
            var reached = run.Replayed is { } r ? $"ended with {r.Score} in frame {r.LastFrame} (digest {r.Digest:x16})" : "did not end";
            Log.LogError($"Run {run.Recorded.Index} of {playback.Path} {reached}; the recording says {run.Recorded.Score} in frame {run.Recorded.LastFrame}" +
                (run.Recorded.Digest is { } d ? $" (digest {d:x16})." : "."));
        }
        return ok;
    }

    private bool TryCreateFolders(out string? why, out string? moved)
    {
        why = null;
        moved = null;
        try
        {
            moved = Folders.Create();
            // SQLite opens no database whose name (with its journal's) is longer than its own limit.
            var board = Path.Combine(Folders.Data, LeaderboardStore.FileName);
            if (System.Text.Encoding.UTF8.GetByteCount(board) > LeaderboardStore.MaxPathBytes)
            {
                why = $"its path is too long for the leaderboard's database, which takes a folder of at most {LeaderboardStore.MaxPathBytes - LeaderboardStore.FileName.Length - 1} bytes";
                return false;
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = e.Message;
            return false;
        }
    }

    private static string? Scratch()
    {
        try
        {
            return Directory.CreateTempSubdirectory("featherfall-unkept-").FullName;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public void Dispose()
    {
        foreach (var registration in m_signals) registration.Dispose();
        m_sinks.Dispose();
        m_lock?.Dispose();
        if (m_scratch is null) return;
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(m_scratch, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
