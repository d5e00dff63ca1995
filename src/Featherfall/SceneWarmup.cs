using Featherfall.Engine;
using Featherfall.Game;
using Featherfall.Game.Flow;
using Featherfall.Game.Pilot;
using Featherfall.Game.Replay;
using Featherfall.Game.Shared;

namespace Featherfall;

/// <summary>
/// Plays a few seconds of the game scene on a worker thread, in an engine of its own that nothing sees, while the
/// menu shows: the code of the game scene is compiled by then, so entering it for real costs no frames. The game's
/// statics are per thread and the engine has its own random source, so the real game is not touched.
/// </summary>
public static class SceneWarmup
{
    private const int Frames = 30;

    public static void Start() =>
        new Thread(Run) { IsBackground = true, Name = "Scene warm-up", Priority = ThreadPriority.BelowNormal }.Start();

    private static void Run()
    {
        var engine = new GameEngine(new EngineOptions { Seed = 1, Settings = new MemorySettingsStore(), Log = new DebugLog() });
        GameServices.Platform = new OfflineGameServices();
        try
        {
            FeatherfallGame.Install(engine);
            engine.LoadSceneNow(SceneNames.Game);
            var pilot = new DemoPilot(engine);
            for (var i = 0; i < Frames; i++)
            {
                pilot.Play();
                engine.Frame(FrameClock.Delta);
            }
        }
        catch (Exception)
        {
            // Only a head start; the real scene does the same work when it loads.
        }
        finally
        {
            engine.Shutdown();
        }
    }
}
