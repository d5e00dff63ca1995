/*
 * Keeps routines in start order and resumes each one by moving its enumerator on when its wait is
 * over. Start runs a body to its first yield at once; later steps come from RunDue or
 * RunEndOfFrame, and Advance turns each yielded value into the next wait. Stopping only marks a
 * routine done. Entries leave the list only at the end of RunEndOfFrame, so indexes hold while
 * bodies start or stop routines.
 */
namespace Featherfall.Engine;

/// <summary>Runs every routine of one engine at the points of the frame the routines wait for.</summary>
public sealed class RoutineRunner
{
    /// <summary>
    /// Seconds of slack, so a wait due at 1.0 still resumes at 0.99999995 instead of a frame later.
    /// </summary>
    private const double TimeTolerance = 1e-7;
    private readonly GameEngine m_engine;
    private readonly List<Routine> m_routines = new();

    internal RoutineRunner(GameEngine engine) => m_engine = engine;

    public int Count => m_routines.Count;

    internal Routine Start(Behaviour owner, System.Collections.IEnumerator body)
    {
        var routine = new Routine(owner, body);
        if (!owner.IsActiveAndEnabled || owner.SceneObject.Engine != m_engine)
        {
            routine.IsDone = true;
            m_engine.Log.LogError($"Routine on inactive '{owner.SceneObject.Name}' was not started.");
            return routine;
        }
        // Listed before its first step, so a StopAll made from inside the body finds it too.
        m_routines.Add(routine);
        Advance(routine);
        return routine;
    }

    internal void Stop(Routine routine) => routine.IsDone = true;

    internal void StopAll(Behaviour owner)
    {
        foreach (var r in m_routines)
            if (r.Owner == owner) r.IsDone = true;
    }

    /// <summary>Frame step 5: routines whose wait (next frame or seconds) is over.</summary>
    internal void RunDue()
    {
        // The count is taken first: routines started during the loop have already had their first
        // step.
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
        m_routines.RemoveAll(static r => r.IsDone);
    }

    private void Advance(Routine r)
    {
        // An inactive owner ends the routine for good; reactivation does not resume it.
        if (!r.Owner.IsActiveAndEnabled)
        {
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
        // The body may have stopped itself during MoveNext, so IsDone is checked again.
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
            // Null or any other yielded value waits one frame: yielded in frame 10, due from frame
            // 11.
            default:
                r.Wait = RoutineWait.NextFrame;
                r.ResumeAfterFrame = m_engine.Time.FrameCount;
                break;
        }
    }
}
