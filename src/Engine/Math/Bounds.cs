// An axis-aligned box kept as centre and half size (extents). Contains and Intersects count
// the faces as inside, so boxes that only touch intersect. The mutators change the box in
// place, as the engine's own box does: call them on a variable, not on a property's copy.
// IntersectRay treats the box as a region, not a solid: a ray that starts inside (or on a
// face) hits at distance 0, as a pick test of "is the pointer's ray over this box" wants;
// colliders, which are solid, do not report such a hit.
using System;
using System.Globalization;
using System.Numerics;

namespace Engine;

[Serializable]
public struct Bounds : IEquatable<Bounds>
{
    [SerializeField] private Vector3 center;
    [SerializeField] private Vector3 extents;

    public Bounds(Vector3 center, Vector3 size)
    {
        this.center = center;
        extents = size * 0.5f;
    }

    public Vector3 Center
    {
        readonly get => center;
        set => center = value;
    }

    /// <summary>Full size along each axis (twice the extents).</summary>
    public Vector3 Size
    {
        readonly get => extents * 2f;
        set => extents = value * 0.5f;
    }

    public Vector3 Extents
    {
        readonly get => extents;
        set => extents = value;
    }

    public Vector3 Min
    {
        readonly get => center - extents;
        set => SetMinMax(value, Max);
    }

    public Vector3 Max
    {
        readonly get => center + extents;
        set => SetMinMax(Min, value);
    }

    public void SetMinMax(Vector3 min, Vector3 max)
    {
        extents = (max - min) * 0.5f;
        center = min + extents;
    }

    /// <summary>Grows the box so that it holds the point.</summary>
    public void Encapsulate(Vector3 point) => SetMinMax(Vector3.Min(Min, point), Vector3.Max(Max, point));

    /// <summary>Grows the box so that it holds the other box.</summary>
    public void Encapsulate(Bounds other) => SetMinMax(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));

    /// <summary>Grows the size by amount along every axis (half on each side).</summary>
    public void Expand(float amount) => extents += new Vector3(amount * 0.5f);

    public void Expand(Vector3 amount) => extents += amount * 0.5f;

    public readonly bool Contains(Vector3 point)
    {
        var min = Min;
        var max = Max;
        return point.X >= min.X && point.X <= max.X
            && point.Y >= min.Y && point.Y <= max.Y
            && point.Z >= min.Z && point.Z <= max.Z;
    }

    public readonly bool Intersects(Bounds other)
    {
        Vector3 min = Min, max = Max, omin = other.Min, omax = other.Max;
        return min.X <= omax.X && max.X >= omin.X
            && min.Y <= omax.Y && max.Y >= omin.Y
            && min.Z <= omax.Z && max.Z >= omin.Z;
    }

    /// <summary>Whether the ray meets the box (faces included) at or ahead of its origin.</summary>
    public readonly bool IntersectRay(Ray ray) => IntersectRay(ray, out _);

    /// <summary>Whether the ray meets the box; <paramref name="distance"/> is how far along the ray it enters
    /// (0 when the origin is inside or on a face, 0 too on a miss).</summary>
    public readonly bool IntersectRay(Ray ray, out float distance)
    {
        distance = 0f;
        Vector3 min = Min, max = Max, o = ray.Origin, d = ray.Direction;
        float enter = 0f, exit = float.PositiveInfinity;
        for (int axis = 0; axis < 3; axis++)
        {
            float lo = min[axis], hi = max[axis], from = o[axis], dir = d[axis];
            if (dir == 0f)
            {
                // Parallel to this pair of faces: inside the slab or never.
                if (!(from >= lo && from <= hi)) return false;
                continue;
            }
            float t1 = (lo - from) / dir, t2 = (hi - from) / dir;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > enter) enter = t1;
            if (t2 < exit) exit = t2;
            if (!(enter <= exit)) return false; // also false for NaN
        }
        distance = enter;
        return true;
    }

    /// <summary>The point of the box nearest to the given one (the point itself when inside).</summary>
    public readonly Vector3 ClosestPoint(Vector3 point) => Vector3.Clamp(point, Min, Max);

    /// <summary>Squared distance from the point to the box; 0 inside.</summary>
    public readonly float SqrDistance(Vector3 point) => Vector3.DistanceSquared(point, ClosestPoint(point));

    public static bool operator ==(Bounds a, Bounds b) => a.center == b.center && a.extents == b.extents;
    public static bool operator !=(Bounds a, Bounds b) => !(a == b);

    public readonly bool Equals(Bounds other) => this == other;
    public override readonly bool Equals(object? obj) => obj is Bounds other && this == other;
    public override readonly int GetHashCode() => HashCode.Combine(center, extents);

    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"Center: ({center.X:0.00}, {center.Y:0.00}, {center.Z:0.00}), Extents: ({extents.X:0.00}, {extents.Y:0.00}, {extents.Z:0.00})");
}
