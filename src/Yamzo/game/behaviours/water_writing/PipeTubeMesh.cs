// A tube mesh made from a centre line when its object wakes, for scenes that carry no mesh files:
// rows of seven vertices across the line (vertex 0 and 6 of a row on the tube's edges, texture v
// running 0 to 1 across, u along), skinned to two bones that it places on the line's ends with
// their x axis across the tube, so that the pipe's ends are the mesh's first and last bones.
// An end marked closed gets a round cap of further rows past the line's end, its texture v
// running out to the tube's edge around the rim, so that the wall's outline goes round the end.
// A cap's v stays on one side of the centre line while the tube's rows run from 0 to 1 across, so
// the cap begins with a copy of the end row in the cap's terms: the strip between the two has no
// area, and no triangle blends one side's rim with the other's (which would draw the centre, and
// the water, across the wall).
// With a pipe creator on the same object the line is the creator's key points instead (its children named "_..."):
// their centres, midway between their edge points, and the creator's thickness as the width. The key points can then be
// moved in the scene like any object, and the tube follows them.
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine;

namespace Tiko.ToolKit.GameSystems.WaterWriting;

public sealed class PipeTubeMesh : Behaviour
{
    public Vector2[] points = Array.Empty<Vector2>();
    public float width = 40f;
    public float rowSpacing = 8f;
    public Transform? bone0;
    public Transform? bone1;
    /// <summary>Whether the line's first (last) end is closed by a round cap rather than cut open.</summary>
    public bool closed0;
    public bool closed1;
    /// <summary>When set (on this object), the centre line and the width come from its key points.</summary>
    public PipeCreator? creator;

    public const int RowSize = 7;
    /// <summary>Rows of a round cap past the line's end (after the copy of the end row it begins with).</summary>
    public const int CapRows = 6;

    protected override void Awake() => Make();

    private void FromKeypoints(PipeCreator keys)
    {
        if (!ReferenceEquals(keys.SceneObject, SceneObject))
            throw new InvalidOperationException($"Tube '{Name}': its pipe creator must be on the tube's own object, whose space the key points are in.");
        points = keys.GatherKeypoints().Select(k => { var c = (k.pL + k.pR) * 0.5f; return new Vector2(c.X, c.Y); }).ToArray();
        width = keys.Thickness;
    }

