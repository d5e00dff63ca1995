using Featherfall.Game.Flow;
using Featherfall.Game.Leaderboard;

namespace Featherfall.Game.Storage;

/// <summary>
/// Puts a platform's scores into its board one at a time: on a worker thread in the program, so the frame thread never
/// waits on the disk at game over (a board another program holds can take seconds); or at once, on the caller's thread,
/// where a caller steps frames and wants each post done when it returns (tests, tools). Either way the result reaches
/// the main thread, and the platform's callback comes in a later frame than the post. On the worker it also reads the
/// board's best after each post and at the start, so the best a run plays against is known without a read on the frame
/// thread.
/// </summary>
public sealed class BoardPoster
{
    private readonly CompletionQueue? m_main;
    private readonly object m_chain = new();
    private readonly List<(string Board, long Score)> m_inFlight = new();
    private readonly Dictionary<string, long?> m_known = new(StringComparer.Ordinal);
    private Task m_tail = Task.CompletedTask;

    /// <summary>
    /// Posts into the board in <paramref name="dataFolder"/>; <paramref name="onWorker"/>, on a worker whose results come
    /// back through this thread's completion queue.
    /// </summary>
    public BoardPoster(string dataFolder, bool onWorker)
    {
        m_main = onWorker ? GameServices.Completions : null;
        Store = new LeaderboardStore(dataFolder, Log);
    }

    public LeaderboardStore Store { get; }

    /// <summary>
    /// Stores a score (see <see cref="LeaderboardStore.Add(KeptScore)"/>). <paramref name="stored"/> gets its row (null when it is
    /// kept for a later try) on the main thread as soon as that is known; <paramref name="done"/> whether it was stored, in
    /// a later frame.
    /// </summary>
    public void Post(KeptScore score, Action<long?> stored, Action<bool> done)
    {
        if (m_main is null)
        {
            var row = Store.Add(score);
            stored(row);
            GameServices.Complete(done, row is not null);
            return;
        }
        m_inFlight.Add((score.Board, score.Score));
        Queue(() => (Row: Store.Add(score), Best: ReadBest(score.Board)), result =>
        {
            m_inFlight.Remove((score.Board, score.Score));
            Learn(score.Board, result.Best);
            stored(result.Row);
            done(result.Row is not null);
        });
    }

    /// <summary>Writes the scores an earlier run kept and reads the game's board's best, off the frame thread (at once without a worker).</summary>
    public void StoreKept()
    {
        if (m_main is null)
        {
            Store.Flush();
            return;
        }
        Queue(() =>
        {
            Store.Flush();
            return ReadBest(MainMenu.LeaderboardId);
        }, best => Learn(MainMenu.LeaderboardId, best));
    }

    /// <summary>
    /// The board's best with the scores still on their way into it (posted, or kept for a later try), so a run that
    /// starts before its predecessor's post is done still plays against that score. Main thread only.
    /// </summary>
    public long? Best(string leaderboardId)
    {
        // Read here only until the worker has read it (or when there is no worker).
        var best = m_main is not null && m_known.TryGetValue(leaderboardId, out var known) ? known : Store.BestScore(leaderboardId);
        if (Store.PendingBest(leaderboardId) is { } kept && (best is null || kept > best)) best = kept;
        foreach (var (board, score) in m_inFlight)
            if (board == leaderboardId && (best is null || score > best)) best = score;
        return best;
    }

    /// <summary>Waits up to <paramref name="timeout"/> for the posts queued so far; false when some are still going.</summary>
    public bool Settle(TimeSpan timeout)
    {
        Task tail;
        lock (m_chain) tail = m_tail;
        return tail.Wait(timeout);
    }

    /// <summary>A line in the game's log: at once on the main thread, through the completion queue from the worker.</summary>
    private void Log(string line)
    {
        if (m_main is null || GameServices.Host is not null) GameServices.Log(line);
        else m_main.PostLine(line);
    }

    /// <summary>The best of a board as a read on the worker found it: null when it holds none; unknown when it could not be read.</summary>
    private readonly record struct BoardBest(bool Known, long? Score);

    private BoardBest ReadBest(string leaderboardId)
    {
        var rows = new List<LeaderboardEntry>(1);
        return Store.Best(leaderboardId, 1, rows, quiet: true) == LeaderboardRead.Read
            ? new BoardBest(true, rows.Count > 0 ? rows[0].Score : null)
            : default;
    }

    private void Learn(string leaderboardId, BoardBest best)
    {
        // A board that could not be read says nothing new; the last read stands.
        if (best.Known) m_known[leaderboardId] = best.Score;
    }

    private void Queue<T>(Func<T> work, Action<T> landed)
    {
        var main = m_main!;
        lock (m_chain)
        {
            m_tail = m_tail.ContinueWith(_ =>
            {
                T result;
                try
                {
                    result = work();
                }
                catch (Exception e)
                {
                    // A fault the store does not expect must still end the post, or its score would wait for ever.
                    Log($"Leaderboard file {Store.Path}: the post failed ({e.Message}).");
                    result = default!;
                }
                main.Post(() => landed(result));
            }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        }
    }
}
