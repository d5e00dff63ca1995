using Featherfall.Engine;
using Featherfall.Game;
using Featherfall.Game.Flow;
using Featherfall.Game.Pilot;
using Featherfall.Game.Replay;

namespace Featherfall;

/// <summary>
/// Plays a few frames of a scene on a worker thread, in an engine of its own that nothing sees: the code of that
/// scene is compiled by the time the real one opens, so opening it costs no frames. The main menu is warmed while the
/// window and its graphics device start, the game scene while the menu shows. The game's statics are per thread and
/// the engine has its own random source, so the real game is not touched.
/// </summary>
public static class SceneWarmup
{
    public const int MenuFrames = 2;
    public const int GameFrames = 30;

    public static Thread Start(string scene, int frames)
    {
        var thread = new Thread(() => Run(scene, frames)) { IsBackground = true, Name = "Scene warm-up", Priority = ThreadPriority.BelowNormal };
        thread.Start();
        return thread;
    }

    private static void Run(string scene, int frames)
    {
        var engine = new GameEngine(new EngineOptions { Seed = 1, Settings = new MemorySettingsStore(), Log = new DebugLog() });
        GameServices.Platform = new OfflineGameServices();
        try
        {
            FeatherfallGame.Install(engine);
            engine.LoadSceneNow(scene);
            var pilot = new DemoPilot(engine);
            for (var i = 0; i < frames; i++)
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
