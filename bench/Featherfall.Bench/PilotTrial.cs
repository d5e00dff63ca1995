/*
 * Plays the game headless with the demo pilot, once per seed from 1 upward, and prints each score
 * and run length, then the averages. Run collects the figures; OneRun builds a new engine for its
 * seed, steps the pilot and the engine together in frames of 1/60 s, and shuts the engine down
 * before the next seed begins.
 */
using Featherfall.Engine;
using Featherfall.Game;
using Featherfall.Game.Flow;
using Featherfall.Game.Pilot;
using Featherfall.Game.Projectiles;
using Featherfall.Game.Shared;

namespace Featherfall.Bench;

/// <summary>How well the demo pilot plays: one run per seed, from the menu to the game-over page.</summary>
public static class PilotTrial
{
    private const float Frame = 1f / 60f;
    /// <summary>
    /// 216,000 frames, an hour of game time, so a run that never reaches game over still ends.
    /// </summary>
    private const int MaxFramesPerRun = 60 * 60 * 60;

    public static int Run(string[] args)
    {
        var runs = args.Length > 1 && args[0] == "--runs" ? int.Parse(args[1]) : 20;
        var scores = new List<double>();
        var lengths = new List<double>();
        for (var seed = 1; seed <= runs; seed++)
        {
            var (score, seconds) = OneRun(seed);
            scores.Add(score);
            lengths.Add(seconds);
            Console.WriteLine($"  seed {seed,2}: score {score,6}  run {seconds,7:F1} s");
        }
        Console.WriteLine($"Demo pilot over {runs} seeded runs: mean score {scores.Average():F0} (min {scores.Min()}, max {scores.Max()}), mean run length {lengths.Average():F1} s");
        return 0;
    }

    private static (uint Score, double Seconds) OneRun(int seed)
    {
        var engine = new GameEngine(new EngineOptions { Seed = seed });
        FeatherfallGame.Start(engine);
        var pilot = new DemoPilot(engine);
        // Negative until the first frame on which GameStarted holds, so time spent in the menu is
        // left out of the run length.
        var started = -1.0;
        try
        {
            for (var f = 0; f < MaxFramesPerRun; f++)
            {
                pilot.Play();
                engine.Frame(Frame);
                var manager = engine.ActiveSceneName == SceneNames.Game ? GameManager.Instance : null;
                if (manager is not { IsActiveAndEnabled: true }) continue;
                if (started < 0 && manager.GameStarted) started = engine.Time.UnscaledTime;
                if (manager.GameOver) return (RageScore.CurrentRageScore, engine.Time.UnscaledTime - started);
            }
            return (RageScore.CurrentRageScore, engine.Time.UnscaledTime - started);
        }
        finally
        {
            engine.Shutdown();
        }
    }
}
