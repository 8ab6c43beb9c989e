/*
 * Checks InstanceMeshMirror, which shows a copy of a source mesh flipped in x and shares that copy
 * among the objects mirroring the same source. Make builds a configured object, and the tests
 * follow the copy through creation, reuse and release. Destruction takes effect in a host step, so
 * the checks on whether a copy is alive come after one.
 */
using System;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.Testing;
using Xunit;

namespace Tiko.ToolKit.SvgComponentsAndCompressor.Tests;

public sealed class InstanceMeshMirrorTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly Mesh source = new()
    {
        Vertices = new[] { new Vector3(1, 0, 0), new Vector3(2, 1, 0), new Vector3(3, 0, 0) },
        Triangles = new[] { 0, 1, 2 },
    };

    public void Dispose() => host.Dispose();

    private InstanceMeshMirror Make(Mesh? orig)
    {
        var obj = new SceneObject("mirror", typeof(MeshFilter));
        // The object stays inactive until origMesh is set, so the component starts up with its
        // source in place.
        obj.SetActive(false);
        var mirror = obj.AddComponent<InstanceMeshMirror>();
        mirror.origMesh = orig;
        obj.SetActive(true);
        return mirror;
    }

    [Fact]
    public void CreationShowsTheMirroredSourceOnAnEmptyFilter()
    {
        var m = Make(source);
        var shown = m.GetComponent<MeshFilter>()!.SharedMesh!;
        Assert.Equal(source.Vertices.Select(v => new Vector3(-v.X, v.Y, v.Z)), shown.Vertices);
        // Negating x reverses the winding, so two indices of the triangle are swapped to keep its
        // front side.
        Assert.Equal(new[] { 0, 2, 1 }, shown.Triangles);
    }

    [Fact]
    public void MirroredCopiesAreSharedReusedAndDestroyedWithTheirLastUser()
    {
        int before = InstanceMeshMirror.SharedCopyCount;
        var a = Make(source);
        var b = Make(source);
        var copy = a.GetComponent<MeshFilter>()!.SharedMesh!;
        Assert.Same(copy, b.GetComponent<MeshFilter>()!.SharedMesh);
        // Repeated calls must not count the same user again, or destroying a and b would leave the
        // copy alive.
        for (int i = 0; i < 5; i++) a.MirrorMesh();
        Assert.Same(copy, a.GetComponent<MeshFilter>()!.SharedMesh);
        Assert.Equal(before + 1, InstanceMeshMirror.SharedCopyCount);

        EngineObject.Destroy(a.SceneObject);
        host.Step();
        Assert.True(copy.IsAlive());
        EngineObject.Destroy(b.SceneObject);
        host.Step();
        Assert.False(copy.IsAlive());
        Assert.Equal(before, InstanceMeshMirror.SharedCopyCount);
    }

    [Fact]
    public void ANewSourceReleasesTheOldCopy()
    {
        var m = Make(source);
        var oldCopy = m.GetComponent<MeshFilter>()!.SharedMesh!;
        m.origMesh = MeshUnParser.MirrorMesh(source);
        // The component is the old copy's last user, so switching to the new source must release
        // that copy.
        m.MirrorMesh();
        host.Step();
        Assert.False(oldCopy.IsAlive());
    }

    [Fact]
    public void MirrorMeshTransformMovesTheMirroringIntoTheMesh()
    {
        var m = Make(null);
        m.GetComponent<MeshFilter>()!.SharedMesh = source;
        m.MirrorMeshTransform();
        Assert.Same(source, m.origMesh);
        // The negative scale and the negated vertices cancel out, so the object looks the same as
        // before.
        Assert.Equal(new Vector3(-1, 1, 1), m.Transform.LocalScale);
        Assert.Equal(-1f, m.GetComponent<MeshFilter>()!.SharedMesh!.Vertices[0].X);
    }
}
