// Authoring helpers for inspecting and adjusting meshes: copies of a mesh's arrays to look at, test
// gradients painted into its vertex colours, fresh materials, flipped bind poses, and vertex markers
// (red diamonds) that an authoring overlay draws; the running game draws none of them.
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Tiko.ToolKit.AnimatorsTools.Editor;

namespace Tiko.ToolKit.AnimatorsTools;

/// <summary>A marker on an object that carries meshes; it has no behaviour.</summary>
public sealed class MeshHandler : Behaviour
{
}

public sealed class Mesh_Debugger : Behaviour
{
    public Vector2[] uv = Array.Empty<Vector2>();
    public Vector2[] uv1 = Array.Empty<Vector2>();
    public Vector3[] vert = Array.Empty<Vector3>();
    public int[] tria = Array.Empty<int>();
    public Color[] colors = Array.Empty<Color>();
    public Matrix4x4[] bp = Array.Empty<Matrix4x4>();
    public BoneWeight[] bw = Array.Empty<BoneWeight>();
    public bool saveMesh;
    public string path = "";
    public Matrix4x4 debugM = Matrix4x4.Identity;
    public int HighlightIndex = -1;
    public bool debugAll;
    public float debugSize = 3f;

    private readonly List<(Vector3 From, Vector3 To)> markerLines = new();

    /// <summary>This frame's marker lines (four per marked vertex), for an authoring overlay.</summary>
    public IReadOnlyList<(Vector3 From, Vector3 To)> MarkerLines => markerLines;

    private Mesh? FindMesh()
    {
        var filter = GetComponent<MeshFilter>();
        if (filter.IsAlive() && filter!.SharedMesh.IsAlive()) return filter.SharedMesh;
        var skinned = GetComponent<SkinnedMeshRenderer>();
        return skinned.IsAlive() ? skinned!.SharedMesh : null;
    }

    public void StartRazbor()
    {
        var mesh = FindMesh();
        if (!mesh.IsAlive()) return;
        uv = mesh!.UV;
        vert = mesh.Vertices;
        uv1 = mesh.UV2;
        tria = mesh.Triangles;
        colors = mesh.Colors;
        bp = mesh.BindPoses;
        bw = mesh.BoneWeights;
    }

    /// <summary>Vertex colours from red at the bounds' centre to blue at their edge.</summary>
    public void RadianGradient() => Paint((v, b) =>
    {
        var d = new Vector2(v.X - b.Center.X, v.Y - b.Center.Y);
        return MathF.Min(1f, d.Length() / new Vector2(b.Extents.X, b.Extents.Y).Length());
    });

    /// <summary>Vertex colours from red at the bounds' left edge to blue at their right edge.</summary>
    public void LineGradient() => Paint((v, b) => Math.Clamp((v.X - (b.Center.X - b.Extents.X)) / (2f * b.Extents.X), 0f, 1f));

    private void Paint(Func<Vector3, Bounds, float> fraction)
    {
        var mesh = FindMesh();
        if (!mesh.IsAlive()) return;
        mesh!.RecalculateBounds();
        var bounds = mesh.Bounds;
        var vertices = mesh.Vertices;
        var painted = new Color[vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
        {
            float f = fraction(vertices[i], bounds);
            if (!float.IsFinite(f)) f = 0f;
            painted[i] = new Color(1f - f, 0f, f, 1f);
        }
        mesh.Colors = painted;
    }

    /// <summary>Replaces each of the renderer's materials by a new one of the same shader, keeping "_GradientColor" and "_Color".</summary>
    public void FixMaterials()
    {
        var renderer = GetComponent<Renderer>();
        if (!renderer.IsAlive()) return;
        var old = renderer!.SharedMaterials;
        var fresh = new Material?[old.Length];
        for (int i = 0; i < old.Length; i++)
        {
            var m = old[i];
            if (!m.IsAlive()) continue;
            var n = new Material(m!.Shader) { Name = m.Name };
            if (n.HasProperty("_GradientColor")) n.SetTexture("_GradientColor", m.GetTexture("_GradientColor"));
            if (n.HasProperty("_Color")) n.SetColor("_Color", m.GetColor("_Color"));
            fresh[i] = n;
        }
        renderer.SharedMaterials = fresh;
    }

    /// <summary>Multiplies every bind pose of the skinned mesh by the inverse of the scale (-1, 1, 1).</summary>
    public void debM()
    {
        var skinned = GetComponent<SkinnedMeshRenderer>();
        if (!skinned.IsAlive() || !skinned!.SharedMesh.IsAlive()) return;
        var mesh = skinned.SharedMesh!;
        var poses = mesh.BindPoses;
        Matrix4x4.Invert(Matrix4x4.CreateScale(-1f, 1f, 1f), out var flip);
        // Column-vector "pose × flip" is "flip × pose" in this row-vector storage.
        for (int i = 0; i < poses.Length; i++) poses[i] = flip * poses[i];
        mesh.BindPoses = poses;
    }

    public void debugMatrix(Matrix4x4 m) => EngineLog.Info(FollowMath.Log(m));

    protected override void LateUpdate()
    {
        markerLines.Clear();
        if (debugAll)
        {
            for (int i = 0; i < vert.Length; i++) Mark(vert[i]);
        }
        else if (HighlightIndex >= 0 && HighlightIndex < vert.Length)
        {
            Mark(vert[HighlightIndex]);
        }
    }

    private void Mark(Vector3 v)
    {
        var p = Transform.Position;
        var s = Transform.LossyScale;
        var c = new Vector3(p.X + s.X * v.X, p.Y + s.Y * v.Y, p.Z);
        Vector3 up = c + new Vector3(0, debugSize, 0), right = c + new Vector3(debugSize, 0, 0);
        Vector3 down = c - new Vector3(0, debugSize, 0), left = c - new Vector3(debugSize, 0, 0);
        markerLines.Add((up, right));
        markerLines.Add((right, down));
        markerLines.Add((down, left));
        markerLines.Add((left, up));
    }
}
