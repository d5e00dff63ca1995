using System.IO.Compression;

namespace Featherfall.Engine.Recording;

/// <summary>
/// Writes one recording while the game plays. The frame thread only encodes each frame into a buffer (no allocation,
/// no disk); every couple of seconds, at each run's end and at the close, a whole chunk goes to a writer thread that
/// compresses it, appends it as one block and flushes, so a crash or kill leaves a file readable up to that block.
/// </summary>
public sealed class RecordingWriter : IDisposable
{
    /// <summary>Frames per chunk: a kill loses at most this much of the play since the last run ended.</summary>
    public const int ChunkFrames = 120;

    /// <summary>The frame cap written into every header: four hours of play in one visit, the most a reader takes.</summary>
    public const int DefaultMaxFrames = RecordingFile.MaxFramesAllowed;

    // A chunk is handed off at this size at the latest (a frame of steady play takes a few bytes).
    private const int ChunkBytes = 6 * 1024;
    private const int BufferBytes = 8 * 1024;

    // Chunk buffers made at the start: enough that the frame thread never waits for, nor makes, one in steady play.
    private const int PooledBuffers = 8;

    private readonly record struct Job(BlockKind Kind, byte[]? Raw, int Length, int Frames, RecordedRun Run);

    private readonly Func<Stream> m_open;
    private readonly FrameEncoder m_encoder;
    private readonly ByteBuffer m_frame = new(256);
    private readonly Queue<Job> m_jobs = new(PooledBuffers * 2);
    private readonly Stack<byte[]> m_free = new();
    private readonly SemaphoreSlim m_signal = new(0);
    private readonly Thread m_thread;
    private byte[] m_chunk = new byte[BufferBytes];
    private int m_chunkLength;
    private int m_chunkFrames;
    private bool m_closed;
    private string? m_error;

    /// <summary>Starts a recording that <paramref name="open"/> gives the stream for; it is opened on the writer thread.</summary>
    public RecordingWriter(RecordingHeader header, Func<Stream> open)
    {
        Header = header;
        m_open = open;
        m_encoder = new FrameEncoder(header.FrameDelta);
        for (var i = 0; i < PooledBuffers; i++) m_free.Push(new byte[BufferBytes]);
        m_thread = new Thread(WriteAll) { IsBackground = true, Name = "Recording writer" };
        m_thread.Start();
    }

