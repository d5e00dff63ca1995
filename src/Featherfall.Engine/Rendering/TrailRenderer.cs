using System.Numerics;

namespace Featherfall.Engine.Rendering;

/// <summary>
/// A fading ribbon behind a moving object: the object's past positions, sampled once per frame while
/// <see cref="Emitting"/>, each dropped once older than <see cref="Lifetime"/>. The program draws from the oldest point
/// to the newest, fading from <see cref="EndWidth"/>/<see cref="EndColor"/> at the tail to the start values at the head.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    // Sized to what its lifetime needs (never above the capacity) as the lifetime is set, when the trail is built, so
    // neither a trail in flight nor one appearing grows it; a trail that is reused keeps its buffer.
    private TrailPoint[] m_points = [];
    private float m_lifetime = 0.3f;
    private int m_capacity = 64;
    private int m_first;
    private int m_count;
    private double m_now;
    private Vector2 m_lastSample;
    private bool m_hasLastSample;

    /// <summary>Place in its engine system's live set.</summary>
    internal int SystemSlot = -1;

    /// <summary>Seconds a point of the trail lasts.</summary>
    public float Lifetime
    {
        get => m_lifetime;
        set
        {
            m_lifetime = value;
            Reserve();
        }
    }

    public float StartWidth { get; set; } = 0.3f;

    public float EndWidth { get; set; }

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.Clear;

    public bool Emitting { get; set; } = true;

    /// <summary>A new point is taken only once the object has moved this far (world units) from the newest one.</summary>
    public float MinVertexDistance { get; set; } = 0.02f;

    /// <summary>Most points kept; when full, the oldest makes room. Changing it clears the trail.</summary>
    public int Capacity
    {
        get => m_capacity;
        set
        {
            var capacity = Math.Max(2, value);
            if (capacity == m_capacity) return;
            m_capacity = capacity;
            m_points = [];
            Clear();
            if (IsLive) Reserve();
        }
    }

    public int PointCount => m_count;

    /// <summary>Point <paramref name="index"/>, from 0 (the oldest) to <see cref="PointCount"/> - 1 (the newest).</summary>
    public TrailPoint GetPoint(int index)
    {
        if ((uint)index >= (uint)m_count) throw new ArgumentOutOfRangeException(nameof(index));
        return m_points[(m_first + index) % m_points.Length];
    }

    /// <summary>How far point <paramref name="index"/> is through its life, 0 (new) to 1 (about to go), as of the last sample.</summary>
    public float GetAge(int index)
    {
        var age = (float)(m_now - GetPoint(index).Time);
        return Lifetime > 0f ? Math.Clamp(age / Lifetime, 0f, 1f) : 1f;
    }

    /// <summary>Width at life fraction <paramref name="age"/> (0 at the head, 1 at the tail).</summary>
    public float WidthAt(float age) => StartWidth + (EndWidth - StartWidth) * age;

    /// <summary>Colour at life fraction <paramref name="age"/> (0 at the head, 1 at the tail).</summary>
    public Color ColorAt(float age) => Fade.Lerp(StartColor, EndColor, age);

    /// <summary>Removes every point at once.</summary>
    public void Clear()
    {
        m_first = 0;
        m_count = 0;
        m_hasLastSample = false;
    }

    internal void Sample(double now)
    {
        m_now = now;
        while (m_count > 0 && now - m_points[m_first].Time > Lifetime)
        {
            m_first = (m_first + 1) % m_points.Length;
            m_count--;
        }
        if (!Emitting) return;
        var p = Transform.Position;
        var position = new Vector2(p.X, p.Y);
        // Measured from the last point taken, not the newest kept, so an object at rest lets its trail run out for good.
        if (m_hasLastSample && Vector2.Distance(m_lastSample, position) < MinVertexDistance) return;
        m_lastSample = position;
        m_hasLastSample = true;
        if (m_count == m_points.Length && m_points.Length < m_capacity) Grow();
        if (m_count == m_points.Length)
        {
            m_first = (m_first + 1) % m_points.Length;
            m_count--;
        }
        m_points[(m_first + m_count) % m_points.Length] = new TrailPoint(position, now);
        m_count++;
    }

    /// <summary>Room for a whole lifetime of points at 60 frames a second, made before the trail flies.</summary>
    private void Reserve()
    {
        var needed = Math.Min(m_capacity, (int)MathF.Ceiling(Math.Clamp(Lifetime, 0f, m_capacity) * 60f) + 2);
        if (m_points.Length < needed) Resize(needed);
    }

    // Only a trail whose lifetime grew while it flew, or one sampled faster than 60 times a second, gets here.
    private void Grow() => Resize(Math.Min(m_capacity, Math.Max(8, m_points.Length * 2)));

    private void Resize(int length)
    {
        var grown = new TrailPoint[length];
        for (var i = 0; i < m_count; i++) grown[i] = m_points[(m_first + i) % m_points.Length];
        m_points = grown;
        m_first = 0;
    }

    public override void GetBounds(out Vector2 min, out Vector2 max)
    {
        var p = Transform.Position;
        min = max = new Vector2(p.X, p.Y);
        for (var i = 0; i < m_count; i++)
        {
            var point = m_points[(m_first + i) % m_points.Length].Position;
            min = Vector2.Min(min, point);
            max = Vector2.Max(max, point);
        }
        var half = new Vector2(MathF.Max(StartWidth, EndWidth) / 2f);
        min -= half;
        max += half;
    }


    // The point buffer stays: it is already the size this trail grows to.
    internal override void RestoreBuilt(Component built)
    {
        base.RestoreBuilt(built);
        var b = (TrailRenderer)built;
        Lifetime = b.Lifetime;
        StartWidth = b.StartWidth;
        EndWidth = b.EndWidth;
        StartColor = b.StartColor;
        EndColor = b.EndColor;
        Emitting = b.Emitting;
        MinVertexDistance = b.MinVertexDistance;
        Capacity = b.Capacity;
        Clear();
    }
    internal override void OnLiveChanged(bool live)
    {
        base.OnLiveChanged(live);
        Engine.RenderStep.Trails.Set(this, live);
        if (live) Reserve();
        // Points from before a deactivation would draw a line to wherever the object turns up next.
        if (!live) Clear();
    }
}
