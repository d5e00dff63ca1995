using System.Diagnostics;
using System.Globalization;
using Featherfall.Game.Storage;
using Microsoft.Data.Sqlite;

namespace Featherfall.Game.Tests.Reliability;

/// <summary>A process killed (SIGKILL) in the middle of posting scores leaves a board that opens with every reported score.</summary>
public sealed class KilledPostTests : IDisposable
{
    private readonly TempFolder m_data = new();

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        m_data.Dispose();
    }

    [Fact]
    public void Every_score_reported_stored_before_a_kill_is_in_the_board_and_the_board_is_whole()
    {
        var reported = new List<long>();
        var random = new Random(9);
        for (var kill = 0; kill < 4; kill++)
        {
            var first = reported.Count == 0 ? 1 : reported[^1] + 2; // the score in flight at a kill may or may not be stored
            PostUntilKilled(first, 40 + random.Next(60), reported);
        }

        var stored = new SortedSet<long>();
        using (var connection = new SqliteConnection($"Data Source={Path.Combine(m_data.Path, LeaderboardStore.FileName)};Pooling=False"))
        {
            connection.Open();
            using var check = connection.CreateCommand();
            check.CommandText = "PRAGMA integrity_check;";
            Assert.Equal("ok", check.ExecuteScalar());
            check.CommandText = "PRAGMA journal_mode;";
            Assert.Equal("wal", check.ExecuteScalar());
            check.CommandText = "SELECT score FROM scores;";
            using var reader = check.ExecuteReader();
            while (reader.Read()) stored.Add(reader.GetInt64(0));
        }

        var missing = reported.Where(s => !stored.Contains(s)).ToList();
        Assert.Equal([], missing);
        Assert.InRange(stored.Count, reported.Count, reported.Count + 4);
        var log = new List<string>();
        var store = new LeaderboardStore(m_data.Path, log.Add);
        Assert.NotNull(store.Add(ScorePoster.Board, "Tester", -1, DateTime.UtcNow));
        Assert.Equal([], log);
    }

    /// <summary>Starts a poster, reads what it reports and kills it while it is posting the next one.</summary>
    private void PostUntilKilled(long first, int posts, List<long> reported)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { typeof(ScorePoster).Assembly.Location, ScorePoster.Command, m_data.Path, first.ToString(CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(a);
        using var child = Process.Start(start)!;
        var errors = child.StandardError.ReadToEndAsync();
        for (var i = 0; i < posts; i++)
        {
            var line = child.StandardOutput.ReadLine();
            Assert.True(line is not null, $"the poster stopped by itself (exit {(child.HasExited ? child.ExitCode : 0)}): {(child.HasExited ? errors.Result : "")}");
            reported.Add(long.Parse(line, CultureInfo.InvariantCulture));
        }
        child.Kill(); // SIGKILL: no finaliser, no checkpoint, no close
        child.WaitForExit();
        // A loaded machine can let the poster run ahead of the reading: what it reported before the kill counts too.
        var rest = child.StandardOutput.ReadToEnd().Split('\n');
        foreach (var whole in rest[..^1]) reported.Add(long.Parse(whole, CultureInfo.InvariantCulture));
    }
}
