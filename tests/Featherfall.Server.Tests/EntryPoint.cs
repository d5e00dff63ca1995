namespace Featherfall.Server.Tests;

/// <summary>
/// The test assembly's entry point: "serve ARGS" runs the real server with the scripted checker, as its own
/// process, so a test can kill it with SIGKILL.
/// </summary>
public static class EntryPoint
{
    public const string Command = "serve";

    public static int Main(string[] args) =>
        args.Length > 0 && args[0] == Command ? ScoreServer.Run(args[1..], new ScriptedRunCheck()) : 2;
}
