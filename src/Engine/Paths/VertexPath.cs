// A Bézier path flattened into evenly spaced vertices, for queries by distance or by time
// (fraction of the length): point, direction (unit tangent), normal and rotation, each under an
// end-of-path rule (Loop wraps, Reverse goes back and forth, Stop holds the end), and the closest
// point of the path to a position. Vertices are kept in the path's own space; with a transform,
// queries answer in world space and follow the transform as it moves.
// The rotation looks along the tangent with the normal as up: for paths in the XY plane the
// normal points at the viewer (-Z), in the XZ plane it is +Y, and in 3D it is carried along the
// path without twisting (rotation-minimising frames).
// Queries allocate nothing.
using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine.Paths;

public enum EndOfPathInstruction
{
    Loop = 0,
    Reverse = 1,
    Stop = 2,
}

public enum PathSpace
{
    XY,
    XZ,
    XYZ,
}

public sealed class VertexPath
{
    private readonly Vector3[] points;
    private readonly Vector3[] tangents;
    private readonly Vector3[] normals;
    private readonly float[] distances;   // cumulative length at each vertex
    private readonly Transform? transform;

    /// <summary>
    /// Flattens a path given as segments of four points each (anchor, handle, handle, anchor;
    /// consecutive segments share anchors). <paramref name="spacing"/> is the distance between
    /// vertices; <paramref name="accuracy"/> the samples per segment used to measure the curve.
    /// </summary>
    public VertexPath(IReadOnlyList<Vector3> segmentPoints, bool closed, PathSpace space, float spacing, int accuracy = 64, Transform? transform = null)
    {
        ArgumentNullException.ThrowIfNull(segmentPoints);
        if (segmentPoints.Count < 4 || (segmentPoints.Count - 1) % 3 != 0)
            throw new ArgumentException($"A path needs 3n + 1 points (anchor, two handles, anchor, ...), got {segmentPoints.Count}.", nameof(segmentPoints));
        if (!(spacing > 0f) || float.IsInfinity(spacing)) throw new ArgumentOutOfRangeException(nameof(spacing), spacing, "The vertex spacing must be positive.");
        if (accuracy < 2) throw new ArgumentOutOfRangeException(nameof(accuracy), accuracy, "At least 2 samples per segment.");
        IsClosedLoop = closed;
        Space = space;
        this.transform = transform;

        // Dense samples with their arc length, then vertices at every multiple of the spacing.
        int segments = (segmentPoints.Count - 1) / 3;
        var dense = new List<Vector3>(segments * accuracy + 1) { segmentPoints[0] };
        var denseLen = new List<float>(segments * accuracy + 1) { 0f };
        for (int s = 0; s < segments; s++)
        {
            var p0 = segmentPoints[3 * s];
            var p1 = segmentPoints[3 * s + 1];
            var p2 = segmentPoints[3 * s + 2];
            var p3 = segmentPoints[3 * s + 3];
            for (int i = 1; i <= accuracy; i++)
            {
                var p = Bezier.Cubic(p0, p1, p2, p3, (float)i / accuracy);
                denseLen.Add(denseLen[^1] + Vector3.Distance(dense[^1], p));
                dense.Add(p);
            }
        }
        float total = denseLen[^1];
        int count = Math.Max(2, (int)MathF.Ceiling(total / spacing - 1e-4f) + 1);
        points = new Vector3[count];
        distances = new float[count];
        int k = 0;
        for (int v = 0; v < count; v++)
        {
            float d = v == count - 1 ? total : MathF.Min(v * spacing, total);
            while (k < denseLen.Count - 2 && denseLen[k + 1] < d) k++;
            float span = denseLen[k + 1] - denseLen[k];
            float t = span > 0f ? (d - denseLen[k]) / span : 0f;
            points[v] = Vector3.Lerp(dense[k], dense[k + 1], Math.Clamp(t, 0f, 1f));
            distances[v] = d;
        }
        Length = total;

        tangents = new Vector3[count];
        for (int v = 0; v < count; v++)
        {
            Vector3 dir;
            if (v == 0) dir = closed ? points[1] - points[count - 2] : points[1] - points[0];
            else if (v == count - 1) dir = closed ? points[1] - points[count - 2] : points[v] - points[v - 1];
            else dir = points[v + 1] - points[v - 1];
            tangents[v] = dir.LengthSquared() > 1e-20f ? Vector3.Normalize(dir) : (v > 0 ? tangents[v - 1] : Vector3.UnitX);
        }
        normals = new Vector3[count];
        MakeNormals();
    }

