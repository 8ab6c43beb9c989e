// A double-ended queue over a circular array. The storage length is always a power of two so
// that a position becomes a slot with one bitwise and. In fixed-size mode the buffer is a
// sliding window: adding at one end of a full window drops the element at the other end.
// Not thread-safe, and deliberately without a modification guard (changes made during a walk
// show in its later steps).
using System;
using System.Collections;
using System.Collections.Generic;

namespace Tiko.ToolKit.Core.Types;

/// <summary>
/// Elements are addressed by position from the front, and slot (startIndex + position) &amp; mask
/// turns that into storage. GrowFirst and GrowLast are the steps that open a position: the adds and
/// Insert call them and then write the slot, while pops and removals move startIndex or endIndex
/// inwards and lower count. Resize alone swaps the storage and lays the elements out again from
/// slot 0, so a storage reference or slot number taken before growth is stale afterwards. With
/// count at 0 the two indices carry no meaning, and the storage may be null, so methods test count
/// before touching it.
/// </summary>
public class RingBuffer<T> : IList<T>, IReadOnlyList<T>
{
    private const string EmptyMessage = "Buffer is empty";
    private const string IndexMessage = "Index is out of range";

    private T[]? buffer;
    private int startIndex;
    /// <summary>
    /// Inclusive: the slot of the last element, not the one after it.
    /// </summary>
    private int endIndex;
    private int count;
    private int capacity;
    /// <summary>
    /// The storage length minus 1 once storage exists. The and also wraps negative numbers: with 8
    /// slots, -1 &amp; 7 is 7.
    /// </summary>
    private int mask;
    private int fixedSize;
    /// <summary>
    /// When false, removed elements stay referenced by their slots until later writes replace them.
    /// </summary>
    private readonly bool erase;

    /// <param name="size">A positive size makes a fixed-size window of that many elements.</param>
    /// <param name="erase">Reset the slots of removed elements so they release what they held.</param>
    public RingBuffer(int size = 0, bool erase = true)
    {
        this.erase = erase;
        startIndex = -1;
        // The -1 marks growable mode. It can never equal count, whereas 0 would make an empty
        // growable buffer look like a full window.
        fixedSize = size > 0 ? size : -1;
        Resize(size, false);
    }

    public RingBuffer(bool erase) : this(0, erase) { }

    public RingBuffer(IList<T> list, bool erase = true)
    {
        ArgumentNullException.ThrowIfNull(list);
        this.erase = erase;
        startIndex = -1;
        fixedSize = -1;
        int n = list.Count;
        // An empty list leaves the storage unallocated; the first add then creates four slots.
        if (n == 0) return;
        Resize(n, false);
        list.CopyTo(buffer!, 0);
        // Resize ran while count was 0 and so set the indices for an empty buffer; these lines set
        // them for the copied elements. Five items take slots 0 to 4 of 8.
        count = n;
        startIndex = 0;
        endIndex = n - 1;
    }

    public RingBuffer(IEnumerable<T> sequence, bool erase = true)
    {
        ArgumentNullException.ThrowIfNull(sequence);
        this.erase = erase;
        startIndex = -1;
        fixedSize = -1;
        AddRange(sequence);
    }

    public int Count => count;

    public bool IsReadOnly => false;

    /// <summary>The window size in fixed-size mode, else the storage length. Writing ends
    /// fixed-size mode for good and never drops elements.</summary>
    public int Capacity
    {
        get => fixedSize > 0 ? fixedSize : capacity;
        set
        {
            // The result is rounded up, so the value read back can differ from the one written: a
            // window of 5 on 8 slots that is set to 5 reads 8 afterwards. Zero or less on an empty
            // buffer frees the storage.
            fixedSize = -1;
            Resize(Math.Max(count, value));
        }
    }

    public T First
    {
        get
        {
            if (count == 0) throw new InvalidOperationException(EmptyMessage);
            return buffer![startIndex];
        }
    }

