using System.Diagnostics;
using System.Net;
using Featherfall.Server.Admin;
using Featherfall.Wire;
using Npgsql;

namespace Featherfall.Server.Tests;

/// <summary>scripts/db-backup: a dump taken under a steady load of posts and checks, restored into a second cluster.</summary>
public sealed class BackupTests : ServerTest
{
    private const int Players = 20;

    [Fact]
    public async Task A_dump_taken_under_load_restores_into_another_cluster_with_every_run_answered_before_it_and_their_board_places()
    {
        var players = new List<PlayerCreated>();
        for (var i = 0; i < Players; i++) players.Add(await Api.NewPlayerAsync($"P{i}"));
        var answered = new List<(Guid Run, long At)>();
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        var load = Enumerable.Range(0, 4).Select(client => Task.Run(async () =>
        {
            var random = new Random(client);
            // A steady stream, not a flood: a few hundred posts a second in all, until the dump is done.
            for (var i = 0; i < 20_000 && !stop.IsCancellationRequested; i++)
            {
                var player = players[(client * 5 + i % 5) % Players];
                var score = random.Next(0, 3000);
                // Every seventh claim is not what the replay gives: rejected. Replays take a few ms, so some are pending.
                var recording = ScriptedRunCheck.Slow(random.Next(0, 20), ScriptedRunCheck.Build, ScriptedRunCheck.NextSeed(), score);
                var run = await Api.PostAcceptedAsync(player.Token, recording, 1, i % 7 == 3 ? score + 1 : score);
                lock (answered) answered.Add((run, Stopwatch.GetTimestamp()));
                await Task.Delay(5);
            }
        })).ToArray();

        await Task.Delay(1500);
        var backupStarted = Stopwatch.GetTimestamp();
        // A folder of the test's own; the dump goes into a new folder inside it, as db-backup asks.
        var scratch = Directory.CreateTempSubdirectory("featherfall-backup-").FullName;
        var dump = Path.Combine(scratch, "dump");
        string? second = null;
        try
        {
            Postgres.RunScript("db-backup", "dump", Server.Database, dump, "--jobs", "2");
            await Task.Delay(500);
            await stop.CancelAsync();
            await Task.WhenAll(load);
            List<Guid> before;
            lock (answered) before = answered.Where(a => a.At < backupStarted).Select(a => a.Run).ToList();
            Assert.True(before.Count > 50, $"only {before.Count} runs were answered before the backup");
            Assert.True(answered.Count > before.Count, "no run was posted while the backup ran");

            var lines = Postgres.Script("start", "--fast").Split('\n', StringSplitOptions.RemoveEmptyEntries);
            second = lines[0];
            var restoredDb = await CreateDatabaseAsync(lines[1], "restored");
            Postgres.RunScript("db-backup", "restore", dump, restoredDb, "--jobs", "2");
            await using var restored = await RunningServer.StartAsync(restoredDb);

            foreach (var run in before)
            {
                var original = await Api.CheckedAsync(run);
                var copy = await restored.Api.CheckedAsync(run);
                Assert.Equal((original.Status, original.ClaimedScore, original.ReplayedScore, original.PostedAt),
                    (copy.Status, copy.ClaimedScore, copy.ReplayedScore, copy.PostedAt));
            }
            await AssertBoardAsync(restored);
            using var output = new StringWriter();
            Assert.Equal(0, AdminCommand.Run(["check-boards", "--db", restoredDb], output, output));
            // The restored server takes posts as the first did.
            using var post = await restored.Api.PostRunAsync(players[0].Token, ScriptedRunCheck.Recording(5), 1, 5);
            Assert.Equal(HttpStatusCode.Accepted, post.StatusCode);
        }
        finally
        {
            Directory.Delete(scratch, recursive: true);
            if (second is not null) Postgres.Script("destroy", second);
        }
    }

    // The restored all-time board, page by page, equals each player's best verified run of the restored runs.
    private static async Task AssertBoardAsync(RunningServer server)
    {
        // Runs posted after the last answer counted above may still be pending in the copy: let its checkers finish.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (await server.CountAsync("SELECT count(*) FROM runs WHERE status = 'pending'") > 0)
        {
            Assert.True(DateTime.UtcNow < deadline, "the restored server did not finish its checks");
            await Task.Delay(100);
        }
        var runs = new List<BoardModel.Counted>();
        await using (var db = NpgsqlDataSource.Create(server.Database))
        await using (var command = db.CreateCommand("SELECT player_id, id, claimed_score, posted_at FROM runs WHERE status = 'verified'"))
        await using (var row = await command.ExecuteReaderAsync())
        {
            while (await row.ReadAsync()) runs.Add(new(row.GetGuid(0), row.GetGuid(1), row.GetInt64(2), row.GetFieldValue<DateTimeOffset>(3)));
        }
        var expected = BoardModel.Ranked(runs, r => r);
        var page = await server.Api.BoardAsync("?limit=100");
        Assert.Equal(expected.Select((r, i) => (i + 1L, r.RunId, r.Score)), page.Entries.Select(e => (e.Rank, e.RunId, e.Score)));
        Assert.Equal(Players, page.Entries.Count);
        foreach (var entry in page.Entries) Assert.Equal(entry.Rank, (await server.Api.RunAsync(entry.RunId)).Rank);
    }

    private static async Task<string> CreateDatabaseAsync(string cluster, string name)
    {
        await using (var connection = new NpgsqlConnection(cluster + ";Pooling=false"))
        {
            await connection.OpenAsync();
            await using var create = new NpgsqlCommand($"CREATE DATABASE {name}", connection);
            await create.ExecuteNonQueryAsync();
        }
        return new NpgsqlConnectionStringBuilder(cluster) { Database = name }.ConnectionString;
    }
}
