using System.Numerics;
using BenchmarkDotNet.Attributes;
using Featherfall.Engine;
using Featherfall.Game;
using Featherfall.Game.Flow;
using Featherfall.Game.Replay;
using Featherfall.Game.Scenes;
using Featherfall.Game.Shared;

namespace Featherfall.Bench;

/// <summary>
/// A frame of play in the game scene at the start of a run and after 30 minutes of flight, whose 1,000 or so blocks
/// bring about 4,000 people with their feed, seagulls and clouds. The frame should cost about the same either way (at
/// most twice) and allocate nothing: what lies far behind the camera sleeps, and passed clouds are taken again.
/// Beside it, the digest of the simulation that a run's end (or a per-frame trace) takes over the same world.
/// </summary>
[MemoryDiagnoser]
public class WorldBenchmark
{
    private const float Frame = 1f / 60f;

    private GameEngine m_engine = null!;
    private SceneObject m_bird = null!;
    private Vector3 m_parked;

    [Params(0, 30)]
    public int Minutes { get; set; }

    /// <summary>People standing in the world container, awake or asleep, after the set-up.</summary>
    public int People { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        m_engine = new GameEngine(new EngineOptions { Seed = 1 });
        FeatherfallGame.Install(m_engine);
        m_engine.LoadSceneNow(SceneNames.Game);
        m_bird = m_engine.Find("Bird")!;
        // The bird meets nothing, so no seagull ends the run and every feed stays in the world.
        m_bird.Layer = ProjectSettings.Ignore;
        for (var i = 0; i < 200; i++) m_engine.Frame(Frame);
        if (!GameManager.Instance.GameStarted) throw new InvalidOperationException("Play did not begin.");

        // The bird flies on by itself, speeding up as in any run.
        for (var i = 0; i < Minutes * 60 * 60; i++) m_engine.Frame(Frame);
        m_parked = m_bird.Transform.Position;

        var people = 0;
        foreach (var child in GameManager.Instance.environment.Transform.Children)
            if (child.SceneObject.Tag == "Person") people++;
        People = people;
        var blocks = (int)(m_parked.X / GameScene.ViewWidthInTiles);
        Console.WriteLine($"// {Minutes} minutes: about {blocks} blocks, {People} people, {GameManager.Instance.environment.Transform.ChildCount} world objects, {m_engine.Renderers.Count} renderers awake");
    }

    /// <summary>The bird is held in place, so the frame measures the world as it stands rather than new blocks.</summary>
    [Benchmark]
    public void PlayFrame()
    {
        m_bird.Transform.Position = m_parked;
        m_engine.Frame(Frame);
    }

    /// <summary>The end-of-run digest over the world as it stands: every body, the bird, the rage and the ammo bar.</summary>
    [Benchmark]
    public ulong Digest() => RunDigest.Of(m_engine);
}
