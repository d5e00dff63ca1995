using Featherfall.Game.Leaderboard;

namespace Featherfall.Game.Flow;

/// <summary>
/// What the game needs of a game-services platform: sign-in, score reports and a leaderboard screen. Completion
/// callbacks arrive on the main thread in a later frame (see <see cref="GameServices.Complete"/>).
/// </summary>
public interface IGameServicesPlatform
{
    /// <summary>Whether the local player is signed in.</summary>
    bool IsSignedIn { get; }

    /// <summary>Initialises the platform with its default client configuration and makes it the one the game's calls go to.</summary>
    void Activate();

    /// <summary>Signs the local player in; <paramref name="done"/> later receives whether it worked.</summary>
    void SignIn(Action<bool> done);

    /// <summary>A line saying which server the player is signed in to, or null when no server is named.</summary>
    string? SignedInTo => null;

    /// <summary>Reports <paramref name="score"/> to the leaderboard <paramref name="leaderboardId"/>; <paramref name="done"/> later receives whether it was stored.</summary>
    void ReportScore(long score, string leaderboardId, Action<bool> done);

    /// <summary>Shows the platform's own leaderboard screen over the game.</summary>
    void ShowLeaderboard(string leaderboardId);

    /// <summary>The best score of this machine's board <paramref name="leaderboardId"/>, or null when it holds none (or there is no board).</summary>
    long? LocalBest(string leaderboardId) => null;

    /// <summary>
    /// The other players on today's <paramref name="leaderboardId"/> board, lowest score first, as last fetched; empty
    /// offline or before the board is known. Called on the frame thread as play begins: it never waits for the
    /// network, and may start a fetch whose answer serves a later run.
    /// </summary>
    IReadOnlyList<RivalScore> RivalsToday(string leaderboardId) => [];
}
