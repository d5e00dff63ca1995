using Featherfall.Engine;
using Featherfall.Engine.Ui;
using Featherfall.Game.Flow;
using Featherfall.Game.World;

namespace Featherfall.Game.Tests;

/// <summary>Drives a loaded game scene through its phases, raising the world's events where the world has not.</summary>
internal sealed class GameSceneRun(GameHarness game)
{
    public GameManager Manager => GameManager.Instance;

    public SceneObject Object(string name) => FindAny(name) ?? throw new InvalidOperationException($"No object '{name}'.");

    /// <summary>Which of the four pages show, in the order pre-start, countdown, game over, playing.</summary>
    public string Pages =>
        $"{Flag(Manager.preStartPage)}{Flag(Manager.startCountdownPage)}{Flag(Manager.gameOverPage)}{Flag(Manager.playingPage)}";

    /// <summary>Up to the countdown: the first screen's people announced if the world did not.</summary>
    public void ToCountdown()
    {
        if (!Manager.startCountdownPage.ActiveSelf) StaticEvents.Raise(typeof(PersonSpawner), nameof(PersonSpawner.OnInitialPeopleSpawned));
    }

    public void ToPlaying()
    {
        ToCountdown();
        game.StepSeconds(3f);
    }

    public void CatchBird() => StaticEvents.Raise(typeof(Seagull), nameof(Seagull.OnBirdCaught));

    /// <summary>Clicks the button as a player would: once it takes clicks (the game-over card's only when in place).</summary>
    public void Click(string buttonName) => ClickWhenReady(game, Object(buttonName).GetComponent<UiButton>()!);

    public static void ClickWhenReady(GameHarness game, UiButton button)
    {
        for (var i = 0; !button.Interactable && i < 600; i++) game.Step();
        button.Click();
    }

    private SceneObject? FindAny(string name)
    {
        foreach (var o in game.Engine.Objects)
            if (o.IsAlive && o.Name == name) return o;
        return null;
    }

    private static char Flag(SceneObject page) => page.ActiveSelf ? '1' : '0';
}
