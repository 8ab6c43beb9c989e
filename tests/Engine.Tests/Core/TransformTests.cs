using System.Numerics;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

public class TransformTests : System.IDisposable
{
    private readonly EngineTestHost host = new();

    public void Dispose() => host.Dispose();

    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Theory]
    // Euler angles (degrees) and where they send +X and +Z: left-handed, Z then X then Y.
    [InlineData(0, 0, 90, 0, 1, 0, 0, 0, 1)]
    [InlineData(0, 90, 0, 0, 0, -1, 1, 0, 0)]
    [InlineData(90, 0, 0, 1, 0, 0, 0, -1, 0)]
    [InlineData(90, 0, 90, 0, 0, 1, 0, -1, 0)]
    public void EulerAnglesFollowTheEngineConventions(float ex, float ey, float ez, float rx, float ry, float rz, float fx, float fy, float fz)
    {
        var t = host.Create("o").Transform;
        t.EulerAngles = new Vector3(ex, ey, ez);
        Near(new Vector3(rx, ry, rz), t.Right);
        Near(new Vector3(fx, fy, fz), t.Forward);
        // Round trip through the quaternion.
        var back = MathUtil.Euler(t.EulerAngles);
        Assert.True(MathUtil.Angle(back, t.Rotation) < 0.01f);
    }

    [Fact]
    public void ChildWorldPoseComposesParentTranslationRotationAndScale()
    {
        var parent = host.Create("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 0, 90);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = host.Create("c").Transform;
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = new Vector3(1, 0, 0);
        Near(new Vector3(10, 2, 0), child.Position);
        Near(new Vector3(2, 2, 2), child.LossyScale);
        Near(new Vector3(1, 0, 0), child.InverseTransformPoint(child.Position) + new Vector3(1, 0, 0));
        Near(child.Position, parent.TransformPoint(new Vector3(1, 0, 0)));

        child.Position = new Vector3(10, 4, 0);
        Near(new Vector3(2, 0, 0), child.LocalPosition);
    }

    [Fact]
    public void ReparentingKeepsWorldPoseWhenAskedAndLocalPoseOtherwise()
    {
        var a = host.Create("a").Transform;
        a.Position = new Vector3(5, 5, 0);
        a.EulerAngles = new Vector3(0, 0, 45);
        var c = host.Create("c").Transform;
        c.Position = new Vector3(1, 2, 3);
        c.SetParent(a, worldPositionStays: true);
        Near(new Vector3(1, 2, 3), c.Position);
        c.SetParent(null, worldPositionStays: false);
        Assert.Null(c.Parent);
        Assert.Contains(c.SceneObject, host.Scene.GetRootObjects());
    }

    [Fact]
    public void ChildrenKeepOrderAndPathsFindTheFirstMatch()
    {
        var root = host.Create("root").Transform;
        foreach (var n in new[] { "a", "b", "a" }) host.Create(n).Transform.SetParent(root);
        var deep = host.Create("leaf").Transform;
        deep.SetParent(root.GetChild(2));
        Assert.Equal(new[] { "a", "b", "a" }, new[] { root.GetChild(0).Name, root.GetChild(1).Name, root.GetChild(2).Name });
        Assert.Same(root.GetChild(0), root.Find("a"));
        Assert.Null(root.Find("a/leaf")); // the first "a" has no leaf
        root.GetChild(2).SetAsFirstSibling();
        Assert.Same(deep, root.Find("a/leaf"));
        Assert.Equal(0, deep.Parent!.GetSiblingIndex());
        Assert.Same(root, deep.Root);
        Assert.True(deep.IsChildOf(root));
    }

    [Fact]
    public void ACycleIsRefused()
    {
        var a = host.Create("a").Transform;
        var b = host.Create("b").Transform;
        b.SetParent(a);
        Assert.Throws<System.InvalidOperationException>(() => a.SetParent(b));
        Assert.Throws<System.InvalidOperationException>(() => a.SetParent(a));
    }

    [Fact]
    public void LookAtTurnsForwardToTheTarget()
    {
        var t = host.Create("o").Transform;
        t.Position = new Vector3(1, 1, 1);
        t.LookAt(new Vector3(1, 1, 5));
        Near(Vector3.UnitZ, t.Forward);
        t.LookAt(new Vector3(4, 1, 1));
        Near(Vector3.UnitX, t.Forward);
        Near(Vector3.UnitY, t.Up);
    }
}
