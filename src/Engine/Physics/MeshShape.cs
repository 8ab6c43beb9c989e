// Triangle data for mesh colliders and mesh-shaped particle emission: vertices, an index list
// (three per triangle) and optional texture coordinates, read as spans so that a mesh type can
// hand out its own arrays without copying. TriangleMesh is the plain holder; FromMesh copies a
// rendering mesh once.
using System;
using System.Numerics;

namespace Engine;

public interface IMeshShape
{
    /// <summary>Vertex positions in the owner's space.</summary>
    ReadOnlySpan<Vector3> ShapeVertices { get; }

    /// <summary>Three vertex indices per triangle.</summary>
    ReadOnlySpan<int> ShapeTriangles { get; }

    /// <summary>One texture coordinate per vertex, or empty when the shape has none.</summary>
    ReadOnlySpan<Vector2> ShapeUV { get; }
}

[Serializable]
public sealed class TriangleMesh : IMeshShape
{
    public Vector3[] Vertices = Array.Empty<Vector3>();
    public int[] Triangles = Array.Empty<int>();
    public Vector2[] UV = Array.Empty<Vector2>();

    public TriangleMesh() { }

    /// <summary>Checks the data at once: indices must be whole triangles within the vertices, and uvs one per vertex or none.</summary>
    public TriangleMesh(Vector3[] vertices, int[] triangles, Vector2[]? uv = null)
    {
        Vertices = vertices ?? throw new ArgumentNullException(nameof(vertices));
        Triangles = triangles ?? throw new ArgumentNullException(nameof(triangles));
        UV = uv ?? Array.Empty<Vector2>();
        Validate(this);
    }

    public ReadOnlySpan<Vector3> ShapeVertices => Vertices;
    public ReadOnlySpan<int> ShapeTriangles => Triangles;
    public ReadOnlySpan<Vector2> ShapeUV => UV;

    /// <summary>A copy of a rendering mesh's first-channel triangles.</summary>
    public static TriangleMesh FromMesh(Mesh mesh)
    {
        if (!mesh) throw new ArgumentException("The mesh is null or destroyed.", nameof(mesh));
        var uv = mesh.UV;
        return new TriangleMesh(mesh.Vertices, mesh.Triangles, uv.Length == mesh.VertexCount ? uv : null);
    }

    public static void Validate(IMeshShape shape)
    {
        var v = shape.ShapeVertices;
        var t = shape.ShapeTriangles;
        if (t.Length % 3 != 0) throw new ArgumentException($"A triangle list needs three indices per triangle, not {t.Length} indices.");
        for (int i = 0; i < t.Length; i++)
            if ((uint)t[i] >= (uint)v.Length) throw new ArgumentException($"Triangle index {t[i]} at {i} is outside the {v.Length} vertices.");
        int uvs = shape.ShapeUV.Length;
        if (uvs != 0 && uvs != v.Length) throw new ArgumentException($"{uvs} texture coordinates for {v.Length} vertices: give one per vertex or none.");
    }
}
