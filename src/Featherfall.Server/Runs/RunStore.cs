using System.Security.Cryptography;
using Npgsql;

namespace Featherfall.Server.Runs;

/// <summary>Posted runs in PostgreSQL: storing a post once, and reading a run back.</summary>
public sealed class RunStore(NpgsqlDataSource db)
{
    private const string UniqueViolation = "23505";
    private const string OnePostPerRun = "runs_one_post_per_run";

    /// <summary>Stores the post (committed when this returns) or finds the earlier post it repeats.</summary>
    public async Task<(PostOutcome Outcome, Guid RunId, string Status)> PostAsync(NewRun run, CancellationToken cancel)
    {
        var id = Guid.CreateVersion7(run.PostedAt);
        var otherPost = false;
        var digest = SHA256.HashData(run.Recording);
        await using (var insert = db.CreateCommand(
            "INSERT INTO runs (id, leaderboard_id, player_id, idempotency_key, run_index, claimed_score, recording, " +
            "recording_sha256, build, rules_version, seed, posted_at) VALUES (@id, @board, @player, @key, @index, @claim, @recording, " +
            "@digest, @build, @rules, @seed, @posted) ON CONFLICT (player_id, idempotency_key) DO NOTHING"))
        {
            var p = insert.Parameters;
            p.AddWithValue("id", id);
            p.AddWithValue("board", run.Board);
            p.AddWithValue("player", run.PlayerId);
            p.AddWithValue("key", run.IdempotencyKey);
            p.AddWithValue("index", run.RunIndex);
            p.AddWithValue("claim", run.ClaimedScore);
            p.AddWithValue("recording", run.Recording);
            p.AddWithValue("digest", digest);
            p.AddWithValue("build", run.Summary.Build);
            p.AddWithValue("rules", run.Summary.RulesVersion);
            p.AddWithValue("seed", unchecked((long)run.Summary.Seed));
            p.AddWithValue("posted", run.PostedAt);
            try
            {
                if (await insert.ExecuteNonQueryAsync(cancel) == 1) return (PostOutcome.Stored, id, Wire.RunStatuses.Pending);
            }
            catch (PostgresException e) when (e.SqlState == UniqueViolation && e.ConstraintName == OnePostPerRun)
            {
                // Either someone posted this run before, or this very post's retry won the race just now.
                otherPost = true;
            }
        }

        await using var earlier = db.CreateCommand(
            "SELECT id, status, leaderboard_id = @board AND run_index = @index AND claimed_score = @claim " +
            "AND recording_sha256 = @digest FROM runs WHERE player_id = @player AND idempotency_key = @key");
        earlier.Parameters.AddWithValue("board", run.Board);
        earlier.Parameters.AddWithValue("index", run.RunIndex);
        earlier.Parameters.AddWithValue("claim", run.ClaimedScore);
        earlier.Parameters.AddWithValue("digest", digest);
        earlier.Parameters.AddWithValue("player", run.PlayerId);
        earlier.Parameters.AddWithValue("key", run.IdempotencyKey);
        await using var row = await earlier.ExecuteReaderAsync(cancel);
        if (!await row.ReadAsync(cancel))
            return otherPost ? (PostOutcome.AlreadyPosted, Guid.Empty, "") : throw new InvalidOperationException("A post that conflicted on its key has no row.");
        return row.GetBoolean(2)
            ? (PostOutcome.Repeated, row.GetGuid(0), row.GetString(1))
            : (PostOutcome.KeyReused, Guid.Empty, "");
    }

    public async Task<StoredRun?> GetAsync(Guid runId, CancellationToken cancel)
    {
        await using var command = db.CreateCommand(
            "SELECT id, leaderboard_id, player_id, status, claimed_score, replayed_score, reason, posted_at " +
            "FROM runs WHERE id = @id");
        command.Parameters.AddWithValue("id", runId);
        await using var row = await command.ExecuteReaderAsync(cancel);
        if (!await row.ReadAsync(cancel)) return null;
        return new(row.GetGuid(0), row.GetString(1), row.GetGuid(2), row.GetString(3), row.GetInt64(4),
            row.IsDBNull(5) ? null : row.GetInt64(5), row.IsDBNull(6) ? null : row.GetString(6),
            row.GetFieldValue<DateTimeOffset>(7));
    }

    /// <summary>The recording of a verified run; null for any other.</summary>
    public async Task<byte[]?> VerifiedRecordingAsync(Guid runId, CancellationToken cancel)
    {
        await using var command = db.CreateCommand("SELECT recording FROM runs WHERE id = @id AND status = 'verified'");
        command.Parameters.AddWithValue("id", runId);
        return await command.ExecuteScalarAsync(cancel) as byte[];
    }
}
