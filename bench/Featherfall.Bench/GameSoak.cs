/*
 * Drives the game without a window in fixed steps of 1/60 s, as fast as the machine allows, and
 * prints speed, allocation, collection and memory figures for three scenarios. Run reads the
 * switches and gives Scenario a callback that opens a scene on a fresh engine; Scenario then plays
 * the frames, samples them, shuts down and prints. The scenarios run one after another in one
 * process with the same length and seed. The platform services are static, so Scenario replaces
 * them before it calls the callback.
 */
using System.Diagnostics;
using Featherfall.Engine;
using Featherfall.Engine.Rendering;
using Featherfall.Game;
using Featherfall.Game.Flow;
using Featherfall.Game.Pilot;
using Featherfall.Game.Projectiles;
using Featherfall.Game.Scenes;
using Featherfall.Game.Shared;
using Featherfall.Game.Storage;
using Featherfall.Game.World;

namespace Featherfall.Bench;

/// <summary>
/// Runs the real game headless on the 60 Hz frame clock with the demo pilot and prints the figures of each scenario:
/// (a) play over several runs, (b) one long run with no seagull, (c) the frame loop over an empty scene.
/// </summary>
public static class GameSoak
{
    private const float Frame = 1f / 60f;
    private const int FramesPerMinute = 3600;
    /// <summary>
    /// 600 frames are 10 s of game time. The allocation figures leave them out, so start-up and
    /// first loads do not weigh on the per-frame mean.
    /// </summary>
    private const int WarmupFrames = 600;
    private const string EmptyScene = "Bench/Empty";
    private static bool sampleAllocations;

