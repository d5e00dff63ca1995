namespace Featherfall.Engine.Recording;

/// <summary>Where one compressed chunk of frames lies in a recording's bytes, and what it unpacks to.</summary>
internal readonly record struct FrameChunk(int Offset, int Length, int Frames, int RawLength);
