namespace Featherfall.Engine;

/// <summary>The engine's clock. One instance per engine, so engines can run side by side.</summary>
public sealed class Time
{
    /// <summary>Length of one physics step in scaled seconds.</summary>
    public const float PhysicsStep = 0.02f;

    /// <summary>No frame counts for more than this, so a stall never explodes the simulation.</summary>
    public const float MaxFrameDelta = 1f / 3f;

    private float m_timeScale = 1f;

    /// <summary>Scaled seconds of this frame, or of the step inside a physics step.</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Real seconds of this frame, capped at <see cref="MaxFrameDelta"/>.</summary>
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Multiplier from real to game time; 0 freezes physics, scaled waits and scheduled calls while frames go on.</summary>
    public float TimeScale
    {
        get => m_timeScale;
        set => m_timeScale = value < 0f ? 0f : value;
    }

    /// <summary>Scaled seconds since the engine started.</summary>
    public double GameTime { get; internal set; }

    /// <summary>Real (capped) seconds since the engine started.</summary>
    public double UnscaledTime { get; internal set; }

    /// <summary>Frames begun since the engine started; the first frame is 1.</summary>
    public long FrameCount { get; internal set; }

}
