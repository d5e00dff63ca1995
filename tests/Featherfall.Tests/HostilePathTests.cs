using System.Diagnostics;
using Featherfall.Engine;

namespace Featherfall.Tests;

/// <summary>
/// Every file the program writes or reads, with something other than a plain file at its path: a file of the data
/// folder is moved aside unfollowed and begun afresh; a file named on the command line is refused and left as it is.
/// Nothing hangs, nothing outside is touched, nothing ends with a stack trace.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class HostilePathTests : IDisposable
{
    private readonly string m_outside = Directory.CreateTempSubdirectory("featherfall-outside-").FullName;

    public void Dispose() => Directory.Delete(m_outside, recursive: true);

    private string Target => Path.Combine(m_outside, "elsewhere");

    /// <summary>Puts <paramref name="kind"/> at <paramref name="path"/>: a link out of the folder, a dangling link, a link to a device, a pipe, a folder.</summary>
    private void Make(string path, string kind)
    {
        File.WriteAllText(Target, "not the game's");
        switch (kind)
        {
            case "link out": File.CreateSymbolicLink(path, Target); break;
            case "link to a folder outside": Directory.CreateSymbolicLink(path, m_outside); break;
            case "dangling link": File.CreateSymbolicLink(path, Path.Combine(m_outside, "gone")); break;
            case "link to a device": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "pipe": Assert.Equal(0, Run("mkfifo", path)); break;
            default: Directory.CreateDirectory(Path.Combine(path, "inside")); break;
        }
    }

    public static TheoryData<string, string> DataFiles()
    {
        var table = new TheoryData<string, string>();
        foreach (var file in new[] { "settings.json", "featherfall.log", "leaderboard.db", "leaderboard.db-wal", "featherfall.lock" })
        {
            foreach (var kind in new[] { "link out", "link to a folder outside", "dangling link", "link to a device", "pipe", "folder" })
                table.Add(file, kind);
        }

        return table;
    }

    [Theory]
    [MemberData(nameof(DataFiles))]
    public void A_data_folder_file_that_is_not_a_plain_file_is_moved_aside_unfollowed_and_the_game_plays_on(string file, string kind)
    {
        using var run = new ProgramRun();
        var path = run.PathIn(file);
        Make(path, kind);

        // Seed 30's first demo run ends within a minute, so a score is posted.
        run.Run(["--headless", "--autoplay", "--seed", "5", "--seconds", "60", "--data-dir", run.DataDir]);

        Assert.True(run.ExitCode == ExitCodes.Ok, $"exit code {run.ExitCode}: {run.StandardError}");
        Assert.DoesNotContain("   at ", run.StandardError);
        Assert.Equal("not the game's", File.ReadAllText(Target));
        Assert.Equal([Target], Directory.GetFileSystemEntries(m_outside));
        var plain = file.Replace("-wal", "", StringComparison.Ordinal);
        var suffix = file[plain.Length..];
        // The odd one moves under the name its file would take; a plain file is begun in its place.
        var aside = Assert.Single(Directory.GetFileSystemEntries(run.DataDir, "*.corrupt-*"), f => FileKinds.Of(f) != FileKind.Regular);
        Assert.StartsWith(run.PathIn(plain + ".corrupt-"), aside);
        Assert.EndsWith(suffix, aside);
        Assert.Contains("moved it to " + aside[..^suffix.Length], run.StandardError);
        // Settings are written with the first change, which a demo run does not make.
        Assert.Equal(plain == "settings.json" ? FileKind.Missing : FileKind.Regular, FileKinds.Of(run.PathIn(plain)));
        Assert.Contains("Posted new score to leaderboard", run.Log);
    }

    public static TheoryData<string> ReportPaths => new() { "link out", "dangling link", "pipe", "folder", "/", "/dev/null", "/dev/full" };

    [Theory]
    [MemberData(nameof(ReportPaths))]
    public void A_report_path_that_is_not_a_plain_file_is_refused_with_a_line_and_left_as_it_is(string kind)
    {
        using var run = new ProgramRun();
        var path = kind.StartsWith('/') ? kind : run.PathIn("report.json");
        if (!kind.StartsWith('/')) Make(path, kind);
        var before = FileKinds.Of(path);

        run.Run(["--headless", "--seconds", "0.5", "--data-dir", run.DataDir, "--report", path]);

        Assert.Equal(ExitCodes.Failed, run.ExitCode);
        Assert.Contains($"The report {path} could not be written", run.StandardError);
        Assert.DoesNotContain("   at ", run.StandardError);
        Assert.Equal(before, FileKinds.Of(path));
        Assert.Equal("not the game's", kind.StartsWith('/') ? "not the game's" : File.ReadAllText(Target));
    }

    [Theory]
    [InlineData("link out")]
    [InlineData("pipe")]
    [InlineData("file")]
    public void A_recordings_folder_that_is_not_a_folder_of_the_data_folder_is_moved_aside_and_visits_are_recorded_inside(string kind)
    {
        using var run = new ProgramRun();
        var replays = run.PathIn("replays");
        switch (kind)
        {
            case "link out": Directory.CreateSymbolicLink(replays, m_outside); break;
            case "pipe": Assert.Equal(0, Run("mkfifo", replays)); break;
            default: File.WriteAllText(replays, "not a folder"); break;
        }

        run.Run([.. ProgramRun.DemoThatPosts, "--data-dir", run.DataDir]);

        Assert.True(run.ExitCode == ExitCodes.Ok, $"exit code {run.ExitCode}: {run.StandardError}");
        Assert.Equal([], Directory.GetFileSystemEntries(m_outside));
        var aside = Assert.Single(Directory.GetFileSystemEntries(run.DataDir, "replays.corrupt-*"));
        Assert.Contains("moved it to " + aside, run.StandardError);
        Assert.Equal(FileKind.Directory, FileKinds.Of(replays));
        Assert.NotEmpty(Directory.GetFiles(replays));
    }

    [Theory]
    [InlineData("pipe")]
    [InlineData("link out")]
    [InlineData("/dev/zero")]
    [InlineData("folder")]
    public void A_recording_to_play_that_is_not_a_plain_file_is_refused_in_a_line(string kind)
    {
        using var run = new ProgramRun();
        var path = kind.StartsWith('/') ? kind : run.PathIn("visit.ffrec");
        if (!kind.StartsWith('/')) Make(path, kind);

        run.Run(["--headless", "--replay", path, "--data-dir", run.DataDir]);

        Assert.NotEqual(ExitCodes.Ok, run.ExitCode);
        Assert.Contains($"The recording {path} cannot be played", run.StandardError);
        Assert.DoesNotContain("   at ", run.StandardError);
    }

    /// <summary>A file the game may not read or write: left where it is, as it is, with a line; a score the board refuses is kept beside it.</summary>
    [Theory]
    [InlineData("settings.json", ExitCodes.Ok)]
    [InlineData("featherfall.log", ExitCodes.Ok)]
    [InlineData("leaderboard.db", ExitCodes.Ok)]
    [InlineData("pending-scores.json", ExitCodes.Ok)]
    public void A_file_the_game_may_not_use_is_logged_and_left_where_it_is(string file, int exitCode)
    {
        using var run = new ProgramRun();
        var path = run.PathIn(file);
        if (file == "leaderboard.db") new Featherfall.Game.Storage.LeaderboardStore(run.DataDir, _ => { }).Add("board", "Ann", 1, DateTime.UtcNow);
        else File.WriteAllText(path, file == "settings.json" ? "{\"Music\": \"Playing\"}" : "an old log line\n");
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        var before = File.ReadAllBytes(path);
        File.SetUnixFileMode(path, UnixFileMode.None);

        // Root without the capabilities that pass over file permissions: as a player's own files would be.
        run.Run(["--bounding-set=-dac_override,-dac_read_search", "--", "dotnet", ProgramRun.ProgramDll,
            .. ProgramRun.DemoThatPosts, "--data-dir", run.DataDir], executable: "setpriv");

        Assert.True(run.ExitCode == exitCode, $"exit code {run.ExitCode}: {run.StandardError}");
        Assert.DoesNotContain("   at ", run.StandardError);
        Assert.Contains(path, run.StandardError);
        Assert.Equal([], Directory.GetFileSystemEntries(run.DataDir, "*.corrupt-*"));
        Assert.Equal(UnixFileMode.None, File.GetUnixFileMode(path));
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal(before, File.ReadAllBytes(path));
    }

    private static int Run(string file, params string[] args)
    {
        using var process = Process.Start(new ProcessStartInfo(file, args) { UseShellExecute = false })!;
        process.WaitForExit();
        return process.ExitCode;
    }
}
