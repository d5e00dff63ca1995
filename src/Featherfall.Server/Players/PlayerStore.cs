using Npgsql;

namespace Featherfall.Server.Players;

/// <summary>Player accounts in PostgreSQL.</summary>
public sealed class PlayerStore(NpgsqlDataSource db)
{
    public async Task<Featherfall.Wire.PlayerCreated> CreateAsync(string name, CancellationToken cancel)
    {
        var id = Guid.CreateVersion7();
        var token = PlayerTokens.Create(id);
        await using var command = db.CreateCommand("INSERT INTO players (id, name, token_hash) VALUES (@id, @name, @hash)");
        command.Parameters.AddWithValue("id", id);
        command.Parameters.AddWithValue("name", name);
        command.Parameters.AddWithValue("hash", PlayerTokens.Hash(token));
        await command.ExecuteNonQueryAsync(cancel);
        return new(id, name, token);
    }

    public async Task RenameAsync(Guid id, string name, CancellationToken cancel)
    {
        await using var command = db.CreateCommand("UPDATE players SET name = @name WHERE id = @id");
        command.Parameters.AddWithValue("id", id);
        command.Parameters.AddWithValue("name", name);
        await command.ExecuteNonQueryAsync(cancel);
    }

    public async Task<string?> NameAsync(Guid id, CancellationToken cancel)
    {
        await using var command = db.CreateCommand("SELECT name FROM players WHERE id = @id");
        command.Parameters.AddWithValue("id", id);
        return await command.ExecuteScalarAsync(cancel) as string;
    }

    /// <summary>The player of the request's bearer token, noted for its log line; null as below.</summary>
    public async Task<Guid?> AuthenticateAsync(HttpRequest request)
    {
        var player = await AuthenticateAsync(Http.BearerToken.From(request), request.HttpContext.RequestAborted);
        if (player is { } id) Http.RequestLog.NotePlayer(request.HttpContext, id);
        return player;
    }

    /// <summary>The player whose token this is, or null for a missing, malformed or wrong token.</summary>
    public async Task<Guid?> AuthenticateAsync(string? token, CancellationToken cancel)
    {
        if (token is null || !PlayerTokens.TryReadPlayer(token, out var id)) return null;
        await using var command = db.CreateCommand("SELECT token_hash FROM players WHERE id = @id");
        command.Parameters.AddWithValue("id", id);
        return await command.ExecuteScalarAsync(cancel) is byte[] stored && PlayerTokens.Matches(token, stored) ? id : null;
    }
}
