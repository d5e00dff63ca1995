using Featherfall.Engine;
using Featherfall.Engine.Ui;

namespace Featherfall.Game.Projectiles;

/// <summary>
/// The next goal during play, under the rage: "38 to your best" while the run is behind the best it started
/// against, "New best!" once past it, nothing when there is no best yet. The number is shown lazily, so it costs
/// nothing per frame; the words change only when the goal does.
/// </summary>
public sealed class TargetLine : Behaviour
{
    public const string ToYourBest = "to your best";
    public const string Beaten = "New best!";

    public UiText Number = null!;
    public UiText Words = null!;

    private uint m_shownScore = uint.MaxValue;
    private long? m_shownBest;

    protected override void OnEnable()
    {
        m_shownScore = uint.MaxValue;
        Show();
    }

    protected override void Update() => Show();

    private void Show()
    {
        var score = RageScore.CurrentRageScore;
        // The best is read as play begins, perhaps after this line was shown.
        if (score == m_shownScore && BestScore.BeforeRun == m_shownBest) return;
        m_shownScore = score;
        m_shownBest = BestScore.BeforeRun;
        var best = m_shownBest ?? 0;
        if (best <= 0)
        {
            Number.SceneObject.SetActive(false);
            Words.Text = "";
        }
        else if (score <= best)
        {
            Number.SceneObject.SetActive(true);
            // What it takes to beat the best, not to equal it.
            Number.SetNumber((uint)Math.Min(best - score + 1, uint.MaxValue));
            Words.Text = ToYourBest;
        }
        else
        {
            Number.SceneObject.SetActive(false);
            Words.Text = Beaten;
        }
    }
}
