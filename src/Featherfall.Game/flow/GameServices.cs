using Featherfall.Engine;

namespace Featherfall.Game.Flow;

/// <summary>
/// The game's one game-services platform and the queue that hands its completions back on the main thread in a
/// later frame. The program sets <see cref="Platform"/> (with its data folder) before the menu opens.
/// </summary>
public static class GameServices
{
    private readonly record struct Completion(Action<bool> Callback, bool Success, long Frame);

    // Per thread, as every static of the game: each thread that runs an engine (a replay being checked) has its own.
    [ThreadStatic]
    private static Queue<Completion>? s_completionQueue;

    [ThreadStatic]
    private static IGameServicesPlatform? s_platform;

    private static Queue<Completion> Completions => s_completionQueue ??= new Queue<Completion>();

    /// <summary>The platform; without one set, a local leaderboard in a temporary folder of this process.</summary>
    public static IGameServicesPlatform Platform
    {
        get => s_platform ??= new LocalGameServices(Path.Combine(Path.GetTempPath(), $"featherfall-{Environment.ProcessId}"));
        set => s_platform = value;
    }

    /// <summary>The engine the completions are delivered in and the platform's screens are shown in.</summary>
    [field: ThreadStatic]
    public static GameEngine? Host { get; private set; }

    /// <summary>Makes <paramref name="engine"/> the host: a kept object delivers completions from its update.</summary>
    public static void Attach(GameEngine engine)
    {
        Host = engine;
        Completions.Clear();
        var pump = new SceneObject("GameServices");
        pump.AddComponent<GameServicesPump>();
        engine.Add(pump);
        engine.DontDestroyOnLoad(pump);
    }

    /// <summary>Queues <paramref name="callback"/> with its result, to be called in a later frame.</summary>
    public static void Complete(Action<bool> callback, bool success) =>
        Completions.Enqueue(new Completion(callback, success, Host?.Time.FrameCount ?? 0));

    /// <summary>A line in the host's debug log.</summary>
    public static void Log(string line) => Host?.Log.Log(line);

    /// <summary>Calls every completion queued before <paramref name="frame"/>; ones queued meanwhile wait for the next frame.</summary>
    internal static void Deliver(long frame)
    {
        while (Completions.Count > 0 && Completions.Peek().Frame < frame)
        {
            var c = Completions.Dequeue();
            c.Callback(c.Success);
        }
    }
}
