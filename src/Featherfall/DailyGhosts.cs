using System.Collections.Concurrent;
using Featherfall.Game.Flow;
using Featherfall.Game.Ghosts;
using Featherfall.Game.Leaderboard;
using Featherfall.Game.Replay;
using Featherfall.Game.Shared;
using Featherfall.Game.Storage;
using Featherfall.Online;

namespace Featherfall;

/// <summary>
/// Makes the ghosts of a daily visit on a worker while its countdown runs: the player's own best of the day from this
/// computer's board and, online, the day's top three (or the players just above the player). Each track is made once
/// per session and kept; the tracks reach the game on the frame thread. With the server away, only the own best flies.
/// </summary>
public sealed class DailyGhosts(LeaderboardStore store, string recordingsFolder, Func<string> playerName, OnlineGameServices? online, Action<string> log)
{
    public const int Rivals = GhostFlock.MaxGhosts - 1;
    private static readonly TimeSpan s_trackTimeout = TimeSpan.FromSeconds(30);

    private readonly ConcurrentDictionary<string, GhostTrack> m_made = new(StringComparer.Ordinal);
    private readonly CompletionQueue m_main = GameServices.Completions;
    private CancellationTokenSource? m_visit;

    /// <summary>The work of the last visit begun (tests and benchmarks wait on it).</summary>
    public Task Making { get; private set; } = Task.CompletedTask;

    /// <summary>
    /// A visit to <paramref name="day"/>'s street begins: its ghosts are made and handed to the game. Watching a
    /// recorded visit (<paramref name="watched"/>), its own runs are left out: its bird flies them.
    /// </summary>
    public void Begin(DateOnly day, string? watched = null)
    {
        End();
        var visit = m_visit = new CancellationTokenSource();
        var name = playerName();
        Making = Task.Run(async () =>
        {
            var skip = watched is null ? null : await File.ReadAllBytesAsync(watched, visit.Token).ConfigureAwait(false);
            var tracks = await MakeAsync(DailySeed.Board(day), name, skip, visit.Token).ConfigureAwait(false);
            m_main.Post(() =>
            {
                if (visit.IsCancellationRequested) return;
                GhostFlock.Tracks = tracks;
                log(tracks.Count == 0 ? "No ghosts fly this street yet." : $"Ghosts on the day's street: {string.Join(", ", tracks.Select(t => DisplayName.Clean(t.Name)))}.");
            });
        });
    }

    /// <summary>The visit is over: nothing more is handed over, and the game has no ghosts.</summary>
    public void End()
    {
        m_visit?.Cancel();
        m_visit = null;
        GhostFlock.Tracks = [];
    }

    private async Task<List<GhostTrack>> MakeAsync(string board, string name, byte[]? watched, CancellationToken cancel)
    {
        var tracks = new List<GhostTrack>(GhostFlock.MaxGhosts);
        try
        {
            var rivals = online is null ? [] : await online.DailyRivalsAsync(board, Rivals, cancel).ConfigureAwait(false);
            foreach (var run in OwnBest(board, name) is { } own ? rivals.Prepend(own) : rivals)
            {
                if ((watched is null || !run.Recording.AsSpan().SequenceEqual(watched)) && Track(run, cancel) is { } ghost) tracks.Add(ghost);
            }
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
        }
        catch (Exception e)
        {
            // A server's odd answer or a damaged file costs ghosts, never the run.
            log($"The day's ghosts could not all be made ({e.Message}).");
        }
        return tracks;
    }

    private GhostRun? OwnBest(string board, string name)
    {
        var rows = new List<LeaderboardEntry>(1);
        var read = store.Best(board, 1, rows, quiet: true);
        // On a worker, so waiting for the ranking index the first read starts costs the frames nothing.
        if (read == LeaderboardRead.Preparing && store.WaitForIndex(s_trackTimeout)) read = store.Best(board, 1, rows, quiet: true);
        if (read != LeaderboardRead.Read || rows.Count == 0 || rows[0].Recording is not { } file) return null;
        var path = Path.Combine(recordingsFolder, file);
        if (!File.Exists(path)) return null;
        return new GhostRun($"own:{file}:{rows[0].Run}", name, File.ReadAllBytes(path), rows[0].Run);
    }

    private GhostTrack? Track(GhostRun run, CancellationToken cancel)
    {
        if (m_made.TryGetValue(run.Key, out var kept)) return kept;
        var track = GhostTracks.Make(run.Recording, run.Run, run.Name, s_trackTimeout, out var why, cancel);
        if (track is null)
        {
            if (!cancel.IsCancellationRequested) log($"A ghost of {run.Name} could not be made: {why}.");
            return null;
        }
        return m_made.GetOrAdd(run.Key, track);
    }
}
