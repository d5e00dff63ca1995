using Featherfall.Engine;
using Featherfall.Engine.Recording;
using Featherfall.Game;
using Featherfall.Game.Flow;
using Featherfall.Game.Pilot;
using Featherfall.Game.Replay;

namespace Featherfall.Bench;

/// <summary>
/// Genuine recordings for the server figures, made on every core at once (the game's statics are per thread): the
/// pilot plays one run per seed, with its hand off the controls now and then so the run ends as a player's does.
/// </summary>
public static class BenchRecordings
{
    private const float Frame = 1f / 60f;
    private const int MaxFrames = 20 * 60 * 60;

    public static byte[][] Make(int count, int handsOffSeconds, int firstSeed = 1000)
    {
        var recordings = new byte[count][];
        Parallel.For(0, count, i => recordings[i] = One(firstSeed + i, handsOffSeconds * 60));
        return recordings;
    }

    public static RecordedRun FirstRun(byte[] recording)
    {
        RecordingFile.TryReadSummary(recording, out _, out var runs, out _);
        return runs[0];
    }

    private static byte[] One(int seed, int spell)
    {
        var folder = Directory.CreateTempSubdirectory("featherfall-bench-").FullName;
        try
        {
            GameServices.Platform = new OfflineGameServices();
            var engine = new GameEngine(new EngineOptions { Seed = seed, Settings = new MemorySettingsStore(), Log = new DebugLog() });
            var recorder = new VisitRecorder(engine, folder, new VisitSeeds(seed));
            using (var runs = new RunTracker(engine, () => 0))
            {
                FeatherfallGame.Start(engine);
                var pilot = new DemoPilot(engine);
                for (var frame = 0; frame < MaxFrames && runs.Ended.Count == 0; frame++)
                {
                    if (frame / spell % 2 == 0) pilot.Play();
                    else engine.Input.Publish([]);
                    engine.Frame(Frame);
                }
            }
            recorder.Dispose();
            engine.Shutdown();
            return File.ReadAllBytes(Directory.GetFiles(folder).Single());
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
