/*
 * Tests PersonMovement on people placed at chosen screen columns: how they walk and hop, when they
 * offer themselves as homing targets, and how a hit or the lack of play stops them. The
 * constructor subscribes to the two static events, and the handlers note each signal in one list.
 * A test usually starts play, places people with PersonAtScreenX, steps some frames and then
 * compares signals, positions or sprites.
 */
using System.Numerics;
using Featherfall.Engine;
using Featherfall.Engine.Rendering;
using Featherfall.Game.Content;
using Featherfall.Game.Scenes;
using Featherfall.Game.World;

namespace Featherfall.Game.Tests.World;

public sealed class PersonMovementTests : IDisposable
{
    // A square 1080-pixel screen and a 28-tile view: screen x 540 is the camera's centre, 1080 its right edge.
    private readonly WorldStage m_stage = new(28f, 1080f, 1080f);
    /// <summary>
    /// Signals in order of arrival: a plus when a person becomes a target, a minus when it no
    /// longer is one, each followed by the person's name.
    /// </summary>
    private readonly List<string> m_signals = new();

    public PersonMovementTests()
    {
        PersonMovement.OnIsPotentialHomingTarget += Potential;
        PersonMovement.OnIsNoLongerPotentialHomingTarget += NoLonger;
        m_stage.Step();
    }

    public void Dispose()
    {
        // The events are static, so handlers left on them would keep this fixture alive and go on
        // noting people of later tests.
        PersonMovement.OnIsPotentialHomingTarget -= Potential;
        PersonMovement.OnIsNoLongerPotentialHomingTarget -= NoLonger;
        m_stage.Dispose();
    }

    private void Potential(SceneObject person) => m_signals.Add($"+{person.Name}");
    private void NoLonger(SceneObject person) => m_signals.Add($"-{person.Name}");

    /// <summary>
    /// Turns a pixel column into a world x for the camera as it stands now. Column 800, for
    /// example, lies (800 - 540) * 28 / 1080, about 6.74 units, right of the centre.
    /// </summary>
    private SceneObject PersonAtScreenX(float sx, string name = "P")
    {
        var x = m_stage.Camera.ScreenToWorld(new Vector3(sx, 0f, 0f)).X;
        var person = m_stage.Engine.Instantiate(WorldTemplates.People[0], new Vector3(x, GameScene.StreetTopY, 0f), parent: m_stage.Environment.Transform);
        person.Name = name;
        return person;
    }

    [Fact]
    public void People_walk_their_way_at_one_to_one_point_two_and_face_it()
    {
        m_stage.StartPlay();
        // Columns 100 to 880 are all within the view, and 40 people are enough for both walking
        // directions to turn up.
        var people = Enumerable.Range(0, 40).Select(i => PersonAtScreenX(100f + i * 20f)).ToList();
        var start = people.Select(p => p.Transform.Position.X).ToList();
        m_stage.Step(61);

        Assert.Contains(people, p => p.GetComponent<PersonMovement>()!.moveSpeed > 0f);
        Assert.Contains(people, p => p.GetComponent<PersonMovement>()!.moveSpeed < 0f);
        for (var i = 0; i < people.Count; i++)
        {
            var walk = people[i].GetComponent<PersonMovement>()!;
            Assert.InRange(MathF.Abs(walk.moveSpeed), 1f, 1.2f);
            // Walking right is drawn mirrored; walking left keeps the scale.
            Assert.Equal(walk.moveSpeed > 0f ? -1f : 1f, people[i].Transform.LocalScale.X);
            // The first frame only finds the person in view; a second of walking follows.
            Assert.Equal(walk.moveSpeed, walk.positionTemp.X - start[i], 2);
        }
    }