    public static int Run(string[] args)
    {
        var minutes = 30;
        var seed = 1;
        // A switch that takes a value consumes the next argument through ++i. If it stands last,
        // with no value after it, it is ignored and the default stays; a value that is not a whole
        // number throws.
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--alloc") sampleAllocations = true;
            else if (args[i] == "--minutes" && i + 1 < args.Length) minutes = int.Parse(args[++i]);
            else if (args[i] == "--seed" && i + 1 < args.Length) seed = int.Parse(args[++i]);
        }
        Console.WriteLine($"Headless soak, {minutes} minutes of frame clock per scenario, seed {seed}");
        Scenario("a) play over several runs", minutes, seed, engine => FeatherfallGame.Start(engine));
        Scenario("b) one long run, no seagulls", minutes, seed, engine =>
        {
            FeatherfallGame.Install(engine);
            engine.Scenes.Register(SceneNames.Game, scene =>
            {
                GameScene.Build(scene);
                // The only change: no seagull ever spawns, so the pilot's run never ends.
                foreach (var spawner in Find<SeagullSpawner>(scene)) spawner.spawnSeagulls = false;
            });
            engine.LoadSceneNow(SceneNames.MainMenu);
        });
        Scenario("c) baseline, empty scene", minutes, seed, engine =>
        {
            engine.Scenes.Register(EmptyScene, scene =>
            {
                // A camera is the only object here, so the figures show the engine's loop with no
                // game on top. The scene is not the Game scene, so no run is ever counted.
                var camera = new SceneObject("MainCamera") { Tag = "MainCamera" };
                camera.AddComponent(new Camera());
                scene.Add(camera);
            });
            engine.LoadSceneNow(EmptyScene);
        });
        return 0;
    }

    /// <summary>
    /// Walks the tree with a stack of its own instead of recursion and yields as it goes. It takes
    /// one component per object, and an object's children are pushed even when the object itself
    /// has a match.
    /// </summary>
    private static IEnumerable<T> Find<T>(SceneBuilder scene) where T : class
    {
        var stack = new Stack<SceneObject>(scene.Roots);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            if (o.GetComponent<T>() is { } c) yield return c;
            foreach (var child in o.Transform.Children) stack.Push(child.SceneObject);
        }
    }

    private static void Scenario(string title, int minutes, int seed, Action<GameEngine> open)
    {
        var log = new DebugLog();
        var errors = 0;
        string? firstError = null;
        // Counts the lines that start with "Error" and keeps just the first one, which usually
        // tells more than those that follow from it.
        log.AddSink(line =>
        {
            if (!line.StartsWith("Error", StringComparison.Ordinal)) return;
            errors++;
            firstError ??= line;
        });
        var engine = new GameEngine(new EngineOptions { Seed = seed, Log = log });
        // As in the program: scores go into the board on a worker, so a game over costs the frame no disk.
        var folder = Directory.CreateTempSubdirectory("featherfall-soak-").FullName;
        var platform = new LocalGameServices(folder, "Soak", postOnWorker: true);
        GameServices.Platform = platform;
        // As the program starts: the board's best is read on the worker, so play begins without a read.
        platform.Poster.StoreKept();
        open(engine);
        var pilot = new DemoPilot(engine);
        var frames = minutes * FramesPerMinute;
        // Frame cost over minute 1, the minute halfway through (against the last minute it shows what a long run's
        // growth costs) and the last minute.
        var first = new FrameStats();
        var middle = new FrameStats();
        var last = new FrameStats();
        // For 30 minutes this is 14 * 3600 = 50400, printed below as minute 15. The lower bound of
        // 1 matters for short soaks: at 3 minutes or fewer, minutes / 2 - 1 is 0 or less.
        var middleFrom = Math.Max(1, minutes / 2 - 1) * FramesPerMinute;
        (int From, FrameStats Stats)[] windows = [(FramesPerMinute, first), (middleFrom, middle), (frames - FramesPerMinute, last)];
        var runs = new List<(uint Score, double Seconds)>();
        // Collection counts run from the start of the process, so each scenario prints the
        // difference from here. The gen0 count also includes gen1 and gen2 collections.
        var gc0 = GC.CollectionCount(0);
        var gc1 = GC.CollectionCount(1);
        var gc2 = GC.CollectionCount(2);
        long allocatedAtWarmup = 0;
        long quietFrames = 0, quietBytes = 0;
        var peakObjects = 0;
        var wasOver = false;
        var runStart = 0.0;
        using var sampler = sampleAllocations ? new AllocationSampler() : null;
        var wall = Stopwatch.StartNew();

        for (var f = 0; f < frames; f++)
        {
            if (f == WarmupFrames)
            {
                allocatedAtWarmup = GC.GetAllocatedBytesForCurrentThread();
                sampler?.Start();
            }
            // Both values are read before the pilot and the engine act, so that the check after
            // the frame can tell whether this frame created an object and what it allocated.
            var created = engine.ObjectsCreated;
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            // The bracket opens before the pilot plays, so the pilot's work falls inside it
            // together with the engine's frame.
            foreach (var (from, stats) in windows)
                if (f >= from && f < from + FramesPerMinute) stats.BeginEngine();
            pilot.Play();
            engine.Frame(Frame);
            foreach (var (from, stats) in windows)
                if (f >= from && f < from + FramesPerMinute) stats.EndEngine(engine.Objects.Count);
            // Frames that create no object: the steady frame loop itself.
            if (f >= WarmupFrames && engine.ObjectsCreated == created)
            {
                quietFrames++;
                // The counter covers this thread alone, so what the score worker allocates does
                // not show up here.
                quietBytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
            }
            peakObjects = Math.Max(peakObjects, engine.Objects.Count);

            // The manager is looked at only while the Game scene is active, so a leftover instance
            // cannot count as a game over in the menu.
            var over = engine.ActiveSceneName == SceneNames.Game && GameManager.Instance is { IsActiveAndEnabled: true, GameOver: true };
            // A game over lasts many frames; comparing with the frame before records each run
            // once.
            if (over && !wasOver)
            {
                runs.Add((RageScore.CurrentRageScore, engine.Time.UnscaledTime - runStart));
            }
            // && binds before ||, so the start is set on the first frame and again whenever a game
            // over ends. The first run's length therefore includes the time in the menu.
            if (!over && wasOver || runs.Count == 0 && f == 0) runStart = engine.Time.UnscaledTime;
            wasOver = over;
        }
        wall.Stop();
        sampler?.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedAtWarmup;
        var simulated = frames * (double)Frame;
        // The order matters: the engine stops first, then the worker gets up to 30 s to finish its
        // writes, and only then does the folder they go to disappear.
        engine.Shutdown();
        platform.Poster.Settle(TimeSpan.FromSeconds(30));
        Directory.Delete(folder, recursive: true);

        Console.WriteLine();
        Console.WriteLine(title);
        Console.WriteLine($"  frames per wall second  {frames / wall.Elapsed.TotalSeconds,12:F0}   ({simulated / wall.Elapsed.TotalSeconds:F0}x real time)");
        Console.WriteLine($"  frame cost, minute 1    {first}");
        Console.WriteLine($"  frame cost, minute {middleFrom / FramesPerMinute + 1,-4} {middle}");
        // The floor of 1e-9 keeps the ratio finite when the middle window has a p99 of zero.
        Console.WriteLine($"  frame cost, minute {minutes,-4} {last}   (p99 {last.Percentile(0.99) / Math.Max(1e-9, middle.Percentile(0.99)):F2}x the middle minute's)");
        Console.WriteLine($"  bytes allocated / frame {allocated / (double)(frames - WarmupFrames),12:F1}");
        Console.WriteLine($"  ... in frames creating no object {quietBytes / (double)Math.Max(1, quietFrames),6:F1}   ({100.0 * quietFrames / Math.Max(1, frames - WarmupFrames):F1}% of frames)");
        Console.WriteLine($"  garbage collections     gen0 {GC.CollectionCount(0) - gc0}  gen1 {GC.CollectionCount(1) - gc1}  gen2 {GC.CollectionCount(2) - gc2}");
        Console.WriteLine($"  peak live scene objects {peakObjects,12}");
        Console.WriteLine($"  peak resident memory    {Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0),12:F1} MiB");
        Console.WriteLine($"  error lines logged      {errors,12}{(firstError is null ? "" : "   first: " + firstError)}");
        // Average throws on an empty list, so the line is left out when no run ended.
        if (runs.Count > 0)
            Console.WriteLine($"  runs ended              {runs.Count,12}   mean score {runs.Average(r => r.Score):F0}, mean length {runs.Average(r => r.Seconds):F1} s");
        sampler?.Print(frames - WarmupFrames);
    }
}
