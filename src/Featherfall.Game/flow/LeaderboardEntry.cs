namespace Featherfall.Game.Flow;

/// <summary>One stored score: its row, who posted it, the score and when (UTC); and the recording (a file name in the recordings folder) and run it was played in, when known.</summary>
public readonly record struct LeaderboardEntry(long Row, string Player, long Score, DateTime PostedAt, string? Recording = null, int Run = 0);
