/*
 * Plays runs in the game scene and checks what GameManager shows and reports at each stage. The
 * constructor loads the scene, which already brings the first run to its countdown; GameSceneRun
 * then moves it on to play, to the catch and, through the replay button, to the next run. Tests
 * that listen to GameManager's static events unsubscribe in a finally block, since those events
 * outlive the test's scene.
 */
using System.Numerics;
using Featherfall.Engine;
using Featherfall.Game.Flow;
using Featherfall.Game.Shared;
using Featherfall.Game.Storage;
using PageState = Featherfall.Game.Flow.GameManager.PageState;

namespace Featherfall.Game.Tests;

public sealed class GameManagerTests : IDisposable
{
    private readonly TempFolder m_data = new();
    private readonly GameHarness m_game;
    private readonly GameSceneRun m_run;

    public GameManagerTests()
    {
        m_game = new GameHarness();
        GameServices.Platform = new LocalGameServices(m_data.Path, "Tester");
        m_game.Load(SceneNames.Game);
        m_run = new GameSceneRun(m_game);
    }

    public void Dispose()
    {
        m_game.Dispose();
        m_data.Dispose();
    }

    /// <summary>
    /// Takes the whole state as one tuple, so a stage is compared in a single assertion. The digits
    /// of Pages stand for the pre-start, countdown, game-over and playing pages, in that order.
    /// </summary>
    private (bool Started, bool Over, string Pages, float TimeScale, bool Environment, bool Bird) Phase()
    {
        var gm = m_run.Manager;
        return (gm.GameStarted, gm.GameOver, m_run.Pages, m_game.Engine.Time.TimeScale, gm.environment.ActiveSelf, gm.playerBird.ActiveSelf);
    }

    [Fact]
    public void First_run_walks_building_countdown_playing_caught()
    {
        // The world's first screen of people is placed inside the run start, which shows the countdown at once.
        Assert.Equal((false, false, "0100", 1f, true, true), Phase());

        m_run.ToCountdown();
        Assert.Equal((false, false, "0100", 1f, true, true), Phase());

        // Three seconds are 180 frames of 1/60 s, the full length of the countdown.
        m_game.StepSeconds(3f);
        Assert.Equal((true, false, "0001", 1f, true, true), Phase());

        m_run.CatchBird();
        // GameStarted stays true after the catch, so a run is in play only while Started is true
        // and Over is false.
        Assert.Equal((true, true, "0010", 1f, false, false), Phase());
    }

    [Fact]
    public void Replay_keeps_play_off_until_the_replayed_countdown_ends()
    {
        var manager = m_run.Manager;
        var bird = manager.playerBird;
        m_run.ToPlaying();
        m_run.CatchBird();
        // Stops time so that the 1 expected after the click proves the replay sets the time scale
        // again.
        m_game.Engine.Time.TimeScale = 0f;

        m_run.Click("ReplayButton");
        Assert.Same(manager, GameManager.Instance);
        Assert.Same(bird, manager.playerBird);
        // Both flags are still those of the finished run and stay so through the countdown, unlike
        // the first run, where both are false.
        Assert.Equal((true, true, "0100", 1f, true, true), Phase());

        m_run.ToCountdown();
        Assert.Equal((true, true, "0100", 1f, true, true), Phase());

        // 174 frames leave the game over and 6 more reach 180, which pins the end of the countdown
        // to within that tenth of a second.
        m_game.StepSeconds(2.9f);
        Assert.True(manager.GameOver);
        m_game.StepSeconds(0.1f);
        Assert.Equal((true, false, "0001", 1f, true, true), Phase());
    }

    [Fact]
    public void Run_start_replaces_only_the_children_of_environment()
    {
        var environment = m_run.Manager.environment;
        var old = new SceneObject("OldTile");
        m_game.Engine.Add(old, environment.Transform);
        m_run.ToPlaying();
        m_run.CatchBird();

        m_run.Click("ReplayButton");
        m_game.Step();

        Assert.False(old.IsAlive);
        Assert.True(environment.IsAlive);
        // What stands in the world now was built by the replayed run start.
        Assert.DoesNotContain(old.Transform, environment.Transform.Children);
        Assert.All(environment.Transform.Children, child => Assert.True(child.SceneObject.IsAlive));
        // Needed beside the check above, because Assert.All passes on an empty collection.
        Assert.NotEqual(0, environment.Transform.ChildCount);
    }

