namespace Featherfall.Game.Flow;

/// <summary>
/// Completions waiting for the main thread. Any thread may queue one (a platform's network work finishes on the
/// thread pool); the main thread delivers them in the order they came, each in a frame after the one it was queued in.
/// </summary>
public sealed class CompletionQueue
{
    private readonly record struct Completion(Action<bool> Callback, bool Success, long Frame);

    private readonly Queue<Completion> m_items = new();
    private readonly Queue<string> m_lines = new();
    private long m_frame;

    /// <summary>Queues <paramref name="callback"/> with its result, for the next delivery. Safe from any thread.</summary>
    public void Complete(Action<bool> callback, bool success) => Complete(callback, success, Volatile.Read(ref m_frame));

    /// <summary>Queues <paramref name="callback"/> with its result, for a frame after <paramref name="frame"/>.</summary>
    public void Complete(Action<bool> callback, bool success, long frame)
    {
        lock (m_items) m_items.Enqueue(new Completion(callback, success, frame));
    }

    /// <summary>Queues <paramref name="action"/> to run on the main thread. Safe from any thread.</summary>
    public void Post(Action action) => Complete(_ => action(), true);

    /// <summary>
    /// Queues a line for the host's log, written at the next delivery. Safe from any thread. Unlike a completion, a line
    /// outlives <see cref="Clear"/>: what a platform says while it is made, before the game is installed, is kept.
    /// </summary>
    public void PostLine(string line)
    {
        lock (m_items) m_lines.Enqueue(line);
    }

    /// <summary>Notes the main thread's frame, so completions queued from now wait for a later one.</summary>
    public void Stamp(long frame) => Volatile.Write(ref m_frame, frame);

    /// <summary>Calls every completion queued before <paramref name="frame"/>; ones queued meanwhile wait for the next frame.</summary>
    public void Deliver(long frame)
    {
        while (true)
        {
            string line;
            lock (m_items)
            {
                if (!m_lines.TryDequeue(out line!)) break;
            }
            GameServices.Log(line);
        }
        while (true)
        {
            Completion c;
            lock (m_items)
            {
                if (m_items.Count == 0 || m_items.Peek().Frame >= frame) break;
                c = m_items.Dequeue();
            }
            // Called outside the lock: a callback may queue another.
            c.Callback(c.Success);
        }
        Stamp(frame);
    }

    public void Clear()
    {
        lock (m_items) m_items.Clear();
    }
}
