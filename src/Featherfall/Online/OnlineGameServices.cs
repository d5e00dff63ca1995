using Featherfall.Engine;
using Featherfall.Engine.Recording;
using Featherfall.Game.Flow;
using Featherfall.Game.Leaderboard;
using Featherfall.Game.Shared;
using Featherfall.Game.Storage;
using Featherfall.Wire;

namespace Featherfall.Online;

/// <summary>
/// The game-services platform of a score server. Signing in uses the account kept in the config folder (so it works
/// offline), or makes one on the server the first time, with the name the player picks. Every run goes into the local
/// board and the outbox in one transaction and is reported stored at once; the outbox sender delivers it when it can.
/// Nothing here waits for the network on the frame thread: calls run on the thread pool and their results come back
/// through the main thread's completion queue.
/// </summary>
public sealed class OnlineGameServices : IGameServicesPlatform, IOnlineBoard, IDisposable
{
    /// <summary>The setting that keeps the name the player chose, before the server has an account for it.</summary>
    public const string NameSetting = "PlayerName";

    public const int TopRows = 5;
    public const int AroundRadius = 2;

    /// <summary>How many of today's best the next-target line may aim at, lowest first once fetched.</summary>
    public const int RivalRows = 100;

    private readonly CompletionQueue m_main;
    private readonly ISettingsStore m_settings;
    private readonly bool m_askName;
    private readonly AccountFile m_accountFile;
    private readonly ScoreClient m_client;
    private readonly Outbox m_outbox;
    private readonly OutboxSender m_sender;
    private readonly TimeProvider m_clock;
    private readonly BoardPoster m_poster;
    private readonly string m_downloads;
    private readonly Dictionary<string, OnlineBoardView> m_views = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_loading = new(StringComparer.Ordinal);
    private readonly Dictionary<string, IReadOnlyList<RivalScore>> m_rivals = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_fetchingRivals = new(StringComparer.Ordinal);
    private readonly List<LeaderboardEntry> m_rows = new(LocalGameServices.ScreenRows);
    private readonly List<LeaderboardEntry> m_daily = new(LocalGameServices.ScreenRows);
    private LeaderboardScreen? m_screen;
    private volatile PlayerAccount? m_account;
    private volatile bool m_signingIn;
    private long m_lastRow = -1;
    private string? m_notice;

    // askName: a player is there to type a name (a window not driven by the pilot). postOnWorker: runs go into the
    // board on a worker thread (the program), else at once.
    public OnlineGameServices(Uri server, string dataFolder, string configFolder, ISettingsStore settings, bool askName,
        ScoreClientLimits? limits = null, TimeProvider? clock = null, bool postOnWorker = false)
    {
        m_main = GameServices.Completions;
        m_settings = settings;
        m_askName = askName;
        m_clock = clock ?? TimeProvider.System;
        Server = server;
        m_poster = new BoardPoster(dataFolder, postOnWorker);
        Store = m_poster.Store;
        m_outbox = new Outbox(dataFolder);
        RecordingsFolder = Path.Combine(dataFolder, RecordingFiles.FolderName);
        m_downloads = Path.Combine(RecordingsFolder, "downloaded");
        m_accountFile = new AccountFile(configFolder, server, Log);
        m_client = new ScoreClient(server, limits);
        m_sender = new OutboxSender(m_outbox, m_client, () => m_account is not null, Log);
        m_account = m_accountFile.Load();
        m_client.Token = m_account?.Token;
    }

    public Uri Server { get; }

    public LeaderboardStore Store { get; }

    /// <summary>What puts the runs into <see cref="Store"/> and the outbox.</summary>
    public BoardPoster Poster => m_poster;

    public OutboxSender Sender => m_sender;

    /// <summary>Where the visits' recordings are kept.</summary>
    public string RecordingsFolder { get; }

    /// <summary>The recording (file name in the recordings folder) and run being played now, if it is recorded.</summary>
    public Func<(string File, int Run)?>? RunInPlay { get; set; }

