using System.Diagnostics;

namespace Featherfall.Bench;

/// <summary>
/// The score server's figures, all on this machine over loopback: replay speed per core, runs accepted and verified
/// per second, board latency on full tables, and the memory of a server process. Everything is bounded in count
/// and time and stops by itself.
/// </summary>
public static class ServerBench
{
    public static int Run(string[] args)
    {
        var clients = Option(args, "--clients", 64);
        var seconds = Option(args, "--seconds", 60);
        var players = Option(args, "--players", 1_000_000);
        var runs = Option(args, "--runs", 5_000_000);
        var requests = Option(args, "--requests", 20_000);
        var recordingCount = Option(args, "--recordings", 96);
        var boardsOnly = args.Contains("--boards-only");
        var backupOnly = args.Contains("--backup-only");
        var guard = args.Contains("--guard");

        Console.WriteLine($"Score server on {Environment.ProcessorCount} cores; clients, server and PostgreSQL share the machine.");
        if (boardsOnly)
        {
            using var boards = ThrowawayCluster.Start();
            BoardLatencyTrial.Run(boards, players, runs, requests);
            return 0;
        }
        if (backupOnly)
        {
            BackupTrial.Run(players, runs);
            return 0;
        }
        var made = Stopwatch.StartNew();
        var recordings = BenchRecordings.Make(recordingCount, handsOffSeconds: 15);
        Console.WriteLine($"  made {recordings.Length} pilot recordings in {made.Elapsed.TotalSeconds:F0} s");
        if (guard)
        {
            using var hostile = ThrowawayCluster.Start();
            GuardTrial.Run(hostile, recordings, Game.Replay.RulesVersion.Current, Option(args, "--workers", 4));
            return 0;
        }
        ReplaySpeedTrial.Run(recordings);

        using var cluster = ThrowawayCluster.Start();
        // Every client posts visits of its own, as many as the checkers could take in the time.
        var visits = BenchRecordings.Make(clients * Option(args, "--per-client", 72), handsOffSeconds: 15);
        ThroughputTrial.Run(cluster, visits, clients, TimeSpan.FromSeconds(seconds));
        BoardLatencyTrial.Run(cluster, players, runs, requests);
        BackupTrial.Run(players, runs);
        return 0;
    }

    private static int Option(string[] args, string name, int fallback)
    {
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? int.Parse(args[at + 1]) : fallback;
    }
}
