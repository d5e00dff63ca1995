namespace Featherfall.Server.Database;

/// <summary>Whether the schema is in place: until it is, the API answers 503 and the checkers wait.</summary>
public sealed class DatabaseState
{
    private readonly TaskCompletionSource m_migrated = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public bool IsMigrated => m_migrated.Task.IsCompleted;

    public Task Migrated => m_migrated.Task;

    public void MarkMigrated() => m_migrated.TrySetResult();
}
