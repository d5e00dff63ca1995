using System.Numerics;
using BenchmarkDotNet.Attributes;
using Featherfall.Engine;
using Featherfall.Engine.Physics;

namespace Featherfall.Bench;

/// <summary>
/// Frames of a physics load per row: a resting dynamic body, a static collider that code moves every frame and a trigger
/// that code sweeps across the body, so contacts begin and end again and again. Steady play should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmark
{
    private GameEngine m_engine = null!;

    /// <summary>Rows, each with one body of every kind.</summary>
    [Params(100, 1000)]
    public int Bodies { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        m_engine = new GameEngine(new EngineOptions { Seed = 1 });
        m_engine.Physics.Gravity = Vector2.Zero;
        for (var i = 0; i < Bodies; i++)
        {
            // Rows far enough apart that only a row's own trigger meets its body.
            var y = i * 4f;
            var body = new SceneObject("body");
            body.Transform.Position = new Vector3(0f, y, 0f);
            body.AddComponent(new RigidBody2D());
            body.AddComponent(new CircleCollider2D { Radius = 0.4f });
            m_engine.Add(body);

            var mover = new SceneObject("mover");
            mover.Transform.Position = new Vector3(-20f, y, 0f);
            mover.AddComponent(new BoxCollider2D());
            mover.AddComponent(new Sweeper { Centre = -20f, Span = 3f });
            m_engine.Add(mover);

            var trigger = new SceneObject("trigger");
            trigger.Transform.Position = new Vector3(0f, y, 0f);
            trigger.AddComponent(new BoxCollider2D { IsTrigger = true, Size = new Vector2(0.5f, 0.5f) });
            trigger.AddComponent(new Sweeper { Centre = 0f, Span = 2f });
            trigger.AddComponent(new Counter());
            m_engine.Add(trigger);
        }
        // Warm up past every first-time cost, the contact pool included.
        for (var i = 0; i < 600; i++) m_engine.Frame(1f / 60f);
    }

    /// <summary>One frame at 60 Hz (a physics step in most frames).</summary>
    [Benchmark]
    public void Frame() => m_engine.Frame(1f / 60f);

    /// <summary>Moves its object back and forth along x by code.</summary>
    private sealed class Sweeper : Behaviour
    {
        private float m_phase;

        public float Centre { get; init; }

        public float Span { get; init; }

        protected override void Update()
        {
            m_phase += Time.DeltaTime * 3f;
            var p = Transform.Position;
            Transform.Position = new Vector3(Centre + MathF.Sin(m_phase) * Span, p.Y, p.Z);
        }
    }

    private sealed class Counter : Behaviour
    {
        private int m_begins;

        protected override void OnTriggerContact(Collider2D other) => m_begins++;
    }
}
