using System.Numerics;
using Featherfall.Engine.Rendering;
using Featherfall.Engine.Ui;
using Featherfall.Game.Content;
using Featherfall.Game.Flow;
using Featherfall.Game.Scenes;
using Featherfall.Game.Shared;
using Featherfall.Game.Storage;

namespace Featherfall.Game.Tests;

public sealed class GameOverCardTests : IDisposable
{
    private readonly TempFolder m_data = new();
    private readonly GameHarness m_game = new();
    private readonly GameSceneRun m_run;
    private readonly LocalGameServices m_platform;

    public GameOverCardTests()
    {
        m_platform = new LocalGameServices(m_data.Path, "Tester");
        m_platform.Activate();
        m_platform.SignIn(static _ => { });
        m_game.Load(SceneNames.Game).Step();
        m_run = new GameSceneRun(m_game);
    }

    public void Dispose()
    {
        m_game.Dispose();
        m_data.Dispose();
    }

    private string Text(string name) => m_run.Object(name).GetComponent<UiText>()!.Text;

    /// <summary>A run that scores 10: one basic poo on one person.</summary>
    private void PlayAndScoreTen()
    {
        m_run.ToPlaying();
        var person = m_game.Engine.Instantiate(WorldTemplates.People[1], new Vector3(5f, 0f, 0f));
        m_game.Engine.Instantiate(ProjectileTemplates.BasicPoo, person.Transform.Position + new Vector3(0f, 2f, 0f));
        m_game.StepSeconds(1f);
    }

    private void Catch()
    {
        m_run.CatchBird();
        m_game.Engine.Time.TimeScale = 0f;   // as the catching seagull leaves it
        m_game.Step();
    }

    [Fact]
    public void The_card_waits_a_beat_below_the_screen_and_its_buttons_take_clicks_only_once_it_is_in_place()
    {
        m_run.ToPlaying();
        Catch();
        var card = m_run.Object("GameOverCard").GetComponent<UiRect>()!;
        var replay = m_run.Object("ReplayButton").GetComponent<UiButton>()!;
        var cardLogic = m_run.Manager.gameOverPage.GetComponent<GameOverCard>()!;

        // The page state changed at the capture, as before; the card itself is still out of sight.
        Assert.Equal("0010", m_run.Pages);
        Assert.True(card.ScreenRect.Top < 0f, $"card top {card.ScreenRect.Top}");
        Assert.False(replay.Interactable);
        replay.Click();
        Assert.True(m_run.Manager.GameOver);

        m_game.StepSeconds(0.5f);
        Assert.False(cardLogic.InPlace);
        m_game.StepSeconds(0.5f);
        Assert.True(cardLogic.InPlace);
        Assert.True(replay.Interactable);
        Assert.Equal(new Vector2(0f, 40f), card.AnchoredPosition);
    }

    [Theory]
    [InlineData("space")]
    [InlineData("enter")]
    [InlineData("click")]
    [InlineData("pad A")]
    public void Once_the_card_is_in_place_Space_Enter_a_click_beside_the_buttons_or_A_press_Replay(string key)
    {
        m_run.ToPlaying();
        Catch();
        var cardLogic = m_run.Manager.gameOverPage.GetComponent<GameOverCard>()!;
        // Before the card settles the key does nothing: the capture stays in view.
        QuickKey(key);
        Assert.True(m_run.Manager.gameOverPage.ActiveSelf);
        for (var i = 0; i < 120 && !cardLogic.InPlace; i++) m_game.Step();
        Assert.True(cardLogic.InPlace);

        QuickKey(key);
        Assert.False(m_run.Manager.gameOverPage.ActiveSelf);
        Assert.Equal(SceneNames.Game, m_game.Engine.ActiveSceneName);
    }