    /// <summary>Asked to play a run (full path of its recording, run number); without it nothing can be watched.</summary>
    public Action<string, int>? Watch { get; set; }

    public bool IsSignedIn { get; private set; }

    public string? SignedInTo => $"Signed in to the score server {Server} as {DisplayName.Clean(PlayerName)}";

    public string PlayerName => m_account?.Name ?? ChosenName ?? DefaultName;

    /// <summary>The last rename or watch that did not work; else, while runs wait for a server of their rules, that they do.</summary>
    public string? Notice
    {
        get => m_notice ?? (m_sender.OtherRules ? OutboxSender.UpdateToPost : null);
        private set => m_notice = value;
    }

    /// <summary>The computer's user name where the rules allow it, else "Player".</summary>
    public static string DefaultName => PlayerNames.Normalise(Environment.UserName, out _) ?? DisplayName.Player;

    private string? ChosenName => m_settings.GetString(NameSetting, "") is { Length: > 0 } name ? PlayerNames.Normalise(name, out _) : null;

    public void Activate()
    {
        GameServices.Platform = this;
        m_sender.Start();
        // Fetched now, so the first run already knows whom to beat.
        FetchRivals(MainMenu.LeaderboardId);
        FetchRivals(DailySeed.Board(DailyChallenge.Today));
    }

    public void SignIn(Action<bool> done)
    {
        if (m_account is not null)
        {
            // The kept account signs in without the server, so the game signs in offline as well.
            IsSignedIn = true;
            m_sender.Wake();
            GameServices.Complete(done, true);
            return;
        }
        if (m_signingIn)
        {
            GameServices.Complete(done, false);
            return;
        }
        if (ChosenName is { } chosen || !m_askName || GameServices.Host is null) Register(ChosenName ?? DefaultName, done);
        else AskName(DefaultName, name => Register(name, done), () => GameServices.Complete(done, false));
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> done)
    {
        var run = RunInPlay?.Invoke();
        var now = m_clock.GetUtcNow();
        DailyTries.Count(m_settings, leaderboardId, DailySeed.DayOf(now));
        // A past day's run stays on this computer's board.
        var post = DailyChallenge.Sends(leaderboardId, now)
            ? new OutboxPost(Guid.NewGuid().ToString("N"), run is { } r ? Path.Combine(RecordingsFolder, r.File) : null, run?.Run ?? 0)
            : null;
        var kept = KeptScore.New(leaderboardId, PlayerName, score, now.UtcDateTime, run?.File, run?.Run ?? 0, post);
        m_poster.Post(kept, row =>
        {
            m_lastRow = row ?? -1;
            if (row is not null) m_sender.Wake();
        }, done);
    }

    public void ShowLeaderboard(string leaderboardId)
    {
        if (GameServices.Host is not { } engine) return;
        var read = Store.Best(leaderboardId, LocalGameServices.ScreenRows, m_rows);
        LocalGameServices.KeepWatchable(m_rows, RecordingsFolder, Watch is not null);
        Store.DailyBests(LocalGameServices.ScreenRows, m_daily);
        LocalGameServices.KeepWatchable(m_daily, RecordingsFolder, Watch is not null);
        m_screen = LeaderboardScreen.Show(engine, m_rows, m_lastRow, read, WatchRow, this, m_daily).GetComponent<LeaderboardScreen>();
    }

    /// <summary>Recordings the outbox must still read before it can send their runs; null when it cannot say now.</summary>
    public IReadOnlySet<string>? RecordingsStillNeeded() => m_outbox.RecordingsStillNeeded();

    public long? LocalBest(string leaderboardId) => m_poster.Best(leaderboardId);

    /// <summary>The Watch asked for cannot be played: the open screen says so.</summary>
    public void WatchFailed(string reason)
    {
        Notice = $"That run cannot be watched: {reason}";
        if (m_screen is { SceneObject.IsAlive: true } screen) screen.Note(reason);
    }

    private void WatchRow(LeaderboardEntry row)
    {
        if (row.Recording is { } file) Watch?.Invoke(Path.Combine(RecordingsFolder, file), row.Run);
    }

