using System.Collections.Concurrent;
using Featherfall.Game.Art;

namespace Featherfall;

/// <summary>
/// Makes sprite pixels off the frame thread: worker threads read them from the art cache, or draw them and keep them
/// there; the frame thread takes what is ready and uploads it. Pictures needed now go before those asked for ahead of
/// time. A few reused buffers bound the memory: a worker waits for one until the frame thread has uploaded from it.
/// </summary>
public sealed class ArtBaker : IDisposable
{
    private const int Queued = 0;
    private const int Taken = 1;

    private readonly ArtCache m_cache;
    private readonly BlockingCollection<SpriteKey> m_urgent = new();
    private readonly BlockingCollection<SpriteKey> m_ahead = new();
    private readonly BlockingCollection<SpriteKey>[] m_queues;
    private readonly BlockingCollection<byte[]> m_buffers = new();
    private readonly ConcurrentDictionary<SpriteKey, int> m_state = new();
    private readonly ConcurrentQueue<Baked> m_ready = new();
    private readonly ConcurrentQueue<string> m_notes = new();
    private readonly SemaphoreSlim m_readySignal = new(0);
    private readonly CancellationTokenSource m_stop = new();
    private readonly Thread[] m_workers;
    private volatile string? m_folder;
    private int m_drawn;

    public ArtBaker(string cacheRoot, int workers)
    {
        m_cache = new ArtCache(cacheRoot, m_notes.Enqueue);
        m_queues = [m_urgent, m_ahead];
        m_workers = new Thread[workers];
        for (var i = 0; i < workers + 1; i++) m_buffers.Add([]);
        for (var i = 0; i < workers; i++)
        {
            m_workers[i] = new Thread(Work) { IsBackground = true, Name = "Art baker", Priority = ThreadPriority.BelowNormal };
            m_workers[i].Start();
        }
    }

    /// <summary>Pixels of one sprite at one size, packed to their crop, in a buffer that goes back with <see cref="Return"/>.</summary>
    public sealed record Baked(SpriteKey Key, byte[] Pixels, PixelCrop Crop, string? Error);

    /// <summary>The view size whose cache folder is used from now on; returns what that folder holds, by sprite name and size.</summary>
    public List<(string Name, int Width, int Height)> UseView(int width, int height)
    {
        var folder = m_cache.Folder(width, height);
        m_folder = folder;
        return folder is null ? [] : m_cache.Listed(folder);
    }

    /// <summary>Asks for a picture ahead of need (once per key).</summary>
    public void Ahead(SpriteKey key)
    {
        if (m_state.TryAdd(key, Queued)) m_ahead.Add(key);
    }

    /// <summary>Asks for a picture needed now: it goes to the front.</summary>
    public void Urgent(SpriteKey key)
    {
        if (m_state.TryAdd(key, Queued) || m_state.TryGetValue(key, out var s) && s == Queued) m_urgent.Add(key);
    }

    /// <summary>A finished picture, if there is one.</summary>
    public bool TryTake(out Baked baked) => m_ready.TryDequeue(out baked!);

    /// <summary>Waits a little for the next finished picture.</summary>
    public void WaitForReady(TimeSpan atMost) => m_readySignal.Wait(atMost);

    /// <summary>Gives a buffer back once its pixels are uploaded; the key may be asked for again later.</summary>
    public void Return(Baked baked)
    {
        m_state.TryRemove(baked.Key, out _);
        m_buffers.Add(baked.Pixels);
    }

    /// <summary>How many pictures the art library drew so far (the rest came from the art cache).</summary>
    public int Drawn => Volatile.Read(ref m_drawn);

    /// <summary>Lines the workers have for the log, to be written by the frame thread.</summary>
    public bool TryTakeNote(out string line) => m_notes.TryDequeue(out line!);

    private void Work()
    {
        try
        {
            while (true)
            {
                BlockingCollection<SpriteKey>.TakeFromAny(m_queues, out var key, m_stop.Token);
                if (!m_state.TryUpdate(key, Taken, Queued)) continue;
                var buffer = m_buffers.Take(m_stop.Token);
                if (buffer.Length < key.Bytes) buffer = new byte[key.Bytes];
                m_ready.Enqueue(Make(key, buffer));
                m_readySignal.Release();
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    private Baked Make(SpriteKey key, byte[] buffer)
    {
        var folder = m_folder;
        if (folder is not null && m_cache.TryLoad(folder, key, buffer, out var kept)) return new Baked(key, buffer, kept, null);
        Interlocked.Increment(ref m_drawn);
        try
        {
            SpriteArt.Render(key.Sprite, key.Width, key.Height, buffer);
        }
        catch (Exception e)
        {
            return new Baked(key, buffer, new PixelCrop(0, 0, key.Width, key.Height), e.Message);
        }
        var crop = PixelCrop.Of(buffer.AsSpan(0, key.Bytes), key.Width, key.Height);
        crop.Pack(buffer, key.Width);
        crop = crop.WithSolidBand(buffer.AsSpan(0, crop.Bytes));
        if (folder is not null) m_cache.Store(folder, key, buffer.AsSpan(0, crop.Bytes), crop);
        return new Baked(key, buffer, crop, null);
    }

    public void Dispose()
    {
        m_stop.Cancel();
        foreach (var w in m_workers) w.Join(TimeSpan.FromSeconds(2));
    }
}
