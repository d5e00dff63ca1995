using Featherfall.Engine;
using Featherfall.Engine.Ui;
using Featherfall.Game.Leaderboard;

namespace Featherfall.Game.Projectiles;

/// <summary>
/// The next goal during play, under the rage. With today's board known: "38 to beat NAME", NAME the next player above
/// the run's score, then the one above that once passed. Past them all (or offline): "38 to your best" while the run
/// is behind the best it started against, "New best!" once past it, nothing when there is no best yet. Presentation
/// only: what it shows never reaches the run. The number is shown lazily and the words are made as the run begins,
/// so it costs nothing per frame.
/// </summary>
public sealed class TargetLine : Behaviour
{
    public const string ToYourBest = "to your best";
    public const string Beaten = "New best!";
    public const string ToBeat = "to beat ";

    public UiText Number = null!;
    public UiText Words = null!;

    private uint m_shownScore = uint.MaxValue;
    private long? m_shownBest;
    private IReadOnlyList<RivalScore>? m_rivals;
    private string[] m_rivalWords = [];
    private int m_next;

    protected override void OnEnable()
    {
        m_shownScore = uint.MaxValue;
        Show();
    }

    protected override void Update() => Show();

    private void Show()
    {
        var score = RageScore.CurrentRageScore;
        // The best and the board are read as play begins, perhaps after this line was shown.
        if (!ReferenceEquals(m_rivals, BestScore.Rivals)) TakeRivals(BestScore.Rivals);
        if (score == m_shownScore && BestScore.BeforeRun == m_shownBest) return;
        if (score < m_shownScore) m_next = 0;
        m_shownScore = score;
        m_shownBest = BestScore.BeforeRun;
        var rivals = m_rivals!;
        // A score beats a rival only by going past it.
        while (m_next < rivals.Count && rivals[m_next].Score < score) m_next++;
        if (m_next < rivals.Count)
        {
            Show(rivals[m_next].Score, score, m_rivalWords[m_next]);
            return;
        }
        var best = m_shownBest ?? 0;
        if (best <= 0)
        {
            Number.SceneObject.SetActive(false);
            Words.Text = "";
        }
        else if (score <= best)
        {
            Show(best, score, ToYourBest);
        }
        else
        {
            Number.SceneObject.SetActive(false);
            Words.Text = Beaten;
        }
    }

    private void Show(long goal, uint score, string words)
    {
        Number.SceneObject.SetActive(true);
        // What it takes to beat the goal, not to equal it.
        Number.SetNumber((uint)Math.Min(goal - score + 1, uint.MaxValue));
        Words.Text = words;
    }

    private void TakeRivals(IReadOnlyList<RivalScore>? rivals)
    {
        m_rivals = rivals ?? [];
        m_rivalWords = new string[m_rivals.Count];
        for (var i = 0; i < m_rivalWords.Length; i++) m_rivalWords[i] = ToBeat + DisplayName.Clean(m_rivals[i].Name);
        m_next = 0;
        m_shownScore = uint.MaxValue;
    }
}
