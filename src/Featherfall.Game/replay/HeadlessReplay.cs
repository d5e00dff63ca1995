using Featherfall.Engine;
using Featherfall.Engine.Recording;
using Featherfall.Game.Flow;

namespace Featherfall.Game.Replay;

/// <summary>
/// Plays a recording in an engine of its own on this thread, with the game's scenes and no platform of the player's
/// (nothing is posted), and hands the replay, begun, to the caller's play. The game's statics are per thread,
/// so replays on different threads never meet.
/// </summary>
public static class HeadlessReplay
{
    /// <summary>What <paramref name="play"/> makes of the begun replay of <paramref name="recording"/>.</summary>
    public static T Run<T>(Recording recording, Func<Replay, T> play)
    {
        var engine = new GameEngine(new EngineOptions { Seed = 0, Settings = new MemorySettingsStore(), Log = new DebugLog() });
        var platform = GameServices.Platform;
        GameServices.Platform = new OfflineGameServices();
        try
        {
            FeatherfallGame.Start(engine);
            using var replay = new Replay(engine, recording);
            replay.Begin();
            return play(replay);
        }
        finally
        {
            engine.Shutdown();
            GameServices.Platform = platform;
        }
    }
}
