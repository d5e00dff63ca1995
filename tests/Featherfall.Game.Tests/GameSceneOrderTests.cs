/*
 * Loads the game scene, collects the types of its per-frame behaviours sorted by RunOrder, and
 * compares them with GameScene.UpdateOrder.
 */
using Featherfall.Engine;
using Featherfall.Game.Scenes;
using Featherfall.Game.Shared;

namespace Featherfall.Game.Tests;

/// <summary>The game scene's behaviours run in the order the scene states, whatever order its parts are edited in.</summary>
public sealed class GameSceneOrderTests
{
    [Fact]
    public void The_behaviours_run_in_the_order_the_game_scene_states()
    {
        using var game = new GameHarness().Load(SceneNames.Game);
        game.Step();

        var running = game.Engine.Objects
            .SelectMany(o => o.Components.OfType<Behaviour>())
            .Where(b => RunsEachFrame(b.GetType()))
            .OrderBy(b => b.RunOrder)
            .Select(b => b.GetType())
            .Distinct()
            .ToList();

        Assert.Equal(GameScene.UpdateOrder, running);
    }

    /// <summary>
    /// GetMethod also finds inherited methods, so the declaring type decides: a behaviour counts
    /// only if it or a base below Behaviour declares one of the three, public or not.
    /// </summary>
    private static bool RunsEachFrame(Type type) =>
        new[] { "Update", "PhysicsUpdate", "LateUpdate" }.Any(name =>
            type.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public) is { } m
            && m.DeclaringType != typeof(Behaviour));
}
