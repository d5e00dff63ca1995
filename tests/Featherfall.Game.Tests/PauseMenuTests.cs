/*
 * Checks the pause page of a running game: that it freezes play, takes input from mouse and keys,
 * shields what lies beneath it, and ends a run properly when the player leaves. CentreOf finds
 * where to click and Press works a button by either device, each stepping the engine frame by
 * frame. The longest test records a piloted visit that ends from the pause, then replays the file
 * and compares the outcomes. The last one checks the page's layout.
 */
using System.Numerics;
using Featherfall.Engine;
using Featherfall.Engine.Recording;
using Featherfall.Engine.Ui;
using Featherfall.Game.Flow;
using Featherfall.Game.Pilot;
using Featherfall.Game.Replay;
using Featherfall.Game.Shared;
using Featherfall.Game.Tests.Projectiles;
using Featherfall.Game.Tests.Replay;

namespace Featherfall.Game.Tests;

public sealed class PauseMenuTests : IDisposable
{
    private readonly TempFolder m_folder = new();

    public void Dispose() => m_folder.Dispose();

    /// <summary>
    /// Finds the middle of a button's screen rectangle. Dead objects and those hidden by an
    /// inactive parent are skipped, so the page must already be showing; otherwise this throws with
    /// the button's name.
    /// </summary>
    private static Vector2 CentreOf(GameEngine engine, string name)
    {
        foreach (var o in engine.Objects)
        {
            if (!o.IsAlive || o.Name != name || !o.ActiveInHierarchy) continue;
            var r = o.GetComponent<UiRect>()!.ScreenRect;
            return new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        }
        throw new InvalidOperationException(name);
    }

    /// <summary>Presses <paramref name="button"/> of the pause page: by a click, or by the menu keys (the arrows and Enter, or the pad, which the program maps onto the same events).</summary>
    private static void Press(GameHarness game, string button, string device)
    {
        var input = game.Engine.Input;
        // Clears the gameplay input, so that the frames below carry the menu event alone.
        input.Publish([]);
        if (device == "mouse")
        {
            var at = CentreOf(game.Engine, button);
            // A click takes two frames: the press in one and the release at the same point in the
            // next.
            input.PublishUi(at, pressed: true, released: false);
            game.Engine.Frame(GameHarness.Frame);
            input.PublishUi(at, pressed: false, released: true);
            game.Engine.Frame(GameHarness.Frame);
            input.PublishUi(null, false, false);
            return;
        }
        // Resume, Settings, Main Menu, Quit from the top: the first key shows the focus on Resume.
        var steps = Array.IndexOf(["ResumeButton", "PauseSettingsButton", "PauseMainMenuButton", "PauseQuitButton"], button);
        // One key shows the focus and each further key moves it down by one, so a button at index
        // n takes n + 1 keys: Main Menu, at index 2, takes three.
        for (var i = 0; i <= steps; i++)
        {
            input.PublishUi(null, false, false, navigate: 1);
            game.Engine.Frame(GameHarness.Frame);
        }
        input.PublishUi(null, false, false, submit: true);
        game.Engine.Frame(GameHarness.Frame);
        // Withdraws the submit without running a frame, so the caller's next step starts with no
        // menu event.
        input.PublishUi(null, false, false);
    }

    [Theory]
    [InlineData("mouse")]
    [InlineData("menu keys")]

    public void The_pause_stops_the_game_and_its_buttons_work_by_each_device(string device)
    {
        using var platform = new RecordingPlatform();
        using var game = new GameHarness().Load(SceneNames.Game);
        var run = new GameSceneRun(game);
        run.ToPlaying();
        var engine = game.Engine;

        game.Press(PauseMenu.PauseButton).Step();
        Assert.True(engine.Paused);
        // Both the bird's position and the game time are noted, then a full second of frames must
        // leave them unchanged.
        var birdAt = run.Manager.playerBird.Transform.Position;
        var gameTime = engine.Time.GameTime;
        game.StepSeconds(1f);
        Assert.Equal((birdAt, gameTime), (run.Manager.playerBird.Transform.Position, engine.Time.GameTime));

        Press(game, "PauseSettingsButton", device);
        Assert.True(run.Object("SettingsPage").ActiveSelf);
        // Esc closes the settings page alone: the game has to be still paused afterwards, with the
        // pause page's buttons ready for the next press.
        engine.Input.PublishUi(null, false, false, cancel: true);
        engine.Frame(GameHarness.Frame);
        engine.Input.PublishUi(null, false, false);
        Assert.Equal((false, true), (run.Object("SettingsPage").ActiveSelf, engine.Paused));

        Press(game, "ResumeButton", device);
        Assert.Equal((false, false), (engine.Paused, run.Object("PausePage").ActiveSelf));
        // Game time moves on only with a further frame, so one is run before the comparison.
        game.Step();
        Assert.NotEqual(gameTime, engine.Time.GameTime);

        game.Press(PauseMenu.PauseButton).Step();
        Assert.True(engine.Paused, "paused again");
        Press(game, "PauseMainMenuButton", device);
        game.Step();
        Assert.Equal(SceneNames.MainMenu, engine.ActiveSceneName);
        // Leaving by Main Menu ends the run and reports its score exactly once.
        Assert.Single(platform.Reported);
    }

