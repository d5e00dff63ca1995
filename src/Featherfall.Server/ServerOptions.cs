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

    /// <summary>How often the retention job runs, on one instance of all; 0 turns it off.</summary>
    public TimeSpan RetentionInterval { get; set; } = TimeSpan.FromDays(1);

    /// <summary>Days a rejected or unverifiable run keeps its recording.</summary>
    public int RetentionFailedDays { get; set; } = 30;

    /// <summary>Days a verified run that no board needs (see <see cref="RetentionTopN"/>) keeps its recording.</summary>
    public int RetentionVerifiedDays { get; set; } = 180;

    /// <summary>Verified runs scoring within a board's top N keep their recording, as every player's best does.</summary>
    public int RetentionTopN { get; set; } = 100;

    /// <summary>The first setting out of its range, as a line for the operator; null when all are in range.</summary>
    public string? OutOfRange() =>
        TokenCache < TimeSpan.Zero || TokenCache > TimeSpan.FromMinutes(5) ? $"{nameof(TokenCache)} is 0 to 00:05:00"
        : RetentionInterval < TimeSpan.Zero || RetentionInterval > TimeSpan.FromDays(30) ? $"{nameof(RetentionInterval)} is 0 to 30.00:00:00"
        : RetentionFailedDays is < 1 or > 36_500 ? $"{nameof(RetentionFailedDays)} is 1 to 36500"
        : RetentionVerifiedDays is < 1 or > 36_500 ? $"{nameof(RetentionVerifiedDays)} is 1 to 36500"
        : RetentionTopN is < 1 or > 1_000_000 ? $"{nameof(RetentionTopN)} is 1 to 1000000"
        : null;

    public int WorkerCount => Workers > 0 ? Workers : Environment.ProcessorCount;

    public int MaxRecordingBytesFor(Runs.IRunCheck check) => Math.Clamp(MaxRecordingBytes, 1, check.MaxRecordingBytes);
}
