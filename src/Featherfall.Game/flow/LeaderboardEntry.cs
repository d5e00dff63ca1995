namespace Featherfall.Game.Flow;

/// <summary>One stored score: its row, who posted it, the score and when (UTC).</summary>
public readonly record struct LeaderboardEntry(long Row, string Player, long Score, DateTime PostedAt);
