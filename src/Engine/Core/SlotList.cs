// The registered members of a kind (enabled renderers and masks, physics colliders, bodies,
// joints) in one list with O(1) add and remove: each member keeps its index, and removal
// moves the last member into the gap. The order carries nothing; readers that need one sort.
// A slot that does not point back at its member (a list emptied since) reads as "not in it".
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

    public bool Contains(T item)
    {
        int slot = item.ListSlot;
        return slot >= 0 && slot < items.Count && ReferenceEquals(items[slot], item);
    }

    /// <summary>Adds the member unless it is in the list already; false when it was.</summary>
    public bool Add(T item)
    {
        if (Contains(item)) return false;
        item.ListSlot = items.Count;
        items.Add(item);
        return true;
    }

    /// <summary>Removes the member; false when it was not in the list.</summary>
    public bool Remove(T item)
    {
        bool found = Contains(item);
        if (found)
        {
            int slot = item.ListSlot, last = items.Count - 1;
            var moved = items[last];
            items[slot] = moved;
            moved.ListSlot = slot;
            items.RemoveAt(last);
        }
        item.ListSlot = -1;
        return found;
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