    // ------------------------------------------------------------------ everyone's board

    public void Load(string period)
    {
        if (!m_loading.Add(period)) return;
        m_views[period] = OnlineBoardView.Loading;
        var account = m_account;
        // Today's street is today's by the menu's clock, read here on the frame thread.
        var (board, serverPeriod) = period == EveryoneTab.DailyChoice
            ? (DailySeed.Board(DailyChallenge.Today), BoardPeriods.All)
            : (MainMenu.LeaderboardId, period);
        _ = Task.Run(async () =>
        {
            OnlineBoardView result;
            try
            {
                result = await FetchAsync(board, serverPeriod, account).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                // Whatever a server sends must not leave the screen loading for ever.
                result = new OnlineBoardView(OnlineBoardState.Unreachable, [], null, [], account?.PlayerId, e.Message);
            }
            m_main.Post(() =>
            {
                m_loading.Remove(period);
                m_views[period] = result;
            });
        });
    }

    public OnlineBoardView View(string period) => m_views.GetValueOrDefault(period, OnlineBoardView.Loading);

    public IReadOnlyList<OwnRun> OwnRuns(int max) => m_outbox.Recent(max);

    private async Task<OnlineBoardView> FetchAsync(string board, string period, PlayerAccount? account)
    {
        var top = await m_client.BoardAsync(board, period, TopRows, CancellationToken.None).ConfigureAwait(false);
        if (top.Value is not { } page || page.Entries is null)
            return new OnlineBoardView(OnlineBoardState.Unreachable, [], null, [], account?.PlayerId, top.Problem ?? "no board in the answer");
        BoardEntry? me = null;
        IReadOnlyList<BoardEntry> around = [];
        if (account is not null)
        {
            var mine = await m_client.AroundMeAsync(board, period, AroundRadius, CancellationToken.None).ConfigureAwait(false);
            if (mine.Value is { Entries: not null } found)
            {
                me = found.Me;
                around = found.Entries;
            }
        }
        return new OnlineBoardView(OnlineBoardState.Ready, Sane(page.Entries), me, Sane(around), account?.PlayerId, null);
    }

    /// <summary>Entries as the screen may show them: names made safe, nulls a hostile server sent left out.</summary>
    private static List<BoardEntry> Sane(IReadOnlyList<BoardEntry> entries)
    {
        var sane = new List<BoardEntry>(Math.Min(entries.Count, 100));
        foreach (var e in entries)
        {
            if (e is null || sane.Count == 100) continue;
            sane.Add(e with { Name = DisplayName.Clean(e.Name) });
        }
        return sane;
    }

    // ------------------------------------------------------------------ names

    public void ChangeName(Action<bool> done) => AskName(PlayerName, name => Rename(name, done), () => done(false));

    private void Rename(string name, Action<bool> done)
    {
        m_settings.SetString(NameSetting, name);
        if (m_account is not { } account)
        {
            Register(name, done);
            return;
        }
        _ = Task.Run(async () =>
        {
            var answer = await m_client.RenameAsync(name, CancellationToken.None).ConfigureAwait(false);
            m_main.Complete(ok =>
            {
                if (ok)
                {
                    m_account = account with { Name = answer.Value!.Name };
                    m_accountFile.Save(m_account);
                    Notice = null;
                }
                else if (NameRefusal(answer) is { } refused)
                {
                    // The server's reason in the box, which asks again.
                    AskName(name, again => Rename(again, done), () => done(false), refused);
                    return;
                }
                else
                {
                    Notice = $"The name was not changed: {answer.Problem}";
                }
                done(ok);
            }, answer.Ok);
        });
    }

    private void AskName(string initial, Action<string> accepted, Action cancelled, string? refused = null)
    {
        if (GameServices.Host is not { } engine)
        {
            cancelled();
            return;
        }
        NameEntryBox.Show(engine, initial, accepted, cancelled, refused);
    }

