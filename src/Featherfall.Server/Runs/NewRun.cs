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
    DateTimeOffset PostedAt)
{
    /// <summary>What its check costs: the frames replayed from the visit's start to the run's recorded end.</summary>
    public int ReplayFrames => Summary.Runs.First(r => r.Index == RunIndex).LastFrame + 1;
}
