using System.Net;

namespace Featherfall.Server.Tests;

/// <summary>What a deployment behind a balancer with a board replica relies on, on one machine.</summary>
public sealed class DeploymentTests
{
    [Theory]
    [InlineData("127.0.0.1", true)]
    [InlineData("10.9.9.9", false)]
    [InlineData("", false)]
    public async Task Only_the_trusted_balancer_may_name_the_clients_address(string trusted, bool believed)
    {
        await using var server = await RunningServer.StartAsync(Postgres.NewDatabase(), change: settings =>
        {
            settings["Featherfall:TrustedProxies"] = trusted;
            settings["Featherfall:RequestsPerMinutePerAddress"] = "3";
        });
        async Task<HttpStatusCode> AsAsync(string address)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, "/v1/leaderboards/featherfall.rage");
            request.Headers.Add("X-Forwarded-For", address);
            using var response = await server.Api.Http.SendAsync(request);
            return response.StatusCode;
        }
        for (var i = 0; i < 3; i++) Assert.Equal(HttpStatusCode.OK, await AsAsync("203.0.113.7"));
        Assert.Equal(HttpStatusCode.TooManyRequests, await AsAsync("203.0.113.7"));
        // Believed, another client has its own budget; not believed, every request is the balancer's own.
        Assert.Equal(believed ? HttpStatusCode.OK : HttpStatusCode.TooManyRequests, await AsAsync("203.0.113.8"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Board_reads_fall_back_to_the_primary_when_the_replica_is_no_standby_or_does_not_answer(bool answers)
    {
        // A database that is not in recovery is no replica; the same database on a closed port does not answer.
        var database = Postgres.NewDatabase();
        var replica = answers ? database : new Npgsql.NpgsqlConnectionStringBuilder(database) { Port = 1 }.ConnectionString;
        await using var server = await RunningServer.StartAsync(database, change: settings => settings[ScoreServer.ReplicaVariable] = replica);
        var player = await server.Api.NewPlayerAsync("Reader");
        await server.Api.CheckedAsync(await server.Api.PostAcceptedAsync(player.Token, ScriptedRunCheck.Recording(40), 1, 40));

        Assert.Equal(40, Assert.Single((await server.Api.BoardAsync()).Entries).Score);
        Assert.Equal(1, (await server.Api.AroundAsync(player.Token)).Me!.Rank);
        await Task.Delay(ServiceSamplesInterval);
        var metrics = await server.Api.Http.GetStringAsync("/metrics");
        Assert.Equal("0", Sample(metrics, "featherfall_replica_serving"));
        Assert.Equal("NaN", Sample(metrics, "featherfall_replica_lag_seconds"));
    }

    private static readonly TimeSpan ServiceSamplesInterval = Telemetry.ServiceSamples.Interval + TimeSpan.FromMilliseconds(500);

    // The value of a series with no labels but the meter's, as Prometheus reads it.
    private static string? Sample(string metrics, string name) =>
        System.Text.RegularExpressions.Regex.Match(metrics, $@"^{name}\{{[^}}]*\}} (\S+)$", System.Text.RegularExpressions.RegexOptions.Multiline)
            is { Success: true } match ? match.Groups[1].Value : null;
}
