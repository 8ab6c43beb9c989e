// A mesh: vertices with optional normals, tangents, colours and four UV sets, triangles split
// into sub-meshes (each drawn with the renderer's material of the same index), bounds, and
// bone weights with bind poses for skinning. Channels other than vertices are either empty
// or as long as the vertices; a mismatch is reported when the triangles are set or drawn.
// A sub-mesh may also hold quads (drawn as two triangles each), lines, a line strip or points
// (SetIndices): lines and points are drawn one pixel wide as thin quads placed in target
// pixels, so every device draws them through its triangle path alike.
using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine;

public struct BoneWeight
{
    public int BoneIndex0, BoneIndex1, BoneIndex2, BoneIndex3;
    public float Weight0, Weight1, Weight2, Weight3;
}

/// <summary>How a sub-mesh's indices are read: 3 per triangle, 4 per quad, 2 per line, a connected strip, 1 per point.</summary>
public enum MeshTopology
{
    Triangles = 0,
    Quads = 2,
    Lines = 3,
    LineStrip = 4,
    Points = 5,
}

public sealed class Mesh : EngineObject, ICloneHook
{
    private Vector3[] vertices = Array.Empty<Vector3>();
    private Vector3[] normals = Array.Empty<Vector3>();
    private Vector4[] tangents = Array.Empty<Vector4>();
    private Color[] colors = Array.Empty<Color>();
    private Vector2[][] uvs = { Array.Empty<Vector2>(), Array.Empty<Vector2>(), Array.Empty<Vector2>(), Array.Empty<Vector2>() };
    private List<int[]> subMeshes = new() { Array.Empty<int>() };
    private List<MeshTopology> topologies = new() { MeshTopology.Triangles };
    private BoneWeight[] boneWeights = Array.Empty<BoneWeight>();
    private Matrix4x4[] bindPoses = Array.Empty<Matrix4x4>();
    private Bounds bounds;

    public Vector3[] Vertices { get => (Vector3[])vertices.Clone(); set { vertices = Copy(value); RecalculateBounds(); } }
    /// <summary>Copies the positions in, reusing the mesh's array while the count is unchanged (nothing allocated
    /// for meshes moved every frame), and recomputes the bounds.</summary>
    /// <summary>Copies the vertices into <paramref name="into"/> (emptied first): no new array when its capacity suffices.</summary>
    public void GetVertices(List<Vector3> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        into.AddRange(vertices);
    }

    public void SetVertices(ReadOnlySpan<Vector3> value)
    {
        if (vertices.Length != value.Length) vertices = new Vector3[value.Length];
        value.CopyTo(vertices);
        RecalculateBounds();
    }

    public Vector3[] Normals { get => (Vector3[])normals.Clone(); set => normals = Copy(value); }
    public Vector4[] Tangents { get => (Vector4[])tangents.Clone(); set => tangents = Copy(value); }
    public Color[] Colors { get => (Color[])colors.Clone(); set => colors = Copy(value); }
    /// <summary>The colours as bytes (a view of Colors: setting one sets the other).</summary>
    public Color32[] Colors32
    {
        get
        {
            var result = new Color32[colors.Length];
            for (int i = 0; i < colors.Length; i++) result[i] = colors[i];
            return result;
        }
        set
        {
            var source = value ?? throw new ArgumentNullException(nameof(value));
            var c = new Color[source.Length];
            for (int i = 0; i < source.Length; i++) c[i] = source[i];
            colors = c;
        }
    }

    public Vector2[] UV { get => GetUVs(0); set => SetUVs(0, value); }
    public Vector2[] UV2 { get => GetUVs(1); set => SetUVs(1, value); }
    public Vector2[] UV3 { get => GetUVs(2); set => SetUVs(2, value); }
    public Vector2[] UV4 { get => GetUVs(3); set => SetUVs(3, value); }
    public BoneWeight[] BoneWeights { get => (BoneWeight[])boneWeights.Clone(); set => boneWeights = Copy(value); }
    public Matrix4x4[] BindPoses { get => (Matrix4x4[])bindPoses.Clone(); set => bindPoses = Copy(value); }

    public int VertexCount => vertices.Length;

    // Read in place, for walks over every vertex that must not copy the mesh each time (the array getters above copy,
    // as callers may keep and change what they get). A later set of the mesh may replace what these show.
    public ReadOnlyMemory<Vector3> VerticesInPlace => vertices;
    public ReadOnlyMemory<BoneWeight> BoneWeightsInPlace => boneWeights;
    public ReadOnlyMemory<Matrix4x4> BindPosesInPlace => bindPoses;

    /// <summary>All sub-meshes' triangles in one list, quads split in two and lines and points left out
    /// (setting it makes one triangle sub-mesh).</summary>
    public int[] Triangles
    {
        get
        {
            var all = new List<int>();
            for (int i = 0; i < subMeshes.Count; i++)
                if (topologies[i] is MeshTopology.Triangles or MeshTopology.Quads) all.AddRange(TrianglesOf(i));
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
            while (subMeshes.Count < value) { subMeshes.Add(Array.Empty<int>()); topologies.Add(MeshTopology.Triangles); }
            if (subMeshes.Count > value)
            {
                subMeshes.RemoveRange(value, subMeshes.Count - value);
                topologies.RemoveRange(value, topologies.Count - value);
            }
        }
    }

    public Bounds Bounds { get => bounds; set => bounds = value; }

    public Vector2[] GetUVs(int channel) => (Vector2[])uvs[CheckChannel(channel)].Clone();

