using System.Diagnostics;
using System.Net;
using Featherfall.Server.Runs;
using Featherfall.Wire;
using Xunit.Abstractions;

namespace Featherfall.Server.Tests;

/// <summary>Checking is shared out by player: one account's flood of costly posts does not hold back anyone else's run.</summary>
public sealed class FairCheckingTests(ITestOutputHelper output) : ServerTest
{
    // As long as a header may let a visit be: four hours of frames.
    private const int BombFrames = Engine.Recording.RecordingFile.MaxFramesAllowed;

    protected override Task<RunningServer> StartAsync(string database) =>
        RunningServer.StartAsync(database, new GameRunCheck(), change: settings => settings["Featherfall:MaxPendingRunsPerPlayer"] = "5");

    [Fact]
    public async Task An_honest_run_is_verified_about_as_soon_as_on_an_idle_server_while_another_account_floods_with_idle_bombs()
    {
        var bombs = new byte[24][];
        Parallel.For(0, bombs.Length, i => bombs[i] = Bombs.Idle(BombFrames, 9_000_000UL + (ulong)i));
        var honest = new[] { PilotRecording.Shared, PilotRecording.Make(seed: 8, runs: 1) };

        // Side by side on the idle server: an honest run, then one bomb alone.
        var idle = await VerdictTimeAsync(honest[0], "Idle");
        var bomber = await Api.NewPlayerAsync("Bomber");
        var clock = Stopwatch.StartNew();
        var bombCheck = await Api.CheckedAsync(await Api.PostAcceptedAsync(bomber.Token, bombs[0], 2, 0));
        var bombTime = clock.Elapsed;
        Assert.Equal(RunStatuses.Rejected, bombCheck.Status);

        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(120));
        var flood = Task.Run(() => FloodAsync(bomber.Token, bombs[1..], stop.Token));
        // The flood is on once the bomber has its share waiting and both checkers busy with its bombs.
        for (var i = 0; i < 600 && await CountAsync("SELECT count(*) FROM runs WHERE status = 'pending'") < 4; i++) await Task.Delay(50);
        var flooded = await VerdictTimeAsync(honest[1], "Honest");
        await stop.CancelAsync();
        var posted = await flood;

        // In turn, the honest run waits at most for the bombs already being replayed, then for its own replay, both as
        // slow as the machine is now; oldest first, it would wait behind every bomb the flood had queued before it.
        var bound = idle * 4 + bombTime * 2 + TimeSpan.FromSeconds(5);
        output.WriteLine($"honest run: {idle.TotalSeconds:F2} s idle, {flooded.TotalSeconds:F2} s under the flood ({posted} bombs taken); " +
                         $"one bomb's check {bombTime.TotalSeconds:F2} s; bound {bound.TotalSeconds:F2} s");
        Assert.True(posted >= 5, $"the flood posted only {posted} bombs");
        Assert.True(flooded <= bound, $"under the flood the honest run took {flooded.TotalSeconds:F2} s, beyond {bound.TotalSeconds:F2} s");
    }

    private async Task<TimeSpan> VerdictTimeAsync(byte[] visit, string name)
    {
        var player = await Api.NewPlayerAsync(name);
        var run = PilotRecording.Runs(visit)[0];
        var clock = Stopwatch.StartNew();
        var view = await Api.CheckedAsync(await Api.PostAcceptedAsync(player.Token, visit, run.Index, run.Score));
        Assert.Equal(RunStatuses.Verified, view.Status);
        return clock.Elapsed;
    }

    /// <summary>Posts bombs as fast as the server answers, past every refusal, until stopped: how many it took.</summary>
    private async Task<int> FloodAsync(string token, byte[][] bombs, CancellationToken stop)
    {
        var taken = 0;
        for (var attempt = 0; attempt < 5_000 && taken < bombs.Length && !stop.IsCancellationRequested; attempt++)
        {
            using var response = await Api.PostRunAsync(token, bombs[taken], 2, 0);
            if (response.StatusCode == HttpStatusCode.Accepted) taken++;
            else await Task.Delay(20, CancellationToken.None);
        }
        return taken;
    }
}
