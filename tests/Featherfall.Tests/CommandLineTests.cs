using Featherfall.Engine;
using System.Text.Json;

namespace Featherfall.Tests;

public sealed class CommandLineTests
{
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--seconds")]
    [InlineData("--seconds", "soon")]
    [InlineData("--seconds", "-1")]
    [InlineData("--seconds", "NaN")]
    [InlineData("--seconds", "0.008")]
    [InlineData("--seconds", "1e-300")]
    [InlineData("--seed", "1.5")]
    [InlineData("--data-dir")]
    [InlineData("--report", "--headless")]
    [InlineData("--screenshot", "x.png")]
    [InlineData("--screenshot", "x.png", "--seconds", "1", "--headless")]
    [InlineData("--run", "2")]
    [InlineData("--replay", "r.ffrec", "--run", "0")]
    [InlineData("--replay", "r.ffrec", "--run", "two")]
    [InlineData("--replay", "r.ffrec", "--autoplay")]
    [InlineData("--replay", "r.ffrec", "--daily", "2027-01-02")]
    [InlineData("--daily")]
    [InlineData("--daily", "2027-13-01")]
    [InlineData("--daily", "02/01/2027")]
    [InlineData("--daily", "2027-1-2")]
    [InlineData("--seed", "1", "--seed", "2")]
    [InlineData("--report", "")]
    [InlineData("--completion", "fish")]
    [InlineData("--headless", "stray")]
    [InlineData("--server")]
    [InlineData("--server", "ftp://127.0.0.1/")]
    [InlineData("--server", "http://user:secret@127.0.0.1/")]
    [InlineData("--server", "127.0.0.1:8080")]
    public void Rejects_bad_arguments(params string[] args)
    {
        var options = LaunchOptions.Parse(args, null, out var error);
        Assert.Null(options);
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void Reads_every_option()
    {
        var options = LaunchOptions.Parse(
            ["--headless", "--seconds", "2.5", "--seed", "-7", "--report", "r.json", "--autoplay", "--data-dir", "here", "--daily", "2027-01-02"], "ignored", out var error);
        Assert.Null(error);
        Assert.NotNull(options);
        Assert.True(options.Headless);
        Assert.Equal(150L, options.FrameLimit);
        Assert.Equal(-7, options.Seed);
        Assert.Equal("r.json", options.ReportPath);
        Assert.True(options.Autoplay);
        Assert.Equal("here", options.DataDir);
        Assert.Equal(new DateOnly(2027, 1, 2), options.Daily);
    }

    [Fact]
    public void Takes_the_data_folder_from_the_environment_unless_given()
    {
        Assert.Equal("from-env", LaunchOptions.Parse([], "from-env", out _)!.DataDir);
        Assert.Null(LaunchOptions.Parse([], "  ", out _)!.DataDir);
    }

    [Fact]
    public void Prints_the_version_and_opens_the_log_with_it()
    {
        using var run = new ProgramRun().Run(["--version"]);
        Assert.Equal(0, run.ExitCode);
        Assert.Equal($"featherfall {ProductVersion.Informational}", run.StandardOutput.Trim());
        run.Run(["--headless", "--seconds", "0.1", "--data-dir", run.DataDir]);
        Assert.StartsWith($"Featherfall {ProductVersion.Informational} (", run.Log);
    }

    [Fact]
    public void Help_describes_every_option_and_the_usage_names_each()
    {
        using var run = new ProgramRun().Run(["--help"]);
        Assert.Equal(0, run.ExitCode);
        string[] every = ["--data-dir", "--headless", "--seconds", "--seed", "--daily", "--report", "--screenshot", "--autoplay", "--replay", "--run", "--server",
            "--completion", "--help", "--version"];
        Assert.Equal(every.Order(), LaunchCommand.Root.Options.Select(o => o.Name).Order());
        foreach (var option in LaunchCommand.Root.Options)
        {
            Assert.False(string.IsNullOrWhiteSpace(option.Description), option.Name + " has no description");
            Assert.Contains(option.Description!, run.StandardOutput);
            Assert.Contains($"[{option.Name}", LaunchCommand.Usage);
        }
        Assert.Contains(LaunchCommand.DataDirVariable, run.StandardOutput);
        Assert.Contains("Exit codes:", run.StandardOutput);
    }

    [Theory]
    [InlineData("featherfall --se", "--seconds\n--seed\n--server")]
    [InlineData("featherfall --headless --au", "--autoplay")]
    [InlineData("featherfall --completion ", "")]
    public void Completion_scripts_ask_the_program_which_suggests_its_options(string line, string expected)
    {
        using var run = new ProgramRun().Run(["--completion", "bash"]);
        Assert.Equal(0, run.ExitCode);
        Assert.Contains("complete -o default -F _featherfall featherfall", run.StandardOutput);
        Assert.Contains("[suggest:", run.StandardOutput);
        run.Run(["--completion", "zsh"]);
        Assert.Contains("compdef _featherfall featherfall", run.StandardOutput);
        run.Run([$"[suggest:{line.Length}]", line]);
        Assert.Equal(0, run.ExitCode);
        Assert.Equal(expected, run.StandardOutput.Trim().ReplaceLineEndings("\n"));
    }

    [Fact]
    public void Bad_arguments_print_usage_and_exit_with_two()
    {
        using var run = new ProgramRun().Run(["--headless", "--frobnicate"]);
        Assert.Equal(2, run.ExitCode);
        var lines = run.StandardError.ReplaceLineEndings("\n").Split('\n');
        Assert.Equal("featherfall: unknown argument '--frobnicate'", lines[0]);
        Assert.StartsWith("usage: featherfall", lines[1]);
        Assert.Contains(LaunchCommand.Usage, run.StandardError);
    }

    [Fact]
    public void Headless_ten_seconds_runs_six_hundred_frames_and_reports()
    {
        using var run = new ProgramRun();
        var report = run.PathIn("out/report.json");
        run.Run(["--headless", "--seconds", "10", "--seed", "3", "--data-dir", run.DataDir, "--report", report]);
        Assert.True(run.ExitCode == 0, run.StandardError);
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        var root = json.RootElement;
        Assert.Equal(600, root.GetProperty("frames").GetInt32());
        Assert.Equal(10.0, root.GetProperty("simulatedSeconds").GetDouble(), 3);
        Assert.True(root.GetProperty("wallSeconds").GetDouble() > 0);
        Assert.Equal(JsonValueKind.Array, root.GetProperty("runs").ValueKind);
        Assert.True(root.GetProperty("peakSceneObjects").GetInt32() > 0, "the game scene has objects");
        var micros = root.GetProperty("frameMicros");
        Assert.True(micros.GetProperty("p50").GetDouble() <= micros.GetProperty("p99").GetDouble());
        Assert.True(micros.GetProperty("p99").GetDouble() <= micros.GetProperty("max").GetDouble() + 1);
        // Exactly the warm-up: no frame after it to measure.
        Assert.Equal(JsonValueKind.Null, root.GetProperty("bytesAllocatedPerFrame").ValueKind);
        foreach (var gen in new[] { "gen0", "gen1", "gen2" }) Assert.True(root.GetProperty("gcCollections").GetProperty(gen).GetInt32() >= 0);
        Assert.True(root.GetProperty("peakWorkingSetBytes").GetInt64() > 0);
        Assert.True(File.Exists(run.PathIn("featherfall.log")), "the log is in the data folder");
    }

    [Fact]
    public void Longer_headless_runs_measure_allocation_after_the_warm_up()
    {
        using var run = new ProgramRun();
        var report = run.PathIn("report.json");
        run.Run(["--headless", "--seconds", "12", "--data-dir", run.DataDir, "--report", report]);
        Assert.True(run.ExitCode == 0, run.StandardError);
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal(720, json.RootElement.GetProperty("frames").GetInt32());
        Assert.True(json.RootElement.GetProperty("bytesAllocatedPerFrame").GetDouble() >= 0);
    }

    [Fact]
    public void The_demo_pilots_ended_runs_are_reported_and_posted_in_the_data_folder()
    {
        using var run = new ProgramRun();
        var report = run.PathIn("report.json");
        // Seed 30 loses its first run in under a minute, leaving minutes of slack for tuning to move it.
        run.Run(["--headless", "--autoplay", "--seconds", "300", "--seed", "5", "--data-dir", run.DataDir, "--report", report]);
        Assert.True(run.ExitCode == 0, run.StandardError);
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        var runs = json.RootElement.GetProperty("runs");
        Assert.True(runs.GetArrayLength() >= 1, "five minutes of demo play ended no run");
        foreach (var ended in runs.EnumerateArray())
        {
            Assert.True(ended.GetProperty("score").GetInt64() >= 0);
            Assert.True(ended.GetProperty("seconds").GetDouble() > 0);
        }
        Assert.True(File.Exists(run.PathIn("leaderboard.db")), "the scores were not posted to the leaderboard in the data folder");
    }

    [Fact]
    public void A_past_days_challenge_plays_its_street_and_keeps_its_runs_on_its_own_local_board()
    {
        using var run = new ProgramRun();
        var report = run.PathIn("report.json");
        // The pilot is caught on this day's street within three minutes.
        var day = new DateOnly(2026, 12, 28);
        run.Run(["--headless", "--autoplay", "--daily", "2026-12-28", "--seconds", "200", "--data-dir", run.DataDir, "--report", report]);
        Assert.True(run.ExitCode == 0, run.StandardError);
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        Assert.True(json.RootElement.GetProperty("runs").GetArrayLength() >= 1, "the day's street ended no run");

        var visits = Directory.GetFiles(run.PathIn("replays"), "*.ffrec");
        Assert.NotEmpty(visits);
        Assert.All(visits, file =>
        {
            Assert.True(Featherfall.Engine.Recording.RecordingFile.TryRead(file, out var recording, out var error), error);
            Assert.Equal(Game.Shared.DailySeed.For(day), recording!.Header.Seed);
        });
        var board = new Featherfall.Game.Storage.LeaderboardStore(run.DataDir, _ => { });
        Assert.NotNull(board.BestScore("daily-2026-12-28"));
        Assert.Null(board.BestScore(Game.Flow.MainMenu.LeaderboardId));
    }

    [Fact]
    public void A_report_that_cannot_be_written_fails_the_run()
    {
        using var run = new ProgramRun();
        File.WriteAllText(run.PathIn("blocker"), "a file where a folder should be");
        run.Run(["--headless", "--seconds", "0.1", "--data-dir", run.DataDir, "--report", run.PathIn("blocker/report.json")]);
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("could not be written", run.StandardError);
    }
}
