using Featherfall.Engine;
using Featherfall.Engine.Recording;
using Featherfall.Game.Replay;
using Featherfall.Game.Storage;
using Featherfall.Wire;

namespace Featherfall.Online;

/// <summary>
/// Delivers the outbox to the score server on a task of its own, never on the frame thread. Each run is posted with
/// the idempotency key it was given when it entered the outbox and with the exact recording bytes kept at its first
/// try, so a post repeated after a timeout, a crash or a kill is the same post and the server stores it once. A run
/// the server refuses, or that has no recording to send, is held with the reason; nothing is ever deleted. A run of a
/// rules version the server does not check is not sent at all: it stays queued, noted, for a server that does. While the
/// server cannot be reached the sender waits longer between rounds (with jitter), and a new run wakes it at once.
/// </summary>
public sealed class OutboxSender : IDisposable
{
    private const int Batch = 20;

    /// <summary>What the player is told while runs wait because the server checks none of their rules version.</summary>
    public const string UpdateToPost = "This version of the game can't post to this server; update to post your runs.";
    private static readonly TimeSpan s_idle = TimeSpan.FromSeconds(30);
    private static readonly TimeSpan s_checking = TimeSpan.FromSeconds(2);
    private static readonly TimeSpan s_firstBackoff = TimeSpan.FromSeconds(2);
    private static readonly TimeSpan s_maxBackoff = TimeSpan.FromSeconds(60);

    // A recording that does not yet show its run may still be on its way to the disk.
    private static readonly TimeSpan s_recordingGrace = TimeSpan.FromMinutes(2);

    private readonly Outbox m_outbox;
    private readonly ScoreClient m_client;
    private readonly Func<bool> m_hasAccount;
    private readonly Action<string> m_note;
    private readonly SemaphoreSlim m_wake = new(0);
    private readonly CancellationTokenSource m_stop = new();
    private readonly Dictionary<long, DateTime> m_firstSeen = new();
    private Task? m_loop;
    private TimeSpan m_backoff = s_firstBackoff;
    private TimeSpan? m_retryAfter;
    private DateTime m_notBefore;
    private string? m_lastNote;
    private volatile string? m_problem;
    private volatile bool m_otherRules;
    private int m_delivered;
    private int m_rounds;
    private bool m_disposed;

    // note takes a line for the log; it is called on the sender's own task.
    public OutboxSender(Outbox outbox, ScoreClient client, Func<bool> hasAccount, Action<string> note)
    {
        m_outbox = outbox;
        m_client = client;
        m_hasAccount = hasAccount;
        m_note = note;
    }

    /// <summary>Why the last round could not reach the server; null once it did.</summary>
    public string? Problem => m_problem;

    /// <summary>The server, when last asked, did not check this game's own rules version: its runs cannot be posted there.</summary>
    public bool OtherRules => m_otherRules;

    /// <summary>Runs the server has taken since the game started.</summary>
    public int Delivered => Volatile.Read(ref m_delivered);

    public void Start() => m_loop ??= Task.Run(LoopAsync);

    /// <summary>Starts a round now (a run was posted, the player signed in).</summary>
    public void Wake()
    {
        if (m_wake.CurrentCount == 0) m_wake.Release();
    }

