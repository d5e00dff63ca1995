using Featherfall.Engine.Recording;
using Featherfall.Game.Replay;

namespace Featherfall;

/// <summary>
/// One recorded run and what the playback reached in its place (nothing, when it did not end); <see cref="Reached"/>
/// says whether the playback got past the recorded end at all (a window closed early does not).
/// </summary>
public readonly record struct PlaybackRun(RecordedRun Recorded, RecordedRun? Replayed, System.Numerics.Vector3 BirdAtEnd, bool Reached)
{
    public bool Equal => Replayed is { } r && RunChecker.SameEnd(r, Recorded);
}
