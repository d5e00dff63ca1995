namespace Featherfall.Game.Replay;

/// <summary>
/// The version of the game's rules: what a recording replays to. Builds with the same number, on any system and from
/// any commit, check, replay and watch each other's recordings; the score server checks only the runs of the numbers
/// it has. Raise it with every change that alters what a recording replays to, or what a check compares of it (the
/// end digest's make-up): the golden recordings' test fails until it is raised and they are made again. Never raise it
/// for anything else.
/// </summary>
public static class RulesVersion
{
    public const int Current = 7;
}
