using System.ComponentModel.DataAnnotations;
using Featherfall.Engine.Recording;

namespace Featherfall.Server;

/// <summary>
/// The service's settings: section "Featherfall" of the configuration (appsettings, environment, arguments). Each has
/// its allowed range; a value outside it stops the server at start, in one line naming the setting and the range.
/// </summary>
public sealed class ServerOptions : IValidatableObject
{
    public const string Section = "Featherfall";

    private const int MaxBoardIdLength = 64;
    private const string Between = Section + ":{0} must be from {1} to {2}.";

    /// <summary>The boards that take runs; any other id is 404.</summary>
    [MinLength(1, ErrorMessage = Section + ":{0} must name at least one board.")]
    public string[] Boards { get; set; } = ["featherfall.rage"];

    /// <summary>Checkers replaying pending runs at once (each on a thread of its own); 0 means one per core.</summary>
    [Range(0, 1024, ErrorMessage = Between)]
    public int Workers { get; set; }

    /// <summary>The largest recording a post may carry (the game's own cap is higher; hours of play fit in this).</summary>
    [Range(1024, RecordingFile.MaxFileBytes, ErrorMessage = Between)]
    public int MaxRecordingBytes { get; set; } = 1024 * 1024;

    /// <summary>Wall-clock limit of one replay.</summary>
    [Range(typeof(TimeSpan), "00:00:01", "01:00:00", ErrorMessage = Between, ParseLimitsInInvariantCulture = true, ConvertValueInInvariantCulture = true)]
    public TimeSpan ReplayTimeout { get; set; } = TimeSpan.FromSeconds(60);

    /// <summary>A run whose replay ran out of time this many times is marked unverifiable.</summary>
    [Range(1, 100, ErrorMessage = Between)]
    public int ReplayAttempts { get; set; } = 3;

    /// <summary>How often an idle checker looks for runs posted through other instances.</summary>
    [Range(typeof(TimeSpan), "00:00:00.010", "00:10:00", ErrorMessage = Between, ParseLimitsInInvariantCulture = true, ConvertValueInInvariantCulture = true)]
    public TimeSpan PollInterval { get; set; } = TimeSpan.FromMilliseconds(500);

    /// <summary>Requests per minute from one address, whatever the token.</summary>
    [Range(1, int.MaxValue, ErrorMessage = Between)]
    public int RequestsPerMinutePerAddress { get; set; } = 600;

    /// <summary>Requests per minute with one token.</summary>
    [Range(1, int.MaxValue, ErrorMessage = Between)]
    public int RequestsPerMinutePerToken { get; set; } = 120;

    /// <summary>New players per hour from one address.</summary>
    [Range(1, int.MaxValue, ErrorMessage = Between)]
    public int PlayersPerHourPerAddress { get; set; } = 20;

    /// <summary>Who may read /metrics: networks as "10.0.0.0/8, ::1", or "any".</summary>
    public string MetricsFrom { get; set; } = "127.0.0.0/8, ::1";

