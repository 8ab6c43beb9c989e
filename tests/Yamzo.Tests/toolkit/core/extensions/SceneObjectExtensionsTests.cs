/*
 * Checks the helpers for walking, searching and naming a scene hierarchy, and for enabling,
 * finding and moving its objects. The constructor builds a fresh tree of five objects for each
 * test, so a test may reparent or deactivate them freely. The host field is initialised before the
 * constructor body runs, which lets the objects be created inside it, and Dispose ends it after
 * each test.
 */
using System;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.Testing;
using Xunit;

namespace Tiko.ToolKit.Extensions.Tests;

public sealed class Marker : Behaviour { }

public sealed class SceneObjectExtensionsTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly SceneObject a, b, c, d, e;

    // A with children B (children D, E) and C.
    public SceneObjectExtensionsTests()
    {
        a = new SceneObject("A"); b = new SceneObject("B"); c = new SceneObject("C");
        d = new SceneObject("D"); e = new SceneObject("MyChild");
        b.Transform.SetParent(a.Transform); c.Transform.SetParent(a.Transform);
        d.Transform.SetParent(b.Transform); e.Transform.SetParent(b.Transform);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Depth first finishes B's subtree before C, while the other order visits level by level. Both
    /// begin with the start object itself.
    /// </summary>
    [Theory]
    [InlineData(true, "A,B,D,MyChild,C")]
    [InlineData(false, "A,B,C,D,MyChild")]
    public void WalksVisitInTheirOrder(bool depthFirst, string expected)
    {
        var names = new System.Collections.Generic.List<string>();
        a.Transform.WalkHierarchy(t => names.Add(t.Name), depthFirst);
        Assert.Equal(expected, string.Join(",", names));
    }

    [Fact]
    public void SearchesAndPaths()
    {
        // A plain text matches part of a descendant's name, and a path with slashes begins with
        // the start object's own name. The bare name of the start object finds nothing, unlike
        // FindChild, which includes it.
        Assert.Same(e.Transform, a.Transform.FindPartial("Child"));
        Assert.Same(d.Transform, a.Transform.FindPartial("A/B/D"));
        Assert.Null(a.Transform.FindPartial("A"));
        Assert.Same(a, a.FindChild("A"));
        Assert.Null(a.Transform.FindRecursive("A", includeSelf: false));
        // The path leaves out the ancestor it is measured from, so an object measured from itself
        // gives an empty text, and one that is not an ancestor gives null.
        Assert.Equal("", d.Transform.GetHierarchyPath(d.Transform));
        Assert.Equal("D", d.Transform.GetHierarchyPath(b.Transform));
        Assert.Null(d.Transform.GetHierarchyPath(c.Transform));
        Assert.Equal("A/B/D", d.GetFullName());
        Assert.Equal("A", a.GetFullName());
        // Asking for null as the parent is answered with true, not refused.
        Assert.True(d.Transform.HasParent(null));
        Assert.False(d.Transform.HasParent(d.Transform));
        Assert.True(d.Transform.HasParent(d.Transform, checkSelf: true));
        Assert.Same(a, d.GetRoot());
    }

    [Fact]
    public void EnablingAndEnumeratingComponents()
    {
        var m1 = d.AddComponent<Marker>();
        var m2 = d.AddComponent<Marker>();
        Assert.Equal(new[] { m1, m2 }, d.EnumerateComponents<Marker>().ToArray());
        Assert.Equal(new[] { m1 }, d.EnumerateComponents<Marker>(multicomponent: false).ToArray());
        Assert.Empty(c.EnumerateComponents<Marker>(multicomponent: false));
        // An existing component is returned, the first one when there are several, and none is
        // added.
        Assert.Same(m1, d.EnsureComponent<Marker>());

        // With both kinds switched off the call touches nothing, so the marker two levels down
        // stays enabled.
        a.EnableAllComponents(false, recursive: true, nonBehaviors: false, behaviors: false);
        Assert.True(m1.Enabled);
        a.EnableAllComponents(false, recursive: true);
        Assert.False(m1.IsEnabled() || m2.IsEnabled());
        // A transform counts as enabled even after the recursive disabling. Inactive ancestors
        // matter only when checkSceneObject is set, as B shows for its child D.
        Assert.True(d.Transform.IsEnabled());
        b.SetActive(false);
        Assert.True(d.Transform.IsEnabled());
        Assert.False(d.Transform.IsEnabled(checkSceneObject: true));
    }

    [Fact]
    public void AnyPrefersAnActiveCandidate()
    {
        var inactive = new SceneObject("off");
        inactive.SetActive(false);
        var first = inactive.AddComponent<Marker>();
        // An inactive object is the fallback while no active candidate exists.
        Assert.Same(first, SceneObjects.Any<Marker>());
        var active = host.Add<Marker>("on");
        Assert.Same(active, SceneObjects.Any<Marker>());
        Assert.Contains(inactive, SceneObjects.Roots(true));
        Assert.DoesNotContain(inactive, SceneObjects.Roots(false));
    }

    [Fact]
    public void ResetToParentKeepsLocalValues()
    {
        c.Transform.LocalPosition = new Vector3(5, 0, 0);
        // The position is taken as local to the new parent, so C's own offset adds to it: seen
        // from A, D's origin is at 5 + 1 = 6 on x.
        d.Transform.ResetToParent(c.Transform, new Vector3(1, 2, 3));
        Assert.Same(c.Transform, d.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), d.Transform.LocalPosition);
        var m = d.Transform.GetLocalToObjectMatrix(a.Transform);
        Assert.Equal(new Vector3(6, 2, 3), Vector3.Transform(Vector3.Zero, m));
    }
}
