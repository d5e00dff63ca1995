/*
 * Covers seagulls from the spawner's decision to place one through flight, hit and catch, on a
 * small stage instead of the full game scene. The constructor puts a spawner on the stage and
 * subscribes to the static catch event; tests adjust the spawner's public fields, call it block by
 * block and find the results by tag. Movement and catches need StartPlay first, since seagulls
 * hang still outside play. Dispose takes the handler off before the stage goes.
 */
using System.Numerics;
using Featherfall.Engine;
using Featherfall.Engine.Physics;
using Featherfall.Engine.Rendering;
using Featherfall.Game.Scenes;
using Featherfall.Game.Shared;
using Featherfall.Game.World;

namespace Featherfall.Game.Tests.World;

public sealed class SeagullTests : IDisposable
{
    // The band example: a 1000-pixel-high screen, walls at 0.9 and 0.1, a gap of 0.15 below the top wall.
    private readonly WorldStage m_stage = new(28f, 1000f, 1000f, topWall: 0.9f, bottomWall: 0.1f);
    private readonly SeagullSpawner m_spawner;
    private int m_caught;
    /// <summary>
    /// Minus one stands for no catch yet, which neither the running scale 1 nor the frozen scale 0
    /// can be confused with.
    /// </summary>
    private float m_timeScaleWhenCaught = -1f;

    public SeagullTests()
    {
        // A chance of 1 gives each block its seagull, so a test that is not about chance can rely
        // on one being there.
        m_spawner = new SeagullSpawner
        {
            environment = m_stage.Environment,
            seagullPrefab = WorldTemplates.Seagull,
            probabilityOfSeagullPerScreen = 1f,
            mainCamera = m_stage.Camera,
            additionalSeagullOffsetPercentageScreen = 0.15f,
        };
        m_stage.Add(new SceneObject("SeagullSpawner")).AddComponent(m_spawner);
        Seagull.OnBirdCaught += Caught;
        m_stage.Step();
    }

    public void Dispose()
    {
        Seagull.OnBirdCaught -= Caught;
        m_stage.Dispose();
    }

    private void Caught()
    {
        m_caught++;
        // The scale is read inside the handler because the catch freezes time afterwards; read
        // after the steps, it would already be 0.
        m_timeScaleWhenCaught = m_stage.Engine.Time.TimeScale;
    }

    /// <summary>
    /// Calls the spawner for blocks 28 units apart, starting at x = 100. The result counts the
    /// seagulls now on the stage, including any from an earlier call in the same test.
    /// </summary>
    private int SpawnBlocks(int blocks)
    {
        for (var i = 0; i < blocks; i++) m_spawner.SpawnSeagullNextBlock(100f + 28f * i);
        return m_stage.Tagged("Seagull").Count;
    }

    /// <summary>
    /// At a chance of 0.5, 400 blocks should give about 200 seagulls with a standard deviation of
    /// 10, so 160 to 240 allows four deviations either way. The switch being off beats even a
    /// chance of 1.
    /// </summary>
    [Theory]
    [InlineData(true, 1f, 50, 50, 50)]
    [InlineData(true, 0f, 50, 0, 0)]
    [InlineData(false, 1f, 50, 0, 0)]
    [InlineData(true, 0.5f, 400, 160, 240)]
    public void Blocks_get_a_seagull_by_the_chance_per_block(bool spawn, float probability, int blocks, int least, int most)
    {
        m_spawner.spawnSeagulls = spawn;
        m_spawner.probabilityOfSeagullPerScreen = probability;
        Assert.InRange(SpawnBlocks(blocks), least, most);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(-1e-6f, false)]
    public void A_draw_equal_to_the_chance_still_spawns(float belowDraw, bool spawns)
    {
        // The run's first block draws the chance first, from the seagulls' own stream.
        StaticEvents.Raise(typeof(GroundSpawner), nameof(GroundSpawner.OnInitialScreenBuilt));
        // The twin stream begins with the stage's own seed, so its first value is the one the
        // spawner will draw for its first block. The chance can then be set exactly at that draw,
        // or a millionth below it, to separate "at most" from "less than".
        var twin = new BlockStream(BlockStream.Seagulls);
        twin.BeginRun(m_stage.Engine.Random.Seed);
        m_spawner.probabilityOfSeagullPerScreen = twin.NextBlock().Value + belowDraw;

        Assert.Equal(spawns ? 1 : 0, SpawnBlocks(1));
    }

