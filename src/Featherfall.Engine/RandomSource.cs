namespace Featherfall.Engine;

/// <summary>The shared uniform random source. Seeded, it repeats; unseeded, it starts from the clock.</summary>
public sealed class RandomSource
{
    private Random m_random;

    public RandomSource(int? seed = null)
    {
        Seed = seed;
        m_random = seed is int s ? new Random(s) : new Random();
    }

    /// <summary>The seed given at start, if any.</summary>
    public int? Seed { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        m_random = new Random(seed);
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float Value => (float)(m_random.Next(0, 0x1000000 + 1) / (double)0x1000000);

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>An int in [min, max): the maximum is excluded; returns <paramref name="min"/> when max &lt;= min.</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : m_random.Next(min, maxExclusive);

    /// <summary>A generator for a component that keeps its own: derived from the shared seed when one was given, else from the clock.</summary>
    public Random CreateGenerator() => Seed is null ? new Random() : new Random(m_random.Next());
}
