namespace Featherfall.Server.Tests;

/// <summary>A board computed from runs in memory, to hold the server's boards against: each player's best, in order.</summary>
public static class BoardModel
{
    public readonly record struct Counted(Guid PlayerId, Guid RunId, long Score, DateTimeOffset PostedAt);

    /// <summary>Each player's best counting run (score down, then the earlier run, then the run id), in board order.</summary>
    public static List<T> Ranked<T>(IEnumerable<T> counting, Func<T, Counted> of) => counting
        .GroupBy(r => of(r).PlayerId)
        .Select(g => g.OrderBy(r => of(r), Order).First())
        .OrderBy(r => of(r), Order)
        .ToList();

    private static readonly Comparer<Counted> Order = Comparer<Counted>.Create((a, b) =>
        a.Score != b.Score ? b.Score.CompareTo(a.Score)
        : a.PostedAt != b.PostedAt ? a.PostedAt.CompareTo(b.PostedAt)
        : a.RunId.CompareTo(b.RunId));
}
