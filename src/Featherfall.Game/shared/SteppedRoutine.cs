using System.Collections;

namespace Featherfall.Game.Shared;

/// <summary>
/// A routine body written as numbered steps, which its owner can start again from the first step once it has ended:
/// a routine started over and over then costs no new body each time.
/// </summary>
public abstract class SteppedRoutine : IEnumerator
{
    protected const int Ended = -1;
    protected const int Starting = 0;

    protected int Step { get; set; } = Ended;

    public object? Current { get; protected set; }

    /// <summary>Finished: free to be started again. A body left behind by a stopped routine never ends.</summary>
    public bool HasEnded => Step == Ended;

    public abstract bool MoveNext();

    public void Reset() => throw new NotSupportedException();

    /// <summary>Back to the first step, for a new run of the routine.</summary>
    protected void Restart()
    {
        Step = Starting;
        Current = null;
    }

    /// <summary>The last step: the routine is over.</summary>
    protected bool Finish()
    {
        Step = Ended;
        Current = null;
        return false;
    }

    /// <summary>Waits for <paramref name="wait"/>, then goes on with step <paramref name="next"/>.</summary>
    protected bool Yield(object wait, int next)
    {
        Current = wait;
        Step = next;
        return true;
    }
}
