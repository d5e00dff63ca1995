namespace Featherfall.Engine.Recording;

/// <summary>
/// Publishes a recording's frames into an engine's input, one per frame, exactly as they were recorded. It unpacks
/// one chunk at a time into a buffer it keeps, so it holds no more than the largest chunk whatever the length.
/// </summary>
public sealed class RecordingPlayer
{
    private readonly Recording m_recording;
    private readonly FrameDecoder m_decoder;
    private byte[] m_raw = [];
    private int m_chunk = -1;
    private int m_rawLength;
    private int m_position;

    internal RecordingPlayer(Recording recording)
    {
        m_recording = recording;
        m_decoder = new FrameDecoder(recording.Header.FrameDelta);
    }

    /// <summary>Frames published so far; the next frame to be published has this number.</summary>
    public int Frame { get; private set; }

    public bool Finished => Frame >= m_recording.FrameCount;

    /// <summary>The real delta of the frame last published.</summary>
    public float Delta => m_decoder.Delta;

    /// <summary>Publishes the next frame's input; false when the recording has no more.</summary>
    public bool PublishNext(Input input)
    {
        if (Finished) return false;
        if (m_position >= m_rawLength && !NextChunk()) return false;
        var reader = new ByteReader(m_raw.AsSpan(m_position, m_rawLength - m_position));
        // The file was checked whole when it was read, so a frame cannot fail here.
        if (!m_decoder.Decode(ref reader, input, out _)) return false;
        m_position += reader.Position;
        Frame++;
        return true;
    }

    private bool NextChunk()
    {
        var chunks = m_recording.Chunks;
        if (++m_chunk >= chunks.Count) return false;
        var chunk = chunks[m_chunk];
        if (m_raw.Length < chunk.RawLength) m_raw = new byte[Math.Max(chunk.RawLength, m_raw.Length * 2)];
        m_rawLength = chunk.RawLength;
        m_position = 0;
        return ChunkInflater.TryInflate(m_recording.File, chunk, m_raw.AsSpan(0, chunk.RawLength));
    }
}
