using Featherfall.Engine;

namespace Featherfall;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = LaunchOptions.Parse(args, Environment.GetEnvironmentVariable("FEATHERFALL_DATA_DIR"), out var error);
        if (options is null)
        {
            Console.Error.WriteLine($"featherfall: {error}");
            Console.Error.WriteLine(LaunchOptions.Usage);
            return 2;
        }
        if (options.ShowVersion)
        {
            Console.WriteLine($"featherfall {ProductVersion.Informational}");
            return 0;
        }
        if (options.Headless)
        {
            using var session = new HostSession(options);
            return HeadlessHost.Run(session);
        }
        return WindowHost.Run(options);
    }
}
