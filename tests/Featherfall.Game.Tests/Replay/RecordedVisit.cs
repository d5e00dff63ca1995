using System.Numerics;
using Featherfall.Engine;
using Featherfall.Engine.Recording;
using Featherfall.Game.Flow;
using Featherfall.Game.Pilot;
using Featherfall.Game.Replay;

namespace Featherfall.Game.Tests.Replay;

/// <summary>A visit to the game scene played by someone (the pilot, a fuzzer) and recorded, with what was seen at each run's end.</summary>
internal sealed record RecordedVisit(byte[] File, IReadOnlyList<RunEnd> Ends, string Folder)
{
    /// <summary>
    /// From the menu: <paramref name="drive"/> publishes each frame's input until <paramref name="runs"/> runs ended or
    /// <paramref name="maxFrames"/> frames ran; then the program "exits" and the recording is read back.
    /// </summary>
    public static RecordedVisit Make(string folder, int seed, Func<GameEngine, float> drive, int runs, int maxFrames)
    {
        using var game = new GameHarness(seed, install: false);
        var recorder = new VisitRecorder(game.Engine, folder, new VisitSeeds(seed));
        var ends = new List<RunEnd>();
        using var watch = new RunTracker(game.Engine, () => 0);
        watch.RunEnded += _ => ends.Add(RunEnd.Now());
        FeatherfallGame.Start(game.Engine);
        for (var frame = 0; frame < maxFrames && ends.Count < runs; frame++)
        {
            game.Engine.Frame(drive(game.Engine));
        }
        ends.Add(RunEnd.Now());
        recorder.Dispose();
        var file = Directory.GetFiles(folder, "*" + Featherfall.Game.Shared.RecordingFiles.Extension).Order().First();
        return new RecordedVisit(System.IO.File.ReadAllBytes(file), ends, file);
    }

    /// <summary>The pilot, with a hand off the controls every other <paramref name="spellSeconds"/> so runs end soon.</summary>
    public static Func<GameEngine, float> Pilot(float spellSeconds = 15f)
    {
        DemoPilot? pilot = null;
        var frame = 0;
        var spell = (int)(spellSeconds * 60f);
        return engine =>
        {
            if (frame++ / spell % 2 == 0) (pilot ??= new DemoPilot(engine)).Play();
            else engine.Input.Publish([]);
            return GameHarness.Frame;
        };
    }

    /// <summary>Replays the file headless in a fresh engine and returns what was seen at each run's end.</summary>
    public static (List<RunEnd> Ends, List<RecordedRun> Runs, int Frames) ReplayHeadless(byte[] file)
    {
        Assert.True(RecordingFile.TryRead(file, out var recording, out var error), error);
        using var game = new GameHarness(seed: 12345, install: false);
        FeatherfallGame.Start(game.Engine);
        using var replay = new Game.Replay.Replay(game.Engine, recording!);
        var ends = new List<RunEnd>();
        replay.Runs.RunEnded += _ => ends.Add(RunEnd.Now());
        replay.Begin();
        while (replay.Step())
        {
        }
        ends.Add(RunEnd.Now());
        return (ends, replay.Runs.Ended.ToList(), replay.Frame);
    }
}

/// <summary>The score and the bird's place as a run ended.</summary>
internal readonly record struct RunEnd(uint Score, Vector3 Bird)
{
    public static RunEnd Now() => new(Featherfall.Game.Projectiles.RageScore.CurrentRageScore, GameManager.Instance.playerBird.Transform.Position);
}
