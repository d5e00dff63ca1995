using Featherfall.Engine;
using Featherfall.Engine.Ui;
using Featherfall.Game.Shared;

namespace Featherfall.Game.Projectiles;

/// <summary>The run's rage: the sum of every hit event while the playing page shows it.</summary>
public sealed class RageScore : Behaviour
{
    // Process-wide so the game-over page can still read it after the playing page is hidden.
    [ThreadStatic]
    private static uint m_rageScore;
    private UiText? m_text;
    private readonly Action<uint> m_onHit;

    public RageScore() => m_onHit = Add;

    /// <summary>The events of every kind's hits; the scene wires them from the kinds' rows.</summary>
    public IReadOnlyList<EventHook<Action<uint>>> hits = [];

    public static uint CurrentRageScore
    {
        get => m_rageScore;
        private set => m_rageScore = value;
    }

    protected override void OnEnable()
    {
        CurrentRageScore = 0;
        m_text = GetComponent<UiText>();
        Show();
        foreach (var hit in hits) hit.Add(m_onHit);
    }

    protected override void OnDisable()
    {
        foreach (var hit in hits) hit.Remove(m_onHit);
    }

    private void Add(uint rage)
    {
        // The total grows even when no text was found; hits of 10 and 20 take it from 0 to 30.
        CurrentRageScore += rage;
        Show();
    }

    private void Show() => m_text?.SetNumber(CurrentRageScore);
}
