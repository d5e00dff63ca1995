/*
 * Tests how GroundSpawner keeps a ring of three ground tiles running ahead of the camera and
 * reports each new block to five receivers. Build puts a spawner on a stage and lets its receivers
 * write to one log, so the order of messages across objects can be compared with the lines Advance
 * gives. The tests move the camera, step the stage, then read the tiles' positions, the ring index
 * and the log. Build hands the stage over to its caller, which disposes it.
 */
using Featherfall.Engine;
using Featherfall.Game.Scenes;
using Featherfall.Game.World;

namespace Featherfall.Game.Tests.World;

public sealed class GroundStreamingTests
{
    /// <summary>Receives every next-block message and writes it to a shared log as "target:message:argument".</summary>
    private sealed class BlockReceiver : Behaviour
    {
        /// <summary>
        /// Set by Build to one list for all the receivers, which is what keeps the order between
        /// them visible.
        /// </summary>
        public List<string> Log = null!;

        /// <summary>
        /// The names and parameters must match the messages the spawner sends. A whole number
        /// prints without decimals, so 42f is logged as "P:people:42".
        /// </summary>
        public void SpawnPeopleForNextBlock(float x) => Log.Add($"{SceneObject.Name}:people:{x}");
        public void SpawnFeedForNextBlock(float x) => Log.Add($"{SceneObject.Name}:feed:{x}");
        public void SpawnSeagullNextBlock(float x) => Log.Add($"{SceneObject.Name}:seagull:{x}");
        public void SpawnCloudsForNextBlock() => Log.Add($"{SceneObject.Name}:clouds");
    }

    private static (WorldStage Stage, GroundSpawner Spawner, List<string> Log) Build(float viewWidth, float screen = 1000f)
    {
        var stage = new WorldStage(viewWidth, screen, screen);
        var log = new List<string>();
        SceneObject Receiver(string name)
        {
            var obj = new SceneObject(name);
            obj.AddComponent(new BlockReceiver { Log = log });
            return stage.Add(obj);
        }
        var spawner = new GroundSpawner
        {
            environment = stage.Environment,
            notifyingTilePrefab = WorldTemplates.NotifyingTile,
            personSpawner = Receiver("P"),
            feedSpawner = Receiver("F"),
            seagullSpawner = Receiver("S"),
            smallCloudParallaxer = Receiver("C1"),
            bigCloudParallaxer = Receiver("C2"),
        };
        // Added last, when all five receivers are in place, so the first block already finds them.
        stage.Add(new SceneObject("GroundSpawner")).AddComponent(spawner);
        return (stage, spawner, log);
    }

    /// <summary>
    /// The lines one block at x must add, in sending order; the cloud messages carry no position.
    /// </summary>
    private static string[] Advance(float x) => [$"P:people:{x}", $"F:feed:{x}", $"S:seagull:{x}", "C1:clouds", "C2:clouds"];

    /// <summary>
    /// A half rounds to the even number: 28.5 gives 28 and 29.5 gives 30. Slot 2 stands at half the
    /// block in whole tiles, so a block of 21 puts it at 10 and not at 10.5.
    /// </summary>
    [Theory]
    [InlineData(28f, 28, 14f)]
    [InlineData(21f, 21, 10f)]
    [InlineData(28.5f, 28, 14f)]
    [InlineData(29.5f, 30, 15f)]
    public void Block_length_is_the_camera_width_rounded_half_to_even_and_slot_two_stands_half_a_block_right(float width, int tiles, float slotTwoX)
    {
        var (stage, spawner, _) = Build(width);
        using var owned = stage;
        stage.MoveCameraTo(0f);
        // Raised by hand instead of stepping, because in a step the visible tile would already
        // move slot 0 away from its parked place.
        StaticEvents.Raise(typeof(Featherfall.Game.Flow.GameManager), "OnPreGameStarted");

        Assert.Equal(width, stage.Dimensions.cameraWidthInTiles);
        Assert.Equal(tiles, spawner.NumTilesOnScreen);
        Assert.Equal(slotTwoX, spawner.TileInSlot(2)!.Transform.Position.X);
        Assert.Equal(GroundSpawner.ParkedX, spawner.TileInSlot(0)!.Transform.Position.X);
        // The end is where the next tile will stand, one whole block past slot 2: 14 + 28 = 42.
        Assert.Equal(slotTwoX + tiles, spawner.EndOfLastTile);
        Assert.Same(stage.Environment.Transform, spawner.TileInSlot(2)!.Transform.Parent);
    }

