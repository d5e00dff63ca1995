using System.Diagnostics;
using Featherfall.Game.Replay;
using Featherfall.Server.Boards;
using Featherfall.Server.Database;
using Featherfall.Server.Telemetry;
using Featherfall.Wire;
using Microsoft.Extensions.Options;
using Npgsql;

namespace Featherfall.Server.Runs;

/// <summary>
/// Checks pending runs, players in turn: each checker takes the oldest pending run of the rules versions it has, that
/// no one else holds (FOR UPDATE SKIP LOCKED), of the player served longest ago, so one player's many runs never hold
/// back another's. It replays it on a thread of its own while its row stays locked, and writes the verdict and the
/// board in the same transaction. A crash or a lost database rolls the transaction back, so the run is simply pending again.
/// </summary>
public sealed class RunCheckWorkers(NpgsqlDataSource db, DatabaseState state, IRunCheck check, RunQueueSignal signal,
    IOptions<ServerOptions> options, ServerMetrics metrics, CheckerActivity activity, ILogger<RunCheckWorkers> log) : BackgroundService
{
    private readonly ServerOptions m_options = options.Value;
    private readonly int[] m_rules = [.. check.RulesVersions];

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        try
        {
            await state.Migrated.WaitAsync(stoppingToken);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        var workers = new Task[m_options.WorkerCount];
        for (var i = 0; i < workers.Length; i++) workers[i] = CheckLoopAsync(stoppingToken);
        await Task.WhenAll(workers);
    }

    private async Task CheckLoopAsync(CancellationToken stop)
    {
        var databaseDown = false;
        while (!stop.IsCancellationRequested)
        {
            try
            {
                var checkedOne = await CheckNextAsync(stop);
                if (databaseDown) log.LogInformation("Checking runs again");
                databaseDown = false;
                if (!checkedOne) await signal.WaitAsync(m_options.PollInterval, stop);
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                // The run, if one was taken, is pending again; a deadlock or a lost database only delays it.
                if (e is NpgsqlException or TimeoutException)
                {
                    if (!databaseDown) log.LogWarning("Checking paused: {Reason}", e.Message);
                    databaseDown = true;
                }
                else
                {
                    log.LogError("Checking failed: {Error}: {Message}", e.GetType().Name, e.Message);
                }
                await Task.Delay(TimeSpan.FromSeconds(1), stop).ContinueWith(_ => { }, TaskScheduler.Default);
            }
        }
    }

    /// <summary>Checks the oldest free pending run of the player whose turn it is; false when there is none.</summary>
    public async Task<bool> CheckNextAsync(CancellationToken stop)
    {
        await using var connection = await db.OpenConnectionAsync(stop);
        await using var transaction = await connection.BeginTransactionAsync(stop);
        Guid id, player;
        string board;
        int runIndex, attempts;
        long claim;
        byte[] recording;
        DateTimeOffset posted;
        await using (var take = new NpgsqlCommand(
            "SELECT r.id, r.leaderboard_id, r.player_id, r.run_index, r.claimed_score, r.recording, r.posted_at, r.attempts " +
            "FROM runs r LEFT JOIN check_turns t ON t.player_id = r.player_id WHERE r.status = 'pending' AND r.rules_version = ANY(@rules) " +
            "ORDER BY t.turn NULLS FIRST, r.posted_at, r.id LIMIT 1 FOR UPDATE OF r SKIP LOCKED", connection))
        {
            // Another rules version's runs wait for a checker that has its rules (a roll-out's other build).
            take.Parameters.AddTyped("rules", m_rules);
            await using var row = await take.ExecuteReaderAsync(stop);
            if (!await row.ReadAsync(stop)) return false;
            (id, board, player, runIndex, claim) = (row.GetGuid(0), row.GetString(1), row.GetGuid(2), row.GetInt32(3), row.GetInt64(4));
            (recording, posted, attempts) = (row.GetFieldValue<byte[]>(5), row.GetFieldValue<DateTimeOffset>(6), row.GetInt32(7));
        }

        await TakeTurnAsync(player, stop);
        var started = Stopwatch.GetTimestamp();
        activity.Begin();
        ReplayResult replay;
        try
        {
            replay = await ReplayAsync(id, recording, runIndex, stop);
        }
        finally
        {
            activity.End();
        }
        var took = Stopwatch.GetElapsedTime(started);
        var verdict = RunVerdict.From(replay, claim, attempts + 1 >= m_options.ReplayAttempts);
        await using (var write = new NpgsqlCommand(
            "UPDATE runs SET status = @status, replayed_score = @score, reason = @reason, attempts = attempts + 1, " +
            "checked_at = clock_timestamp() WHERE id = @id", connection))
        {
            write.Parameters.AddTyped("id", id);
            write.Parameters.AddTyped("status", verdict.Retry ? RunStatuses.Pending : verdict.Status);
            write.Parameters.AddTyped<long?>("score", replay.Outcome is ReplayOutcome.Match or ReplayOutcome.Mismatch ? replay.ReplayedScore : null);
            write.Parameters.AddTyped("reason", verdict.Reason);
            await write.ExecuteNonQueryAsync(stop);
        }
        if (verdict.Status == RunStatuses.Verified)
            await BoardStore.EnterAsync(connection, board, player, id, claim, posted, stop);
        await transaction.CommitAsync(stop);
        var gameSeconds = replay.Frames * (double)VisitRecorder.FrameDelta;
        metrics.Replayed(took, gameSeconds);
        metrics.Verdict(verdict.Retry ? "retry" : verdict.Status);
        log.LogInformation("Run {RunId} {Status}: {Outcome}, {GameSeconds:0.0} s of play replayed in {ReplaySeconds:0.000} s",
            id, verdict.Retry ? RunStatuses.Pending : verdict.Status, replay.Outcome, gameSeconds, took.TotalSeconds);
        return true;
    }

    /// <summary>
    /// Sends the player to the back of the round, at once and outside the check's transaction, so the other checkers
    /// see it while this replay runs and take someone else's run next.
    /// </summary>
    private async Task TakeTurnAsync(Guid player, CancellationToken stop)
    {
        await using var turn = db.CreateCommand(
            "INSERT INTO check_turns (player_id, turn) VALUES (@player, nextval('check_turn')) " +
            "ON CONFLICT (player_id) DO UPDATE SET turn = EXCLUDED.turn");
        turn.Parameters.AddTyped("player", player);
        await turn.ExecuteNonQueryAsync(stop);
    }

    // A replay is seconds of pure computation: it gets a thread of its own rather than one of the request pool's.
    private Task<ReplayResult> ReplayAsync(Guid id, byte[] recording, int runIndex, CancellationToken stop) =>
        Task.Factory.StartNew(() =>
        {
            try
            {
                return check.Check(recording, runIndex, m_options.ReplayTimeout, stop);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                log.LogError("Replay of run {RunId} failed: {Error}", id, e.Message);
                return new ReplayResult(ReplayOutcome.Failed, 0, "The replay failed on the server.");
            }
        }, stop, TaskCreationOptions.LongRunning, TaskScheduler.Default);
}
