namespace Featherfall.Game.Flow;

/// <summary>
/// The game-services platform kept on this machine: signing in opens the local player's profile (their name) and
/// scores go into the local leaderboard file in the data folder.
/// </summary>
public sealed class LocalGameServices : IGameServicesPlatform
{
    public const int ScreenRows = 10;

    private readonly TimeProvider m_clock;
    private readonly List<LeaderboardEntry> m_rows = new(ScreenRows);
    private readonly List<LeaderboardEntry> m_best = new(1);
    private string? m_lastBoard;
    private long m_lastRow = -1;

    public LocalGameServices(string dataFolder, string? playerName = null, TimeProvider? clock = null)
    {
        Store = new LeaderboardStore(dataFolder, GameServices.Log);
        PlayerName = Profile(playerName ?? Environment.UserName);
        m_clock = clock ?? TimeProvider.System;
    }

    public LeaderboardStore Store { get; }

    /// <summary>The local player's name; empty when the machine gives none, and then signing in fails.</summary>
    public string PlayerName { get; }

    public bool IsSignedIn { get; private set; }

    public bool IsActive { get; private set; }

    public void Activate()
    {
        GameServices.Platform = this;
        IsActive = true;
    }

    public void SignIn(Action<bool> done)
    {
        var ok = PlayerName.Length > 0;
        GameServices.Complete(success =>
        {
            IsSignedIn = success;
            done(success);
        }, ok);
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> done)
    {
        // A signed-out report is refused, as the platform would refuse it.
        var row = IsSignedIn ? Store.Add(leaderboardId, PlayerName, score, m_clock.GetUtcNow().UtcDateTime) : null;
        if (row is { } stored)
        {
            m_lastBoard = leaderboardId;
            m_lastRow = stored;
        }
        else
        {
            // A failed write may have moved the file aside; the old row number then means nothing.
            m_lastBoard = null;
            m_lastRow = -1;
        }
        GameServices.Complete(done, row is not null);
    }

    public void ShowLeaderboard(string leaderboardId)
    {
        var engine = GameServices.Host;
        if (engine is null) return;
        var read = Store.Best(leaderboardId, ScreenRows, m_rows);
        var highlight = leaderboardId == m_lastBoard ? m_lastRow : -1;
        LeaderboardScreen.Show(engine, m_rows, highlight, read);
    }

    public long? LocalBest(string leaderboardId)
    {
        m_best.Clear();
        return Store.Best(leaderboardId, 1, m_best) == LeaderboardRead.Read && m_best.Count > 0 ? m_best[0].Score : null;
    }

    private static string Profile(string name)
    {
        var clean = DisplayName.Clean(name);
        return clean == DisplayName.Nameless ? "" : clean;
    }
}
