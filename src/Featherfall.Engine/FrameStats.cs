using System.Diagnostics;

namespace Featherfall.Engine;

/// <summary>
/// Measures a frame loop from inside it without allocating (the program's run report and the benchmarks' soak): the engine's cost of each frame (drawing excluded) in a
/// microsecond histogram, bytes allocated per frame after the warm-up, the peak object count and the collections.
/// </summary>
public sealed class FrameStats
{
    public const int WarmupFrames = 600;
    private const int HistogramMicros = 200_000;

    private readonly int[] m_histogram = new int[HistogramMicros + 1];
    private readonly long m_wallStart = Stopwatch.GetTimestamp();
    private readonly int[] m_collectionsAtStart = [GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2)];
    private long m_frameStart;
    private long m_drawStart;
    private long m_drawTicks;
    private long m_allocatedAtWarmup;
    private long m_allocatedAtEnd;

    public long Frames { get; private set; }
    public double MaxMicros { get; private set; }
    public int PeakSceneObjects { get; private set; }

    public double WallSeconds => Stopwatch.GetElapsedTime(m_wallStart).TotalSeconds;

    /// <summary>Bytes allocated per frame over the frames after the warm-up; null when the run was not longer than it.</summary>
    public double? BytesAllocatedPerFrame =>
        Frames > WarmupFrames ? (double)(m_allocatedAtEnd - m_allocatedAtWarmup) / (Frames - WarmupFrames) : null;

    public int CollectionsSinceStart(int generation) => GC.CollectionCount(generation) - m_collectionsAtStart[generation];

    /// <summary>Called before the frame's input is gathered.</summary>
    public void BeginFrame()
    {
        if (Frames == WarmupFrames) m_allocatedAtWarmup = GC.GetAllocatedBytesForCurrentThread();
        m_drawTicks = 0;
    }

    public void BeginEngine() => m_frameStart = Stopwatch.GetTimestamp();

    public void BeginDraw() => m_drawStart = Stopwatch.GetTimestamp();

    public void EndDraw() => m_drawTicks += Stopwatch.GetTimestamp() - m_drawStart;

    public void EndEngine(int sceneObjects)
    {
        var ticks = Stopwatch.GetTimestamp() - m_frameStart - m_drawTicks;
        var micros = ticks * 1_000_000.0 / Stopwatch.Frequency;
        m_histogram[(int)Math.Clamp(micros, 0, HistogramMicros)]++;
        if (micros > MaxMicros) MaxMicros = micros;
        if (sceneObjects > PeakSceneObjects) PeakSceneObjects = sceneObjects;
    }

    /// <summary>Called when everything of the frame is done (audio included).</summary>
    public void EndFrame()
    {
        Frames++;
        if (Frames > WarmupFrames) m_allocatedAtEnd = GC.GetAllocatedBytesForCurrentThread();
    }

    public override string ToString() => $"p50 {Percentile(0.5),7:F1} us  p99 {Percentile(0.99),7:F1} us  max {MaxMicros,8:F1} us";

    /// <summary>The frame cost in microseconds below which <paramref name="fraction"/> of the frames lie (1 µs resolution).</summary>
    public double Percentile(double fraction)
    {
        long total = 0;
        foreach (var n in m_histogram) total += n;
        if (total == 0) return 0;
        var rank = (long)Math.Ceiling(fraction * total);
        long seen = 0;
        for (var i = 0; i < m_histogram.Length; i++)
        {
            seen += m_histogram[i];
            if (seen >= rank) return i;
        }
        return HistogramMicros;
    }
}
