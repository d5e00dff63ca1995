namespace Featherfall.Wire;

/// <summary>
/// POST /v1/leaderboards/{id}/runs. The recording is the recording file's bytes (base64 in JSON); the run index
/// picks the run inside it; the idempotency key is made by the client once per run, so a retry never posts twice.
/// </summary>
public sealed record PostRunRequest(byte[] Recording, int RunIndex, long ClaimedScore, string IdempotencyKey);

/// <summary>The answer to a post (202): the run is stored and waits for its check.</summary>
public sealed record RunAccepted(Guid RunId, string Status);

/// <summary>
/// GET /v1/runs/{runId}. Rank is the run's place on the all-time board, once verified; Reason says why a run was
/// rejected or could not be checked.
/// </summary>
public sealed record RunView(
    Guid RunId,
    string LeaderboardId,
    Guid PlayerId,
    string Status,
    long ClaimedScore,
    long? ReplayedScore,
    long? Rank,
    string? Reason,
    DateTimeOffset PostedAt);

/// <summary>The states a posted run goes through.</summary>
public static class RunStatuses
{
    public const string Pending = "pending";
    public const string Verified = "verified";
    public const string Rejected = "rejected";
    public const string Unverifiable = "unverifiable";
}