    [Fact]
    public void Main_Menu_still_takes_its_click_and_its_Enter_and_a_press_held_through_the_capture_replays_nothing()
    {
        m_run.ToPlaying();
        Catch();
        var cardLogic = m_run.Manager.gameOverPage.GetComponent<GameOverCard>()!;
        // Held on the veil from before the card settled, let go after.
        Ui(new Vector2(200f, 200f), pressed: true);
        for (var i = 0; i < 120 && !cardLogic.InPlace; i++) m_game.Step();
        Ui(new Vector2(200f, 200f), released: true);
        Assert.True(m_run.Manager.gameOverPage.ActiveSelf);

        // Down shows the focus on Replay, a second moves it to Main Menu, and Enter there leaves.
        Ui(null, navigate: 1);
        Assert.True(m_run.Object("ReplayButton").GetComponent<UiButton>()!.Focused);
        Ui(null, navigate: 1);
        Assert.True(m_run.Object("MainMenuButton").GetComponent<UiButton>()!.Focused);
        Ui(null, submit: true);
        m_game.Step();
        Assert.Equal(SceneNames.MainMenu, m_game.Engine.ActiveSceneName);
    }

    private void QuickKey(string key)
    {
        switch (key)
        {
            case "space":
                m_game.Press(Game.Ammo.Pooper.FireButton).Step();
                break;
            case "enter":
                Ui(null, submit: true);
                break;
            case "click":
                Ui(new Vector2(200f, 200f), pressed: true);
                Ui(new Vector2(200f, 200f), released: true);
                break;
            default:
                // The gamepad's A is both fire and submit.
                m_game.Press(Game.Ammo.Pooper.FireButton);
                Ui(null, submit: true);
                break;
        }
    }

    /// <summary>One frame of menu input, then the input let go.</summary>
    private void Ui(Vector2? pointer, bool pressed = false, bool released = false, int navigate = 0, bool submit = false)
    {
        m_game.Engine.Input.PublishUi(pointer, pressed, released, navigate, submit);
        m_game.Step();
        m_game.Engine.Input.PublishUi(pointer, false, false);
    }

    [Fact]
    public void The_capture_stays_in_view_with_the_hurt_bird_the_seagull_and_a_puff_until_the_next_run()
    {
        m_run.ToPlaying();
        var seagull = m_game.Engine.Instantiate(WorldTemplates.Seagull, Vector3.Zero);
        seagull.Transform.SetParent(m_run.Manager.environment.Transform, worldPositionStays: false);
        var birdAt = m_run.Manager.playerBird.Transform.Position;
        seagull.Transform.Position = birdAt + new Vector3(1f, 0f, 0f);
        Catch();

        var hurt = m_run.Object("CaughtBird");
        var gull = m_run.Object("CatchingSeagull");
        Assert.Equal((true, true, true), (hurt.ActiveInHierarchy, gull.ActiveInHierarchy, m_run.Object("CapturePuff").ActiveInHierarchy));
        Assert.False(m_run.Manager.playerBird.ActiveSelf);
        Assert.Same(Sprites.BirdHurt, hurt.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.Equal(birdAt, hurt.Transform.Position);
        Assert.Equal(seagull.Transform.Position, gull.Transform.Position);

        // The puff swells and fades on real time, though the game's clock stands still.
        m_game.StepSeconds(1f);
        Assert.False(m_run.Object("CapturePuff").ActiveSelf);
        m_run.Click("ReplayButton");
        Assert.Equal((false, false), (hurt.ActiveSelf, gull.ActiveSelf));
    }

    [Theory]
    [InlineData(null, "Best: 10", true)]
    [InlineData(5L, "Best: 10", true)]
    [InlineData(10L, "Best: 10", false)]
    [InlineData(50L, "Best: 50", false)]
    public void The_card_shows_the_best_of_the_local_board_and_new_best_only_when_the_run_beat_it(long? before, string best, bool newBest)
    {
        if (before is { } score) m_platform.Store.Add(MainMenu.LeaderboardId, "Earlier", score, DateTime.UtcNow);
        PlayAndScoreTen();
        Assert.Equal((before ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture), Text("BestScore"));
        Catch();
        Assert.Equal(("Rage Score: 10", best, newBest), (Text("AchievedScoreText"), Text("AchievedBestText"), m_run.Object("NewBest").ActiveSelf));
    }
}
