using Featherfall.Server.Runs;

namespace Featherfall.Server.Tests;

/// <summary>
/// The test assembly's entry point: "serve ARGS" runs the real server with the scripted checker, as its own
/// process, so a test can kill it with SIGKILL or measure its memory alone. "serve --rules=N ARGS" gives it a checker
/// of rules version N: a build of other rules, as a roll-out's next release would be (the server itself has no
/// setting that makes it claim rules it cannot replay). With <see cref="GameCheck"/> among the arguments it checks
/// with the game's own replay.
/// </summary>
public static class EntryPoint
{
    public const string Command = "serve";
    public const string RulesOption = "--rules=";

    public const string GameCheck = "--game-check";

    public static int Main(string[] args)
    {
        if (args.Length == 0 || args[0] != Command) return 2;
        var rest = args[1..].Where(a => a != GameCheck).ToArray();
        if (args.Contains(GameCheck)) return ScoreServer.Run(rest, new GameRunCheck());
        if (rest.Length > 0 && rest[0].StartsWith(RulesOption, StringComparison.Ordinal))
            return ScoreServer.Run(rest[1..], new ScriptedRunCheck(int.Parse(rest[0][RulesOption.Length..], System.Globalization.CultureInfo.InvariantCulture)));
        return ScoreServer.Run(rest, new ScriptedRunCheck());
    }
}
