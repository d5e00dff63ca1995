using Featherfall.Engine;
using Featherfall.Engine.Recording;
using Featherfall.Game.Flow;
using Featherfall.Game.Pilot;
using Featherfall.Game.Shared;

namespace Featherfall.Game.Replay;

/// <summary>
/// Plays a recording in an engine that has the game installed: sets the engine up as it was when the visit began
/// (screen, clock, seed), loads the game scene and then, frame by frame, publishes the recorded input in place of
/// any device. Scores reached in a replay are never posted: they are not a new run.
/// </summary>
public sealed class Replay : IDisposable
{
    private readonly GameEngine m_engine;
    private readonly RecordingPlayer m_player;
    private IGameServicesPlatform? m_playerPlatform;

    public Replay(GameEngine engine, Recording recording)
    {
        m_engine = engine;
        Recording = recording;
        m_player = recording.Play();
        Runs = new RunTracker(engine, () => m_player.Frame - 1);
    }

    public Recording Recording { get; }

    /// <summary>The runs as the replay reaches them.</summary>
    public RunTracker Runs { get; }

    /// <summary>Frames published so far.</summary>
    public int Frame => m_player.Frame;

    /// <summary>Every recorded frame has been played (or the header's cap reached).</summary>
    public bool Finished => m_player.Finished || m_player.Frame >= Recording.Header.MaxFrames;

    /// <summary>The recorded real delta of the frame just published.</summary>
    public float Delta => m_player.Delta;

    /// <summary>Loads the game scene as the recorded visit did; the next frame is the recording's first.</summary>
    public void Begin()
    {
        m_playerPlatform = GameServices.Platform;
        GameServices.Platform = new DemoGameServices(m_playerPlatform);
        m_engine.SceneLoading += SetUp;
        m_engine.LoadSceneNow(SceneNames.Game);
        m_engine.SceneLoading -= SetUp;
    }

    // At the moment the recorder wrote the header: the old scene gone, the new one not yet built.
    private void SetUp(string scene)
    {
        var header = Recording.Header;
        m_engine.RestoreClock(header.Clock);
        m_engine.Random.Reseed(header.Seed);
        m_engine.Input.ScreenWidth = header.ScreenWidth;
        m_engine.Input.ScreenHeight = header.ScreenHeight;
        m_engine.Input.Reset();
    }

    /// <summary>Publishes the next recorded frame's input; false when there is none.</summary>
    public bool PublishNext() => !Finished && m_player.PublishNext(m_engine.Input);

    /// <summary>Publishes the next frame and runs it; false when the recording is over.</summary>
    public bool Step(Action? draw = null)
    {
        if (!PublishNext()) return false;
        m_engine.Frame(Delta, draw);
        return true;
    }

    public void Dispose()
    {
        Runs.Dispose();
        if (m_playerPlatform is not null) GameServices.Platform = m_playerPlatform;
        m_playerPlatform = null;
    }
}
