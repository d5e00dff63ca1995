using Featherfall.Game.Flow;
using Microsoft.Data.Sqlite;

namespace Featherfall.Game.Tests.Reliability;

/// <summary>A broken, truncated or blocked leaderboard file: one log line each time, the player's file kept, the next post stored.</summary>
public sealed class LeaderboardFaultTests : IDisposable
{
    private const string Board = "board";
    private readonly TempFolder m_data = new();
    private readonly List<string> m_log = new();

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        m_data.Dispose();
    }

    private LeaderboardStore Store(string folder) => new(folder, m_log.Add);

    private string Db => Path.Combine(m_data.Path, LeaderboardStore.FileName);

    private static List<long> Scores(LeaderboardStore store)
    {
        var rows = new List<LeaderboardEntry>();
        Assert.Equal(LeaderboardRead.Read, store.Best(Board, 100, rows));
        var scores = new List<long>();
        foreach (var r in rows) scores.Add(r.Score);
        return scores;
    }

    /// <summary>A real board of many pages, cut or overwritten in the ways a crash or a bad disk would.</summary>
    public static TheoryData<string> Damages => new() { "garbage", "cut in half", "header only", "pages zeroed", "another program's database" };

    private void Damage(string how)
    {
        if (how == "garbage")
        {
            File.WriteAllText(Db, new string('x', 5000));
            return;
        }
        if (how == "another program's database")
        {
            using var other = new SqliteConnection($"Data Source={Db};Pooling=False");
            other.Open();
            using var create = other.CreateCommand();
            create.CommandText = "CREATE TABLE scores (name TEXT); INSERT INTO scores VALUES ('not ours');";
            create.ExecuteNonQuery();
            return;
        }
        var store = Store(m_data.Path);
        for (var i = 0; i < 400; i++) Assert.NotNull(store.Add(Board, "Player with a long name " + i, i, DateTime.UtcNow));
        var bytes = File.ReadAllBytes(Db);
        Assert.True(bytes.Length > 8192, $"the board spans several pages ({bytes.Length} bytes)");
        byte[] damaged = how switch
        {
            "cut in half" => bytes[..(bytes.Length / 2)],
            "header only" => bytes[..100],
            _ => [.. bytes[..4096], .. new byte[bytes.Length - 4096]],
        };
        File.WriteAllBytes(Db, damaged);
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_kept_aside_and_the_post_that_found_it_starts_the_board_again(string how)
    {
        Damage(how);
        var damaged = File.ReadAllBytes(Db);
        m_log.Clear();
        var store = Store(m_data.Path);

        // The post that finds the damage is the run the player just finished: it goes into the fresh file.
        var stored = store.Add(Board, "Tester", 77, DateTime.UtcNow);

        var aside = Assert.Single(Directory.GetFiles(m_data.Path, "leaderboard.db.corrupt-*"));
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        var line = Assert.Single(m_log);
        Assert.Contains("moved it to " + aside, line);
        Assert.NotNull(stored);
        Assert.Equal([77L], Scores(store));
    }

    [Fact]
    public void A_folder_where_the_file_should_be_is_moved_aside_with_what_it_holds()
    {
        Directory.CreateDirectory(Db);
        File.WriteAllText(Path.Combine(Db, "keep.txt"), "the player's");
        var store = Store(m_data.Path);

        Assert.NotNull(store.Add(Board, "Tester", 1, DateTime.UtcNow));

        var aside = Assert.Single(Directory.GetDirectories(m_data.Path, "leaderboard.db.corrupt-*"));
        Assert.Equal("the player's", File.ReadAllText(Path.Combine(aside, "keep.txt")));
        Assert.Contains("moved it to " + aside, Assert.Single(m_log));
        Assert.Equal([1L], Scores(store));
    }

    [Fact]
    public void A_data_folder_that_cannot_exist_fails_each_use_with_a_line_and_touches_nothing()
    {
        var blocker = Path.Combine(m_data.Path, "blocker");
        File.WriteAllText(blocker, "a file where the data folder's parent should be");
        var store = Store(Path.Combine(blocker, "featherfall"));

        Assert.Null(store.Add(Board, "Tester", 1, DateTime.UtcNow));
        Assert.Equal(LeaderboardRead.Failed, store.Best(Board, 10, new List<LeaderboardEntry>()));

        Assert.Equal(2, m_log.Count);
        Assert.All(m_log, l => Assert.StartsWith("Leaderboard file " + store.Path + " could not be used", l));
        Assert.Equal("a file where the data folder's parent should be", File.ReadAllText(blocker));
    }
}
