namespace Featherfall;

/// <summary>
/// Where the program keeps its files: settings in the per-user configuration folder, the leaderboard and screenshots
/// in the data folder, the log in the state folder; or all of them in one folder given by --data-dir.
/// </summary>
public sealed class AppFolders
{
    private const string AppName = "featherfall";

    private AppFolders(string config, string data, string state)
    {
        Config = config;
        Data = data;
        State = state;
    }

    public string Config { get; }
    public string Data { get; }
    public string State { get; }
    public string Screenshots => Path.Combine(Data, "screenshots");
    public string SettingsFile => Path.Combine(Config, "settings.json");
    public string LogFile => Path.Combine(State, "featherfall.log");

    public static AppFolders Resolve(string? dataDir)
    {
        if (dataDir is not null)
        {
            var one = Path.GetFullPath(dataDir);
            return new AppFolders(one, one, one);
        }
        // A missing special folder reads as "", so each is created first.
        const Environment.SpecialFolderOption create = Environment.SpecialFolderOption.Create;
        var config = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, create);
        var data = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, create);
        return new AppFolders(Path.Combine(config, AppName), Path.Combine(data, AppName), Path.Combine(StateRoot(data), AppName));
    }

    /// <summary>Creates the folders that do not exist yet.</summary>
    public void Create()
    {
        Directory.CreateDirectory(Config);
        Directory.CreateDirectory(Data);
        Directory.CreateDirectory(State);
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
