/*
 * Pairs the game's static start and catch events into finished runs measured in game time. A start
 * stores the clock; the next catch adds a record and clears it. Dispose has to run, as the static
 * events otherwise keep this object subscribed.
 */
using Featherfall.Engine;
using Featherfall.Game.Flow;
using Featherfall.Game.Projectiles;
using Featherfall.Game.World;

namespace Featherfall;

/// <summary>Listens to the game for the start and end of each run, for the report.</summary>
public sealed class RunRecorder : IDisposable
{
    private readonly GameEngine m_engine;
    private readonly List<RunRecord> m_runs = new();
    private double? m_startedAt;

    public RunRecorder(GameEngine engine)
    {
        m_engine = engine;
        GameManager.OnGameStarted += OnGameStarted;
        Seagull.OnBirdCaught += OnBirdCaught;
    }

    public IReadOnlyList<RunRecord> Runs => m_runs;

    /// <summary>
    /// A second start before a catch overwrites the first, which then leaves no record.
    /// </summary>
    private void OnGameStarted() => m_startedAt = m_engine.Time.GameTime;

    private void OnBirdCaught()
    {
        // A start at 12.0 and a catch at 15.5 record 3.5 seconds; another catch before a new start
        // adds nothing.
        if (m_startedAt is not { } start) return;
        m_runs.Add(new RunRecord(RageScore.CurrentRageScore, m_engine.Time.GameTime - start));
        m_startedAt = null;
    }

    public void Dispose()
    {
        GameManager.OnGameStarted -= OnGameStarted;
        Seagull.OnBirdCaught -= OnBirdCaught;
    }
}
