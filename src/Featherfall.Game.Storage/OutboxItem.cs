namespace Featherfall.Game.Storage;

/// <summary>A run waiting in the outbox. <see cref="Recording"/> is the exact bytes sent, once they were taken from the file.</summary>
public sealed record OutboxItem(long Id, string LeaderboardId, long Score, string? RecordingPath, int RunIndex, byte[]? Recording, string IdempotencyKey);
