/*
 * Holds the push and pull sides of the service's measurements. The constructor registers the
 * instruments on one meter; afterwards callers report events through the small public methods,
 * which add to a counter or record into a histogram, mostly with one tag that splits the series.
 * The gauges work the other way: their callbacks run when metrics are collected and read values
 * that ServiceSamples and BoardReads already hold.
 */
using System.Diagnostics.Metrics;

namespace Featherfall.Server.Telemetry;

/// <summary>
/// The service's own instruments, on the meter "Featherfall.Server" (exported at /metrics with the framework's own).
/// One per service container, so servers sharing a process (the tests) keep separate counts.
/// </summary>
public sealed class ServerMetrics
{
    /// <summary>
    /// ServerTelemetry passes this same constant to AddMeter; a meter created under another name
    /// would not be exported.
    /// </summary>
    public const string MeterName = "Featherfall.Server";

    private readonly Counter<long> m_posted;
    private readonly Counter<long> m_verdicts;
    private readonly Histogram<double> m_replaySeconds;
    private readonly Histogram<double> m_replaySpeed;
    private readonly Histogram<double> m_boardReads;
    private readonly Counter<long> m_refusals;
    private readonly Counter<long> m_retained;
    private readonly Counter<long> m_postRefusals;

    public ServerMetrics(IMeterFactory meters, ServiceSamples samples, Boards.BoardReads reads)
    {
        // The factory owns the meter and disposes it with the container, so this class needs no
        // Dispose.
        var meter = meters.Create(MeterName);
        m_posted = meter.CreateCounter<long>("featherfall.runs.posted", "{run}", "Runs stored by a post (retries not counted again)");
        m_verdicts = meter.CreateCounter<long>("featherfall.runs.verdicts", "{run}",
            "Checks finished, by outcome: verified, rejected, unverifiable, or retry (timed out, tried again later)");
        m_replaySeconds = meter.CreateHistogram<double>("featherfall.replay.duration", "s", "Wall-clock time of one run's replay",
            advice: new() { HistogramBucketBoundaries = [0.01, 0.05, 0.1, 0.25, 0.5, 1, 2.5, 5, 10, 30, 60] });
        // The value is a ratio, not a time: 90 game seconds replayed in 0.25 s record 360, in the
        // bucket from 300 to 400.
        m_replaySpeed = meter.CreateHistogram<double>("featherfall.replay.speed", "1", "Game time replayed per second of wall clock",
            advice: new() { HistogramBucketBoundaries = [25, 50, 100, 200, 300, 400, 600, 800, 1200, 2000] });
        m_boardReads = meter.CreateHistogram<double>("featherfall.board.read.duration", "s", "Time to answer a board read",
            advice: new() { HistogramBucketBoundaries = [0.001, 0.002, 0.005, 0.01, 0.02, 0.05, 0.1, 0.25, 1] });
        m_refusals = meter.CreateCounter<long>("featherfall.ratelimit.refusals", "{request}", "Requests refused by a rate limit");
        m_postRefusals = meter.CreateCounter<long>("featherfall.runs.post_refusals", "{post}",
            "Posts refused by the checking limits: player_pending (429, the player's pending cap) or backlog (503, the service's)");
        m_retained = meter.CreateCounter<long>("featherfall.retention.recordings_removed", "{recording}",
            "Recordings the retention job deleted, by kind of run: failed (rejected or unverifiable) or verified");
        // Reads the last stored sample, so it shows 0 until the first backlog query succeeds and
        // keeps its old value when one fails.
        meter.CreateObservableGauge("featherfall.runs.pending", () => samples.Pending, "{run}", "Runs waiting for their check");
        meter.CreateObservableGauge("featherfall.runs.pending.oldest_age", () => samples.OldestPendingSeconds, "s",
            "How long the oldest pending run has waited");
        // Checked once, at construction: without a replica these two series are absent rather than
        // reading 0.
        if (reads.HasReplica)
        {
            meter.CreateObservableGauge("featherfall.replica.lag", () => reads.LagSeconds, "s",
                "How far the board replica is behind the primary (NaN while no standby answers)");
            meter.CreateObservableGauge("featherfall.replica.serving", () => reads.OnReplica ? 1 : 0, "1",
                "1 while the board reads go to the replica, 0 while they go to the primary");
        }
        // With 4 checkers and one busy through a whole 2 s interval, this is 2 / (2 * 4) = 0.25.
        meter.CreateObservableGauge("featherfall.checkers.busy_share", () => samples.BusyShare, "1",
            "Share of this instance's checker time spent replaying, over the last sample interval");
    }

    /// <summary>
    /// The tag is passed on unchecked, and each distinct value becomes its own series, so values
    /// should come from a bounded set.
    /// </summary>
    public void Posted(string board) => m_posted.Add(1, new KeyValuePair<string, object?>("board", board));

    public void Verdict(string outcome) => m_verdicts.Add(1, new KeyValuePair<string, object?>("outcome", outcome));

    public void Replayed(TimeSpan wall, double gameSeconds)
    {
        m_replaySeconds.Record(wall.TotalSeconds);
        // A zero wall time would divide to infinity, so such a replay counts in the duration
        // histogram but not here.
        if (gameSeconds > 0 && wall > TimeSpan.Zero) m_replaySpeed.Record(gameSeconds / wall.TotalSeconds);
    }

    public void BoardRead(string query, TimeSpan took) =>
        m_boardReads.Record(took.TotalSeconds, new KeyValuePair<string, object?>("query", query));

    public void Retained(Maintenance.RetentionResult removed)
    {
        // Both kinds are added on each call; a count of 0 leaves its total unchanged.
        m_retained.Add(removed.Failed, new KeyValuePair<string, object?>("kind", "failed"));
        m_retained.Add(removed.Verified, new KeyValuePair<string, object?>("kind", "verified"));
    }

    public void PostRefused(string limit) => m_postRefusals.Add(1, new KeyValuePair<string, object?>("limit", limit));

    public void Refused(string limit) => m_refusals.Add(1, new KeyValuePair<string, object?>("limit", limit));
}