    [Fact]
    public void Each_tile_coming_into_view_moves_the_oldest_slot_one_block_on_and_sends_five_messages_in_order()
    {
        var (stage, spawner, log) = Build(28f);
        using var owned = stage;
        var tiles = new List<SceneObject>();

        // The run start lays out the first screen; slot 2 at 14 touches the view's right edge at once.
        stage.Step();
        // Kept in slot order, to show at the end that the same three objects were moved and none
        // was replaced.
        for (var i = 0; i < 3; i++) tiles.Add(spawner.TileInSlot(i)!);
        Assert.Equal(Advance(42f), log);
        Assert.Equal(42f, tiles[0].Transform.Position.X);

        // Bring slot 0 (at 42), then slot 1 (at 70) into view.
        stage.MoveCameraTo(42f - 14f);
        stage.Step();
        // The view reaches 14 to either side, so a camera at 56 has its right edge just on the
        // tile at 70.
        stage.MoveCameraTo(70f - 14f);
        stage.Step();

        Assert.Equal([.. Advance(42f), .. Advance(70f), .. Advance(98f)], log);
        Assert.Equal([42f, 70f, 98f], tiles.Select(t => t.Transform.Position.X));
        // Three moves bring the index round to slot 0, while the end grows by 28 each time: 42,
        // 70, 98, 126.
        Assert.Equal(0, spawner.NextGroundIndexToMove);
        Assert.Equal(126f, spawner.EndOfLastTile);
        for (var i = 0; i < 3; i++) Assert.Same(tiles[i], spawner.TileInSlot(i));
    }

    [Fact]
    public void A_replay_lays_three_new_tiles_and_restarts_the_ring_from_the_camera()
    {
        var (stage, spawner, log) = Build(28f);
        using var owned = stage;
        stage.Step();
        stage.MoveCameraTo(28f);
        stage.Step();
        var old = spawner.TileInSlot(2);
        // The first step moved slot 0 to 42. The camera at 28 then brought that tile to the right
        // edge and moved slot 1, so slot 2 is next.
        Assert.Equal(2, spawner.NextGroundIndexToMove);

        log.Clear();
        stage.Manager.OnReplayPressed();

        Assert.NotSame(old, spawner.TileInSlot(2));
        // Half a block right of 0, although the camera stood at 28 before the replay.
        Assert.Equal(14f, spawner.TileInSlot(2)!.Transform.Position.X);
        Assert.Equal(0, spawner.NextGroundIndexToMove);
        Assert.Equal(42f, spawner.EndOfLastTile);
        // Laying the new tiles sends no message. The next step sends the first block and also
        // finishes off the old tile.
        Assert.Empty(log);
        stage.Step();
        Assert.False(old!.IsAlive);
        Assert.Equal(Advance(42f), log);
    }

    [Fact]
    public void A_receiver_left_unset_is_skipped_and_the_others_still_hear_the_block()
    {
        var (stage, spawner, log) = Build(28f);
        using var owned = stage;
        // Cleared before the first step, so the very first block already meets the gap.
        spawner.feedSpawner = null;
        stage.Step();

        Assert.Equal(["P:people:42", "S:seagull:42", "C1:clouds", "C2:clouds"], log);
        Assert.DoesNotContain(stage.Harness.LogLines, l => l.Contains("no receiver"));
    }
}
