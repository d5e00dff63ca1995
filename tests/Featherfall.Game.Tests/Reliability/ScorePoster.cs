using System.Globalization;
using Featherfall.Game.Flow;

namespace Featherfall.Game.Tests.Reliability;

/// <summary>
/// The test assembly's entry point. With "post-scores DIR FIRST" it posts scores FIRST, FIRST+1, ... into DIR's
/// leaderboard for ever, printing each one the store reported stored, until it is killed.
/// </summary>
public static class ScorePoster
{
    public const string Command = "post-scores";
    public const string Board = "kill-test";

    public static int Main(string[] args)
    {
        if (args.Length != 3 || args[0] != Command) return 2;
        var store = new LeaderboardStore(args[1], Console.Error.WriteLine);
        var stdout = Console.Out;
        for (var score = long.Parse(args[2], CultureInfo.InvariantCulture); ; score++)
        {
            if (store.Add(Board, "Poster", score, DateTime.UtcNow) is null) return 1;
            stdout.WriteLine(score.ToString(CultureInfo.InvariantCulture));
            stdout.Flush();
        }
    }
}
