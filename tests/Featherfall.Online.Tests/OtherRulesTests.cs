using System.Text;
using Featherfall.Game.Replay;
using Featherfall.Game.Storage;
using Featherfall.Server.Runs;
using Featherfall.Server.Tests;
using Featherfall.Wire;

namespace Featherfall.Online.Tests;

/// <summary>The game against a real server whose build checks other rules than the game plays by.</summary>
public sealed class OtherRulesTests
{
    /// <summary>The game's own reader and replay in a server build of the next rules, as one updated before the game would be.</summary>
    private sealed class NextRulesCheck : IRunCheck
    {
        private readonly GameRunCheck m_game = new();

        public int MaxRecordingBytes => m_game.MaxRecordingBytes;

        public IReadOnlyList<int> RulesVersions { get; } = [RulesVersion.Current + 1];

        public bool TryReadSummary(ReadOnlySpan<byte> recording, out RecordingSummary summary, out string? error) =>
            m_game.TryReadSummary(recording, out summary, out error);

        public ReplayResult Check(ReadOnlyMemory<byte> recording, int runIndex, TimeSpan timeout, CancellationToken cancel) =>
            m_game.Check(recording, runIndex, timeout, cancel);
    }

    [Fact]
    public async Task Runs_the_server_does_not_check_stay_in_the_outbox_unsent_with_the_update_notice_and_the_runs_after_them_still_go()
    {
        await using var server = await RunningServer.StartAsync(Postgres.NewDatabase(), new NextRulesCheck());
        using var rig = new OnlineRig(server.Address, "Ada");
        rig.Step(2);
        // More of them than the sender reads at once, so the run behind them shows that they hold nothing up.
        for (var i = 0; i < 25; i++) rig.Post(40);
        rig.Post(50, rules: RulesVersion.Current + 1);
        Assert.True(rig.StepUntil(() => rig.Outbox().Any(r => r.State == Outbox.Sent), TimeSpan.FromSeconds(60)), rig.Log);

        Assert.Equal(OutboxSender.UpdateToPost, rig.Platform.Notice);
        var rows = rig.Outbox();
        Assert.All(rows.SkipLast(1), r => Assert.Equal((Outbox.Queued, OutboxSender.UpdateToPost), (r.State, r.Note)));
        Assert.Equal(Outbox.Sent, rows[^1].State);
        Assert.Equal(1, await server.CountAsync($"SELECT count(*) FROM runs WHERE rules_version = {RulesVersion.Current + 1}"));
        Assert.Equal(1, await server.CountAsync("SELECT count(*) FROM runs"));
    }

    [Fact]
    public void A_post_an_instance_refuses_for_its_rules_mid_roll_out_stays_queued_for_another_round_rather_than_held()
    {
        // Its rules answer says it checks this game's rules, as another instance behind the balancer may; its posts say not.
        using var server = new MisbehavingServer(line => line.StartsWith("GET /v1/rules", StringComparison.Ordinal)
            ? (200, Encoding.UTF8.GetBytes($$"""{"rulesVersions": [{{RulesVersion.Current}}]}"""))
            : (ServerRules.OtherRulesStatus, Encoding.UTF8.GetBytes("""{"title": "Other rules version", "detail": "no"}""")), TimeSpan.Zero);
        using var rig = new OnlineRig(server.Address);
        new AccountFile(rig.Data, server.Address, _ => { }).Save(new PlayerAccount(server.Address.ToString(), Guid.NewGuid(), "Tester", "t0ken"));
        rig.Platform.Dispose();
        using var signed = new OnlineRig(server.Address, dataFolder: rig.Data);
        signed.Step(2);
        signed.Post(77);
        Assert.True(signed.StepUntil(() => signed.Outbox().Single().Note is not null, TimeSpan.FromSeconds(20)), signed.Log);
        Assert.Equal((Outbox.Queued, OutboxSender.UpdateToPost), (signed.Outbox().Single().State, signed.Outbox().Single().Note));
    }
}
