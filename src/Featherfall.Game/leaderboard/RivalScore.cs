namespace Featherfall.Game.Leaderboard;

/// <summary>Another player's best on today's board, as the next goal during play shows it.</summary>
public readonly record struct RivalScore(long Score, string Name);
