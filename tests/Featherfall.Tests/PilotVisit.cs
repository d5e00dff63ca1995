using Featherfall.Engine;
using Featherfall.Game;
using Featherfall.Game.Flow;
using Featherfall.Game.Pilot;
using Featherfall.Game.Replay;
using Featherfall.Game.Shared;

namespace Featherfall.Tests;

/// <summary>The pilot's play from the menu, recorded as the program records a visit; shared with the bench.</summary>
public static class PilotVisit
{
    /// <summary>
    /// A visit from the menu played by the pilot for <paramref name="frames"/> frames; with <paramref name="handsOff"/>,
    /// the pilot lets go two spells in three, so runs end sooner, and the visit ends a few seconds after its second run.
    /// </summary>
    public static string Record(string folder, int seed, int frames, bool handsOff)
    {
        var engine = new GameEngine(new EngineOptions { Seed = seed });
        GameServices.Platform = new OfflineGameServices();
        using (var recorder = new VisitRecorder(engine, folder, new VisitSeeds(seed)))
        using (var ended = new RunTracker(engine, () => 0))
        {
            FeatherfallGame.Start(engine);
            var pilot = new DemoPilot(engine);
            var stopAt = frames;
            for (var f = 0; f < stopAt; f++)
            {
                if (handsOff && ended.Ended.Count >= 2 && stopAt == frames) stopAt = f + 300;
                if (handsOff && f / 900 % 3 != 0) engine.Input.Publish([]);
                else pilot.Play();
                engine.Frame(1f / 60f);
            }
            engine.Shutdown();
        }
        return Directory.GetFiles(folder, "*" + RecordingFiles.Extension).Order().First();
    }
}
