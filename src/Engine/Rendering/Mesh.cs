// A mesh: vertices with optional normals, tangents, colours and four UV sets, triangles split
// into sub-meshes (each drawn with the renderer's material of the same index), bounds, and
// bone weights with bind poses for skinning. Channels other than vertices are either empty
// or as long as the vertices; a mismatch is reported when the triangles are set or drawn.
using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine;

public struct BoneWeight
{
    public int BoneIndex0, BoneIndex1, BoneIndex2, BoneIndex3;
    public float Weight0, Weight1, Weight2, Weight3;
}

public sealed class Mesh : EngineObject, ICloneHook
{
    private Vector3[] vertices = Array.Empty<Vector3>();
    private Vector3[] normals = Array.Empty<Vector3>();
    private Vector4[] tangents = Array.Empty<Vector4>();
    private Color[] colors = Array.Empty<Color>();
    private Vector2[][] uvs = { Array.Empty<Vector2>(), Array.Empty<Vector2>(), Array.Empty<Vector2>(), Array.Empty<Vector2>() };
    private List<int[]> subMeshes = new() { Array.Empty<int>() };
    private BoneWeight[] boneWeights = Array.Empty<BoneWeight>();
    private Matrix4x4[] bindPoses = Array.Empty<Matrix4x4>();
    private Bounds bounds;

    public Vector3[] Vertices { get => (Vector3[])vertices.Clone(); set { vertices = Copy(value); RecalculateBounds(); } }
    public Vector3[] Normals { get => (Vector3[])normals.Clone(); set => normals = Copy(value); }
    public Vector4[] Tangents { get => (Vector4[])tangents.Clone(); set => tangents = Copy(value); }
    public Color[] Colors { get => (Color[])colors.Clone(); set => colors = Copy(value); }
    public Vector2[] UV { get => GetUVs(0); set => SetUVs(0, value); }
    public Vector2[] UV2 { get => GetUVs(1); set => SetUVs(1, value); }
    public Vector2[] UV3 { get => GetUVs(2); set => SetUVs(2, value); }
    public Vector2[] UV4 { get => GetUVs(3); set => SetUVs(3, value); }
    public BoneWeight[] BoneWeights { get => (BoneWeight[])boneWeights.Clone(); set => boneWeights = Copy(value); }
    public Matrix4x4[] BindPoses { get => (Matrix4x4[])bindPoses.Clone(); set => bindPoses = Copy(value); }

    public int VertexCount => vertices.Length;

    /// <summary>All sub-meshes' triangles in one list (setting it makes one sub-mesh).</summary>
    public int[] Triangles
    {
        get
        {
            var all = new List<int>();
            foreach (var s in subMeshes) all.AddRange(s);
            return all.ToArray();
        }
        set
        {
            SubMeshCount = 1;
            SetTriangles(value, 0);
        }
    }

