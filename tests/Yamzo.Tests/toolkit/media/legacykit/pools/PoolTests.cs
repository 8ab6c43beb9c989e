/*
 * Checks Pool's bookkeeping of active and inactive objects: preallocation, taking, releasing,
 * trimming, decay and locking. The pool does its work on objects through a gate, here ItemGate,
 * which marks each Item instead of freeing anything, so tests can inspect items after their
 * destruction. Capacity limits what a pool without decay keeps; a finite decay lets surplus shrink
 * over time, and infinite decay keeps it all. Decay advances with the host's frames or by a direct
 * call to PoolManager.Decay.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Threading;
using Engine.Testing;
using Xunit;

namespace Tiko.ToolKit.LegacyDrawing.Tests;

/// <summary>Pooled things with a size; the gate records what it did to them.</summary>
internal sealed class Item
{
    public int Size;
    public bool Destroyed;
    public bool Hidden;
}

internal sealed class ItemGate : Pool<Item>.Gate
{
    /// <summary>
    /// Holds items in creation order and keeps destroyed ones, so an index shows whether the pool
    /// worked from its front or its back.
    /// </summary>
    public readonly List<Item> Created = new();

    /// <summary>
    /// An int argument becomes the size; null or another type gives size 0.
    /// </summary>
    public override Item Create(object? args = null)
    {
        var item = new Item { Size = args is int size ? size : 0 };
        Created.Add(item);
        return item;
    }

    /// <summary>
    /// Returning null tells the pool that this object does not suit the arguments, so it can try
    /// another. With force, a misfit is destroyed and replaced: an item of size 1 asked for 7 is
    /// marked Destroyed and a new item of size 7 comes back, which the pool must then track in its
    /// place.
    /// </summary>
    public override Item? Show(Item obj, object? args = null, bool force = false)
    {
        obj.Hidden = false;
        if (args is not int size || obj.Size == size) return obj;
        if (!force) return null;
        Destroy(obj);
        return Create(size);
    }

    public override void Destroy(Item obj) => obj.Destroyed = true;

    public override void Hide(Item obj) => obj.Hidden = true;
}

public sealed class PoolTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly ItemGate gate = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The sign only decides about preallocation: -5 is stored as capacity 5 but creates nothing,
    /// while 5 creates five inactive objects at once.
    /// </summary>
    [Theory]
    [InlineData(5, 5, 5)]
    [InlineData(-5, 5, 0)]
    [InlineData(0, 0, 0)]
    public void SettingCapacityPreallocatesOnlyForPositiveValues(int value, int capacity, int created)
    {
        var pool = new Pool<Item>(gate) { capacity = value };
        Assert.Equal(capacity, pool.capacity);
        Assert.Equal(created, pool.count);
        Assert.Equal(0, pool.countActive);
    }

    /// <summary>
    /// The pool starts with five inactive objects. Without decay, lowering the capacity to 2
    /// destroys the last three at once; with decay 1 all five stay, since the surplus is left to
    /// shrink over time.
    /// </summary>
    [Theory]
    [InlineData(0f, 2)]
    [InlineData(1f, 5)]
    public void LoweringCapacityTrimsInactiveFromTheBackOnlyWithoutDecay(float decay, int left)
    {
        var pool = new Pool<Item>(gate, capacity: 5, decay: decay);
        pool.capacity = 2;
        Assert.Equal(left, pool.count);
        Assert.Equal(5 - left, gate.Created.Count(i => i.Destroyed));
        Assert.All(gate.Created.Take(left), i => Assert.False(i.Destroyed));
    }

    [Fact]
    public void ReleaseAboveCapacityDestroysUntilTheCountFits()
    {
        var pool = new Pool<Item>(gate, capacity: 2);
        // The third Take exceeds the two preallocated objects and creates another: capacity limits
        // what is kept, not what can be taken.
        var taken = new[] { pool.Take(), pool.Take(), pool.Take() };
        Assert.Equal(3, pool.count);
        Assert.Equal(3, pool.countActive);

        // The count of 3 is above capacity 2, so the first object released is destroyed. That
        // brings the count to 2, and the other two are hidden and kept. Release returns null in
        // both cases, meaning that the pool has dealt with the object.
        Assert.Null(pool.Release(taken[0]));
        Assert.True(taken[0].Destroyed);
        Assert.Null(pool.Release(taken[1]));
        Assert.Null(pool.Release(taken[2]));
        Assert.False(taken[1].Destroyed);
        Assert.True(taken[1].Hidden && taken[2].Hidden);
        Assert.Equal(2, pool.count);
        Assert.Equal(0, pool.countActive);
    }

    [Fact]
    public void InfiniteDecayKeepsEverythingAndNeverDecays()
    {
        // Capacity is left at 0, so without the infinite decay these releases would destroy the
        // items.
        var pool = new Pool<Item>(gate, decay: float.PositiveInfinity);
        var taken = Enumerable.Range(0, 4).Select(_ => pool.Take()).ToList();
        foreach (var item in taken) pool.Release(item);
        host.Step(600);
        Assert.Equal(4, pool.count);
        Assert.DoesNotContain(pool, PoolManager.DecayingPools);
    }

    [Fact]
    public void TakeWithArgumentsPrefersASuitableObjectElseForcesTheFront()
    {
        var pool = new Pool<Item>(gate, decay: float.PositiveInfinity);
        var items = new[] { pool.Take(1), pool.Take(2), pool.Take(3) };
        foreach (var item in items) pool.Release(item);

        // The front item has size 1 and is refused, so the search goes on to the item of size 2.
        Assert.Same(items[1], pool.Take(2));

        // Sizes 1 and 3 remain and neither fits 7, so the front one is forced: the gate destroys
        // items[0] and supplies a new item.
        var forced = pool.Take(7);
        Assert.NotSame(items[0], forced);
        Assert.Equal(7, forced.Size);
        Assert.True(items[0].Destroyed);
        Assert.Equal(new[] { items[1], forced }, pool.Taken.ToArray());
        // A null result shows that the pool tracks the replacement as its own and not the
        // destroyed item.
        Assert.Null(pool.Release(forced));
    }

    [Fact]
    public void TakeReusesTheFrontInactiveObjectAndTakenListsOldestFirst()
    {
        // Three objects are preallocated, so both takes reuse existing ones in creation order and
        // the third stays inactive.
        var pool = new Pool<Item>(gate, capacity: 3);
        var a = pool.Take();
        var b = pool.Take();
        Assert.Same(gate.Created[0], a);
        Assert.Same(gate.Created[1], b);
        Assert.Equal(new[] { a, b }, pool.Taken.ToArray());
        Assert.False(a.Hidden);
    }

    /// <summary>
    /// Both ways of looking up an active object must give the same answers. Release hands back an
    /// object that is not active in this pool, and returns null for an accepted object or a null
    /// argument.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ReleasingTwiceOrAForeignObjectChangesNothing(bool fast)
    {
        var pool = new Pool<Item>(gate, capacity: 1, fast: fast);
        var item = pool.Take();
        Assert.Null(pool.Release(item));
        Assert.Same(item, pool.Release(item));
        var foreign = new Item();
        Assert.Same(foreign, pool.Release(foreign));
        Assert.Null(pool.Release(null));
        Assert.Equal(1, pool.count);
        Assert.Equal(0, pool.countActive);
    }

    [Fact]
    public void ClearingEverythingWithFastSearchForgetsTheActiveObjects()
    {
        var pool = new Pool<Item>(gate, fast: true, decay: float.PositiveInfinity);
        var kept = pool.Take();
        pool.Release(pool.Take());
        // Passing -1 twice removes inactive and active objects alike, so the item still in use is
        // destroyed too. The lookup used by fast search has to forget it as well, or the later
        // Release would accept an object that the pool no longer holds.
        pool.Clear(-1, -1);
        Assert.Equal(0, pool.count);
        Assert.True(kept.Destroyed);
        Assert.Same(kept, pool.Release(kept));
        Assert.Equal(0, pool.count);
    }

    [Fact]
    public void FastSearchSwitchedOnLaterFindsObjectsTakenBefore()
    {
        var pool = new Pool<Item>(gate, decay: float.PositiveInfinity);
        var item = pool.Take();
        // Switching fast search on has to index the objects that are already active, or this
        // Release would treat the item as foreign.
        pool.fastSearch = true;
        Assert.Null(pool.Release(item));
        Assert.Equal(1, pool.count);
    }

    [Fact]
    public void SurplusDecaysByHalfLifeAndIsCutAtTheThreshold()
    {
        const float halfLife = 2f;
        var pool = new Pool<Item>(gate, decay: halfLife);
        var items = Enumerable.Range(0, 8).Select(_ => pool.Take()).ToList();
        // With capacity 0 and nothing in use, all eight items are surplus, and the level starts at
        // 1.
        foreach (var item in items) pool.Release(item);
        Assert.Equal(1f, pool.decayingMaximum);

        // The level follows 2^(-t/h) and reaches 0.75 after log2(4/3) half-lives (about 0.83 s).
        float dt = host.FrameDelta;
        int thresholdFrames = (int)Math.Ceiling(halfLife * Math.Log2(4.0 / 3.0) / dt);
        // Stops one frame short of the threshold, where the level has dropped but nothing has been
        // destroyed.
        host.Step(thresholdFrames - 1);
        Assert.Equal(8, pool.count);
        Assert.Equal(MathF.Pow(2f, -(thresholdFrames - 1) * dt / halfLife), pool.decayingMaximum, 4);
        Assert.True(pool.decayingMaximum > 0.75f);

        // This frame takes the level to 0.75 or below, but the cut only follows on the next one,
        // so the count is still 8.
        host.Step();
        float level = pool.decayingMaximum;
        Assert.True(level <= 0.75f);
        Assert.Equal(8, pool.count);

        host.Step();
        // The cut takes the share lost so far, rounded up: a level of 0.74 gives ceil(0.26 * 8) =
        // 3 destroyed and 5 left. The level then restarts at 1 for the smaller pool, and the
        // survivors are those at the front.
        Assert.Equal(8 - (int)Math.Ceiling((1 - level) * 8), pool.count);
        Assert.Equal(1f, pool.decayingMaximum);
        Assert.All(gate.Created.Take(pool.count), i => Assert.False(i.Destroyed));

        // Rounding up removes at least one object per cut, so the pool reaches 0 instead of
        // stalling at a small count.
        host.StepUntil(() => pool.count == 0, 1200);
    }

    [Fact]
    public void DecayLevelFollowsUseUpwards()
    {
        var pool = new Pool<Item>(gate, decay: 1f);
        var items = Enumerable.Range(0, 4).Select(_ => pool.Take()).ToList();
        pool.Release(items[0]);
        // The level is put below the share in use. Decay alone would lower 0.5 further, so the
        // 0.75 shows that use acts as a floor.
        pool.decayingMaximum = 0.5f;
        PoolManager.Decay(0.1f);
        Assert.Equal(0.75f, pool.decayingMaximum); // 3 of 4 in use
    }

    [Fact]
    public void TakenHoldsTheLockForTheWholePass()
    {
        var pool = new Pool<Item>(gate, decay: float.PositiveInfinity);
        pool.Take();
        pool.Take();
        Thread? other = null;
        foreach (var _ in pool.Taken)
        {
            if (other == null)
            {
                // The thread starts inside the loop, when the enumerator already holds the lock,
                // so its Take has to wait. Join(50) returning false in both passes shows that the
                // lock is not released between elements.
                other = new Thread(() => pool.Take());
                other.Start();
            }
            Assert.False(other.Join(50));
        }
        // Leaving the loop disposes the enumerator and frees the lock, so the waiting Take
        // completes and becomes the third active object.
        Assert.True(other!.Join(30_000));
        Assert.Equal(3, pool.countActive);
    }
}
