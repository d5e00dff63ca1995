namespace Featherfall.Engine.Recording;

/// <summary>
/// A recording read whole and checked: its header, its runs and every frame's input, ready to be played. The frames
/// stay packed as they were written; a player unpacks one chunk at a time.
/// </summary>
public sealed class Recording
{
    private readonly List<FrameChunk> m_chunks;
    private readonly int m_firstRunEnd;

    internal Recording(RecordingHeader header, IReadOnlyList<RecordedRun> runs, int frameCount, byte[] bytes, List<FrameChunk> chunks, bool complete,
        int firstRunEnd)
    {
        Header = header;
        Runs = runs;
        FrameCount = frameCount;
        File = bytes;
        m_chunks = chunks;
        Complete = complete;
        m_firstRunEnd = firstRunEnd;
    }

    public RecordingHeader Header { get; }

    public IReadOnlyList<RecordedRun> Runs { get; }

    /// <summary>Whole frames in the file.</summary>
    public int FrameCount { get; }

    /// <summary>False when the file ends without its closing block (the program was stopped mid-visit).</summary>
    public bool Complete { get; }

    /// <summary>
    /// The file up to the end of its last whole block: what was read, without the unfinished block a crash may
    /// have left after it.
    /// </summary>
    public ReadOnlyMemory<byte> Bytes => File;

    internal byte[] File { get; }

    /// <summary>
    /// The file up to the end of its first run's entry (empty while no run has ended): every later copy of the same
    /// visit begins with exactly these bytes, and another visit's recording, played otherwise, does not.
    /// </summary>
    public ReadOnlyMemory<byte> VisitBytes => File.AsMemory(0, m_firstRunEnd);

    internal IReadOnlyList<FrameChunk> Chunks => m_chunks;

    /// <summary>The run numbered <paramref name="index"/>, if the recording has it.</summary>
    public RecordedRun? Run(int index)
    {
        foreach (var run in Runs)
            if (run.Index == index) return run;
        return null;
    }

    /// <summary>A player that publishes the frames one by one, from the first.</summary>
    public RecordingPlayer Play() => new(this);
}
