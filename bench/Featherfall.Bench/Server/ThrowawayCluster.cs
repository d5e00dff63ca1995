/*
 * Creates and removes a disposable PostgreSQL cluster by way of a bash script. Start runs the
 * script and takes its first two output lines as the folder and the connection; Dispose hands that
 * folder back to have the cluster destroyed. Both go through Script, which locates the script from
 * the repository root and turns a non-zero exit code into an exception.
 */
using System.Diagnostics;

namespace Featherfall.Bench;

/// <summary>A PostgreSQL cluster from scripts/pg-throwaway, with fsync on as a real one has it; removed on dispose.</summary>
public sealed class ThrowawayCluster : IDisposable
{
    private ThrowawayCluster(string folder, string connection)
    {
        Folder = folder;
        Connection = connection;
    }

    public string Folder { get; }

    public string Connection { get; }

    public static ThrowawayCluster Start()
    {
        var lines = Script("start").Split('\n', StringSplitOptions.RemoveEmptyEntries);
        return new ThrowawayCluster(lines[0], lines[1]);
    }

    public void Dispose() => Script("destroy", Folder);

    public static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Featherfall.slnx"))) return dir.FullName;
        throw new InvalidOperationException("The repository root is not above " + AppContext.BaseDirectory);
    }

    private static string Script(params string[] args)
    {
        var start = new ProcessStartInfo("bash") { RedirectStandardOutput = true };
        start.ArgumentList.Add(Path.Combine(RepoRoot(), "scripts", "pg-throwaway"));
        foreach (var arg in args) start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        // Reading to the end comes before the wait, since a script blocked on a full output pipe
        // would never exit.
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"pg-throwaway {args[0]} failed");
        return output;
    }
}
