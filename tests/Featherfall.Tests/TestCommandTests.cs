namespace Featherfall.Tests;

/// <summary>The README's test command on a machine that lacks what the tests need: one line naming the apt command, never a half run.</summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class TestCommandTests
{
    [Fact]
    public void Without_root_and_without_the_packages_scripts_test_names_the_one_apt_line_to_run()
    {
        using var run = new ProgramRun();
        // A machine where no package is installed, as dpkg tells it.
        var bin = run.PathIn("bin");
        Directory.CreateDirectory(bin);
        File.WriteAllText(Path.Combine(bin, "dpkg-query"), "#!/bin/sh\nexit 1\n");
        File.SetUnixFileMode(Path.Combine(bin, "dpkg-query"), UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        var script = Path.Combine(ProgramRun.RepositoryRoot, "scripts", "test");

        run.Run(["--reuid=54321", "--regid=54321", "--clear-groups", "--", "/bin/bash", script, "--install-only"],
            new Dictionary<string, string?> { ["PATH"] = bin + ":/usr/sbin:/usr/bin:/sbin:/bin" }, executable: "setpriv");

        Assert.Equal(1, run.ExitCode);
        var line = Assert.Single(run.StandardError.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("scripts/test: missing packages; run: sudo apt-get install -y --no-install-recommends xvfb ", line);
        Assert.Contains(" postgresql ", line);
        Assert.Equal("", run.StandardOutput);
    }
}
