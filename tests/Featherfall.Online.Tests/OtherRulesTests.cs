using Featherfall.Game.Replay;
using Featherfall.Game.Storage;

namespace Featherfall.Online.Tests;

/// <summary>The game and a real server that checks other rules than some of the game's runs were played by.</summary>
public sealed class OtherRulesTests
{
    [Fact]
    public async Task A_run_of_rules_the_server_does_not_check_stays_in_the_outbox_unsent_with_the_update_notice_and_later_runs_still_go()
    {
        await using var server = await LiveScoreServer.StartAsync();
        using var rig = new OnlineRig(server.Address, "Ada");
        rig.Step(2);
        // More of them than the sender reads at once, so the run behind them shows it is not held up.
        for (var i = 0; i < 25; i++) rig.Post(40, rules: RulesVersion.Current + 1);
        rig.Post(50);
        Assert.True(rig.StepUntil(() => rig.Outbox().Any(r => r.State == Outbox.Sent), TimeSpan.FromSeconds(60)), rig.Log);
        Assert.True(rig.StepUntil(() => rig.Platform.Notice is not null, TimeSpan.FromSeconds(10)), rig.Log);

        Assert.Equal(OutboxSender.UpdateToPost, rig.Platform.Notice);
        var rows = rig.Outbox();
        Assert.All(rows.SkipLast(1), r => Assert.Equal((Outbox.Queued, OutboxSender.UpdateToPost), (r.State, r.Note)));
        Assert.Equal(Outbox.Sent, rows[^1].State);
        Assert.Equal(1, await server.CountAsync("SELECT count(*) FROM runs"));
        Assert.Equal(1, await server.CountAsync($"SELECT count(*) FROM runs WHERE rules_version = {RulesVersion.Current}"));
    }
}
