using Featherfall.Server.Database;
using Npgsql;

namespace Featherfall.Server.Http;

/// <summary>
/// Whether the service can serve (the schema in place and the database answering), looked at most once a second
/// however often it is asked: probes in between get the last answer, and only one asks the database at a time.
/// </summary>
public sealed class Readiness(DatabaseState state, NpgsqlDataSource db, TimeProvider time)
{
    public static readonly TimeSpan Fresh = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan s_timeout = TimeSpan.FromSeconds(2);

    private readonly SemaphoreSlim m_looking = new(1, 1);
    private bool m_ready;
    private long m_lookedAt = long.MinValue;

    public async Task<bool> IsReadyAsync(CancellationToken cancel)
    {
        if (!state.IsMigrated) return false;
        if (!Stale()) return Volatile.Read(ref m_ready);
        // Someone else is looking: their answer, or the last one, will do.
        if (!await m_looking.WaitAsync(0, cancel)) return Volatile.Read(ref m_ready);
        try
        {
            if (Stale()) Volatile.Write(ref m_ready, await DatabaseAnswersAsync(cancel));
            Interlocked.Exchange(ref m_lookedAt, time.GetTimestamp());
            return Volatile.Read(ref m_ready);
        }
        finally
        {
            m_looking.Release();
        }
    }

    private bool Stale() => Interlocked.Read(ref m_lookedAt) is var at && (at == long.MinValue || time.GetElapsedTime(at) >= Fresh);

    private async Task<bool> DatabaseAnswersAsync(CancellationToken cancel)
    {
        try
        {
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
            timeout.CancelAfter(s_timeout);
            await using var command = db.CreateCommand("SELECT 1");
            await command.ExecuteScalarAsync(timeout.Token);
            return true;
        }
        catch (Exception e) when (ErrorHandler.IsDatabaseDown(e) || e is OperationCanceledException && !cancel.IsCancellationRequested)
        {
            return false;
        }
    }
}
