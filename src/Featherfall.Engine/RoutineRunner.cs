/*
 * Drives iterator bodies step by step. Starting a routine runs its body at once up to the first
 * yield; the two per-frame passes resume it later, and each step records the next wait in its
 * state. Stopping or finishing only sets a flag, and the list shrinks solely in the sweep that
 * closes the end-of-frame pass, so indices hold while bodies start or stop routines.
 */
namespace Featherfall.Engine;

/// <summary>Runs every routine of one engine at the points of the frame the routines wait for.</summary>
public sealed class RoutineRunner
{
    /// <summary>
    /// Absorbs rounding in summed frame times: with ResumeAt 0.5 and a clock at 0.49999995, the
    /// routine resumes now instead of a frame late.
    /// </summary>
    private const double TimeTolerance = 1e-7;
    private readonly GameEngine m_engine;
    private readonly List<RoutineState> m_routines = new(64);
    // Ended routines' states, for the next routine started: a routine started every few frames costs no new state.
    private readonly Stack<RoutineState> m_spare = new(64);

    internal RoutineRunner(GameEngine engine) => m_engine = engine;

    public int Count => m_routines.Count;

    internal Routine Start(Behaviour owner, System.Collections.IEnumerator body)
    {
        // A detached owner has a null Engine and is refused here too; the handle returned has no
        // state, so it reads as done.
        if (!owner.IsActiveAndEnabled || owner.SceneObject.Engine != m_engine)
        {
            m_engine.Log.LogError($"Routine on inactive '{owner.SceneObject.Name}' was not started.");
            return new Routine(owner, null);
        }
        var state = m_spare.TryPop(out var spare) ? spare : new RoutineState();
        state.Owner = owner;
        state.Body = body;
        state.IsDone = false;
        state.Wait = RoutineWait.NextFrame;
        state.ResumeAt = 0;
        state.ResumeAfterFrame = 0;
        var routine = new Routine(owner, state);
        // Listed before its first step, so a StopAll made by the body itself finds it.
        m_routines.Add(state);
        Advance(state);
        return routine;
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var r in m_routines)
            if (r.Owner == owner) r.IsDone = true;
    }

    /// <summary>Frame step 5: routines whose wait (next frame or seconds) is over.</summary>
    internal void RunDue()
    {
        // Fixed up front: routines started during the pass land beyond it, having already taken
        // their first step.
        var count = m_routines.Count;
        var now = m_engine.Time.GameTime;
        var frame = m_engine.Time.FrameCount;
        for (var i = 0; i < count; i++)
        {
            var r = m_routines[i];
            if (r.IsDone) continue;
            var due = r.Wait switch
            {
                RoutineWait.NextFrame => frame > r.ResumeAfterFrame,
                RoutineWait.Seconds => now + TimeTolerance >= r.ResumeAt,
                _ => false,
            };
            if (due) Advance(r);
        }
    }

    /// <summary>Frame step 8: routines waiting for the end of the frame, then removal of finished ones.</summary>
    internal void RunEndOfFrame()
    {
        var count = m_routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = m_routines[i];
            if (!r.IsDone && r.Wait == RoutineWait.EndOfFrame) Advance(r);
        }
        var kept = 0;
        // Compacts in place, keeping start order: A, ended B, C becomes A, C, and the tail is cut.
        for (var i = 0; i < m_routines.Count; i++)
        {
            var r = m_routines[i];
            if (!r.IsDone)
            {
                m_routines[kept++] = r;
                continue;
            }
            // Must change before reuse, or old handles would read and stop the next routine.
            r.Generation++;
            r.Owner = null!;
            r.Body = null!;
            m_spare.Push(r);
        }
        m_routines.RemoveRange(kept, m_routines.Count - kept);
    }

    private void Advance(RoutineState r)
    {
        if (!r.Owner.IsActiveAndEnabled)
        {
            // Ends the routine rather than pausing it; reactivating the owner does not resume it.
            r.IsDone = true;
            return;
        }
        bool more;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception e)
        {
            m_engine.Log.LogError($"Routine of {r.Owner.GetType().Name} on '{r.Owner.SceneObject.Name}' failed: {e}");
            more = false;
        }
        // The body may have stopped itself while running, in which case its yielded value is
        // ignored.
        if (!more || r.IsDone)
        {
            r.IsDone = true;
            return;
        }
        switch (r.Body.Current)
        {
            case WaitForSeconds w:
                r.Wait = RoutineWait.Seconds;
                r.ResumeAt = m_engine.Time.GameTime + w.Seconds;
                break;
            case WaitForEndOfFrame:
                r.Wait = RoutineWait.EndOfFrame;
                break;
            // Null and any other yielded object, even a nested enumerator, just wait a frame.
            default:
                r.Wait = RoutineWait.NextFrame;
                r.ResumeAfterFrame = m_engine.Time.FrameCount;
                break;
        }
    }
}
