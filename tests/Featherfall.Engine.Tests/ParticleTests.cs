/*
 * Runs ParticleEmitter through whole engine frames and checks how many particles live, where they
 * go and when they vanish. Emitter builds an object with the component and adds it to an engine,
 * Step runs the frames, and the assertions read ParticleCount, Particles or the bounds. Each test
 * makes its own engines with a fixed seed, so no state passes between tests.
 */
using System.Numerics;
using Featherfall.Engine.Rendering;

namespace Featherfall.Engine.Tests;

public class ParticleTests
{
    private static ParticleEmitter Emitter(GameEngine engine, float rate = 30f, float lifetime = 0.5f, int capacity = 128)
    {
        var obj = new SceneObject("emitter");
        var emitter = obj.AddComponent(new ParticleEmitter { RatePerSecond = rate, Lifetime = lifetime, StartSpeed = 2f, Capacity = capacity });
        engine.Add(obj);
        return emitter;
    }

    /// <summary>Frames of 1/16 s, so ages and rates come out exact.</summary>
    private static void Step(GameEngine engine, int frames, float delta = 0.0625f)
    {
        for (var i = 0; i < frames; i++) engine.Frame(delta);
    }

    [Fact]
    public void Stopping_ends_emission_and_keeps_the_live_particles_until_they_age_out()
    {
        var engine = new GameEngine(new EngineOptions { Seed = 3 });
        var emitter = Emitter(engine, rate: 32f, lifetime: 0.5f);
        // Twenty frames are 1.25 s, longer than the 0.5 s lifetime, so births and deaths balance:
        // 2 particles a frame over 8 frames of life make 16.
        Step(engine, 20);
        Assert.Equal(16, emitter.ParticleCount); // 32 per second living half a second

        emitter.Stop();
        var counts = new List<int>();
        // Each reading loses two frames of births, 4 particles, so 16 falls to 12, 8, 4 and 0 and
        // stays there.
        for (var i = 0; i < 6; i++)
        {
            Step(engine, 2);
            counts.Add(emitter.ParticleCount);
        }
        Assert.Equal([12, 8, 4, 0, 0, 0], counts);

        emitter.Play();
        Step(engine, 1);
        Assert.Equal(2, emitter.ParticleCount);
    }

    [Fact]
    public void Particles_fly_out_at_their_speed_and_stay_behind_when_the_emitter_moves_on()
    {
        var engine = new GameEngine(new EngineOptions { Seed = 3 });
        var emitter = Emitter(engine, rate: 16f, lifetime: 10f);
        // 16 per second over 1/16 s is one particle, and stopping right after keeps index 0 the
        // same particle in both readings.
        Step(engine, 1);
        emitter.Stop();
        var first = emitter.Particles[0];

        emitter.Transform.Position = new Vector3(100f, 0f, 0f);
        Step(engine, 4);
        var later = emitter.Particles[0];

        Assert.Equal(2f, first.Velocity.Length(), 4);
        Assert.Equal(first.Velocity, later.Velocity);
        var expected = first.Position + first.Velocity * 0.25f;
        Assert.Equal(expected.X, later.Position.X, 4);
        Assert.Equal(expected.Y, later.Position.Y, 4);
        emitter.GetBounds(out var min, out var max);
        // The bounds take in the emitter's own position at 100 as well as the particle, which is
        // padded by 0.1.
        Assert.Equal((later.Position.X - 0.1f, 100f), (min.X, max.X));
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles_and_a_full_pool_emits_no_more()
    {
        var a = new GameEngine(new EngineOptions { Seed = 11 });
        var b = new GameEngine(new EngineOptions { Seed = 11 });
        var ea = Emitter(a, rate: 100f, lifetime: 5f, capacity: 16);
        var eb = Emitter(b, rate: 100f, lifetime: 5f, capacity: 16);

        // Ten frames at 100 per second ask for about 62 particles and none ages out within 5 s, so
        // the count rests at the capacity of 16.
        Step(a, 10);
        Step(b, 10);

        Assert.Equal(16, ea.ParticleCount);
        Assert.Equal(ea.Particles.ToArray(), eb.Particles.ToArray());
    }

    [Fact]
    public void Clear_removes_every_particle_and_time_scale_zero_freezes_them()
    {
        var engine = new GameEngine(new EngineOptions { Seed = 3 });
        var emitter = Emitter(engine);
        Step(engine, 4);
        var before = emitter.Particles.ToArray();

        engine.Time.TimeScale = 0f;
        // These frames last 0.625 s, past the 0.5 s lifetime, so particles that still aged would
        // be gone from the array.
        Step(engine, 10);
        Assert.Equal(before, emitter.Particles.ToArray());

        emitter.Clear();
        Assert.Equal(0, emitter.ParticleCount);
    }
}
