/*
 * Answers the command-line calls for help or the version, so that neither needs a database or a
 * valid configuration: ScoreServer.Run asks here before it builds the service. The help is put
 * together from ServerOptions itself. Reflection gives the setting names and allowed ranges, a new
 * instance gives the defaults, and the Settings table gives the descriptions. A setting added to
 * ServerOptions therefore needs its line in that table as well.
 */
using System.ComponentModel.DataAnnotations;
using System.Globalization;
using System.Reflection;
using Featherfall.Engine;

namespace Featherfall.Server;

/// <summary>
/// What --help and --version print. The server reads its settings the ASP.NET Core way (appsettings files, the
/// environment, the command line), so its help lists the settings and where each can come from.
/// </summary>
public static class ServerHelp
{
    /// <summary>What each setting of section "Featherfall" does; every property of <see cref="ServerOptions"/> has a line.</summary>
    public static readonly IReadOnlyDictionary<string, string> Settings = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        [nameof(ServerOptions.Boards)] = "the boards that take runs (a list: Featherfall__Boards__0=..., __1=...); each day's daily-YYYY-MM-DD is there too",
        [nameof(ServerOptions.DailyGrace)] = "how long after midnight UTC a day's board still takes runs in play at its end (0 to 6 h)",
        [nameof(ServerOptions.Workers)] = "checkers replaying pending runs in this instance",
        [nameof(ServerOptions.MaxRecordingBytes)] = "the largest recording a run post may carry, in bytes",
        [nameof(ServerOptions.ReplayTimeout)] = "wall-clock limit of one replay (hh:mm:ss)",
        [nameof(ServerOptions.ReplayAttempts)] = "replays that ran out of time before a run is unverifiable",
        [nameof(ServerOptions.PollInterval)] = "how often an idle checker looks for runs posted elsewhere (hh:mm:ss.fff)",
        [nameof(ServerOptions.MaxPendingRunsPerPlayer)] = "a player's runs that may wait for their check; more is 429",
        [nameof(ServerOptions.MaxBacklogFrames)] = "frames of play waiting for checks, all players; more is 503 (60 a second)",
        [nameof(ServerOptions.RequestsPerMinutePerAddress)] = "requests a minute from one address, of each kind (sign-ups, run posts, the rest)",
        [nameof(ServerOptions.RequestsPerMinutePerToken)] = "requests a minute with one token, of each kind",
        [nameof(ServerOptions.PlayersPerHourPerAddress)] = "new players an hour from one address",
        [nameof(ServerOptions.TokenCache)] = "how long a checked token is trusted before the database is asked again (hh:mm:ss; 0 never)",
        [nameof(ServerOptions.RetentionInterval)] = "how often old recordings are deleted, by one instance of all (d.hh:mm:ss; 0 never)",
        [nameof(ServerOptions.RetentionFailedDays)] = "days a rejected or unverifiable run keeps its recording",
        [nameof(ServerOptions.RetentionVerifiedDays)] = "days a verified run outside the top N and not a player's best keeps its recording",
        [nameof(ServerOptions.RetentionTopN)] = "verified runs scoring within a board's top N keep their recording",
        [nameof(ServerOptions.MaxReplicaLag)] = "board reads leave the replica while it is further behind (hh:mm:ss)",
        [nameof(ServerOptions.TrustedProxies)] = "load balancers whose X-Forwarded-For is believed (\"10.0.0.5, 10.0.1.0/24\"; default none)",
        [nameof(ServerOptions.MetricsFrom)] = "who may read /metrics: networks (\"10.0.0.0/8, ::1\") or \"any\"",
    };

    /// <summary>Prints the help or the version when the arguments ask for one; the exit code, or null to go on and serve.</summary>
    public static int? Answer(IReadOnlyList<string> args, TextWriter output)
    {
        // Looks through all the arguments, not just the first, and only for exact, case-sensitive
        // matches. Help is tested before the version, so "--version --help" prints the help.
        if (args.Any(a => a is "--help" or "-h" or "-?"))
        {
            // Write, not WriteLine, because the text already ends with a newline.
            output.Write(Text());
            return 0;
        }
        if (args.Any(a => a == "--version"))
        {
            output.WriteLine($"featherfall-server {ProductVersion.Informational}");
            return 0;
        }
        // Null and 0 differ here: the caller exits with any number it gets, so 0 would end the
        // process without serving.
        return null;
    }

    public static string Text()
    {
        // Nothing is bound to this instance, so it holds the initialisers' values: the page shows
        // built-in defaults, not the settings in force.
        var defaults = new ServerOptions();
        var lines = new List<string>
        {
            $"featherfall-server {ProductVersion.Number}: the Featherfall score server, an HTTP service over PostgreSQL.",
            "",
            "usage: Featherfall.Server [--help] [--version] [--urls URLS] [--KEY=VALUE]...",
            "       Featherfall.Server admin ACTION ...   moderation over the same database (admin --help lists the actions)",
            "",
            "Settings are read the ASP.NET Core way; a later source wins over an earlier one:",
            "  appsettings.json, then appsettings.ENVIRONMENT.json, in the folder the server is started from;",
            "  environment variables, with each ':' of a key written as '__' (Featherfall__Workers=8);",
            "  the command line (--Featherfall:Workers=8, or --Featherfall:Workers 8).",
            "",
            "Settings:",
            Row(ScoreServer.DatabaseVariable, "the PostgreSQL connection string (required), for example"),
            Row("", "\"Host=127.0.0.1;Port=5432;Username=featherfall;Password=...;Database=featherfall\""),
            Row(ScoreServer.ReplicaVariable, "a streaming replica's connection string, for the board reads (optional)"),
        };
        // CanWrite leaves out computed properties such as WorkerCount, which cannot be set. The
        // indexer throws KeyNotFoundException for a writable property that has no line in
        // Settings, which breaks --help as a whole. ReplayAttempts ends in "(default 3, allowed 1
        // to 100)".
        foreach (var property in typeof(ServerOptions).GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(p => p.CanWrite))
            lines.Add(Row($"{ServerOptions.Section}:{property.Name}", $"{Settings[property.Name]} (default {Shown(property.GetValue(defaults))}{Range(property)})"));
        // The keys from here on belong to ASP.NET Core and not to ServerOptions, so their defaults
        // are written by hand.
        lines.Add(Row("urls", "where it listens, ';' between addresses (ASPNETCORE_URLS, --urls; default http://localhost:5000)"));
        lines.Add(Row("environment", "picks appsettings.ENVIRONMENT.json (ASPNETCORE_ENVIRONMENT; default Production)"));
        lines.Add(Row("Logging:LogLevel:Default", "the least level logged, one JSON line each (default Information)"));
        lines.Add("");
        // Keep in step with the values ScoreServer.Run returns.
        lines.Add("Exit codes: 0 stopped when asked, 2 a setting is missing or not valid.");
        return string.Join('\n', lines) + "\n";
    }

    /// <summary>
    /// Limits of a TimeSpan setting print as the strings in its attribute, such as "00:00:01 to
    /// 01:00:00". A property without a RangeAttribute, such as Boards, adds nothing.
    /// </summary>
    private static string Range(PropertyInfo property) =>
        property.GetCustomAttribute<RangeAttribute>() is { } range ? $", allowed {range.Minimum} to {range.Maximum}" : "";

    /// <summary>
    /// Pads the key to 40 columns but never cuts it: "Featherfall:RequestsPerMinutePerAddress"
    /// takes 39, and a key over 40 would push its text out of line. An empty key continues the row
    /// above.
    /// </summary>
    private static string Row(string key, string text) => $"  {key,-40} {text}";

    /// <summary>
    /// Arrays come first, since their own ToString gives only the type name. The invariant culture
    /// keeps the output the same on every machine: 60 seconds shows as 00:01:00.
    /// </summary>
    private static string Shown(object? value) => value switch
    {
        string[] list => string.Join(", ", list),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value?.ToString() ?? "none",
    };
}
