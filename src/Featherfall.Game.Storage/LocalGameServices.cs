using Featherfall.Game.Flow;
using Featherfall.Game.Leaderboard;
using Featherfall.Game.Shared;

namespace Featherfall.Game.Storage;

/// <summary>
/// The game-services platform kept on this machine: signing in opens the local player's profile (their name) and
/// scores go into the local leaderboard file in the data folder.
/// </summary>
public sealed class LocalGameServices : IGameServicesPlatform
{
    public const int ScreenRows = 10;

    private readonly TimeProvider m_clock;
    private readonly BoardPoster m_poster;
    private readonly List<LeaderboardEntry> m_rows = new(ScreenRows);
    private readonly List<LeaderboardEntry> m_daily = new(ScreenRows);
    private string? m_lastBoard;
    private long m_lastRow = -1;
    private LeaderboardScreen? m_screen;

    // postOnWorker: scores go into the board on a worker thread (the program); else at once, on the caller's thread.
    public LocalGameServices(string dataFolder, string? playerName = null, TimeProvider? clock = null, bool postOnWorker = false)
    {
        m_poster = new BoardPoster(dataFolder, postOnWorker);
        Store = m_poster.Store;
        RecordingsFolder = Path.Combine(dataFolder, RecordingFiles.FolderName);
        // A computer that gives no name (a user without an entry, as in a container) still posts, as "Player".
        var name = Profile(playerName ?? Environment.UserName);
        PlayerName = playerName is null && name.Length == 0 ? DisplayName.Player : name;
        m_clock = clock ?? TimeProvider.System;
    }

    public LeaderboardStore Store { get; }

    /// <summary>What puts the scores into <see cref="Store"/>.</summary>
    public BoardPoster Poster => m_poster;

    /// <summary>Where the recordings the rows refer to are kept.</summary>
    public string RecordingsFolder { get; }

    /// <summary>The recording (file name) and run being played now, if it is recorded; a posted score refers to it.</summary>
    public Func<(string File, int Run)?>? RunInPlay { get; set; }

    /// <summary>Asked to play a row's run (full path of its recording, run number); without it the screen offers no Watch.</summary>
    public Action<string, int>? Watch { get; set; }

    /// <summary>The local player's name ("Player" when the computer gives none); empty only when given so, and then signing in fails.</summary>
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
        var run = RunInPlay?.Invoke();
        if (!IsSignedIn)
        {
            // A signed-out report is refused, as the platform would refuse it.
            Stored(leaderboardId, null);
            GameServices.Complete(done, false);
            return;
        }
        var now = m_clock.GetUtcNow();
        if (GameServices.Host is { } host) DailyTries.Count(host.Settings, leaderboardId, DailySeed.DayOf(now));
        var kept = KeptScore.New(leaderboardId, PlayerName, score, now.UtcDateTime, run?.File, run?.Run ?? 0, null);
        m_poster.Post(kept, row => Stored(leaderboardId, row), done);
    }

    private void Stored(string leaderboardId, long? row)
    {
        // A failed write may have moved the file aside; the old row number then means nothing.
        m_lastBoard = row is null ? null : leaderboardId;
        m_lastRow = row ?? -1;
    }

    public void ShowLeaderboard(string leaderboardId)
    {
        var engine = GameServices.Host;
        if (engine is null) return;
        var read = Store.Best(leaderboardId, ScreenRows, m_rows);
        KeepWatchable(m_rows, RecordingsFolder, Watch is not null);
        Store.DailyBests(ScreenRows, m_daily);
        KeepWatchable(m_daily, RecordingsFolder, Watch is not null);
        var highlight = leaderboardId == m_lastBoard ? m_lastRow : -1;
        m_screen = LeaderboardScreen.Show(engine, m_rows, highlight, read, WatchRow, daily: m_daily).GetComponent<LeaderboardScreen>();
    }

    /// <summary>A row whose recording was pruned (or never written), or that nothing here can play, has no Watch.</summary>
    public static void KeepWatchable(List<LeaderboardEntry> rows, string recordingsFolder, bool canWatch)
    {
        for (var i = 0; i < rows.Count; i++)
        {
            if (rows[i].Recording is { } file && (!canWatch || !File.Exists(Path.Combine(recordingsFolder, file))))
                rows[i] = rows[i] with { Recording = null, Run = 0 };
        }
    }

    private void WatchRow(LeaderboardEntry row)
    {
        if (row.Recording is { } file) Watch?.Invoke(Path.Combine(RecordingsFolder, file), row.Run);
    }

    /// <summary>The Watch asked for cannot be played: the open screen says so.</summary>
    public void WatchFailed(string reason)
    {
        if (m_screen is { SceneObject.IsAlive: true } screen) screen.Note(reason);
    }

    public long? LocalBest(string leaderboardId) => m_poster.Best(leaderboardId);

    private static string Profile(string name)
    {
        var clean = DisplayName.Clean(name);
        return clean == DisplayName.Nameless ? "" : clean;
    }
}
