namespace Featherfall.Server;

/// <summary>The service's settings: section "Featherfall" of the configuration (appsettings, environment, arguments).</summary>
public sealed class ServerOptions
{
    public const string Section = "Featherfall";

    /// <summary>The boards that take runs; any other id is 404.</summary>
    public string[] Boards { get; set; } = ["featherfall.rage"];

    /// <summary>Checkers replaying pending runs at once (each on a thread of its own); 0 means one per core.</summary>
    public int Workers { get; set; }

    /// <summary>The largest recording a post may carry (the game's own cap is higher; hours of play fit in this).</summary>
    public int MaxRecordingBytes { get; set; } = 1024 * 1024;

    /// <summary>Wall-clock limit of one replay.</summary>
    public TimeSpan ReplayTimeout { get; set; } = TimeSpan.FromSeconds(60);

    /// <summary>A run whose replay ran out of time this many times is marked unverifiable.</summary>
    public int ReplayAttempts { get; set; } = 3;

    /// <summary>How often an idle checker looks for runs posted through other instances.</summary>
    public TimeSpan PollInterval { get; set; } = TimeSpan.FromMilliseconds(500);

    /// <summary>Requests per minute from one address, whatever the token.</summary>
    public int RequestsPerMinutePerAddress { get; set; } = 600;

    /// <summary>Requests per minute with one token.</summary>
    public int RequestsPerMinutePerToken { get; set; } = 120;

    /// <summary>New players per hour from one address.</summary>
    public int PlayersPerHourPerAddress { get; set; } = 20;

    /// <summary>Who may read /metrics: networks as "10.0.0.0/8, ::1", or "any".</summary>
    public string MetricsFrom { get; set; } = "127.0.0.0/8, ::1";

    /// <summary>How long an instance trusts a token it has checked before asking the database again (0: always ask).</summary>
    public TimeSpan TokenCache { get; set; } = TimeSpan.FromSeconds(5);

    public int WorkerCount => Workers > 0 ? Workers : Environment.ProcessorCount;

    public int MaxRecordingBytesFor(Runs.IRunCheck check) => Math.Clamp(MaxRecordingBytes, 1, check.MaxRecordingBytes);
}
