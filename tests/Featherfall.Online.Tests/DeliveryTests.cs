using Featherfall.Engine.Recording;
using Featherfall.Game.Flow;
using Featherfall.Game.Leaderboard;
using Featherfall.Game.Storage;
using Featherfall.Wire;

namespace Featherfall.Online.Tests;

/// <summary>
/// The built game against the real score server and a real PostgreSQL: runs are delivered exactly once, whatever
/// happens to the server or the game in between.
/// </summary>
public sealed class DeliveryTests
{
    private static readonly string[] s_play = ["--headless", "--autoplay", "--seed", GamePlayer.QuickSeed, "--seconds", "30"];
    private static readonly string[] s_menu = ["--headless", "--seconds", "3"];

    [Fact]
    public async Task Runs_posted_while_the_server_is_down_are_delivered_once_when_it_comes_up_across_restarts()
    {
        using var player = new GamePlayer("Ada");
        var address = LiveScoreServer.FreeAddress();

        var offline = player.Play(address, s_play);
        Assert.Equal(0, offline.ExitCode);
        Assert.Contains(MainMenu.ScorePosted, offline.Log);
        Assert.DoesNotContain(MainMenu.SignedIn, offline.Log);
        var waiting = player.Outbox();
        Assert.NotEmpty(waiting);
        Assert.All(waiting, r => Assert.Equal(Outbox.Queued, r.State));

        await using var server = await LiveScoreServer.StartAsync(address);
        var back = player.Play(address, s_menu);
        Assert.Equal(0, back.ExitCode);
        // The account it made is kept for the owner's eyes only.
        var account = Assert.Single(Directory.GetFiles(player.DataDir, "account-*.json"));
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(account));
        Assert.All(player.Outbox(), r => Assert.Equal(Outbox.Sent, r.State));
        Assert.Equal(waiting.Count, await server.CountAsync("SELECT count(*) FROM runs"));

        // Started again, the game sends nothing twice; the server's check of the genuine runs comes back as verified.
        await server.WaitCheckedAsync();
        var again = player.Play(address, s_menu);
        Assert.Equal(0, again.ExitCode);
        Assert.Equal(waiting.Count, await server.CountAsync("SELECT count(*) FROM runs"));
        Assert.Equal(waiting.Count, await server.CountAsync("SELECT count(DISTINCT idempotency_key) FROM runs"));
        Assert.Equal(waiting.Count, await server.CountAsync("SELECT count(*) FROM runs WHERE status = 'verified'"));
        Assert.All(player.Outbox(), r => Assert.Equal("verified", r.Status));

        // Everyone's board lists the run, and Watch downloads its recording and hands it to the player of recordings.
        using var rig = new OnlineRig(address, dataFolder: player.DataDir);
        rig.Step(2);
        rig.Platform.Load(BoardPeriods.All);
        Assert.True(rig.StepUntil(() => rig.Platform.View(BoardPeriods.All).State != OnlineBoardState.Loading, TimeSpan.FromSeconds(30)));
        var entry = Assert.Single(rig.Platform.View(BoardPeriods.All).Top);
        Assert.Equal("Ada", entry.Name);
        (string File, int Run)? played = null;
        rig.Platform.Watch = (file, run) => played = (file, run);
        rig.Platform.WatchEntry(entry);
        Assert.True(rig.StepUntil(() => played is not null, TimeSpan.FromSeconds(30)), rig.Platform.Notice);
        Assert.True(RecordingFile.TryRead(played!.Value.File, out var recording, out var why), why);
        Assert.Equal((uint)entry.Score, recording!.Run(played.Value.Run)!.Value.Score);
    }

    [Fact]
    public async Task A_game_killed_while_its_post_is_on_the_way_sends_it_again_and_the_server_keeps_one()
    {
        await using var server = await LiveScoreServer.StartAsync();
        using var proxy = new HoldingProxy(server.Address) { HoldPosts = true };
        using var player = new GamePlayer("Kim");
        using (var game = player.Start(proxy.Address, GamePlayer.QuickSeed))
        {
            // The post has reached the server and is stored; its answer is held back, so the game still waits for it.
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(120);
            while (await server.CountAsync("SELECT count(*) FROM runs") == 0)
            {
                Assert.True(DateTime.UtcNow < deadline && !game.HasExited, $"no post reached the server; log: {player.Log}");
                await Task.Delay(100);
            }
            game.Kill();
            game.WaitForExit();
        }
        var left = player.Outbox();
        Assert.Contains(left, r => r.State == Outbox.Queued);

        proxy.HoldPosts = false;
        var again = player.Play(proxy.Address, s_menu);
        Assert.Equal(0, again.ExitCode);
        var sent = player.Outbox();
        Assert.All(sent, r => Assert.Equal(Outbox.Sent, r.State));
        Assert.Equal(sent.Count, await server.CountAsync("SELECT count(*) FROM runs"));
    }
}
