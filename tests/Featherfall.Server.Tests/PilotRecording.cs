using Featherfall.Engine;
using Featherfall.Engine.Recording;
using Featherfall.Game;
using Featherfall.Game.Flow;
using Featherfall.Game.Pilot;
using Featherfall.Game.Replay;

namespace Featherfall.Server.Tests;

/// <summary>
/// Genuine recordings, made as the game makes them: the demo pilot plays a visit to the game scene with the game's
/// own recorder running. The pilot takes its hand off the controls every other 15 s, so runs end soon.
/// </summary>
public static class PilotRecording
{
    private const float Frame = 1f / 60f;

    private static readonly Lazy<byte[]> s_shared = new(() => Make(seed: 7, runs: 1));

    /// <summary>One visit with one ended run, made once for the whole test run.</summary>
    public static byte[] Shared => s_shared.Value;

    /// <summary>
    /// A visit of <paramref name="runs"/> ended runs; on the street of <paramref name="day"/> when one is given; the
    /// pilot's hand off every other <paramref name="spellSeconds"/>.
    /// </summary>
    public static byte[] Make(int seed, int runs, int maxFrames = 5 * 60 * 60, DateOnly? day = null, int spellSeconds = 15)
    {
        var folder = Directory.CreateTempSubdirectory("featherfall-pilot-").FullName;
        DailyChallenge.Practice = day;
        try
        {
            GameServices.Platform = new OfflineGameServices();
            var engine = new GameEngine(new EngineOptions { Seed = seed, Settings = new MemorySettingsStore(), Log = new DebugLog() });
            var recorder = new VisitRecorder(engine, folder, new VisitSeeds(seed));
            var ended = 0;
            using (var tracker = new RunTracker(engine, () => 0))
            {
                tracker.RunEnded += _ => ended++;
                FeatherfallGame.Start(engine);
                var pilot = new DemoPilot(engine);
                for (var frame = 0; frame < maxFrames && ended < runs; frame++)
                {
                    if (frame / (spellSeconds * 60) % 2 == 0) pilot.Play();
                    else engine.Input.Publish([]);
                    engine.Frame(Frame);
                }
            }
            recorder.Dispose();
            engine.Shutdown();
            return File.ReadAllBytes(Directory.GetFiles(folder, "*" + VisitRecorder.Extension).Single());
        }
        finally
        {
            DailyChallenge.Practice = null;
            Directory.Delete(folder, recursive: true);
        }
    }

    public static IReadOnlyList<RecordedRun> Runs(byte[] file)
    {
        Assert.True(RecordingFile.TryReadSummary(file, out _, out var runs, out var error), error);
        return runs;
    }

    /// <summary>
    /// The same visit written again: with another rules version, build or frame cap in its header, and from frame
    /// <paramref name="blankFrom"/> on with no input at all, as if the player had let go; the run index stays as recorded.
    /// </summary>
    public static byte[] Rewrite(byte[] file, string? build = null, int blankFrom = int.MaxValue, int? rules = null, int? maxFrames = null)
    {
        Assert.True(RecordingFile.TryRead(file, out var recording, out var error), error);
        var old = recording!.Header;
        var header = new RecordingHeader(rules ?? old.RulesVersion, build ?? old.Build, old.Seed, old.ScreenWidth, old.ScreenHeight, maxFrames ?? old.MaxFrames,
            old.FrameDelta, old.Clock);
        var path = Path.Combine(Path.GetTempPath(), $"featherfall-rewrite-{Guid.NewGuid():N}{VisitRecorder.Extension}");
        try
        {
            var writer = RecordingWriter.ToFile(header, path);
            var input = new Input();
            var player = recording.Play();
            var runs = new Queue<RecordedRun>(recording.Runs.OrderBy(r => r.LastFrame));
            while (player.PublishNext(input))
            {
                var frame = player.Frame - 1;
                if (frame >= blankFrom) input.Publish([]);
                writer.AppendFrame(input, player.Delta);
                while (runs.TryPeek(out var run) && run.LastFrame == frame) writer.AddRun(runs.Dequeue());
            }
            Assert.True(writer.WaitWritten(TimeSpan.FromSeconds(10)), writer.Error);
            return File.ReadAllBytes(path);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
