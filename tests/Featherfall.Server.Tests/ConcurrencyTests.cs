/*
 * Runs 24 clients at once against two servers that share a database, each run being posted to both
 * servers at the same moment under one idempotency key. The posts are collected with the id they
 * were given, and the test then compares that list with the stored rows, the replay counters, the
 * board and the board_counts table. Checks go through either server, so a result written by one
 * must be visible through the other.
 */
using Featherfall.Wire;

namespace Featherfall.Server.Tests;

/// <summary>Many clients through two server instances on one database: every run is stored, checked and counted once.</summary>
public sealed class ConcurrencyTests : ServerTest
{
    private const int Clients = 24;
    private const int RunsEach = 6;

    /// <summary>
    /// One checker per server, so the replays can be added up to find double work and also looked
    /// at apart to see that both servers took a share.
    /// </summary>
    private readonly ScriptedRunCheck m_firstCheck = new();
    private readonly ScriptedRunCheck m_secondCheck = new();

    protected override Task<RunningServer> StartAsync(string database) => RunningServer.StartAsync(database, m_firstCheck);

    [Fact]
    public async Task Two_instances_store_check_and_rank_every_run_once()
    {
        await using var second = await RunningServer.StartAsync(Server.Database, m_secondCheck);
        var servers = new[] { Api, second.Api };
        var posted = new System.Collections.Concurrent.ConcurrentBag<(Guid Player, Guid Run, long Score)>();

        await Task.WhenAll(Enumerable.Range(0, Clients).Select(async client =>
        {
            var player = await servers[client % 2].NewPlayerAsync($"C{client}");
            for (var i = 0; i < RunsEach; i++)
            {
                // Gives multiples of 10 from 0 to 490 that repeat across clients. Client 3, run 2
                // has 21 + 26 = 47, so 470.
                var score = (client * 7 + i * 13) % 50 * 10;
                var recording = ScriptedRunCheck.Recording(score);
                var key = $"c{client}-r{i}";
                // The same post sent to both instances at once, as a retry racing its original.
                var both = await Task.WhenAll(servers.Select(api => api.PostRunAsync(player.Token, recording, 1, score, key)));
                var ids = new List<Guid>();
                foreach (var response in both)
                {
                    using (response)
                    {
                        Assert.Equal(System.Net.HttpStatusCode.Accepted, response.StatusCode);
                        ids.Add((await System.Net.Http.Json.HttpContentJsonExtensions.ReadFromJsonAsync(response.Content, WireJson.Default.RunAccepted))!.RunId);
                    }
                }
                // Both servers must answer with the same run id, whichever of them stored the row.
                // Two ids would mean the key had not held across servers.
                Assert.Single(ids.Distinct());
                posted.Add((player.PlayerId, ids[0], score));
            }
        }));

        Assert.Equal(Clients * RunsEach, posted.Count);
        // Masking with 1 gives 0 or 1 even for a negative hash code, where % 2 could give -1 and
        // miss the array.
        foreach (var run in posted) Assert.Equal(RunStatuses.Verified, (await servers[run.Run.GetHashCode() & 1].CheckedAsync(run.Run)).Status);
        Assert.Equal(Clients * RunsEach, await CountAsync("SELECT count(*) FROM runs"));
        // 24 clients with 6 runs make 144. Every run is already verified here, so a higher sum
        // would mean that some run had been replayed twice.
        Assert.Equal(Clients * RunsEach, m_firstCheck.Replays + m_secondCheck.Replays);
        Assert.True(m_firstCheck.Replays > 0 && m_secondCheck.Replays > 0, $"{m_firstCheck.Replays} and {m_secondCheck.Replays} replays");

        var board = (await Api.BoardAsync("?limit=100")).Entries;
        var best = posted.GroupBy(p => p.Player).ToDictionary(g => g.Key, g => g.Max(p => p.Score));
        Assert.Equal(Clients, board.Count);
        Assert.Equal(Enumerable.Range(1, Clients).Select(r => (long)r), board.Select(e => e.Rank));
        Assert.All(board, e => Assert.Equal(best[e.PlayerId], e.Score));
        // The stored player counts must agree with the board: a player with six runs is counted
        // once in each period, so the sum is 24 and not 144.
        foreach (var period in new[] { "day", "week", "all" })
            Assert.Equal(Clients, await CountAsync($"SELECT sum(players) FROM board_counts WHERE period = '{period}'"));
        var last = board[^1];
        var around = await second.Api.AroundAsync((await Api.NewPlayerAsync()).Token);
        Assert.Null(around.Me);
        // The last entry was read through the first server, and its rank is asked of the second.
        Assert.Equal(Clients, (await second.Api.RunAsync(last.RunId)).Rank);
    }
}
