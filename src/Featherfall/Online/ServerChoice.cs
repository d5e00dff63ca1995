using Featherfall.Engine;

namespace Featherfall.Online;

/// <summary>
/// Which score server the game plays on: --server URL, else FEATHERFALL_SERVER, else the "server" setting; none of
/// them means the local platform. Only an absolute http or https address is taken.
/// </summary>
public static class ServerChoice
{
    public const string Variable = "FEATHERFALL_SERVER";
    public const string SettingKey = "server";

    /// <summary>The server named, or null for none; a value that is not a server address is logged and not used.</summary>
    public static Uri? Resolve(string? fromCommandLine, string? fromEnvironment, ISettingsStore settings, Action<string> log)
    {
        var (given, where) = !string.IsNullOrWhiteSpace(fromCommandLine) ? (fromCommandLine, "--server")
            : !string.IsNullOrWhiteSpace(fromEnvironment) ? (fromEnvironment, Variable)
            : (settings.GetString(SettingKey, ""), $"the \"{SettingKey}\" setting");
        if (string.IsNullOrWhiteSpace(given)) return null;
        if (TryParse(given, out var server)) return server;
        log($"{where} is not a server address (http://host:port/): playing offline on this computer's leaderboard.");
        return null;
    }

    /// <summary>An absolute http(s) address without query or fragment, ending in "/" so API paths join under it.</summary>
    public static bool TryParse(string text, out Uri server)
    {
        server = null!;
        if (!Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return false;
        if (uri.Query.Length > 0 || uri.Fragment.Length > 0 || uri.UserInfo.Length > 0) return false;
        server = uri.AbsolutePath.EndsWith('/') ? uri : new Uri(uri + "/");
        return true;
    }
}
