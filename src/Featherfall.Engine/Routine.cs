namespace Featherfall.Engine;

/// <summary>Yield this from a routine to resume after the given seconds of scaled time. Instances may be reused.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield this from a routine to resume at the end of the frame, after drawing and before destruction.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>
/// A resumable routine as its starter holds it. It ends when its enumerator finishes, when stopped, or when its
/// behaviour's object is deactivated or destroyed; once ended it stays ended, even after the engine reuses what ran it.
/// </summary>
public readonly struct Routine
{
    private readonly RoutineState? m_state;
    private readonly int m_generation;

    internal Routine(Behaviour owner, RoutineState? state)
    {
        Owner = owner;
        m_state = state;
        m_generation = state?.Generation ?? 0;
    }

    public Behaviour Owner { get; }

    public bool IsDone => m_state is not { } state || state.Generation != m_generation || state.IsDone;

    internal void Stop()
    {
        if (!IsDone) m_state!.IsDone = true;
    }
}

internal enum RoutineWait
{
    NextFrame,
    Seconds,
    EndOfFrame,
}