    [Fact]
    public void The_hop_is_the_upper_half_of_a_sine_over_the_walk_position()
    {
        m_stage.StartPlay();
        var person = PersonAtScreenX(800f);
        var walk = person.GetComponent<PersonMovement>()!;
        // Both flags must be set in the end, so the test cannot pass without having met both
        // halves of the wave.
        var sawGround = false;
        var sawHop = false;
        for (var frame = 0; frame < 120; frame++)
        {
            m_stage.Step();
            var p = person.Transform.Position;
            // Works out the wave from the engine's time and the person's own frequency and offset,
            // to compare with the height actually taken.
            var wave = MathF.Sin((float)m_stage.Engine.Time.GameTime * walk.frequency + walk.randomOffset);
            Assert.Equal(walk.positionTemp.X, p.X);
            Assert.Equal(GameScene.StreetTopY, walk.positionTemp.Y);
            Assert.True(p.Y >= walk.positionTemp.Y, $"{p.Y} below the walk at {walk.positionTemp.Y}");
            // The height is compared only from the second frame on, since the first one merely
            // finds the person in view.
            if (frame == 0) continue;
            if (wave < 0f)
            {
                Assert.Equal(walk.positionTemp.Y, p.Y);
                sawGround = true;
            }
            else
            {
                Assert.Equal(walk.positionTemp.Y + wave * walk.magnitude, p.Y, 4);
                // Only a wave above 0.5 counts, so a hop that barely leaves the ground is not
                // enough.
                sawHop |= wave > 0.5f;
            }
        }
        Assert.True(sawGround && sawHop);
    }

    /// <summary>
    /// Both limits belong to the range, and a tenth of a pixel beyond them is out. A single step is
    /// used because the first frame does not walk; one frame of walking covers at least 1 / 60
    /// unit, about 0.64 pixel, and could carry a person across a limit.
    /// </summary>
    [Theory]
    [InlineData(540f, true)]
    [InlineData(1080f, true)]
    [InlineData(800f, true)]
    [InlineData(539.9f, false)]
    [InlineData(1080.1f, false)]
    [InlineData(100f, false)]
    public void An_unhit_person_is_a_target_from_half_the_screen_to_its_right_edge(float sx, bool target)
    {
        m_stage.StartPlay();
        PersonAtScreenX(sx);
        m_stage.Step();

        Assert.Equal(target ? ["+P"] : [], m_signals);
    }

    [Fact]
    public void Scrolling_from_800_to_400_announces_once_and_withdraws_once()
    {
        m_stage.StartPlay();
        var person = PersonAtScreenX(800f);
        // Several frames at each place show that a signal comes on the change and not with every
        // frame.
        m_stage.Step(3);
        var x = person.Transform.Position.X;
        // Put the camera where the person stands at screen x 400.
        m_stage.MoveCameraTo(x - m_stage.Camera.ScreenToWorld(new Vector3(400f, 0f, 0f)).X + m_stage.Frame.Transform.Position.X);
        // Column 400 is left of the centre at 540, so the person has dropped out of the target
        // range.
        m_stage.Step(3);

        Assert.Equal(["+P", "-P"], m_signals);
    }

    [Fact]
    public void A_hit_in_the_right_half_withdraws_in_the_next_frame_and_for_good_and_stands_still()
    {
        m_stage.StartPlay();
        var person = PersonAtScreenX(800f);
        m_stage.Step(10);
        // Setting the hit raises nothing by itself, as the check below shows; the withdrawal comes
        // with the frames that follow.
        person.GetComponent<PersonMovement>()!.hitAccessor = true;
        var where = person.Transform.Position;
        Assert.Equal(["+P"], m_signals);

        // The person remains in the right half for all 60 frames, so a second announcement or any
        // further walking would show.
        m_stage.Step(60);

        Assert.Equal(["+P", "-P"], m_signals);
        Assert.Equal(where, person.Transform.Position);
        Assert.Same(Sprites.PeoplePoopedOn[0], person.GetComponent<SpriteRenderer>()!.Sprite);
    }

    [Fact]
    public void A_hit_in_the_left_half_never_flagged_raises_nothing()
    {
        m_stage.StartPlay();
        var person = PersonAtScreenX(200f);
        m_stage.Step();
        // Column 200 was never in the target range, so there is no announcement for this hit to
        // withdraw.
        person.GetComponent<PersonMovement>()!.hitAccessor = true;
        m_stage.Step(30);

        Assert.Empty(m_signals);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Nothing_moves_or_signals_outside_play(bool caught)
    {
        if (caught)
        {
            m_stage.StartPlay();
            m_stage.CatchBird();
            // The capture hides the world; the people in it would stand still even when shown.
            m_stage.Environment.SetActive(true);
        }
        // In play a person at column 800 would become a target at once, so an empty list shows
        // that play is what is missing.
        var person = PersonAtScreenX(800f);
        var where = person.Transform.Position;
        m_stage.Step(60);

        Assert.Empty(m_signals);
        Assert.Equal(where, person.Transform.Position);
    }
}
