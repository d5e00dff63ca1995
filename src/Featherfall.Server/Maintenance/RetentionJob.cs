using Featherfall.Server.Database;
using Featherfall.Server.Telemetry;
using Microsoft.Extensions.Options;
using Npgsql;

namespace Featherfall.Server.Maintenance;

/// <summary>
/// Deletes recordings that are no longer needed, once per RetentionInterval across all instances: the instance that
/// takes the advisory lock and finds the last run older than the interval does it, and says what it removed (in the
/// log, in maintenance_runs and in the metrics). Runs, verdicts and board places stay; only the recording goes.
/// </summary>
public sealed class RetentionJob(NpgsqlDataSource db, DatabaseState state, IOptions<ServerOptions> options, TimeProvider time,
    ServerMetrics metrics, ILogger<RetentionJob> log) : BackgroundService
{
    public const string Job = "retention";

    // Any fixed number, apart from the migrations' lock.
    private const long LockKey = 0x46_46_52_45_54_4E;
    private const int Batch = 1000;
    // A pass ends after this many batches (ten million recordings); the next one goes on.
    private const int MaxBatches = 10_000;

    private static readonly TimeSpan s_longestWait = TimeSpan.FromMinutes(10);

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        var every = options.Value.RetentionInterval;
        if (every <= TimeSpan.Zero) return;
        try
        {
            await state.Migrated.WaitAsync(stoppingToken);
            while (!stoppingToken.IsCancellationRequested)
            {
                try
                {
                    await RunOnceAsync(stoppingToken);
                }
                catch (Exception e) when (e is NpgsqlException or TimeoutException)
                {
                    log.LogWarning("Retention skipped: {Reason}", e.Message);
                }
                await Task.Delay(every < s_longestWait ? every : s_longestWait, stoppingToken);
            }
        }
        catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
        {
        }
    }

    /// <summary>Does the job if it is due and no other instance holds it; what it removed, or null when it did not run.</summary>
    public async Task<RetentionResult?> RunOnceAsync(CancellationToken cancel)
    {
        var o = options.Value;
        await using var connection = await db.OpenConnectionAsync(cancel);
        if (await Scalar(connection, "SELECT pg_try_advisory_lock(@key)", cancel, Parameter.Of("key", LockKey)) is not true) return null;
        try
        {
            var now = time.GetUtcNow();
            if (await Scalar(connection, "SELECT last_run FROM maintenance_runs WHERE job = @job", cancel, Parameter.Of("job", Job)) is DateTime last
                && new DateTimeOffset(last, TimeSpan.Zero) + o.RetentionInterval > now)
            {
                return null;
            }
            var failed = await DeleteAsync(connection,
                "status IN ('rejected', 'unverifiable') AND posted_at < @before", now - TimeSpan.FromDays(o.RetentionFailedDays), cancel);
            // Kept: every board entry (a player's best in some period) and any run scoring as high as its board's N-th entry.
            var verified = await DeleteAsync(connection,
                "status = 'verified' AND posted_at < @before AND NOT EXISTS (SELECT 1 FROM board_best b WHERE b.run_id = r.id) " +
                "AND r.claimed_score < coalesce((SELECT b.score FROM board_best b WHERE b.leaderboard_id = r.leaderboard_id " +
                "AND b.period = 'all' AND b.period_start = 'epoch' ORDER BY b.score DESC LIMIT 1 OFFSET @top), -1)",
                now - TimeSpan.FromDays(o.RetentionVerifiedDays), cancel, Parameter.Of("top", o.RetentionTopN - 1));
            var result = new RetentionResult(failed.Runs, verified.Runs, failed.Bytes + verified.Bytes);
            var summary = $"removed the recordings of {result.Failed} rejected or unverifiable runs older than {o.RetentionFailedDays} days " +
                          $"and of {result.Verified} verified runs older than {o.RetentionVerifiedDays} days outside the top {o.RetentionTopN} " +
                          $"and not a player's best ({result.Bytes / 1024.0 / 1024.0:0.0} MiB)";
            await Scalar(connection,
                "INSERT INTO maintenance_runs (job, last_run, summary) VALUES (@job, @now, @summary) " +
                "ON CONFLICT (job) DO UPDATE SET last_run = @now, summary = @summary, times = maintenance_runs.times + 1",
                cancel, Parameter.Of("job", Job), Parameter.Of("now", now), Parameter.Of("summary", summary));
            metrics.Retained(result);
            log.LogInformation("Retention {Summary}", summary);
            return result;
        }
        finally
        {
            await Scalar(connection, "SELECT pg_advisory_unlock(@key)", CancellationToken.None, Parameter.Of("key", LockKey));
        }
    }

    // Deletes in short batches so no transaction holds many rows while posts and checks go on.
    private static async Task<(long Runs, long Bytes)> DeleteAsync(NpgsqlConnection connection, string filter, DateTimeOffset before,
        CancellationToken cancel, params NpgsqlParameter[] extra)
    {
        long runs = 0, bytes = 0;
        for (var batch = 0; batch < MaxBatches; batch++)
        {
            await using var command = new NpgsqlCommand(
                "WITH chosen AS (SELECT r.id, octet_length(r.recording) AS size FROM runs r " +
                $"WHERE r.recording IS NOT NULL AND {filter} LIMIT @batch FOR UPDATE SKIP LOCKED) " +
                "UPDATE runs SET recording = NULL, recording_deleted_at = now() FROM chosen WHERE runs.id = chosen.id " +
                "RETURNING chosen.size", connection);
            command.Parameters.AddTyped("before", before);
            command.Parameters.AddTyped("batch", Batch);
            command.Parameters.AddRange(extra);
            var done = 0;
            await using (var row = await command.ExecuteReaderAsync(cancel))
            {
                while (await row.ReadAsync(cancel))
                {
                    done++;
                    bytes += row.GetInt32(0);
                }
            }
            runs += done;
            if (done < Batch) break;
        }
        return (runs, bytes);
    }

    private static async Task<object?> Scalar(NpgsqlConnection connection, string sql, CancellationToken cancel,
        params NpgsqlParameter[] parameters)
    {
        await using var command = new NpgsqlCommand(sql, connection);
        command.Parameters.AddRange(parameters);
        return await command.ExecuteScalarAsync(cancel);
    }
}
