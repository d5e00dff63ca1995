using Featherfall.Server.Database;
using Npgsql;

namespace Featherfall.Server.Players;

/// <summary>
/// Gives the names kept from before look-alike keys their keys, once the schema is in place, the older player first:
/// a later name that looks like an earlier one keeps its name, with a key of its own that nothing else can match.
/// Instances starting together may both work at it; the unique key settles every row once.
/// </summary>
public sealed class NameKeyBackfill(NpgsqlDataSource db, DatabaseState state, NameRules rules, ILogger<NameKeyBackfill> log)
    : BackgroundService
{
    private const int Batch = 500;
    private const string UniqueViolation = "23505";

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        try
        {
            await state.Migrated.WaitAsync(stoppingToken);
            var keyed = 0;
            while (await KeyBatchAsync(stoppingToken) is var done and > 0) keyed += done;
            if (keyed > 0) log.LogInformation("Gave {Count} names kept from before their look-alike keys", keyed);
        }
        catch (Exception e) when (e is OperationCanceledException or NpgsqlException or TimeoutException)
        {
            // Stopping, or the database went away: the rest is keyed at the next start.
        }
    }

    private async Task<int> KeyBatchAsync(CancellationToken cancel)
    {
        var unkeyed = new List<(Guid Id, string Name)>();
        await using (var read = db.CreateCommand($"SELECT id, name FROM players WHERE name_key IS NULL ORDER BY created_at, id LIMIT {Batch}"))
        await using (var row = await read.ExecuteReaderAsync(cancel))
        {
            while (await row.ReadAsync(cancel)) unkeyed.Add((row.GetGuid(0), row.GetString(1)));
        }
        foreach (var (id, name) in unkeyed)
        {
            if (!await SetAsync(id, rules.Key(name), cancel)) await SetAsync(id, $"unkeyed:{id:N}", cancel);
        }
        return unkeyed.Count;
    }

    private async Task<bool> SetAsync(Guid id, string key, CancellationToken cancel)
    {
        await using var write = db.CreateCommand("UPDATE players SET name_key = @key WHERE id = @id AND name_key IS NULL");
        write.Parameters.AddTyped("id", id);
        write.Parameters.AddTyped("key", key);
        try
        {
            await write.ExecuteNonQueryAsync(cancel);
            return true;
        }
        catch (PostgresException e) when (e.SqlState == UniqueViolation && e.ConstraintName == PlayerStore.NameKeyIndex)
        {
            return false;
        }
    }
}
