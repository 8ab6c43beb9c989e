// The 3D collider shapes: box, sphere, capsule and triangle mesh. Box and mesh follow the
// object's full matrix (non-uniform scale and all); sphere and capsule stay round, their radius
// grown by the largest scale across them, the capsule's height by the scale along its axis.
using System;
using System.Numerics;

namespace Engine;

/// <summary>
/// Answers two questions for each shape in world space: the box that encloses it (Bounds) and where
/// a ray first enters it (CastShape). A cast clears the hit, returns false on a miss, and otherwise
/// fills in distance, point, unit normal and a triangle index that is -1 for shapes without
/// triangles. The box moves the ray into its local space, the mesh moves its triangles into world
/// space, and the sphere and capsule reduce themselves to centres and a radius through World, which
/// the 3D overlap tests also call. LocalToWorld is read anew on each call; only the mesh collider
/// keeps derived data, a copy of its filter's mesh.
/// </summary>
public sealed class BoxCollider : Collider
{
    [SerializeField] private Vector3 center;
    [SerializeField] private Vector3 size = Vector3.One;

    public Vector3 Center { get => center; set => center = value; }

    /// <summary>Full size along each local axis (negative values count as their magnitude).</summary>
    public Vector3 Size { get => size; set => size = value; }

    public override Bounds Bounds
    {
        get
        {
            var h = Vector3.Abs(size) * 0.5f;
            Span<Vector3> corners = stackalloc Vector3[8];
            // The low three bits of i pick the sign on X, Y and Z, so i = 5 (binary 101) gives +X,
            // -Y, +Z. Transforming all eight corners keeps the bounds right under rotation.
            for (int i = 0; i < 8; i++)
                corners[i] = center + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
            return BoundsOfPoints(corners, LocalToWorld);
        }
    }

    internal override bool CastShape(in Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var toWorld = LocalToWorld;
        // A matrix flattened by a zero scale has no inverse, so such a box cannot be hit.
        if (!Matrix4x4.Invert(toWorld, out var toLocal)) return false;
        // A linear map keeps the line's parameter, so local t is the world distance.
        var o = Vector3.Transform(ray.Origin, toLocal) - center;
        var d = Vector3.TransformNormal(ray.Direction, toLocal);
        var h = Vector3.Abs(size) * 0.5f;
        // The ray is inside the box where its spans between the three pairs of faces overlap: from
        // the latest entry to the earliest exit. For the default box at the origin, a ray from (0,
        // 0, -3) along +Z enters at 2.5 and leaves at 3.5.
        float tEnter = float.NegativeInfinity, tExit = float.PositiveInfinity;
        int axis = -1;
        for (int i = 0; i < 3; i++)
        {
            float oi = Get(o, i), di = Get(d, i), hi = Get(h, i);
            // A ray parallel to this pair of faces never crosses them: it misses if it starts
            // outside them, otherwise the pair sets no limit. This also avoids dividing by zero.
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float t1 = (-hi - oi) / di, t2 = (hi - oi) / di;
            if (t1 > t2) (t1, t2) = (t2, t1);
            // The axis entered last is the one whose face is really struck, so it is kept for the
            // normal.
            if (t1 > tEnter) { tEnter = t1; axis = i; }
            if (t2 < tExit) tExit = t2;
            if (tEnter > tExit) return false;
        }
        // A negative entry means that the ray starts inside the box or has passed it; both count
        // as a miss.
        if (axis < 0 || tEnter < 0f || tEnter > maxDistance) return false;
        var nLocal = Vector3.Zero;
        Set(ref nLocal, axis, Get(d, axis) > 0f ? -1f : 1f);
        hit.Distance = tEnter;
        hit.Point = ray.GetPoint(tEnter);
        // Normals need the inverse transpose: under non-uniform scale the plain matrix would tilt
        // them off the face. Normalizing removes the leftover scale.
        hit.Normal = Vector3.Normalize(Vector3.TransformNormal(nLocal, Matrix4x4.Transpose(toLocal)));
        hit.TriangleIndex = -1;
        return true;
    }

