/*
 * Lets the demo pilot play from the main menu through a forced game over and into the next run.
 * Each frame the pilot publishes its input, the engine consumes it, and the loop gathers run ends,
 * the best score and the highest touch count for the checks at the end.
 */
using Featherfall.Game.Flow;
using Featherfall.Game.Pilot;
using Featherfall.Game.Projectiles;
using Featherfall.Game.Shared;
using Featherfall.Game.World;

namespace Featherfall.Game.Tests.Pilot;

public sealed class DemoPilotTests
{
    [Fact]
    public void The_pilot_presses_play_scores_with_one_finger_and_fire_and_replays_after_a_game_over()
    {
        using var game = new GameHarness(seed: 2).Load(SceneNames.MainMenu);
        var pilot = new DemoPilot(game.Engine);
        var input = game.Engine.Input;
        var runsEnded = 0;
        var wasOver = false;
        var best = 0u;
        var mostFingers = 0;

        // Two minutes of play, then a seagull's catch, then time to press Replay.
        for (var frame = 0; frame < 60 * 130; frame++)
        {
            // Frame 7200 of 7800, which leaves ten seconds for the pilot to press Replay.
            if (frame == 60 * 120) StaticEvents.Raise(typeof(Seagull), nameof(Seagull.OnBirdCaught));
            pilot.Play();
            mostFingers = Math.Max(mostFingers, input.TouchCount);
            game.Engine.Frame(GameHarness.Frame);
            var over = game.Engine.ActiveSceneName == SceneNames.Game && GameManager.Instance is { IsActiveAndEnabled: true, GameOver: true };
            // Counts the change into game over, so a game over lasting many frames adds one.
            if (over && !wasOver) runsEnded++;
            wasOver = over;
            best = Math.Max(best, RageScore.CurrentRageScore);
        }

        Assert.Equal(SceneNames.Game, game.Engine.ActiveSceneName);
        Assert.True(runsEnded >= 1, $"runs ended: {runsEnded}");
        Assert.False(wasOver, "the pilot should have pressed Replay");
        Assert.True(best > 0, $"best score {best}");
        // Exactly 1 means that the pilot did touch the screen, and never with two fingers at once.
        Assert.Equal(1, mostFingers);
        Assert.DoesNotContain(game.LogLines, l => l.StartsWith("Error", StringComparison.Ordinal));
    }
}
