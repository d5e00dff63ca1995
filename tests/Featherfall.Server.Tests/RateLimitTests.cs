/*
 * Uses up three request budgets in one test, against a server whose limits StartAsync sets low.
 * The requests come from one loopback address and share its budget, so the order matters: first
 * the new-player limit, then one token's, and the address's last, because once that is spent it
 * would hide the other two. CountAsync reads the database directly and costs no budget.
 */
using System.Net;
using System.Net.Http.Json;
using Featherfall.Wire;

namespace Featherfall.Server.Tests;

/// <summary>The framework's rate limiter, per token, per address and for new players.</summary>
public sealed class RateLimitTests : ServerTest
{
    /// <summary>
    /// The change runs after RunningServer.Settings has filled in its very large limits, so these
    /// entries replace them.
    /// </summary>
    protected override Task<RunningServer> StartAsync(string database) => RunningServer.StartAsync(database, change: settings =>
    {
        settings["Featherfall:RequestsPerMinutePerToken"] = "5";
        settings["Featherfall:RequestsPerMinutePerAddress"] = "40";
        settings["Featherfall:PlayersPerHourPerAddress"] = "3";
    });

    [Fact]
    public async Task Past_its_budget_a_token_an_address_or_a_new_player_gets_429_with_when_to_retry()
    {
        var players = new List<PlayerCreated>();
        for (var i = 0; i < 3; i++) players.Add(await Api.NewPlayerAsync($"P{i}"));
        using (var fourth = await Api.SendAsync(HttpMethod.Post, "/v1/players", JsonContent.Create(new CreatePlayerRequest("P3"), WireJson.Default.CreatePlayerRequest)))
            AssertLimited(fourth);
        // The refused fourth creation must not have left a row behind.
        Assert.Equal(3, await CountAsync("SELECT count(*) FROM players"));

        var statuses = new List<HttpStatusCode>();
        // Turns 0 to 4 fit the token's budget of 5; turn 5 is the sixth request and must be
        // refused, which leaves exactly five OK answers.
        for (var i = 0; i < 6; i++)
        {
            using var me = await Api.SendAsync(HttpMethod.Get, "/v1/players/me", token: players[0].Token);
            statuses.Add(me.StatusCode);
            if (i == 5) AssertLimited(me);
        }
        Assert.Equal(5, statuses.Count(s => s == HttpStatusCode.OK));
        // Another token from the same address still has its own budget, until the address runs out.
        using (var other = await Api.SendAsync(HttpMethod.Get, "/v1/players/me", token: players[1].Token))
            Assert.Equal(HttpStatusCode.OK, other.StatusCode);
        var last = HttpStatusCode.OK;
        // Earlier requests have already used part of the address's 40, so a refusal is expected
        // within 40 more; the loop ends at the first one.
        for (var i = 0; i < 40 && last != HttpStatusCode.TooManyRequests; i++)
        {
            using var board = await Api.SendAsync(HttpMethod.Get, "/v1/leaderboards/featherfall.rage");
            last = board.StatusCode;
        }
        Assert.Equal(HttpStatusCode.TooManyRequests, last);
        // The health check must still answer when the address has no budget left.
        using var health = await Api.Http.GetAsync("/healthz");
        Assert.Equal(HttpStatusCode.OK, health.StatusCode);
    }

    private static void AssertLimited(HttpResponseMessage response)
    {
        Assert.Equal(HttpStatusCode.TooManyRequests, response.StatusCode);
        Assert.Equal("application/problem+json", response.Content.Headers.ContentType?.MediaType);
        Assert.NotNull(response.Headers.RetryAfter);
    }
}
