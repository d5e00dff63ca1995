using System.Numerics;
using BenchmarkDotNet.Attributes;
using Featherfall.Engine;

namespace Featherfall.Bench;

/// <summary>
/// The engine's frame over 2,000 active behaviours, with and without 10,000 inactive objects beside them.
/// The inactive objects should cost nothing per frame, and a steady frame should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class FrameLoopBenchmark
{
    public const int ActiveBehaviours = 2000;
    public const int InactiveObjects = 10000;

    private GameEngine m_engine = null!;

    [Params(0, InactiveObjects)]
    public int Inactive { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        m_engine = new GameEngine(new EngineOptions { Seed = 1 });
        for (var i = 0; i < ActiveBehaviours; i++)
        {
            var o = new SceneObject("active");
            o.AddComponent(new Drifter());
            m_engine.Add(o);
        }
        for (var i = 0; i < Inactive; i++)
        {
            var o = new SceneObject("inactive");
            o.AddComponent(new Drifter());
            o.SetActive(false);
            m_engine.Add(o);
        }
        // Warm up past every first-time cost.
        for (var i = 0; i < 120; i++) m_engine.Frame(1f / 60f);
    }

    /// <summary>One frame; divide by <see cref="ActiveBehaviours"/> for the cost per active behaviour.</summary>
    [Benchmark]
    public void Frame() => m_engine.Frame(1f / 60f);

    private sealed class Drifter : Behaviour
    {
        protected override void Update() => Transform.LocalPosition += new Vector3(Time.DeltaTime, 0f, 0f);
        protected override void PhysicsUpdate() => Transform.LocalRotation += 0.1f;
    }
}
