/*
 * Stores posted runs and reads them back. PostAsync does its work in one transaction: it locks the
 * player, looks for an earlier post with the same key, tests the limits, claims the visit and
 * inserts the run as pending, where RunCheckWorkers will find it. That order matters, since a
 * retry must be recognised before the limits can refuse it. Any return before the commit disposes
 * the transaction and so undoes what it wrote. The other queries run alone on connections from the
 * data source.
 */
using System.Security.Cryptography;
using Featherfall.Server.Database;
using Npgsql;

namespace Featherfall.Server.Runs;

/// <summary>Posted runs in PostgreSQL: storing a post once, and reading a run back.</summary>
public sealed class RunStore(NpgsqlDataSource db)
{
    private const string UniqueViolation = "23505";
    /// <summary>
    /// Must equal the constraint's name in the database; with another name the violation would
    /// escape PostAsync as an exception instead of becoming AlreadyPosted.
    /// </summary>
    private const string OnePostPerRun = "runs_one_post_per_run";

    /// <summary>
    /// Stores the post (committed when this returns) or finds the earlier post it repeats. A new post is taken only
    /// while its player and the service are under <paramref name="limits"/>, and only by the visit's owner.
    /// </summary>
    public async Task<(PostOutcome Outcome, Guid RunId, string Status)> PostAsync(NewRun run, PostLimits limits, CancellationToken cancel)
    {
        // A version 7 id starts with the post time in milliseconds, so ids sort roughly in posting
        // order.
        var id = Guid.CreateVersion7(run.PostedAt);
        // Taken over the trimmed recording, the same bytes that are stored, so a retry differing
        // just in an unfinished last block still matches.
        var digest = SHA256.HashData(run.Recording);
        await using var connection = await db.OpenConnectionAsync(cancel);
        // Npgsql runs commands on this connection inside its open transaction, so Command need not
        // be handed it.
        await using var transaction = await connection.BeginTransactionAsync(cancel);
        // One post of a player at a time, so the pending count read below holds until this commits.
        await using (var lockPlayer = Command(connection, "SELECT 1 FROM players WHERE id = @player FOR UPDATE", Parameter.Of("player", run.PlayerId)))
        {
            // The result is not used; the row lock is what counts, and it lasts until commit or
            // rollback. Checkers may still finish runs meanwhile, which can only lower the count.
            await lockPlayer.ExecuteNonQueryAsync(cancel);
        }

        // A retry of a stored post gets that post, whatever the limits say now.
        await using (var earlier = Command(connection,
            "SELECT id, status, leaderboard_id = @board AND run_index = @index AND claimed_score = @claim " +
            "AND recording_sha256 = @digest FROM runs WHERE player_id = @player AND idempotency_key = @key",
            Parameter.Of("board", run.Board), Parameter.Of("index", run.RunIndex), Parameter.Of("claim", run.ClaimedScore), Parameter.Of("digest", digest),
            Parameter.Of("player", run.PlayerId), Parameter.Of("key", run.IdempotencyKey)))
        await using (var row = await earlier.ExecuteReaderAsync(cancel))
        {
            if (await row.ReadAsync(cancel))
            {
                // Column 2 says whether board, run index, claimed score and digest all equal the
                // stored ones. The same key sent first with a claim of 500 and then 600 gives
                // KeyReused.
                return row.GetBoolean(2) ? (PostOutcome.Repeated, row.GetGuid(0), row.GetString(1)) : (PostOutcome.KeyReused, Guid.Empty, "");
            }
        }

        var pending = await ScalarAsync(connection, "SELECT count(*) FROM runs WHERE player_id = @player AND status = 'pending'", cancel,
            Parameter.Of("player", run.PlayerId));
        // At a cap of 3, a player with 2 pending may add a third; with 3 the post is refused.
        if (pending >= limits.PendingRunsPerPlayer) return (PostOutcome.PlayerBusy, Guid.Empty, "");
        var backlog = await ScalarAsync(connection, "SELECT coalesce(sum(replay_frames), 0) FROM runs WHERE status = 'pending'", cancel);
        // Compares the frames already waiting, without this run's own: with a limit of 1,000 and
        // 990 waiting, a run of 200 is still taken.
        if (backlog >= limits.BacklogFrames) return (PostOutcome.Backlogged, Guid.Empty, "");

        // The first post of a visit claims it. If another transaction is inserting the same visit,
        // this waits for it to end, then does nothing if that one committed.
        await using (var visit = Command(connection,
            "INSERT INTO visits (visit, player_id, first_posted) VALUES (@visit, @player, @posted) ON CONFLICT (visit) DO NOTHING",
            Parameter.Of("visit", run.Summary.Visit), Parameter.Of("player", run.PlayerId), Parameter.Of("posted", run.PostedAt)))
        {
            await visit.ExecuteNonQueryAsync(cancel);
        }
        // Read back because the insert does not tell who owns an existing visit. The owner may go
        // on posting other runs of it.
        await using (var owner = Command(connection, "SELECT player_id FROM visits WHERE visit = @visit", Parameter.Of("visit", run.Summary.Visit)))
        {
            if (await owner.ExecuteScalarAsync(cancel) is Guid owned && owned != run.PlayerId) return (PostOutcome.OthersVisit, Guid.Empty, "");
        }

        // PostgreSQL has no unsigned 64-bit integer, so the bits are kept in a signed one: the
        // largest ulong is stored as -1. An unchecked cast back to ulong restores the seed.
        var seed = unchecked((long)run.Summary.Seed);
        // The status is not listed, so the column's default supplies it and must agree with the
        // Pending returned below. replay_frames feeds the backlog sum above, and rules_version
        // decides which checkers may take the run.
        await using (var insert = Command(connection,
            "INSERT INTO runs (id, leaderboard_id, player_id, idempotency_key, run_index, claimed_score, recording, " +
            "recording_sha256, build, rules_version, seed, posted_at, replay_frames, visit) VALUES (@id, @board, @player, @key, " +
            "@index, @claim, @recording, @digest, @build, @rules, @seed, @posted, @frames, @visit)",
            Parameter.Of("id", id), Parameter.Of("board", run.Board), Parameter.Of("player", run.PlayerId), Parameter.Of("key", run.IdempotencyKey), Parameter.Of("index", run.RunIndex),
            Parameter.Of("claim", run.ClaimedScore), Parameter.Of("recording", run.Recording), Parameter.Of("digest", digest), Parameter.Of("build", run.Summary.Build),
            Parameter.Of("rules", run.Summary.RulesVersion), Parameter.Of("seed", seed), Parameter.Of("posted", run.PostedAt), Parameter.Of("frames", run.ReplayFrames), Parameter.Of("visit", run.Summary.Visit)))
        {
            // Only this constraint means a duplicate run; other database errors go to the caller.
            // The failed insert has already aborted the transaction, so returning is all that can
            // be done, and a visit claimed above is released with it.
            try
            {
                await insert.ExecuteNonQueryAsync(cancel);
            }
            catch (PostgresException e) when (e.SqlState == UniqueViolation && e.ConstraintName == OnePostPerRun)
            {
                return (PostOutcome.AlreadyPosted, Guid.Empty, "");
            }
        }
        // Until this succeeds no checker can see the run, so Stored must not be reported earlier.
        await transaction.CommitAsync(cancel);
        return (PostOutcome.Stored, id, Wire.RunStatuses.Pending);
    }

