// Shows a mirrored copy of a given mesh on the object's mesh filter. Mirrored copies are shared: one per
// source mesh, counted by the components showing it, destroyed when the last one lets it go (a new
// source, or the component's destruction), so re-mirroring never piles up meshes.
using System.Collections.Generic;
using Engine;

namespace Tiko.ToolKit.SvgComponentsAndCompressor;

public sealed class InstanceMeshMirror : Behaviour
{
    private sealed class Shared
    {
        public Mesh Mirrored = null!;
        public int Count;
    }

    private static readonly Dictionary<Mesh, Shared> mirrors = new(ReferenceEqualityComparer.Instance);

    /// <summary>The unmirrored mesh; set in the scene or captured by MirrorMeshTransform.</summary>
    public Mesh? origMesh;

    private Mesh? heldSource;   // the source whose shared copy this component counts in

    /// <summary>Number of mirrored copies alive for all components (for checks).</summary>
    public static int SharedCopyCount => mirrors.Count;

    protected override void Awake()
    {
        var filter = GetComponent<MeshFilter>();
        if (origMesh.IsAlive() && filter.IsAlive() && (!filter!.SharedMesh.IsAlive() || filter.SharedMesh!.VertexCount == 0))
            filter.SharedMesh = Acquire(origMesh!);
    }

    /// <summary>Shows the mirrored copy of origMesh on the mesh filter.</summary>
    public void MirrorMesh()
    {
        if (!origMesh.IsAlive()) return;
        var filter = GetComponent<MeshFilter>();
        if (!filter.IsAlive()) return;
        filter!.SharedMesh = Acquire(origMesh!);
    }

    /// <summary>Moves the mirroring into the mesh: takes the filter's mesh as origMesh when none is set, shows it
    /// mirrored and negates the local x scale, so the object looks as before.</summary>
    public void MirrorMeshTransform()
    {
        var filter = GetComponent<MeshFilter>();
        if (!filter.IsAlive()) return;
        if (!origMesh.IsAlive()) origMesh = filter!.SharedMesh;
        if (!origMesh.IsAlive()) return;
        filter!.SharedMesh = Acquire(origMesh!);
        var scale = Transform.LocalScale;
        scale.X = -scale.X;
        Transform.LocalScale = scale;
    }

    protected override void OnDestroy() => Release();

    private Mesh Acquire(Mesh source)
    {
        if (ReferenceEquals(heldSource, source) && mirrors.TryGetValue(source, out var held) && held.Mirrored.IsAlive())
            return held.Mirrored;
        Release();
        if (!mirrors.TryGetValue(source, out var shared) || !shared.Mirrored.IsAlive())
            mirrors[source] = shared = new Shared { Mirrored = MeshUnParser.MirrorMesh(source) };
        shared.Count++;
        heldSource = source;
        return shared.Mirrored;
    }

    private void Release()
    {
        if (heldSource is null) return;
        if (mirrors.TryGetValue(heldSource, out var shared) && --shared.Count <= 0)
        {
            EngineObject.Destroy(shared.Mirrored);
            mirrors.Remove(heldSource);
        }
        heldSource = null;
    }
}
