namespace Featherfall.Engine;

/// <summary>
/// Everything of an engine's clock that decides the frames to come: a replay restores it so scheduled calls, waits and
/// physics steps fall on the same frames as they did.
/// </summary>
public readonly record struct ClockState(
    long FrameCount,
    double GameTime,
    double UnscaledTime,
    float DeltaTime,
    float UnscaledDeltaTime,
    float TimeScale,
    double PhysicsAccumulator);