    public bool IsClosedLoop { get; }

    public PathSpace Space { get; }

    /// <summary>Length of the path in its own units.</summary>
    public float Length { get; }

    public int NumPoints => points.Length;

    /// <summary>A vertex in the path's own space.</summary>
    public Vector3 GetLocalPoint(int index) => points[index];

    /// <summary>A vertex in world space (the path's space when it has no transform).</summary>
    public Vector3 GetPoint(int index) => ToWorld(points[index]);

    /// <summary>Distance along the path of a vertex.</summary>
    public float GetDistance(int index) => distances[index];

    private void MakeNormals()
    {
        int n = points.Length;
        switch (Space)
        {
            case PathSpace.XY:
                for (int i = 0; i < n; i++) normals[i] = -Vector3.UnitZ;
                return;
            case PathSpace.XZ:
                for (int i = 0; i < n; i++) normals[i] = Vector3.UnitY;
                return;
        }
        // First normal: perpendicular to the first tangent, leaning to +Y (or +Z for a vertical start).
        var t0 = tangents[0];
        var reference = MathF.Abs(Vector3.Dot(t0, Vector3.UnitY)) < 0.99f ? Vector3.UnitY : Vector3.UnitZ;
        normals[0] = Vector3.Normalize(reference - Vector3.Dot(reference, t0) * t0);
        // Double reflection: carries the normal along with as little twist as possible.
        for (int i = 0; i < n - 1; i++)
        {
            var v1 = points[i + 1] - points[i];
            float c1 = Vector3.Dot(v1, v1);
            if (c1 < 1e-20f) { normals[i + 1] = normals[i]; continue; }
            var rL = normals[i] - 2f / c1 * Vector3.Dot(v1, normals[i]) * v1;
            var tL = tangents[i] - 2f / c1 * Vector3.Dot(v1, tangents[i]) * v1;
            var v2 = tangents[i + 1] - tL;
            float c2 = Vector3.Dot(v2, v2);
            var r = c2 < 1e-20f ? rL : rL - 2f / c2 * Vector3.Dot(v2, rL) * v2;
            normals[i + 1] = Vector3.Normalize(r);
        }
    }

    /// <summary>A distance brought onto the path under the rule.</summary>
    public float WrapDistance(float distance, EndOfPathInstruction end)
    {
        if (Length <= 0f || float.IsNaN(distance)) return 0f;
        return WrapTime(distance / Length, end) * Length;
    }

    /// <summary>A time (fraction of the length) brought into [0, 1] under the rule.</summary>
    public static float WrapTime(float t, EndOfPathInstruction end)
    {
        if (float.IsNaN(t)) return 0f;
        switch (end)
        {
            case EndOfPathInstruction.Loop:
                t -= MathF.Floor(t);
                return t;
            case EndOfPathInstruction.Reverse:
                // Forward on even laps, back on odd ones: 0..1..0..1...
                float m = t - 2f * MathF.Floor(t / 2f);
                return m <= 1f ? m : 2f - m;
            case EndOfPathInstruction.Stop:
                return Math.Clamp(t, 0f, 1f);
            default:
                throw new ArgumentOutOfRangeException(nameof(end), end, "Unknown end-of-path rule.");
        }
    }

