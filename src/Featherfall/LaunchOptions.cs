using System.CommandLine;

namespace Featherfall;

/// <summary>What the program was asked to do on its command line (and the environment).</summary>
public sealed class LaunchOptions
{
    public string? DataDir { get; private set; }
    public bool Headless { get; private set; }
    public double? Seconds { get; private set; }
    public int? Seed { get; private set; }
    public DateOnly? Daily { get; private set; }
    public string? ReportPath { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public bool Autoplay { get; private set; }
    public string? ReplayPath { get; private set; }
    public int? ReplayRun { get; private set; }
    public string? Server { get; private set; }

    /// <summary>The number of frames --seconds allows, or null for no limit.</summary>
    public long? FrameLimit => Seconds is { } s ? (long)Math.Round(s * FrameClock.Rate) : null;

    /// <summary>Reads <paramref name="args"/>; on a bad argument returns null and says why in <paramref name="error"/>.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, string? dataDirFromEnvironment, out string? error) =>
        From(LaunchCommand.Parse(args), dataDirFromEnvironment, out error);

    /// <summary>The options of a parsed line; null, with the reason in <paramref name="error"/>, when it holds a bad argument.</summary>
    public static LaunchOptions? From(ParseResult parsed, string? dataDirFromEnvironment, out string? error)
    {
        error = null;
        if (parsed.Errors.Count > 0)
        {
            error = LaunchCommand.Reason(parsed);
            return null;
        }
        var o = new LaunchOptions
        {
            DataDir = parsed.GetValue(LaunchCommand.DataDir)
                      ?? (string.IsNullOrWhiteSpace(dataDirFromEnvironment) ? null : dataDirFromEnvironment),
            Headless = parsed.GetValue(LaunchCommand.Headless),
            Seconds = parsed.GetValue(LaunchCommand.Seconds),
            Seed = parsed.GetValue(LaunchCommand.Seed),
            Daily = parsed.GetValue(LaunchCommand.Daily),
            ReportPath = parsed.GetValue(LaunchCommand.Report),
            ScreenshotPath = parsed.GetValue(LaunchCommand.Screenshot),
            Autoplay = parsed.GetValue(LaunchCommand.Autoplay),
            ReplayPath = parsed.GetValue(LaunchCommand.Replay),
            ReplayRun = parsed.GetValue(LaunchCommand.Run),
            Server = parsed.GetValue(LaunchCommand.Server),
        };
        if (o.ScreenshotPath is not null && o.Seconds is null) error = "--screenshot needs --seconds";
        else if (o.ScreenshotPath is not null && o.Headless) error = "--screenshot needs the window; it cannot be used with --headless";
        else if (o.ReplayRun is not null && o.ReplayPath is null) error = "--run needs --replay";
        else if (o.ReplayPath is not null && o.Daily is not null) error = "--replay plays what was recorded; it cannot be used with --daily";
        else if (o.ReplayPath is not null && o.Autoplay) error = "--replay plays what was recorded; it cannot be used with --autoplay";
        return error is null ? o : null;
    }
}
