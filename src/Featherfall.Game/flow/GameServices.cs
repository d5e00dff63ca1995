using Featherfall.Engine;

namespace Featherfall.Game.Flow;

/// <summary>
/// The game's one game-services platform and the queue that hands its completions back on the main thread in a
/// later frame. The program sets <see cref="Platform"/> (with its data folder) before the menu opens.
/// </summary>
public static class GameServices
{
    // Per thread, as every static of the game: each thread that runs an engine (a replay being checked) has its own.
    [ThreadStatic]
    private static CompletionQueue? s_completionQueue;

    [ThreadStatic]
    private static IGameServicesPlatform? s_platform;

    /// <summary>
    /// This thread's completion queue. A platform whose work finishes on other threads keeps the main thread's queue
    /// and completes through it, since this property gives each thread its own.
    /// </summary>
    public static CompletionQueue Completions => s_completionQueue ??= new CompletionQueue();

    /// <summary>The platform; without one set, one with nobody signed in and nothing stored.</summary>
    public static IGameServicesPlatform Platform
    {
        get => s_platform ??= new OfflineGameServices();
        set => s_platform = value;
    }

    /// <summary>The clock the menus read the day from (the daily challenge's); the game scene never reads it.</summary>
    public static TimeProvider Clock
    {
        get => s_clock ?? TimeProvider.System;
        set => s_clock = value;
    }

    [ThreadStatic]
    private static TimeProvider? s_clock;

    /// <summary>The engine the completions are delivered in and the platform's screens are shown in.</summary>
    [field: ThreadStatic]
    public static GameEngine? Host { get; private set; }

    /// <summary>Makes <paramref name="engine"/> the host: a kept object delivers completions from its update.</summary>
    public static void Attach(GameEngine engine)
    {
        Host = engine;
        Completions.Clear();
        Completions.Stamp(engine.Time.FrameCount);
        var pump = new SceneObject("GameServices");
        pump.AddComponent<GameServicesPump>();
        engine.Add(pump);
        engine.DontDestroyOnLoad(pump);
    }

    /// <summary>Queues <paramref name="callback"/> with its result, to be called in a later frame.</summary>
    public static void Complete(Action<bool> callback, bool success) =>
        Completions.Complete(callback, success, Host?.Time.FrameCount ?? 0);

    /// <summary>A line in the host's debug log.</summary>
    public static void Log(string line) => Host?.Log.Log(line);

    /// <summary>Calls every completion queued before <paramref name="frame"/>; ones queued meanwhile wait for the next frame.</summary>
    internal static void Deliver(long frame) => Completions.Deliver(frame);
}
