using Featherfall.Engine;
using Featherfall.Game;
using Featherfall.Game.Flow;
using Featherfall.Game.Pilot;

namespace Featherfall;

/// <summary>
/// Plays a few frames of a scene on a worker thread, in an engine of its own that nothing sees: the code of that
/// scene is compiled by the time the real one opens, so opening it costs no frames, and what it drew with can be
/// asked for ahead. The main menu is warmed while the window and its graphics device start, the game scene while the
/// menu shows. The game's statics are per thread and the engine has its own random source, so the real game is not
/// touched.
/// </summary>
public sealed class SceneWarmup
{
    public const int MenuFrames = 2;
    public const int GameFrames = 30;

    private readonly string m_scene;
    private readonly int m_frames;
    private SceneArt? m_art;

    private SceneWarmup(string scene, int frames)
    {
        m_scene = scene;
        m_frames = frames;
        Thread = new Thread(Run) { IsBackground = true, Name = "Scene warm-up", Priority = ThreadPriority.BelowNormal };
    }

    public Thread Thread { get; }

    public static SceneWarmup Start(string scene, int frames)
    {
        var warmup = new SceneWarmup(scene, frames);
        warmup.Thread.Start();
        return warmup;
    }

    /// <summary>The pictures the scene held after its frames, once, when the warm-up got that far; else null.</summary>
    public SceneArt? TakeArt() => Interlocked.Exchange(ref m_art, null);

    private void Run()
    {
        var engine = new GameEngine(new EngineOptions { Seed = 1, Settings = new MemorySettingsStore(), Log = new DebugLog() });
        GameServices.Platform = new OfflineGameServices();
        try
        {
            FeatherfallGame.Install(engine);
            engine.LoadSceneNow(m_scene);
            var pilot = new DemoPilot(engine);
            for (var i = 0; i < m_frames; i++)
            {
                pilot.Play();
                engine.Frame(FrameClock.Delta);
            }
            Volatile.Write(ref m_art, SceneArt.Of(engine));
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
