using Featherfall.Server.Database;
using Microsoft.Extensions.Options;
using Npgsql;

namespace Featherfall.Server.Telemetry;

/// <summary>
/// The gauges that need a query or an interval: the pending backlog and its oldest run's age, the checkers'
/// busy share, and the replica's lag (which also decides where the board reads go). Sampled every few seconds off the request path, so a scrape costs no database round trip.
/// </summary>
public sealed class ServiceSamples(NpgsqlDataSource db, DatabaseState state, CheckerActivity checkers, Boards.BoardReads reads,
    IOptions<ServerOptions> options, TimeProvider time, ILogger<ServiceSamples> log) : BackgroundService
{
    public static readonly TimeSpan Interval = TimeSpan.FromSeconds(2);

    private long m_pending;
    private double m_oldestSeconds;
    private double m_busyShare;

    public long Pending => Volatile.Read(ref m_pending);

    public double OldestPendingSeconds => Volatile.Read(ref m_oldestSeconds);

    public double BusyShare => Volatile.Read(ref m_busyShare);

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        try
        {
            await state.Migrated.WaitAsync(stoppingToken);
            using var timer = new PeriodicTimer(Interval, time);
            do
            {
                Volatile.Write(ref m_busyShare, checkers.SampleShare(options.Value.WorkerCount));
                await SampleBacklogAsync(stoppingToken);
                await reads.SampleAsync(stoppingToken);
            }
            while (await timer.WaitForNextTickAsync(stoppingToken));
        }
        catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
        {
        }
    }

    private async Task SampleBacklogAsync(CancellationToken cancel)
    {
        try
        {
            await using var command = db.CreateCommand(
                "SELECT count(*), coalesce(extract(epoch FROM now() - min(posted_at)), 0)::float8 FROM runs WHERE status = 'pending'");
            await using var row = await command.ExecuteReaderAsync(cancel);
            await row.ReadAsync(cancel);
            Volatile.Write(ref m_pending, row.GetInt64(0));
            Volatile.Write(ref m_oldestSeconds, Math.Max(0, row.GetDouble(1)));
        }
        catch (Exception e) when (e is NpgsqlException or TimeoutException)
        {
            // The last values stand; the checkers and /readyz report the database themselves.
            log.LogDebug("Backlog sample skipped: {Reason}", e.Message);
        }
    }
}
