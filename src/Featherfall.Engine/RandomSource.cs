namespace Featherfall.Engine;

/// <summary>
/// A uniform random source over a 64-bit seed (SplitMix64: the same values on every system). The engine shares one;
/// anything that must draw apart from it (a world that the player's actions cannot change) keeps its own and reseeds
/// it, which costs nothing. Unseeded, it starts from a fresh seed.
/// </summary>
public sealed class RandomSource
{
    private const ulong Golden = 0x9E3779B97F4A7C15UL;
    private ulong m_state;

    public RandomSource(int? seed = null) => Reseed(seed is int s ? (ulong)(uint)s : (ulong)System.Random.Shared.NextInt64());

    /// <summary>The seed the source was last started from.</summary>
    public ulong Seed { get; private set; }

    public void Reseed(int seed) => Reseed((ulong)(uint)seed);

    public void Reseed(ulong seed)
    {
        Seed = seed;
        m_state = seed;
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float Value => (float)(Below(0x1000000 + 1) / (double)0x1000000);

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>An int in [min, max): the maximum is excluded; returns <paramref name="min"/> when max &lt;= min.</summary>
    public int Range(int min, int maxExclusive) =>
        maxExclusive <= min ? min : min + (int)Below((uint)(maxExclusive - min));

    /// <summary>A double in [0, 1): the maximum is excluded.</summary>
    public double NextDouble() => (Next() >> 11) * (1.0 / (1UL << 53));

    /// <summary>
    /// A seed for the stream numbered <paramref name="stream"/> and <paramref name="index"/> under <paramref name="seed"/>:
    /// neighbouring numbers give unrelated streams.
    /// </summary>
    public static ulong Derive(ulong seed, ulong stream, ulong index) => Mix(Mix(Mix(seed) ^ stream) ^ index);

    private ulong Next() => Mix(m_state += Golden);

    // An integer in [0, n) from the top 32 bits, by multiplying rather than by a modulo.
    private ulong Below(uint n) => ((Next() >> 32) * n) >> 32;

    private static ulong Mix(ulong z)
    {
        z += Golden;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
