/*
 * Drives the game in process through an OnlineRig against a live score server and checks both
 * ends: the rig's log lines, name box and outbox, and the server's tables. A rig moves only when a
 * test steps it, so the tests are synchronous, wait with StepUntil and query the database with the
 * blocking Count. Sign-in comes first in each test, and what follows depends on the account it
 * leaves.
 */
using Featherfall.Game.Flow;
using Featherfall.Game.Leaderboard;
using Featherfall.Game.Storage;
using Featherfall.Wire;

namespace Featherfall.Online.Tests;

/// <summary>The online platform in the game against the real score server: signing in, the kept account, a rejected run.</summary>
public sealed class OnlinePlatformTests : IAsyncLifetime
{
    /// <summary>
    /// xUnit builds a new instance for each test, so InitializeAsync gives each one its own server
    /// and fresh database; the exact row counts below rely on that.
    /// </summary>
    private LiveScoreServer m_server = null!;

    public async Task InitializeAsync() => m_server = await LiveScoreServer.StartAsync();

    public async Task DisposeAsync() => await m_server.DisposeAsync();

    private static readonly TimeSpan s_wait = TimeSpan.FromSeconds(30);

    [Fact]
    public void A_name_the_server_refuses_as_like_anothers_opens_the_box_with_its_reason_and_the_next_name_signs_in()
    {
        // This rig is closed before the next one opens, but its account stays in the server's
        // database, which is what makes the second name a clash.
        using (var first = new OnlineRig(m_server.Address, "Hawk"))
            Assert.True(first.StepUntil(() => first.Lines.Contains(MainMenu.SignedIn), s_wait), first.Log);
        // Full-width capitals: a different string from "Hawk" in both case and character width,
        // yet still refused. The box then shows it as plain "HAWK".
        using var rig = new OnlineRig(m_server.Address, "ＨＡＷＫ", askName: true);
        NameEntryBox? box = null;
        Assert.True(rig.StepUntil(() => (box = rig.Engine.FindComponent<NameEntryBox>()) is not null, s_wait), rig.Log);
        Assert.Contains("looks too much like", box!.Error);
        Assert.Equal("HAWK", box.Name);
        // Four backspaces clear the four letters of "HAWK", and the carriage return submits the
        // new name.
        rig.Engine.Input.PublishText("\b\b\b\bHeron\r");
        Assert.True(rig.StepUntil(() => rig.Lines.Contains(MainMenu.SignedIn), s_wait), rig.Log);
        Assert.Equal("Heron", rig.Platform.PlayerName);
    }

    [Fact]
    public void The_first_sign_in_makes_the_account_and_keeps_it_private_and_later_ones_need_no_server()
    {
        var server = m_server;
        string data;
        string token;
        using (var rig = new OnlineRig(server.Address, "Ada"))
        {
            Assert.True(rig.StepUntil(() => rig.Lines.Contains(MainMenu.SignedIn), s_wait), rig.Log);
            Assert.True(rig.Platform.IsSignedIn);
            // The line of old stays as it was; the next one names the server and the player.
            var signedIn = rig.Lines.ToList().IndexOf(MainMenu.SignedIn);
            Assert.Equal($"Signed in to the score server {server.Address} as Ada", rig.Lines.ElementAtOrDefault(signedIn + 1));
            var file = Assert.Single(Directory.GetFiles(rig.Data, "account-*.json"));
            if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
            token = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file)).RootElement.GetProperty("token").GetString()!;
            Assert.NotEmpty(token);
            Assert.DoesNotContain(rig.Lines, l => l.Contains(token, StringComparison.Ordinal));
            Assert.Equal(1, server.Count("SELECT count(*) FROM players WHERE name = 'Ada'"));
            // The new folder receives only the account file, so the second rig starts with that
            // account and no earlier runs; the single outbox row expected at the end depends on
            // this.
            data = Directory.CreateTempSubdirectory("featherfall-online-kept-").FullName;
            File.Copy(file, Path.Combine(data, Path.GetFileName(file)));
        }
        // The server is gone: the kept account signs in all the same, at once, and makes no second account.
        server.Stop();
        // The name differs on purpose: signing in as Ada proves that the kept account wins over
        // the name given here.
        using var offline = new OnlineRig(server.Address, "Someone else", dataFolder: data);
        offline.Step(3);
        Assert.Contains(MainMenu.SignedIn, offline.Lines);
        Assert.Contains($"Signed in to the score server {server.Address} as Ada", offline.Lines);
        Assert.Equal("Ada", offline.Platform.PlayerName);
        offline.Post(12);
        offline.Step(2);
        Assert.Contains(MainMenu.ScorePosted, offline.Lines);
        Assert.Equal(Outbox.Queued, Assert.Single(offline.Outbox()).State);
    }

    [Fact]
    public void A_run_the_server_rejects_is_marked_and_never_counted_as_a_best()
    {
        var server = m_server;
        {
            using var rig = new OnlineRig(server.Address, "Cheat");
            Assert.True(rig.StepUntil(() => rig.Lines.Contains(MainMenu.SignedIn), s_wait), rig.Log);
            // A recording whose run never reaches this score in a replay.
            rig.Post(99_999);
            // Status holds the server's verdict, apart from State, which tracks delivery. The
            // limit is longer than s_wait because the run must be sent, replayed and its verdict
            // fetched.
            Assert.True(rig.StepUntil(() => rig.Outbox().Single().Status is RunStatuses.Rejected, TimeSpan.FromSeconds(90)), rig.Log);
            Assert.Equal(OutboxMark.Rejected, Assert.Single(rig.Platform.OwnRuns(5)).Mark);

            var best = new List<LeaderboardEntry>();
            // Checking for Read first shows that the list is empty because no run counts, not
            // because the store could not be read.
            Assert.Equal(LeaderboardRead.Read, rig.Platform.Store.Best(MainMenu.LeaderboardId, 10, best));
            Assert.Empty(best);
            Assert.Equal(0, server.Count("SELECT count(*) FROM board_best"));
        }
    }
}