    /// <summary>
    /// The caller owns the command and disposes it.
    /// </summary>
    private static NpgsqlCommand Command(NpgsqlConnection connection, string sql, params NpgsqlParameter[] parameters)
    {
        var command = new NpgsqlCommand(sql, connection);
        command.Parameters.AddRange(parameters);
        return command;
    }

    /// <summary>
    /// For queries that yield one number. Convert accepts whichever numeric type the database
    /// returns, as a sum's type depends on its column's.
    /// </summary>
    private static async Task<long> ScalarAsync(NpgsqlConnection connection, string sql, CancellationToken cancel,
        params NpgsqlParameter[] parameters)
    {
        await using var command = Command(connection, sql, parameters);
        return Convert.ToInt64(await command.ExecuteScalarAsync(cancel), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Whether the player has <paramref name="cap"/> runs waiting and this is no retry of a stored post: a quick look, before any work.</summary>
    public async Task<bool> AtPendingCapAsync(Guid player, string key, int cap, CancellationToken cancel)
    {
        // An aggregate without GROUP BY yields a row even when nothing matches, so a player with
        // no pending runs compares 0 with the cap.
        await using var command = db.CreateCommand(
            "SELECT count(*) >= @cap AND NOT EXISTS (SELECT 1 FROM runs WHERE player_id = @player AND idempotency_key = @key) " +
            "FROM runs WHERE player_id = @player AND status = 'pending'");
        command.Parameters.AddTyped("player", player);
        command.Parameters.AddTyped("key", key);
        // Widened because count(*) is a bigint.
        command.Parameters.AddTyped("cap", (long)cap);
        return await command.ExecuteScalarAsync(cancel) is true;
    }

    /// <summary>
    /// Finds a run in any state; null when the id is unknown.
    /// </summary>
    public async Task<StoredRun?> GetAsync(Guid runId, CancellationToken cancel)
    {
        await using var command = db.CreateCommand(
            "SELECT id, leaderboard_id, player_id, status, claimed_score, replayed_score, reason, posted_at " +
            "FROM runs WHERE id = @id");
        command.Parameters.AddTyped("id", runId);
        await using var row = await command.ExecuteReaderAsync(cancel);
        if (!await row.ReadAsync(cancel)) return null;
        // Ordinals follow the SELECT list, so change both together. Score and reason may be null:
        // a pending run has no verdict yet, and a checker writes a score just for a match or
        // mismatch.
        return new(row.GetGuid(0), row.GetString(1), row.GetGuid(2), row.GetString(3), row.GetInt64(4),
            row.IsDBNull(5) ? null : row.GetInt64(5), row.IsDBNull(6) ? null : row.GetString(6),
            row.GetFieldValue<DateTimeOffset>(7));
    }

    /// <summary>The recording of a verified run; null for any other.</summary>
    public async Task<byte[]?> VerifiedRecordingAsync(Guid runId, CancellationToken cancel)
    {
        await using var command = db.CreateCommand("SELECT recording FROM runs WHERE id = @id AND status = 'verified'");
        command.Parameters.AddTyped("id", runId);
        // No matching row gives null here, which the recording route turns into not found.
        return await command.ExecuteScalarAsync(cancel) as byte[];
    }
}
