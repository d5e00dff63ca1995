namespace Featherfall.Engine.Physics;

/// <summary>Up to 32 physics layers and the matrix of which layers meet. Every pair meets until told otherwise.</summary>
public sealed class PhysicsLayers
{
    public const int Count = 32;
    private readonly uint[] m_meets = new uint[Count];

    public PhysicsLayers() => Array.Fill(m_meets, uint.MaxValue);

    /// <summary>Bumped on every change of the matrix, so the world re-filters its colliders.</summary>
    internal int Version { get; private set; }

    public void SetCollision(int a, int b, bool meet)
    {
        if (meet)
        {
            m_meets[a] |= 1u << b;
            m_meets[b] |= 1u << a;
        }
        else
        {
            m_meets[a] &= ~(1u << b);
            m_meets[b] &= ~(1u << a);
        }
        Version++;
    }

    /// <summary>Whether layers <paramref name="a"/> and <paramref name="b"/> meet; an index outside the layers meets nothing.</summary>
    /// <remarks>Public for the tests; the game itself does not use it.</remarks>
    public bool Meet(int a, int b) => IsLayer(a) && IsLayer(b) && (m_meets[a] & (1u << b)) != 0;

    public static bool IsLayer(int index) => index is >= 0 and < Count;

    /// <summary>The layers that <paramref name="layer"/> meets, one bit each.</summary>
    internal uint MeetMask(int layer) => m_meets[layer];
}
