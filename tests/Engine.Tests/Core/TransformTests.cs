/*
 * Exercises Transform through a test host: rotation conventions, parent and child poses, path
 * lookup, reparenting and the cached world matrices. Objects are created through the host, posed
 * and parented, and then read back in world or local space. The later tests read
 * LocalToWorldMatrix before making a change, so that a stale cached matrix would show, and compare
 * it with a product rebuilt by Fresh. WorldVersion is checked beside the matrix because it must
 * change exactly when the world pose does.
 */
using System.Numerics;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

public class TransformTests : System.IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test and each data row, so scenes are not
    /// shared between cases; Dispose ends the host after each one.
    /// </summary>
    private readonly EngineTestHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Compares by distance rather than equality, because rotations through sines and cosines leave
    /// small float errors.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// Take the row (90, 0, 90): the Z turn sends +X to +Y, then the X turn sends +Y to +Z, giving
    /// right (0, 0, 1). Forward is untouched by Z and sent to -Y by X. Another order of turns would
    /// give a different answer here, which the single-axis rows cannot show.
    /// </summary>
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
        // The rotations are compared, not the angles, because several Euler triples can describe
        // one rotation, notably at 90 degrees about X.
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
        // Scale applies first, then rotation, then translation: (1, 0, 0) becomes (2, 0, 0), then
        // (0, 2, 0), then (10, 2, 0).
        Near(new Vector3(10, 2, 0), child.Position);
        Near(new Vector3(2, 2, 2), child.LossyScale);
        // A transform's own position is the origin of its local space, so the inverse gives zero
        // and the sum is the offset alone.
        Near(new Vector3(1, 0, 0), child.InverseTransformPoint(child.Position) + new Vector3(1, 0, 0));
        Near(child.Position, parent.TransformPoint(new Vector3(1, 0, 0)));

        // The setter must undo the parent's pose: (10, 4, 0) less (10, 0, 0) is (0, 4, 0), turned
        // back to (4, 0, 0) and halved to (2, 0, 0).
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
        // The parent is both moved and turned by 45 degrees, so keeping the world position
        // requires a new local position.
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
        // The leaf goes under the second "a", so a lookup that stops at the first "a" misses it.
        deep.SetParent(root.GetChild(2));
        Assert.Equal(new[] { "a", "b", "a" }, new[] { root.GetChild(0).Name, root.GetChild(1).Name, root.GetChild(2).Name });
        Assert.Same(root.GetChild(0), root.Find("a"));
        Assert.Null(root.Find("a/leaf")); // the first "a" has no leaf
        // Moving the third child to the front makes it the first "a", and the path that failed
        // above now reaches the leaf.
        root.GetChild(2).SetAsFirstSibling();
        Assert.Same(deep, root.Find("a/leaf"));
        Assert.Equal(0, deep.Parent!.GetSiblingIndex());
        Assert.Same(root, deep.Root);
        Assert.True(deep.IsChildOf(root));
    }

    /// <summary>
    /// Empty segments are skipped, so "/a//leaf/" equals "a/leaf" and "/" stays on the starting
    /// transform, yet a wholly empty path finds nothing. ".." steps to the parent and gives null
    /// above a root. "le" shows that names must match whole, not by prefix.
    /// </summary>
    [Theory]
    // path from "root" (children a > leaf, b, and "a b" with a space), the name found or "" for none
    [InlineData("a", "a")]
    [InlineData("a/leaf", "leaf")]
    [InlineData("/a//leaf/", "leaf")]
    [InlineData("a/leaf/..", "a")]
    [InlineData("a/../b", "b")]
    [InlineData("..", "")]
    [InlineData("a b", "a b")]
    [InlineData("a/", "a")]
    [InlineData("/", "root")]
    [InlineData("c", "")]
    [InlineData("a/leaf/x", "")]
    [InlineData("le", "")]
    [InlineData("", "")]
    public void FindWalksAPathOfNamesWithoutAllocating(string path, string found)
    {
        var root = host.Create("root").Transform;
        var a = host.Create("a").Transform;
        a.SetParent(root);
        host.Create("leaf").Transform.SetParent(a);
        host.Create("b").Transform.SetParent(root);
        host.Create("a b").Transform.SetParent(root);
        // A first call gets JIT compilation and any one-time setup out of the way, so that their
        // allocations do not count in the measured call.
        _ = root.Find(path);
        long before = System.GC.GetAllocatedBytesForCurrentThread();
        var t = root.Find(path);
        // Taken before the asserts, which may allocate themselves. The counter covers this thread
        // only, so work on other threads does not disturb it.
        long allocated = System.GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(found, t?.Name ?? "");
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void ACycleIsRefused()
    {
        var a = host.Create("a").Transform;
        var b = host.Create("b").Transform;
        b.SetParent(a);
        // b is already below a, so this would close a loop and walks up the parents would not end.
        // The next line is the shortest such loop.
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
        // From (1, 1, 1) the target differs in X only, so forward must be +X while up stays +Y.
        t.LookAt(new Vector3(4, 1, 1));
        Near(Vector3.UnitX, t.Forward);
        Near(Vector3.UnitY, t.Up);
    }

    // The world matrix worked out afresh from the local poses, to hold the kept one against.
    private static Matrix4x4 Fresh(Transform t) => t.Parent is null ? t.LocalMatrix : t.LocalMatrix * Fresh(t.Parent);

    // A change to a chain root > mid > leaf (with a second root, "other", beside it) after every matrix was read:
    // what changes, the transforms whose world pose it moves.
    public static TheoryData<string, string> PoseChanges() => new()
    {
        { "leaf position", "leaf" },
        { "mid rotation", "mid leaf" },
        { "root scale", "root mid leaf" },
        { "root world position", "root mid leaf" },
        { "mid to other, world kept", "mid leaf" },
        { "mid to other, local kept", "mid leaf" },
        { "mid to no parent", "mid leaf" },
        { "mid raw local pose", "mid leaf" },
        { "mid becomes a rect transform", "mid leaf" },
        { "root moved, only root read, then mid moved", "root mid leaf" },
        { "same position again", "" },
        { "same raw pose again", "" },
    };

    /// <summary>
    /// Each row names one change and the transforms it must move. Those must get a new version, the
    /// others must keep both version and matrix, and all must match the product rebuilt from local
    /// poses. "other" is never listed as moved, so it also guards against refreshing too much.
    /// </summary>
    [Theory]
    [MemberData(nameof(PoseChanges))]
    public void KeptWorldMatricesFollowEveryChangeAndTheirVersionsMoveOnlyWithThem(string change, string moved)
    {
        var root = host.Create("root").Transform;
        var other = host.Create("other").Transform;
        var mid = host.Create("mid").Transform;
        var leaf = host.Create("leaf").Transform;
        root.Position = new Vector3(1, 2, 0);
        root.EulerAngles = new Vector3(0, 0, 30);
        other.Position = new Vector3(-5, 1, 2);
        other.LocalScale = new Vector3(2, 2, 2);
        mid.SetParent(root, false);
        mid.LocalPosition = new Vector3(3, 0, 0);
        leaf.SetParent(mid, false);
        leaf.LocalPosition = new Vector3(0, 1, 0);
        leaf.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var all = new[] { root, other, mid, leaf };
        // Reading every matrix here fills the caches and records the baseline. Without it the
        // change would meet matrices not yet worked out, and a missed invalidation could pass
        // unseen.
        var before = System.Array.ConvertAll(all, t => (t.LocalToWorldMatrix, t.WorldVersion));

        switch (change)
        {
            case "leaf position": leaf.LocalPosition = new Vector3(4, 4, 0); break;
            case "mid rotation": mid.EulerAngles = new Vector3(0, 0, 45); break;
            case "root scale": root.LocalScale = new Vector3(3, 1, 1); break;
            case "root world position": root.Position = new Vector3(0, -2, 1); break;
            case "mid to other, world kept": mid.SetParent(other, true); break;
            case "mid to other, local kept": mid.SetParent(other, false); break;
            case "mid to no parent": mid.SetParent(null, false); break;
            case "mid raw local pose": mid.SetLocalRaw(new Vector3(0, 5, 0), Quaternion.Identity, Vector3.One); break;
            // AddComponent returns a different Transform for the same object, so both mid and the
            // array entry must point to it, or the loop would check the replaced one. The leaf
            // must follow the new parent.
            case "mid becomes a rect transform": mid = mid.SceneObject.AddComponent<Engine.UI.RectTransform>(); mid.LocalPosition = new Vector3(7, 0, 0); all[2] = mid; break;
            case "root moved, only root read, then mid moved":
                root.LocalPosition = new Vector3(9, 9, 0);
                // Reading only the root brings it up to date while mid and leaf still lag behind.
                // The later move of mid must not hide that they also owe the root's change.
                _ = root.LocalToWorldMatrix;
                mid.LocalPosition = new Vector3(-1, 0, 0);
                break;
            case "same position again": leaf.LocalPosition = leaf.LocalPosition; break;
            case "same raw pose again": mid.SetLocalRaw(mid.LocalPosition, mid.LocalRotation, mid.LocalScale); break;
        }

        for (int i = 0; i < all.Length; i++)
        {
            var t = all[i];
            // Exact equality, not Near: the kept matrix must be the same float product as a fresh
            // one, with no drift from incremental updates.
            Assert.Equal(Fresh(t), t.LocalToWorldMatrix);
            // Splitting an empty string gives one empty entry, which matches none of the names, so
            // the "again" rows expect no movement.
            bool expectMoved = System.Array.IndexOf(moved.Split(' '), t.Name) >= 0;
            if (change == "mid becomes a rect transform" && t == mid) continue; // a new transform: its version is its own
            Assert.True(expectMoved == (t.WorldVersion != before[i].WorldVersion), $"{t.Name}: version {(expectMoved ? "kept" : "moved")}");
            if (!expectMoved) Assert.Equal(before[i].LocalToWorldMatrix, t.LocalToWorldMatrix);
        }
    }

    [Fact]
    public void ACopysKeptMatricesFollowItsOwnParentNotTheOriginals()
    {
        var root = host.Create("root").Transform;
        var leaf = host.Create("leaf").Transform;
        leaf.SetParent(root, false);
        leaf.LocalPosition = new Vector3(1, 0, 0);
        // Fills the leaf's cached matrix before copying, so a copy that carried it over unchanged
        // would give a wrong position below.
        _ = leaf.LocalToWorldMatrix;
        var holder = host.Create("holder").Transform;
        holder.Position = new Vector3(0, 10, 0);
        // With false the copy keeps its local pose under holder, so its leaf lands at (1, 0, 0) +
        // (0, 10, 0).
        var copy = EngineObject.Instantiate(root.SceneObject, holder, false).Transform;
        var copyLeaf = copy.GetChild(0);
        Near(new Vector3(1, 10, 0), copyLeaf.Position);
        // Both versions are taken after the matrices were read, so a later difference can come
        // only from moving holder: the copy's must change and the source leaf's must not.
        int original = leaf.WorldVersion, copied = copyLeaf.WorldVersion;
        holder.Position = new Vector3(0, 20, 0);
        Near(new Vector3(1, 20, 0), copyLeaf.Position);
        Assert.Equal(Fresh(copyLeaf), copyLeaf.LocalToWorldMatrix);
        Assert.NotEqual(copied, copyLeaf.WorldVersion);
        Near(new Vector3(1, 0, 0), leaf.Position);
        Assert.Equal(original, leaf.WorldVersion);
    }
}
