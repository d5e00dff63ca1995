/*
 * Checks an unpacked release by running its own program and shell scripts as child processes,
 * through ProgramRun, with the environment the shared LinuxRelease fixture supplies. The install
 * tests use one ProgramRun only for its temporary folder, which stands in for a user's home, and
 * another to run commands. They compare Snapshot maps of that home before and after, so a stray,
 * missing or altered entry fails the test. Each Run call overwrites the exit code and output of
 * the previous one, so results must be asserted or copied before the next call.
 */
using System.Runtime.Versioning;
using System.Text.Json;
using System.Text.RegularExpressions;
using Featherfall.Engine;
using Featherfall.Game.Art;
using StbImageSharp;

namespace Featherfall.Tests;

/// <summary>The Linux release archive, unpacked where no .NET SDK can be found: it runs, opens its window, and installs
/// for one user under the XDG folders (with bash completion) and uninstalls again to the last file.</summary>
[Collection(WindowCollection.Name)]
[SupportedOSPlatform("linux")]
public sealed class ReleaseTests(LinuxRelease release) : IClassFixture<LinuxRelease>
{
    // The release is built from the working tree as it is now, whose commit may be newer than these tests' build.
    private static readonly string VersionLine = $@"^featherfall {Regex.Escape(ProductVersion.Number)}(\+[0-9a-f]+)?$";

