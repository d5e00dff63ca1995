/*
 * Starts the whole game on the test harness and moves through its scenes by clicking named
 * buttons, checking the active scene, the visible page, the playing clips and the log. The
 * constructor stores the music setting and sets GameServices.Platform before it calls Start, and
 * Dispose shuts the engine down before it releases the data folder.
 */
using Featherfall.Engine;
using Featherfall.Engine.Ui;
using Featherfall.Game.Flow;
using Featherfall.Game.Shared;
using Featherfall.Game.Storage;

namespace Featherfall.Game.Tests;

public sealed class FlowTests : IDisposable
{
    private readonly TempFolder m_data = new();
    private readonly MemorySettingsStore m_settings = new();
    private readonly GameHarness m_game;

    public FlowTests()
    {
        // The music checks below depend on this value: with an empty store a run starts no music,
        // as GameManagerTests checks.
        m_settings.SetString("Music", "Playing");
        m_game = new GameHarness(settings: m_settings, install: false);
        GameServices.Platform = new LocalGameServices(m_data.Path, "Tester");
        FeatherfallGame.Start(m_game.Engine);
    }

    public void Dispose()
    {
        m_game.Dispose();
        m_data.Dispose();
    }

    private void Click(string name)
    {
        foreach (var o in m_game.Engine.Objects)
        {
            // Hidden pages can hold buttons too, so only a live, active object counts. Returning
            // after the click also ends the walk over Objects, which the click may have changed.
            if (o.IsAlive && o.ActiveInHierarchy && o.Name == name)
            {
                GameSceneRun.ClickWhenReady(m_game, o.GetComponent<UiButton>()!);
                return;
            }
        }
        throw new InvalidOperationException($"No active button '{name}'.");
    }

    [Fact]
    public void A_player_goes_from_the_menu_through_a_run_and_a_replay_back_to_the_menu()
    {
        var engine = m_game.Engine;
        Assert.Equal(SceneNames.MainMenu, engine.ActiveSceneName);
        m_game.Step();
        // Kept for the check at the end that the same audio manager lived through both scene
        // changes.
        var audio = AudioManager.instance!;
        Assert.True(AudioTests.IsPlaying(AudioManager.MainMenuMusic));

        Click("PlayButton");
        m_game.Step();
        Assert.Equal(SceneNames.Game, engine.ActiveSceneName);
        Assert.Equal((false, true), (AudioTests.IsPlaying(AudioManager.MainMenuMusic), AudioTests.IsPlaying(AudioManager.GamePlayMusic)));

        var run = new GameSceneRun(m_game);
        run.ToPlaying();
        // Each digit stands for one page, 1 when shown: the last is the playing page and the third
        // the game-over page.
        Assert.Equal("0001", run.Pages);
        run.CatchBird();
        m_game.Step();
        Assert.Equal("0010", run.Pages);
        Assert.Equal((false, true), (AudioTests.IsPlaying(AudioManager.GamePlayMusic), AudioTests.IsPlaying(AudioManager.GameOverSound)));

        Click("ReplayButton");
        run.ToPlaying();
        Assert.Equal("0001", run.Pages);
        run.CatchBird();

        Click("MainMenuButton");
        m_game.Step(2);
        Assert.Equal(SceneNames.MainMenu, engine.ActiveSceneName);
        Assert.Same(audio, AudioManager.instance);
        Assert.Equal((true, false), (AudioTests.IsPlaying(AudioManager.MainMenuMusic), AudioTests.IsPlaying(AudioManager.GamePlayMusic)));
        Assert.DoesNotContain(m_game.LogLines, l => l.StartsWith("Error:", StringComparison.Ordinal));
    }

    [Fact]
    public void The_menu_shows_the_version_small_in_the_bottom_right_corner()
    {
        var version = m_game.Engine.Find("Version")!;
        var text = version.GetComponent<UiText>()!;
        Assert.Equal("v" + ProductVersion.Number, text.Text);
        // Anchored only at the start, so a suffix after the three numbers is accepted.
        Assert.Matches(@"^\d+\.\d+\.\d+", ProductVersion.Number);
        Assert.True(text.FontSize < 32f, "the version is no headline");
        var rect = version.GetComponent<UiRect>()!.ScreenRect;
        // Y is counted from the bottom of the screen, so a small Y means low down.
        Assert.True(rect.X + rect.Width > Input.LogicalWidth * 0.95f && rect.Y < Input.LogicalHeight * 0.05f, $"not in the bottom right corner: {rect}");
    }
}