    public T Last
    {
        get
        {
            if (count == 0) throw new InvalidOperationException(EmptyMessage);
            return buffer![endIndex];
        }
    }

    /// <summary>0..Count-1 from the front, -Count..-1 from the back (-1 is the last element).</summary>
    public T this[int index]
    {
        get => buffer![SlotOf(index)];
        set => buffer![SlotOf(index)] = value;
    }

    /// <summary>
    /// Turns a public index into a slot. An empty buffer rejects every index here, before the
    /// indexer touches the storage.
    /// </summary>
    private int SlotOf(int index)
    {
        if (index >= 0)
        {
            if (index >= count) throw new IndexOutOfRangeException(IndexMessage);
            return (startIndex + index) & mask;
        }
        if (index < -count) throw new IndexOutOfRangeException(IndexMessage);
        // Counts from endIndex, so -1 gives endIndex itself. With endIndex 0 and mask 7, index -2
        // gives (-2 + 0 + 1) & 7 = 7, the slot before the wrap.
        return (index + endIndex + 1) & mask;
    }

    /// <summary>Makes room before the first element; returns 0, the index of the new first position.</summary>
    public int GrowFirst()
    {
        if (count == fixedSize)
        {
            // A full window gives up its last element here, and count stays as it is.
            endIndex = (endIndex - 1) & mask;
        }
        else
        {
            // Must come before startIndex moves, because Resize sets both indices anew.
            if (count == capacity) Resize(Math.Max(count * 2, 4));
            count++;
        }
        startIndex = (startIndex - 1) & mask;
        // A buffer that was empty has unrelated indices, for example -1 and 0 after Clear, so the
        // single element has to define both ends.
        if (count == 1) endIndex = startIndex;
        return 0;
    }

    /// <summary>Makes room after the last element; returns the new last index.</summary>
    public int GrowLast()
    {
        if (count == fixedSize)
        {
            // The mirror of GrowFirst: a full window gives up its first element.
            startIndex = (startIndex + 1) & mask;
        }
        else
        {
            if (count == capacity) Resize(Math.Max(count * 2, 4));
            count++;
        }
        endIndex = (endIndex + 1) & mask;
        if (count == 1) startIndex = endIndex;
        return count - 1;
    }

    public void AddFirst(T item)
    {
        GrowFirst();
        // The field is read after GrowFirst, which may have replaced the array.
        buffer![startIndex] = item;
    }

    public void AddLast(T item)
    {
        GrowLast();
        buffer![endIndex] = item;
    }

    public void Add(T item) => AddLast(item);

    public void AddRange(IEnumerable<T> sequence)
    {
        ArgumentNullException.ThrowIfNull(sequence);
        // Items go in one at a time, so a window of 3 given 1 to 5 ends as 3, 4, 5.
        foreach (var item in sequence) AddLast(item);
    }

    public T PopFirst()
    {
        if (count == 0) throw new InvalidOperationException(EmptyMessage);
        // Read before the reset below, which would otherwise wipe the result.
        var item = buffer![startIndex];
        if (erase) buffer[startIndex] = default!;
        startIndex = (startIndex + 1) & mask;
        count--;
        return item;
    }

    public T PopLast()
    {
        if (count == 0) throw new InvalidOperationException(EmptyMessage);
        var item = buffer![endIndex];
        if (erase) buffer[endIndex] = default!;
        endIndex = (endIndex - 1) & mask;
        count--;
        return item;
    }

    /// <summary>
    /// The parameter hides the field of the same name; this.count is the number of elements held.
    /// </summary>
    public void RemoveFirst(int count = 1)
    {
        CheckRemoveCount(count);
        if (count == 0) return;
        if (erase)
        {
            // Each slot is masked separately because the removed run may cross the end of the
            // storage.
            for (int i = 0; i < count; i++) buffer![(startIndex + i) & mask] = default!;
        }
        startIndex = (startIndex + count) & mask;
        this.count -= count;
    }