    [Fact]
    public void Game_started_is_raised_before_the_flags_change()
    {
        var seen = new List<(bool, bool)>();
        // Reads the flags while the event is being raised, which is the only moment that shows
        // whether they have changed yet.
        GameManager.GameDelegate probe = () => seen.Add((GameManager.Instance.GameStarted, GameManager.Instance.GameOver));
        GameManager.OnGameStarted += probe;
        try
        {
            m_run.ToPlaying();
            m_run.CatchBird();
            m_run.Click("ReplayButton");
            m_run.ToPlaying();
        }
        finally
        {
            GameManager.OnGameStarted -= probe;
        }
        // One entry per run: the first sees both flags false, the second sees both true from the
        // run before. Had the flags changed first, both entries would be (true, false).
        Assert.Equal([(false, false), (true, true)], seen);
    }

    [Theory]
    [InlineData(PageState.None, "0000")]
    [InlineData(PageState.MainMenu, "0000")]
    [InlineData(PageState.PreStart, "1000")]
    [InlineData(PageState.StartCountdown, "0100")]
    [InlineData(PageState.GameOver, "0010")]
    [InlineData(PageState.Playing, "0001")]
    [InlineData((PageState)6, "0010")]
    [InlineData((PageState)(-1), "0010")]
    public void Set_page_state_shows_exactly_its_page(PageState state, string pages)
    {
        // Starts every row from 0010. None and MainMenu must clear that page, while the values 6
        // and -1 expect it to be still showing.
        m_run.Manager.SetPageState(PageState.GameOver);
        m_run.Manager.SetPageState(state);
        Assert.Equal(pages, m_run.Pages);
    }

    [Fact]
    public void Camera_frame_is_at_the_origin_at_every_run_start()
    {
        var frame = m_run.Manager.cameraParentFrame;
        var atStart = new List<Vector3>();
        GameManager.GameDelegate probe = () => atStart.Add(frame.Transform.Position);
        // The first run start happened while the scene loaded, before this line, so the two
        // recorded positions come from the two replay clicks.
        GameManager.OnPreGameStarted += probe;
        try
        {
            m_run.ToPlaying();
            var bird = m_run.Manager.playerBird.Transform;
            // Moves the bird far out so that the frame follows it along X; without this the frame
            // could be at the origin simply because it never left.
            bird.Position = new Vector3(41f, 3f, 0f);
            m_game.Step();
            Assert.Equal(bird.Position.X, frame.Transform.Position.X, 0.5f);
            Assert.Equal((0f, -10f), (frame.Transform.Position.Y, frame.Transform.Position.Z));
            m_run.CatchBird();
            m_run.Click("ReplayButton");
            m_run.ToPlaying();
            m_run.CatchBird();
            m_run.Click("ReplayButton");
        }
        finally
        {
            GameManager.OnPreGameStarted -= probe;
        }
        Assert.Equal([new Vector3(0f, 0f, -10f), new Vector3(0f, 0f, -10f)], atStart);
    }

    [Fact]
    public void Silent_switch_starts_no_music_but_a_capture_still_stops_it()
    {
        var audio = new SceneObject("Audio");
        var manager = audio.AddComponent(new AudioManager { sounds = AudioTests.Sounds() });
        m_game.Engine.Add(audio);
        // Started by hand so that the catch has something to stop; with nothing playing, the
        // checks after it would pass without proving anything.
        manager.Play(AudioManager.GamePlayMusic);
        manager.Play(AudioManager.DiarrheaSound);

        m_run.ToPlaying();
        m_run.CatchBird();

        Assert.Equal((false, false, false), (AudioTests.IsPlaying(AudioManager.GamePlayMusic), AudioTests.IsPlaying(AudioManager.DiarrheaSound), AudioTests.IsPlaying(AudioManager.GameOverSound)));
        m_run.Click("ReplayButton");
        Assert.False(AudioTests.IsPlaying(AudioManager.GamePlayMusic));
    }
}
