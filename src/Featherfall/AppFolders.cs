using Featherfall.Engine;

namespace Featherfall;

/// <summary>
/// Where the program keeps its files: settings in the per-user configuration folder, the leaderboard and screenshots
/// in the data folder, the log in the state folder; or all of them in one folder given by --data-dir.
/// </summary>
public sealed class AppFolders
{
    private const string AppName = "featherfall";

    private AppFolders(string config, string data, string state, string cache)
    {
        Config = config;
        Data = data;
        State = state;
        Cache = cache;
    }

    // Why the folders cannot be named (no home folder, or one whose name is not UTF-8); null when they can.
    private string? m_unnamed;

    // The variables the per-user folders are named from.
    private static readonly string[] s_homeVariables = ["HOME", "XDG_CONFIG_HOME", "XDG_DATA_HOME", "XDG_STATE_HOME", "XDG_CACHE_HOME"];

    public string Config { get; }
    public string Data { get; }
    public string State { get; }

    /// <summary>What the game can make again (the drawn art): $XDG_CACHE_HOME/featherfall, or "cache" in the one folder.</summary>
    public string Cache { get; }
    public string Screenshots => Path.Combine(Data, "screenshots");
    public string Replays => Path.Combine(Data, Featherfall.Game.Shared.RecordingFiles.FolderName);
    public string SettingsFile => Path.Combine(Config, "settings.json");
    public string LogFile => Path.Combine(State, "featherfall.log");

    public static AppFolders Resolve(string? dataDir)
    {
        if (dataDir is not null)
        {
            var one = Path.GetFullPath(dataDir);
            return new AppFolders(one, one, one, Path.Combine(one, "cache"));
        }
        // .NET reads a name that is not UTF-8 with U+FFFD in it: that names a sibling folder, never the player's own.
        if (Array.Find(s_homeVariables, RawEnvironment.IsNotUtf8) is { } odd)
            return new AppFolders("", "", "", "") { m_unnamed = $"the home folder's name (${odd}) is not UTF-8, so it cannot be used; give a folder with --data-dir" };
        // Not created here: a home folder that is missing or cannot be written is found, and reported, by Create.
        const Environment.SpecialFolderOption asIs = Environment.SpecialFolderOption.DoNotVerify;
        var config = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, asIs);
        var data = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, asIs);
        // A folder the system cannot name reads as "": never fall back on the current folder.
        if (!Path.IsPathRooted(config) || !Path.IsPathRooted(data)) return new AppFolders("", "", "", "") { m_unnamed = "the system names no home folder; give one with --data-dir" };
        return new AppFolders(Path.Combine(config, AppName), Path.Combine(data, AppName), Path.Combine(StateRoot(data), AppName),
            Path.Combine(CacheRoot(data), AppName));
    }

    /// <summary>
    /// Creates the folders that do not exist yet. With one folder for all, a link (or file) named <c>cache</c> in it is
    /// moved aside, as nothing inside the data folder is followed out of it; returns the line saying so, else null.
    /// </summary>
    public string? Create()
    {
        if (m_unnamed is { } why) throw new IOException(why);
        Directory.CreateDirectory(Config);
        Directory.CreateDirectory(Data);
        Directory.CreateDirectory(State);
        return Path.GetDirectoryName(Cache) == Data ? SafeFile.PrepareFolder(Cache, "art cache folder") : null;
    }

    private static string CacheRoot(string dataRoot)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return Path.Combine(dataRoot, "cache");
        var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return xdg;
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return string.IsNullOrEmpty(home) ? Path.Combine(dataRoot, "cache") : Path.Combine(home, ".cache");
    }

    private static string StateRoot(string dataRoot)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return dataRoot;
        var xdg = Environment.GetEnvironmentVariable("XDG_STATE_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return xdg;
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return string.IsNullOrEmpty(home) ? dataRoot : Path.Combine(home, ".local", "state");
    }
}
