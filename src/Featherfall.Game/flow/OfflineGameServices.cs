namespace Featherfall.Game.Flow;

/// <summary>A platform with nobody signed in and nothing stored: what a replay checked off screen runs against.</summary>
public sealed class OfflineGameServices : IGameServicesPlatform
{
    public bool IsSignedIn => false;

    public void Activate() => GameServices.Platform = this;

    public void SignIn(Action<bool> done) => GameServices.Complete(done, false);

    public void ReportScore(long score, string leaderboardId, Action<bool> done) => GameServices.Complete(done, false);

    public void ShowLeaderboard(string leaderboardId)
    {
    }
}
