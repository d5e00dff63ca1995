using Featherfall.Engine.Ui;
using Featherfall.Game.Flow;
using Featherfall.Game.Leaderboard;

namespace Featherfall.Online.Tests;

/// <summary>The leaderboard screen on a score server: its tabs by keyboard, the loading mark, and the plain words when the server is away.</summary>
public sealed class LeaderboardTabTests
{
    /// <summary>
    /// Short limits make the client give up after about two seconds, well inside the twenty the
    /// test allows.
    /// </summary>
    private static readonly ScoreClientLimits s_quick = new()
    {
        PerAttempt = TimeSpan.FromSeconds(1),
        Total = TimeSpan.FromSeconds(2),
        Retries = 1,
        FirstRetryDelay = TimeSpan.FromMilliseconds(50),
    };

    [Fact]
    public void Everyone_shows_a_loading_mark_and_then_says_the_server_cannot_be_reached_over_this_computers_board()
    {
        using var server = MisbehavingServer.Silent();
        using var rig = new OnlineRig(server.Address, "Ada", s_quick);
        rig.Step(2);
        rig.Post(321);
        rig.Step(2);
        rig.Platform.ShowLeaderboard(MainMenu.LeaderboardId);
        rig.Step();
        Assert.Equal(LeaderboardScreen.ThisComputer, Screen(rig).Shown);
        Assert.Equal(LeaderboardScreen.ThisComputer, MarkedTab(rig));
        Assert.Contains("321", Texts(rig));
        Assert.Contains("pending", Texts(rig));

        // Keyboard: the first Enter shows the focus on "This computer", Right moves it to "Everyone", Enter picks it.
        Ui(rig, submit: true);
        Ui(rig, navigate: 1);
        Ui(rig, submit: true);
        Assert.Equal(LeaderboardScreen.Everyone, Screen(rig).Shown);
        Assert.Equal(LeaderboardScreen.Everyone, MarkedTab(rig));
        Assert.Contains(EveryoneTab.LoadingText, Texts(rig));

        Assert.True(rig.StepUntil(() => Texts(rig).Contains(EveryoneTab.Offline), TimeSpan.FromSeconds(20)), string.Join(" | ", Texts(rig)));
        Assert.Equal("Can't reach the score server; your runs are kept and will be sent", EveryoneTab.Offline);
        Assert.Contains("321", Texts(rig));
        Assert.DoesNotContain(EveryoneTab.LoadingText, Texts(rig));
    }

    /// <summary>The tab the bar stands under, checked to be the one drawn undimmed while the other is dimmed.</summary>
    private static string MarkedTab(OnlineRig rig)
    {
        var mark = rig.Engine.Find("TabMark")!.GetComponent<UiRect>()!.ScreenRect;
        var tabs = new[] { LeaderboardScreen.ThisComputer, LeaderboardScreen.Everyone }.Select(name => rig.Engine.Find(name)!).ToList();
        var under = tabs.Single(t => t.GetComponent<UiRect>()!.ScreenRect is var r && mark.X >= r.X && mark.Right <= r.Right && mark.Top <= r.Y);
        Assert.All(tabs, t => Assert.Equal(t == under, t.GetComponent<UiImage>()!.Color == Featherfall.Engine.Color.White));
        return under.Name;
    }

    private static LeaderboardScreen Screen(OnlineRig rig) => rig.Engine.FindComponent<LeaderboardScreen>()!;

    /// <summary>
    /// Takes text from living, active objects only, so text on a hidden object cannot satisfy or
    /// break an assertion.
    /// </summary>
    private static List<string> Texts(OnlineRig rig) =>
        [.. rig.Engine.Objects.Where(o => o.IsAlive && o.ActiveInHierarchy).SelectMany(o => o.Components.OfType<UiText>()).Select(t => t.Text)];

    /// <summary>
    /// Publishes one key press for a frame, then neutral input for another, so consecutive calls
    /// arrive as separate presses.
    /// </summary>
    private static void Ui(OnlineRig rig, int navigate = 0, bool submit = false)
    {
        rig.Engine.Input.PublishUi(null, false, false, navigate, submit);
        rig.Step();
        rig.Engine.Input.PublishUi(null, false, false);
        rig.Step();
    }
}