    public void RemoveLast(int count = 1)
    {
        CheckRemoveCount(count);
        if (count == 0) return;
        if (erase)
        {
            for (int i = 0; i < count; i++) buffer![(endIndex - i) & mask] = default!;
        }
        endIndex = (endIndex - count) & mask;
        this.count -= count;
    }

    /// <summary>
    /// Runs before any change, so a rejected call leaves the buffer as it was. The two failures
    /// raise different exception types.
    /// </summary>
    private void CheckRemoveCount(int n)
    {
        if (n < 0) throw new InvalidOperationException("Cannot remove negative number of elements");
        if (n > count) throw new ArgumentOutOfRangeException(null, "Cannot remove more elements than contained");
    }

    /// <summary>Inserts at <paramref name="index"/> (negative counts from the back), moving only
    /// the shorter side.</summary>
    public void Insert(int index, T item)
    {
        // A negative index inserts before the element it names: -1 with five elements becomes 4,
        // in front of the last. Appending needs index == count.
        if (index < 0) index += count;
        if (index < 0 || index > count) throw new IndexOutOfRangeException(IndexMessage);
        if (index == 0) { AddFirst(item); return; }
        if (index == count) { AddLast(item); return; }
        T[] b;
        if (index <= count / 2)
        {
            GrowFirst();
            b = buffer!; // growth may have replaced the storage
            // After GrowFirst the old elements sit one position higher, so the front ones move
            // down, lowest first, to avoid overwriting unread ones. Inserting x at 1 into a, b, c,
            // d gives _, a, b, c, d, then a, a, b, c, d, then a, x, b, c, d.
            for (int p = 0; p < index; p++) b[(startIndex + p) & mask] = b[(startIndex + p + 1) & mask];
        }
        else
        {
            GrowLast();
            b = buffer!;
            // Runs from the back downwards, so each element is copied before its slot is
            // overwritten.
            for (int p = count - 1; p > index; p--) b[(startIndex + p) & mask] = b[(startIndex + p - 1) & mask];
        }
        b[(startIndex + index) & mask] = item;
    }

    public void RemoveAt(int index)
    {
        if (index < 0) index += count;
        if (index < 0 || index >= count) throw new IndexOutOfRangeException(IndexMessage);
        if (index == 0) { RemoveFirst(1); return; }
        if (index == count - 1) { RemoveLast(1); return; }
        var b = buffer!;
        if (index <= count / 2)
        {
            // Closes the gap from the front: removing position 1 of a, b, c, d, e copies a over b,
            // and the old first slot, now a duplicate, is dropped.
            for (int p = index; p > 0; p--) b[(startIndex + p) & mask] = b[(startIndex + p - 1) & mask];
            if (erase) b[startIndex] = default!;
            startIndex = (startIndex + 1) & mask;
        }
        else
        {
            for (int p = index; p < count - 1; p++) b[(startIndex + p) & mask] = b[(startIndex + p + 1) & mask];
            if (erase) b[endIndex] = default!;
            endIndex = (endIndex - 1) & mask;
        }
        count--;
    }

    /// <summary>
    /// Returns the position from the front, not the slot, using the type's default equality; the
    /// first match wins.
    /// </summary>
    public int IndexOf(T item)
    {
        var comparer = EqualityComparer<T>.Default;
        for (int i = 0; i < count; i++)
        {
            if (comparer.Equals(buffer![(startIndex + i) & mask], item)) return i;
        }
        return -1;
    }

    public bool Contains(T item) => IndexOf(item) >= 0;

    public bool Remove(T item)
    {
        int index = IndexOf(item);
        if (index < 0) return false;
        RemoveAt(index);
        return true;
    }

