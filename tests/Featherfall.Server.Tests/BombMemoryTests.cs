using System.Globalization;
using System.Net;
using Xunit.Abstractions;

namespace Featherfall.Server.Tests;

/// <summary>The cost of a post is bounded at the door: many recordings that unpack large at once leave the server's memory flat.</summary>
public sealed class BombMemoryTests(ITestOutputHelper output)
{
    private const int Bombs16 = 16;
    // Each post holds its body a few times over while it is read (bounded by the largest post, not by what its
    // recording claims); sixteen of them, and the collector's slack, stay well inside this.
    private const long MarginBytes = 256L << 20;

    [Fact]
    public async Task Sixteen_bombs_at_once_keep_the_servers_peak_memory_within_a_margin_of_its_idle_figure()
    {
        // Frames as large as real play may write, as many as fit in a post: each unpacks to tens of megabytes.
        var bombs = new byte[Bombs16][];
        Parallel.For(0, bombs.Length, i => bombs[i] = Bombs.Dense(480_000, 7_000_000UL + (ulong)i));
        using var server = ServerProcess.Start(Postgres.NewDatabase(), EntryPoint.GameCheck, "--Featherfall:Workers=1");
        using var api = new ApiClient(server.Address);
        await api.WaitUntilReadyAsync();
        var players = new List<string>();
        for (var i = 0; i < Bombs16; i++) players.Add((await api.NewPlayerAsync($"B{i}")).Token);
        // Warm: one small post through the whole door, so what follows measures the bombs and not the first use.
        using (var warm = await api.PostRunAsync(players[0], Bombs.Dense(2_000, 1), 1, 0)) Assert.Equal(HttpStatusCode.Accepted, warm.StatusCode);
        await Task.Delay(500);
        var idle = Resident(server.Id);
        File.WriteAllText($"/proc/{server.Id}/clear_refs", "5"); // the peak starts again from here

        var answers = await Task.WhenAll(bombs.Select((bomb, i) => PostAsync(api, players[i], bomb)));
        var peak = Math.Max(Peak(server.Id), Resident(server.Id));

        output.WriteLine($"server memory: {idle >> 20} MiB idle, {peak >> 20} MiB at peak during {Bombs16} bombs of " +
                         $"{bombs[0].Length >> 10} KiB; answers {string.Join(", ", answers.Distinct())}");
        Assert.All(answers, a => Assert.True(a is HttpStatusCode.Accepted or HttpStatusCode.BadRequest, a.ToString()));
        Assert.True(peak - idle <= MarginBytes, $"peak {peak >> 20} MiB is more than {MarginBytes >> 20} MiB over idle {idle >> 20} MiB");
    }

    private static async Task<HttpStatusCode> PostAsync(ApiClient api, string token, byte[] bomb)
    {
        using var response = await api.PostRunAsync(token, bomb, 1, 0);
        return response.StatusCode;
    }

    private static long Resident(int pid) => Status(pid, "VmRSS:");

    private static long Peak(int pid) => Status(pid, "VmHWM:");

    private static long Status(int pid, string key)
    {
        var line = File.ReadLines($"/proc/{pid}/status").First(l => l.StartsWith(key, StringComparison.Ordinal));
        return long.Parse(line[key.Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) * 1024;
    }
}
