namespace Featherfall.Game.Leaderboard;

/// <summary>What a read of the leaderboard found.</summary>
public enum LeaderboardRead
{
    /// <summary>The rows were read (there may be none).</summary>
    Read,

    /// <summary>The board's ranking index is still being built in the background; nothing was read.</summary>
    Preparing,

    /// <summary>The file could not be read; the reason is logged.</summary>
    Failed,
}
