using Featherfall.Engine;
using Featherfall.Game.Ammo;
using Featherfall.Game.Flow;
using Featherfall.Game.Scenes;
using Featherfall.Game.Shared;
using Featherfall.Game.World;

namespace Featherfall.Game.Tests.World;

/// <summary>The street is built from its seed alone: what the player does never changes the blocks ahead.</summary>
public sealed class SameStreetTests
{
    private const int Blocks = 30;

    public static TheoryData<string> Scripts => ["firing", "steering", "pausing"];

    [Theory]
    [MemberData(nameof(Scripts))]
    public void Any_input_builds_the_same_first_blocks_object_by_object(string script)
    {
        var quiet = Street(seed: 8, "none");
        var played = Street(seed: 8, script);

        Assert.True(quiet.Count > Blocks * 5, $"only {quiet.Count} objects in {Blocks} blocks");
        Assert.Equal(quiet, played);
    }

    [Fact]
    public void Different_seeds_build_different_blocks()
    {
        var a = Street(seed: 8, "none", blocks: 4);
        var b = Street(seed: 9, "none", blocks: 4);
        Assert.NotEqual(a.Where(Built), b.Where(Built));
        static bool Built(string o) => !o.StartsWith("Seagull", StringComparison.Ordinal);
    }

    /// <summary>
    /// Each world object of the first blocks of a run, as it went live: its name, its place and the run's frame (paused
    /// frames do not count). The bird flies through the seagulls, so a run lasts the whole street.
    /// </summary>
    private static List<string> Street(int seed, string script, int blocks = Blocks)
    {
        using var game = new GameHarness(seed);
        game.Load(SceneNames.Game);
        var manager = GameManager.Instance;
        var bird = new GameSceneRun(game).Object("Bird");
        bird.Layer = ProjectSettings.Ignore;
        var clouds = new[] { game.Engine.Find("SmallCloudParallaxer")!, game.Engine.Find("BigCloudParallaxer")! };
        var seen = new HashSet<long>();
        var built = new List<string>();
        var end = blocks * GameScene.ViewWidthInTiles;
        for (var frame = 0; frame < 20_000 && bird.Transform.Position.X < end; frame++)
        {
            Drive(game, script, frame);
            game.Step();
            var at = (long)Math.Round(game.Engine.Time.GameTime / GameHarness.Frame);
            Collect(manager.environment, at);
            foreach (var layer in clouds) Collect(layer, at);
        }
        Assert.True(bird.Transform.Position.X >= end, $"the bird reached only x = {bird.Transform.Position.X}");
        return built;

        void Collect(SceneObject holder, long at)
        {
            foreach (var child in holder.Transform.Children)
            {
                var o = child.SceneObject;
                if (!o.IsAlive || !o.ActiveInHierarchy || !IsWorld(o) || !seen.Add(o.CreationOrder)) continue;
                var p = child.Position;
                built.Add($"{o.Name} ({p.X:F4}, {p.Y:F4}) {o.Transform.LocalScale.X:F2} frame {at}");
            }
        }
    }

    private static bool IsWorld(SceneObject o) =>
        o.Tag is Tags.Person or Tags.Seagull || o.GetComponent<FeedPickup>() is not null || o.Transform.Parent?.SceneObject.GetComponent<CloudParallaxer>() is not null;

    private static void Drive(GameHarness game, string script, int frame)
    {
        switch (script)
        {
            case "firing":
                game.Press(Pooper.FireButton);
                break;
            case "steering":
                // Top to bottom over four seconds, then again; the finger is on the left half, where it steers.
                var y = 1080f - frame % 240 * 4.5f;
                game.Touch(1, 400f, y, frame % 240 == 0 ? TouchPhase.Began : TouchPhase.Moved);
                break;
            case "pausing":
                // Paused for a second out of every five.
                if (frame % 300 is 200 or 260) game.Press(PauseMenu.PauseButton);
                break;
        }
    }
}
