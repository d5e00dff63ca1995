namespace Featherfall.Server.Runs;

/// <summary>A validated post, ready to be stored.</summary>
public sealed record NewRun(
    string Board,
    Guid PlayerId,
    string IdempotencyKey,
    int RunIndex,
    long ClaimedScore,
    byte[] Recording,
    RecordingSummary Summary,
    DateTimeOffset PostedAt);
