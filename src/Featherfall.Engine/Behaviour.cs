using System.Collections;
using Featherfall.Engine.Physics;

namespace Featherfall.Engine;

/// <summary>
/// The base of every game behaviour. All callbacks are optional; the engine calls them in the order of one frame
/// (input, clock, physics steps, update, scheduled calls and routines, late update and visibility, drawing, end of frame).
/// </summary>
public abstract class Behaviour : Component
{
    internal bool WasCreated;
    internal bool WasStarted;
    internal long CreationOrder;

    /// <summary>
    /// Where this behaviour runs in each phase (physics update, update, late update): behaviours run in the order the
    /// engine registered them, which is the order a scene builds them in; a lower number runs first.
    /// </summary>
    public long RunOrder => CreationOrder;

    /// <summary>This behaviour's methods bound once for scheduled calls, by name.</summary>
    internal Dictionary<string, Action>? NamedCalls;

    /// <summary>Once, the first time the object is active in a scene, before <see cref="OnEnable"/>. Other objects of a loading scene may not have been created yet.</summary>
    protected internal virtual void OnCreate() { }

    /// <summary>Each time the behaviour becomes active and enabled. Listeners subscribe here.</summary>
    protected internal virtual void OnEnable() { }

    /// <summary>Each time the behaviour stops being active and enabled, and before <see cref="OnDestroy"/>. Its routines and scheduled calls have ended.</summary>
    protected internal virtual void OnDisable() { }

    /// <summary>Once, before the first physics step or update after the behaviour first became active; every object of a loaded scene has been created and enabled.</summary>
    protected internal virtual void Start() { }

    /// <summary>Every frame while active, in creation order. <see cref="Time.DeltaTime"/> is the scaled frame time.</summary>
    protected internal virtual void Update() { }

    /// <summary>Whether <see cref="Update"/> is also called while the engine is paused (pause menus, dialogs); false unless overridden.</summary>
    protected internal virtual bool RunsWhilePaused => false;

    /// <summary>Every physics step (0.02 s of scaled time) while active, before the physics world steps. <see cref="Time.DeltaTime"/> is the step.</summary>
    protected internal virtual void PhysicsUpdate() { }

    /// <summary>Every frame after every update, scheduled call and routine.</summary>
    protected internal virtual void LateUpdate() { }

    /// <summary>A trigger contact between one of this object's colliders and <paramref name="other"/> began; delivered after the physics step.</summary>
    protected internal virtual void OnTriggerContact(Collider2D other) { }

    /// <summary>A renderer of this object came into the view of an enabled camera.</summary>
    protected internal virtual void OnBecameVisible() { }

    /// <summary>A renderer of this object left the view of every enabled camera.</summary>
    protected internal virtual void OnBecameInvisible() { }

    /// <summary>
    /// A pooled object is being handed out again, detached, before it joins the scene and gets <see cref="OnCreate"/>.
    /// Put back every field that play changes, so the object starts exactly as a fresh build of its template would.
    /// </summary>
    protected internal virtual void OnReuse() { }

    /// <summary>Once, at the end of the frame in which the object is destroyed, after <see cref="OnDisable"/>. Only for behaviours that were created.</summary>
    protected internal virtual void OnDestroy() { }

    internal override void RestoreBuilt(Component built)
    {
        base.RestoreBuilt(built);
        WasCreated = false;
        WasStarted = false;
    }

    // --- Conveniences through the engine instance ---

    public Time Time => Engine.Time;
    public Input Input => Engine.Input;

    /// <summary>Starts a resumable routine; it runs to its first yield at once and ends when this behaviour's object is deactivated or destroyed.</summary>
    public Routine StartRoutine(IEnumerator routine) => Engine.Routines.Start(this, routine);

    /// <summary>Starts the routine returned by this behaviour's method <paramref name="methodName"/> (no parameters, returns <see cref="IEnumerator"/>).</summary>
    public Routine StartRoutine(string methodName) => Engine.Routines.Start(this, MethodCache.Routine(this, methodName));

    /// <remarks>Public for the tests; the game itself does not use it.</remarks>
    public void StopRoutine(Routine routine) => routine.Stop();

    /// <summary>Calls the method <paramref name="methodName"/> once after <paramref name="delay"/> seconds of scaled time.</summary>
    public void Invoke(string methodName, float delay) => Engine.Scheduler.Schedule(this, methodName, delay, -1f);

    /// <summary>Calls the method after <paramref name="firstDelay"/> seconds and then every <paramref name="period"/> seconds of scaled time.</summary>
    public void InvokeRepeating(string methodName, float firstDelay, float period) => Engine.Scheduler.Schedule(this, methodName, firstDelay, period);

    /// <summary>Cancels every scheduled call of <paramref name="methodName"/> on this behaviour.</summary>
    public void CancelInvoke(string methodName) => Engine.Scheduler.Cancel(this, methodName);

    public void CancelInvoke() => Engine.Scheduler.CancelAll(this);

    /// <remarks>Public for the tests; the game itself does not use it.</remarks>
    public bool IsInvoking(string methodName) => Engine.Scheduler.IsScheduled(this, methodName);
}
