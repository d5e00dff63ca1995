using Featherfall.Wire;

namespace Featherfall.Game.Leaderboard;

/// <summary>
/// Everyone's board, as an online platform offers it to the leaderboard screen. Every call returns at once: the
/// network work runs elsewhere, and the screen reads <see cref="View"/> each frame until the answer is there.
/// </summary>
public interface IOnlineBoard
{
    /// <summary>The name the player is known by on the server.</summary>
    string PlayerName { get; }

    /// <summary>Starts fetching the board for <paramref name="period"/> (one of <see cref="BoardPeriods"/>, or today's daily board for <see cref="EveryoneTab.DailyChoice"/>).</summary>
    void Load(string period);

    /// <summary>The latest look at <paramref name="period"/>: loading, ready, or the server could not be reached.</summary>
    OnlineBoardView View(string period);

    /// <summary>The player's latest runs and where each post stands.</summary>
    IReadOnlyList<OwnRun> OwnRuns(int max);

    /// <summary>Asks for the name-entry box and renames the player; <paramref name="done"/> gets the outcome on the main thread.</summary>
    void ChangeName(Action<bool> done);

    /// <summary>Plays the entry's run, downloading its recording first when it is not here yet.</summary>
    void WatchEntry(BoardEntry entry);

    /// <summary>A line about the last rename or watch that did not work, for the screen; null when all went well.</summary>
    string? Notice { get; }
}
