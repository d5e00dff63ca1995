using System.Collections.Concurrent;
using Microsoft.Extensions.Options;
using Featherfall.Server.Database;
using Npgsql;

namespace Featherfall.Server.Players;

/// <summary>Player accounts in PostgreSQL.</summary>
public sealed class PlayerStore(NpgsqlDataSource db, IOptions<ServerOptions> options)
{
    private const int MaxProved = 100_000;

    private readonly ConcurrentDictionary<Guid, Proved> m_proved = new();

    public const string NameKeyIndex = "players_name_key";
    private const string UniqueViolation = "23505";

    /// <summary>The new player; null when another player's name has the same look-alike key.</summary>
    public async Task<Featherfall.Wire.PlayerCreated?> CreateAsync(string name, string key, CancellationToken cancel)
    {
        var id = Guid.CreateVersion7();
        var token = PlayerTokens.Create(id);
        await using var command = db.CreateCommand("INSERT INTO players (id, name, name_key, token_hash) VALUES (@id, @name, @key, @hash)");
        command.Parameters.AddTyped("id", id);
        command.Parameters.AddTyped("name", name);
        command.Parameters.AddTyped("key", key);
        command.Parameters.AddTyped("hash", PlayerTokens.Hash(token));
        return await NameFreeAsync(command, cancel) ? new(id, name, token) : null;
    }

    /// <summary>False when another player's name has the same look-alike key (the name is unchanged).</summary>
    public async Task<bool> RenameAsync(Guid id, string name, string key, CancellationToken cancel)
    {
        await using var command = db.CreateCommand("UPDATE players SET name = @name, name_key = @key WHERE id = @id");
        command.Parameters.AddTyped("id", id);
        command.Parameters.AddTyped("name", name);
        command.Parameters.AddTyped("key", key);
        return await NameFreeAsync(command, cancel);
    }

    private static async Task<bool> NameFreeAsync(NpgsqlCommand command, CancellationToken cancel)
    {
        try
        {
            await command.ExecuteNonQueryAsync(cancel);
            return true;
        }
        catch (PostgresException e) when (e.SqlState == UniqueViolation && e.ConstraintName == NameKeyIndex)
        {
            return false;
        }
    }

    public async Task<string?> NameAsync(Guid id, CancellationToken cancel)
    {
        await using var command = db.CreateCommand("SELECT name FROM players WHERE id = @id");
        command.Parameters.AddTyped("id", id);
        return await command.ExecuteScalarAsync(cancel) as string;
    }

    /// <summary>The player of the request's bearer token, noted for its log line; null as below.</summary>
    public async Task<Caller?> AuthenticateAsync(HttpRequest request)
    {
        var caller = await AuthenticateAsync(Http.BearerToken.From(request), request.HttpContext.RequestAborted);
        if (caller is { } known) Http.RequestLog.NotePlayer(request.HttpContext, known.Id);
        return caller;
    }

    /// <summary>
    /// The player whose token this is, or null for a missing, malformed or wrong token. A token proved within the
    /// last TokenCache is proved again from memory (its hash compared as before), so the busiest reads skip a round
    /// trip; a ban is seen by this instance within that time, and a banned player's runs never reach a board.
    /// </summary>
    public async Task<Caller?> AuthenticateAsync(string? token, CancellationToken cancel)
    {
        if (token is null || !PlayerTokens.TryReadPlayer(token, out var id)) return null;
        var now = Environment.TickCount64;
        if (m_proved.TryGetValue(id, out var proved) && proved.Until > now)
            return PlayerTokens.Matches(token, proved.Hash) ? new Caller(id, proved.Banned) : null;
        await using var command = db.CreateCommand("SELECT token_hash, banned_at IS NOT NULL FROM players WHERE id = @id");
        command.Parameters.AddTyped("id", id);
        await using var row = await command.ExecuteReaderAsync(cancel);
        if (!await row.ReadAsync(cancel)) return null;
        var stored = row.GetFieldValue<byte[]>(0);
        if (!PlayerTokens.Matches(token, stored)) return null;
        var caller = new Caller(id, row.GetBoolean(1));
        var keep = (long)options.Value.TokenCache.TotalMilliseconds;
        if (keep > 0)
        {
            // Bounded: a flood of distinct players empties it rather than growing it.
            if (m_proved.Count >= MaxProved) m_proved.Clear();
            m_proved[id] = new(stored, caller.Banned, now + keep);
        }
        return caller;
    }

    private readonly record struct Proved(byte[] Hash, bool Banned, long Until);
}
