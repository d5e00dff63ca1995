namespace Featherfall.Server.Runs;

/// <summary>Wakes an idle checker when this instance stores a run; runs posted elsewhere are found by polling.</summary>
public sealed class RunQueueSignal
{
    private readonly SemaphoreSlim m_posted = new(0, int.MaxValue);

    public void Posted()
    {
        if (m_posted.CurrentCount < 64) m_posted.Release();
    }

    public Task WaitAsync(TimeSpan poll, CancellationToken cancel) => m_posted.WaitAsync(poll, cancel);
}