    /// <summary>A recording into the file at <paramref name="path"/>, created anew.</summary>
    public static RecordingWriter ToFile(RecordingHeader header, string path) =>
        new(header, () => new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read, 4096));

    public RecordingHeader Header { get; }

    /// <summary>Frames recorded so far; the next frame gets this number.</summary>
    public int Frames { get; private set; }

    /// <summary>The header's frame cap is reached: later frames are not recorded.</summary>
    public bool Full => Frames >= Header.MaxFrames;

    /// <summary>Set once writing failed (the disk is full, the folder went away); the file then ends at its last whole block.</summary>
    public string? Error
    {
        get { lock (m_jobs) return m_error; }
    }

    /// <summary>Records the frame's input (call before the frame runs). Allocates nothing.</summary>
    public void AppendFrame(Input input, float delta)
    {
        if (m_closed || Full) return;
        m_frame.Clear();
        m_encoder.Encode(input, delta, m_frame);
        if (m_chunkLength + m_frame.Length > m_chunk.Length) HandOffChunk();
        if (m_frame.Length > m_chunk.Length) Array.Resize(ref m_chunk, m_frame.Length);
        m_frame.Written.CopyTo(m_chunk.AsSpan(m_chunkLength));
        m_chunkLength += m_frame.Length;
        m_chunkFrames++;
        Frames++;
        if (m_chunkFrames >= ChunkFrames || m_chunkLength >= ChunkBytes) HandOffChunk();
    }

    /// <summary>Indexes a run that ended; its frames are written first.</summary>
    public void AddRun(RecordedRun run)
    {
        if (m_closed) return;
        HandOffChunk();
        Enqueue(new Job(BlockKind.Run, null, 0, 0, run));
    }

    /// <summary>Writes what is left and the closing block; the writer thread finishes on its own.</summary>
    public void Close()
    {
        if (m_closed) return;
        HandOffChunk();
        Enqueue(new Job(BlockKind.End, null, 0, Frames, default));
        m_closed = true;
    }

    /// <summary>Closes, then waits up to <paramref name="timeout"/> for the file to be complete; false if it is not.</summary>
    public bool WaitWritten(TimeSpan timeout)
    {
        Close();
        return m_thread.Join(timeout) && Error is null;
    }

    public void Dispose() => WaitWritten(TimeSpan.FromSeconds(5));

    private void HandOffChunk()
    {
        if (m_chunkFrames == 0) return;
        var full = m_chunk;
        byte[]? next;
        lock (m_jobs) m_free.TryPop(out next);
        m_chunk = next is not null && next.Length >= full.Length ? next : new byte[full.Length];
        Enqueue(new Job(BlockKind.Frames, full, m_chunkLength, m_chunkFrames, default));
        m_chunkLength = 0;
        m_chunkFrames = 0;
    }

    private void Enqueue(Job job)
    {
        lock (m_jobs) m_jobs.Enqueue(job);
        m_signal.Release();
    }

    // ------------------------------------------------------------------ the writer thread

    private void WriteAll()
    {
        var block = new ByteBuffer(BufferBytes);
        var payload = new ByteBuffer(BufferBytes);
        var compressed = new MemoryStream();
        Stream? file = null;
        var ended = false;
        try
        {
            file = m_open();
            RecordingFile.WritePreamble(Header, block);
            RecordingFile.WriteHeader(Header, payload, block);
            file.Write(block.Written);
            file.Flush();
            while (true)
            {
                m_signal.Wait();
                Job job;
                lock (m_jobs) job = m_jobs.Dequeue();
                ended = job.Kind == BlockKind.End;
                block.Clear();
                payload.Clear();
                switch (job.Kind)
                {
                    case BlockKind.Frames:
                        payload.VarUInt((ulong)job.Frames);
                        payload.VarUInt((ulong)job.Length);
                        compressed.SetLength(0);
                        using (var zlib = new ZLibStream(compressed, CompressionLevel.SmallestSize, leaveOpen: true))
                            zlib.Write(job.Raw!, 0, job.Length);
                        payload.Bytes(compressed.GetBuffer().AsSpan(0, (int)compressed.Length));
                        lock (m_jobs) m_free.Push(job.Raw!);
                        break;
                    case BlockKind.Run:
                        payload.VarUInt((ulong)job.Run.Index);
                        payload.VarUInt((ulong)job.Run.FirstFrame);
                        payload.VarUInt((ulong)job.Run.LastFrame);
                        payload.VarUInt(job.Run.Score);
                        if (job.Run.Digest is { } digest && Header.FormatVersion >= 2) payload.UInt64(digest);
                        break;
                    case BlockKind.End:
                        payload.VarUInt((ulong)job.Frames);
                        break;
                }
                RecordingFile.WriteBlock(job.Kind, payload.Written, block);
                file.Write(block.Written);
                file.Flush();
                if (ended) break;
            }
        }
        catch (Exception e)
        {
            // Whatever goes wrong here (a full disk, a vanished folder) must not take the game down with this thread.
            lock (m_jobs) m_error = e.Message;
            if (!ended) DrainAfterFailure();
        }
        try
        {
            file?.Dispose();
        }
        catch (Exception e)
        {
            // The last flush on closing can meet a full disk too.
            lock (m_jobs) m_error ??= e.Message;
        }
    }

    /// <summary>Nothing more is written: the jobs still to come are dropped up to the closing one, their buffers returned.</summary>
    private void DrainAfterFailure()
    {
        while (true)
        {
            m_signal.Wait();
            Job job;
            lock (m_jobs)
            {
                job = m_jobs.Dequeue();
                if (job.Raw is not null) m_free.Push(job.Raw);
            }
            if (job.Kind == BlockKind.End) return;
        }
    }
}
