/*
 * Carries out moderation changes through one shared path. Each public method passes ActAsync a
 * function holding its own SQL; ActAsync opens the connection and transaction, runs the function,
 * writes the audit row from its summary and commits. A function that returns a failed AdminAction
 * has its work rolled back and leaves no audit row. Changes to runs or bans must come before
 * BoardRebuild is called, because it derives the boards from what the same transaction now holds.
 */
using Featherfall.Server.Boards;
using Featherfall.Server.Database;
using Featherfall.Server.Players;
using Npgsql;

namespace Featherfall.Server.Admin;

/// <summary>
/// The moderator's actions on the database. Each runs in one transaction with its audit row, so an action either
/// happened and is recorded, or neither; boards are rebuilt for every player whose runs it touched.
/// </summary>
public sealed class Moderation(NpgsqlDataSource db, string actor)
{
    /// <summary>
    /// Counts all tries, the first included.
    /// </summary>
    private const int Attempts = 3;

    public Task<AdminAction> BanAsync(Guid player, string reason, CancellationToken cancel) =>
        ActAsync("ban", player.ToString(), reason, async connection =>
        {
            // The WHERE clause checks and the UPDATE changes in a single statement, so two bans at
            // once can't both succeed. No name back means that the player is unknown or banned
            // already, and PlayerMissing finds out which.
            var name = await Scalar<string>(connection, "UPDATE players SET banned_at = now() WHERE id = @id AND banned_at IS NULL RETURNING name",
                cancel, Parameter.Of("id", player));
            if (name is null) return await PlayerMissing(connection, player, "is banned already", cancel);
            // Counted before the rebuild, which deletes these entries and, with banned_at now set,
            // puts none back.
            var entries = await EntriesAsync(connection, player, cancel);
            await BoardRebuild.PlayerAsync(connection, player, cancel);
            return new AdminAction(true, $"banned {player} ({name}): {entries} board entries removed; their posts are refused");
        }, cancel);

    public Task<AdminAction> UnbanAsync(Guid player, string reason, CancellationToken cancel) =>
        ActAsync("unban", player.ToString(), reason, async connection =>
        {
            var name = await Scalar<string>(connection, "UPDATE players SET banned_at = NULL WHERE id = @id AND banned_at IS NOT NULL RETURNING name",
                cancel, Parameter.Of("id", player));
            if (name is null) return await PlayerMissing(connection, player, "is not banned", cancel);
            // With banned_at cleared, the rebuild finds the player's verified runs again. The
            // entries are counted after it, since before it there are none to report.
            await BoardRebuild.PlayerAsync(connection, player, cancel);
            return new AdminAction(true, $"unbanned {player} ({name}): {await EntriesAsync(connection, player, cancel)} board entries back");
        }, cancel);

    public Task<AdminAction> RemoveRunAsync(Guid run, string reason, CancellationToken cancel) =>
        ActAsync("remove-run", run.ToString(), reason, async connection =>
        {
            // The subquery locks the run and keeps its status from before the update, since
            // RETURNING on r would give the new 'rejected'. A run removed earlier has removed_at
            // set, matches nothing and is reported as a failure.
            await using var command = new NpgsqlCommand(
                "UPDATE runs r SET status = 'rejected', removed_at = now(), reason = 'Removed by a moderator.' " +
                "FROM (SELECT id, status FROM runs WHERE id = @id AND removed_at IS NULL FOR UPDATE) old " +
                "WHERE r.id = old.id RETURNING r.player_id, old.status", connection);
            command.Parameters.AddTyped("id", run);
            Guid player;
            string before;
            // The reader has to be closed before the rebuild, because a connection can't run
            // another command while one is still being read.
            await using (var row = await command.ExecuteReaderAsync(cancel))
            {
                if (!await row.ReadAsync(cancel)) return AdminAction.Failed($"no run {run} that is not removed already");
                (player, before) = (row.GetGuid(0), row.GetString(1));
            }
            await BoardRebuild.PlayerAsync(connection, player, cancel);
            return new AdminAction(true, $"removed run {run} of player {player} (it was {before}); their board entries rebuilt");
        }, cancel);

