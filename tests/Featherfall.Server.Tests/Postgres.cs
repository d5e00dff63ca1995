using System.Diagnostics;
using Npgsql;

namespace Featherfall.Server.Tests;

/// <summary>
/// The throwaway PostgreSQL cluster of scripts/pg-throwaway, started once for the test run and removed at exit.
/// Each caller gets a fresh database in it. A cluster that cannot start fails the test: there is no skipping.
/// </summary>
public static class Postgres
{
    private static readonly Lazy<(string Folder, string Connection)> s_cluster = new(Start);
    private static int s_databases;

    public static string Folder => s_cluster.Value.Folder;

    /// <summary>A connection string to a new, empty database.</summary>
    public static string NewDatabase()
    {
        var name = $"t{Environment.ProcessId}_{Interlocked.Increment(ref s_databases)}";
        using (var connection = new NpgsqlConnection(s_cluster.Value.Connection + ";Pooling=false"))
        {
            connection.Open();
            using var create = new NpgsqlCommand($"CREATE DATABASE {name}", connection);
            create.ExecuteNonQuery();
        }
        return new NpgsqlConnectionStringBuilder(s_cluster.Value.Connection) { Database = name }.ConnectionString;
    }

    /// <summary>Stops the cluster (fast shutdown, as an operator's restart does) and starts it again after the pause.</summary>
    public static void Stop() => Script("stop", Folder);

    public static void Resume() => Script("resume", Folder);

    public static string Script(params string[] args) => RunScript("pg-throwaway", args);

    /// <summary>Runs one of the repository's scripts, bounded to two minutes; its output, or an exception with its errors.</summary>
    public static string RunScript(string script, params string[] args)
    {
        var start = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(RepoRoot(), "scripts", script));
        foreach (var arg in args) start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(120_000))
        {
            process.Kill(true);
            process.WaitForExit();
            throw new TimeoutException($"{script} {string.Join(' ', args)} did not finish within 120 s: {stderr.Result}");
        }
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{script} {string.Join(' ', args)} failed ({process.ExitCode}): {stderr.Result}");
        return stdout.Result;
    }

    public static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Featherfall.slnx"))) return dir.FullName;
        throw new InvalidOperationException("The repository root (Featherfall.slnx) is not above " + AppContext.BaseDirectory);
    }

    private static (string, string) Start()
    {
        var lines = Script("start", "--fast").Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var folder = lines[0];
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Script("destroy", folder);
        return (folder, lines[1]);
    }
}
