/*
 * Compares the game's frame cost and memory with online sending against play on the local board.
 * The parent process sets up a throwaway database and a score server, then starts this same
 * program twice with --side, one after the other, and prints the text each child writes. A child
 * enters Run too but goes straight to Side, which plays the frames, queues the runs on a worker
 * when online, and writes one line of figures. The parent tears down the server and then the
 * database, whatever happened in between.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Featherfall.Engine;
using Featherfall.Engine.Recording;
using Featherfall.Game;
using Featherfall.Game.Flow;
using Featherfall.Game.Pilot;
using Featherfall.Game.Storage;
using Featherfall.Online;

namespace Featherfall.Bench;

/// <summary>
/// What online play costs the game. The demo pilot plays at a real 60 Hz while the outbox sends 100 queued runs to a
/// real score server (its own process, over a throwaway PostgreSQL), against the same play on this computer's board
/// alone: the engine's frame cost (p50, p99, max) and the process's memory. Each side runs in a process of its own.
/// Loopback only; bounded by a frame count and a time limit.
/// </summary>
public static class OnlineTrial
{
    private const int Runs = 100;
    // Ten seconds take the pilot into play past the scene's first frames; the runs are queued then, so the sending
    // falls in steady play and not in a scene load.
    private const int WarmFrames = 600;
    /// <summary>
    /// 1800 frames are 30 s at 60 Hz, after the 10 s of warm-up.
    /// </summary>
    private const int MeasuredFrames = 1800;
    private const float Frame = 1f / 60f;

    public static int Run(string[] args)
    {
        // Must come before the set-up: a child that went past it would start a server and children
        // of its own.
        if (args.Length >= 1 && args[0] == "--side") return Side(args[1], args.Length > 2 ? args[2] : null);

        var repo = RepoRoot();
        // Stands outside the try because the finally block needs the cluster's name to destroy it.
        var (cluster, connection) = Throwaway(repo);
        Process? server = null;
        try
        {
            var address = FreeAddress();
            server = StartServer(repo, connection, address);
            WaitReady(address);
            // The server is already up for the "off" side too, so its idle load is the same for
            // both. The children run in turn and never compete with each other.
            Console.WriteLine(Child("off", null));
            Console.WriteLine(Child("on", address.ToString()));
        }
        finally
        {
            // "dotnet run" starts the server as a process of its own, so the whole tree has to go.
            // It goes before the database, which it may still be connected to.
            server?.Kill(entireProcessTree: true);
            Script(repo, "destroy", cluster);
        }
        return 0;
    }

    /// <summary>One side, in this process: the pilot's play with the local board ("off") or online with 100 runs queued ("on").</summary>
    private static int Side(string side, string? server)
    {
        var folder = Directory.CreateTempSubdirectory("featherfall-online-trial-").FullName;
        try
        {
            // Settings live in memory, so the trial's player name does not end up in a player's
            // real settings. The name is set before the online services are built on this store.
            var settings = new MemorySettingsStore();
            settings.SetString(OnlineGameServices.NameSetting, "Trial");
            var engine = new GameEngine(new EngineOptions { Seed = 55, Settings = settings, Log = new DebugLog() });
            OnlineGameServices? online = null;
            // The server's address alone picks the board; the side's name is only printed.
            if (server is null)
            {
                GameServices.Platform = new LocalGameServices(folder, "Trial", postOnWorker: true);
            }
            else
            {
                online = new OnlineGameServices(new Uri(server), folder, folder, settings, askName: false, postOnWorker: true);
                GameServices.Platform = online;
            }
            Task? queueing = null;
            FeatherfallGame.Start(engine);
            var pilot = new DemoPilot(engine);
            var times = new List<double>(MeasuredFrames);
            var next = Stopwatch.GetTimestamp();
            // A guard against a stall: the 2400 frames take about 40 s at full pace.
            var deadline = DateTime.UtcNow + TimeSpan.FromMinutes(3);
            var sending = new List<double>();
            var allSentAt = -1;
            for (var frame = 0; frame < WarmFrames + MeasuredFrames && DateTime.UtcNow < deadline; frame++)
            {
                if (online is not null && frame == WarmFrames)
                {
                    // Another copy's leftovers, as if the game had been closed offline: queued beside the play, then sent.
                    var clock = engine.SaveClock();
                    var sender = online.Sender;
                    queueing = Task.Run(() =>
                    {
                        Queue(folder, clock);
                        // Woken only once all the runs are queued, so the sender finds them there.
                        sender.Wake();
                    });
                }
                pilot.Play();
                // Only the engine's frame is timed; the pilot's choice before it and the sleep
                // after it stay out.
                var start = Stopwatch.GetTimestamp();
                engine.Frame(Frame);
                var took = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
                if (frame >= WarmFrames) times.Add(took);
                if (online is not null && allSentAt < 0)
                {
                    // The frames while runs are still on their way.
                    if (frame >= WarmFrames) sending.Add(took);
                    // Checked after the frame's time is added, so the frame in which the last run
                    // is seen as delivered still counts as a sending frame. From then on allSentAt
                    // stops the collecting.
                    if (online.Sender.Delivered >= Runs) allSentAt = frame;
                }
                // A real 60 Hz, so the sender works beside frames as it would in the window.
                next += Stopwatch.Frequency / 60;
                var wait = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), next);
                if (wait > TimeSpan.Zero) Thread.Sleep(wait);
            }
            // Waits for the queueing to end and rethrows its exception, so a failed set-up does
            // not pass as a measurement.
            queueing?.Wait();
            // The percentiles are read by index and need sorted lists: with 1800 times, p50 is
            // index 900 and p99 index 1782.
            times.Sort();
            sending.Sort();
            var sendingText = sending.Count == 0 ? "" : string.Create(CultureInfo.InvariantCulture,
                $"; the {sending.Count} frames while the runs were being sent (all sent by frame {allSentAt}): p99 {sending[(int)(sending.Count * 0.99)]:F0} us, max {sending[^1]:F0} us");
            var sent = online?.Sender.Delivered ?? 0;
            // Counted from the folder by a separate Outbox, and not from the sender's own tally,
            // so the two figures can be held against each other.
            var waiting = online is null ? 0 : new Outbox(folder).CountWaiting();
            GC.Collect();
            // The forced collection leaves the memory still in use. The peak working set covers
            // the process's whole life, scene loading included.
            var managed = GC.GetTotalMemory(forceFullCollection: true);
            using var self = Process.GetCurrentProcess();
            var line = string.Create(CultureInfo.InvariantCulture,
                $"online {side}: frame cost over {times.Count} frames p50 {times[times.Count / 2]:F0} us, p99 {times[(int)(times.Count * 0.99)]:F0} us, " +
                $"max {times[^1]:F0} us (budget 16667 us); runs sent during them {sent} of {(online is null ? 0 : Runs)} (left waiting {waiting}); " +
                $"managed heap {managed / 1048576.0:F1} MiB, peak working set {self.PeakWorkingSet64 / 1048576.0:F1} MiB{sendingText}");
            // Comes after the figures are read and before the finally block deletes the folder
            // that the services work in.
            online?.Dispose();
            engine.Shutdown();
            // The parent reads this from the child's standard output.
            Console.WriteLine(line);
            return 0;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>100 runs left in the outbox, each with a small recording of its own, as a game closed while offline leaves them.</summary>
    private static void Queue(string folder, ClockState clock)
    {
        // The store's messages go to standard output, so they appear in the text that the parent
        // captures and prints.
        var store = new LeaderboardStore(folder, Console.WriteLine);
        var replays = Path.Combine(folder, "replays");
        Directory.CreateDirectory(replays);
        for (var i = 0; i < Runs; i++)
        {
            var path = Path.Combine(replays, $"visit-{i}.ffrec");
            // The seed is 1000 + i, so each recording has a header of its own.
            var header = new RecordingHeader(Featherfall.Game.Replay.RulesVersion.Current, BuildIdentity.Current, (ulong)(1000 + i), 1920, 1080, RecordingWriter.DefaultMaxFrames, Frame, clock);
            // The writer is closed at the end of this block, before the run is added below, so the
            // outbox never points to a recording that is still being written.
            using (var writer = RecordingWriter.ToFile(header, path))
            {
                var input = new Input();
                // The same Input object with nothing published is written 120 times, which makes 2
                // s of idle play and keeps the upload small.
                for (var f = 0; f < 120; f++) writer.AppendFrame(input, Frame);
                writer.AddRun(new RecordedRun(1, 2, 119, (uint)i));
            }
            // The loop index serves as the score, and each post gets a new id, so no two of the
            // 100 runs share one.
            store.Add(MainMenu.LeaderboardId, "Trial", i, DateTime.UtcNow, Path.GetFileName(path), 1, new OutboxPost(Guid.NewGuid().ToString("N"), path, 1));
        }
    }

    private static string Child(string side, string? server)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        // Under the dotnet host the process path is the host itself, so the assembly to run must
        // be its first argument. A program with its own executable needs no such argument.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") start.ArgumentList.Add(typeof(OnlineTrial).Assembly.Location);
        foreach (var a in new[] { "online", "--side", side }) start.ArgumentList.Add(a);
        if (server is not null) start.ArgumentList.Add(server);
        using var child = Process.Start(start)!;
        // Read to the end before waiting: a child that fills the pipe while nobody reads it would
        // block and never exit.
        var output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        return output.Trim();
    }

    private static Process StartServer(string repo, string connection, Uri address)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // Without --no-launch-profile, a launch profile could put its own address in place of the
        // one set below.
        foreach (var a in new[] { "run", "-c", "Release", "--project", Path.Combine(repo, "src", "Featherfall.Server"), "--no-launch-profile" })
            start.ArgumentList.Add(a);
        start.Environment["FEATHERFALL_DB"] = connection;
        // Uri.ToString ends in a slash, which is trimmed here. The double underscores below stand
        // for the levels of a configuration key.
        start.Environment["ASPNETCORE_URLS"] = address.ToString().TrimEnd('/');
        start.Environment["Featherfall__RequestsPerMinutePerToken"] = "100000";
        start.Environment["Logging__LogLevel__Default"] = "Warning";
        var process = Process.Start(start)!;
        // The output is thrown away, but it has to be read: both streams are redirected, and a
        // full pipe would stop the server.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    private static void WaitReady(Uri address)
    {
        using var http = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(2) };
        // Three minutes leave room for "dotnet run" to build the server first.
        var deadline = DateTime.UtcNow + TimeSpan.FromMinutes(3);
        while (DateTime.UtcNow < deadline)
        {
            try
            {
                if (http.GetAsync("readyz").GetAwaiter().GetResult().IsSuccessStatusCode) return;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
                // still starting
            }
            Thread.Sleep(200);
        }
        throw new InvalidOperationException("the score server did not become ready");
    }

    private static Uri FreeAddress()
    {
        // Port 0 lets the system choose a free port. The listener closes on return, which frees
        // the port for the server.
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return new Uri($"http://127.0.0.1:{((IPEndPoint)probe.LocalEndpoint).Port}/");
    }

    private static (string Folder, string Connection) Throwaway(string repo)
    {
        // The script prints the cluster's folder on the first line and the connection string on
        // the second. The folder is what "destroy" takes later.
        var lines = Script(repo, "start").Split('\n', StringSplitOptions.RemoveEmptyEntries);
        return (lines[0], lines[1]);
    }

    private static string Script(string repo, params string[] args)
    {
        var start = new ProcessStartInfo("bash") { RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(repo, "scripts", "pg-throwaway"));
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        // Standard error is not redirected, so the script's own message reaches the console beside
        // this exception.
        if (process.ExitCode != 0) throw new InvalidOperationException($"pg-throwaway {string.Join(' ', args)} failed");
        return output;
    }

    private static string RepoRoot()
    {
        // Climbs from the program's folder until one holds the solution file. Parent is null above
        // the root, which ends the loop and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Featherfall.slnx"))) return dir.FullName;
        throw new InvalidOperationException("run it from inside the repository");
    }
}
