using System.Net;
using System.Net.Sockets;
using Featherfall.Server;
using Featherfall.Server.Runs;
using Featherfall.Server.Tests;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Configuration;
using Npgsql;

namespace Featherfall.Online.Tests;

/// <summary>
/// The real score server with the game's own replay check, on a loopback port of the test's choosing (so a test can
/// name the address before the server is up), over its own fresh database in the throwaway PostgreSQL cluster.
/// </summary>
public sealed class LiveScoreServer : IAsyncDisposable
{
    private readonly WebApplication m_app;

    private LiveScoreServer(WebApplication app, Uri address, string database)
    {
        m_app = app;
        Address = address;
        Database = database;
    }

    public Uri Address { get; }

    public string Database { get; }

    /// <summary>A loopback address nothing listens on (yet).</summary>
    public static Uri FreeAddress()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return new Uri($"http://127.0.0.1:{port}/");
    }

    public static async Task<LiveScoreServer> StartAsync(Uri? address = null, string? database = null)
    {
        address ??= FreeAddress();
        database ??= Postgres.NewDatabase();
        var settings = RunningServer.Settings(database);
        var app = ScoreServer.Create([], new GameRunCheck(), out var error, builder => builder.Configuration.AddInMemoryCollection(settings))
            ?? throw new InvalidOperationException(error);
        app.Urls.Add(address.ToString().TrimEnd('/'));
        await app.StartAsync();
        var server = new LiveScoreServer(app, address, database);
        await server.WaitReadyAsync();
        return server;
    }

    /// <summary>One number from the server's database.</summary>
    public async Task<long> CountAsync(string sql)
    {
        await using var db = NpgsqlDataSource.Create(Database);
        await using var command = db.CreateCommand(sql);
        return Convert.ToInt64(await command.ExecuteScalarAsync());
    }

    /// <summary>One number from the server's database, for tests that keep the game's thread.</summary>
    public long Count(string sql)
    {
        using var db = NpgsqlDataSource.Create(Database);
        using var command = db.CreateCommand(sql);
        return Convert.ToInt64(command.ExecuteScalar());
    }

    /// <summary>Waits (bounded) until every run the server holds is checked.</summary>
    public async Task WaitCheckedAsync()
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(90);
        while (await CountAsync("SELECT count(*) FROM runs WHERE status = 'pending'") > 0)
        {
            Assert.True(DateTime.UtcNow < deadline, "runs still pending after 90 s");
            await Task.Delay(100);
        }
    }

    private async Task WaitReadyAsync()
    {
        using var http = new HttpClient { BaseAddress = Address, Timeout = TimeSpan.FromSeconds(5) };
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (true)
        {
            try
            {
                using var response = await http.GetAsync("readyz");
                if (response.IsSuccessStatusCode) return;
            }
            catch (HttpRequestException)
            {
                // not listening yet
            }
            Assert.True(DateTime.UtcNow < deadline, "the score server did not become ready within 60 s");
            await Task.Delay(100);
        }
    }

    /// <summary>Stops answering, as a server that went away.</summary>
    public void Stop() => m_app.StopAsync().GetAwaiter().GetResult();

    public async ValueTask DisposeAsync()
    {
        await m_app.StopAsync();
        await m_app.DisposeAsync();
    }
}
