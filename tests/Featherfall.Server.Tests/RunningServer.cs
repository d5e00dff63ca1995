using Featherfall.Server.Runs;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Npgsql;

namespace Featherfall.Server.Tests;

/// <summary>The real server on Kestrel, on a random loopback port, in this process, with a client that talks to it.</summary>
public sealed class RunningServer : IAsyncDisposable
{
    private readonly WebApplication m_app;

    private RunningServer(WebApplication app, Uri address, string database)
    {
        m_app = app;
        Database = database;
        Address = address;
        Api = new ApiClient(address);
    }

    public Uri Address { get; }

    /// <summary>The connection string of the server's database, for looking at what it stored.</summary>
    public string Database { get; }

    public ApiClient Api { get; }

    /// <summary>The settings every test server gets: few checkers, quick polling, quiet logs, generous limits.</summary>
    public static Dictionary<string, string?> Settings(string database) => new()
    {
        [ScoreServer.DatabaseVariable] = database,
        ["Featherfall:Workers"] = "2",
        ["Featherfall:PollInterval"] = "00:00:00.100",
        ["Featherfall:RequestsPerMinutePerAddress"] = "1000000",
        ["Featherfall:RequestsPerMinutePerToken"] = "1000000",
        ["Featherfall:PlayersPerHourPerAddress"] = "1000000",
        ["Featherfall:MaxPendingRunsPerPlayer"] = "100000",
        ["Featherfall:MaxBacklogFrames"] = "1000000000000",
        ["Logging:LogLevel:Default"] = "Warning",
    };

    public static async Task<RunningServer> StartAsync(string database, IRunCheck? check = null, TimeProvider? clock = null,
        Action<Dictionary<string, string?>>? change = null)
    {
        var settings = Settings(database);
        change?.Invoke(settings);
        var app = ScoreServer.Create([], check ?? new ScriptedRunCheck(), out var error, builder =>
        {
            builder.Configuration.AddInMemoryCollection(settings);
            if (clock is not null) builder.Services.AddSingleton(clock);
        }) ?? throw new InvalidOperationException(error);
        app.Urls.Add("http://127.0.0.1:0");
        await app.StartAsync();
        var address = new Uri(app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First());
        var server = new RunningServer(app, address, database);
        await server.Api.WaitUntilReadyAsync();
        return server;
    }

    /// <summary>One number straight from the server's database.</summary>
    public async Task<long> CountAsync(string sql)
    {
        // Unpooled: a test may have restarted PostgreSQL since the last look.
        await using var db = NpgsqlDataSource.Create(Database + ";Pooling=false");
        await using var command = db.CreateCommand(sql);
        return Convert.ToInt64(await command.ExecuteScalarAsync());
    }

    public async ValueTask DisposeAsync()
    {
        Api.Dispose();
        await m_app.StopAsync();
        await m_app.DisposeAsync();
    }
}
