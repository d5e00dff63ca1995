using Featherfall.Game.Flow;
using Featherfall.Game.Leaderboard;
using Featherfall.Wire;

namespace Featherfall.Online.Tests;

/// <summary>A server that is slow, or never answers, holds up no frame: the network waits on other threads.</summary>
public sealed class SlowServerTests
{
    // Far under the server's two seconds and the client's three-second limit, so a frame that waited for an answer fails;
    // far over what a loaded machine's scheduler and collector take from a frame (a 60 Hz budget is a benchmark's work).
    private static readonly TimeSpan s_budget = TimeSpan.FromSeconds(0.5);

    [Theory]
    [InlineData(2.0)]
    [InlineData(null)]
    public void Frames_run_on_while_the_server_takes_its_time(double? seconds)
    {
        using var server = seconds is { } s ? MisbehavingServer.Always(500, "{}", TimeSpan.FromSeconds(s)) : MisbehavingServer.Silent();
        var limits = new ScoreClientLimits { PerAttempt = TimeSpan.FromSeconds(3), Total = TimeSpan.FromSeconds(5), Retries = 1 };
        using var rig = new OnlineRig(server.Address, limits: limits);
        // The menu's art is made in its first frames; what is measured starts after them, with sign-in under way.
        rig.Step(5);
        var measuredFrom = rig.LongestFrame;
        var frames = 0;
        rig.Post(500);
        rig.Platform.Load(BoardPeriods.All);
        var started = DateTime.UtcNow;
        var longest = TimeSpan.Zero;
        while (DateTime.UtcNow - started < TimeSpan.FromSeconds(2.5))
        {
            var before = System.Diagnostics.Stopwatch.GetTimestamp();
            rig.Step();
            var took = System.Diagnostics.Stopwatch.GetElapsedTime(before);
            if (took > longest) longest = took;
            frames++;
            Thread.Sleep(10);
        }
        Assert.True(server.Requests >= 1, "the game never called the server");
        Assert.Contains(MainMenu.ScorePosted, rig.Lines);
        Assert.True(longest < s_budget, $"longest frame {longest.TotalMilliseconds:F2} ms over {frames} frames (the first frames: {measuredFrom.TotalMilliseconds:F1} ms)");
        // A server that never answers leaves the board loading until the client's time limit, never the frame, gives up.
        if (seconds is null) Assert.Equal(OnlineBoardState.Loading, rig.Platform.View(BoardPeriods.All).State);
    }
}
