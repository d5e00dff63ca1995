using Featherfall.Wire;

namespace Featherfall.Server.Tests;

/// <summary>
/// A roll-out of new rules: two server processes, builds of rules versions 1 and 2, on one database. Each takes and
/// checks only its own rules' runs, and a run whose checker is gone for a while waits for one rather than failing.
/// </summary>
public sealed class RolloutTests
{
    private const int OldRules = 1;
    private const int NewRules = 2;

    [Fact]
    public async Task Two_builds_of_different_rules_on_one_database_each_check_their_own_runs_and_lose_none()
    {
        var database = Postgres.NewDatabase();
        var old = ServerProcess.WithRules(database, OldRules);
        try
        {
            using var next = ServerProcess.WithRules(database, NewRules);
            using var oldApi = new ApiClient(old.Address);
            using var nextApi = new ApiClient(next.Address);
            await Task.WhenAll(oldApi.WaitUntilReadyAsync(), nextApi.WaitUntilReadyAsync());
            Assert.Equal([OldRules], (await oldApi.RulesAsync()).RulesVersions);
            Assert.Equal([NewRules], (await nextApi.RulesAsync()).RulesVersions);

            var player = await oldApi.NewPlayerAsync("Updater");
            var runs = new List<Guid>();
            for (var i = 0; i < 3; i++)
            {
                runs.Add(await oldApi.PostAcceptedAsync(player.Token, ScriptedRunCheck.OfRules(OldRules, 100 + i), 1, 100 + i));
                runs.Add(await nextApi.PostAcceptedAsync(player.Token, ScriptedRunCheck.OfRules(NewRules, 200 + i), 1, 200 + i));
            }
            // Each refuses what it could never check, and stores nothing of it.
            foreach (var (api, rules) in new[] { (oldApi, NewRules), (nextApi, OldRules) })
            {
                using var refused = await api.PostRunAsync(player.Token, ScriptedRunCheck.OfRules(rules, 999), 1, 999);
                Assert.Equal(ServerRules.OtherRulesStatus, (int)refused.StatusCode);
                Assert.Contains($"rules version {rules}", await refused.Content.ReadAsStringAsync());
            }
            // A checker that took the other rules' run would have found it unverifiable.
            foreach (var id in runs) Assert.Equal(RunStatuses.Verified, (await nextApi.CheckedAsync(id)).Status);
            Assert.Equal(6, await Count(database, "SELECT count(*) FROM runs"));
            Assert.Equal(202, (await oldApi.BoardAsync()).Entries.Single().Score);

            // The old build goes away with its rules' runs still to check: they wait, the new build leaves them alone...
            var waiting = new List<Guid>();
            for (var i = 0; i < 2; i++)
                waiting.Add(await oldApi.PostAcceptedAsync(player.Token, ScriptedRunCheck.OfRules(OldRules, 300 + i, milliseconds: 2000), 1, 300 + i));
            old.KillHard();
            await Task.Delay(TimeSpan.FromSeconds(2));
            foreach (var id in waiting) Assert.Equal(RunStatuses.Pending, (await nextApi.RunAsync(id)).Status);

            // ...until a checker of their rules is back.
            old.Dispose();
            old = ServerProcess.WithRules(database, OldRules);
            foreach (var id in waiting) Assert.Equal(RunStatuses.Verified, (await nextApi.CheckedAsync(id)).Status);
            Assert.Equal(301, (await nextApi.BoardAsync()).Entries.Single().Score);
        }
        finally
        {
            old.Dispose();
        }
    }

    private static async Task<long> Count(string database, string sql)
    {
        await using var db = Npgsql.NpgsqlDataSource.Create(database + ";Pooling=false");
        await using var command = db.CreateCommand(sql);
        return Convert.ToInt64(await command.ExecuteScalarAsync());
    }
}
