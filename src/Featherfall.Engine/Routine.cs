using System.Collections;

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

/// <summary>A running resumable routine. It ends when its enumerator finishes, when stopped, or when its behaviour's object is deactivated or destroyed.</summary>
public sealed class Routine
{
    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    public Behaviour Owner { get; }

    internal IEnumerator Body { get; }

    public bool IsDone { get; internal set; }

    internal RoutineWait Wait;
    internal double ResumeAt;
    internal long ResumeAfterFrame;
}

internal enum RoutineWait
{
    NextFrame,
    Seconds,
    EndOfFrame,
}
