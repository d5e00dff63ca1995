using System.Numerics;

namespace Featherfall.Engine.Rendering;

/// <summary>
/// Emits simple particles from its object into the world: <see cref="RatePerSecond"/> of scaled time, each flying off in a
/// random direction at <see cref="StartSpeed"/> and living <see cref="Lifetime"/> seconds. Stopping ends emission but keeps
/// live particles until they age out. The particles stay where they were emitted when the object moves on.
/// </summary>
public sealed class ParticleEmitter : Renderer
{
    // Sized when the emitter appears, to what its rate and lifetime can keep alive, up to the capacity.
    private Particle[] m_pool = [];
    private int m_capacity = 128;
    private int m_count;
    private float m_pending;
    private Vector2 m_lastPosition;
    private bool m_hasLastPosition;

    /// <summary>Place in its engine system's live set.</summary>
    internal int SystemSlot = -1;

    public float RatePerSecond { get; set; } = 30f;

    public float Lifetime { get; set; } = 0.5f;

    public float StartSpeed { get; set; } = 1f;

    public float StartSize { get; set; } = 0.2f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.Clear;

    public bool Emitting { get; private set; } = true;

    /// <summary>Most particles alive at once; while full, new ones are not emitted. Changing it clears the emitter.</summary>
    public int Capacity
    {
        get => m_capacity;
        set
        {
            var capacity = Math.Max(1, value);
            if (capacity == m_capacity) return;
            m_capacity = capacity;
            m_pool = [];
            Clear();
            if (IsLive) Reserve();
        }
    }

    /// <summary>The live particles, oldest first, as of the last simulation.</summary>
    public ReadOnlySpan<Particle> Particles => m_pool.AsSpan(0, m_count);

    /// <remarks>Public for the tests; the game itself does not use it.</remarks>
    public int ParticleCount => m_count;

    public void Play()
    {
        if (Emitting) return;
        Emitting = true;
        m_hasLastPosition = false;
    }

    public void Stop()
    {
        Emitting = false;
        m_pending = 0f;
    }

    /// <summary>Removes every live particle at once; emission goes on if playing.</summary>
    public void Clear()
    {
        m_count = 0;
        m_pending = 0f;
        m_hasLastPosition = false;
    }

    /// <summary>Colour of a particle by its age.</summary>
    public Color ColorOf(in Particle particle) => Fade.Lerp(StartColor, EndColor, Lifetime > 0f ? particle.Age / Lifetime : 1f);

    internal void Simulate(float delta, RandomSource random)
    {
        // Age and move, keeping the survivors in order.
        var kept = 0;
        for (var i = 0; i < m_count; i++)
        {
            var p = m_pool[i];
            p.Age += delta;
            if (p.Age >= Lifetime) continue;
            p.Position += p.Velocity * delta;
            m_pool[kept++] = p;
        }
        m_count = kept;

        var t = Transform.Position;
        var position = new Vector2(t.X, t.Y);
        var from = m_hasLastPosition ? m_lastPosition : position;
        m_lastPosition = position;
        m_hasLastPosition = true;
        if (!Emitting || !(RatePerSecond > 0f) || !(Lifetime > 0f) || delta <= 0f) return;

        // Particles due inside this frame start along the way the object came, already aged by their head start.
        m_pending += RatePerSecond * delta;
        var due = (int)m_pending;
        m_pending -= due;
        for (var k = 0; k < due && m_count < m_pool.Length; k++)
        {
            var along = (k + 1f) / due;
            var age = (1f - along) * delta;
            var (sin, cos) = DetMath.SinCos(random.Range(0f, 2f * MathF.PI));
            var velocity = new Vector2(cos, sin) * StartSpeed;
            m_pool[m_count++] = new Particle
            {
                Position = Vector2.Lerp(from, position, along) + velocity * age,
                Velocity = velocity,
                Age = age,
                Size = StartSize,
            };
        }
    }

    public override void GetBounds(out Vector2 min, out Vector2 max)
    {
        var t = Transform.Position;
        min = max = new Vector2(t.X, t.Y);
        for (var i = 0; i < m_count; i++)
        {
            var p = m_pool[i];
            var half = new Vector2(p.Size / 2f);
            min = Vector2.Min(min, p.Position - half);
            max = Vector2.Max(max, p.Position + half);
        }
    }

    private void Reserve()
    {
        // A quarter more than the steady count covers the frames whose emission comes in a burst.
        var steady = Math.Max(RatePerSecond, 0f) * Math.Max(Lifetime, 0f);
        var needed = Math.Min(m_capacity, (int)MathF.Ceiling(steady * 1.25f) + 4);
        if (m_pool.Length < needed) m_pool = new Particle[needed];
    }


    // The particle buffer stays: it is already the size this emitter needs.
    internal override void RestoreBuilt(Component built)
    {
        base.RestoreBuilt(built);
        var b = (ParticleEmitter)built;
        RatePerSecond = b.RatePerSecond;
        Lifetime = b.Lifetime;
        StartSpeed = b.StartSpeed;
        StartSize = b.StartSize;
        StartColor = b.StartColor;
        EndColor = b.EndColor;
        Emitting = b.Emitting;
        Capacity = b.Capacity;
        Clear();
    }
    internal override void OnLiveChanged(bool live)
    {
        base.OnLiveChanged(live);
        Engine.RenderStep.Emitters.Set(this, live);
        if (live) Reserve();
        else Clear();
    }
}