    private static float Get(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

    private static void Set(ref Vector3 v, int i, float value)
    {
        if (i == 0) v.X = value; else if (i == 1) v.Y = value; else v.Z = value;
    }
}

public sealed class SphereCollider : Collider
{
    [SerializeField] private Vector3 center;
    [SerializeField] private float radius = 0.5f;

    public Vector3 Center { get => center; set => center = value; }

    public float Radius
    {
        get => radius;
        set
        {
            // Written as a negated comparison so that NaN, which fails every comparison, is
            // rejected too.
            if (!(value >= 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "A radius must be zero or more.");
            radius = value;
        }
    }

    internal void World(out Vector3 c, out float r)
    {
        var m = LocalToWorld;
        c = Vector3.Transform(center, m);
        // With radius 0.5 and scales 1, 3 and 2 the world radius is 1.5.
        r = radius * MathF.Max(AxisScale(m, 0), MathF.Max(AxisScale(m, 1), AxisScale(m, 2)));
    }

    public override Bounds Bounds
    {
        get
        {
            World(out var c, out var r);
            return new Bounds(c, new Vector3(2f * r));
        }
    }

    internal override bool CastShape(in Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        World(out var c, out var r);
        if (!RaySphere(ray.Origin, ray.Direction, c, r, out float t) || t > maxDistance) return false;
        hit.Distance = t;
        hit.Point = ray.GetPoint(t);
        hit.Normal = Vector3.Normalize(hit.Point - c);
        hit.TriangleIndex = -1;
        return true;
    }
}

/// <summary>The local axis a capsule runs along.</summary>
public enum CapsuleDirection
{
    /// <summary>
    /// World casts these values to int and uses them as axis indices, so the numbers must stay in
    /// step with X, Y, Z.
    /// </summary>
    X = 0,
    Y = 1,
    Z = 2,
}

public sealed class CapsuleCollider : Collider
{
    [SerializeField] private Vector3 center;
    [SerializeField] private float radius = 0.5f;
    [SerializeField] private float height = 2f;
    [SerializeField] private CapsuleDirection direction = CapsuleDirection.Y;

    public Vector3 Center { get => center; set => center = value; }

    public float Radius
    {
        get => radius;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "A radius must be zero or more.");
            radius = value;
        }
    }