    /// <summary>Sends runs back to the checkers: one run, a player's, or every run of one build or rules version.</summary>
    public Task<AdminAction> RecheckAsync(string by, string value, string reason, CancellationToken cancel) =>
        ActAsync("recheck", $"{by} {value}", reason, async connection =>
        {
            (string Filter, object Value)? chosen = by switch
            {
                "run" when Guid.TryParse(value, out var run) => ("r.id = @value", run),
                "player" when Guid.TryParse(value, out var player) => ("r.player_id = @value", player),
                "build" => ("r.build = @value", value),
                "rules-version" when int.TryParse(value, out var rules) && rules >= 1 => ("r.rules_version = @value", rules),
                _ => null,
            };
            // The filter is one of four fixed SQL fragments, and the operator's value only travels
            // as a parameter. An id that doesn't parse, or a rules version below 1, also lands
            // here.
            if (chosen is not { } filter) return AdminAction.Failed($"recheck takes --run RUN, --player PLAYER, --build BUILD or --rules-version N, not --{by} {value}");
            // A run posted again since (pending or on the board) keeps its place; of several copies only the first goes back.
            await using var command = new NpgsqlCommand(
                "WITH chosen AS (SELECT DISTINCT ON (r.leaderboard_id, r.seed, r.run_index) r.id FROM runs r " +
                $"WHERE {filter.Filter} AND r.status <> 'pending' AND r.removed_at IS NULL AND r.recording IS NOT NULL AND NOT EXISTS (SELECT 1 FROM runs o " +
                "WHERE o.leaderboard_id = r.leaderboard_id AND o.seed = r.seed AND o.run_index = r.run_index AND o.id <> r.id " +
                "AND o.status IN ('pending', 'verified')) ORDER BY r.leaderboard_id, r.seed, r.run_index, r.posted_at, r.id) " +
                "UPDATE runs SET status = 'pending', attempts = 0, replayed_score = NULL, reason = NULL, checked_at = NULL " +
                "FROM chosen WHERE runs.id = chosen.id RETURNING runs.player_id", connection);
            command.Parameters.AddTyped("value", filter.Value);
            // A set, so a player with several chosen runs is rebuilt once: 5 runs of 2 players
            // mean 2 rebuilds.
            var players = new HashSet<Guid>();
            var runs = 0;
            await using (var row = await command.ExecuteReaderAsync(cancel))
            {
                while (await row.ReadAsync(cancel))
                {
                    runs++;
                    players.Add(row.GetGuid(0));
                }
            }
            // Failing here rolls back and skips the audit row, so a recheck that found nothing
            // leaves no trace.
            if (runs == 0) return AdminAction.Failed($"no checked run of {by} {value} to check again");
            // The runs are pending now and no longer count, so each player's boards must be
            // rebuilt; an older verified run may take the place. Sorting makes concurrent rechecks
            // lock the player rows in the same order, which keeps them from deadlocking on those
            // rows.
            foreach (var player in players.Order()) await BoardRebuild.PlayerAsync(connection, player, cancel);
            return new AdminAction(true, $"{runs} runs of {players.Count} players are pending again; their board entries wait for the checks");
        }, cancel);

    public Task<AdminAction> RenameAsync(Guid player, string rawName, string reason, CancellationToken cancel)
    {
        // A moderator's name keeps the players' rules too, look-alikes included.
        using var spoof = IcuSpoofChecker.TryOpen(out var why);
        // The name is checked before any transaction opens, so a refused name never reaches the
        // database. The pattern fails on a null result; either way the reason for the refusal is
        // in why.
        if (spoof is null || new NameRules(spoof).Check(rawName, out why) is not var (name, key)) return Task.FromResult(AdminAction.Failed(why!));
        return ActAsync("rename", player.ToString(), reason, async connection =>
        {
            // Compares the key, not the name, to catch look-alikes. The player's own row is left
            // out, so they can be given a variant of their present name that has the same key.
            var other = await Scalar<Guid?>(connection, "SELECT id FROM players WHERE name_key = @key AND id <> @id", cancel,
                Parameter.Of("key", key), Parameter.Of("id", player));
            if (other is not null) return AdminAction.Failed($"\"{name}\" looks too much like the name of player {other}");
            // The locked subquery supplies the name from before the update for the summary; no row
            // means that there is no such player.
            var old = await Scalar<string>(connection,
                "UPDATE players p SET name = @name, name_key = @key FROM (SELECT id, name FROM players WHERE id = @id FOR UPDATE) old " +
                "WHERE p.id = old.id RETURNING old.name", cancel, Parameter.Of("id", player), Parameter.Of("name", name), Parameter.Of("key", key));
            return old is null ? AdminAction.Failed($"no player {player}") : new AdminAction(true, $"renamed {player} from \"{old}\" to \"{name}\"");
        }, cancel);
    }

