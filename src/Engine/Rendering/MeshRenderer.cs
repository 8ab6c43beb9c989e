// MeshFilter holds the mesh of an object; MeshRenderer draws it through the object's transform,
// one part per sub-mesh with the material of the same index (default: the plain sprite
// material, which shows the mesh's colours over white).
using System.Numerics;

namespace Engine;

public sealed class MeshFilter : Component
{
    [SerializeField] private Mesh? mesh;

    /// <summary>The mesh as given (shared with whoever else holds it).</summary>
    public Mesh? SharedMesh { get => mesh; set => mesh = value; }

    /// <summary>This filter's own copy, made on first use.</summary>
    public Mesh? Mesh
    {
        get
        {
            if (mesh.IsAlive() && !owns)
            {
                mesh = Instantiate(mesh!);
                owns = true;
            }
            return mesh;
        }
        set { mesh = value; owns = value is not null; }
    }

    private bool owns;
}

public class MeshRenderer : Renderer
{
    private MeshFilter? filter;

    private Mesh? CurrentMesh
    {
        get
        {
            if (!filter.IsAlive()) filter = GetComponent<MeshFilter>();
            var m = filter.IsAlive() ? filter!.SharedMesh : null;
            return m.IsAlive() ? m : null;
        }
    }

    public override Bounds Bounds
    {
        get
        {
            var m = CurrentMesh;
            if (m is null) return new Bounds(Transform.Position, Vector3.Zero);
            return TransformBounds(m.Bounds, Transform.LocalToWorldMatrix);
        }
    }

    internal override int DrawCount => CurrentMesh is { } m && m.VertexCount > 0 ? m.SubMeshCount : 0;

    internal override void WriteGeometry(int index, GeometrySink sink) =>
        CurrentMesh?.Write(index, Transform.LocalToWorldMatrix, sink, Color.White);

    internal static Bounds TransformBounds(Bounds local, Matrix4x4 m)
    {
        var lo = local.Min;
        var hi = local.Max;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int k = 0; k < 8; k++)
        {
            var p = Vector3.Transform(new Vector3((k & 1) == 0 ? lo.X : hi.X, (k & 2) == 0 ? lo.Y : hi.Y, (k & 4) == 0 ? lo.Z : hi.Z), m);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return new Bounds((min + max) * 0.5f, max - min);
    }
}
