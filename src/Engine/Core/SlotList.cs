// The enabled members of a kind (renderers, masks) in one list with O(1) add and remove: each
// member keeps its index, and removal moves the last member into the gap. The order carries
// nothing; readers that need one sort.
using System.Collections;
using System.Collections.Generic;

namespace Engine;

internal interface ISlotListMember
{
    /// <summary>The member's index in its list; -1 while it is not in one.</summary>
    int ListSlot { get; set; }
}

internal sealed class SlotList<T> : IReadOnlyList<T> where T : class, ISlotListMember
{
    private readonly List<T> items = new();

    public int Count => items.Count;

    public T this[int index] => items[index];

    public void Add(T item)
    {
        if (item.ListSlot >= 0) return;
        item.ListSlot = items.Count;
        items.Add(item);
    }

    public void Remove(T item)
    {
        int slot = item.ListSlot;
        if (slot < 0) return;
        int last = items.Count - 1;
        if (slot < items.Count && ReferenceEquals(items[slot], item))
        {
            var moved = items[last];
            items[slot] = moved;
            moved.ListSlot = slot;
            items.RemoveAt(last);
        }
        item.ListSlot = -1;
    }

    public void Clear()
    {
        foreach (var item in items) item.ListSlot = -1;
        items.Clear();
    }

    public List<T>.Enumerator GetEnumerator() => items.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => items.GetEnumerator();
}
