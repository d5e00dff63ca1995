using System.Diagnostics;
using System.Globalization;
using Featherfall.Game.Storage;
using Microsoft.Data.Sqlite;

namespace Featherfall.Game.Tests.Reliability;

/// <summary>
/// The test assembly's entry point, for tests that need another process on the board.
/// "post-scores DIR FIRST [COUNT]" posts scores FIRST, FIRST+1, ... into DIR's leaderboard (for ever, or COUNT of them),
/// printing each one the store reported stored. "hold DIR SQL" runs SQL on DIR's board (a lock it takes stays held),
/// prints "held" and waits until its standard input closes.
/// </summary>
public static class ScorePoster
{
    public const string Command = "post-scores";
    public const string Hold = "hold";
    public const string Board = "kill-test";

    /// <summary>How a test starts this assembly as another process with <paramref name="args"/>, its standard streams redirected.</summary>
    public static ProcessStartInfo Child(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true, UseShellExecute = false };
        start.ArgumentList.Add(typeof(ScorePoster).Assembly.Location);
        foreach (var a in args) start.ArgumentList.Add(a);
        return start;
    }

    public static int Main(string[] args)
    {
        if (args is [Hold, var folder, var sql]) return HoldBoard(folder, sql);
        if (args.Length is not (3 or 4) || args[0] != Command) return 2;
        var store = new LeaderboardStore(args[1], Console.Error.WriteLine);
        var stdout = Console.Out;
        var count = args.Length == 4 ? long.Parse(args[3], CultureInfo.InvariantCulture) : long.MaxValue;
        var first = long.Parse(args[2], CultureInfo.InvariantCulture);
        for (var score = first; score - first < count; score++)
        {
            if (store.Add(Board, "Poster", score, DateTime.UtcNow) is null) return 1;
            stdout.WriteLine(score.ToString(CultureInfo.InvariantCulture));
            stdout.Flush();
        }
        return 0;
    }

    private static int HoldBoard(string folder, string sql)
    {
        using var connection = new SqliteConnection($"Data Source={Path.Combine(folder, LeaderboardStore.FileName)};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
        Console.Out.WriteLine("held");
        Console.Out.Flush();
        Console.In.ReadToEnd();
        return 0;
    }
}
