using Featherfall.Engine;
using Featherfall.Engine.Ui;

namespace Featherfall.Game.Projectiles;

/// <summary>The run's rage: the sum of every hit event while the playing page shows it.</summary>
public sealed class RageScore : Behaviour
{
    // Process-wide so the game-over page can still read it after the playing page is hidden.
    [ThreadStatic]
    private static uint m_rageScore;
    private UiText? m_text;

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
        BasicPoo.OnBasicPooHit += OnBasicPooHit;
        HeavyPoo.OnHeavyPooHit += OnHeavyPooHit;
        DiarrheaParticleClass.OnDiarrheaPooHit += OnDiarrheaPooHit;
        SplatterPoo.OnSplatterPooHit += OnSplatterPooHit;
        SplatterDrop.OnSplatterDropPooHit += OnSplatterPooHit;
        HomingPoo.OnHomingPooHit += OnHomingPooHit;
        FastPoo.OnFastPooHit += OnFastPooHit;
    }

    protected override void OnDisable()
    {
        BasicPoo.OnBasicPooHit -= OnBasicPooHit;
        HeavyPoo.OnHeavyPooHit -= OnHeavyPooHit;
        DiarrheaParticleClass.OnDiarrheaPooHit -= OnDiarrheaPooHit;
        SplatterPoo.OnSplatterPooHit -= OnSplatterPooHit;
        SplatterDrop.OnSplatterDropPooHit -= OnSplatterPooHit;
        HomingPoo.OnHomingPooHit -= OnHomingPooHit;
        FastPoo.OnFastPooHit -= OnFastPooHit;
    }

    private void OnBasicPooHit(uint rage) => Add(rage);

    private void OnHeavyPooHit(uint rage) => Add(rage);

    private void OnDiarrheaPooHit(uint rage) => Add(rage);

    private void OnSplatterPooHit(uint rage) => Add(rage);

    private void OnHomingPooHit(uint rage) => Add(rage);

    private void OnFastPooHit(uint rage) => Add(rage);

    private void Add(uint rage)
    {
        CurrentRageScore += rage;
        Show();
    }

    private void Show() => m_text?.SetNumber(CurrentRageScore);
}
