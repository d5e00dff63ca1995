namespace Featherfall.Engine.Recording;

/// <summary>
/// One run inside a recording: its number (1 for the visit's first run), the recorded frames in which its play began
/// and in which it ended (counted from 0, the visit's first frame), the score it ended with and the digest of the
/// simulation as it ended (none in a file from before digests were kept).
/// </summary>
public readonly record struct RecordedRun(int Index, int FirstFrame, int LastFrame, uint Score, ulong? Digest = null);
