using System.Globalization;

namespace Featherfall;

/// <summary>What the program was asked to do on its command line (and the environment).</summary>
public sealed class LaunchOptions
{
    public const string Usage =
        "usage: featherfall [--version] [--data-dir DIR] [--headless] [--seconds S] [--seed N] [--report FILE] [--screenshot FILE] [--autoplay]\n" +
        "                   [--replay FILE [--run N]]\n" +
        "  --version          print the version and exit\n" +
        "  --data-dir DIR     keep settings, leaderboard, log and screenshots in DIR (also FEATHERFALL_DATA_DIR)\n" +
        "  --headless         no window and no audio: the same frames as fast as the machine runs\n" +
        "  --seconds S        stop after S seconds of the 60 Hz frame clock\n" +
        "  --seed N           seed the shared random source\n" +
        "  --report FILE      write a JSON summary of the run at exit\n" +
        "  --screenshot FILE  with --seconds: save the last frame drawn as a PNG\n" +
        "  --autoplay         let the demo pilot play\n" +
        "  --replay FILE      play a recording (from replays/ in the data folder); headless with --report: check its runs\n" +
        "  --run N            with --replay: only run N of the recording (1 is its first)";

    public bool ShowVersion { get; private set; }
    public string? DataDir { get; private set; }
    public bool Headless { get; private set; }
    public double? Seconds { get; private set; }
    public int? Seed { get; private set; }
    public string? ReportPath { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public bool Autoplay { get; private set; }
    public string? ReplayPath { get; private set; }
    public int? ReplayRun { get; private set; }

    /// <summary>The number of frames --seconds allows, or null for no limit.</summary>
    public long? FrameLimit => Seconds is { } s ? (long)Math.Round(s * FrameClock.Rate) : null;

    /// <summary>Reads <paramref name="args"/>; on a bad argument returns null and says why in <paramref name="error"/>.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, string? dataDirFromEnvironment, out string? error)
    {
        var o = new LaunchOptions { DataDir = string.IsNullOrWhiteSpace(dataDirFromEnvironment) ? null : dataDirFromEnvironment };
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            switch (arg)
            {
                case "--version": o.ShowVersion = true; break;
                case "--headless": o.Headless = true; break;
                case "--autoplay": o.Autoplay = true; break;
                case "--data-dir": o.DataDir = Value(args, ref i, ref error); break;
                case "--report": o.ReportPath = Value(args, ref i, ref error); break;
                case "--screenshot": o.ScreenshotPath = Value(args, ref i, ref error); break;
                case "--replay": o.ReplayPath = Value(args, ref i, ref error); break;
                case "--run":
                    var r = Value(args, ref i, ref error);
                    if (r is null) break;
                    if (int.TryParse(r, NumberStyles.None, CultureInfo.InvariantCulture, out var run) && run >= 1) o.ReplayRun = run;
                    else error = $"--run needs a run number from 1, not '{r}'";
                    break;
                case "--seconds":
                    var s = Value(args, ref i, ref error);
                    if (s is null) break;
                    if (double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) && double.IsFinite(seconds) && seconds > 0 && seconds <= 1e7)
                        o.Seconds = seconds;
                    else error = $"--seconds needs a positive number of seconds, not '{s}'";
                    if (o.FrameLimit < 1) error = $"--seconds {s} is less than one frame (1/{FrameClock.Rate} s)";
                    break;
                case "--seed":
                    var n = Value(args, ref i, ref error);
                    if (n is null) break;
                    if (int.TryParse(n, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed)) o.Seed = seed;
                    else error = $"--seed needs a whole number, not '{n}'";
                    break;
                default: error = $"unknown argument '{arg}'"; break;
            }
            if (error is not null) return null;
        }
        if (o.ScreenshotPath is not null && o.Seconds is null) error = "--screenshot needs --seconds";
        else if (o.ScreenshotPath is not null && o.Headless) error = "--screenshot needs the window; it cannot be used with --headless";
        else if (o.ReplayRun is not null && o.ReplayPath is null) error = "--run needs --replay";
        else if (o.ReplayPath is not null && o.Autoplay) error = "--replay plays what was recorded; it cannot be used with --autoplay";
        return error is null ? o : null;
    }

    private static string? Value(IReadOnlyList<string> args, ref int i, ref string? error)
    {
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 1].Length == 0)
        {
            error = $"{args[i]} needs a value";
            return null;
        }
        return args[++i];
    }
}
