namespace Featherfall.Server.Tests;

/// <summary>A test class with its own server and its own fresh database.</summary>
public abstract class ServerTest : IAsyncLifetime
{
    protected RunningServer Server { get; private set; } = null!;

    protected ApiClient Api => Server.Api;

    public async Task InitializeAsync() => Server = await StartAsync(Postgres.NewDatabase());

    public async Task DisposeAsync() => await Server.DisposeAsync();

    protected virtual Task<RunningServer> StartAsync(string database) => RunningServer.StartAsync(database);

    protected Task<long> CountAsync(string sql) => Server.CountAsync(sql);
}
