namespace Featherfall.Engine.Recording;

/// <summary>
/// One run inside a recording: its number (1 for the visit's first run), the recorded frames in which its play began
/// and in which it ended (counted from 0, the visit's first frame) and the score it ended with.
/// </summary>
public readonly record struct RecordedRun(int Index, int FirstFrame, int LastFrame, uint Score);
