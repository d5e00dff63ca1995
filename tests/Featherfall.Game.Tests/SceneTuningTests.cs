using Featherfall.Engine;
using Featherfall.Game.Ammo;
using Featherfall.Game.Scenes;
using Featherfall.Game.World;

namespace Featherfall.Game.Tests;

/// <summary>The game scene's values keep the play fair: nowhere in the band is the bird out of the seagulls' or the feed's reach.</summary>
public sealed class SceneTuningTests : IDisposable
{
    private readonly GameHarness m_game = new();
    private readonly float m_birdHighest;
    private readonly float m_birdLowest;
    private readonly float m_birdHalfHeight;

    public SceneTuningTests()
    {
        m_game.Load(SceneNames.Game).Step();
        var bird = m_game.Engine.Find("Bird")!.GetComponent<BoxCollider2D>()!;
        m_birdHalfHeight = bird.Size.Y / 2f;
        // The walls' inner faces stand at their objects' heights; the bird's body stops against them.
        m_birdHighest = m_game.Engine.Find("TopWall")!.Transform.Position.Y - m_birdHalfHeight;
        m_birdLowest = m_game.Engine.Find("BottomWall")!.Transform.Position.Y + m_birdHalfHeight;
    }

    public void Dispose() => m_game.Dispose();

    private static float RadiusOf(Template template) => template.Prototype.GetComponent<CircleCollider2D>()!.Radius;

    [Fact]
    public void A_bird_against_either_wall_can_still_meet_a_seagull()
    {
        var spawner = m_game.Engine.FindComponent<SeagullSpawner>()!;
        var reach = RadiusOf(WorldTemplates.Seagull) + m_birdHalfHeight;

        Assert.True(m_birdHighest - spawner.BandTop < reach,
            $"a bird at {m_birdHighest} is out of reach of the highest seagull at {spawner.BandTop} (reach {reach})");
        Assert.True(spawner.BandBottom - m_birdLowest < reach,
            $"a bird at {m_birdLowest} is out of reach of the lowest seagull at {spawner.BandBottom} (reach {reach})");
    }

    [Fact]
    public void Feed_at_either_edge_of_its_band_is_within_the_birds_reach()
    {
        var spawner = m_game.Engine.FindComponent<FeedSpawner>()!;
        var reach = RadiusOf(AmmoTemplates.NormalFeed) + m_birdHalfHeight;

        Assert.InRange(spawner.BandTop, m_birdLowest - reach, m_birdHighest + reach);
        Assert.InRange(spawner.BandBottom, m_birdLowest - reach, m_birdHighest + reach);
        Assert.True(spawner.BandTop > spawner.BandBottom, $"the feed band runs from {spawner.BandBottom} up to {spawner.BandTop}");
    }
}
