using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace Featherfall.WindowPlay;

/// <summary>
/// One session of real play: a virtual display of its own (Xvfb), the program's window on it with a fresh data folder,
/// a <see cref="RealPlayer"/> at its keyboard and mouse for a while, the game quit from its menu; then every visit it
/// recorded replayed headless and compared with what was played (see <see cref="ReplayCheck"/>).
/// </summary>
public sealed class PlaySession : IDisposable
{
    // The display starts, the window opens, the game quits and writes its files: each within this.
    private static readonly TimeSpan Startup = TimeSpan.FromSeconds(60);

    private const int SigTerm = 15;

    private readonly string m_program;

    /// <param name="program">The program's featherfall.dll.</param>
    public PlaySession(string program)
    {
        m_program = program;
        DataDir = Directory.CreateTempSubdirectory("featherfall-play-").FullName;
        // A player who has answered the first start's sound question (silence), as on every start after the first.
        File.WriteAllText(Path.Combine(DataDir, "settings.json"), "{\"Music\": \"NotPlaying\"}\n");
    }

    public string DataDir { get; }

    /// <summary>The game took neither the menu's Quit nor the window's close, and was ended with SIGTERM.</summary>
    public bool EndedBySignal { get; private set; }

    /// <summary>The trace of every game frame's digest the played program wrote at its end.</summary>
    public string LiveTrace => Path.Combine(DataDir, "live.trace");

    /// <summary>
    /// Plays for <paramref name="playFor"/> with the player of <paramref name="seed"/> (see <see cref="RealPlayer.Play"/>);
    /// returns what it did.
    /// </summary>
    public RealPlayer Play(int seed, TimeSpan playFor, int runsAtLeast = 0)
    {
        using var xvfb = StartDisplay(out var display);
        var log = new ConcurrentQueue<string>();
        using var game = StartGame(display, log);
        try
        {
            using var desk = Connect(display, game);
            var player = new RealPlayer(desk, log, seed, () => !game.HasExited);
            player.Play(playFor, runsAtLeast);
            var expected = 0;
            if (!game.WaitForExit(Startup))
            {
                // A Quit and a window close that were both missed: end the game as a desktop's logout does. SIGTERM
                // is a quit too, so every visit is still written and checked after.
                Console.Error.WriteLine($"the game did not quit within {Startup.TotalSeconds} s of Quit; its last lines:\n" +
                    string.Join('\n', player.Seen.TakeLast(20)));
                expected = 128 + SigTerm;
                EndedBySignal = true;
                if (Kill(game.Id, SigTerm) != 0 || !game.WaitForExit(Startup))
                    throw new TimeoutException($"the game did not quit within {Startup.TotalSeconds} s of Quit, nor of SIGTERM");
            }
            game.WaitForExit();
            if (game.ExitCode != expected) throw new InvalidOperationException($"the game exited with {game.ExitCode}; its last lines:\n" + string.Join('\n', player.Seen.TakeLast(20)));
            return player;
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            if (!xvfb.HasExited) xvfb.Kill();
        }
    }

    /// <summary>Replays every recording the session made and compares each run with what was played.</summary>
    public ReplayCheck Check() => ReplayCheck.Of(m_program, Path.Combine(DataDir, "replays"), LiveTrace, DataDir);

    private static Process StartDisplay(out string display)
    {
        // -displayfd: the server picks a free display and names it once it takes connections.
        var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1920x1080x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
        Process xvfb;
        try
        {
            xvfb = Process.Start(start)!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("Xvfb is not installed (Debian's xvfb; scripts/test installs it)", e);
        }
        xvfb.ErrorDataReceived += static (_, _) => { };
        xvfb.BeginErrorReadLine();
        var number = xvfb.StandardOutput.ReadLineAsync();
        if (!number.Wait(Startup) || !int.TryParse(number.Result, NumberStyles.None, CultureInfo.InvariantCulture, out var n))
        {
            xvfb.Kill();
            throw new InvalidOperationException("Xvfb did not start");
        }
        display = ":" + n.ToString(CultureInfo.InvariantCulture);
        return xvfb;
    }

    private Process StartGame(string display, ConcurrentQueue<string> log)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(m_program);
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(DataDir);
        start.Environment["DISPLAY"] = display;
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment.Remove("FEATHERFALL_DATA_DIR");
        start.Environment.Remove("FEATHERFALL_WINDOW_SCRIPT");
        start.Environment["FEATHERFALL_WINDOW_SIZE"] = "1280x720";
        start.Environment["FEATHERFALL_SILENT"] = "1";
        start.Environment["FEATHERFALL_DIGEST_TRACE"] = LiveTrace;
        start.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        var game = Process.Start(start)!;
        // Every log line also goes to standard error: the player reads where the game is from it.
        game.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is { } line) log.Enqueue(line);
        };
        game.OutputDataReceived += static (_, _) => { };
        game.BeginErrorReadLine();
        game.BeginOutputReadLine();
        return game;
    }

    private static XDesktop Connect(string display, Process game)
    {
        var clock = Stopwatch.StartNew();
        var desk = XDesktop.Open(display) ?? throw new InvalidOperationException($"the display {display} does not answer");
        while (!desk.FindWindow("Featherfall"))
        {
            if (game.HasExited || clock.Elapsed > Startup)
            {
                desk.Dispose();
                throw new InvalidOperationException("the game's window did not open");
            }
            Thread.Sleep(100);
        }
        desk.Refocus();
        desk.MoveTo(640, 600);
        return desk;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
            // A file still held by a process being torn down; the temporary folder goes with the machine's.
        }
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);
}
