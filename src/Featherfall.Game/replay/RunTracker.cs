using System.Numerics;
using Featherfall.Engine;
using Featherfall.Engine.Recording;
using Featherfall.Game.Flow;
using Featherfall.Game.Projectiles;
using Featherfall.Game.World;

namespace Featherfall.Game.Replay;

/// <summary>
/// Numbers the runs of one visit to the game scene as they happen: a run's play begins when the countdown ends and
/// ends when the bird is caught, with the rage score it reached and the digest of the simulation at that moment. The
/// frame numbers come from whoever counts the frames. Made before the scene's objects, a tracker hears the catch
/// before any of them, so the player's game and its replay take the digest at the same point.
/// </summary>
public sealed class RunTracker : IDisposable
{
    private readonly GameEngine m_engine;
    private readonly Func<int> m_frame;
    private readonly List<RecordedRun> m_ended = new();
    private readonly List<Vector3> m_birds = new();
    private int? m_firstFrame;

    public RunTracker(GameEngine engine, Func<int> currentFrame)
    {
        m_engine = engine;
        m_frame = currentFrame;
        GameManager.OnGameStarted += OnGameStarted;
        Seagull.OnBirdCaught += OnBirdCaught;
    }

    /// <summary>Raised as each run's play begins, with its number.</summary>
    public event Action<int>? RunBegan;

    /// <summary>Raised as each run ends, with its entry for the index.</summary>
    public event Action<RecordedRun>? RunEnded;

    public IReadOnlyList<RecordedRun> Ended => m_ended;

    /// <summary>Where the bird was as each ended run ended, in the order of <see cref="Ended"/>.</summary>
    public IReadOnlyList<Vector3> BirdAtEnds => m_birds;

    /// <summary>The number of the run in play or, between runs, of the last one; 0 before the first.</summary>
    public int CurrentRun { get; private set; }

    /// <summary>The frame the current run's play began in, while it is in play.</summary>
    public int? RunStartFrame => m_firstFrame;

    private void OnGameStarted()
    {
        CurrentRun++;
        m_firstFrame = m_frame();
        RunBegan?.Invoke(CurrentRun);
    }

    private void OnBirdCaught()
    {
        if (m_firstFrame is not { } first) return;
        var run = new RecordedRun(CurrentRun, first, m_frame(), RageScore.CurrentRageScore, RunDigest.Of(m_engine));
        m_firstFrame = null;
        m_ended.Add(run);
        m_birds.Add(GameManager.Instance is { playerBird: { } bird } ? bird.Transform.Position : default);
        RunEnded?.Invoke(run);
    }

    public void Dispose()
    {
        GameManager.OnGameStarted -= OnGameStarted;
        Seagull.OnBirdCaught -= OnBirdCaught;
    }
}