    /// <summary>The server's reason when it refused the name itself (taken, or like another's), so the box can ask again with it.</summary>
    private static string? NameRefusal<T>(ServerAnswer<T> answer) where T : class =>
        !answer.Unreachable && answer.Status is 400 or 409 ? answer.Reason ?? answer.Problem : null;

    /// <summary>Makes the player's account on the server; <paramref name="done"/> gets whether it worked.</summary>
    private void Register(string name, Action<bool> done)
    {
        m_settings.SetString(NameSetting, name);
        m_signingIn = true;
        _ = Task.Run(async () =>
        {
            var answer = await m_client.CreatePlayerAsync(name, CancellationToken.None).ConfigureAwait(false);
            var why = answer.Value switch
            {
                null => answer.Problem ?? "its answer made no sense",
                { } made when made.Token is not { Length: > 0 } || made.PlayerId == Guid.Empty => "its answer made no sense",
                { Token: var token } when !PlayerAccount.CanSend(token) => "the token it gave cannot be sent; it is not kept",
                _ => null,
            };
            if (why is null)
            {
                // Kept at once, on this thread, so the outbox may send with it even while the game is closing.
                var account = new PlayerAccount(Server.ToString(), answer.Value!.PlayerId, DisplayName.Clean(answer.Value.Name), answer.Value.Token);
                m_accountFile.Save(account);
                m_client.Token = account.Token;
                m_account = account;
                m_sender.Wake();
            }
            else
            {
                // Logged now, not when the main thread next delivers, which a game closing meanwhile never does.
                Log($"The score server {Server} could not make an account ({why}); playing on, the runs are kept.");
            }
            m_signingIn = false;
            var refused = why is null ? null : NameRefusal(answer);
            m_main.Complete(success =>
            {
                if (success) IsSignedIn = true;
                // A name the server will not take is asked for again, with its reason, while a player is there to answer.
                if (refused is not null && m_askName && GameServices.Host is not null)
                    AskName(name, again => Register(again, done), () => done(false), refused);
                else done(success);
            }, why is null);
        });
    }

    /// <summary>An account exists or is being made, so the outbox has something to send with.</summary>
    public bool CanSend => m_account is not null || m_signingIn;

    // ------------------------------------------------------------------ whom to beat

    public IReadOnlyList<RivalScore> RivalsToday(string leaderboardId)
    {
        // This run gets what is known; the fresh answer serves the next.
        FetchRivals(leaderboardId);
        return m_rivals.GetValueOrDefault(leaderboardId, []);
    }

    /// <summary>Starts fetching the other players of today's <paramref name="leaderboardId"/> board, unless already fetching; on the frame thread.</summary>
    public void FetchRivals(string leaderboardId)
    {
        if (!m_fetchingRivals.Add(leaderboardId)) return;
        var me = m_account?.PlayerId;
        // A day's street is one day's board already; the main board is narrowed to today.
        var period = leaderboardId == MainMenu.LeaderboardId ? BoardPeriods.Day : BoardPeriods.All;
        _ = Task.Run(async () =>
        {
            List<RivalScore>? rivals = null;
            try
            {
                var page = await m_client.BoardAsync(leaderboardId, period, RivalRows, CancellationToken.None).ConfigureAwait(false);
                if (page.Value?.Entries is { } entries)
                    rivals = [.. Sane(entries).Where(e => e.PlayerId != me && e.Score > 0).OrderBy(e => e.Score).Select(e => new RivalScore(e.Score, e.Name))];
            }
            catch (Exception e)
            {
                // The line falls back to the player's own best; play goes on.
                Log($"Today's board could not be read ({e.Message}).");
            }
            m_main.Post(() =>
            {
                m_fetchingRivals.Remove(leaderboardId);
                // Unreachable now keeps what was last known.
                if (rivals is not null) m_rivals[leaderboardId] = rivals;
            });
        });
    }

    // ------------------------------------------------------------------ the day's rivals

