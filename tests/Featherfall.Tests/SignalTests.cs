using Featherfall.Engine;
using Featherfall.Game.Flow;
using Featherfall.Game.Leaderboard;
using Featherfall.Game.Storage;

namespace Featherfall.Tests;

/// <summary>
/// SIGTERM and SIGINT end the game as a quit does: the frame in hand finishes, the last line is written, the scores
/// are kept and the window's size and place remembered; the exit code is 128 + the signal.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SignalTests
{
    [WindowTheory]
    [InlineData("INT", false)]
    [InlineData("TERM", false)]
    [InlineData("TERM", true)]
    public void A_signal_to_stop_ends_the_game_as_a_quit(string signal, bool window)
    {
        using var run = new ProgramRun();
        var log = run.PathIn("featherfall.log");
        // In the window the menu waits for a player; headless, the demo plays until its first score is posted.
        var args = window ? "--data-dir \"$1\"" : "--headless --autoplay --seed 5 --seconds 100000 --data-dir \"$1\"";
        var ready = window ? MainMenu.SignedIn : MainMenu.ScorePosted;
        // Bounded: at most 90 s for the game to be ready, then the signal, then the wait for its end.
        // Job control on, or bash starts the background game with SIGINT ignored.
        var script = $"set -m; dotnet \"$0\" {args} & pid=$!; " +
                     $"for i in $(seq 1 900); do grep -q '{ready}' '{log}' 2>/dev/null && break; sleep 0.1; done; " +
                     $"kill -{signal} $pid; wait $pid";
        run.Run(["-c", script, ProgramRun.ProgramDll, run.DataDir], new Dictionary<string, string?> { ["ALSOFT_DRIVERS"] = "null" },
            inDisplay: window, executable: "/bin/bash");

        Assert.True(run.ExitCode == ExitCodes.Signalled + (signal == "INT" ? 2 : 15), $"exit code {run.ExitCode}: {run.StandardError}");
        Assert.DoesNotContain("   at ", run.StandardError);
        Assert.Contains(run.Log.Split('\n'), l => l.StartsWith("Finished after", StringComparison.Ordinal) && l.EndsWith($"stopped by SIG{signal}.", StringComparison.Ordinal));
        if (window)
        {
            var settings = new JsonSettingsStore(run.PathIn("settings.json"), new DebugLog());
            Assert.NotEqual("", settings.GetString(WindowPlacement.WidthKey, ""));
        }
        else
        {
            var rows = new List<LeaderboardEntry>();
            Assert.Equal(LeaderboardRead.Read, new LeaderboardStore(run.DataDir, _ => { }).Best(MainMenu.LeaderboardId, 10, rows));
            Assert.NotEmpty(rows);
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        }
    }
}