    /// <summary>How long an instance trusts a token it has checked before asking the database again (0: always ask).</summary>
    [Range(typeof(TimeSpan), "00:00:00", "00:05:00", ErrorMessage = Between, ParseLimitsInInvariantCulture = true, ConvertValueInInvariantCulture = true)]
    public TimeSpan TokenCache { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>How often the retention job runs, on one instance of all; 0 turns it off.</summary>
    [Range(typeof(TimeSpan), "00:00:00", "30.00:00:00", ErrorMessage = Between, ParseLimitsInInvariantCulture = true, ConvertValueInInvariantCulture = true)]
    public TimeSpan RetentionInterval { get; set; } = TimeSpan.FromDays(1);

    /// <summary>Days a rejected or unverifiable run keeps its recording.</summary>
    [Range(1, 36_500, ErrorMessage = Between)]
    public int RetentionFailedDays { get; set; } = 30;

    /// <summary>Days a verified run that no board needs (see <see cref="RetentionTopN"/>) keeps its recording.</summary>
    [Range(1, 36_500, ErrorMessage = Between)]
    public int RetentionVerifiedDays { get; set; } = 180;

    /// <summary>Verified runs scoring within a board's top N keep their recording, as every player's best does.</summary>
    [Range(1, 1_000_000, ErrorMessage = Between)]
    public int RetentionTopN { get; set; } = 100;

    /// <summary>How long after midnight UTC a day's board still takes runs, for runs that were in play at its end.</summary>
    [Range(typeof(TimeSpan), "00:00:00", "06:00:00", ErrorMessage = Between, ParseLimitsInInvariantCulture = true, ConvertValueInInvariantCulture = true)]
    public TimeSpan DailyGrace { get; set; } = TimeSpan.FromMinutes(15);

    /// <summary>Whether the server has <paramref name="board"/>: one of <see cref="Boards"/>, or a day's (daily-YYYY-MM-DD).</summary>
    public bool HasBoard(string board) => Boards.Contains(board) || Game.Shared.DailySeed.TryDayOfBoard(board, out _);

    /// <summary>A player's runs that may wait for their check at once; past it a post is 429.</summary>
    [Range(1, 100_000, ErrorMessage = Between)]
    public int MaxPendingRunsPerPlayer { get; set; } = 10;

    /// <summary>Frames of play that may wait for checks across the service (100 hours); past it a post is 503.</summary>
    [Range(1L, 1_000_000_000_000L, ErrorMessage = Between)]
    public long MaxBacklogFrames { get; set; } = 100L * 60 * 60 * 60;

    /// <summary>Board reads go to the replica (FEATHERFALL_DB_REPLICA) only while it is at most this far behind.</summary>
    [Range(typeof(TimeSpan), "00:00:00", "01:00:00", ErrorMessage = Between, ParseLimitsInInvariantCulture = true, ConvertValueInInvariantCulture = true)]
    public TimeSpan MaxReplicaLag { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>The load balancers whose X-Forwarded-For is believed: addresses or networks; empty believes none.</summary>
    public string TrustedProxies { get; set; } = "";

    public int WorkerCount => Workers > 0 ? Workers : Environment.ProcessorCount;

    /// <summary>The setting, or the check's own cap where that is lower (a test's scripted check).</summary>
    public int MaxRecordingBytesFor(Runs.IRunCheck check) => Math.Min(MaxRecordingBytes, check.MaxRecordingBytes);

    private static bool IsBoardIdChar(char c) => char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_';

    /// <summary>The settings that are lists: the metrics and balancer networks must parse, and board ids (which go into paths and the
    /// database) are each 1 to 64 letters, digits, '.', '-' or '_'.</summary>
    public IEnumerable<ValidationResult> Validate(ValidationContext validationContext)
    {
        if (!Http.AddressList.TryParse(MetricsFrom, out _, out var badList))
            yield return new ValidationResult($"{Section}:{nameof(MetricsFrom)} is not valid: {badList}", [nameof(MetricsFrom)]);
        if (TrustedProxies.Trim().Equals("any", StringComparison.OrdinalIgnoreCase)
            || !Http.AddressList.TryParse(TrustedProxies, out _, out badList))
        {
            yield return new ValidationResult($"{Section}:{nameof(TrustedProxies)} is not valid: " +
                (badList ?? "it names the balancers' addresses; \"any\" would let every client choose its address"), [nameof(TrustedProxies)]);
        }
        foreach (var board in Boards.Where(b => b.Length is 0 or > MaxBoardIdLength || !b.All(IsBoardIdChar)))
        {
            yield return new ValidationResult(
                $"{Section}:{nameof(Boards)} holds \"{board}\"; a board id is 1 to {MaxBoardIdLength} letters, digits, '.', '-' or '_'.",
                [nameof(Boards)]);
        }
    }
}
