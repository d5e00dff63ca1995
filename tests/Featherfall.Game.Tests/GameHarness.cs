using System.Numerics;
using Featherfall.Engine;

namespace Featherfall.Game.Tests;

/// <summary>
/// An engine with the game installed, stepped with a fixed 60 Hz clock and scripted touches. Dispose shuts the scene
/// down so no listener of one test hears the static events of the next.
/// </summary>
public sealed class GameHarness : IDisposable
{
    public const float Frame = 1f / 60f;
    private readonly List<Touch> m_touches = new();
    private readonly List<string> m_buttons = new();

    public GameHarness(int seed = 1, ISettingsStore? settings = null, bool install = true)
    {
        Engine = new GameEngine(new EngineOptions
        {
            Seed = seed,
            Settings = settings ?? new MemorySettingsStore(),
            Log = new DebugLog { KeepLines = true },
        });
        if (install) FeatherfallGame.Install(Engine);
        if (UsedObjects.Wanted) UsedObjects.Prepare(this);
    }

    public GameEngine Engine { get; }

    public IReadOnlyList<string> LogLines => Engine.Log.Lines;

    public GameHarness Load(string scene)
    {
        Engine.LoadSceneNow(scene);
        return this;
    }

    /// <summary>Adds a touch to the next frame only.</summary>
    public GameHarness Touch(int finger, float x, float y, TouchPhase phase)
    {
        m_touches.Add(new Touch(finger, new Vector2(x, y), phase));
        return this;
    }

    /// <summary>Presses a named button in the next frame only.</summary>
    public GameHarness Press(string button)
    {
        m_buttons.Add(button);
        return this;
    }

    /// <summary>Runs <paramref name="frames"/> frames; scripted input applies to the first of them.</summary>
    public GameHarness Step(int frames = 1, float delta = Frame)
    {
        for (var i = 0; i < frames; i++)
        {
            Engine.Input.Publish(m_touches, m_buttons);
            m_touches.Clear();
            m_buttons.Clear();
            Engine.Frame(delta);
        }
        return this;
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of frame time have passed.</summary>
    public GameHarness StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / Frame - 1e-4f));

    public void Dispose() => Engine.Shutdown();
}
