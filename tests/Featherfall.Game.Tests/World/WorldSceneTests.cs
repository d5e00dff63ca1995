using System.Numerics;
using Featherfall.Engine;
using Featherfall.Engine.Rendering;
using Featherfall.Game.Scenes;
using Featherfall.Game.Shared;
using Featherfall.Game.World;

namespace Featherfall.Game.Tests.World;

/// <summary>The world inside the real game scene: streaming as the bird flies, sleep far behind, the end of a run.</summary>
public sealed class WorldSceneTests : IDisposable
{
    private readonly GameHarness m_game = new();
    private readonly GameSceneRun m_run;

    public WorldSceneTests()
    {
        m_game.Load(SceneNames.Game);
        m_run = new GameSceneRun(m_game);
    }

    public void Dispose() => m_game.Dispose();

    private List<SceneObject> InWorld(string tag)
    {
        var list = new List<SceneObject>();
        // Only direct children are looked at, and sleeping ones are included because IsAlive says
        // nothing about being active.
        foreach (var child in m_run.Manager.environment.Transform.Children)
            if (child.SceneObject.IsAlive && child.SceneObject.Tag == tag) list.Add(child.SceneObject);
        return list;
    }

    /// <summary>Carries the bird (and so the camera) a block to the right per step, as a fast flight would.</summary>
    private void FlyBlocks(int blocks)
    {
        var bird = m_run.Object("Bird");
        // Each pass moves a quarter of the view width and runs two frames, so 20 blocks take 80
        // moves and 160 frames. Smaller moves let the streaming and the camera keep up with the
        // bird.
        for (var i = 0; i < blocks * 4; i++)
        {
            bird.Transform.Position += new Vector3(GameScene.ViewWidthInTiles / 4f, 0f, 0f);
            // Keep clear of seagulls: the test of the catch comes last.
            bird.Layer = ProjectSettings.Ignore;
            m_game.Step(2);
        }
    }

    [Fact]
    public void Blocks_stream_ahead_of_the_bird_and_what_is_far_behind_sleeps_but_stays()
    {
        m_run.ToPlaying();
        // Taken before the flight, so these are the people who must be asleep once the bird is 20
        // blocks further on.
        var firstScreen = InWorld("Person");

        FlyBlocks(20);

        var people = InWorld("Person");
        var cameraX = m_game.Engine.MainCamera!.Transform.Position.X;
        // More than 40 new people over 20 blocks means more than two a block on average.
        Assert.True(people.Count > firstScreen.Count + 40, $"{people.Count} people after 20 blocks");
        Assert.Contains(people, p => p.Transform.Position.X > cameraX + GameScene.ViewWidthInTiles / 2f);
        Assert.All(firstScreen, p => Assert.False(p.ActiveSelf));
        // Sleep begins a little behind the view's left edge, in spawning order, so a block may lag a little.
        var w = GameScene.ViewWidthInTiles;
        // Right of the view's left edge everybody must be awake, and more than two widths left of
        // the centre everybody asleep. The stretch between is left unchecked because of the lag.
        Assert.All(people.Where(p => p.Transform.Position.X > cameraX - w / 2f), p => Assert.True(p.ActiveSelf));
        Assert.All(people.Where(p => p.Transform.Position.X < cameraX - 2f * w), p => Assert.False(p.ActiveSelf));
        // The tiles are recognised by their VisibilityNotifier. Still three of them after 20
        // blocks, all active, means that they are reused and neither pile up nor fall asleep like
        // the people.
        var tiles = m_run.Manager.environment.Transform.Children.Where(c => c.SceneObject.GetComponent<VisibilityNotifier>() is not null).ToList();
        Assert.Equal(3, tiles.Count);
        Assert.All(tiles, t => Assert.True(t.SceneObject.ActiveSelf));
        Assert.Contains(m_run.Manager.environment.Transform.Children, c => c.SceneObject.Tag == "Seagull");
        // The feed spawner hears every block too.
        Assert.Contains(m_run.Manager.environment.Transform.Children,
            c => c.SceneObject.GetComponent<Featherfall.Game.Ammo.FeedPickup>() is not null && c.Position.X > cameraX + GameScene.ViewWidthInTiles / 2f);
    }

    [Fact]
    public void Feed_and_seagulls_far_behind_go_back_to_their_pools_and_only_the_newest_sleeping_people_stay()
    {
        m_run.ToPlaying();
        var people = InWorld("Person");
        // A homing poo steering toward one of them keeps that one where it sleeps.
        var target = new LifeRef(people[0]);
        var poo = m_game.Engine.Instantiate(ProjectileTemplates.HomingPoo, people[0].Transform.Position + new Vector3(0f, 6f, 0f));
        poo.GetComponent<Featherfall.Game.Projectiles.HomingPoo>()!.SetHomingTarget(people[0].Transform);
        var firstScreen = people.Skip(1).Select(p => new LifeRef(p)).ToList();

        FlyBlocks(80);

        var cameraX = m_game.Engine.MainCamera!.Transform.Position.X;
        var behind = cameraX - 2f * GameScene.ViewWidthInTiles;
        var world = m_run.Manager.environment.Transform.Children.Select(c => c.SceneObject).ToList();
        Assert.DoesNotContain(world, o => o.Transform.Position.X < behind && o.Tag != "Person" && o.GetComponent<VisibilityNotifier>() is null);
        Assert.True(AmmoKinds.All.Sum(k => m_game.Engine.PooledCount(k.Feed)) > 0);
        var sleeping = InWorld("Person").Count(p => !p.ActiveSelf);
        // The newest sleepers, and the one the homing poo is after.
        Assert.InRange(sleeping, LeftBehindCuller.SleepingPeople / 2, LeftBehindCuller.SleepingPeople + 1);
        // The first screen's people were the oldest asleep: their lives have ended, whatever their objects do now.
        Assert.All(firstScreen, p => Assert.Null(p.Live));
        Assert.True(poo.IsAlive);
        Assert.False(target.Live!.ActiveSelf);
    }

