namespace Featherfall.Engine.Recording;

/// <summary>Publishes a recording's frames into an engine's input, one per frame, exactly as they were recorded.</summary>
public sealed class RecordingPlayer
{
    private readonly Recording m_recording;
    private readonly FrameDecoder m_decoder;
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
        var reader = new ByteReader(m_recording.Frames.AsSpan(m_position, m_recording.FrameBytes - m_position));
        // The file was checked whole when it was read, so a frame cannot fail here.
        if (!m_decoder.Decode(ref reader, input, out _)) return false;
        m_position += reader.Position;
        Frame++;
        return true;
    }
}
