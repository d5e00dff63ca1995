/*
 * Collects up to capacity frame costs with Add and sorts a copy of them when Percentiles or
 * ToString asks, so recording itself allocates nothing.
 */
namespace Featherfall.Bench;

/// <summary>Frame costs of one window of frames, kept in a preallocated buffer.</summary>
public sealed class FrameStats(int capacity)
{
    private readonly double[] m_micros = new double[capacity];
    private int m_count;

    public int Count => m_count;

    public void Add(double micros)
    {
        // Once the buffer is full, further samples are dropped.
        if (m_count < m_micros.Length) m_micros[m_count++] = micros;
    }

    public void Clear() => m_count = 0;

    public (double P50, double P99, double Max) Percentiles()
    {
        if (m_count == 0) return (0, 0, 0);
        var sorted = m_micros.AsSpan(0, m_count).ToArray();
        Array.Sort(sorted);
        // With 10 samples the indexes are 5, 9 and 9.
        return (sorted[m_count / 2], sorted[Math.Min(m_count - 1, (int)(m_count * 0.99))], sorted[^1]);
    }

    public override string ToString()
    {
        var (p50, p99, max) = Percentiles();
        return $"p50 {p50,7:F1} us  p99 {p99,7:F1} us  max {max,8:F1} us";
    }
}
