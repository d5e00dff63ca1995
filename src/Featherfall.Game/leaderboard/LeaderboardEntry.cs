namespace Featherfall.Game.Leaderboard;

/// <summary>
/// One stored score: its row, who posted it, the score and when (UTC); the recording (a file name in the recordings
/// folder) and run it was played in, when known; and where its post to a score server stands.
/// </summary>
public readonly record struct LeaderboardEntry(long Row, string Player, long Score, DateTime PostedAt, string? Recording = null, int Run = 0,
    OutboxMark Mark = OutboxMark.None);
