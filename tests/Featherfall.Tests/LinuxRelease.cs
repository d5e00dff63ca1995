using System.Diagnostics;
using Featherfall.Engine;

namespace Featherfall.Tests;

/// <summary>
/// The release script's Linux build of the game, made once for the tests that share it and unpacked into an empty
/// folder, with an environment in which no .NET SDK can be found.
/// </summary>
public sealed class LinuxRelease : IDisposable
{
    private static readonly TimeSpan s_publishTimeout = TimeSpan.FromMinutes(10);

    public LinuxRelease()
    {
        Root = Path.Combine(Path.GetTempPath(), "featherfall-release-" + Guid.NewGuid().ToString("N"));
        var archives = Path.Combine(Root, "archives");
        RunScript(Path.Combine(ProgramRun.RepositoryRoot, "scripts", "release"), "--out", archives, "--runtime", "linux-x64", "--no-server");

        var name = $"featherfall-{ProductVersion.Number}-linux-x64";
        Archive = Path.Combine(archives, name + ".tar.gz");
        Assert.True(File.Exists(Archive), "the release script made no " + Archive);
        var unpacked = Path.Combine(Root, "unpacked");
        Directory.CreateDirectory(unpacked);
        Run("tar", "-xzf", Archive, "-C", unpacked);
        Folder = Path.Combine(unpacked, name);
        Assert.Equal([Folder], Directory.GetDirectories(unpacked));
        WithoutSdk = EnvironmentWithoutSdk(Path.Combine(Root, "path"));
    }

    public string Root { get; }
    public string Archive { get; }

    /// <summary>The unpacked archive's top folder.</summary>
    public string Folder { get; }

    public string Program => Path.Combine(Folder, "program", "featherfall");

    /// <summary>Variables for a child process: a PATH with every command of ours except dotnet, and no .NET or MSBuild settings.</summary>
    public IReadOnlyDictionary<string, string?> WithoutSdk { get; }

    /// <summary><see cref="WithoutSdk"/> with more variables set (or removed, as null).</summary>
    public Dictionary<string, string?> WithoutSdkAnd(IReadOnlyDictionary<string, string?> more)
    {
        var all = new Dictionary<string, string?>(WithoutSdk);
        foreach (var (k, v) in more) all[k] = v;
        return all;
    }

    private static Dictionary<string, string?> EnvironmentWithoutSdk(string shadow)
    {
        // One folder of links to the commands on PATH, less dotnet: the tools xvfb-run and install.sh use stay found.
        Directory.CreateDirectory(shadow);
        var seen = new HashSet<string>(StringComparer.Ordinal) { "dotnet" };
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0 || !Directory.Exists(dir) || dir.Contains("dotnet", StringComparison.OrdinalIgnoreCase)) continue;
            foreach (var file in Directory.EnumerateFiles(dir))
                if (seen.Add(Path.GetFileName(file))) File.CreateSymbolicLink(Path.Combine(shadow, Path.GetFileName(file)), file);
        }
        var environment = new Dictionary<string, string?> { ["PATH"] = shadow };
        foreach (var key in Environment.GetEnvironmentVariables().Keys.Cast<string>())
        {
            if (key.StartsWith("DOTNET_", StringComparison.OrdinalIgnoreCase) || key.StartsWith("MSBUILD", StringComparison.OrdinalIgnoreCase)
                || key.StartsWith("NUGET_", StringComparison.OrdinalIgnoreCase))
            {
                environment[key] = null;
            }
        }

        return environment;
    }

    private static void RunScript(string script, params string[] args) => Run("bash", [script, .. args]);

    private static void Run(string command, params string[] args)
    {
        var start = new ProcessStartInfo(command) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(s_publishTimeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{command} {string.Join(' ', args)} did not finish within {s_publishTimeout}");
        }
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{command} {string.Join(' ', args)} exited {process.ExitCode}:\n{stdout.Result}\n{stderr.Result}");
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
