using System.Diagnostics;

namespace Featherfall.Server.Telemetry;

/// <summary>
/// How much of the checkers' time goes into replays: a time-weighted count of busy checkers, so a replay of many
/// seconds shows while it runs rather than in one lump when it ends.
/// </summary>
public sealed class CheckerActivity
{
    private readonly Lock m_lock = new();
    private int m_busy;
    private long m_lastChange = Stopwatch.GetTimestamp();
    private double m_busySeconds;
    private long m_lastSample = Stopwatch.GetTimestamp();

    public void Begin() => Change(+1);

    public void End() => Change(-1);

    /// <summary>Busy checker-seconds over <paramref name="checkers"/> times the seconds since the last sample (0 to 1).</summary>
    public double SampleShare(int checkers)
    {
        lock (m_lock)
        {
            Accumulate();
            var now = m_lastChange;
            var seconds = Stopwatch.GetElapsedTime(m_lastSample, now).TotalSeconds;
            var share = seconds > 0 && checkers > 0 ? m_busySeconds / (seconds * checkers) : 0;
            m_busySeconds = 0;
            m_lastSample = now;
            return Math.Clamp(share, 0, 1);
        }
    }

    private void Change(int by)
    {
        lock (m_lock)
        {
            Accumulate();
            m_busy += by;
        }
    }

    private void Accumulate()
    {
        var now = Stopwatch.GetTimestamp();
        m_busySeconds += m_busy * Stopwatch.GetElapsedTime(m_lastChange, now).TotalSeconds;
        m_lastChange = now;
    }
}
