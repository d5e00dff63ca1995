using Featherfall.Engine;
using Featherfall.Game.Leaderboard;
using Featherfall.Game.Shared;

namespace Featherfall.Game.Flow;

/// <summary>
/// The main menu: signs the player in, starts the game, shows the leaderboard and quits; and posts a run's score,
/// from any scene.
/// </summary>
public sealed class MainMenu : Behaviour
{
    /// <summary>The game's one leaderboard.</summary>
    public const string LeaderboardId = "featherfall.rage";

    public const string SignedIn = "Logged into Google Play Games Services";
    public const string SignInFailed = "Unable to sign into Google Play Games Services";
    public const string LeaderboardUnavailable = "Google Play Leaderboard not available. Cannot display leaderboard UI.";
    public const string ScorePosted = "Posted new score to leaderboard";
    public const string ScoreNotPosted = "Unable to post new score to leaderboard";

    public ModalPage? howToPlay;
    public ModalPage? settings;
    public ModalPage? quitQuestion;

    public bool Authenticated => GameServices.Platform.IsSignedIn;

    protected override void Start()
    {
        if (!Authenticated) AuthenticateUser();
    }

    private static void AuthenticateUser()
    {
        var platform = GameServices.Platform;
        platform.Activate();
        platform.SignIn(static ok =>
        {
            GameServices.Log(ok ? SignedIn : SignInFailed);
            if (ok && GameServices.Platform.SignedInTo is { } where) GameServices.Log(where);
        });
    }

    public void PlayGame()
    {
        DailyChallenge.ChooseOrdinary();
        StartVisit();
    }

    /// <summary>The daily challenge: today's street, as every player has it; tries are unlimited.</summary>
    public void PlayDaily()
    {
        DailyChallenge.ChooseToday();
        StartVisit();
    }

    private void StartVisit()
    {
        AudioManager.instance?.Stop(AudioManager.MainMenuMusic);
        Engine.LoadScene(SceneNames.Game);
    }

    public void GoToLeaderboard()
    {
        if (Authenticated) GameServices.Platform.ShowLeaderboard(LeaderboardId);
        else Engine.Log.Log(LeaderboardUnavailable);
    }

    public void Quit() => Engine.Quit();

    public void OpenHowToPlay() => howToPlay?.Open();

    public void OpenSettings() => settings?.Open();

    /// <summary>Esc on the bare menu asks whether to quit; over a page or the leaderboard it only closes that.</summary>
    protected override void Update()
    {
        if (!Input.Cancel || Engine.ModalOverlay is { IsAlive: true, ActiveInHierarchy: true }) return;
        if (Engine.FindComponent<LeaderboardScreen>() is not null) return;
        quitQuestion?.Open();
    }

    /// <summary>Reports a run's score to <paramref name="board"/>; the sign-in state is left to the platform.</summary>
    public static void PostToLeaderboard(uint newScore, string board = LeaderboardId) =>
        GameServices.Platform.ReportScore((long)newScore, board, static ok => GameServices.Log(ok ? ScorePosted : ScoreNotPosted));
}
