using System.Numerics;
using BenchmarkDotNet.Attributes;
using Featherfall.Engine;
using Featherfall.Engine.Rendering;
using Featherfall.Game;
using Featherfall.Game.Projectiles;
using Featherfall.Game.Scenes;

namespace Featherfall.Bench;

/// <summary>
/// A frame with many poo in flight: homing poo steering at a target and drops holding their fall speed, while the
/// camera shakes. A steady frame should allocate nothing, and the cost should grow no faster than the poo count.
/// </summary>
[MemoryDiagnoser]
public class ProjectilesBenchmark
{
    private GameEngine m_engine = null!;
    private CameraShake m_shake = null!;

    [Params(100, 1000)]
    public int Projectiles { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        m_engine = new GameEngine(new EngineOptions { Seed = 1 });
        FeatherfallGame.Install(m_engine);
        m_engine.Physics.Gravity = Vector2.Zero;
        var camera = new SceneObject("MainCamera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>();
        m_shake = camera.AddComponent<CameraShake>();
        m_engine.Add(camera);

        var target = m_engine.Add(new SceneObject("Target"));
        for (var i = 0; i < Projectiles; i++)
        {
            var x = i % 50 * 3f;
            var y = i / 50 * 3f;
            if (i % 2 == 0)
            {
                var poo = m_engine.Instantiate(ProjectileTemplates.HomingPoo, new Vector3(x, y, 0f));
                poo.GetComponent<HomingPoo>()!.SetHomingTarget(target.Transform);
            }
            else
            {
                var drop = m_engine.Instantiate(ProjectileTemplates.DiarrheaDrop, new Vector3(x, y, 0f)).GetComponent<DiarrheaParticleClass>()!;
                drop.LifeTime = -1f;
                drop.Active = true;
            }
        }
        for (var i = 0; i < 120; i++) m_engine.Frame(1f / 60f);
        m_shake.Shake(0.1f, float.MaxValue);
        for (var i = 0; i < 60; i++) m_engine.Frame(1f / 60f);
    }

    [Benchmark]
    public void Frame() => m_engine.Frame(1f / 60f);
}
