/*
 * Takes the static GameServices.Platform slot when constructed and gives it back on Dispose, so
 * nested instances must be disposed in reverse order.
 */
using Featherfall.Game.Flow;

namespace Featherfall.Game.Tests.Projectiles;

/// <summary>A game-services platform that keeps the scores reported to it; installed for one test and put back after.</summary>
public sealed class RecordingPlatform : IGameServicesPlatform, IDisposable
{
    private readonly IGameServicesPlatform m_previous;

    public RecordingPlatform()
    {
        m_previous = GameServices.Platform;
        GameServices.Platform = this;
    }

    public List<(long Score, string Leaderboard)> Reported { get; } = new();

    public bool IsSignedIn => false;

    public void Activate() { }

    public void SignIn(Action<bool> done) => GameServices.Complete(done, false);

    /// <summary>
    /// The score is stored before the callback is completed, so a callback that reads Reported
    /// finds it there. Success is reported even though IsSignedIn is false.
    /// </summary>
    public void ReportScore(long score, string leaderboardId, Action<bool> done)
    {
        Reported.Add((score, leaderboardId));
        GameServices.Complete(done, true);
    }

    public void ShowLeaderboard(string leaderboardId) { }

    public void Dispose() => GameServices.Platform = m_previous;
}
