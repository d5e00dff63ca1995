namespace Featherfall.Game.Leaderboard;

/// <summary>Where a look at everyone's board stands.</summary>
public enum OnlineBoardState
{
    Loading,
    Ready,
    Unreachable,
}