    /// <summary>Builds the mesh and places the bones; a line of fewer than two points is an error.</summary>
    public void Make()
    {
        if (creator.IsAlive()) FromKeypoints(creator!);
        if (points.Length < 2) throw new InvalidOperationException($"Tube '{Name}': a centre line needs at least two points.");
        if (!bone0.IsAlive() || !bone1.IsAlive()) throw new InvalidOperationException($"Tube '{Name}': both bones are needed.");
        var line = Resample();
        float length = line[^1].W;
        // Each row: its centre, its direction across, its fraction of the length, how far into a cap it lies
        // (0 on the line, 1 at a cap's tip), and whether it is a cap's row.
        var rowList = new List<(Vector2 Centre, Vector2 Across, float T, float Cap, bool InCap)>();
        float r = width * 0.5f;
        if (closed0)
        {
            var a = Across(line, 0);
            var outward = new Vector2(a.Y, -a.X);   // back along the line: across is the tangent turned clockwise
            for (int i = CapRows; i >= 0; i--) rowList.Add((Point(line, 0) + outward * r * i / CapRows, a, 0f, i / (float)CapRows, true));
        }
        for (int k = 0; k < line.Count; k++)
            rowList.Add((Point(line, k), Across(line, k), length > 0f ? line[k].W / length : 0f, 0f, false));
        if (closed1)
        {
            int last = line.Count - 1;
            var a = Across(line, last);
            var outward = new Vector2(-a.Y, a.X);
            for (int i = 0; i <= CapRows; i++) rowList.Add((Point(line, last) + outward * r * i / CapRows, a, 1f, i / (float)CapRows, true));
        }
        int rows = rowList.Count;
        var vertices = new Vector3[rows * RowSize];
        var uv = new Vector2[vertices.Length];
        var weights = new BoneWeight[vertices.Length];
        for (int k = 0; k < rows; k++)
        {
            var (c, across, t, cap, inCap) = rowList[k];
            float half = MathF.Sqrt(MathF.Max(0f, 1f - cap * cap));
            for (int j = 0; j < RowSize; j++)
            {
                float s = j / (RowSize - 1f);
                float x = (s - 0.5f) * 2f * half;
                var p = c + across * x * r;
                // Across a cap row, v tells the distance from the cap's centre (on one side of the centre line, so
                // that it never passes through it between two vertices): the rim is the tube's edge.
                float v = inCap ? 0.5f + 0.5f * MathF.Min(1f, MathF.Sqrt(x * x + cap * cap)) : s;
                vertices[k * RowSize + j] = new Vector3(p, 0f);
                uv[k * RowSize + j] = new Vector2(t, v);
                weights[k * RowSize + j] = new BoneWeight { BoneIndex0 = 0, Weight0 = 1f - t, BoneIndex1 = 1, Weight1 = t };
            }
        }
        var triangles = new List<int>((rows - 1) * (RowSize - 1) * 6);
        for (int k = 0; k + 1 < rows; k++)
            for (int j = 0; j + 1 < RowSize; j++)
            {
                int a = k * RowSize + j, b = a + 1, c = a + RowSize, d = c + 1;
                triangles.AddRange(new[] { a, c, d, a, d, b });
            }
        Place(bone0!, line, 0);
        Place(bone1!, line, line.Count - 1);
        var toWorld = Transform.LocalToWorldMatrix;
        var poses = new Matrix4x4[2];
        poses[0] = toWorld * bone0!.WorldToLocalMatrix;
        poses[1] = toWorld * bone1!.WorldToLocalMatrix;
        var mesh = new Mesh { Name = Name + " tube" };
        mesh.Vertices = vertices;
        mesh.UV = uv;
        mesh.Colors = Enumerable.Repeat(Color.White, vertices.Length).ToArray();
        mesh.Triangles = triangles.ToArray();
        mesh.BoneWeights = weights;
        mesh.BindPoses = poses;
        mesh.RecalculateBounds();
        var skin = SceneObject.GetComponent<SkinnedMeshRenderer>() ?? SceneObject.AddComponent<SkinnedMeshRenderer>();
        skin.SharedMesh = mesh;
        skin.Bones = new Transform?[] { bone0, bone1 };
        skin.RootBone = bone0;
    }

    // The line every rowSpacing units, with its running length in w (z unused).
    private List<Vector4> Resample()
    {
        var result = new List<Vector4> { new(points[0], 0f, 0f) };
        float run = 0f;
        for (int i = 0; i + 1 < points.Length; i++)
        {
            var a = points[i];
            var b = points[i + 1];
            float len = Vector2.Distance(a, b);
            int n = Math.Max(1, (int)MathF.Ceiling(len / Math.Max(rowSpacing, 0.01f)));
            for (int s = 1; s <= n; s++)
                result.Add(new Vector4(Vector2.Lerp(a, b, s / (float)n), 0f, run + len * s / n));
            run += len;
        }
        return result;
    }

    private static Vector2 Point(List<Vector4> line, int k) => new(line[k].X, line[k].Y);

    private static Vector2 Across(List<Vector4> line, int k)
    {
        var prev = line[Math.Max(k - 1, 0)];
        var next = line[Math.Min(k + 1, line.Count - 1)];
        var tangent = new Vector2(next.X - prev.X, next.Y - prev.Y);
        if (tangent.LengthSquared() < 1e-12f) return Vector2.UnitX;
        tangent = Vector2.Normalize(tangent);
        return new Vector2(tangent.Y, -tangent.X);
    }

    private void Place(Transform bone, List<Vector4> line, int k)
    {
        var across = Across(line, k);
        bone.SetParent(Transform, false);
        bone.LocalPosition = new Vector3(line[k].X, line[k].Y, 0f);
        bone.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(across.Y, across.X));
        bone.LocalScale = Vector3.One;
    }
}
