namespace Featherfall.Engine;

/// <summary>Live components of one engine system; removal swaps the last item in, so order is not kept.</summary>
internal sealed class SlotList<T> where T : class, ISlotted
{
    private readonly List<T> m_items = new();

    public int Count => m_items.Count;

    public T this[int index] => m_items[index];

    public void Set(T item, bool live)
    {
        if (live)
        {
            if (item.Slot >= 0) return;
            item.Slot = m_items.Count;
            m_items.Add(item);
            return;
        }
        var i = item.Slot;
        if (i < 0 || i >= m_items.Count || m_items[i] != item) return;
        var last = m_items[^1];
        m_items[i] = last;
        last.Slot = i;
        m_items.RemoveAt(m_items.Count - 1);
        item.Slot = -1;
    }
}
