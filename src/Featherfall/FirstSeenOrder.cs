using Featherfall.Engine;

namespace Featherfall;

/// <summary>
/// A number for each component in the order the drawers first met it, so that drawing ties (same layer, order and
/// depth) keep one order from frame to frame instead of following the live set's shuffles.
/// </summary>
public sealed class FirstSeenOrder<T> where T : Component
{
    private readonly Dictionary<T, long> m_order = new();
    private readonly List<T> m_gone = new();
    private long m_next;

    public long Of(T item)
    {
        if (!m_order.TryGetValue(item, out var n))
        {
            n = m_next++;
            m_order.Add(item, n);
        }
        return n;
    }

    /// <summary>Forgets destroyed components once they outnumber the live ones.</summary>
    public void Prune(int liveCount)
    {
        if (m_order.Count <= 2 * liveCount + 256) return;
        foreach (var pair in m_order)
            if (!pair.Key.SceneObject.IsAlive) m_gone.Add(pair.Key);
        foreach (var item in m_gone) m_order.Remove(item);
        m_gone.Clear();
    }
}
