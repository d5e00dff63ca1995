/*
 * Wraps one HttpClient bound to a server's address and turns the API's routes into typed calls for
 * the tests. Calls go through SendAsync, which adds the bearer token, except the readiness poll,
 * which uses the HttpClient directly. PostRunAsync hands back the raw response so a test can look
 * at a refusal, while PostAcceptedAsync and GetAsync assert success before they decode the body.
 * An accepted run may still be pending, so CheckedAsync polls it until its status changes.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json.Serialization.Metadata;
using Featherfall.Wire;

namespace Featherfall.Server.Tests;

/// <summary>The score API over real HTTP, with the wire types, as a game client would call it.</summary>
public sealed class ApiClient(Uri address) : IDisposable
{
    public const string Board = "featherfall.rage";

    private static readonly TimeSpan s_checkWait = TimeSpan.FromSeconds(60);

    public HttpClient Http { get; } = new() { BaseAddress = address, Timeout = TimeSpan.FromSeconds(30) };

    /// <summary>
    /// Static, so clients of different servers in one test process draw from the same count, and
    /// interlocked because players may be made from several tasks at once.
    /// </summary>
    private static int s_birds;

    /// <summary>A new player; without a name, one no other player has (names that look alike are refused).</summary>
    public async Task<PlayerCreated> NewPlayerAsync(string? name = null)
    {
        name ??= $"Bird {Interlocked.Increment(ref s_birds)}";
        using var response = await SendAsync(HttpMethod.Post, "/v1/players", JsonContent.Create(new CreatePlayerRequest(name), WireJson.Default.CreatePlayerRequest));
        Assert.Equal(HttpStatusCode.Created, response.StatusCode);
        return (await response.Content.ReadFromJsonAsync(WireJson.Default.PlayerCreated))!;
    }

    public static HttpContent Run(byte[] recording, int runIndex, long claim, string key) =>
        JsonContent.Create(new PostRunRequest(recording, runIndex, claim, key), WireJson.Default.PostRunRequest);

    /// <summary>
    /// Without a key each call makes a fresh one, so a test that means to repeat one post must pass
    /// the key itself.
    /// </summary>
    public Task<HttpResponseMessage> PostRunAsync(string? token, byte[] recording, int runIndex, long claim, string? key = null,
        string board = Board) =>
        SendAsync(HttpMethod.Post, $"/v1/leaderboards/{board}/runs", Run(recording, runIndex, claim, key ?? Guid.NewGuid().ToString("N")), token);

    /// <summary>Posts a run that must be accepted; its id.</summary>
    public async Task<Guid> PostAcceptedAsync(string token, byte[] recording, int runIndex, long claim, string? key = null)
    {
        using var response = await PostRunAsync(token, recording, runIndex, claim, key);
        // The message is built even when the status is right, so the body is read here and again
        // below; that works because SendAsync returns a response already held in memory.
        Assert.True(response.StatusCode == HttpStatusCode.Accepted, $"{response.StatusCode}: {await response.Content.ReadAsStringAsync()}");
        var accepted = (await response.Content.ReadFromJsonAsync(WireJson.Default.RunAccepted))!;
        return accepted.RunId;
    }

    public async Task<RunView> RunAsync(Guid runId) => await GetAsync($"/v1/runs/{runId}", WireJson.Default.RunView);

    /// <summary>Waits (bounded) until the run's check is done.</summary>
    public async Task<RunView> CheckedAsync(Guid runId)
    {
        var deadline = DateTime.UtcNow + s_checkWait;
        while (true)
        {
            var run = await RunAsync(runId);
            if (run.Status != RunStatuses.Pending) return run;
            // Tested after the status, so a run that finishes during the last pause is still
            // returned rather than failed.
            Assert.True(DateTime.UtcNow < deadline, $"run {runId} still pending after {s_checkWait}");
            await Task.Delay(50);
        }
    }

    public Task<ServerRules> RulesAsync() => GetAsync("/" + ServerRules.Path, WireJson.Default.ServerRules);

    public Task<BoardPage> BoardAsync(string query = "") => GetAsync($"/v1/leaderboards/{Board}{query}", WireJson.Default.BoardPage);

    public Task<AroundMe> AroundAsync(string token, string query = "") =>
        GetAsync($"/v1/leaderboards/{Board}/around/me{query}", WireJson.Default.AroundMe, token);

    public async Task<HttpResponseMessage> SendAsync(HttpMethod method, string path, HttpContent? body = null, string? token = null)
    {
        // Disposing the request disposes its body too, so a content object serves one call only.
        // The response is fully buffered by then and stays readable for the caller, who must
        // dispose it.
        using var request = new HttpRequestMessage(method, path) { Content = body };
        if (token is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return await Http.SendAsync(request);
    }

    public async Task WaitUntilReadyAsync()
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (true)
        {
            try
            {
                using var response = await Http.GetAsync("/readyz");
                if (response.IsSuccessStatusCode) return;
            }
            catch (HttpRequestException)
            {
                // not listening yet
            }
            // Reached both when the connection failed and when the server answered with a
            // non-success status, so a server that listens but is not ready yet is polled again as
            // well.
            Assert.True(DateTime.UtcNow < deadline, "the server did not become ready within 60 s");
            await Task.Delay(100);
        }
    }

    public void Dispose() => Http.Dispose();

    public async Task<T> GetAsync<T>(string path, JsonTypeInfo<T> type, string? token = null)
    {
        using var response = await SendAsync(HttpMethod.Get, path, null, token);
        Assert.True(response.IsSuccessStatusCode, $"GET {path}: {response.StatusCode} {await response.Content.ReadAsStringAsync()}");
        return (await response.Content.ReadFromJsonAsync(type))!;
    }
}
