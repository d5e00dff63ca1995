using System.Numerics;

namespace Featherfall.Engine;

/// <summary>
/// A 64-bit digest of simulation state, built from exact bit patterns (floats by their bits, never rounded), so two
/// engines that reached the same state get the same value on any system, and a state one bit apart another. A value
/// type that allocates nothing.
/// </summary>
public struct StateDigest
{
    private const ulong Offset = 0xCBF29CE484222325UL;
    private const ulong Prime = 0x100000001B3UL;

    private ulong m_hash;
    private bool m_started;

    public void Add(ulong value)
    {
        if (!m_started)
        {
            m_hash = Offset;
            m_started = true;
        }
        m_hash = (m_hash ^ Mix(value)) * Prime;
    }

    public void Add(uint value) => Add((ulong)value);

    public void Add(int value) => Add((ulong)(uint)value);

    public void Add(bool value) => Add(value ? 1UL : 0UL);

    public void Add(float value) => Add((ulong)BitConverter.SingleToUInt32Bits(value));

    public void Add(Vector2 value)
    {
        Add(value.X);
        Add(value.Y);
    }

    public void Add(Vector3 value)
    {
        Add(value.X);
        Add(value.Y);
        Add(value.Z);
    }

    /// <summary>The digest of what was added, in order.</summary>
    public readonly ulong Value => Mix(m_started ? m_hash : Offset);

    /// <summary>A full avalanche of one word (the finaliser of SplitMix64), so close inputs land far apart.</summary>
    public static ulong Mix(ulong z)
    {
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