    [Fact]
    public void The_band_runs_from_the_bottom_wall_to_the_gap_below_the_top_wall()
    {
        // The top wall at 0.9 less the gap of 0.15 leaves 0.75 of 1000 pixels, hence 750; the
        // bottom has no gap, so 0.1 gives 100. With 28 units over 1000 pixels, 750 lies 250 ×
        // 0.028 = 7 above the centre.
        Assert.Equal(m_stage.Camera.ScreenToWorld(new Vector3(0f, 750f, 0f)).Y, m_spawner.BandTop);
        Assert.Equal(m_stage.Camera.ScreenToWorld(new Vector3(0f, 100f, 0f)).Y, m_spawner.BandBottom);
        // 14 tiles above and below the centre: pixel 750 is at 7, pixel 100 at -11.2.
        Assert.Equal(7f, m_spawner.BandTop, 4);
        Assert.Equal(-11.2f, m_spawner.BandBottom, 4);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void A_constant_curve_puts_every_seagull_at_one_end_of_the_band(float value)
    {
        m_spawner.spawnProbCurve = SpawnCurve.Constant(value);
        SpawnBlocks(20);

        var expected = value == 0f ? m_spawner.BandBottom : m_spawner.BandTop;
        Assert.All(m_stage.Tagged("Seagull"), s => Assert.Equal(expected, s.Transform.Position.Y, 4));
        Assert.All(m_stage.Tagged("Seagull"), s => Assert.Equal(0f, s.Transform.Position.Z));
        var xs = m_stage.Tagged("Seagull").Select(s => s.Transform.Position.X).ToList();
        // Matching index to block relies on the seagulls being listed in spawn order. Block i
        // spans 28 units from 100 + 28i, so the third one, for instance, must lie between 156 and
        // 184.
        for (var i = 0; i < xs.Count; i++) Assert.InRange(xs[i], 100f + 28f * i, 128f + 28f * i);
    }

    [Theory]
    [InlineData("Bird", 1)]
    [InlineData("Feed", 0)]
    [InlineData("Person", 0)]
    public void Touching_the_bird_raises_the_catch_once_then_freezes_time(string tag, int catches)
    {
        m_stage.StartPlay();
        SpawnBlocks(1);
        var seagull = m_stage.Tagged("Seagull")[0];
        // All three cases use the bird's layer, so only the tag decides whether the touch counts
        // as a catch.
        var other = new SceneObject(tag) { Tag = tag, Layer = ProjectSettings.Bird };
        other.Transform.Position = seagull.Transform.Position;
        // Without gravity the object does not fall away from the seagull before the contact is
        // noticed.
        other.AddComponent(new RigidBody2D { GravityScale = 0f });
        other.AddComponent(new CircleCollider2D { Radius = 0.5f });
        m_stage.Add(other);

        m_stage.Step(10);

        // Ten steps with the two bodies placed together must still yield one catch, not one for
        // each step of contact.
        Assert.Equal(catches, m_caught);
        // A scale of 1 inside the handler and 0 afterwards proves the order: listeners hear of the
        // catch while time still runs.
        Assert.Equal(catches == 1 ? 1f : -1f, m_timeScaleWhenCaught);
        Assert.Equal(catches == 1 ? 0f : 1f, m_stage.Engine.Time.TimeScale);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, -1.5f)]
    public void A_seagull_flies_left_and_a_hit_one_sinks_with_its_hit_animation(bool hit, float sink)
    {
        m_stage.StartPlay();
        SpawnBlocks(1);
        var seagull = m_stage.Tagged("Seagull")[0];
        var body = seagull.GetComponent<RigidBody2D>()!;
        var animator = seagull.GetComponent<Animator>()!;
        seagull.GetComponent<Seagull>()!.hitAccessor = hit;

        for (var step = 0; step < 5; step++)
        {
            m_stage.Step();
            // Checked after each of five steps, so the sinking speed has to hold at -1.5 from the
            // first step on instead of building up as a fall would.
            Assert.Equal(new Vector2(-seagull.GetComponent<Seagull>()!.movementSpeed, sink), body.Velocity);
            Assert.Equal(hit, animator.GetBool(Seagull.WasHit));
        }
        Assert.Equal(hit ? WorldTemplates.HitAnimation : WorldTemplates.FlyAnimation, animator.CurrentAnimation);
    }

    [Fact]
    public void Outside_play_a_seagull_hangs_and_after_the_catch_it_stops()
    {
        // Spawned without StartPlay, the seagull must keep its exact position over ten steps.
        SpawnBlocks(1);
        var seagull = m_stage.Tagged("Seagull")[0];
        var where = seagull.Transform.Position;
        m_stage.Step(10);
        Assert.Equal(where, seagull.Transform.Position);

        m_stage.StartPlay();
        m_stage.Step(10);
        m_stage.CatchBird();
        // The environment has to be active for the last step, so that the seagull is updated and
        // the zero velocity is its answer to the catch.
        m_stage.Environment.SetActive(true);
        m_stage.Step();
        Assert.Equal(Vector2.Zero, seagull.GetComponent<RigidBody2D>()!.Velocity);
    }
}
