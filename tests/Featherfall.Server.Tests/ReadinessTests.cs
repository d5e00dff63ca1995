using System.Net;

namespace Featherfall.Server.Tests;

/// <summary>/readyz answers from what it saw at most a second ago, so a flood of probes is not a flood of queries.</summary>
public sealed class ReadinessTests : ServerTest
{
    private const int Probes = 1000;

    [Fact]
    public async Task A_thousand_probes_cost_the_database_a_few_transactions_not_a_thousand()
    {
        var before = await TransactionsAsync();
        var answers = await Task.WhenAll(Enumerable.Range(0, 20).Select(async _ =>
        {
            var ready = 0;
            for (var i = 0; i < Probes / 20; i++)
            {
                using var probe = await Api.Http.GetAsync("/readyz");
                if (probe.StatusCode == HttpStatusCode.OK) ready++;
            }
            return ready;
        }));
        await Task.Delay(1500); // the statistics are flushed within a second
        var spent = await TransactionsAsync() - before;
        Assert.Equal(Probes, answers.Sum());
        // The checkers' own polling and the samplers add their share; a thousand queries would be beyond it.
        Assert.True(spent < Probes / 4, $"{Probes} probes took {spent} transactions");
    }

    private async Task<long> TransactionsAsync()
    {
        await using var db = Npgsql.NpgsqlDataSource.Create(Server.Database + ";Pooling=false");
        await using var command = db.CreateCommand(
            "SELECT pg_stat_clear_snapshot(); SELECT xact_commit + xact_rollback FROM pg_stat_database WHERE datname = current_database()");
        return Convert.ToInt64(await command.ExecuteScalarAsync());
    }
}