    /// <summary>Recomputes every board from the runs, with the checkers kept out meanwhile.</summary>
    public Task<AdminAction> RebuildBoardsAsync(string reason, CancellationToken cancel) =>
        ActAsync("rebuild-boards", "all", reason, async connection =>
        {
            // EXCLUSIVE mode holds off writers until the transaction ends but lets plain reads go
            // on, and these see the old boards until the commit.
            await Execute(connection, "LOCK TABLE board_best, board_counts, board_buckets IN EXCLUSIVE MODE", cancel);
            // Must be counted before the delete, while there are stored boards to compare. Each of
            // the three comparisons stops at 100, so a total of 100 or more may be cut short: 100
            // + 3 + 0 is reported as "103 or more", while 99 is exact.
            var wrong = (await BoardRebuild.DifferencesAsync(connection, cancel)).Count;
            // AllAsync needs empty tables: its insert into board_best handles no conflicts, and
            // its counts are added to those already stored.
            await Execute(connection, "DELETE FROM board_buckets; DELETE FROM board_counts; DELETE FROM board_best", cancel);
            await BoardRebuild.AllAsync(connection, cancel);
            return new AdminAction(true, $"boards rebuilt from the runs ({(wrong == 0 ? "they agreed before" : $"{wrong}{(wrong >= 100 ? " or more" : "")} differences mended")})");
        }, cancel);

    /// <summary>
    /// Runs act in a transaction and records it. The function may run up to three times, each on a
    /// fresh transaction, so it must keep no state between calls. The target is used only for the
    /// audit row.
    /// </summary>
    private async Task<AdminAction> ActAsync(string action, string target, string reason,
        Func<NpgsqlConnection, Task<AdminAction>> act, CancellationToken cancel)
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                await using var connection = await db.OpenConnectionAsync(cancel);
                await using var transaction = await connection.BeginTransactionAsync(cancel);
                var done = await act(connection);
                // Leaving without a commit disposes the transaction, which rolls back whatever act
                // had changed.
                if (!done.Done) return done;
                await Execute(connection, "INSERT INTO admin_audit (actor, action, target, reason, detail) VALUES (@actor, @action, @target, @reason, @detail)",
                    cancel, Parameter.Of("actor", actor), Parameter.Of("action", action), Parameter.Of("target", target), Parameter.Of("reason", reason), Parameter.Of("detail", done.Summary));
                await transaction.CommitAsync(cancel);
                return done;
            }
            catch (PostgresException e) when (e.SqlState is PostgresErrorCodes.DeadlockDetected or PostgresErrorCodes.SerializationFailure
                                              && attempt < Attempts)
            {
                // A checker entered a verdict on the same score rows at the same moment: nothing was done; again.
            }
        }
    }

    /// <summary>
    /// Explains an update that matched no row: if the player exists, the state was the obstacle and
    /// "otherwise" words it. The result is a failure in both cases.
    /// </summary>
    private static async Task<AdminAction> PlayerMissing(NpgsqlConnection connection, Guid player, string otherwise, CancellationToken cancel) =>
        await Scalar<string>(connection, "SELECT name FROM players WHERE id = @id", cancel, Parameter.Of("id", player)) is { } name
            ? AdminAction.Failed($"{player} ({name}) {otherwise}")
            : AdminAction.Failed($"no player {player}");

    /// <summary>
    /// Counts one entry per board and period, not per run: a single verified run gives 3, for its
    /// day, its week and all time.
    /// </summary>
    private static async Task<long> EntriesAsync(NpgsqlConnection connection, Guid player, CancellationToken cancel) =>
        await Scalar<long>(connection, "SELECT count(*) FROM board_best WHERE player_id = @id", cancel, Parameter.Of("id", player));

    /// <summary>
    /// No row, a NULL or a value of another type all give default. T must therefore match the type
    /// the database returns: count(*) is a bigint, so asking for int would give 0 without an error.
    /// </summary>
    private static async Task<T?> Scalar<T>(NpgsqlConnection connection, string sql, CancellationToken cancel,
        params NpgsqlParameter[] parameters)
    {
        await using var command = new NpgsqlCommand(sql, connection);
        command.Parameters.AddRange(parameters);
        return await command.ExecuteScalarAsync(cancel) is T found ? found : default;
    }

    private static async Task Execute(NpgsqlConnection connection, string sql, CancellationToken cancel,
        params NpgsqlParameter[] parameters)
    {
        await using var command = new NpgsqlCommand(sql, connection);
        command.Parameters.AddRange(parameters);
        await command.ExecuteNonQueryAsync(cancel);
    }
}
