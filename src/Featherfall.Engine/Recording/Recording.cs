namespace Featherfall.Engine.Recording;

/// <summary>A recording read whole and checked: its header, its runs and every frame's input, ready to be played.</summary>
public sealed class Recording
{
    internal Recording(RecordingHeader header, IReadOnlyList<RecordedRun> runs, int frameCount, byte[] frames, int frameBytes, bool complete)
    {
        Header = header;
        Runs = runs;
        FrameCount = frameCount;
        Frames = frames;
        FrameBytes = frameBytes;
        Complete = complete;
    }

    public RecordingHeader Header { get; }

    public IReadOnlyList<RecordedRun> Runs { get; }

    /// <summary>Whole frames in the file.</summary>
    public int FrameCount { get; }

    /// <summary>False when the file ends without its closing block (the program was stopped mid-visit).</summary>
    public bool Complete { get; }

    internal byte[] Frames { get; }

    internal int FrameBytes { get; }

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
