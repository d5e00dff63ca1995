using System.Text.Json;

namespace Featherfall.Tests;

/// <summary>The program started on a broken data folder: it says so in one line, keeps the player's files and plays on.</summary>
public sealed class DataFolderFaultTests
{
    private const int Seconds = 20;

    public static TheoryData<string, byte[]?> BrokenSettings => new()
    {
        { "garbage", "settings, but not JSON"u8.ToArray() },
        { "truncated", "{\"Music\": \"Playi"u8.ToArray() },
        { "invalid UTF-8", [.. "{\"Music\": \""u8, 0xC3, 0x28, .. "\"}"u8] },
        { "a folder", null },
    };

    [Theory]
    [MemberData(nameof(BrokenSettings))]
    public void A_broken_settings_file_is_logged_once_kept_aside_and_the_game_plays_on(string why, byte[]? contents)
    {
        using var run = new ProgramRun();
        var settings = run.PathIn("settings.json");
        if (contents is null) Directory.CreateDirectory(Path.Combine(settings, "inside"));
        else File.WriteAllBytes(settings, contents);

        Play(run, run.DataDir);

        var line = Assert.Single(run.Log.Split('\n'), l => l.Contains("settings.json", StringComparison.Ordinal));
        Assert.Contains("moved it to", line);
        var aside = Assert.Single(Directory.GetFileSystemEntries(run.DataDir, "settings.json.corrupt-*"));
        if (contents is null) Assert.True(Directory.Exists(Path.Combine(aside, "inside")), why);
        else Assert.Equal(contents, File.ReadAllBytes(aside));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_is_logged_the_game_plays_on_in_memory_and_the_exit_says_nothing_was_kept()
    {
        using var run = new ProgramRun();
        var blocker = run.PathIn("blocker");
        File.WriteAllText(blocker, "a file where a folder should be");

        Play(run, Path.Combine(blocker, "featherfall"), ExitCodes.NothingKept);

        Assert.Contains($"Error: The data folder {Path.Combine(blocker, "featherfall")} cannot be used", run.StandardError);
        Assert.Equal("a file where a folder should be", File.ReadAllText(blocker));
    }

    /// <summary>The demo plays <see cref="Seconds"/> seconds headless on <paramref name="dataDir"/>: every frame runs and nothing fails.</summary>
    private static void Play(ProgramRun run, string dataDir, int exitCode = ExitCodes.Ok)
    {
        var report = run.PathIn("report.json");
        run.Run(["--headless", "--autoplay", "--seed", "4", "--seconds", Seconds.ToString(), "--data-dir", dataDir, "--report", report]);
        Assert.True(run.ExitCode == exitCode, $"exit code {run.ExitCode}: {run.StandardError}");
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal(Seconds * 60, json.RootElement.GetProperty("frames").GetInt32());
        if (exitCode == ExitCodes.Ok) Assert.DoesNotContain("Error:", run.StandardError);
    }
}
