using System.Collections;

namespace Featherfall.Engine;

/// <summary>What the engine keeps of a running routine; taken again for a later routine once this one has ended.</summary>
internal sealed class RoutineState
{
    public Behaviour Owner = null!;
    public IEnumerator Body = null!;

    /// <summary>Counts the routines this has run, so a handle to an earlier one reads as ended.</summary>
    public int Generation;

    public bool IsDone;
    public RoutineWait Wait;
    public double ResumeAt;
    public long ResumeAfterFrame;
}
