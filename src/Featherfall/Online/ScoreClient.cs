using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Featherfall.Engine;
using Featherfall.Engine.Recording;
using Featherfall.Wire;
using Microsoft.Extensions.Http.Resilience;
using Polly;

namespace Featherfall.Online;

/// <summary>
/// The score server's API over HTTP, for the game. Every call has a time limit, transient failures (no connection,
/// timeouts, 5xx, 429) are retried with exponential backoff and jitter, and a circuit breaker stops calling a server
/// that keeps failing. Answers are read up to a size cap and parsed with the shared wire types; anything else
/// becomes a note, never an exception. Never call it on the frame thread.
/// </summary>
public sealed class ScoreClient : IDisposable
{
    /// <summary>The largest JSON answer read; a board page of 100 entries is far below it.</summary>
    public const int MaxAnswerBytes = 256 * 1024;

    /// <summary>The longest a server's Retry-After is honoured; a longer one is taken as this.</summary>
    public static readonly TimeSpan MaxRetryAfter = TimeSpan.FromMinutes(10);

    /// <summary>
    /// Shared by all calls, so they also share the circuit breaker: failing board loads can make
    /// run posts rest too.
    /// </summary>
    private readonly HttpClient m_http;
    /// <summary>
    /// Volatile because the thread that registers the player writes it while the outbox task may be
    /// building a request.
    /// </summary>
    private volatile string? m_token;

