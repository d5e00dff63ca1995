namespace Featherfall.Engine;

/// <summary>The live components of one kind, for the systems and the program to walk without searching the scene. Order is not kept.</summary>
public sealed class LiveSet<T> where T : Component
{
    private readonly List<T> m_items = new();

    public int Count => m_items.Count;

    public T this[int index] => m_items[index];

    internal void Add(T item)
    {
        item.LiveIndex = m_items.Count;
        m_items.Add(item);
    }

    internal void Remove(T item)
    {
        var i = item.LiveIndex;
        if (i < 0 || i >= m_items.Count || m_items[i] != item) return;
        var last = m_items[^1];
        m_items[i] = last;
        last.LiveIndex = i;
        m_items.RemoveAt(m_items.Count - 1);
        item.LiveIndex = -1;
    }

    internal void Set(T item, bool live)
    {
        if (live) Add(item);
        else Remove(item);
    }
}
