using Featherfall.Game.Flow;

namespace Featherfall.Game.Pilot;

/// <summary>The player's platform while the demo plays: everything passes through except score reports, since a demo run is not the player's.</summary>
public sealed class DemoGameServices(IGameServicesPlatform player) : IGameServicesPlatform
{
    public IGameServicesPlatform Player { get; } = player;

    public bool IsSignedIn => Player.IsSignedIn;

    public void Activate() => Player.Activate();

    public void SignIn(Action<bool> done) => Player.SignIn(done);

    // Nothing is reported, so nothing is said: a demo or a replayed run posts nothing, and has failed at nothing.
    public void ReportScore(long score, string leaderboardId, Action<bool> done) { }

    public void ShowLeaderboard(string leaderboardId) => Player.ShowLeaderboard(leaderboardId);

    public long? LocalBest(string leaderboardId) => Player.LocalBest(leaderboardId);
}
