using System.Globalization;
using System.Net.Http.Json;
using Featherfall.Game.Flow;
using Featherfall.Game.Ghosts;
using Featherfall.Game.Leaderboard;
using Featherfall.Game.Pilot;
using Featherfall.Game.Replay;
using Featherfall.Game.Shared;
using Featherfall.Game.Storage;
using Featherfall.Wire;

namespace Featherfall.Online.Tests;

/// <summary>
/// Two players on two computers (two data folders) play today's street against one real server: Ada in the game's
/// own process, Bea here, her pilot's hand off the controls now and then, so that her run is another than Ada's.
/// </summary>
public sealed class DailyGhostTests
{
    [Fact]
    public async Task Two_players_of_the_day_see_each_other_as_ghosts_and_on_the_days_board()
    {
        await using var server = await LiveScoreServer.StartAsync();
        using var ada = new GamePlayer("Ada");
        var day = DailySeed.DayOf(DateTimeOffset.UtcNow);

        var (beasGhosts, beasBoard) = OnThread(() => Play(server, ada, day));

        // Each flies the own best first, then the other's run fetched from the server.
        Assert.True(ada.Log.Contains("Ghosts on the day's street: Ada, Bea.", StringComparison.Ordinal), ada.Log);
        Assert.Equal(["Bea", "Ada"], beasGhosts);
        // The Everyone tab's Daily: today's board, Bea's own line among them.
        Assert.Equal(["Ada", "Bea"], beasBoard.Top.Select(e => e.Name).Order());
        Assert.Equal("Bea", beasBoard.Me?.Name);
        using var http = new HttpClient { BaseAddress = server.Address, Timeout = TimeSpan.FromSeconds(10) };
        var board = await http.GetFromJsonAsync($"/v1/leaderboards/{DailySeed.Board(day)}", WireJson.Default.BoardPage);
        Assert.Equal(["Ada", "Bea"], board!.Entries.Select(e => e.Name).Order());
        Assert.Equal(0, await server.CountAsync("SELECT count(*) FROM runs WHERE leaderboard_id = 'featherfall.rage'"));
    }

    /// <summary>
    /// Bea's game on this thread (the game's statics are per thread) plays a try, then Ada's game twice; then Bea's game
    /// makes its ghosts of the day (their names, once they reach the game) and shows the Everyone tab's Daily.
    /// </summary>
    private static (List<string> Ghosts, OnlineBoardView Board) Play(LiveScoreServer server, GamePlayer ada, DateOnly day)
    {
        // Long enough for the pilot's first try of any day to end, and for the ghosts of the next to be made.
        string[] daily = ["--headless", "--autoplay", "--daily", day.ToString(DailySeed.DateFormat, CultureInfo.InvariantCulture), "--seconds", "1200"];
        DailyChallenge.Practice = day;
        try
        {
            using var bea = new OnlineRig(server.Address, "Bea");
            PlayOneTry(bea);
            Assert.Equal(0, ada.Play(server.Address, daily).ExitCode);
            server.WaitCheckedAsync().GetAwaiter().GetResult();
            // Longer again, so that on a loaded machine the ghosts are made before this session's frames run out.
            Assert.Equal(0, ada.Play(server.Address, [.. daily[..^1], "3600"]).ExitCode);

            var ghosts = new DailyGhosts(bea.Platform.Store, Path.Combine(bea.Data, RecordingFiles.FolderName), () => "Bea", bea.Platform, _ => { });
            ghosts.Begin(day);
            Assert.True(bea.StepUntil(() => GhostFlock.Tracks.Count > 0 || ghosts.Making.IsFaulted, TimeSpan.FromSeconds(60)), bea.Log);
            var names = GhostFlock.Tracks.Select(t => t.Name).ToList();
            bea.Platform.Load(EveryoneTab.DailyChoice);
            Assert.True(bea.StepUntil(() => bea.Platform.View(EveryoneTab.DailyChoice).State != OnlineBoardState.Loading, TimeSpan.FromSeconds(30)));
            return (names, bea.Platform.View(EveryoneTab.DailyChoice));
        }
        finally
        {
            DailyChallenge.Practice = null;
            GhostFlock.Tracks = [];
        }
    }

    private static T OnThread<T>(Func<T> work)
    {
        T result = default!;
        Exception? failed = null;
        var thread = new Thread(() =>
        {
            try
            {
                result = work();
            }
            catch (Exception e)
            {
                failed = e;
            }
        });
        thread.Start();
        Assert.True(thread.Join(TimeSpan.FromMinutes(3)), "Bea's game did not finish in three minutes");
        if (failed is not null) throw new InvalidOperationException("Bea's game failed", failed);
        return result;
    }


    /// <summary>Bea's pilot plays one try of the day (its hand off every other 11 s), recorded and sent as the game does.</summary>
    private static void PlayOneTry(OnlineRig bea)
    {
        using var recorder = new VisitRecorder(bea.Engine, Path.Combine(bea.Data, RecordingFiles.FolderName), new VisitSeeds(1));
        bea.Platform.RunInPlay = () => recorder.CurrentFile is { } file ? (Path.GetFileName(file), recorder.CurrentRun) : null;
        Assert.True(bea.StepUntil(() => bea.Platform.IsSignedIn, TimeSpan.FromSeconds(30)), bea.Log);
        var pilot = new DemoPilot(bea.Engine);
        var posted = false;
        for (var frame = 0; frame < 60 * 60 * 60 && !posted; frame++)
        {
            if (frame / (11 * 60) % 2 == 0) pilot.Play();
            else bea.Engine.Input.Publish([]);
            bea.Step();
            posted = bea.Outbox().Count > 0;
        }
        Assert.True(posted, "Bea's try did not end in an hour of play");
        Assert.True(bea.StepUntil(() => bea.Outbox().All(r => r.State == Outbox.Sent), TimeSpan.FromSeconds(30)), string.Join("; ", bea.Outbox()));
    }
}
