using Featherfall.Engine;

namespace Featherfall;

public static class Program
{
    public static int Main(string[] args)
    {
        try
        {
            return Run(args);
        }
        catch (Exception e)
        {
            // The last guard: one line, never a stack trace.
            ErrorLine.Write($"featherfall: stopped by an unexpected fault ({e.GetType().Name}: {e.Message})");
            return ExitCodes.Failed;
        }
    }

    private static int Run(string[] args)
    {
        var options = LaunchOptions.Parse(args, Environment.GetEnvironmentVariable("FEATHERFALL_DATA_DIR"), out var error);
        if (options is null)
        {
            ErrorLine.Write($"featherfall: {error}");
            ErrorLine.Write(LaunchOptions.Usage);
            return ExitCodes.Usage;
        }
        if (options.ShowVersion)
        {
            Console.WriteLine($"featherfall {ProductVersion.Informational}");
            return ExitCodes.Ok;
        }
        if (options.Headless)
        {
            using var session = new HostSession(options);
            if (session.InUseBy is { } line)
            {
                ErrorLine.Write(line);
                return ExitCodes.DataFolderInUse;
            }
            return HeadlessHost.Run(session);
        }
        if (!DisplayCheck.Available())
        {
            ErrorLine.Write(DisplayCheck.Missing);
            return ExitCodes.NoDisplay;
        }
        return WindowHost.Run(options);
    }
}
