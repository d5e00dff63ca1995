/*
 * Tests where, how many and which feed pickups the spawner places in a full play scene. The
 * constructor lets the scene settle for one frame and remembers the feed already there, so Feed()
 * returns only what a test adds. Tests then change the spawner's settings and trigger it by a
 * direct call, by message or by the ground spawner's event. The margin and the kind switches are
 * set before the spawner is switched off and on again, while the density is set without that.
 */
using System.Numerics;
using Featherfall.Engine;
using Featherfall.Game.Ammo;
using Featherfall.Game.Player;
using Featherfall.Game.World;

namespace Featherfall.Game.Tests.Ammo;

public sealed class FeedSpawnerTests : IDisposable
{
    private readonly PlayRig m_rig = new();
    private readonly FeedSpawner m_spawner;
    private readonly SceneObject m_environment;
    /// <summary>
    /// Pickups that were there before the test began; Feed() leaves them out.
    /// </summary>
    private readonly HashSet<SceneObject> m_placedByTheWorld = new();

    public FeedSpawnerTests()
    {
        m_spawner = m_rig.Engine.FindComponent<FeedSpawner>()!;
        m_environment = m_rig.Manager.environment;
        // The first frame puts the walls at their heights.
        m_rig.Step();
        // The run start and the first block already brought feed; each test counts only what it places.
        m_placedByTheWorld.UnionWith(Feed());
    }

    public void Dispose() => m_rig.Dispose();

    /// <summary>
    /// Width of the camera's view in world units, which is also the length of one block in these
    /// tests.
    /// </summary>
    private float CameraWidth => m_rig.Camera.SceneObject.GetComponent<MainCameraDimensions>()!.cameraWidthInTiles;

    [Theory]
    [InlineData(0f)]
    [InlineData(0.1f)]
    public void The_band_runs_from_the_bottom_wall_to_a_margin_below_the_top_wall(float margin)
    {
        m_spawner.additionalTopFeedOffsetPercentageScreen = margin;
        m_spawner.SceneObject.SetActive(false);
        m_spawner.SceneObject.SetActive(true);

        var screenHeightInWorld = m_rig.Camera.SceneObject.GetComponent<MainCameraDimensions>()!.cameraHeightInTiles;
        // The margin is a share of the screen height: at 0.1 the band ends a tenth of a screen
        // below the top wall, at 0 on the wall itself.
        Assert.Equal(m_rig.Engine.Find("TopWall")!.Transform.Position.Y - margin * screenHeightInWorld, m_spawner.BandTop, 4);
        Assert.Equal(m_rig.Engine.Find("BottomWall")!.Transform.Position.Y, m_spawner.BandBottom, 4);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(137.5f)]
    public void Every_block_gets_its_pickups_inside_the_block_and_the_band(float blockStart)
    {
        m_spawner.feedDensityPerScreen = 4;

        for (var block = 0; block < 5; block++)
        {
            var start = blockStart + block * CameraWidth;
            var before = Feed().Count;
            m_spawner.SpawnFeedForNextBlock(start);
            // Relies on new pickups being added behind the earlier children of the environment, so
            // skipping the old count leaves this block's four.
            var added = Feed().Skip(before).ToList();

            Assert.Equal(4, added.Count);
            Assert.All(added, feed =>
            {
                var p = feed.Transform.Position;
                Assert.InRange(p.X, start, start + CameraWidth);
                Assert.InRange(p.Y, m_spawner.BandBottom, m_spawner.BandTop);
                Assert.Equal(0f, p.Z);
            });
        }
    }

    [Fact]
    public void The_next_block_message_reaches_the_spawner()
    {
        m_spawner.feedDensityPerScreen = 2;

        // The method is found by its name in a string, so renaming it compiles and is noticed only
        // here. The empty log shows that the message went through without complaint.
        m_spawner.SceneObject.SendMessage("SpawnFeedForNextBlock", 50f);

        Assert.Equal(2, Feed().Count);
        Assert.Empty(m_rig.Game.LogLines);
    }

    [Fact]
    public void The_first_screens_pickups_lie_half_a_to_one_and_a_half_screens_ahead_wherever_the_camera_is()
    {
        m_spawner.feedDensityPerScreen = 40;
        m_rig.Manager.cameraParentFrame.Transform.Position = new Vector3(75f, 0f, -10f);

        StaticEvents.Raise(typeof(GroundSpawner), nameof(GroundSpawner.OnInitialScreenBuilt));

        var feed = Feed();
        Assert.Equal(40, feed.Count);
        // The range is measured from world zero. With the camera frame at x = 75, pickups placed
        // relative to it would fall outside.
        Assert.All(feed, f => Assert.InRange(f.Transform.Position.X, 0.5f * CameraWidth, 1.5f * CameraWidth));
    }

    [Fact]
    public void All_six_kinds_come_about_equally_often()
    {
        const int draws = 3000;
        m_spawner.feedDensityPerScreen = draws;

        m_spawner.SpawnFeedForNextBlock(0f);

        var byKind = Feed().GroupBy(f => f.GetComponent<FeedPickup>()!.GetType().Name).ToDictionary(g => g.Key, g => g.Count());
        Assert.Equal(["DiarrheaFeed", "FastFeed", "HeavyFeed", "HomingFeed", "NormalFeed", "SplatterFeed"], byKind.Keys.Order());
        // 500 expected each; the standard deviation is about 20.
        Assert.All(byKind.Values, n => Assert.InRange(n, 420, 580));
    }

    [Fact]
    public void Nothing_is_placed_with_every_kind_switched_off()
    {
        m_spawner.feedDensityPerScreen = 4;
        m_spawner.spawnBasicFeed = m_spawner.spawnHeavyFeed = m_spawner.spawnDiarrheaFeed = false;
        m_spawner.spawnSplatterFeed = m_spawner.spawnHomingFeed = m_spawner.spawnFastFeed = false;
        m_spawner.SceneObject.SetActive(false);
        m_spawner.SceneObject.SetActive(true);

        // With no kind to draw from, a density of 4 must still place nothing and must not throw.
        m_spawner.SpawnFeedForNextBlock(0f);

        Assert.Empty(Feed());
    }

    /// <summary>
    /// Looks only at direct children of the environment, in child order; pickups parented elsewhere
    /// would not be counted.
    /// </summary>
    private List<SceneObject> Feed()
    {
        var feed = new List<SceneObject>();
        foreach (var child in m_environment.Transform.Children)
            if (child.SceneObject.GetComponent<FeedPickup>() is not null && !m_placedByTheWorld.Contains(child.SceneObject)) feed.Add(child.SceneObject);
        return feed;
    }
}