    [Fact]
    public void The_unpacked_build_runs_without_the_sdk()
    {
        using var run = new ProgramRun();
        // The shell's "command -v" exits non-zero when it finds no such command, so a non-zero
        // code proves this environment hides dotnet. Without that, the runs below could succeed by
        // borrowing an installed runtime.
        run.Run(["-c", "command -v dotnet"], release.WithoutSdk, executable: "/bin/sh");
        Assert.True(run.ExitCode != 0, "dotnet is still on the PATH: " + run.StandardOutput);
        // A self-contained build lists its runtime under includedFrameworks, while one that needs
        // an installed runtime names it under framework or frameworks.
        using (var config = JsonDocument.Parse(File.ReadAllText(Path.Combine(release.Folder, "program", "featherfall.runtimeconfig.json"))))
            Assert.True(config.RootElement.GetProperty("runtimeOptions").TryGetProperty("includedFrameworks", out _), "the build is not self-contained");

        run.Run(["--version"], release.WithoutSdk, executable: release.Program);
        Assert.Equal(0, run.ExitCode);
        Assert.Matches(VersionLine, run.StandardOutput.Trim());

        // The 60 seconds are game time at 60 frames a second, hence the 3600 frames expected in
        // the closing message.
        run.Run(["--headless", "--autoplay", "--seconds", "60", "--data-dir", run.DataDir], release.WithoutSdk, executable: release.Program);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.StandardError}");
        Assert.Contains("Finished after 3600 frames.", run.StandardError);
    }

    [WindowFact]
    public void The_unpacked_build_opens_its_window()
    {
        using var run = new ProgramRun();
        var shot = run.PathIn("shot.png");
        // ALSOFT_DRIVERS set to null selects OpenAL Soft's silent output, so the window test needs
        // no sound device.
        run.Run(["--seconds", "2", "--data-dir", run.DataDir, "--screenshot", shot],
            release.WithoutSdkAnd(new Dictionary<string, string?> { ["ALSOFT_DRIVERS"] = "null" }), inDisplay: true, executable: release.Program);
        WindowTests.AssertRanAndDrew(run, shot);
    }

    /// <summary>
    /// Runs once with XDG_DATA_HOME unset, where .local/share under HOME must be used, and once
    /// with it pointing at "my data", whose space also tests the quoting in the scripts and the
    /// desktop entry.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Install_puts_each_file_where_the_xdg_rules_say_and_uninstall_removes_exactly_them(bool ownDataHome)
    {
        using var home = new ProgramRun();
        var data = ownDataHome ? home.PathIn("my data") : home.PathIn(".local/share");
        var environment = release.WithoutSdkAnd(new Dictionary<string, string?>
        {
            ["HOME"] = home.DataDir,
            ["XDG_DATA_HOME"] = ownDataHome ? data : null,
        });
        // Files of others in the same folders, and the game's own scores: none of them may be touched.
        Write(home.PathIn(".local/bin/other-tool"), "#!/bin/sh\n");
        Write(Path.Combine(data, "applications", "other.desktop"), "[Desktop Entry]\n");
        Write(Path.Combine(data, "icons", "hicolor", "48x48", "apps", "other.png"), "not ours");
        Write(Path.Combine(data, "featherfall", "leaderboard.db"), "the player's scores");
        // Taken after the other files are written and before the install, so the last comparison
        // proves both that they survived and that nothing else was left.
        var before = Snapshot(home.DataDir);

        using var run = new ProgramRun();
        run.Run([Path.Combine(release.Folder, "install.sh")], environment, executable: "/bin/sh");
        Assert.True(run.ExitCode == 0, run.StandardError);

        var program = Path.Combine(data, "featherfall", "program", "featherfall");
        var command = home.PathIn(".local/bin/featherfall");
        Assert.Equal(program, new FileInfo(command).LinkTarget);
        // Puts the home's .local/bin first on the PATH, so the bare name must resolve through the
        // installed link. The first output line is the path found and the last is the version.
        run.Run(["-c", "command -v featherfall && featherfall --version"],
            release.WithoutSdkAnd(new Dictionary<string, string?> { ["HOME"] = home.DataDir, ["PATH"] = home.PathIn(".local/bin") + ":" + release.WithoutSdk["PATH"] }),
            executable: "/bin/sh");
        Assert.True(run.ExitCode == 0, run.StandardError);
        var answer = run.StandardOutput.Trim().Split('\n');
        Assert.Equal(command, answer[0]);
        Assert.Matches(VersionLine, answer[^1]);

        var desktop = Path.Combine(data, "applications", "featherfall.desktop");
        var entry = File.ReadAllLines(desktop);
        // The quotes keep a program path with a space, as in the "my data" case, one argument when
        // the desktop starts it.
        Assert.Contains($"Exec=\"{program}\"", entry);
        Assert.Contains("Icon=featherfall", entry);
        // The validator can print warnings or hints and still exit 0, so its output has to be
        // empty as well.
        run.Run([desktop], executable: "desktop-file-validate");
        Assert.True(run.ExitCode == 0 && run.StandardOutput.Trim().Length == 0, "desktop-file-validate: " + run.StandardOutput + run.StandardError);
        var completion = Path.Combine(data, "bash-completion", "completions", "featherfall");
        // Sets by hand what bash sets when Tab is pressed after "featherfall --se": the cursor at
        // 16, the length of that line (11 + 1 + 4), and word 1 as the one being completed. Then it
        // prints each COMPREPLY entry on its own line.
        run.Run(["-c", $". '{completion}'; COMP_LINE='featherfall --se'; COMP_POINT=16; COMP_WORDS=(featherfall --se); COMP_CWORD=1; " +
                       "_featherfall; printf '%s\\n' \"${COMPREPLY[@]}\""],
            release.WithoutSdkAnd(new Dictionary<string, string?> { ["PATH"] = home.PathIn(".local/bin") + ":" + release.WithoutSdk["PATH"] }),
            executable: "/bin/bash");
        Assert.Equal(["--seconds", "--seed", "--server"], run.StandardOutput.Trim().Split('\n'));
        foreach (var size in AppIcon.Sizes)
        {
            // Decodes the picture, so the size is read from the image itself and not taken from
            // its folder's name.
            var icon = ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(data, "icons", "hicolor", $"{size}x{size}", "apps", "featherfall.png")));
            Assert.Equal((size, size), (icon.Width, icon.Height));
        }

        // Installing again over it is an update: one copy, the same files.
        var installed = Snapshot(home.DataDir);
        run.Run([Path.Combine(release.Folder, "install.sh")], environment, executable: "/bin/sh");
        Assert.True(run.ExitCode == 0, run.StandardError);
        // The keys are relative paths, so this compares which entries exist, not what they hold.
        Assert.Equal(installed.Keys.Order(), Snapshot(home.DataDir).Keys.Order());

        // Runs the installed copy of the script, which has to remove the folder it is itself
        // started from.
        run.Run([Path.Combine(data, "featherfall", "program", "uninstall.sh")], environment, executable: "/bin/sh");
        Assert.True(run.ExitCode == 0, run.StandardError);
        // Folders are entries too, so an empty one left behind fails this just as a file would.
        Assert.Equal(before, Snapshot(home.DataDir));
    }

    /// <summary>
    /// The obstacle sits at the very path where the command's link belongs. The install must refuse
    /// with exit code 1 and leave that file, and the rest of the home, as they were.
    /// </summary>
    [Fact]
    public void Install_changes_nothing_when_a_file_of_anothers_is_in_the_way()
    {
        using var home = new ProgramRun();
        Write(home.PathIn(".local/bin/featherfall"), "#!/bin/sh\necho someone else's\n");
        var before = Snapshot(home.DataDir);
        using var run = new ProgramRun();
        run.Run([Path.Combine(release.Folder, "install.sh")],
            release.WithoutSdkAnd(new Dictionary<string, string?> { ["HOME"] = home.DataDir, ["XDG_DATA_HOME"] = null }), executable: "/bin/sh");
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("in the way", run.StandardError);
        Assert.Equal(before, Snapshot(home.DataDir));
    }

    [Fact]
    public void An_install_that_fails_half_way_takes_back_what_it_did()
    {
        // The archive's own scripts and files around a program that fails when install.sh runs it.
        using var archive = new ProgramRun();
        foreach (var name in new[] { "install.sh", "uninstall.sh", "featherfall.desktop" })
            File.Copy(Path.Combine(release.Folder, name), archive.PathIn(name));
        // Keeps each icon's path relative to the release folder, so install.sh finds the layout it
        // expects; the contents are only placeholder text.
        foreach (var icon in Directory.GetFiles(Path.Combine(release.Folder, "icons"), "*.png", SearchOption.AllDirectories))
            Write(archive.PathIn(Path.GetRelativePath(release.Folder, icon)), "png");
        var program = archive.PathIn("program/featherfall");
        Write(program, "#!/bin/sh\necho 'no room left' >&2\nexit 1\n");
        // A file written as text is not executable. With the bit set, the script really starts and
        // fails with its own message and exit code 1, not with a refused permission.
        File.SetUnixFileMode(program, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

        using var home = new ProgramRun();
        // The game's data folder already exists with scores in it, so the rollback may take away
        // only what the install added there.
        Write(home.PathIn(".local/share/featherfall/leaderboard.db"), "the player's scores");
        var before = Snapshot(home.DataDir);
        using var run = new ProgramRun();
        run.Run([archive.PathIn("install.sh")],
            release.WithoutSdkAnd(new Dictionary<string, string?> { ["HOME"] = home.DataDir, ["XDG_DATA_HOME"] = null }), executable: "/bin/sh");
        Assert.NotEqual(0, run.ExitCode);
        Assert.Contains("removed again", run.StandardError);
        Assert.Equal(before, Snapshot(home.DataDir));
    }

    private static void Write(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>Every folder, file (with its text) and link (with its target) under <paramref name="root"/>.</summary>
    private static SortedDictionary<string, string> Snapshot(string root)
    {
        var all = new SortedDictionary<string, string>(StringComparer.Ordinal);
        // The default options skip hidden entries, and on Unix a leading dot makes a name hidden.
        // Skipping none keeps .local and everything under it in the snapshot.
        var options = new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = 0 };
        foreach (var path in Directory.EnumerateFileSystemEntries(root, "*", options))
        {
            var info = new FileInfo(path);
            // Links are tested first because Directory.Exists and ReadAllBytes follow them: a link
            // to a folder would pass for a folder, and a broken one would throw. Files are stored
            // as a hash, so a changed byte shows as a different value.
            all[Path.GetRelativePath(root, path)] =
                info.LinkTarget is { } target ? "link " + target
                : Directory.Exists(path) ? "folder"
                : "file " + Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(path)));
        }
        return all;
    }
}
