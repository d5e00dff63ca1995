namespace Featherfall.Wire;

/// <summary>One line of a board: a player's best verified run in the period.</summary>
public sealed record BoardEntry(long Rank, Guid PlayerId, string Name, long Score, Guid RunId, DateTimeOffset PostedAt);

/// <summary>
/// GET /v1/leaderboards/{id}?period=day|week|all&amp;limit=N&amp;cursor=C. NextCursor, when present, fetches the
/// page after this one.
/// </summary>
public sealed record BoardPage(string LeaderboardId, string Period, IReadOnlyList<BoardEntry> Entries, string? NextCursor);

/// <summary>
/// GET /v1/leaderboards/{id}/around/me?period=...&amp;limit=N: the token's player's own entry (null when the player
/// has no verified run in the period) and the entries around it.
/// </summary>
public sealed record AroundMe(string LeaderboardId, string Period, BoardEntry? Me, IReadOnlyList<BoardEntry> Entries);

/// <summary>The board periods.</summary>
public static class BoardPeriods
{
    public const string Day = "day";
    public const string Week = "week";
    public const string All = "all";
}