    /// <summary>End to end, caps included; below twice the radius the capsule is a sphere.</summary>
    public float Height
    {
        get => height;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "A height must be zero or more.");
            height = value;
        }
    }

    public CapsuleDirection Direction { get => direction; set => direction = value; }

    /// <summary>The two centres of the end caps and the radius, in world space.</summary>
    internal void World(out Vector3 a, out Vector3 b, out float r)
    {
        var m = LocalToWorld;
        int ax = (int)direction;
        float s0 = AxisScale(m, 0), s1 = AxisScale(m, 1), s2 = AxisScale(m, 2);
        float across = ax switch { 0 => MathF.Max(s1, s2), 1 => MathF.Max(s0, s2), _ => MathF.Max(s0, s1) };
        float along = ax == 0 ? s0 : ax == 1 ? s1 : s2;
        r = radius * across;
        var c = Vector3.Transform(center, m);
        var axisLocal = ax == 0 ? Vector3.UnitX : ax == 1 ? Vector3.UnitY : Vector3.UnitZ;
        var axisWorld = Vector3.TransformNormal(axisLocal, m);
        float len = axisWorld.Length();
        // An axis scaled to zero has no direction; dividing by its length would spread NaN into
        // both cap centres.
        axisWorld = len > 0f ? axisWorld / len : Vector3.UnitY;
        // Half the distance between the cap centres, never negative. Radius 0.5 and height 2 at
        // unit scale give 1 - 0.5 = 0.5; tripling the scale across makes the radius 1.5, so this
        // becomes 0 and both centres coincide.
        float half = MathF.Max(0f, height * along * 0.5f - r);
        a = c - axisWorld * half;
        b = c + axisWorld * half;
    }

    public override Bounds Bounds
    {
        get
        {
            World(out var a, out var b, out var r);
            var bounds = new Bounds();
            // Rotation can put either centre lower on any axis, hence the Min and Max per
            // component before growing by the radius.
            bounds.SetMinMax(Vector3.Min(a, b) - new Vector3(r), Vector3.Max(a, b) + new Vector3(r));
            return bounds;
        }
    }

    internal override bool CastShape(in Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        World(out var a, out var b, out var r);
        var o = ray.Origin;
        var d = ray.Direction;
        var ba = b - a;
        float baba = Vector3.Dot(ba, ba);
        // Starting inside: nearest point of the axis segment within the radius.
        float s = baba > 0f ? Math.Clamp(Vector3.Dot(o - a, ba) / baba, 0f, 1f) : 0f;
        // A start within or exactly on the surface is a miss, as otherwise the far cap or wall
        // could be reported from inside.
        if (Vector3.DistanceSquared(o, a + ba * s) <= r * r) return false;

        // The union of two spheres and a finite cylinder: its entry is the nearest entry of the three.
        float best = float.PositiveInfinity;
        var normal = Vector3.Zero;
        if (RaySphere(o, d, a, r, out float ta) && ta < best) { best = ta; normal = ray.GetPoint(ta) - a; }
        if (RaySphere(o, d, b, r, out float tb) && tb < best) { best = tb; normal = ray.GetPoint(tb) - b; }
        if (baba > 0f)
        {
            var oa = o - a;
            float bard = Vector3.Dot(ba, d), baoa = Vector3.Dot(ba, oa), rdoa = Vector3.Dot(d, oa), oaoa = Vector3.Dot(oa, oa);
            // The quadratic for the infinite cylinder, scaled by baba to avoid a square root. This
            // relies on a unit direction. It falls to zero when the ray runs along the axis, where
            // only the caps can be entered.
            float qa = baba - bard * bard;
            float qb = baba * rdoa - baoa * bard;
            float qc = baba * oaoa - baoa * baoa - r * r * baba;
            // qb is half the usual linear coefficient, so the factors 4 and 2 drop out. With
            // centres at (0, ±0.5, 0), radius 0.5 and a ray from (-3, 0, 0) along +X: qa = 1, qb =
            // -3, qc = 8.75, disc = 0.25 and t = 2.5.
            float disc = qb * qb - qa * qc;
            if (qa > 1e-9f && disc >= 0f)
            {
                float t = (-qb - MathF.Sqrt(disc)) / qa;
                // Position along the axis times its length: 0 is at a, baba at b. Hits beyond that
                // range lie on the endless cylinder and are left to the cap spheres.
                float y = baoa + t * bard;
                if (t >= 0f && y > 0f && y < baba && t < best)
                {
                    best = t;
                    // Subtracting the part along the axis leaves the vector straight out from it.
                    normal = oa + d * t - ba * (y / baba);
                }
            }
        }
        if (best > maxDistance) return false;
        hit.Distance = best;
        hit.Point = ray.GetPoint(best);
        // With a zero radius the hit lies on the axis itself and has no outward direction, so the
        // normal faces back along the ray.
        hit.Normal = normal.LengthSquared() > 0f ? Vector3.Normalize(normal) : -d;
        hit.TriangleIndex = -1;
        return true;
    }
}

/// <summary>
/// A triangle mesh, hit on front faces only (clockwise as the ray sees them). Its triangles come
/// from <see cref="SharedMesh"/>, or, when that is unset, from the mesh of a MeshFilter on the
/// same object (copied on first use; set SharedMesh again after editing that mesh).
/// </summary>
public sealed class MeshCollider : Collider
{
    /// <summary>
    /// Holds the assigned shape only when it is a TriangleMesh; any other IMeshShape lives in the
    /// unserialized shape field alone.
    /// </summary>
    [SerializeField] private TriangleMesh? triangles;
    [SerializeField] private bool convex;
    private IMeshShape? shape;
    /// <summary>
    /// The filter mesh that copy was made from. It is compared by reference, so a different mesh
    /// triggers a new copy but an edit in place does not.
    /// </summary>
    private Mesh? copiedFrom;
    private TriangleMesh? copy;

