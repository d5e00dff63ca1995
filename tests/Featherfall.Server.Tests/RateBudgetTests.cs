/*
 * Lowers the limit to five requests a minute per address, spends the sign-up budget until it is
 * refused, and then shows that a leaderboard read and a run post from the same address still get
 * through. The run is posted with the token of a player made during the burst, so the sign-ups
 * have to come first.
 */
using System.Net;
using System.Net.Http.Json;
using Featherfall.Wire;

namespace Featherfall.Server.Tests;

/// <summary>Sign-ups, run posts and everything else have budgets of their own per address: a burst of one blocks no other.</summary>
public sealed class RateBudgetTests : ServerTest
{
    private const int PerAddress = 5;

    protected override Task<RunningServer> StartAsync(string database) => RunningServer.StartAsync(database, change: settings =>
        settings["Featherfall:RequestsPerMinutePerAddress"] = PerAddress.ToString());

    [Fact]
    public async Task A_burst_of_sign_ups_from_one_address_leaves_its_reads_and_posts_their_own_budgets()
    {
        var players = new List<PlayerCreated>();
        var last = HttpStatusCode.Created;
        // Players 0 to 4 use up the budget and the sixth attempt should get 429. The loop also
        // ends at any earlier refusal, which the player count then reveals.
        for (var i = 0; i < PerAddress + 1 && last == HttpStatusCode.Created; i++)
        {
            using var created = await Api.SendAsync(HttpMethod.Post, "/v1/players",
                JsonContent.Create(new CreatePlayerRequest($"Player {i}"), WireJson.Default.CreatePlayerRequest));
            last = created.StatusCode;
            if (last == HttpStatusCode.Created) players.Add((await created.Content.ReadFromJsonAsync(WireJson.Default.PlayerCreated))!);
        }
        // Compared as a pair: a limit that struck too early would give the right status with too
        // few players.
        Assert.Equal((HttpStatusCode.TooManyRequests, PerAddress), (last, players.Count));

        using (var board = await Api.SendAsync(HttpMethod.Get, "/v1/leaderboards/featherfall.rage"))
            Assert.Equal(HttpStatusCode.OK, board.StatusCode);
        using (var post = await Api.PostRunAsync(players[0].Token, ScriptedRunCheck.Recording(10), 1, 10))
            Assert.Equal(HttpStatusCode.Accepted, post.StatusCode);
    }
}
