namespace Featherfall.Engine;

/// <summary>
/// The live behaviours that take one callback, kept in creation order. A phase walks a snapshot, so behaviours
/// enabled during it join from the next phase on and ones disabled during it are skipped.
/// </summary>
internal sealed class BehaviourList
{
    // Room for a busy scene's live behaviours, so that play neither grows the list nor makes a new snapshot.
    private readonly List<Behaviour> m_items = new(512);
    private Behaviour[] m_snapshot = new Behaviour[512];

    public int Count => m_items.Count;

    public void Add(Behaviour b)
    {
        var i = IndexOf(b.CreationOrder);
        if (i < 0) m_items.Insert(~i, b);
    }

    public void Remove(Behaviour b)
    {
        var i = IndexOf(b.CreationOrder);
        if (i >= 0) m_items.RemoveAt(i);
    }

    /// <summary>Copies the list for one phase; returns how many entries of <paramref name="snapshot"/> are valid.</summary>
    public int Snapshot(out Behaviour[] snapshot)
    {
        if (m_snapshot.Length < m_items.Count) m_snapshot = new Behaviour[Math.Max(m_items.Count, m_snapshot.Length * 2)];
        m_items.CopyTo(m_snapshot);
        snapshot = m_snapshot;
        return m_items.Count;
    }

    /// <summary>Drops references left in the snapshot so destroyed behaviours can be collected.</summary>
    public void ReleaseSnapshot(int count) => Array.Clear(m_snapshot, 0, count);

    private int IndexOf(long order)
    {
        int lo = 0, hi = m_items.Count - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >> 1;
            var o = m_items[mid].CreationOrder;
            if (o == order) return mid;
            if (o < order) lo = mid + 1;
            else hi = mid - 1;
        }
        return ~lo;
    }
}
