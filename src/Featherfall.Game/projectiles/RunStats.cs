using Featherfall.Engine;
using Featherfall.Game.Shared;

namespace Featherfall.Game.Projectiles;

/// <summary>
/// Counts a run for its game-over card while the playing page shows: the hits, the best single hit, the feed taken,
/// and how far the bird flew. Only counts; nothing of the run reads it.
/// </summary>
public sealed class RunStats : Behaviour
{
    /// <summary>The events of every kind's hits and of any feed taken; the scene wires them.</summary>
    public IReadOnlyList<EventHook<Action<uint>>> Hits = [];
    public EventHook<Action>? FeedTaken;

    /// <summary>The bird, whose distance from its start is the run's.</summary>
    public SceneObject? Bird;

    private readonly Action<uint> m_onHit;
    private readonly Action m_onFeed;
    private float m_startX;

    public RunStats()
    {
        m_onHit = OnHit;
        m_onFeed = OnFeed;
    }

    private RunFigures m_counted;

    /// <summary>The run's figures so far (or, once it ended, its last), the distance as the bird stands now.</summary>
    public RunFigures Figures => m_counted with { Distance = Flown() };

    protected override void OnEnable()
    {
        m_startX = Bird?.Transform.Position.X ?? 0f;
        m_counted = default;
        foreach (var hit in Hits) hit.Add(m_onHit);
        FeedTaken?.Add(m_onFeed);
    }

    protected override void OnDisable()
    {
        foreach (var hit in Hits) hit.Remove(m_onHit);
        FeedTaken?.Remove(m_onFeed);
    }

    private float Flown() => Bird is null ? 0f : MathF.Max(0f, Bird.Transform.Position.X - m_startX);

    private void OnHit(uint rage) => m_counted = m_counted with { Hits = m_counted.Hits + 1, BestHit = Math.Max(m_counted.BestHit, rage) };

    private void OnFeed() => m_counted = m_counted with { Feed = m_counted.Feed + 1 };
}

/// <summary>A run's figures for its card: hits, the best single hit's rage, feed taken, world units flown.</summary>
public readonly record struct RunFigures(int Hits, uint BestHit, int Feed, float Distance);