    /// <summary>
    /// The runs of <paramref name="board"/> that a day's ghosts fly, from the server: the day's top three or, when the
    /// player is among them, the players just above (then just below) the player; with their recordings (downloaded once, kept in
    /// replays/downloaded/). Call off the frame thread; empty when the server cannot be reached.
    /// </summary>
    public async Task<IReadOnlyList<GhostRun>> DailyRivalsAsync(string board, int count, CancellationToken cancel)
    {
        var account = m_account;
        var top = await m_client.BoardAsync(board, BoardPeriods.All, count + 1, cancel).ConfigureAwait(false);
        if (top.Value?.Entries is not { } entries) return [];
        // The player among them races those just above first, then those just below.
        var myRank = Sane(entries).FirstOrDefault(e => e.PlayerId == account?.PlayerId)?.Rank ?? long.MaxValue;
        var rivals = Sane(entries).Where(e => e.PlayerId != account?.PlayerId)
            .OrderBy(e => e.Rank < myRank ? 0 : 1).ThenBy(e => Math.Abs(e.Rank - Math.Min(myRank, long.MaxValue / 2))).Take(count).ToList();
        var runs = new List<GhostRun>(rivals.Count);
        foreach (var entry in rivals)
        {
            if (await RecordingOfAsync(entry, cancel).ConfigureAwait(false) is not { } bytes) continue;
            // The server serves the whole visit; the run is the one that reached the entry's score.
            if (!RecordingFile.TryReadSummary(bytes, out _, out var recorded, out _)) continue;
            var run = recorded.FirstOrDefault(r => r.Score == entry.Score);
            if (run.Index > 0) runs.Add(new GhostRun("run:" + entry.RunId.ToString("D"), entry.Name, bytes, run.Index));
        }
        return runs;
    }

    private async Task<byte[]?> RecordingOfAsync(BoardEntry entry, CancellationToken cancel)
    {
        var file = Path.Combine(m_downloads, $"run-{entry.RunId:D}{Game.Replay.VisitRecorder.Extension}");
        try
        {
            if (File.Exists(file)) return await File.ReadAllBytesAsync(file, cancel).ConfigureAwait(false);
            if ((await m_client.RecordingAsync(entry.RunId, cancel).ConfigureAwait(false)).Value is not { } bytes) return null;
            Directory.CreateDirectory(m_downloads);
            SafeFile.WriteAtomically(file, bytes);
            return bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log($"A ghost's recording could not be kept ({e.Message}).");
            return null;
        }
    }

    // ------------------------------------------------------------------ watching

    public void WatchEntry(BoardEntry entry)
    {
        var file = Path.Combine(m_downloads, $"run-{entry.RunId:D}{Game.Replay.VisitRecorder.Extension}");
        if (File.Exists(file))
        {
            Play(file, entry.Score);
            return;
        }
        _ = Task.Run(async () =>
        {
            var answer = await m_client.RecordingAsync(entry.RunId, CancellationToken.None).ConfigureAwait(false);
            var problem = answer.Problem;
            if (answer.Value is { } bytes)
            {
                try
                {
                    SafeFile.WriteAtomically(file, bytes);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    problem = $"the recording could not be saved ({e.Message})";
                }
            }
            m_main.Post(() =>
            {
                if (problem is null) Play(file, entry.Score);
                else Notice = $"That run cannot be watched: {problem}";
            });
        });
    }

    private void Play(string file, long score)
    {
        if (!RecordingFile.TryRead(file, out var recording, out var why) || recording is null)
        {
            Notice = $"That run cannot be watched: {why}";
            return;
        }
        var run = recording.Runs.FirstOrDefault(r => r.Score == score);
        if (run.Index == 0) run = recording.Runs.LastOrDefault();
        Notice = null;
        if (Watch is { } play) play(file, run.Index);
        else Notice = "Runs cannot be watched in this game.";
    }

    /// <summary>A log line from any thread: written on the main thread.</summary>
    private void Log(string line) => m_main.PostLine(line);

    public void Dispose()
    {
        m_sender.Dispose();
        m_client.Dispose();
    }
}
