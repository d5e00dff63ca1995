namespace Featherfall.Server.Runs;

/// <summary>A run as stored, for its status answer.</summary>
public sealed record StoredRun(
    Guid RunId,
    string Board,
    Guid PlayerId,
    string Status,
    long ClaimedScore,
    long? ReplayedScore,
    string? Reason,
    DateTimeOffset PostedAt);
