using System.Diagnostics;
using Featherfall.Engine;
using Featherfall.Game;
using Featherfall.Game.Flow;
using Featherfall.Game.Pilot;
using Featherfall.Game.Shared;
using Featherfall.Game.Storage;
using Microsoft.Data.Sqlite;

namespace Featherfall.Bench;

/// <summary>
/// The game-over moment: the demo pilot plays seed 5's first run to its end on the local board, free or held by
/// another connection's write lock (let go half a second after the run ends), its score posted at once on the frame
/// thread or on the board's worker as the program does. From the run's end frames follow a real 60 Hz. Reported: the
/// frame play begins in (the best score is looked up then), the game-over frame, the longest frame of the second after
/// it, and the frames until the post's answer arrives.
/// </summary>
public static class GameOverTrial
{
    private const float Frame = 1f / 60f;
    private const int Seed = 5;
    private const int MaxFrames = 60 * 60 * 60;
    private const int FramesAfter = 60;
    private const int HeldFor = 30;

    public static int Run(string[] args)
    {
        var repeats = args is ["--repeats", var n] ? int.Parse(n, System.Globalization.CultureInfo.InvariantCulture) : 5;
        Console.WriteLine($"Game over, seed {Seed}'s first run, median of {repeats}:");
        foreach (var held in new[] { false, true })
        {
            foreach (var worker in new[] { false, true })
            {
                var results = Enumerable.Range(0, repeats).Select(_ => OneRun(worker, held)).ToList();
                Console.WriteLine($"  board {(held ? "held" : "free"),-4} post {(worker ? "on the worker" : "on the frame thread"),-19}  play-start frame {Median(results, r => r.StartMs),6:F2} ms" +
                    $"  game-over frame {Median(results, r => r.OverMs),8:F2} ms" +
                    $"  longest of the next second {Median(results, r => r.NextMaxMs),8:F2} ms  answer after {Median(results, r => r.FramesToAnswer),4:F0} frames");
            }
        }
        return 0;
    }

    private static double Median<T>(List<T> items, Func<T, double> of)
    {
        var values = items.Select(of).Order().ToList();
        return values[values.Count / 2];
    }

    private static (double StartMs, double OverMs, double NextMaxMs, double FramesToAnswer) OneRun(bool worker, bool held)
    {
        var folder = Directory.CreateTempSubdirectory("featherfall-gameover-trial-").FullName;
        var log = new DebugLog { KeepLines = true };
        var engine = new GameEngine(new EngineOptions { Seed = Seed, Log = log });
        SqliteConnection? holder = null;
        try
        {
            var platform = new LocalGameServices(folder, "Trial", postOnWorker: worker);
            GameServices.Platform = platform;
            // The board exists and the database code is warm before the run, as after a first run.
            platform.Store.Add("other", "Other", 1, DateTime.UtcNow);
            // As the program starts: what an earlier run kept, and the board's best, read on the worker.
            platform.Poster.StoreKept();
            if (held) holder = Hold(folder);
            FeatherfallGame.Start(engine);
            var pilot = new DemoPilot(engine);
            double startMs = 0, overMs = 0, nextMax = 0;
            var started = false;
            var after = -1;
            var answeredAt = -1;
            var next = Stopwatch.GetTimestamp();
            for (var f = 0; f < MaxFrames; f++)
            {
                pilot.Play();
                var start = Stopwatch.GetTimestamp();
                engine.Frame(Frame);
                var took = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                if (after < 0)
                {
                    if (engine.ActiveSceneName != SceneNames.Game || GameManager.Instance is not { IsActiveAndEnabled: true } manager) continue;
                    if (!started && manager.GameStarted)
                    {
                        started = true;
                        startMs = took;
                    }
                    if (!manager.GameOver) continue;
                    overMs = took;
                    after = 0;
                    next = Stopwatch.GetTimestamp();
                }
                else
                {
                    after++;
                    if (after <= FramesAfter) nextMax = Math.Max(nextMax, took);
                }
                if (answeredAt < 0 && log.Lines.Any(l => l is MainMenu.ScorePosted or MainMenu.ScoreNotPosted)) answeredAt = after;
                if (after == HeldFor) holder?.Dispose();
                if (after >= FramesAfter && answeredAt >= 0) break;
                next += Stopwatch.Frequency / 60;
                var wait = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), next);
                if (wait > TimeSpan.Zero) Thread.Sleep(wait);
            }
            return (startMs, overMs, nextMax, answeredAt);
        }
        finally
        {
            holder?.Dispose();
            engine.Shutdown();
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Another connection holding the board's write lock: it may still be read, as another copy's post leaves it.</summary>
    private static SqliteConnection Hold(string folder)
    {
        var connection = new SqliteConnection($"Data Source={Path.Combine(folder, LeaderboardStore.FileName)};Pooling=False");
        connection.Open();
        using var hold = connection.CreateCommand();
        hold.CommandText = "BEGIN IMMEDIATE; INSERT INTO scores VALUES ('other', 'Other', 2, 'x');";
        hold.ExecuteNonQuery();
        return connection;
    }
}