    public int SubMeshCount
    {
        get => subMeshes.Count;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), value, "A mesh has at least one sub-mesh.");
            while (subMeshes.Count < value) subMeshes.Add(Array.Empty<int>());
            if (subMeshes.Count > value) subMeshes.RemoveRange(value, subMeshes.Count - value);
        }
    }

    public Bounds Bounds { get => bounds; set => bounds = value; }

    public Vector2[] GetUVs(int channel) => (Vector2[])uvs[CheckChannel(channel)].Clone();

    public void SetUVs(int channel, Vector2[] value) => uvs[CheckChannel(channel)] = Copy(value);

    public int[] GetTriangles(int subMesh) => (int[])subMeshes[CheckSub(subMesh)].Clone();

    /// <summary>Sets one sub-mesh's triangles; each index must name a vertex.</summary>
    public void SetTriangles(int[] triangles, int subMesh)
    {
        ArgumentNullException.ThrowIfNull(triangles);
        CheckSub(subMesh);
        if (triangles.Length % 3 != 0) throw new ArgumentException($"{triangles.Length} indices do not make whole triangles.", nameof(triangles));
        foreach (var i in triangles)
            if ((uint)i >= (uint)vertices.Length)
                throw new ArgumentOutOfRangeException(nameof(triangles), i, $"Triangle index {i} is past the mesh's {vertices.Length} vertices.");
        subMeshes[subMesh] = (int[])triangles.Clone();
    }

    public void RecalculateBounds()
    {
        if (vertices.Length == 0) { bounds = default; return; }
        Vector3 min = vertices[0], max = vertices[0];
        foreach (var v in vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        bounds = new Bounds((min + max) * 0.5f, max - min);
    }

    /// <summary>Smooth normals: each vertex gets the normalised sum of its triangles' face normals.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        foreach (var s in subMeshes)
            for (int t = 0; t + 2 < s.Length; t += 3)
            {
                var face = Vector3.Cross(vertices[s[t + 1]] - vertices[s[t]], vertices[s[t + 2]] - vertices[s[t]]);
                n[s[t]] += face; n[s[t + 1]] += face; n[s[t + 2]] += face;
            }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0f ? Vector3.Normalize(n[i]) : Vector3.UnitZ;
        normals = n;
    }

    public void Clear()
    {
        vertices = Array.Empty<Vector3>();
        normals = Array.Empty<Vector3>();
        tangents = Array.Empty<Vector4>();
        colors = Array.Empty<Color>();
        for (int i = 0; i < 4; i++) uvs[i] = Array.Empty<Vector2>();
        subMeshes = new List<int[]> { Array.Empty<int>() };
        boneWeights = Array.Empty<BoneWeight>();
        bindPoses = Array.Empty<Matrix4x4>();
        bounds = default;
    }

    /// <summary>A hint only: every mesh here may change each frame.</summary>
    public void MarkDynamic() { }

    // Drawing reads the arrays in place.
    internal Vector3[] RawVertices => vertices;
    internal Color[] RawColors => colors;
    internal Vector2[] RawUV(int channel) => uvs[channel];
    internal int[] RawTriangles(int subMesh) => subMeshes[subMesh];

    /// <summary>Writes a sub-mesh through a world matrix, tinted; positions may come from elsewhere (skinning).</summary>
    internal void Write(int subMesh, Matrix4x4 localToWorld, GeometrySink sink, Color tint, Vector3[]? positions = null)
    {
        var pos = positions ?? vertices;
        var tris = subMeshes[subMesh];
        var uv0 = uvs[0];
        var uv1 = uvs[1];
        if ((uv0.Length != 0 && uv0.Length != pos.Length) || (colors.Length != 0 && colors.Length != pos.Length))
            throw new InvalidOperationException($"Mesh '{Name}': colours or UVs do not match its {pos.Length} vertices.");
        int baseIndex = sink.VertexCount;
        for (int i = 0; i < pos.Length; i++)
        {
            var c = colors.Length != 0 ? colors[i] * tint : tint;
            sink.Vertex(Vector3.Transform(pos[i], localToWorld), uv0.Length != 0 ? uv0[i] : Vector2.Zero, c, uv1.Length == pos.Length ? uv1[i] : default);
        }
        for (int t = 0; t + 2 < tris.Length; t += 3)
            sink.Triangle(baseIndex + tris[t], baseIndex + tris[t + 1], baseIndex + tris[t + 2]);
    }

    private int CheckSub(int subMesh) =>
        (uint)subMesh < (uint)subMeshes.Count ? subMesh : throw new ArgumentOutOfRangeException(nameof(subMesh), subMesh, $"The mesh has {subMeshes.Count} sub-meshes.");

    private static int CheckChannel(int channel) =>
        (uint)channel < 4u ? channel : throw new ArgumentOutOfRangeException(nameof(channel), channel, "UV channels are 0..3.");

    private static T[] Copy<T>(T[] value) => (T[])(value ?? throw new ArgumentNullException(nameof(value))).Clone();

    void ICloneHook.AfterClone(EngineObject copy)
    {
        var m = (Mesh)copy;
        m.vertices = (Vector3[])vertices.Clone();
        m.normals = (Vector3[])normals.Clone();
        m.tangents = (Vector4[])tangents.Clone();
        m.colors = (Color[])colors.Clone();
        m.uvs = new[] { (Vector2[])uvs[0].Clone(), (Vector2[])uvs[1].Clone(), (Vector2[])uvs[2].Clone(), (Vector2[])uvs[3].Clone() };
        m.subMeshes = new List<int[]>();
        foreach (var s in subMeshes) m.subMeshes.Add((int[])s.Clone());
        m.boneWeights = (BoneWeight[])boneWeights.Clone();
        m.bindPoses = (Matrix4x4[])bindPoses.Clone();
    }
}
