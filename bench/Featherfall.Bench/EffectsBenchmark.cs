/*
 * Loads one engine with trails, emitters, animators and buttons, then measures whole frames of it.
 * Setup builds the scene through Add, which gives each effect a Mover, and then calls Frame itself
 * to warm up. Frame publishes the interface input before running the engine, so the buttons see a
 * fresh pointer each time. The m_frame counter drives that input and runs on from the warm-up into
 * the measured frames.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Featherfall.Engine;
using Featherfall.Engine.Rendering;
using Featherfall.Engine.Ui;

namespace Featherfall.Bench;

/// <summary>
/// The engine's frame over moving trails, particle emitters, animators and overlay buttons under a moving pointer and
/// keyboard navigation. A steady frame should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class EffectsBenchmark
{
    public const int Trails = 200;
    public const int Emitters = 100;
    public const int Animators = 200;
    public const int Buttons = 20;

    private GameEngine m_engine = null!;
    private int m_frame;

    [GlobalSetup]
    public void Setup()
    {
        m_engine = new GameEngine(new EngineOptions { Seed = 1 });
        var camera = new SceneObject("MainCamera") { Tag = "MainCamera" };
        camera.AddComponent(new Camera());
        m_engine.Add(camera);
        var frames = new[] { new Sprite("a", 1f, 1f), new Sprite("b", 1f, 1f), new Sprite("c", 1f, 1f) };
        // The warm-up lasts two seconds, four times the half-second lifetime used here, so trails
        // and particles are already expiring as new ones appear when measuring starts.
        for (var i = 0; i < Trails; i++) Add(new TrailRenderer { Lifetime = 0.5f }, i);
        for (var i = 0; i < Emitters; i++) Add(new ParticleEmitter { RatePerSecond = 40f, Lifetime = 0.5f }, i);
        for (var i = 0; i < Animators; i++)
        {
            var obj = Add(new SpriteRenderer(), i);
            obj.AddComponent(new Animator()
                .Add(new SpriteAnimation("Fly", frames, 12f))
                .Add(new SpriteAnimation("Hit", frames, 8f, loop: false))
                .When("was_hit", true, "Hit"));
        }
        for (var i = 0; i < Buttons; i++)
        {
            var obj = new SceneObject("button");
            obj.AddComponent(new UiRect { AnchoredPosition = new Vector2(0f, 40f * i - 400f), SizeDelta = new Vector2(300f, 30f) });
            obj.AddComponent(new UiButton());
            m_engine.Add(obj);
        }
        // Warm up past every first-time cost, with every pool full.
        for (var i = 0; i < 120; i++) Frame();
    }

    private SceneObject Add(Component component, int index)
    {
        var obj = new SceneObject("effect");
        // Places effects on a grid 16 wide and 10 high: index 35 lands at x = -5, y = -3. From
        // index 160 on, positions repeat.
        obj.Transform.Position = new Vector3(index % 16 - 8f, index / 16 % 10 - 5f, 0f);
        obj.AddComponent(component);
        obj.AddComponent(new Mover());
        m_engine.Add(obj);
        return obj;
    }

    /// <summary>One frame with the pointer sweeping over the buttons and the focus moving down them.</summary>
    [Benchmark]
    public void Frame()
    {
        m_frame++;
        // The pointer climbs from y = 140 to 939 and then starts over, one unit a frame.
        var pointer = new Vector2(960f, 140f + m_frame % 800);
        m_engine.Input.PublishUi(pointer, m_frame % 30 == 0, m_frame % 30 == 1, navigate: m_frame % 10 == 0 ? 1 : 0);
        m_engine.Frame(1f / 60f);
    }

    private sealed class Mover : Behaviour
    {
        private float m_phase;

        protected override void Update()
        {
            m_phase += Time.DeltaTime;
            Transform.LocalPosition += new Vector3(3f * Time.DeltaTime, MathF.Sin(m_phase * 4f) * Time.DeltaTime, 0f);
            // The flag is true for the last half second of every two: a phase of 1.6 sets it and
            // 2.1 clears it. Trails and emitters have no Animator, so the call is skipped for
            // them.
            GetComponent<Animator>()?.SetBool("was_hit", m_phase % 2f > 1.5f);
        }
    }
}
