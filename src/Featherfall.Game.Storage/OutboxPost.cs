namespace Featherfall.Game.Storage;

/// <summary>
/// What the outbox needs to send a run: the key that makes a repeat harmless, and where its recording is (the file
/// of the visit and the run's number in it; no file when the visit could not be recorded).
/// </summary>
public sealed record OutboxPost(string IdempotencyKey, string? RecordingPath, int RunIndex);
