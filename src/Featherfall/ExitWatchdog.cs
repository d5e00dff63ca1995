using Featherfall.Engine;

namespace Featherfall;

/// <summary>
/// Ends the process if closing the window hangs after the run is over and everything is written. Mesa's software
/// renderer can deadlock joining its threads while SDL closes the display, under load; a finished run must still exit.
/// </summary>
public static class ExitWatchdog
{
    public static readonly TimeSpan Grace = TimeSpan.FromSeconds(10);

    public static void Arm(int exitCode, DebugLog log)
    {
        var watchdog = new Thread(() =>
        {
            Thread.Sleep(Grace);
            log.Log($"Closing the window hung for {Grace.TotalSeconds:0} s after the run ended; exiting anyway.");
            Environment.Exit(exitCode);
        })
        {
            IsBackground = true,
            Name = "Exit watchdog",
        };
        watchdog.Start();
    }
}
