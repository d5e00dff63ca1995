/*
 * Tests the demo that plays by itself when the menu is left alone. Run imitates the window's loop:
 * each frame it asks AttractMode.Drive first, and publishes empty input only if the demo did not
 * take the frame. The tests then check the active scene and the Active flag. A RecordingPlatform
 * stands in for the game services and keeps every score reported to it.
 */
using Featherfall.Game.Flow;
using Featherfall.Game.Pilot;
using Featherfall.Game.Shared;
using Featherfall.Game.Storage;
using Featherfall.Game.World;

namespace Featherfall.Game.Tests.Pilot;

public sealed class AttractModeTests : IDisposable
{
    private readonly GameHarness m_game = new();
    private readonly AttractMode m_attract;
    private readonly RecordingPlatform m_platform = new();

    public AttractModeTests()
    {
        GameServices.Platform = m_platform;
        m_game.Load(SceneNames.MainMenu);
        m_attract = new AttractMode(m_game.Engine);
    }

    /// <summary>
    /// The platform is static and outlives this test, so a local one is put back after the game is
    /// gone.
    /// </summary>
    public void Dispose()
    {
        m_game.Dispose();
        GameServices.Platform = new LocalGameServices(Path.Combine(Path.GetTempPath(), $"featherfall-tests-{Environment.ProcessId}"));
    }

    /// <summary>Frames as the window runs them: the attract mode first, else the player's (empty) input.</summary>
    private void Run(float seconds, bool playerActs = false)
    {
        // Rounded, not cut, so that 1f / 60f gives exactly one frame despite float error.
        var frames = (int)MathF.Round(seconds * 60f);
        for (var i = 0; i < frames; i++)
        {
            if (!m_attract.Drive(playerActs, GameHarness.Frame)) m_game.Engine.Input.Publish([]);
            m_game.Engine.Frame(GameHarness.Frame);
        }
    }

    [Fact]
    public void The_demo_starts_after_thirty_idle_seconds_on_the_menu_even_with_the_game_frozen()
    {
        m_game.Engine.Time.TimeScale = 0f;
        // 29.9 seconds are 1794 frames and the next 0.2 add 12, so the limit at frame 1800 falls
        // between the two checks.
        Run(29.9f);
        Assert.False(m_attract.Active);
        Assert.Equal(SceneNames.MainMenu, m_game.Engine.ActiveSceneName);

        Run(0.2f);
        Assert.True(m_attract.Active);
        Run(3f);
        Assert.Equal(SceneNames.Game, m_game.Engine.ActiveSceneName);
    }

    [Fact]
    public void Player_input_on_the_menu_restarts_the_wait()
    {
        // The two waits total 40 seconds, over the limit, yet each alone is under it; only a
        // restarted count keeps the demo off.
        Run(20f);
        Run(1f / 60f, playerActs: true);
        Run(20f);
        Assert.False(m_attract.Active);
    }

    [Fact]
    public void Any_player_input_during_the_demo_returns_to_the_menu()
    {
        Run(30.1f);
        Run(8f);
        Assert.Equal(SceneNames.Game, m_game.Engine.ActiveSceneName);
        // The demo says what it is, and no first-run hint shows for the pilot.
        Assert.Equal(Demo.Label, m_game.Engine.Find("DemoLabel")!.GetComponent<Featherfall.Engine.Ui.UiText>()!.Text);
        Assert.Null(m_game.Engine.Find("SteerHint"));

        // One frame of player input is enough; the six frames after it carry out the change of
        // scene.
        Run(1f / 60f, playerActs: true);
        Run(0.1f);

        Assert.False(m_attract.Active);
        Assert.Equal(SceneNames.MainMenu, m_game.Engine.ActiveSceneName);
    }

    [Fact]
    public void A_demo_run_ends_on_the_menu_and_its_score_is_not_posted_for_the_player()
    {
        Run(30.1f);
        Run(30f);
        Assert.Equal(SceneNames.Game, m_game.Engine.ActiveSceneName);
        // Raises the catch event directly, so the end of the run does not depend on how well the
        // pilot flies.
        StaticEvents.Raise(typeof(Seagull), nameof(Seagull.OnBirdCaught));
        Run(0.5f);

        Assert.Equal(SceneNames.MainMenu, m_game.Engine.ActiveSceneName);
        Assert.False(m_attract.Active);
        Assert.Empty(m_platform.Reported);
        // Whatever the demo did with the platform while it ran, the player's own must be in place
        // afterwards.
        Assert.Same(m_platform, GameServices.Platform);
    }

    /// <summary>
    /// Sign-in and reporting succeed here, so an empty list means no score was sent, not that
    /// sending failed.
    /// </summary>
    private sealed class RecordingPlatform : IGameServicesPlatform
    {
        public readonly List<long> Reported = new();

        public bool IsSignedIn { get; private set; }

        public void Activate() { }

        public void SignIn(Action<bool> done)
        {
            IsSignedIn = true;
            GameServices.Complete(done, true);
        }

        public void ReportScore(long score, string leaderboardId, Action<bool> done)
        {
            Reported.Add(score);
            GameServices.Complete(done, true);
        }

        public void ShowLeaderboard(string leaderboardId) { }
    }
}
