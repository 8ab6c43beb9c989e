/*
 * Tests a double-ended ring buffer that either grows on demand or, given a fixed size, works as a
 * sliding window that drops items when full. The main test drives the buffer and a plain list
 * through the same random operations and compares them after each step, so the list code spells
 * out the expected behaviour. The remaining tests pin what such a comparison cannot show:
 * capacities, leftover slot contents, exception messages, enumeration during changes and
 * allocations. Negative indices count from the back throughout, with -1 as the last item.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Xunit;

namespace Tiko.ToolKit.Core.Types.Tests;

public class RingBufferTests
{
    // The buffer against a plain list under a seeded random run of every operation, in both the
    // growable and the sliding-window mode. Wrap-around, growth, both halves of Insert/RemoveAt
    // and the window's drops are all reached many times over.
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 0)]
    [InlineData(3, 5)]
    [InlineData(4, 8)]
    [InlineData(5, 1)]
    public void MatchesAReferenceListUnderRandomOperations(int seed, int fixedSize)
    {
        // The fixed seed replays the same sequence of operations, so a failing step can be
        // reproduced.
        var rng = new System.Random(seed);
        var buffer = new RingBuffer<int>(fixedSize);
        var model = new List<int>();
        bool windowed = fixedSize > 0;
        int next = 0;

        // Defines where an insert into a full window lands and which end pays for it. At the end
        // or in the back half the first item goes, otherwise the last. With five items a b c d e,
        // inserting X at 2 gives a b X c d. At 3, which is above 5 / 2 = 2, X is put at 4 and the
        // removal of a shifts it back to 3, giving b c d X e.
        void AddAt(int index, int item)
        {
            bool full = windowed && model.Count == fixedSize;
            if (!full) { model.Insert(index, item); return; }
            if (index == model.Count) { model.RemoveAt(0); model.Add(item); }
            else if (index <= model.Count / 2) { model.Insert(index, item); model.RemoveAt(model.Count - 1); }
            else { model.Insert(index + 1, item); model.RemoveAt(0); }
        }

        for (int step = 0; step < 4000; step++)
        {
            int op = rng.Next(12);
            // A new number per step keeps the stored values distinct, so a misplaced item cannot
            // hide behind an equal one and IndexOf has a single right answer.
            int item = next++;
            switch (op)
            {
                case 0: case 1:
                    buffer.AddLast(item); AddAt(model.Count, item); break;
                case 2: case 3:
                    buffer.AddFirst(item);
                    // The last item has to leave before the insert; afterwards the count would
                    // already be one over the window.
                    if (windowed && model.Count == fixedSize) model.RemoveAt(model.Count - 1);
                    model.Insert(0, item);
                    break;
                case 4:
                    if (model.Count == 0) { Assert.Throws<InvalidOperationException>(() => buffer.PopFirst()); break; }
                    Assert.Equal(model[0], buffer.PopFirst()); model.RemoveAt(0); break;
                case 5:
                    if (model.Count == 0) { Assert.Throws<InvalidOperationException>(() => buffer.PopLast()); break; }
                    Assert.Equal(model[^1], buffer.PopLast()); model.RemoveAt(model.Count - 1); break;
                case 6:
                {
                    int index = rng.Next(model.Count + 1);
                    // An insert at the very end has no negative form: index - Count would be 0,
                    // which means the front. With four items, index 1 can also be passed as -3.
                    bool fromBack = rng.Next(2) == 0 && index < model.Count;
                    buffer.Insert(fromBack ? index - model.Count : index, item);
                    AddAt(index, item);
                    break;
                }
                case 7:
                    if (model.Count == 0) break;
                {
                    int index = rng.Next(model.Count);
                    buffer.RemoveAt(rng.Next(2) == 0 ? index : index - model.Count);
                    model.RemoveAt(index);
                    break;
                }
                case 8:
                {
                    // The upper bound of Next is exclusive, so n runs from 0 to Count and covers
                    // removing nothing as well as emptying the buffer.
                    int n = rng.Next(model.Count + 1);
                    if (rng.Next(2) == 0) { buffer.RemoveFirst(n); model.RemoveRange(0, n); }
                    else { buffer.RemoveLast(n); model.RemoveRange(model.Count - n, n); }
                    break;
                }
                case 9:
                    if (model.Count == 0) break;
                {
                    int index = rng.Next(model.Count);
                    buffer[index - (rng.Next(2) == 0 ? 0 : model.Count)] = item;
                    model[index] = item;
                    break;
                }
                case 10:
                    // Clearing is kept rare, about one step in 12 * 20 = 240, so the buffer has
                    // time to fill up between clears.
                    if (rng.Next(20) == 0) { buffer.Clear(); model.Clear(); }
                    else if (!windowed && rng.Next(5) == 0) buffer.TrimExcess();
                    break;
                case 11:
                    if (model.Count == 0) break;
                {
                    int probe = model[rng.Next(model.Count)];
                    Assert.Equal(model.IndexOf(probe), buffer.IndexOf(probe));
                    Assert.Equal(model.Remove(probe), buffer.Remove(probe));
                    break;
                }
            }

            // Comparing after each step makes a failure point at the operation that caused it, not
            // at a later one.
            Assert.Equal(model.Count, buffer.Count);
            Assert.Equal(model, buffer.ToArray());
            if (model.Count > 0)
            {
                Assert.Equal(model[0], buffer.First);
                Assert.Equal(model[^1], buffer.Last);
                int k = rng.Next(model.Count);
                Assert.Equal(model[k], buffer[k]);
                // k - Count lies between -Count and -1 and must name the same item as k.
                Assert.Equal(model[k], buffer[k - model.Count]);
            }
            if (windowed) Assert.True(buffer.Count <= fixedSize);
        }
        Assert.Equal(model, buffer.ToList());
    }

    [Fact]
    public void GrowsByDoublingFromFourAndKeepsOrder()
    {
        var b = new RingBuffer<int>();
        Assert.Equal(0, b.Capacity);
        b.AddLast(1);
        Assert.Equal(4, b.Capacity);
        b.AddFirst(0);
        // These bring the total to five items, one more than the first allocation of 4 holds, so
        // the capacity doubles to 8.
        b.AddLast(2); b.AddLast(3); b.AddLast(4);
        Assert.Equal(8, b.Capacity);
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, b.ToArray());
    }

    [Fact]
    public void FixedWindowDropsAtTheOtherEndUntilCapacityIsWritten()
    {
        var b = new RingBuffer<int>(3);
        foreach (var i in new[] { 1, 2, 3, 4 }) b.AddLast(i);
        Assert.Equal(new[] { 2, 3, 4 }, b.ToArray());
        Assert.Equal(3, b.Capacity);
        // The window is full with 2, 3, 4, so adding at the front pushes out 4, the item at the
        // opposite end.
        b.AddFirst(0);
        Assert.Equal(new[] { 0, 2, 3 }, b.ToArray());

        var five = new RingBuffer<int>(5);
        for (int i = 0; i < 5; i++) five.AddLast(i);
        Assert.Equal(5, five.Capacity);
        five.Capacity = 2; // ends the window mode without dropping anything
        // Five items are held, so the requested 2 cannot be met; 8 is the first of the sizes 4, 8,
        // 16 that has room for them. The sixth item below then fits without pushing out 0.
        Assert.Equal(8, five.Capacity);
        five.AddLast(5);
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, five.ToArray());
    }

    [Fact]
    public void ClearKeepsStorageAndTrimShrinksToFour()
    {
        var b = new RingBuffer<int>(Enumerable.Range(0, 9));
        // Nine items do not fit in 8, so the capacity is 16.
        Assert.Equal(16, b.Capacity);
        b.Clear();
        Assert.Equal(16, b.Capacity);
        Assert.Empty(b);
        b.AddFirst(7);
        b.AddLast(8);
        Assert.Equal(new[] { 7, 8 }, b.ToArray());
        b.AddLast(9);
        b.TrimExcess();
        // Three items would fit in 3, but the trimmed storage is still 4.
        Assert.Equal(4, b.Capacity);
        Assert.Equal(new[] { 7, 8, 9 }, b.ToArray());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EraseFlagDecidesWhatAVacatedSlotStillHolds(bool erase)
    {
        var b = new RingBuffer<string?>(erase);
        b.AddLast("a");
        b.AddLast("kept?");
        b.PopLast();
        b.GrowLast(); // the slot comes back without being written
        // With erase on, PopLast has reset the slot to null. With it off, the old reference stays
        // in the storage and becomes visible again as soon as the count covers the slot.
        Assert.Equal(erase ? null : "kept?", b.Last);
    }

    /// <summary>
    /// Rows hold a call, the expected exception type and its message, for a buffer of three items.
    /// Valid indices there run from -3 to 2, and Insert also takes 3, so 3, -4 and 4 are the first
    /// values outside. A negative count and a too large count fail with different exception types.
    /// </summary>
    public static IEnumerable<object[]> Misuse()
    {
        yield return new object[] { (Action<RingBuffer<int>>)(b => _ = b[3]), typeof(IndexOutOfRangeException), "Index is out of range" };
        yield return new object[] { (Action<RingBuffer<int>>)(b => _ = b[-4]), typeof(IndexOutOfRangeException), "Index is out of range" };
        yield return new object[] { (Action<RingBuffer<int>>)(b => b.Insert(4, 0)), typeof(IndexOutOfRangeException), "Index is out of range" };
        yield return new object[] { (Action<RingBuffer<int>>)(b => b.RemoveAt(3)), typeof(IndexOutOfRangeException), "Index is out of range" };
        yield return new object[] { (Action<RingBuffer<int>>)(b => b.RemoveFirst(-1)), typeof(InvalidOperationException), "Cannot remove negative number of elements" };
        yield return new object[] { (Action<RingBuffer<int>>)(b => b.RemoveLast(4)), typeof(ArgumentOutOfRangeException), "Cannot remove more elements than contained" };
    }

    [Theory]
    [MemberData(nameof(Misuse))]
    public void MisuseFailsWithItsMessageAndChangesNothing(Action<RingBuffer<int>> act, Type kind, string message)
    {
        var b = new RingBuffer<int>(new[] { 1, 2, 3 });
        // Assert.Throws wants exactly this type; a derived exception would fail the test.
        var e = Assert.Throws(kind, () => act(b));
        Assert.Equal(message, e.Message);
        Assert.Equal(new[] { 1, 2, 3 }, b.ToArray());
    }

    [Fact]
    public void EmptyBufferReportsItAtBothEnds()
    {
        var b = new RingBuffer<int>();
        foreach (var read in new Func<int>[] { () => b.First, () => b.Last, b.PopFirst, b.PopLast })
            Assert.Equal("Buffer is empty", Assert.Throws<InvalidOperationException>(() => read()).Message);
    }

    [Fact]
    public void AWalkSeesLaterChangesAndCannotBeReset()
    {
        var b = new RingBuffer<int>(new[] { 1, 2 });
        var seen = new List<int>();
        // The walk checks the live count as it goes, so the 3 added while at 1 is still visited. A
        // List<T> would throw here instead.
        foreach (var x in b)
        {
            seen.Add(x);
            if (x == 1) b.AddLast(3);
        }
        Assert.Equal(new[] { 1, 2, 3 }, seen);
        IEnumerator<int> walk = ((IEnumerable<int>)b).GetEnumerator();
        walk.MoveNext();
        Assert.Throws<NotSupportedException>(() => walk.Reset());
    }

    [Fact]
    public void EndOperationsAllocateNothingOnceGrown()
    {
        var b = new RingBuffer<int>(64);
        // Filling the window first keeps the allocation of the storage out of the measurement.
        for (int i = 0; i < 64; i++) b.AddLast(i);
        // The counter belongs to the current thread, so tests running in parallel do not disturb
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10_000; i++)
        {
            // Starting from 64 items, this add drops the first one, the next line moves the last
            // item to the front, PopFirst leaves 63 and the final add restores 64. The loop thus
            // covers both ends while the count returns to the same value.
            b.AddLast(i);
            b.AddFirst(b.PopLast());
            b.PopFirst();
            b.AddLast(i);
        }
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}