    private (int index, float frac) Locate(float distance)
    {
        int n = distances.Length;
        if (distance <= 0f) return (0, 0f);
        if (distance >= Length) return (n - 2, 1f);
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (distances[mid] <= distance) lo = mid;
            else hi = mid;
        }
        float span = distances[lo + 1] - distances[lo];
        return (lo, span > 0f ? (distance - distances[lo]) / span : 0f);
    }

    public Vector3 GetPointAtDistance(float distance, EndOfPathInstruction end = EndOfPathInstruction.Loop)
    {
        var (i, f) = Locate(WrapDistance(distance, end));
        return ToWorld(Vector3.Lerp(points[i], points[i + 1], f));
    }

    public Vector3 GetPointAtTime(float t, EndOfPathInstruction end = EndOfPathInstruction.Loop) =>
        GetPointAtDistance(WrapTime(t, end) * Length, EndOfPathInstruction.Stop);

    /// <summary>The unit tangent (the direction of increasing distance), in world space.</summary>
    public Vector3 GetDirectionAtDistance(float distance, EndOfPathInstruction end = EndOfPathInstruction.Loop)
    {
        var (i, f) = Locate(WrapDistance(distance, end));
        return DirToWorld(Blend(tangents[i], tangents[i + 1], f));
    }

    public Vector3 GetDirection(float t, EndOfPathInstruction end = EndOfPathInstruction.Loop) =>
        GetDirectionAtDistance(WrapTime(t, end) * Length, EndOfPathInstruction.Stop);

    public Vector3 GetNormalAtDistance(float distance, EndOfPathInstruction end = EndOfPathInstruction.Loop)
    {
        var (i, f) = Locate(WrapDistance(distance, end));
        return DirToWorld(Blend(normals[i], normals[i + 1], f));
    }

    public Vector3 GetNormal(float t, EndOfPathInstruction end = EndOfPathInstruction.Loop) =>
        GetNormalAtDistance(WrapTime(t, end) * Length, EndOfPathInstruction.Stop);

    /// <summary>The rotation looking along the tangent with the normal as up, in world space.</summary>
    public Quaternion GetRotationAtDistance(float distance, EndOfPathInstruction end = EndOfPathInstruction.Loop)
    {
        var (i, f) = Locate(WrapDistance(distance, end));
        var local = MathUtil.LookRotation(Blend(tangents[i], tangents[i + 1], f), Blend(normals[i], normals[i + 1], f));
        return transform is null ? local : Quaternion.Normalize(transform.Rotation * local);
    }

    public Quaternion GetRotation(float t, EndOfPathInstruction end = EndOfPathInstruction.Loop) =>
        GetRotationAtDistance(WrapTime(t, end) * Length, EndOfPathInstruction.Stop);

    /// <summary>Distance along the path of the point closest to a world position.</summary>
    public float GetClosestDistanceAlongPath(Vector3 worldPoint)
    {
        var p = ToLocal(worldPoint);
        float best = float.MaxValue, bestDistance = 0f;
        for (int i = 0; i < points.Length - 1; i++)
        {
            var a = points[i];
            var ab = points[i + 1] - a;
            float len2 = ab.LengthSquared();
            float t = len2 > 0f ? Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
            float d2 = Vector3.DistanceSquared(p, a + ab * t);
            if (d2 < best)
            {
                best = d2;
                bestDistance = distances[i] + (distances[i + 1] - distances[i]) * t;
            }
        }
        return bestDistance;
    }

    public float GetClosestTimeOnPath(Vector3 worldPoint) => Length > 0f ? GetClosestDistanceAlongPath(worldPoint) / Length : 0f;

    public Vector3 GetClosestPointOnPath(Vector3 worldPoint) => GetPointAtDistance(GetClosestDistanceAlongPath(worldPoint), EndOfPathInstruction.Stop);

    private static Vector3 Blend(Vector3 a, Vector3 b, float f)
    {
        var v = Vector3.Lerp(a, b, f);
        return v.LengthSquared() > 1e-20f ? Vector3.Normalize(v) : a;
    }

    private Vector3 ToWorld(Vector3 p) => transform is null ? p : transform.TransformPoint(p);

    private Vector3 ToLocal(Vector3 p) => transform is null ? p : transform.InverseTransformPoint(p);

    private Vector3 DirToWorld(Vector3 d)
    {
        if (transform is null) return d;
        var w = transform.TransformDirection(d);
        return w.LengthSquared() > 1e-20f ? Vector3.Normalize(w) : d;
    }
}

/// <summary>Points of Bézier curves.</summary>
public static class Bezier
{
    public static Vector3 Cubic(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float u = 1f - t;
        return u * u * u * p0 + 3f * u * u * t * p1 + 3f * u * t * t * p2 + t * t * t * p3;
    }

    public static Vector3 Quadratic(Vector3 p0, Vector3 control, Vector3 p2, float t)
    {
        float u = 1f - t;
        return u * u * p0 + 2f * u * t * control + t * t * p2;
    }
}
