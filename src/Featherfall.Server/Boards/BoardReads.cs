using Npgsql;

namespace Featherfall.Server.Boards;

/// <summary>
/// Where the board reads go: a streaming replica (FEATHERFALL_DB_REPLICA) while it answers as a standby and its lag is
/// within MaxReplicaLag, else the primary, so a board is never staler than that bound and a lost replica costs no answers.
/// The lag is sampled every few seconds; a replica that fails to open is left until the next good sample.
/// </summary>
public sealed class BoardReads(NpgsqlDataSource primary, NpgsqlDataSource? replica, TimeSpan maxLag)
{
    // Caught up (0) or, while the replica replays, the age of the last transaction it has replayed; null when the
    // connection found no standby (a multi-host string that fell back to the primary, or a promoted replica).
    private const string LagQuery =
        "SELECT CASE WHEN NOT pg_is_in_recovery() THEN NULL WHEN pg_last_wal_receive_lsn() = pg_last_wal_replay_lsn() THEN 0 " +
        "ELSE coalesce(extract(epoch FROM now() - pg_last_xact_replay_timestamp()), 0) END::float8";

    private volatile bool m_fit;
    private double m_lag = double.NaN;

    public bool HasReplica => replica is not null;

    /// <summary>True while the reads go to the replica.</summary>
    public bool OnReplica => m_fit;

    /// <summary>The replica's lag at the last sample, in seconds; NaN when no standby answered.</summary>
    public double LagSeconds => Volatile.Read(ref m_lag);

    public async ValueTask<NpgsqlConnection> OpenAsync(CancellationToken cancel)
    {
        if (replica is not null && m_fit)
        {
            try
            {
                return await replica.OpenConnectionAsync(cancel);
            }
            catch (Exception e) when (e is NpgsqlException or TimeoutException && !cancel.IsCancellationRequested)
            {
                m_fit = false;
            }
        }
        return await primary.OpenConnectionAsync(cancel);
    }

    public async Task SampleAsync(CancellationToken cancel)
    {
        if (replica is null) return;
        try
        {
            await using var command = replica.CreateCommand(LagQuery);
            var lag = await command.ExecuteScalarAsync(cancel) is double seconds ? seconds : double.NaN;
            Volatile.Write(ref m_lag, lag);
            m_fit = lag <= maxLag.TotalSeconds;
        }
        catch (Exception e) when (e is NpgsqlException or TimeoutException && !cancel.IsCancellationRequested)
        {
            Volatile.Write(ref m_lag, double.NaN);
            m_fit = false;
        }
    }
}