    private async Task LoopAsync()
    {
        var stop = m_stop.Token;
        while (!stop.IsCancellationRequested)
        {
            TimeSpan wait;
            try
            {
                wait = m_hasAccount() ? await RoundAsync(stop).ConfigureAwait(false) : s_idle;
                Interlocked.Increment(ref m_rounds);
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested)
            {
                return;
            }
            try
            {
                await m_wake.WaitAsync(wait, stop).ConfigureAwait(false);
                // A new run does not cut short the wait the server asked for.
                if (m_notBefore - DateTime.UtcNow is { Ticks: > 0 } left) await Task.Delay(left, stop).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
    }

    /// <summary>One round: send what waits, then ask after what the server has not checked yet; returns the wait until the next.</summary>
    private async Task<TimeSpan> RoundAsync(CancellationToken stop)
    {
        var down = await SendWaitingAsync(stop).ConfigureAwait(false) ?? await CheckSentAsync(stop).ConfigureAwait(false);
        if (down is not null)
        {
            m_problem = down;
            Note($"Score server not reached ({down}); the runs are kept and will be sent.");
            var wait = m_backoff * (0.75 + Random.Shared.NextDouble() / 2);
            m_backoff = TimeSpan.FromTicks(Math.Min(m_backoff.Ticks * 2, s_maxBackoff.Ticks));
            // A server that said when to come back (busy with checks, or this player's runs) is left that long at least.
            if (m_retryAfter is { } asked && asked > wait) wait = asked;
            m_notBefore = m_retryAfter is { } after ? DateTime.UtcNow + after : default;
            m_retryAfter = null;
            return wait;
        }
        m_problem = null;
        m_backoff = s_firstBackoff;
        m_lastNote = null;
        return m_outbox.Unchecked(1).Count > 0 ? s_checking : s_idle;
    }

    /// <summary>Posts the waiting runs; returns why the server could not be reached, or null.</summary>
    private async Task<string?> SendWaitingAsync(CancellationToken stop)
    {
        IReadOnlyList<int>? checks = null;
        var askedRules = false;
        // Page by page through the queue, so runs that cannot go yet never hold back the ones behind them.
        var after = 0L;
        while (true)
        {
            var items = m_outbox.Waiting(Batch, after);
            foreach (var item in items)
            {
                after = item.Id;
                if (Recording(item) is not { } recording) continue;
                if (!askedRules)
                {
                    var rules = await m_client.RulesAsync(stop).ConfigureAwait(false);
                    if (rules.Unreachable)
                    {
                        m_retryAfter = rules.RetryAfter;
                        return Keep(item, rules.Problem!);
                    }
                    // A server from before rules versions does not say (404): the post itself decides.
                    checks = rules.Value?.RulesVersions;
                    askedRules = true;
                    m_otherRules = checks is not null && !checks.Contains(RulesVersion.Current);
                }
                if (checks is not null && RulesOf(recording) is var version && !checks.Contains(version))
                {
                    KeepForRules(item, version);
                    continue;
                }
                var answer = await m_client.PostRunAsync(item.LeaderboardId,
                    new PostRunRequest(recording, item.RunIndex, item.Score, item.IdempotencyKey), stop).ConfigureAwait(false);
                if (answer.Value is { } accepted && accepted.RunId != Guid.Empty && IsKnown(accepted.Status))
                {
                    m_outbox.MarkSent(item.Id, accepted.RunId, accepted.Status);
                    Interlocked.Increment(ref m_delivered);
                    continue;
                }
                if (answer.Ok) return "the server's answer to a post made no sense";
                if (answer.Unreachable)
                {
                    m_retryAfter = answer.RetryAfter;
                    return Keep(item, answer.Problem!);
                }
                // 401: this server does not know the account; the run waits for one it does.
                if (answer.Status == 401) return Keep(item, "the server does not know this player");
                // Another instance of the server, mid roll-out, may check it: it waits like one the rules answer left out.
                if (answer.Status == ServerRules.OtherRulesStatus)
                {
                    KeepForRules(item, RulesOf(recording));
                    continue;
                }
                m_outbox.Hold(item.Id, answer.Problem!);
                Note($"Score server refused a run of {item.Score} ({answer.Problem}); it is kept on this computer.");
            }
            if (items.Count < Batch) return null;
        }
    }

    /// <summary>Keeps a run of rules the server does not check queued, with the reason: sent if a server ever checks them.</summary>
    private void KeepForRules(OutboxItem item, int version)
    {
        m_outbox.Note(item.Id, version == RulesVersion.Current ? UpdateToPost
            : $"It was played by rules version {version}, which this server does not check; it is kept on this computer.");
        Note($"Runs of rules version {version} are kept on this computer: the score server does not check them.");
    }

    private static int RulesOf(byte[] recording) =>
        RecordingFile.TryReadSummary(recording, out var header, out _, out _) ? header!.RulesVersion : 0;

    private string Keep(OutboxItem item, string why)
    {
        m_outbox.Note(item.Id, why);
        return why;
    }

    /// <summary>Asks after runs the server holds unchecked; returns why it could not be reached, or null.</summary>
    private async Task<string?> CheckSentAsync(CancellationToken stop)
    {
        foreach (var (id, runId) in m_outbox.Unchecked(Batch))
        {
            var answer = await m_client.RunAsync(runId, stop).ConfigureAwait(false);
            if (answer.Unreachable) return answer.Problem;
            if (answer.Value is not { } run || !IsKnown(run.Status) || run.Status == RunStatuses.Pending) continue;
            m_outbox.Settle(id, run.Status, run.Reason);
        }
        return null;
    }

    /// <summary>The bytes to send: kept from the first try, else read from the visit's file now and kept.</summary>
    private byte[]? Recording(OutboxItem item)
    {
        if (item.Recording is { Length: > 0 } kept) return kept;
        if (item.RecordingPath is not { } path)
        {
            Hold(item, "the visit was not recorded, so the server cannot check it");
            return null;
        }
        byte[] bytes;
        try
        {
            bytes = SafeFile.ReadCapped(path, RecordingFile.MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (FileKinds.Of(path) is FileKind.Missing) Hold(item, "its recording is gone");
            else if (Waited(item)) Hold(item, $"its recording cannot be read ({e.Message})");
            return null;
        }
        var readable = RecordingFile.TryReadSummary(bytes, out _, out var runs, out var why);
        if (!readable || !runs.Any(r => r.Index == item.RunIndex))
        {
            if (Waited(item)) Hold(item, readable ? $"its recording holds no run {item.RunIndex}" : $"its recording cannot be read ({why})");
            return null;
        }
        return m_outbox.Capture(item.Id, bytes) ? bytes : null;
    }

    private bool Waited(OutboxItem item)
    {
        var now = DateTime.UtcNow;
        if (!m_firstSeen.TryGetValue(item.Id, out var first)) m_firstSeen[item.Id] = first = now;
        return now - first > s_recordingGrace;
    }

    private void Hold(OutboxItem item, string why)
    {
        m_outbox.Hold(item.Id, why);
        Note($"A run of {item.Score} cannot be sent: {why}; it is kept on this computer.");
    }

    private static bool IsKnown(string? status) =>
        status is RunStatuses.Pending or RunStatuses.Verified or RunStatuses.Rejected or RunStatuses.Unverifiable;

    /// <summary>Logs a line once, not every round the same problem repeats.</summary>
    private void Note(string line)
    {
        if (line == m_lastNote) return;
        m_lastNote = line;
        m_note(line);
    }

    /// <summary>
    /// Waits up to <paramref name="timeout"/> until nothing waits to be sent, while the server answers; returns at once
    /// when it cannot be reached (the runs stay for next time). For the game's end.
    /// </summary>
    public bool Settle(TimeSpan timeout, Func<bool> canSend)
    {
        var deadline = DateTime.UtcNow + timeout;
        var rounds = Volatile.Read(ref m_rounds);
        Wake();
        while (DateTime.UtcNow < deadline && canSend())
        {
            var done = Volatile.Read(ref m_rounds) > rounds && m_hasAccount();
            if (done && m_problem is not null) return false;
            if (done && m_outbox.CountWaiting() == 0) return true;
            Thread.Sleep(20);
        }
        return false;
    }

    /// <summary>Stops the rounds; a post under way is abandoned, its run stays in the outbox for next time.</summary>
    public void Dispose()
    {
        if (m_disposed) return;
        m_disposed = true;
        m_stop.Cancel();
        try
        {
            m_loop?.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
            // Cancelled mid-call: nothing is lost, the run is still queued.
        }
        m_stop.Dispose();
    }
}