    public IMeshShape? SharedMesh
    {
        get => shape ?? triangles ?? FromFilter();
        set
        {
            // Validation comes before any field changes, so an exception here leaves the previous
            // shape in use.
            if (value is not null) TriangleMesh.Validate(value);
            shape = value;
            triangles = value as TriangleMesh;
            // Forgetting the copy makes the next fallback read the filter's mesh again, even if it
            // is the same one; assigning null is enough.
            copiedFrom = null;
            copy = null;
        }
    }

    /// <summary>Kept for content and callers; casts always test the triangles themselves.</summary>
    public bool Convex { get => convex; set => convex = value; }

    private IMeshShape? FromFilter()
    {
        var mesh = IsAttached ? SceneObject.GetComponent<MeshFilter>()?.SharedMesh : null;
        if (!mesh) return null;
        if (!ReferenceEquals(mesh, copiedFrom) || copy is null)
        {
            copy = TriangleMesh.FromMesh(mesh!);
            copiedFrom = mesh;
        }
        return copy;
    }

    public override Bounds Bounds
    {
        get
        {
            var m = SharedMesh;
            // Without a mesh the bounds shrink to a point at the object's position.
            return m is null ? new Bounds(Transform.Position, Vector3.Zero) : BoundsOfPoints(m.ShapeVertices, LocalToWorld);
        }
    }

    internal override bool CastShape(in Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var mesh = SharedMesh;
        if (mesh is null) return false;
        var verts = mesh.ShapeVertices;
        var tris = mesh.ShapeTriangles;
        var uvs = mesh.ShapeUV;
        var m = LocalToWorld;
        var o = ray.Origin;
        var d = ray.Direction;
        // Starting at the maximum distance lets one comparison enforce both the range and the
        // nearest hit.
        float best = maxDistance;
        int bestTri = -1;
        float bu = 0f, bv = 0f;
        Vector3 bestNormal = default;
        // One or two leftover indices at the end are ignored.
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            var p0 = Vector3.Transform(verts[tris[i]], m);
            var e1 = Vector3.Transform(verts[tris[i + 1]], m) - p0;
            var e2 = Vector3.Transform(verts[tris[i + 2]], m) - p0;
            var pv = Vector3.Cross(d, e2);
            float det = Vector3.Dot(e1, pv);
            // det = -dot(d, e1 × e2): positive when the ray meets the front (clockwise) side.
            if (det <= 1e-12f) continue;
            float inv = 1f / det;
            var tv = o - p0;
            float u = Vector3.Dot(tv, pv) * inv;
            // u and v are the weights of the second and third corners; the point is inside when
            // both are at least 0 and their sum is at most 1.
            if (u < 0f || u > 1f) continue;
            var qv = Vector3.Cross(tv, e1);
            float v = Vector3.Dot(d, qv) * inv;
            if (v < 0f || u + v > 1f) continue;
            float t = Vector3.Dot(e2, qv) * inv;
            // On a tie the earlier triangle wins, while a first hit exactly at the maximum
            // distance still counts.
            if (t < 0f || t > best || (t == best && bestTri >= 0)) continue;
            best = t; bestTri = i / 3; bu = u; bv = v;
            // Left unnormalized until the nearest triangle is known. Since det is positive, it
            // points against the ray.
            bestNormal = Vector3.Cross(e1, e2);
        }
        if (bestTri < 0) return false;
        hit.Distance = best;
        hit.Point = ray.GetPoint(best);
        hit.Normal = Vector3.Normalize(bestNormal);
        hit.TriangleIndex = bestTri;
        // Weights follow the triangle's index order and add up to 1: u = 0.25 and v = 0.25 give
        // (0.5, 0.25, 0.25).
        hit.BarycentricCoordinate = new Vector3(1f - bu - bv, bu, bv);
        // Texture coordinates are blended only when there is one per vertex; otherwise the hit
        // keeps its default value.
        if (uvs.Length == verts.Length && uvs.Length > 0)
        {
            int k = bestTri * 3;
            hit.TextureCoord = uvs[tris[k]] * (1f - bu - bv) + uvs[tris[k + 1]] * bu + uvs[tris[k + 2]] * bv;
        }
        return true;
    }
}
