/*
 * Turns the command line into one run of the program and its outcome into the process's exit code.
 * Main checks the descriptor limit and hands over to Run, which lets a self-answering command
 * reply, or starts a headless or a windowed host. A refused start writes its reason through
 * ErrorLine before returning, and an exception that escapes Run ends in Main's catch.
 */
namespace Featherfall;

public static class Program
{
    public static int Main(string[] args)
    {
        try
        {
            if (DescriptorLimit.Problem() is { } tooFew)
            {
                ErrorLine.Write(tooFew);
                return ExitCodes.Failed;
            }
            return Run(args);
        }
        catch (Exception e)
        {
            // The last guard: one line, never a stack trace. Short of file descriptors, even that line may not be
            // written (ErrorLine never throws), and the exit code is the same.
            ErrorLine.Write($"featherfall: stopped by an unexpected fault ({e.GetType().Name}: {e.Message.ReplaceLineEndings(" ").TrimEnd()})");
            return ExitCodes.Failed;
        }
    }

    private static int Run(string[] args)
    {
        var parsed = LaunchCommand.Parse(args);
        // Must come before the options are built, so such a command replies even where
        // LaunchOptions.From would reject the arguments.
        if (LaunchCommand.AnswersItself(parsed)) return parsed.Invoke();
        var options = LaunchOptions.From(parsed, Environment.GetEnvironmentVariable(LaunchCommand.DataDirVariable), out var error);
        if (options is null)
        {
            ErrorLine.Write($"featherfall: {error}");
            ErrorLine.Write(LaunchCommand.Usage);
            return ExitCodes.Usage;
        }
        if (options.Headless)
        {
            // Disposed on both ways out of this block, and only after HeadlessHost.Run has
            // returned its exit code.
            using var session = new HostSession(options);
            if (session.InUseBy is { } line)
            {
                ErrorLine.Write(line);
                return ExitCodes.DataFolderInUse;
            }
            return HeadlessHost.Run(session);
        }
        // Checked only past the headless branch, so a headless run works without a display.
        if (DisplayCheck.Problem() is { } noDisplay)
        {
            ErrorLine.Write(noDisplay);
            return ExitCodes.NoDisplay;
        }
        return WindowHost.Run(options);
    }
}
