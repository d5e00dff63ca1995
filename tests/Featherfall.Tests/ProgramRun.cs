using System.Diagnostics;

namespace Featherfall.Tests;

/// <summary>Runs the built program as a child process (optionally inside a virtual display) in a fresh data folder.</summary>
public sealed class ProgramRun : IDisposable
{
    private static readonly TimeSpan s_timeout = TimeSpan.FromSeconds(120);

    public ProgramRun()
    {
        DataDir = Path.Combine(Path.GetTempPath(), "featherfall-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
    }

    /// <summary>A headless demo whose first run ends (and posts its score) well inside its time: seed 5 loses in under half a minute.</summary>
    public static readonly string[] DemoThatPosts = ["--headless", "--autoplay", "--seed", "5", "--seconds", "120"];

    public string DataDir { get; }
    public int ExitCode { get; private set; }
    public string StandardError { get; private set; } = "";
    public string StandardOutput { get; private set; } = "";

    public string PathIn(string name) => Path.Combine(DataDir, name);

    public string Log => File.Exists(PathIn("featherfall.log")) ? File.ReadAllText(PathIn("featherfall.log")) : "";

    /// <summary>The repository the tests were built in (the folder holding Featherfall.slnx).</summary>
    public static string RepositoryRoot
    {
        get
        {
            var root = new DirectoryInfo(AppContext.BaseDirectory);
            while (root is not null && !File.Exists(Path.Combine(root.FullName, "Featherfall.slnx"))) root = root.Parent;
            Assert.True(root is not null, "the repository root (Featherfall.slnx) was not found above " + AppContext.BaseDirectory);
            return root!.FullName;
        }
    }

    /// <summary>The program's own build output, next to this test's configuration.</summary>
    public static string ProgramDll
    {
        get
        {
            var here = new DirectoryInfo(AppContext.BaseDirectory);
            var configuration = here.Parent!.Name; // bin/<configuration>/<framework>/
            var framework = here.Name;
            var dll = Path.Combine(RepositoryRoot, "src", "Featherfall", "bin", configuration, framework, "featherfall.dll");
            Assert.True(File.Exists(dll), "the program is not built: " + dll);
            return dll;
        }
    }

    /// <summary>Runs the program built beside the tests, or <paramref name="executable"/> (such as an unpacked release build).
    /// A variable given as null is removed from the child's environment.</summary>
    public ProgramRun Run(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null, bool inDisplay = false,
        string? executable = null)
    {
        var start = new ProcessStartInfo { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        if (inDisplay && VirtualDisplay.NeedsXvfbRun)
        {
            start.FileName = "xvfb-run";
            // -a alone starts every search at :99, so runs started at once elsewhere on the machine collide on one display.
            var from = Random.Shared.Next(200, 60000).ToString(System.Globalization.CultureInfo.InvariantCulture);
            foreach (var a in new[] { "-a", "-n", from, "-s", "-screen 0 1920x1080x24", executable ?? "dotnet" }) start.ArgumentList.Add(a);
        }
        else
        {
            start.FileName = executable ?? "dotnet";
        }
        if (executable is null) start.ArgumentList.Add(ProgramDll);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment.Remove("FEATHERFALL_DATA_DIR");
        start.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        if (environment is not null)
        {
            foreach (var (k, v) in environment)
            {
                // A null value takes the variable away.
                if (v is null) start.Environment.Remove(k);
                else start.Environment[k] = v;
            }
        }

        using var process = Start(start);
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(s_timeout))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"the program did not exit within {s_timeout.TotalSeconds} s; stderr so far: {stderr.Result}");
        }
        process.WaitForExit();
        ExitCode = process.ExitCode;
        StandardOutput = stdout.Result;
        StandardError = stderr.Result;
        return this;
    }

    // The Debian package of each outside tool a test runs, so a machine without it gets one line saying what to install.
    private static readonly Dictionary<string, string> s_packages = new()
    {
        ["xvfb-run"] = "xvfb",
        ["desktop-file-validate"] = "desktop-file-utils",
        ["setpriv"] = "util-linux",
    };

    private static Process Start(ProcessStartInfo start)
    {
        try
        {
            return Process.Start(start)!;
        }
        catch (System.ComponentModel.Win32Exception) when (!File.Exists(start.FileName))
        {
            var package = s_packages.TryGetValue(start.FileName, out var name) ? name : "the package that has it";
            Assert.Fail($"{start.FileName} is not installed: install {package} (scripts/test installs what the tests need)");
            throw;
        }
    }

    public void Dispose()
    {
        try { Directory.Delete(DataDir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
