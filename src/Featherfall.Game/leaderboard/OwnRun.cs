namespace Featherfall.Game.Leaderboard;

/// <summary>One of the player's own runs as the outbox knows it: its score, when, and where its post stands.</summary>
public readonly record struct OwnRun(long Score, DateTime PostedAt, OutboxMark Mark, string? Note);
