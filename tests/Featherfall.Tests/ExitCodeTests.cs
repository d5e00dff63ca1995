using System.Diagnostics;
using Featherfall.Game.Tests.Reliability;

namespace Featherfall.Tests;

/// <summary>
/// The program's exit code tells the truth and every fault ends in a clear line, never a stack trace (exit 134): a
/// usage error, a data folder that cannot be used, scores that could not be stored, a full disk, a second copy on
/// the same data folder, no display.
/// </summary>
public sealed class ExitCodeTests
{
    private static void NoCrash(ProgramRun run)
    {
        Assert.NotEqual(134, run.ExitCode);
        Assert.DoesNotContain("   at ", run.StandardError);
        Assert.DoesNotContain("Unhandled exception", run.StandardError);
    }

    [Theory]
    [InlineData("0.001")]
    [InlineData("0.008")]
    public void Seconds_that_round_to_no_frame_are_a_usage_error(string seconds)
    {
        using var run = new ProgramRun().Run(["--headless", "--seconds", seconds]);
        Assert.Equal(ExitCodes.Usage, run.ExitCode);
        Assert.Contains($"--seconds {seconds} is less than one frame", run.StandardError);
        NoCrash(run);
    }

    [Fact]
    public void A_usage_error_printed_to_a_full_standard_error_still_exits_with_two()
    {
        using var shell = Process.Start(new ProcessStartInfo("sh", ["-c", $"exec dotnet '{ProgramRun.ProgramDll}' --frobnicate 2>/dev/full"])
        { UseShellExecute = false, RedirectStandardOutput = true })!;
        var stdout = shell.StandardOutput.ReadToEnd();
        Assert.True(shell.WaitForExit(60_000), "the program exited");
        Assert.Equal((ExitCodes.Usage, ""), (shell.ExitCode, stdout));
    }

    [Fact]
    public void A_home_folder_that_cannot_be_used_is_one_line_and_exit_five()
    {
        using var run = new ProgramRun();
        var blocker = run.PathIn("blocker");
        File.WriteAllText(blocker, "a file where the home folder should be");
        var home = Path.Combine(blocker, "home");

        run.Run(["--headless", "--seconds", "1"], new Dictionary<string, string?>
        {
            ["HOME"] = home,
            ["XDG_CONFIG_HOME"] = null,
            ["XDG_DATA_HOME"] = null,
            ["XDG_STATE_HOME"] = null,
        });

        Assert.Equal(ExitCodes.NothingKept, run.ExitCode);
        Assert.Single(run.StandardError.Split('\n'), l => l.StartsWith("Error: The data folder " + home, StringComparison.Ordinal));
        NoCrash(run);
    }

    [SmallDiskFact]
    public void A_full_disk_under_the_data_folder_is_lines_not_a_crash_and_the_lost_score_fails_the_exit()
    {
        using var disk = new SmallDisk(kilobytes: 256);
        using var run = new ProgramRun();
        run.Run(["--headless", "--seconds", "1", "--data-dir", disk.Path]);
        Assert.Equal(ExitCodes.Ok, run.ExitCode);
        disk.Fill();

        run.Run(["--headless", "--autoplay", "--seed", "5", "--seconds", "60", "--data-dir", disk.Path]);

        Assert.Equal(ExitCodes.NothingKept, run.ExitCode);
        Assert.Contains("they are lost with this run", run.StandardError);
        NoCrash(run);
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_is_turned_away_with_one_line_and_the_first_plays_on()
    {
        using var first = new ProgramRun();
        var start = new ProcessStartInfo("dotnet", [ProgramRun.ProgramDll, "--headless", "--seconds", "1000000", "--data-dir", first.DataDir])
        { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        using var running = Process.Start(start)!;
        try
        {
            var clock = Stopwatch.StartNew();
            while (!first.Log.Contains("Featherfall ", StringComparison.Ordinal) && clock.Elapsed < TimeSpan.FromSeconds(60)) Thread.Sleep(50);
            var logBefore = first.Log;

            using var second = new ProgramRun().Run(["--headless", "--seconds", "1", "--data-dir", first.DataDir]);

            Assert.Equal(ExitCodes.DataFolderInUse, second.ExitCode);
            Assert.Equal(
                $"featherfall: another copy of the game is using the data folder {first.DataDir}; close it first, or give this one its own --data-dir",
                second.StandardError.Trim());
            Assert.False(running.HasExited, "the first copy plays on");
            Assert.StartsWith(logBefore, first.Log);
            Assert.DoesNotContain("Finished after", first.Log);
        }
        finally
        {
            running.Kill();
            running.WaitForExit();
        }
    }

    [Fact]
    public void Without_a_display_or_headless_the_program_says_so_in_one_line_and_exits_three()
    {
        using var run = new ProgramRun().Run(["--seconds", "5", "--data-dir", Path.GetTempPath()], new Dictionary<string, string?>
        {
            ["DISPLAY"] = null,
            ["WAYLAND_DISPLAY"] = null,
            ["SDL_VIDEODRIVER"] = null,
        });

        Assert.Equal(ExitCodes.NoDisplay, run.ExitCode);
        Assert.Equal(DisplayCheck.Missing, run.StandardError.Trim());
    }

    [Fact]
    public void A_display_that_does_not_answer_is_one_line_and_exit_three_not_an_unseen_run()
    {
        // Above the displays the tests' own virtual displays take.
        using var run = new ProgramRun().Run(["--seconds", "5", "--data-dir", Path.GetTempPath()], new Dictionary<string, string?>
        {
            ["DISPLAY"] = ":65000",
            ["WAYLAND_DISPLAY"] = null,
            ["SDL_VIDEODRIVER"] = null,
        });

        Assert.Equal(ExitCodes.NoDisplay, run.ExitCode);
        Assert.Contains("featherfall: no display could be opened (DISPLAY=:65000, WAYLAND_DISPLAY=); run with --headless to play without a window", run.StandardError);
        NoCrash(run);
    }
}
