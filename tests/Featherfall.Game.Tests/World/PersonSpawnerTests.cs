/*
 * Checks how people are placed on the street, with the spawner running inside the loaded game
 * scene. The fixture listens to the spawner's static event from its constructor on, and each
 * announcement records how many people were live at that moment. Tests then compare that record,
 * or the people found by tag, with the blocks they expect.
 */
using Featherfall.Engine;
using Featherfall.Engine.Physics;
using Featherfall.Engine.Rendering;
using Featherfall.Game.Scenes;
using Featherfall.Game.Shared;
using Featherfall.Game.World;

namespace Featherfall.Game.Tests.World;

public sealed class PersonSpawnerTests : IDisposable
{
    private readonly GameHarness m_game = new();
    private readonly List<int> m_peopleWhenAnnounced = new();

    /// <summary>
    /// Subscribing must come before a test loads the scene, because the announcement is raised
    /// during the load and would otherwise be missed.
    /// </summary>
    public PersonSpawnerTests() => PersonSpawner.OnInitialPeopleSpawned += Announced;

    public void Dispose()
    {
        // The event is static and outlives the fixture, so a handler left on it would keep being
        // called by later scenes on this thread.
        PersonSpawner.OnInitialPeopleSpawned -= Announced;
        m_game.Dispose();
    }

    private void Announced() => m_peopleWhenAnnounced.Add(People().Count);

    private List<SceneObject> People()
    {
        var people = new List<SceneObject>();
        // Objects waiting to be destroyed are still in the engine's list, so they are filtered out
        // to count only people who stay.
        foreach (var o in m_game.Engine.Objects)
            if (o.IsAlive && !o.IsDestroyPending && o.Tag == "Person") people.Add(o);
        return people;
    }

    private PersonSpawner Spawner => m_game.Engine.FindComponent<PersonSpawner>()!;

    [Fact]
    public void The_first_screen_gets_both_blocks_of_people_before_the_announcement()
    {
        m_game.Load(SceneNames.Game);

        var people = People();
        // A thin strip may run out of room before the fourth person.
        Assert.Equal([people.Count], m_peopleWhenAnnounced);
        Assert.InRange(people.Count(p => p.Transform.Position.X is >= -14f and < 14f), 3, 4);
        Assert.InRange(people.Count(p => p.Transform.Position.X is >= 14f and < 42f), 3, 4);
        // The two 28-unit blocks together span -14 to 42; equal counts prove that nobody was
        // placed outside them.
        Assert.Equal(people.Count, people.Count(p => p.Transform.Position.X is >= -14f and < 42f));
        Assert.All(people, p => Assert.Equal(GameScene.StreetTopY, p.Transform.Position.Y));
        Assert.All(people, p => Assert.Equal("Environment", p.Transform.Parent!.SceneObject.Name));
    }

    [Theory]
    [InlineData(0u)]
    [InlineData(1u)]
    [InlineData(4u)]
    [InlineData(100u)]
    public void A_block_gets_at_most_the_people_asked_for_spaced_along_the_street(uint asked)
    {
        m_game.Load(SceneNames.Game);
        var before = People();

        Spawner.SpawnPeople(100f, asked);

        // Taking away the people from the scene's own blocks leaves those this call added. Sorting
        // by X makes list neighbours street neighbours, which the spacing loop relies on. The
        // count may be 0 for 0 asked, exactly 1 for 1, 1 to 4 for 4, and 1 to 20 for 100.
        var added = People().Except(before).Select(p => p.Transform.Position).OrderBy(p => p.X).ToList();
        // A thin strip may run out of room before the fourth person.
        Assert.InRange((uint)added.Count, Math.Min(asked, 1u), Math.Min(asked, 20u));
        Assert.All(added, p => Assert.InRange(p.X, 100f, 128f));
        for (var i = 1; i < added.Count; i++) Assert.True(added[i].X - added[i - 1].X > 1.6f, $"{added[i - 1].X} and {added[i].X} stand too close");
    }

    [Fact]
    public void Every_look_is_used_and_carries_its_pooped_on_sprite()
    {
        m_game.Load(SceneNames.Game);
        // Starts lie 30 units apart, so the 28-unit blocks do not overlap, and up to 40 more
        // people give each look a chance to turn up.
        for (var i = 0; i < 10; i++) Spawner.SpawnPeople(100f + 30f * i, 4);

        var looks = People().Select(p => p.GetComponent<SpriteRenderer>()!.Sprite!.Name).Distinct().Order().ToList();
        // Distinct keeps the order of appearance, so both sides are sorted; a missing look fails
        // as surely as an unknown one.
        Assert.Equal(Content.Sprites.People.Select(s => s.Name).Order(), looks);
        var person = People()[0];
        Assert.NotNull(person.GetComponent("Halo"));
        Assert.False(person.GetComponent<Halo>()!.Enabled);
        Assert.NotNull(person.GetComponent<Collider2D>());
    }
}
