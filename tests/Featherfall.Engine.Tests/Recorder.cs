/*
 * Gives engine tests a behaviour whose callbacks, ticks and routines can be checked by order and
 * count. Callbacks go through Note into the caller's list, so recorders that share one list also
 * show their order relative to each other.
 */
using System.Collections;

namespace Featherfall.Engine.Tests;

/// <summary>A behaviour that writes every callback it gets into a shared journal as "name.Callback".</summary>
internal sealed class Recorder(List<string> journal, string name) : Behaviour
{
    public string Name { get; } = name;

    private void Note(string what) => journal.Add($"{Name}.{what}");

    protected internal override void OnCreate() => Note("OnCreate");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void Start() => Note("Start");
    protected internal override void Update() => Note("Update");
    protected internal override void PhysicsUpdate() => Note("PhysicsUpdate");
    protected internal override void OnDestroy() => Note("OnDestroy");
    protected internal override void OnReuse() => Note("OnReuse");

    public int Ticks { get; private set; }

    public void Tick()
    {
        Ticks++;
        Note("Tick");
    }

    /// <summary>
    /// Notes Waiting.0 before its first yield, and Waiting.1 only once a second of scaled time has
    /// passed.
    /// </summary>
    public IEnumerator Waiting()
    {
        Note("Waiting.0");
        yield return new WaitForSeconds(1f);
        Note("Waiting.1");
    }

    /// <summary>
    /// Has no end of its own, so it runs until a test stops it.
    /// </summary>
    public IEnumerator EverySecond()
    {
        while (true)
        {
            yield return new WaitForSeconds(1f);
            Note("Second");
        }
    }
}
