namespace Featherfall.Game.Replay;

/// <summary>
/// What checking a recorded run found. Match: the replay reached the recorded score and end state in the recorded
/// frames. Mismatch: it did not. OtherRules: the recording was played by another rules version, so it cannot be
/// checked here. Invalid: the recording cannot be read, holds impossible input, or has no such run. TimedOut: time ran
/// out first.
/// </summary>
public enum RunCheckOutcome
{
    Match,
    Mismatch,
    OtherRules,
    Invalid,
    TimedOut,
}
