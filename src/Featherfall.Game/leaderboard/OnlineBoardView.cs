using Featherfall.Wire;

namespace Featherfall.Game.Leaderboard;

/// <summary>
/// One look at everyone's board for a period: the top entries, the player's own entry (null without a verified run in
/// the period) with the entries around it, and the player's id to mark their own lines.
/// </summary>
public sealed record OnlineBoardView(OnlineBoardState State, IReadOnlyList<BoardEntry> Top, BoardEntry? Me,
    IReadOnlyList<BoardEntry> Around, Guid? PlayerId, string? Problem)
{
    public static readonly OnlineBoardView Loading = new(OnlineBoardState.Loading, [], null, [], null, null);
}