    public void SetUVs(int channel, Vector2[] value) => uvs[CheckChannel(channel)] = Copy(value);

    /// <summary>A sub-mesh's triangles (quads split in two); a line or point sub-mesh has none to give.</summary>
    public int[] GetTriangles(int subMesh)
    {
        CheckSub(subMesh);
        if (topologies[subMesh] is not (MeshTopology.Triangles or MeshTopology.Quads))
            throw new InvalidOperationException($"Sub-mesh {subMesh} of mesh '{Name}' holds {topologies[subMesh]}, not triangles: read it with GetIndices.");
        return TrianglesOf(subMesh);
    }

    /// <summary>A sub-mesh's indices as they were set, read by its topology.</summary>
    public int[] GetIndices(int subMesh) => (int[])subMeshes[CheckSub(subMesh)].Clone();

    public MeshTopology GetTopology(int subMesh) => topologies[CheckSub(subMesh)];

    /// <summary>Sets one sub-mesh's indices and how they are read; each index must name a vertex and the count fit the topology.</summary>
    public void SetIndices(int[] indices, MeshTopology topology, int subMesh)
    {
        ArgumentNullException.ThrowIfNull(indices);
        if (!Enum.IsDefined(topology)) throw new ArgumentOutOfRangeException(nameof(topology), topology, "Not a MeshTopology.");
        CheckSub(subMesh);
        int per = topology switch { MeshTopology.Triangles => 3, MeshTopology.Quads => 4, MeshTopology.Lines => 2, _ => 1 };
        if (indices.Length % per != 0)
            throw new ArgumentException($"{indices.Length} indices do not make whole {topology.ToString().ToLowerInvariant()} ({per} each).", nameof(indices));
        CheckIndices(indices, nameof(indices));
        subMeshes[subMesh] = (int[])indices.Clone();
        topologies[subMesh] = topology;
    }

    /// <summary>Sets one sub-mesh's triangles; each index must name a vertex.</summary>
    public void SetTriangles(int[] triangles, int subMesh)
    {
        ArgumentNullException.ThrowIfNull(triangles);
        CheckSub(subMesh);
        if (triangles.Length % 3 != 0) throw new ArgumentException($"{triangles.Length} indices do not make whole triangles.", nameof(triangles));
        CheckIndices(triangles, nameof(triangles));
        subMeshes[subMesh] = (int[])triangles.Clone();
        topologies[subMesh] = MeshTopology.Triangles;
    }

    private void CheckIndices(int[] indices, string name)
    {
        foreach (var i in indices)
            if ((uint)i >= (uint)vertices.Length)
                throw new ArgumentOutOfRangeException(name, i, $"Index {i} is past the mesh's {vertices.Length} vertices.");
    }

    // Triangles of a triangle or quad sub-mesh; a quad a, b, c, d splits along its a-c diagonal.
    private int[] TrianglesOf(int subMesh)
    {
        var idx = subMeshes[subMesh];
        if (topologies[subMesh] == MeshTopology.Triangles) return (int[])idx.Clone();
        var tris = new int[idx.Length / 4 * 6];
        for (int q = 0, t = 0; q + 3 < idx.Length; q += 4, t += 6)
        {
            tris[t] = idx[q]; tris[t + 1] = idx[q + 1]; tris[t + 2] = idx[q + 2];
            tris[t + 3] = idx[q]; tris[t + 4] = idx[q + 2]; tris[t + 5] = idx[q + 3];
        }
        return tris;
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
        for (int sub = 0; sub < subMeshes.Count; sub++)
        {
            if (topologies[sub] is not (MeshTopology.Triangles or MeshTopology.Quads)) continue;
            var s = TrianglesOf(sub);
            for (int t = 0; t + 2 < s.Length; t += 3)
            {
                var face = Vector3.Cross(vertices[s[t + 1]] - vertices[s[t]], vertices[s[t + 2]] - vertices[s[t]]);
                n[s[t]] += face; n[s[t + 1]] += face; n[s[t + 2]] += face;
            }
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
        topologies = new List<MeshTopology> { MeshTopology.Triangles };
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
        switch (topologies[subMesh])
        {
            case MeshTopology.Triangles:
                for (int t = 0; t + 2 < tris.Length; t += 3)
                    sink.Triangle(baseIndex + tris[t], baseIndex + tris[t + 1], baseIndex + tris[t + 2]);
                break;
            case MeshTopology.Quads:
                for (int q = 0; q + 3 < tris.Length; q += 4)
                {
                    sink.Triangle(baseIndex + tris[q], baseIndex + tris[q + 1], baseIndex + tris[q + 2]);
                    sink.Triangle(baseIndex + tris[q], baseIndex + tris[q + 2], baseIndex + tris[q + 3]);
                }
                break;
            case MeshTopology.Lines:
                for (int l = 0; l + 1 < tris.Length; l += 2) sink.Line(baseIndex + tris[l], baseIndex + tris[l + 1]);
                break;
            case MeshTopology.LineStrip:
                for (int l = 0; l + 1 < tris.Length; l++) sink.Line(baseIndex + tris[l], baseIndex + tris[l + 1]);
                break;
            case MeshTopology.Points:
                foreach (var i in tris) sink.Point(baseIndex + i);
                break;
        }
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
        m.topologies = new List<MeshTopology>(topologies);
        m.boneWeights = (BoneWeight[])boneWeights.Clone();
        m.bindPoses = (Matrix4x4[])bindPoses.Clone();
        m.bounds = bounds;
    }
}
