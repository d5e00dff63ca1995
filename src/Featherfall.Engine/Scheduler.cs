using System.Runtime.InteropServices;

namespace Featherfall.Engine;

/// <summary>Calls of behaviour methods by name, once after a delay or repeating, on scaled time.</summary>
public sealed class Scheduler
{
    private const double TimeTolerance = 1e-7;
    private readonly GameEngine m_engine;
    private readonly List<Entry> m_entries = new(64);

    internal Scheduler(GameEngine engine) => m_engine = engine;

    public int Count => m_entries.Count;

    // Entries are values and each behaviour keeps its bound calls, so scheduling a call again allocates nothing.
    private struct Entry
    {
        public Behaviour Owner;
        public string Method;
        public Action Call;
        public double Due;
        public float Period;
        public bool Cancelled;
    }

    internal void Schedule(Behaviour owner, string method, float delay, float period)
    {
        if (!owner.IsActiveAndEnabled) return;
        owner.NamedCalls ??= new Dictionary<string, Action>(StringComparer.Ordinal);
        if (!owner.NamedCalls.TryGetValue(method, out var call))
        {
            call = MethodCache.Action(owner, method);
            owner.NamedCalls[method] = call;
        }
        m_entries.Add(new Entry
        {
            Owner = owner,
            Method = method,
            Call = call,
            Due = m_engine.Time.GameTime + Math.Max(0f, delay),
            Period = period,
        });
    }

    internal void Cancel(Behaviour owner, string method)
    {
        var entries = CollectionsMarshal.AsSpan(m_entries);
        for (var i = 0; i < entries.Length; i++)
            if (entries[i].Owner == owner && entries[i].Method == method) entries[i].Cancelled = true;
    }

    internal void CancelAll(Behaviour owner)
    {
        var entries = CollectionsMarshal.AsSpan(m_entries);
        for (var i = 0; i < entries.Length; i++)
            if (entries[i].Owner == owner) entries[i].Cancelled = true;
    }

    internal bool IsScheduled(Behaviour owner, string method)
    {
        foreach (var e in m_entries)
            if (!e.Cancelled && e.Owner == owner && e.Method == method) return true;
        return false;
    }

    /// <summary>Frame step 5: every call that is due, repeating ones as often as their period fits into the frame.</summary>
    internal void RunDue()
    {
        var now = m_engine.Time.GameTime;
        var count = m_entries.Count;
        for (var i = 0; i < count; i++)
        {
            while (true)
            {
                // Read afresh each time: the call may cancel itself or schedule more.
                var e = m_entries[i];
                if (e.Cancelled || now + TimeTolerance < e.Due) break;
                if (e.Period < 0f) e.Cancelled = true;
                else e.Due += Math.Max(e.Period, 1e-4);
                m_entries[i] = e;
                try
                {
                    e.Call();
                }
                catch (Exception ex)
                {
                    m_engine.Log.LogError($"Scheduled call {e.Method} on '{e.Owner.SceneObject.Name}' failed: {ex}");
                }
                if (e.Period <= 0f) break;
            }
        }
        m_entries.RemoveAll(static e => e.Cancelled);
    }
}
