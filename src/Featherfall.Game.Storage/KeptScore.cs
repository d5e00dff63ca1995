namespace Featherfall.Game.Storage;

/// <summary>
/// A score on its way into the board: who posted it, the score and when (UTC), the recording and run it was played in,
/// the outbox post that goes with it, and the key that stores it at most once however often it is written again.
/// </summary>
public sealed record KeptScore(string Key, string Board, string Player, long Score, DateTime PostedAtUtc, string? Recording, int Run, OutboxPost? Post)
{
    /// <summary>A score just posted, under a new key.</summary>
    public static KeptScore New(string board, string player, long score, DateTime postedAtUtc, string? recording, int run, OutboxPost? post) =>
        new(Guid.NewGuid().ToString("N"), board, player, score, postedAtUtc, recording, run, post);
}
