namespace Featherfall.Server.Tests;

/// <summary>
/// The test assembly's entry point: "serve ARGS" runs the real server with the scripted checker, as its own
/// process, so a test can kill it with SIGKILL. "serve --rules=N ARGS" gives it a checker of rules version N: a
/// build of other rules, as a roll-out's next release would be (the server itself has no setting that makes it claim
/// rules it cannot replay).
/// </summary>
public static class EntryPoint
{
    public const string Command = "serve";
    public const string RulesOption = "--rules=";

    public static int Main(string[] args)
    {
        if (args.Length == 0 || args[0] != Command) return 2;
        if (args.Length > 1 && args[1].StartsWith(RulesOption, StringComparison.Ordinal))
            return ScoreServer.Run(args[2..], new ScriptedRunCheck(int.Parse(args[1][RulesOption.Length..], System.Globalization.CultureInfo.InvariantCulture)));
        return ScoreServer.Run(args[1..], new ScriptedRunCheck());
    }
}
