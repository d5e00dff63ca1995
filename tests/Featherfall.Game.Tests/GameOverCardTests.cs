/*
 * Checks the game-over card, the frozen capture behind it and the in-play target line in a real
 * game scene run by the harness. The constructor signs a local platform in over a temporary
 * folder, then loads the scene, and GameSceneRun moves it between phases. A test goes to playing,
 * may score by dropping a projectile on a person, and then calls Catch, which stops game time, so
 * anything that needs falling or flying must happen before it. The card and the puff still move
 * afterwards. Results are read from scene objects by name.
 */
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

    /// <summary>
    /// The platform is signed in before the scene loads, so the scene starts with a player present.
    /// One frame runs before GameSceneRun is made, since its members look up objects and the
    /// manager of a scene that is already up.
    /// </summary>
    public GameOverCardTests()
    {
        m_platform = new LocalGameServices(m_data.Path, "Tester");
        m_platform.Activate();
        m_platform.SignIn(static _ => { });
        m_game.Load(SceneNames.Game).Step();
        m_run = new GameSceneRun(m_game);
    }

    /// <summary>
    /// The game goes before the folder, because it works on data kept there.
    /// </summary>
    public void Dispose()
    {
        m_game.Dispose();
        m_data.Dispose();
    }

    /// <summary>
    /// Inactive objects are found too, as the lookup asks only that the object is alive; a missing
    /// name throws there, and a missing UiText fails the test with a null reference.
    /// </summary>
    private string Text(string name) => m_run.Object(name).GetComponent<UiText>()!.Text;

    /// <summary>A run that scores 10: one basic poo on one person.</summary>
    private void PlayAndScoreTen()
    {
        m_run.ToPlaying();
        ScoreTen();
    }

    /// <summary>
    /// Needs the playing phase with time running: the projectile starts two units above the person
    /// and has one second to fall and hit. After Catch the time scale is zero and nothing would
    /// land.
    /// </summary>
    private void ScoreTen()
    {
        var person = m_game.Engine.Instantiate(WorldTemplates.People[1], new Vector3(5f, 0f, 0f));
        m_game.Engine.Instantiate(ProjectileTemplates.BasicPoo, person.Transform.Position + new Vector3(0f, 2f, 0f));
        m_game.StepSeconds(1f);
    }

    /// <summary>
    /// Raises the static event directly, so no seagull has to exist or reach the bird. The frame at
    /// the end lets the scene react before a test reads it.
    /// </summary>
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
        // Screen Y grows upwards, so Top is the upper edge, and a negative Top puts the whole card
        // under the bottom of the screen.
        Assert.True(card.ScreenRect.Top < 0f, $"card top {card.ScreenRect.Top}");
        Assert.False(replay.Interactable);
        // A click on a button that is not interactable must be swallowed; had it replayed,
        // GameOver would have been cleared.
        replay.Click();
        Assert.True(m_run.Manager.GameOver);

        // Game time stands still here, so the card must be moving on real time: still under way
        // after half a second, settled after a full one.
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
        // The cap of 120 frames turns a card that never settles into a failed assertion instead of
        // an endless loop.
        for (var i = 0; i < 120 && !cardLogic.InPlace; i++) m_game.Step();
        Assert.True(cardLogic.InPlace);

        QuickKey(key);
        Assert.False(m_run.Manager.gameOverPage.ActiveSelf);
        // The hidden page alone would also fit a leave to the main menu; the scene name shows that
        // it was a replay.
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
        // The press began before the card was in place, so its release must not count as a click
        // although the card now accepts them. The page still showing proves it.
        Ui(new Vector2(200f, 200f), released: true);
        Assert.True(m_run.Manager.gameOverPage.ActiveSelf);

        // Down shows the focus on Replay, a second moves it to Main Menu, and Enter there leaves.
        Ui(null, navigate: 1);
        Assert.True(m_run.Object("ReplayButton").GetComponent<UiButton>()!.Focused);
        Ui(null, navigate: 1);
        Assert.True(m_run.Object("MainMenuButton").GetComponent<UiButton>()!.Focused);
        Ui(null, submit: true);
        // Ui has already run the frame that carries the submit; one more runs before the active
        // scene is read.
        m_game.Step();
        Assert.Equal(SceneNames.MainMenu, m_game.Engine.ActiveSceneName);
    }

    /// <summary>
    /// Turns a case name into input frames. The click needs two, a press and then a release at the
    /// same point, which lies beside the buttons.
    /// </summary>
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
                // Press on its own runs no frame, so fire and submit arrive together in the single
                // frame that Ui steps, as one button doing both would send them.
                Ui(null, submit: true);
                break;
        }
    }

    /// <summary>One frame of menu input, then the input let go.</summary>
    private void Ui(Vector2? pointer, bool pressed = false, bool released = false, int navigate = 0, bool submit = false)
    {
        m_game.Engine.Input.PublishUi(pointer, pressed, released, navigate, submit);
        m_game.Step();
        // Clears the one-frame flags but leaves the pointer where it was, so later steps do not
        // see the press or submit again. A press stays held until a call with released, which lets
        // one span many frames.
        m_game.Engine.Input.PublishUi(pointer, false, false);
    }

    [Fact]
    public void The_capture_stays_in_view_with_the_hurt_bird_the_seagull_and_a_puff_until_the_next_run()
    {
        m_run.ToPlaying();
        var seagull = m_game.Engine.Instantiate(WorldTemplates.Seagull, Vector3.Zero);
        seagull.Transform.SetParent(m_run.Manager.environment.Transform, worldPositionStays: false);
        var birdAt = m_run.Manager.playerBird.Transform.Position;
        // The position is set after the parenting, because SetParent without worldPositionStays
        // would carry a position set earlier along with the new parent.
        seagull.Transform.Position = birdAt + new Vector3(1f, 0f, 0f);
        Catch();

        var hurt = m_run.Object("CaughtBird");
        var gull = m_run.Object("CatchingSeagull");
        Assert.Equal((true, true, true), (hurt.ActiveInHierarchy, gull.ActiveInHierarchy, m_run.Object("CapturePuff").ActiveInHierarchy));
        // The live bird is hidden and CaughtBird takes its place at the same spot, so the position
        // had to be noted before the capture.
        Assert.False(m_run.Manager.playerBird.ActiveSelf);
        Assert.Same(Sprites.BirdHurt, hurt.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.Equal(birdAt, hurt.Transform.Position);
        Assert.Equal(seagull.Transform.Position, gull.Transform.Position);

        // The puff swells and fades on real time, though the game's clock stands still.
        m_game.StepSeconds(1f);
        Assert.False(m_run.Object("CapturePuff").ActiveSelf);
        // Click steps frames until the button accepts it, so the card need not be waited for here.
        m_run.Click("ReplayButton");
        Assert.Equal((false, false), (hurt.ActiveSelf, gull.ActiveSelf));
    }

    /// <summary>
    /// The target is best - score + 1, since a tie does not beat the best. With 50 stored it starts
    /// at 51 and reads 41 after scoring 10; with 10 stored it goes from 11 to 1, and the tied run
    /// earns no new best. With nothing stored there is no target at all, yet the first score counts
    /// as a new best.
    /// </summary>
    [Theory]
    [InlineData(null, "Best: 10", true, "", "")]
    [InlineData(5L, "Best: 10", true, "6 to your best", "New best!")]
    [InlineData(10L, "Best: 10", false, "11 to your best", "1 to your best")]
    [InlineData(50L, "Best: 50", false, "51 to your best", "41 to your best")]
    public void The_card_shows_the_best_of_the_local_board_and_new_best_only_when_the_run_beat_it_and_play_shows_the_next_target(long? before, string best,
        bool newBest, string targetAtStart, string targetAfterTen)
    {
        // Stored before play begins, so that the run already starts with it as the best to beat.
        if (before is { } score) m_platform.Store.Add(MainMenu.LeaderboardId, "Earlier", score, DateTime.UtcNow);
        m_run.ToPlaying();
        m_game.Step();
        Assert.Equal(targetAtStart, Target());
        ScoreTen();
        // During play this line keeps the best from before the run, even when the score has passed
        // it: 5 stays 5 at a score of 10. No stored score reads as 0.
        Assert.Equal((before ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture), Text("BestScore"));
        Assert.Equal(targetAfterTen, Target());
        Catch();
        Assert.Equal(("Rage Score: 10", best, newBest), (Text("AchievedScoreText"), Text("AchievedBestText"), m_run.Object("NewBest").ActiveSelf));
    }

    /// <summary>
    /// The aim is the lowest rival not yet beaten, and a tie is not a win. With Bob at 5 and Ann at
    /// 30, the start needs 6 for Bob, and at 10 points the aim is Ann: 30 - 10 + 1 = 21. Once the
    /// rivals are all passed, the player's own best of 50 takes over with 41.
    /// </summary>
    [Theory]
    [InlineData("", 50L, "51 to your best", "41 to your best")]
    [InlineData("12:Bob,30:Ann", 50L, "13 to beat Bob", "3 to beat Bob")]
    [InlineData("5:Bob,30:Ann", 50L, "6 to beat Bob", "21 to beat Ann")]
    [InlineData("4:Bob,9:Cat", 50L, "5 to beat Bob", "41 to your best")]
    [InlineData("10:Bob", null, "11 to beat Bob", "1 to beat Bob")]
    public void With_todays_board_known_play_aims_at_the_next_player_above_then_the_best(string board, long? before, string targetAtStart, string targetAfterTen)
    {
        if (before is { } score) m_platform.Store.Add(MainMenu.LeaderboardId, "Earlier", score, DateTime.UtcNow);
        // Dropping empty entries makes the empty board an empty list; otherwise long.Parse would
        // throw on it.
        var rivals = board.Split(',', StringSplitOptions.RemoveEmptyEntries)
            .Select(r => r.Split(':')).Select(r => new Leaderboard.RivalScore(long.Parse(r[0], System.Globalization.CultureInfo.InvariantCulture), r[1])).ToList();
        // Swapped in before play starts, so the run takes its targets from this board.
        GameServices.Platform = new WithRivals(m_platform, rivals);
        m_run.ToPlaying();
        m_game.Step();
        Assert.Equal(targetAtStart, Target());
        ScoreTen();
        Assert.Equal(targetAfterTen, Target());
    }

    /// <summary>The local platform with today's board of a server known.</summary>
    private sealed class WithRivals(LocalGameServices local, IReadOnlyList<Leaderboard.RivalScore> rivals) : IGameServicesPlatform
    {
        public bool IsSignedIn => local.IsSignedIn;
        /// <summary>
        /// Empty because the wrapped platform was already activated in the constructor.
        /// </summary>
        public void Activate() { }
        public void SignIn(Action<bool> done) => local.SignIn(done);
        public void ReportScore(long score, string leaderboardId, Action<bool> done) => local.ReportScore(score, leaderboardId, done);
        public void ShowLeaderboard(string leaderboardId) => local.ShowLeaderboard(leaderboardId);
        public long? LocalBest(string leaderboardId) => local.LocalBest(leaderboardId);
        /// <summary>
        /// The same rivals come back whatever board is asked for.
        /// </summary>
        public IReadOnlyList<Leaderboard.RivalScore> RivalsToday(string leaderboardId) => rivals;
    }

    /// <summary>The target line as drawn: the number (when it shows) and its words.</summary>
    private string Target()
    {
        // The number is left out when hidden, so "New best!" comes back as words alone, while 6
        // and "to your best" are joined by a space.
        var number = m_run.Object("TargetNumber");
        var words = Text("TargetWords");
        return number.ActiveInHierarchy ? $"{number.GetComponent<UiText>()!.Text} {words}" : words;
    }

    [Fact]
    public void The_card_gives_the_runs_hits_best_hit_feed_and_distance()
    {
        m_run.ToPlaying();
        var bird = m_run.Manager.playerBird;
        var from = bird.Transform.Position.X;
        // Two people at different distances, one hit by each projectile kind: the basic one gives
        // 10 and the heavy one 20, hence two hits and a best of 20.
        foreach (var x in new[] { 5f, 9f })
        {
            var person = m_game.Engine.Instantiate(WorldTemplates.People[1], new Vector3(bird.Transform.Position.X + x, 0f, 0f));
            m_game.Engine.Instantiate(x == 5f ? ProjectileTemplates.BasicPoo : ProjectileTemplates.HeavyPoo, person.Transform.Position + new Vector3(0f, 2f, 0f));
        }
        // Placed right on the bird, so it is picked up at once.
        m_game.Engine.Instantiate(AmmoKinds.Basic.Feed, bird.Transform.Position);
        m_game.StepSeconds(1.5f);
        // Measured from the bird's own flight just before the capture, so the expected text does
        // not depend on a fixed speed.
        var flown = bird.Transform.Position.X - from;
        Catch();
        Assert.Equal($"2 hits, best hit 20, 1 feed, {MathF.Round(flown):0} m flown", Text("RunStatsText"));
        // Covers the singular "1 hit" and the rounding of 0.2 m down to 0.
        Assert.Equal("1 hit, best hit 10, 0 feed, 0 m flown", Game.Projectiles.AchievedScore.Describe(new(1, 10, 0, 0.2f)));

        // Its line sits inside the card, between the best and Replay, touching neither.
        Rect("GameOverCard", out var card);
        Rect("RunStatsText", out var stats);
        Rect("AchievedBestText", out var best);
        Rect("ReplayButton", out var replay);
        Assert.True(stats.X >= card.X && stats.Right <= card.Right && stats.Top < best.Y && stats.Y > replay.Top, $"{stats} in {card}, under {best}, over {replay}");
    }

    /// <summary>
    /// Waits for the card to settle before reading, so the four rectangles compared belong to the
    /// same resting layout; later calls find it in place and step no further.
    /// </summary>
    private void Rect(string name, out Featherfall.Engine.Ui.ScreenRect rect)
    {
        for (var i = 0; i < 120 && !m_run.Manager.gameOverPage.GetComponent<GameOverCard>()!.InPlace; i++) m_game.Step();
        rect = m_run.Object(name).GetComponent<UiRect>()!.ScreenRect;
    }
}
