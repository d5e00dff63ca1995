namespace Featherfall.Game.Replay;

/// <summary>
/// What checking a recorded run found. Match: the replay reached the recorded score in the recorded frames.
/// Mismatch: it did not. OtherBuild: the recording is from another build, so it cannot be checked here.
/// Invalid: the recording cannot be read, holds impossible input, or has no such run. TimedOut: time ran out first.
/// </summary>
public enum RunCheckOutcome
{
    Match,
    Mismatch,
    OtherBuild,
    Invalid,
    TimedOut,
}
