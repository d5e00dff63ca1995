/*
 * Times a dump and a restore between two throwaway clusters and throws if the copy's row counts
 * differ. Run starts a server on the first database and waits until it is ready before filling,
 * because Fill needs the tables to exist already. That server stays up through the dump and the
 * restore. The copy then gets a server of its own, and the counts are compared once it is ready.
 * Script runs the shell script for both directions and turns a timeout or a non-zero exit into an
 * exception.
 */
using System.Diagnostics;

namespace Featherfall.Bench;

/// <summary>
/// Backup and restore of the full-size tables with scripts/db-backup: the database filled as for the board latency,
/// dumped while a server runs on it, restored into a second cluster, and a server started on the copy, whose counts
/// must equal the original's.
/// </summary>
public static class BackupTrial
{
    /// <summary>
    /// Fill writes its rows under a constant of its own in BoardLatencyTrial, so the two texts must
    /// stay the same for the server's board to be the filled one.
    /// </summary>
    private const string Board = "bench";

    public static void Run(int players, int runs)
    {
        using var first = ThrowawayCluster.Start();
        using var second = ThrowawayCluster.Start();
        var database = ThroughputTrial.CreateDatabase(first, "original");
        using (var server = ServerChild.Start(database, ThroughputTrial.Unlimited.Append($"--Featherfall:Boards:0={Board}")))
        {
            using var http = ThroughputTrial.Client(server.Address, 1);
            ThroughputTrial.WaitReady(http);
            var fill = Stopwatch.StartNew();
            BoardLatencyTrial.Fill(database, players, runs);
            Console.WriteLine($"  filled {players:N0} players and {runs:N0} runs in {fill.Elapsed.TotalSeconds:F0} s; " +
                              $"database {ThroughputTrial.Count(database, "SELECT pg_database_size(current_database())") / 1048576:N0} MiB");
            var folder = Path.Combine(Path.GetTempPath(), $"featherfall-dump-{Environment.ProcessId}");
            try
            {
                var dump = Stopwatch.StartNew();
                Script("dump", database, folder, "--jobs", "4");
                var dumpSeconds = dump.Elapsed.TotalSeconds;
                var bytes = Directory.EnumerateFiles(folder).Sum(f => new FileInfo(f).Length);
                // Created before the stopwatch starts, so the restore time leaves out making the
                // empty database.
                var copy = ThroughputTrial.CreateDatabase(second, "restored");
                var restore = Stopwatch.StartNew();
                Script("restore", folder, copy, "--jobs", "4");
                var restoreSeconds = restore.Elapsed.TotalSeconds;
                using var restored = ServerChild.Start(copy, ThroughputTrial.Unlimited.Append($"--Featherfall:Boards:0={Board}"));
                using var restoredHttp = ThroughputTrial.Client(restored.Address, 1);
                ThroughputTrial.WaitReady(restoredHttp);
                // Compares row counts, not contents: a changed value in a restored row would go
                // unnoticed.
                foreach (var table in new[] { "players", "runs", "board_best", "board_counts", "board_buckets" })
                {
                    var (was, now) = (ThroughputTrial.Count(database, $"SELECT count(*) FROM {table}"), ThroughputTrial.Count(copy, $"SELECT count(*) FROM {table}"));
                    if (was != now) throw new InvalidOperationException($"{table}: {was} rows, restored {now}");
                }
                Console.WriteLine($"  dump (4 jobs, while a server runs on it) {dumpSeconds:F0} s, {bytes / 1048576:N0} MiB; " +
                                  $"restore into another cluster (4 jobs) {restoreSeconds:F0} s; a server on the copy is ready, every table's rows equal");
            }
            finally
            {
                // The folder may not exist if the dump failed early, and deleting a missing one
                // would throw and hide the first error.
                if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
            }
        }
    }

    private static void Script(params string[] args)
    {
        var start = new ProcessStartInfo("bash") { RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(ThrowawayCluster.RepoRoot(), "scripts", "db-backup"));
        foreach (var arg in args) start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        // Reading starts before the wait, because a script that filled the error pipe with nobody
        // reading would block and never exit.
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(30)))
        {
            // Kills the whole tree, since the processes bash started could otherwise run on after
            // it.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"db-backup {args[0]} did not finish within 30 minutes");
        }
        if (process.ExitCode != 0) throw new InvalidOperationException($"db-backup {args[0]} failed: {errors.Result}");
    }
}
