/*
 * Checks how hint lines held by a PoolManager set up pools, and what happens to pools when
 * managers appear and go away. Hints are read in list order, so most tests fill the list first and
 * then construct pools, or add hints while pools already exist. Pools and managers find each other
 * through PoolManager's static Pools and DecayingPools, not through references passed by the
 * tests. The ItemGate records what was created, and disposing the host ends each test.
 */
using System;
using System.Linq;
using Engine;
using Engine.Testing;
using Tiko.ToolKit.Extensions;
using Xunit;

namespace Tiko.ToolKit.LegacyDrawing.Tests;

public sealed class PoolManagerTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly ItemGate gate = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The hints go in after the component is added but before the caller constructs a pool, which
    /// is early enough for that pool to receive them.
    /// </summary>
    private static PoolManager ManagerWith(params string[] hints)
    {
        var manager = new SceneObject("Pools").AddComponent<PoolManager>();
        manager.Hints.AddRange(hints);
        return manager;
    }

    [Fact]
    public void UnnamedLineSetsTheBaseForTheNamedLinesAfterIt()
    {
        // Order matters here: "tiles" comes before the unnamed line and so keeps capacity 0, while
        // "textures" starts from capacity 4, adds decay 2.5 and overrides the clear: true given to
        // its constructor. "other" has no line of its own, so the base does not touch its capacity
        // of 1.
        var manager = ManagerWith("tiles: decay=9", "capacity=4", "textures: decay=2.5, clear=false");
        var textures = new Pool<Item>(gate, "textures", clear: true);
        var tiles = new Pool<Item>(gate, "tiles");
        var other = new Pool<Item>(gate, "other", capacity: 1);

        Assert.Equal((4, 2.5f, false), (textures.capacity, textures.decay, textures.autoClear));
        Assert.Equal((0, 9f, true), (tiles.capacity, tiles.decay, tiles.autoClear));
        Assert.Equal((1, 0f, true), (other.capacity, other.decay, other.autoClear));
        Assert.Equal("Hints{Capacity=4, Decay=2.5, Clear=False}", manager.GetHint("textures").ToString());
        Assert.Equal("Hints{}", manager.GetHint("missing").ToString());
        Assert.Equal("Hints{}", manager.GetHint(null).ToString());
    }

    /// <summary>
    /// The cases in turn: an unparsable number sets nothing; keys ignore case and surrounding
    /// spaces, while an unknown key or one without a value is skipped; booleans ignore case; text
    /// after a second colon is dropped.
    /// </summary>
    [Theory]
    [InlineData("p: capacity=x", "Hints{}")]
    [InlineData("p: CAPACITY = 3 , colour=red, clear", "Hints{Capacity=3}")]
    [InlineData("p: clear=TRUE, decay=0.5", "Hints{Decay=0.5, Clear=True}")]
    [InlineData("p: decay=1:capacity=2", "Hints{Decay=1}")]
    public void HintValuesParseOrLeaveTheirFlagFalse(string line, string expected)
    {
        var manager = ManagerWith(line);
        Assert.Equal(expected, manager.GetHint("p").ToString());
    }

    [Fact]
    public void FailedValueClearsAFlagTheBaseHadSet()
    {
        // "p" inherits capacity 4 from the base, and the failed parse then removes it instead of
        // falling back to 4.
        var manager = ManagerWith("capacity=4", "p: capacity=many");
        Assert.Equal("Hints{}", manager.GetHint("p").ToString());
    }

    [Fact]
    public void AddHintAppliesToPoolsOfThatNameOnly()
    {
        var manager = ManagerWith();
        var a = new Pool<Item>(gate, "a");
        var b = new Pool<Item>(gate, "b");
        // An empty name before the colon changes only the base, so neither pool moves. The next
        // line for "a" picks up that capacity of 3 along with its own decay, and "b" still has 0.
        manager.AddHint(": capacity=3");
        Assert.Equal((0, 0), (a.capacity, b.capacity));
        manager.AddHint("a: decay=1");
        Assert.Equal((3, 1f), (a.capacity, a.decay));
        Assert.Equal((0, 0f), (b.capacity, b.decay));
        Assert.Contains(a, PoolManager.DecayingPools);
    }

    [Fact]
    public void PoolsUsedWithoutAManagerCreateOne()
    {
        Assert.Empty(SceneObjects.All<PoolManager>());
        var pool = new Pool<Item>(gate);
        pool.Take();
        Assert.Single(SceneObjects.All<PoolManager>());
        Assert.Same(pool, PoolManager.FindPools(typeof(Item).FullName!).Single());
    }

    [Fact]
    public void ManagerCreatedLaterAppliesItsHintsToRegisteredPools()
    {
        var pool = new Pool<Item>(gate, "late");
        // Managers already present are removed, so that only the one built below can supply the
        // hint. ToList copies the sequence before the loop starts destroying its elements.
        foreach (var existing in SceneObjects.All<PoolManager>().ToList()) EngineObject.DestroyImmediate(existing.SceneObject);
        var obj = new SceneObject("Pools");
        // The object stays inactive until its hint is stored, so activation is the moment when the
        // manager meets both the hint and the registered pool.
        obj.SetActive(false);
        var manager = obj.AddComponent<PoolManager>();
        manager.Hints.Add("late: capacity=2");
        obj.SetActive(true);
        // The count is 2 without a Take because a positive capacity preallocates.
        Assert.Equal(2, pool.count);
    }

    [Fact]
    public void ManagerGoingAwayClearsAutoClearPoolsAndForgetsAutoUnregisterOnes()
    {
        var kept = new Pool<Item>(gate, "kept", clear: false, decay: 1f);
        var cleared = new Pool<Item>(gate, "cleared", clear: true, decay: float.PositiveInfinity);
        var forgotten = new Pool<Item>(gate, "forgotten", clear: false, decay: 1f) { autoUnregister = true };
        var keptItem = kept.Take();
        var clearedItem = cleared.Take();
        // The first item is still in use, so this Take creates a second one. The pool then holds
        // one active and one inactive object, and infinite decay keeps the released one.
        cleared.Release(cleared.Take());
        forgotten.Take();

        foreach (var manager in SceneObjects.All<PoolManager>().ToList()) EngineObject.DestroyImmediate(manager.SceneObject);

        // "cleared" loses both its objects, the active one included. "forgotten" is emptied as
        // well despite clear: false, because it unregisters.
        Assert.Equal((1, 0, 0), (kept.count, cleared.count, forgotten.count));
        Assert.False(keptItem.Destroyed);
        Assert.True(clearedItem.Destroyed);
        Assert.Contains(kept, PoolManager.Pools!);
        // Clearing empties a pool but leaves it registered; only autoUnregister removes it from
        // the lists.
        Assert.Contains(cleared, PoolManager.Pools!);
        Assert.DoesNotContain(forgotten, PoolManager.Pools!);
        Assert.DoesNotContain(forgotten, PoolManager.DecayingPools);
        Assert.Contains(kept, PoolManager.DecayingPools);
    }
}