    public void CopyTo(T[] array, int arrayIndex)
    {
        ArgumentNullException.ThrowIfNull(array);
        // Leaves before the storage is used, since it may be null; an empty buffer therefore
        // accepts any arrayIndex.
        if (count == 0) return;
        // Indices in order mean one unbroken run. Otherwise there are two: with 8 slots, start 6
        // and end 1, head is 2, so slots 6 and 7 are copied first, then 0 and 1.
        if (startIndex <= endIndex)
        {
            Array.Copy(buffer!, startIndex, array, arrayIndex, count);
        }
        else
        {
            int head = capacity - startIndex;
            // Check the whole room first so that a failing copy writes nothing.
            if (arrayIndex < 0 || array.Length - arrayIndex < count)
                throw new ArgumentException("Destination array was not long enough. Check the destination index, length, and the array's lower bounds.", nameof(array));
            Array.Copy(buffer!, startIndex, array, arrayIndex, head);
            Array.Copy(buffer!, 0, array, arrayIndex + head, endIndex + 1);
        }
    }

    public T[] ToArray()
    {
        var array = new T[count];
        CopyTo(array, 0);
        return array;
    }

    /// <summary>Empties the buffer; storage and mode stay.</summary>
    public void Clear()
    {
        if (erase && count > 0)
        {
            if (startIndex <= endIndex)
            {
                Array.Clear(buffer!, startIndex, count);
            }
            else
            {
                Array.Clear(buffer!, startIndex, capacity - startIndex);
                Array.Clear(buffer!, 0, endIndex + 1);
            }
        }
        // The same state as a new growable buffer; the next add sets both indices through the
        // count == 1 case.
        startIndex = -1;
        endIndex = 0;
        count = 0;
    }

    /// <summary>
    /// Five elements in 64 slots shrink to 8. The window size is kept, and a trimmed window gets
    /// more storage as it fills again.
    /// </summary>
    public void TrimExcess() => Resize(Math.Max(4, count));

    /// <summary>
    /// Callers with elements must request at least count, because all of them are copied into the
    /// new storage.
    /// </summary>
    private void Resize(int requested, bool copy = true)
    {
        int newCapacity = requested <= 0 ? 0 : (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)requested);
        // An unchanged length keeps the current layout, wrapped or not.
        if (newCapacity == capacity) return;
        if (newCapacity == 0)
        {
            capacity = 0;
            mask = -1;
            buffer = null;
            startIndex = -1;
            endIndex = 0;
            count = 0;
            return;
        }
        var storage = new T[newCapacity];
        if (count > 0 && copy) CopyTo(storage, 0); // still laid out by the old capacity
        capacity = newCapacity;
        mask = newCapacity - 1;
        buffer = storage;
        startIndex = 0;
        // For an empty buffer this is the slot before 0, so the next GrowLast wraps to slot 0.
        endIndex = count > 0 ? count - 1 : newCapacity - 1;
    }

    public Enumerator GetEnumerator() => new(this);

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Walks front to back, reading each element as it is at that step.</summary>
    public struct Enumerator : IEnumerator<T>
    {
        private readonly RingBuffer<T> owner;
        /// <summary>
        /// A position from the front, not a slot, so growth during a walk does not disturb it.
        /// Removing from the front does: after reading a from a, b, c, a PopFirst makes the next
        /// step read c.
        /// </summary>
        private int position;
        private T current;

        internal Enumerator(RingBuffer<T> owner)
        {
            this.owner = owner;
            position = 0;
            current = default!;
        }

        public readonly T Current => current;

        readonly object? IEnumerator.Current => current;

        public bool MoveNext()
        {
            // Compares with the live count, so elements appended during the walk are visited too.
            if (position >= owner.count)
            {
                current = default!;
                return false;
            }
            current = owner.buffer![(owner.startIndex + position) & owner.mask];
            position++;
            return true;
        }

        public readonly void Reset() => throw new NotSupportedException("A ring-buffer walk cannot be reset; start a new walk instead.");

        public readonly void Dispose() { }
    }
}
