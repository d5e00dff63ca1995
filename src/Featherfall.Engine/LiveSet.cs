namespace Featherfall.Engine;

/// <summary>Where an item keeps its own place in one <see cref="LiveSet{T}"/>, so leaving the set costs no search.</summary>
internal delegate ref int SlotOf<in T>(T item);

/// <summary>
/// The live components of one kind, for the engine's systems and the program to walk without searching the scene.
/// Removal swaps the last item in, so order is not kept.
/// </summary>
public sealed class LiveSet<T> where T : class
{
    // Room for a busy scene's live components from the start, so the set does not grow mid-play.
    private readonly List<T> m_items = new(512);
    private readonly SlotOf<T> m_slot;

    /// <param name="slot">The item's place in this set, -1 while it is out; an item in several sets has one per set.</param>
    internal LiveSet(SlotOf<T> slot) => m_slot = slot;

    public int Count => m_items.Count;

    public T this[int index] => m_items[index];

    internal void Set(T item, bool live)
    {
        ref var slot = ref m_slot(item);
        if (live)
        {
            if (slot >= 0) return;
            slot = m_items.Count;
            m_items.Add(item);
            return;
        }
        var i = slot;
        if (i < 0 || i >= m_items.Count || m_items[i] != item) return;
        var last = m_items[^1];
        m_items[i] = last;
        m_slot(last) = i;
        m_items.RemoveAt(m_items.Count - 1);
        slot = -1;
    }
}