    public ScoreClient(Uri server, ScoreClientLimits? limits = null)
    {
        var l = limits ?? new ScoreClientLimits();
        Server = server;
        var pipeline = new ResiliencePipelineBuilder<HttpResponseMessage>()
            .AddTimeout(new HttpTimeoutStrategyOptions { Timeout = l.Total })
            .AddRetry(new HttpRetryStrategyOptions
            {
                // A server that says when to come back (Retry-After) is left until then: the outbox waits, not this call.
                ShouldHandle = args => ValueTask.FromResult(args.Outcome.Result?.Headers.RetryAfter is null
                                                            && HttpClientResiliencePredicates.IsTransient(args.Outcome)),
                MaxRetryAttempts = l.Retries,
                BackoffType = DelayBackoffType.Exponential,
                UseJitter = true,
                Delay = l.FirstRetryDelay,
            })
            .AddCircuitBreaker(new HttpCircuitBreakerStrategyOptions
            {
                FailureRatio = 0.5,
                MinimumThroughput = l.BreakerThroughput,
                SamplingDuration = TimeSpan.FromSeconds(30),
                BreakDuration = l.BreakDuration,
            })
            .AddTimeout(new HttpTimeoutStrategyOptions { Timeout = l.PerAttempt })
            .Build();
        var sockets = new SocketsHttpHandler
        {
            ConnectTimeout = l.PerAttempt,
            AllowAutoRedirect = false,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            MaxResponseHeadersLength = 64,
        };
        m_http = new HttpClient(new ResilienceHandler(pipeline) { InnerHandler = sockets })
        {
            BaseAddress = server,
            // The pipeline keeps time; this only backs it up.
            Timeout = l.Total + TimeSpan.FromSeconds(5),
        };
        m_http.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("featherfall", ProductVersion.Informational.Split('+')[0]));
    }

    public Uri Server { get; }

    /// <summary>The bearer token of the signed-in player; never logged.</summary>
    public string? Token
    {
        // Registration sets this before it publishes the account, because the outbox starts
        // sending once it sees an account. Null sends requests without an Authorization header.
        set => m_token = value;
    }

    public Task<ServerAnswer<PlayerCreated>> CreatePlayerAsync(string name, CancellationToken cancel) =>
        SendAsync(HttpMethod.Post, "v1/players", Json(new CreatePlayerRequest(name), WireJson.Default.CreatePlayerRequest),
            WireJson.Default.PlayerCreated, cancel, withToken: false);

    public Task<ServerAnswer<PlayerView>> RenameAsync(string name, CancellationToken cancel) =>
        SendAsync(HttpMethod.Patch, "v1/players/me", Json(new RenamePlayerRequest(name), WireJson.Default.RenamePlayerRequest),
            WireJson.Default.PlayerView, cancel);

    /// <summary>
    /// The idempotency key travels inside the body, so the pipeline's own retries repeat it
    /// unchanged. The board name is escaped because it becomes a path segment.
    /// </summary>
    public Task<ServerAnswer<RunAccepted>> PostRunAsync(string board, PostRunRequest run, CancellationToken cancel) =>
        SendAsync(HttpMethod.Post, $"v1/leaderboards/{Uri.EscapeDataString(board)}/runs", Json(run, WireJson.Default.PostRunRequest),
            WireJson.Default.RunAccepted, cancel);

    /// <summary>The rules versions whose runs the server checks (a server from before rules versions answers 404).</summary>
    public Task<ServerAnswer<ServerRules>> RulesAsync(CancellationToken cancel) =>
        SendAsync(HttpMethod.Get, ServerRules.Path, null, WireJson.Default.ServerRules, cancel, withToken: false);

    public Task<ServerAnswer<RunView>> RunAsync(string runId, CancellationToken cancel) =>
        SendAsync(HttpMethod.Get, $"v1/runs/{Uri.EscapeDataString(runId)}", null, WireJson.Default.RunView, cancel);

    public Task<ServerAnswer<BoardPage>> BoardAsync(string board, string period, int limit, CancellationToken cancel) =>
        SendAsync(HttpMethod.Get, $"v1/leaderboards/{Uri.EscapeDataString(board)}?period={period}&limit={limit}", null,
            WireJson.Default.BoardPage, cancel, withToken: false);

    /// <summary>
    /// The path names no player; the token says who "me" is. The radius is sent as the limit
    /// parameter, so a radius of 2 becomes limit=2.
    /// </summary>
    public Task<ServerAnswer<AroundMe>> AroundMeAsync(string board, string period, int radius, CancellationToken cancel) =>
        SendAsync(HttpMethod.Get, $"v1/leaderboards/{Uri.EscapeDataString(board)}/around/me?period={period}&limit={radius}", null,
            WireJson.Default.AroundMe, cancel);

    /// <summary>A verified run's recording, at most the game's own cap on a recording's size.</summary>
    public async Task<ServerAnswer<byte[]>> RecordingAsync(Guid runId, CancellationToken cancel)
    {
        try
        {
            using var request = Request(HttpMethod.Get, $"v1/runs/{runId:D}/recording", null, withToken: false);
            using var response = await m_http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
            var (bytes, tooBig) = await ReadCappedAsync(response, RecordingFile.MaxFileBytes, cancel).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) return Refusal<byte[]>(response, bytes);
            return tooBig ? ServerAnswer<byte[]>.Refused((int)response.StatusCode, "the recording the server sent is too large")
                : ServerAnswer<byte[]>.Of(bytes, (int)response.StatusCode);
        }
        catch (Exception e) when (IsNetwork(e, cancel))
        {
            return ServerAnswer<byte[]>.Down(Describe(e));
        }
    }

    private async Task<ServerAnswer<T>> SendAsync<T>(HttpMethod method, string path, HttpContent? body, JsonTypeInfo<T> type,
        CancellationToken cancel, bool withToken = true) where T : class
    {
        try
        {
            using var request = Request(method, path, body, withToken);
            using var response = await m_http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
            var (bytes, tooBig) = await ReadCappedAsync(response, MaxAnswerBytes, cancel).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) return Refusal<T>(response, bytes);
            if (tooBig) return ServerAnswer<T>.Down($"the server's answer is larger than {MaxAnswerBytes} bytes");
            try
            {
                return JsonSerializer.Deserialize(bytes, type) is { } value
                    ? ServerAnswer<T>.Of(value, (int)response.StatusCode)
                    : ServerAnswer<T>.Down("the server's answer was empty");
            }
            catch (JsonException e)
            {
                // A server that answers what we cannot read is as good as none: what we sent is tried again later.
                return ServerAnswer<T>.Down($"the server's answer could not be read ({e.Message})");
            }
        }
        catch (Exception e) when (IsNetwork(e, cancel))
        {
            return ServerAnswer<T>.Down(Describe(e));
        }
    }

    private HttpRequestMessage Request(HttpMethod method, string path, HttpContent? body, bool withToken)
    {
        var request = new HttpRequestMessage(method, path) { Content = body };
        // Set per request rather than as a client default, so calls made with withToken false
        // never carry it.
        if (withToken && m_token is { } token) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return request;
    }

    private static JsonContent Json<T>(T value, JsonTypeInfo<T> type) => JsonContent.Create(value, type);

    private static async Task<(byte[] Bytes, bool TooBig)> ReadCappedAsync(HttpResponseMessage response, int cap, CancellationToken cancel)
    {
        // Rejects a declared oversize without reading the body. The length may be missing, so the
        // loop below counts as well.
        if (response.Content.Headers.ContentLength is > 0 and var length && length > cap) return ([], true);
        await using var stream = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        using var into = new MemoryStream();
        var chunk = new byte[16384];
        int n;
        while ((n = await stream.ReadAsync(chunk, cancel).ConfigureAwait(false)) > 0)
        {
            // Checked before writing, so the buffer never exceeds the cap. With a cap of 262144, a
            // body of exactly that size passes and one more byte discards everything.
            if (into.Length + n > cap) return ([], true);
            into.Write(chunk, 0, n);
        }
        return (into.ToArray(), false);
    }

    /// <summary>A refusal with the server's own reason where it gave one in a problem body.</summary>
    private static ServerAnswer<T> Refusal<T>(HttpResponseMessage response, byte[] body) where T : class
    {
        var code = (int)response.StatusCode;
        string? detail = null;
        try
        {
            var problem = body.Length > 0 ? JsonSerializer.Deserialize(body, WireJson.Default.Problem) : null;
            detail = problem?.Detail ?? problem?.Title;
        }
        catch (JsonException)
        {
            // Not a problem body: the status says enough.
        }
        var reason = detail is null ? null : Shorten(detail);
        var text = $"the server answered {code}" + (reason is null ? "" : ": " + reason);
        // Errors of the server itself, and "too many requests", pass: the call is tried again later.
        var answer = code >= 500 || code is 408 or 429 ? ServerAnswer<T>.Down(text) : ServerAnswer<T>.Refused(code, text);
        return answer with { Reason = reason, RetryAfter = RetryAfter(response) };
    }

    // The server's wait, in seconds or as a date, kept within what a player would wait for.
    private static TimeSpan? RetryAfter(HttpResponseMessage response)
    {
        var header = response.Headers.RetryAfter;
        var wait = header?.Delta ?? (header?.Date is { } date ? date - DateTimeOffset.UtcNow : null);
        return wait is { } w ? TimeSpan.FromTicks(Math.Clamp(w.Ticks, TimeSpan.TicksPerSecond, MaxRetryAfter.Ticks)) : null;
    }

    /// <summary>
    /// Server text ends up in log lines and notices, so control characters such as line breaks
    /// become spaces and only the first 200 characters are kept.
    /// </summary>
    private static string Shorten(string text)
    {
        var clean = new StringBuilder(Math.Min(text.Length, 200));
        foreach (var c in text)
        {
            if (clean.Length == 200) break;
            clean.Append(char.IsControl(c) ? ' ' : c);
        }
        return clean.ToString();
    }

    /// <summary>
    /// A cancellation the caller asked for is let through, which is how the outbox loop ends. One
    /// without that request, such as the client's own timeout, counts as a network failure.
    /// InvalidOperationException also covers ObjectDisposedException, so a call made after Dispose
    /// yields Down.
    /// </summary>
    private static bool IsNetwork(Exception e, CancellationToken cancel) =>
        e is HttpRequestException or IOException or TimeoutException or Polly.CircuitBreaker.BrokenCircuitException
            or Polly.Timeout.TimeoutRejectedException or InvalidOperationException
        || (e is OperationCanceledException && !cancel.IsCancellationRequested);

    private static string Describe(Exception e) => e switch
    {
        Polly.CircuitBreaker.BrokenCircuitException => "the server kept failing; calls rest for a while",
        Polly.Timeout.TimeoutRejectedException or OperationCanceledException or TimeoutException => "the server did not answer in time",
        _ => Shorten(e.Message),
    };

    /// <summary>
    /// Also disposes the handler chain and cancels pending requests, so the outbox sender is
    /// stopped first.
    /// </summary>
    public void Dispose() => m_http.Dispose();
}
