using Npgsql;

namespace Featherfall.Server.Tests;

/// <summary>A test class with its own server and its own fresh database.</summary>
public abstract class ServerTest : IAsyncLifetime
{
    protected RunningServer Server { get; private set; } = null!;

    protected ApiClient Api => Server.Api;

    public async Task InitializeAsync() => Server = await StartAsync(Postgres.NewDatabase());

    public async Task DisposeAsync() => await Server.DisposeAsync();

    protected virtual Task<RunningServer> StartAsync(string database) => RunningServer.StartAsync(database);

    /// <summary>One number straight from the server's database.</summary>
    protected async Task<long> CountAsync(string sql)
    {
        await using var db = NpgsqlDataSource.Create(Server.Database);
        await using var command = db.CreateCommand(sql);
        return Convert.ToInt64(await command.ExecuteScalarAsync());
    }
}
