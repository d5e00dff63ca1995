using Featherfall.Engine.Recording;

namespace Featherfall;

/// <summary>One recorded run and what the playback reached in its place (nothing, when the playback never got to its end).</summary>
public readonly record struct PlaybackRun(RecordedRun Recorded, RecordedRun? Replayed, System.Numerics.Vector3 BirdAtEnd)
{
    public bool Equal => Replayed is { } r && r.Score == Recorded.Score && r.LastFrame == Recorded.LastFrame && r.FirstFrame == Recorded.FirstFrame;
}
