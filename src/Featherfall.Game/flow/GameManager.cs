using System.Numerics;
using Featherfall.Engine;
using Featherfall.Game.Shared;
using Featherfall.Game.World;

namespace Featherfall.Game.Flow;

/// <summary>
/// Runs the life of a run in the game scene: the run start, the page changes on the world's and the countdown's news,
/// the end of the run when the bird is caught, and the replay and main-menu controls.
/// </summary>
public sealed class GameManager : Behaviour
{
    public delegate void GameDelegate();

    public enum PageState
    {
        None = 0,
        MainMenu = 1,
        PreStart = 2,
        StartCountdown = 3,
        GameOver = 4,
        Playing = 5,
    }

    [field: ThreadStatic]
    public static event GameDelegate? OnPreGameStarted;
    [field: ThreadStatic]
    public static event GameDelegate? OnGameStarted;

    /// <summary>The game manager of the loaded game scene; set on creation and never cleared.</summary>
    [field: ThreadStatic]
    public static GameManager Instance { get; private set; } = null!;

    public const float CameraDistance = 10f;

    public SceneObject environment = null!;
    public SceneObject cameraParentFrame = null!;
    public SceneObject playerBird = null!;
    public SceneObject preStartPage = null!;
    public SceneObject startCountdownPage = null!;
    public SceneObject gameOverPage = null!;
    public SceneObject playingPage = null!;

    private bool m_gameOver;
    private bool m_gameStarted;

    public bool GameOver => m_gameOver;

    public bool GameStarted => m_gameStarted;

    protected override void OnCreate() => Instance = this;

    protected override void OnEnable()
    {
        CountdownController.OnCountdownFinished += OnCountdownFinished;
        PersonSpawner.OnInitialPeopleSpawned += OnInitialPeopleSpawned;
        Seagull.OnBirdCaught += OnBirdCaught;
    }

    protected override void OnDisable()
    {
        CountdownController.OnCountdownFinished -= OnCountdownFinished;
        PersonSpawner.OnInitialPeopleSpawned -= OnInitialPeopleSpawned;
        Seagull.OnBirdCaught -= OnBirdCaught;
    }

    protected override void Start() => CleanAndStartNewGame();

    public void OnReplayPressed() => CleanAndStartNewGame();

    public void OnMainMenuPressed()
    {
        var audio = AudioManager.instance;
        audio?.Stop(AudioManager.GamePlayMusic);
        audio?.PlayIfSoundOn(AudioManager.MainMenuMusic);
        Engine.LoadScene(SceneNames.MainMenu);
    }

    /// <summary>
    /// The player leaves the run from the pause: a run in play ends as a capture would, so its score is posted; then
    /// the main menu loads.
    /// </summary>
    public void LeaveRun()
    {
        if (m_gameStarted && !m_gameOver) Seagull.EndRun(Engine);
        OnMainMenuPressed();
    }

    private void CleanAndStartNewGame()
    {
        AudioManager.instance?.PlayIfSoundOn(AudioManager.GamePlayMusic);

        // Destruction is deferred to the end of the frame, so the child list stays put while we walk it.
        var world = environment.Transform.Children;
        for (var i = 0; i < world.Count; i++) Engine.Destroy(world[i].SceneObject);

        SetPageState(PageState.None);
        Time.TimeScale = 1f;
        playerBird.SetActive(true);
        cameraParentFrame.Transform.Position = new Vector3(0f, 0f, -CameraDistance);
        OnPreGameStarted?.Invoke();
    }

    internal void SetPageState(PageState state)
    {
        if (state < PageState.None || state > PageState.Playing) return;
        preStartPage.SetActive(state == PageState.PreStart);
        startCountdownPage.SetActive(state == PageState.StartCountdown);
        gameOverPage.SetActive(state == PageState.GameOver);
        playingPage.SetActive(state == PageState.Playing);
    }

    private void OnInitialPeopleSpawned()
    {
        environment.SetActive(true);
        SetPageState(PageState.StartCountdown);
    }

    private void OnCountdownFinished()
    {
        SetPageState(PageState.Playing);
        OnGameStarted?.Invoke();
        // After the raise: listeners still see the old flags while they handle it.
        m_gameOver = false;
        m_gameStarted = true;
    }

    private void OnBirdCaught()
    {
        var audio = AudioManager.instance;
        audio?.Stop(AudioManager.GamePlayMusic);
        audio?.Stop(AudioManager.DiarrheaSound);
        audio?.PlayIfSoundOn(AudioManager.GameOverSound);
        playerBird.SetActive(false);
        SetPageState(PageState.GameOver);
        m_gameOver = true;
        environment.SetActive(false);
    }
}