    [Fact]
    public void A_sleeper_a_homing_poo_was_after_goes_once_the_poo_is_gone()
    {
        m_run.ToPlaying();
        var person = InWorld("Person")[0];
        var target = new LifeRef(person);
        var poo = m_game.Engine.Instantiate(ProjectileTemplates.HomingPoo, person.Transform.Position + new Vector3(0f, 6f, 0f));
        poo.GetComponent<Featherfall.Game.Projectiles.HomingPoo>()!.SetHomingTarget(person.Transform);
        FlyBlocks(80);
        Assert.False(target.Live!.ActiveSelf);

        m_game.Engine.Destroy(poo);
        FlyBlocks(2);

        // Kept for ever, every homing shot of a long run would leave one more sleeper in the world.
        Assert.Null(target.Live);
    }

    [Fact]
    public void The_culler_keeps_no_record_of_lives_that_have_left_the_world()
    {
        m_run.ToPlaying();
        var engine = m_game.Engine;
        var culler = engine.FindComponent<LeftBehindCuller>()!;
        var world = m_run.Manager.environment.Transform;
        var bird = m_run.Object("Bird");
        for (var i = 0; i < 240; i++)
        {
            engine.MainCamera!.GetViewBounds(out var min, out _);
            var step = GameScene.ViewWidthInTiles / 4f;
            bird.Transform.Position += new Vector3(step, 0f, 0f);
            bird.Layer = ProjectSettings.Ignore;
            // Feed eaten or hit just as it falls behind: the culler meets it with its removal already asked for.
            var limit = min.X + step - culler.marginInTiles;
            var passing = world.Children.Select(c => c.SceneObject)
                .Where(o => o.Transform.Position.X < limit && o.Tag != "Person" && o.GetComponent<VisibilityNotifier>() is null).ToList();
            foreach (var o in passing) engine.Destroy(o);
            m_game.Step(2);
        }
        m_game.Step(2);

        // Lives that ended while still queued are let go once the culler comes to them: a few at most, not one per removal.
        var ended = culler.TrackedLives - world.Children.Count(c => c.SceneObject.IsAlive);
        Assert.InRange(ended, 0, 8);
    }

    [Fact]
    public void A_seagull_meeting_the_bird_ends_the_run_and_freezes_time()
    {
        m_run.ToPlaying();
        var bird = m_run.Object("Bird");
        var seagull = m_game.Engine.Instantiate(WorldTemplates.Seagull, bird.Transform.Position + new Vector3(1.5f, 0f, 0f),
            parent: m_run.Manager.environment.Transform);

        // The seagull starts 1.5 units to the right and flies left, so it must meet the bird
        // within 60 frames; the loop ends early once the game is over.
        for (var i = 0; i < 60 && !m_run.Manager.GameOver; i++) m_game.Step();

        Assert.True(m_run.Manager.GameOver);
        Assert.Equal(0f, m_game.Engine.Time.TimeScale);
        // The world is switched off as a whole and not destroyed, so the seagull in it is inactive
        // but still alive.
        Assert.False(m_run.Manager.environment.ActiveSelf);
        Assert.True(seagull.IsAlive);
    }

    [Fact]
    public void A_poo_dropped_on_a_person_of_the_street_scores_and_changes_the_look()
    {
        m_run.ToPlaying();
        // The person nearest x = 0 is taken.
        var person = InWorld("Person").OrderBy(p => MathF.Abs(p.Transform.Position.X)).First();
        var walk = person.GetComponent<PersonMovement>()!;
        var poo = m_game.Engine.Instantiate(ProjectileTemplates.BasicPoo, person.Transform.Position + new Vector3(0f, 3f, 0f));

        for (var i = 0; i < 120 && poo.IsAlive; i++)
        {
            // Hold the person still under the falling poo.
            walk.positionTemp = person.Transform.Position = person.Transform.Position with { Y = GameScene.StreetTopY };
            m_game.Step();
        }

        Assert.False(poo.IsAlive);
        Assert.True(walk.hitAccessor);
        Assert.Equal(ProjectSettings.Ignore, person.Layer);
        // Single demands exactly one sprite named after the person with PoopedOn added, so a
        // missing or doubled sprite fails here too.
        Assert.Same(Content.Sprites.PeoplePoopedOn.Single(s => s.Name == person.Name + "PoopedOn"), person.GetComponent<SpriteRenderer>()!.Sprite);
    }

    [Fact]
    public void The_street_is_ground_under_the_people_and_rides_with_the_camera()
    {
        var street = m_run.Object("Street");
        m_run.ToPlaying();
        // Flying first moves the camera away from its starting place, so equal x values below
        // prove that the street follows it.
        FlyBlocks(2);

        Assert.Equal("Ground", street.Tag);
        Assert.Equal(ProjectSettings.Ground, street.Layer);
        Assert.Equal(m_game.Engine.MainCamera!.Transform.Position.X, street.Transform.Position.X, 3);
        street.GetComponent<SpriteRenderer>()!.GetBounds(out _, out var top);
        Assert.Equal(GameScene.StreetTopY, top.Y, 4);
        Assert.Equal(0f, street.Transform.Position.Z);
    }
}
