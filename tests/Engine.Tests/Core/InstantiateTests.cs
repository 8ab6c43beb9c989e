/*
 * Checks how Instantiate copies a scene object or component: which fields are carried over, which
 * references are redirected into the copy, where the copy is placed and when it wakes. Holder
 * carries one field for each copying rule, and the tests fill it, copy its object and compare both
 * sides. The host is created per test instance and disposed after it.
 */
using System;
using System.Collections.Generic;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

[Serializable]
public class Tuning
{
    public float Speed = 1f;
    public List<int> Steps = new();
}

public class Holder : Behaviour
{
    public int Count;
    public string Label = "";
    public Transform? Target;
    public Holder? Partner;
    public List<SceneObject> Items = new();
    public Tuning Tuning = new();
    public TextLike? Asset;
    /// <summary>
    /// Private, but marked for serialization, so a copy receives it: 9 in the original gives 9 in
    /// the copy.
    /// </summary>
    [SerializeField] private int hidden;
    /// <summary>
    /// Private and unmarked, so a copy starts from the default: 5 in the original gives 0.
    /// </summary>
    private int notCopied;
    public int Hidden { get => hidden; set => hidden = value; }
    public int NotCopied { get => notCopied; set => notCopied = value; }
    /// <summary>
    /// Excluded from copying because it is public and would otherwise be carried over. The original
    /// has already woken once, so a copied count would read 2 after the copy's own Awake instead of
    /// 1.
    /// </summary>
    [NonSerialized] public int AwakeCount;
    protected internal override void Awake() => AwakeCount++;
}

/// <summary>An asset-like object: shared by copies, never duplicated.</summary>
public class TextLike : EngineObject { }

public class InstantiateTests : IDisposable
{
    private readonly EngineTestHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void CopyIsDeepWithInternalReferencesRemappedAndOutsideOnesKept()
    {
        var outside = host.Create("outside");
        var asset = new TextLike { Name = "asset" };
        var root = host.Create("root");
        var child = host.Create("child");
        child.Transform.SetParent(root.Transform);
        child.Transform.LocalPosition = new System.Numerics.Vector3(1, 2, 3);
        var h = root.AddComponent<Holder>();
        var h2 = child.AddComponent<Holder>();
        h.Count = 7; h.Label = "x"; h.Target = child.Transform; h.Partner = h2; h.Hidden = 9; h.NotCopied = 5;
        // One item lies below the root and one doesn't, so a single list exercises both the
        // redirected and the kept reference.
        h.Items.Add(child); h.Items.Add(outside); h.Asset = asset;
        h.Tuning.Speed = 3f; h.Tuning.Steps.Add(4);
        h2.Enabled = false;

        var copy = EngineObject.Instantiate(root);
        var ch = copy.GetComponent<Holder>()!;
        var copiedChild = copy.Transform.Find("child")!;

        Assert.Equal("root(Clone)", copy.Name);
        Assert.Equal("child", copiedChild.Name);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), copiedChild.LocalPosition);
        Assert.Equal((7, "x", 9, 0), (ch.Count, ch.Label, ch.Hidden, ch.NotCopied));
        Assert.Same(copiedChild, ch.Target);
        Assert.Same(copiedChild.SceneObject.GetComponent<Holder>(), ch.Partner);
        Assert.False(ch.Partner!.Enabled);
        Assert.Same(copiedChild.SceneObject, ch.Items[0]);
        Assert.Same(outside, ch.Items[1]);
        Assert.Same(asset, ch.Asset);
        Assert.NotSame(h.Tuning, ch.Tuning);
        Assert.NotSame(h.Items, ch.Items);
        Assert.Equal(3f, ch.Tuning.Speed);
        // Growing the copy's list must leave the original with its single entry, which proves that
        // the nested list was duplicated and not shared.
        ch.Tuning.Steps.Add(5);
        Assert.Single(h.Tuning.Steps);
        Assert.Equal(1, ch.AwakeCount); // woken once, after its fields were copied
    }

    [Fact]
    public void InstantiatingAComponentReturnsTheCopysComponentUnderTheGivenParent()
    {
        var parent = host.Create("parent");
        parent.Transform.Position = new System.Numerics.Vector3(10, 0, 0);
        var h = host.Add<Holder>("proto");
        h.Transform.LocalPosition = new System.Numerics.Vector3(1, 0, 0);
        var copy = EngineObject.Instantiate(h, parent.Transform);
        Assert.NotSame(h, copy);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        // By default the local position is kept, so the parent's offset is added: 10 + 1 = 11.
        Assert.Equal(11f, copy.Transform.Position.X, 3);
        var kept = EngineObject.Instantiate(h, parent.Transform, worldPositionStays: true);
        // Here the world position is kept, so X stays 1 although the parent stands at 10.
        Assert.Equal(1f, kept.Transform.Position.X, 3);
    }

    [Fact]
    public void InactiveOriginalGivesInactiveCopyThatWakesWhenActivated()
    {
        var proto = host.Create("proto");
        // Must come before AddComponent: on an active object the component would wake at once, and
        // the original's count checked at the end would be 1.
        proto.SetActive(false);
        var h = proto.AddComponent<Holder>();
        var copy = EngineObject.Instantiate(proto);
        Assert.False(copy.ActiveSelf);
        Assert.Equal(0, copy.GetComponent<Holder>()!.AwakeCount);
        copy.SetActive(true);
        Assert.Equal(1, copy.GetComponent<Holder>()!.AwakeCount);
        Assert.Equal(0, h.AwakeCount);
    }

    [Fact]
    public void DestroyedOriginalIsRefused()
    {
        var so = host.Create("gone");
        EngineObject.DestroyImmediate(so);
        // A destroyed object is still a non-null reference, so Instantiate has to test for
        // liveness to refuse it.
        Assert.Throws<ArgumentException>(() => EngineObject.Instantiate(so));
    }
}