    [Fact]
    public void Nothing_underneath_the_pause_page_takes_a_click()
    {
        using var game = new GameHarness().Load(SceneNames.Game);
        var run = new GameSceneRun(game);
        run.ToPlaying();
        game.Press(PauseMenu.PauseButton).Step();
        var clicked = false;
        var under = new SceneObject("Underneath");
        // The button fills the whole screen and joins the engine after the pause opened, so the
        // click at (100, 100) falls within it and would set the flag if the page let it through.
        under.AddComponent(new UiRect()).Stretch();
        under.AddComponent(new UiButton { OnClick = () => clicked = true });
        game.Engine.Add(under);
        game.Engine.Input.PublishUi(new Vector2(100f, 100f), pressed: true, released: false);
        game.Engine.Frame(GameHarness.Frame);
        game.Engine.Input.PublishUi(new Vector2(100f, 100f), pressed: false, released: true);
        game.Engine.Frame(GameHarness.Frame);
        Assert.False(clicked);
    }

    [Fact]
    public void A_run_left_from_the_pause_is_posted_recorded_as_ended_there_and_replays_to_the_same_end()
    {
        using var platform = new RecordingPlatform();
        // 20 seconds at 60 frames a second: frame 1200 is the first one the pilot no longer plays.
        const int pauseAt = 20 * 60;
        var frame = 0;
        DemoPilot? pilot = null;
        Vector2 mainMenu = default;
        // Supplies the input for one frame per call and returns that frame's length. The pilot
        // plays frames 0 to 1199, frame 1200 presses pause, 1201 presses Main Menu and later ones
        // release it. The button is looked up a frame after the pause because CentreOf throws
        // while the page is hidden.
        float Drive(GameEngine engine)
        {
            var f = frame++;
            if (f < pauseAt)
            {
                (pilot ??= new DemoPilot(engine)).Play();
            }
            else if (f == pauseAt)
            {
                engine.Input.Publish([], [PauseMenu.PauseButton]);
            }
            else if (f == pauseAt + 1)
            {
                engine.Input.Publish([]);
                mainMenu = CentreOf(engine, "PauseMainMenuButton");
                engine.Input.PublishUi(mainMenu, pressed: true, released: false);
            }
            else
            {
                engine.Input.PublishUi(mainMenu, pressed: false, released: true);
            }
            return GameHarness.Frame;
        }

        // The limit of pauseAt + 10 frames leaves room for the pause, the click and the scene
        // change.
        var visit = RecordedVisit.Make(m_folder.Path, 3, Drive, runs: 1, maxFrames: pauseAt + 10);
        Assert.True(RecordingFile.TryRead(visit.File, out var recording, out var error), error);
        var left = Assert.Single(recording!.Runs);
        // The score in the recording must equal the one the platform received, with no second
        // report.
        Assert.Equal([(long)left.Score], platform.Reported.Select(r => r.Score));

        // The replay runs from the file alone and must reach the same ends and the same run
        // records as the live visit.
        var (ends, runs, _) = RecordedVisit.ReplayHeadless(visit.File);
        Assert.Equal(visit.Ends, ends);
        Assert.Equal(recording.Runs, runs);
        // The checker judges the single run by its index, and has to arrive at the recorded score
        // and last frame.
        var check = RunChecker.Check(visit.File, left.Index, TimeSpan.FromMinutes(2));
        Assert.Equal((RunCheckOutcome.Match, left.Score, left.LastFrame), (check.Outcome, check.ReplayedScore, check.ReplayedFrames));
    }

    [Fact]
    public void The_paused_text_stays_clear_of_the_bird_and_the_countdown()
    {
        using var game = new GameHarness().Load(SceneNames.Game);
        var run = new GameSceneRun(game);
        run.ToCountdown();
        game.Press(PauseMenu.PauseButton).Step();
        var paused = run.Object("PausedText").GetComponent<UiRect>()!.ScreenRect;
        var countdown = run.Object("CountdownText").GetComponent<UiRect>()!.ScreenRect;
        var camera = game.Engine.MainCamera!;
        var bird = camera.WorldToScreen(run.Manager.playerBird.Transform.Position);
        // The bird can be anywhere up and down its band, but always at the middle of the screen's width.
        Assert.True(paused.X > countdown.Right, $"paused {paused} countdown {countdown}");
        // Only the horizontal distance is compared, since the bird's height varies during play.
        Assert.True(paused.X > bird.X + 100f, $"paused {paused} bird {bird}");
    }
}
