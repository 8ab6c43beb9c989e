// The 2D physics front: gravity, the layer collision matrix, settings, and the queries (ray
// casts nearest / all / into a buffer, point and circle overlaps, a 3D ray against the flat
// colliders), plus the records they return. Layer masks select colliders by their object's
// layer; triggers are seen by queries while QueriesHitTriggers holds. A cast that starts inside
// a collider reports it at distance 0 while QueriesStartInColliders holds. Queries sync moved
// transforms first while AutoSyncTransforms holds (the default).
using System;
using System.Collections.Generic;
using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using Vector2 = System.Numerics.Vector2;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Engine;

public static class Physics2D
{
    public const int IgnoreRaycastLayer = 1 << 2;
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    public const int AllLayers = ~0;

    private static readonly int[] collisionMasks = NewMasks();
    private static readonly HashSet<long> ignoredPairs = new();
    private static readonly List<RaycastHit2D> hits = new();
    private static readonly List<Collider2D> found = new();
    private static readonly RayCastReportFixtureDelegate rayCallback = OnRayHit;
    private static readonly QueryReportFixtureDelegate pointCallback = OnPointQuery;
    private static int queryMask;
    private static Vector2 queryOrigin, queryDirection;
    private static float queryLength;
    private static AVector2 queryPoint;
    private static float queryRadius;
    private static float queryMinDepth, queryMaxDepth;

    static Physics2D() => PhysicsWorld2D.EnsureCreated();

    /// <summary>World gravity, units per second squared.</summary>
    public static Vector2 Gravity { get; set; } = new(0f, -9.81f);

    public static bool QueriesHitTriggers { get; set; } = true;

    public static bool QueriesStartInColliders { get; set; } = true;

    /// <summary>Queries and body reads see moved transforms at once (else at the next step or SyncTransforms).</summary>
    public static bool AutoSyncTransforms { get; set; } = true;

    /// <summary>The world steps in the loop's fixed step; off, only Simulate steps it.</summary>
    public static bool AutoSimulation { get; set; } = true;

    internal static void ResetSettings()
    {
        Gravity = new Vector2(0f, -9.81f);
        QueriesHitTriggers = true;
        QueriesStartInColliders = true;
        AutoSyncTransforms = true;
        AutoSimulation = true;
        Array.Fill(collisionMasks, ~0);
        ignoredPairs.Clear();
    }

    private static int[] NewMasks()
    {
        var m = new int[32];
        Array.Fill(m, ~0);
        return m;
    }

    /// <summary>Steps the world by hand (for AutoSimulation off); contact messages are sent as in the loop.</summary>
    public static void Simulate(float step)
    {
        if (!(step > 0f) || float.IsInfinity(step)) throw new ArgumentOutOfRangeException(nameof(step), step, "A step must be a positive number of seconds.");
        PhysicsWorld2D.Simulate(step);
    }

    public static void SyncTransforms() => PhysicsWorld2D.Sync();

    // The layer collision matrix.

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        CheckLayer(layer1, nameof(layer1));
        CheckLayer(layer2, nameof(layer2));
        if (ignore)
        {
            collisionMasks[layer1] &= ~(1 << layer2);
            collisionMasks[layer2] &= ~(1 << layer1);
        }
        else
        {
            collisionMasks[layer1] |= 1 << layer2;
            collisionMasks[layer2] |= 1 << layer1;
        }
        // Existing contacts are dropped with the shapes and found again under the new matrix.
        PhysicsWorld2D.MarkAllDirty();
    }

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => !GetLayerCollision(layer1, layer2);

    internal static bool GetLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1, nameof(layer1));
        CheckLayer(layer2, nameof(layer2));
        return (collisionMasks[layer1] & (1 << layer2)) != 0;
    }

    /// <summary>The layers that collide with the layer, as a mask.</summary>
    public static int GetLayerCollisionMask(int layer)
    {
        CheckLayer(layer, nameof(layer));
        return collisionMasks[layer];
    }

    public static void IgnoreCollision(Collider2D collider1, Collider2D collider2, bool ignore = true)
    {
        if (!collider1 || !collider2) throw new ArgumentException("IgnoreCollision needs two live colliders.");
        long key = PairKey(collider1, collider2);
        if (ignore) ignoredPairs.Add(key); else ignoredPairs.Remove(key);
        collider1.ShapeDirtyForFilter();
        collider2.ShapeDirtyForFilter();
    }

    public static bool GetIgnoreCollision(Collider2D collider1, Collider2D collider2) => PairIgnored(collider1, collider2);

    internal static bool PairIgnored(Collider2D a, Collider2D b) => ignoredPairs.Count > 0 && ignoredPairs.Contains(PairKey(a, b));

    private static long PairKey(Collider2D a, Collider2D b)
    {
        int lo = Math.Min(a.InstanceId, b.InstanceId), hi = Math.Max(a.InstanceId, b.InstanceId);
        return ((long)lo << 32) ^ (uint)hi;
    }

    private static void CheckLayer(int layer, string name)
    {
        if (layer < 0 || layer > 31) throw new ArgumentOutOfRangeException(name, layer, "Layers run from 0 to 31.");
    }

    // Ray casts.

    /// <summary>The nearest hit along the ray within the distance; a hit that tests false when there is none.</summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        CastAll(origin, direction, distance, layerMask, minDepth, maxDepth);
        RaycastHit2D best = default;
        foreach (var h in hits)
            if (!best || h.Distance < best.Distance) best = h;
        hits.Clear();
        return best;
    }

    /// <summary>Every collider the ray crosses within the distance (one hit each, where it enters), nearest first.</summary>
    public static RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        CastAll(origin, direction, distance, layerMask, minDepth, maxDepth);
        var result = hits.ToArray();
        hits.Clear();
        return result;
    }

    /// <summary>As RaycastAll, into the buffer (nearest first, as many as fit); returns the count written.</summary>
    public static int RaycastNonAlloc(Vector2 origin, Vector2 direction, RaycastHit2D[] results, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        if (results is null) throw new ArgumentNullException(nameof(results));
        CastAll(origin, direction, distance, layerMask, minDepth, maxDepth);
        int n = Math.Min(results.Length, hits.Count);
        for (int i = 0; i < n; i++) results[i] = hits[i];
        hits.Clear();
        return n;
    }

    private static void CastAll(Vector2 origin, Vector2 direction, float distance, int layerMask, float minDepth, float maxDepth)
    {
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y)) throw new ArgumentException($"A ray needs a finite origin, not {origin}.", nameof(origin));
        if (float.IsNaN(distance) || distance < 0f) throw new ArgumentOutOfRangeException(nameof(distance), distance, "A ray's distance cannot be negative.");
        hits.Clear();
        float len = direction.Length();
        if (!(len > 0f) || !float.IsFinite(len)) return;
        PhysicsWorld2D.SyncIfAuto();
        queryOrigin = origin;
        queryDirection = direction / len;
        queryMask = layerMask;
        queryMinDepth = minDepth;
        queryMaxDepth = maxDepth;
        // An unlimited cast reaches just past the farthest collider.
        queryLength = float.IsPositiveInfinity(distance) ? ReachToFarthest(origin) : distance;
        if (QueriesStartInColliders) CollectAt(origin, startHits: true);
        if (queryLength > 0f)
            PhysicsWorld2D.World.RayCast(rayCallback, origin.ToA(), (origin + queryDirection * queryLength).ToA());
        hits.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
    }

    private static float ReachToFarthest(Vector2 origin)
    {
        float best = 0f;
        foreach (var c in PhysicsWorld2D.Colliders)
        {
            if (c.Body is null || c.Prims.Count == 0) continue;
            var b = c.Bounds;
            var far = new Vector2(MathF.Max(MathF.Abs(b.Min.X - origin.X), MathF.Abs(b.Max.X - origin.X)), MathF.Max(MathF.Abs(b.Min.Y - origin.Y), MathF.Abs(b.Max.Y - origin.Y)));
            best = MathF.Max(best, far.Length());
        }
        return best + 1f;
    }

    private static bool Accepts(Collider2D c)
    {
        if (!c.IsAttached || c.IsRemoved || !c.Enabled) return false;
        if ((queryMask & (1 << c.SceneObject.Layer)) == 0) return false;
        if (c.IsTrigger && !QueriesHitTriggers) return false;
        float z = c.Transform.Position.Z;
        return z >= queryMinDepth && z <= queryMaxDepth;
    }

    private static float OnRayHit(Fixture fixture, AVector2 point, AVector2 normal, float fraction)
    {
        if (fixture.Tag is not Collider2D c || !Accepts(c)) return -1f;
        float d = fraction * queryLength;
        AddHit(new RaycastHit2D(c, point.ToN(), normal.ToN(), d, fraction));
        return 1f;
    }

    // One hit per collider: the nearest.
    private static void AddHit(RaycastHit2D hit)
    {
        for (int i = 0; i < hits.Count; i++)
        {
            if (!ReferenceEquals(hits[i].Collider, hit.Collider)) continue;
            if (hit.Distance < hits[i].Distance) hits[i] = hit;
            return;
        }
        hits.Add(hit);
    }

    private static bool collectStartHits;

    private static void CollectAt(Vector2 point, bool startHits)
    {
        collectStartHits = startHits;
        queryPoint = point.ToA();
        queryRadius = 0f;
        var box = new AABB(queryPoint - new AVector2(1e-4f, 1e-4f), queryPoint + new AVector2(1e-4f, 1e-4f));
        PhysicsWorld2D.World.QueryAABB(pointCallback, ref box);
    }

    private static bool OnPointQuery(Fixture fixture)
    {
        if (fixture.Tag is not Collider2D c || !Accepts(c)) return true;
        if (!fixture.TestPoint(ref queryPoint)) return true;
        if (collectStartHits) AddHit(new RaycastHit2D(c, queryPoint.ToN(), -queryDirection, 0f, 0f));
        else if (!found.Contains(c)) found.Add(c);
        return true;
    }

    // Overlaps.

    /// <summary>A collider that contains the point, or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = DefaultRaycastLayers,
        float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        PointQuery(point, layerMask, minDepth, maxDepth);
        var c = found.Count > 0 ? found[0] : null;
        found.Clear();
        return c;
    }

    /// <summary>Every collider that contains the point.</summary>
    public static Collider2D[] OverlapPointAll(Vector2 point, int layerMask = DefaultRaycastLayers,
        float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        PointQuery(point, layerMask, minDepth, maxDepth);
        var all = found.ToArray();
        found.Clear();
        return all;
    }

    private static void PointQuery(Vector2 point, int layerMask, float minDepth, float maxDepth)
    {
        PhysicsWorld2D.SyncIfAuto();
        found.Clear();
        queryMask = layerMask;
        queryMinDepth = minDepth;
        queryMaxDepth = maxDepth;
        CollectAt(point, startHits: false);
    }

    /// <summary>A collider that overlaps the circle, or null.</summary>
    public static Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask = DefaultRaycastLayers,
        float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        CircleQuery(point, radius, layerMask, minDepth, maxDepth);
        var c = found.Count > 0 ? found[0] : null;
        found.Clear();
        return c;
    }

    public static Collider2D[] OverlapCircleAll(Vector2 point, float radius, int layerMask = DefaultRaycastLayers,
        float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        CircleQuery(point, radius, layerMask, minDepth, maxDepth);
        var all = found.ToArray();
        found.Clear();
        return all;
    }

    private static readonly QueryReportFixtureDelegate circleCallback = OnCircleQuery;

    private static void CircleQuery(Vector2 point, float radius, int layerMask, float minDepth, float maxDepth)
    {
        if (!(radius >= 0f)) throw new ArgumentOutOfRangeException(nameof(radius), radius, "A radius cannot be negative.");
        PhysicsWorld2D.SyncIfAuto();
        found.Clear();
        queryMask = layerMask;
        queryMinDepth = minDepth;
        queryMaxDepth = maxDepth;
        queryPoint = point.ToA();
        queryRadius = radius;
        var box = new AABB(queryPoint - new AVector2(radius, radius), queryPoint + new AVector2(radius, radius));
        PhysicsWorld2D.World.QueryAABB(circleCallback, ref box);
    }

    private static bool OnCircleQuery(Fixture fixture)
    {
        if (fixture.Tag is not Collider2D c || !Accepts(c) || found.Contains(c)) return true;
        if (ShapeDistance.Within(fixture, queryPoint.ToN(), queryRadius)) found.Add(c);
        return true;
    }

    // A 3D ray against the flat colliders, each lying in the plane z = its transform's z.

    /// <summary>The nearest collider a 3D ray meets, where it crosses the collider's plane; Distance is along the ray.</summary>
    public static RaycastHit2D GetRayIntersection(Ray ray, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        RayIntersections(ray, distance, layerMask, rayHits);
        RaycastHit2D best = default;
        foreach (var h in rayHits)
            if (!best || h.Distance < best.Distance) best = h;
        rayHits.Clear();
        return best;
    }

    /// <summary>Every collider a 3D ray meets, nearest first.</summary>
    public static RaycastHit2D[] GetRayIntersectionAll(Ray ray, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        var list = new List<RaycastHit2D>();
        RayIntersections(ray, distance, layerMask, list);
        list.Sort(byDistance);
        return list.ToArray();
    }

    // The nearest-hit query runs every frame for the pointer messages: it reuses one list.
    private static readonly List<RaycastHit2D> rayHits = new();
    private static readonly Comparison<RaycastHit2D> byDistance = static (a, b) => a.Distance.CompareTo(b.Distance);

    private static void RayIntersections(Ray ray, float distance, int layerMask, List<RaycastHit2D> result)
    {
        if (float.IsNaN(distance) || distance < 0f) throw new ArgumentOutOfRangeException(nameof(distance), distance, "A ray's distance cannot be negative.");
        PhysicsWorld2D.SyncIfAuto();
        result.Clear();
        queryMask = layerMask;
        queryMinDepth = float.NegativeInfinity;
        queryMaxDepth = float.PositiveInfinity;
        var d = ray.Direction;
        var o = ray.Origin;
        foreach (var c in PhysicsWorld2D.Colliders)
        {
            if (!Accepts(c) || c.Fixtures.Count == 0) continue;
            float z = c.Transform.Position.Z;
            float t;
            if (MathF.Abs(d.Z) < 1e-12f)
            {
                if (MathF.Abs(o.Z - z) > 1e-6f) continue;
                t = 0f;
            }
            else t = (z - o.Z) / d.Z;
            if (t < 0f || t > distance) continue;
            var p = o + d * t;
            var p2 = new Vector2(p.X, p.Y);
            if (!c.ContainsSynced(p2)) continue;
            // The flat shape's face normal runs along Z and has no part in the plane.
            result.Add(new RaycastHit2D(c, p2, Vector2.Zero, t, float.IsPositiveInfinity(distance) ? 0f : (distance > 0f ? t / distance : 0f)));
        }
    }
}

/// <summary>Distance tests between a fixture and a circle, in world space.</summary>
internal static class ShapeDistance
{
    public static bool Within(Fixture f, Vector2 center, float radius)
    {
        var c = center.ToA();
        if (f.TestPoint(ref c)) return true;
        var xf = f.Body.GetTransform();
        switch (f.Shape)
        {
            case nkast.Aether.Physics2D.Collision.Shapes.CircleShape circle:
                var cc = nkast.Aether.Physics2D.Common.Transform.Multiply(circle.Position, ref xf).ToN();
                return Vector2.Distance(cc, center) <= radius + circle.Radius;
            case nkast.Aether.Physics2D.Collision.Shapes.PolygonShape poly:
            {
                var v = poly.Vertices;
                for (int i = 0; i < v.Count; i++)
                {
                    var a = nkast.Aether.Physics2D.Common.Transform.Multiply(v[i], ref xf).ToN();
                    var b = nkast.Aether.Physics2D.Common.Transform.Multiply(v[(i + 1) % v.Count], ref xf).ToN();
                    if (SegmentDistance(center, a, b) <= radius) return true;
                }
                return false;
            }
            case nkast.Aether.Physics2D.Collision.Shapes.EdgeShape edge:
            {
                var a = nkast.Aether.Physics2D.Common.Transform.Multiply(edge.Vertex1, ref xf).ToN();
                var b = nkast.Aether.Physics2D.Common.Transform.Multiply(edge.Vertex2, ref xf).ToN();
                return SegmentDistance(center, a, b) <= radius;
            }
        }
        return false;
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }
}

/// <summary>A ray cast's hit; tests false when nothing was hit.</summary>
public readonly struct RaycastHit2D
{
    public RaycastHit2D(Collider2D collider, Vector2 point, Vector2 normal, float distance, float fraction)
    {
        Collider = collider; Point = point; Normal = normal; Distance = distance; Fraction = fraction;
    }

    public Collider2D? Collider { get; }
    public Vector2 Point { get; }
    public Vector2 Normal { get; }
    public float Distance { get; }

    /// <summary>Distance as a share of the cast's length (an unlimited cast's length reaches past the farthest collider).</summary>
    public float Fraction { get; }

    public Rigidbody2D? Rigidbody => Collider is { } c && c ? c.AttachedRigidbody : null;

    /// <summary>The transform of the rigid body hit, or of the collider when it has none.</summary>
    public Transform? Transform => Rigidbody is { } rb ? rb.Transform : Collider is { } c && c ? c.Transform : null;

    public static implicit operator bool(RaycastHit2D hit) => hit.Collider is not null;
}

/// <summary>One point of a contact, seen from one of the two colliders.</summary>
public readonly struct ContactPoint2D
{
    public ContactPoint2D(Vector2 point, Vector2 normal, Collider2D collider, Collider2D otherCollider)
    {
        Point = point; Normal = normal; Collider = collider; OtherCollider = otherCollider;
    }

    public Vector2 Point { get; }

    /// <summary>Points away from the other collider, toward this one.</summary>
    public Vector2 Normal { get; }

    public Collider2D Collider { get; }
    public Collider2D OtherCollider { get; }
}

/// <summary>A collision as one collider sees it: Collider is the other one. Kept and refreshed from step to step.</summary>
public sealed class Collision2D
{
    private ContactPoint2D[] points = new ContactPoint2D[2];
    internal int ContactCountRaw;

    /// <summary>The other collider.</summary>
    public Collider2D Collider { get; private set; } = null!;

    /// <summary>The receiving collider.</summary>
    public Collider2D OtherCollider { get; private set; } = null!;

    public Rigidbody2D? Rigidbody => Collider ? Collider.AttachedRigidbody : null;
    public Rigidbody2D? OtherRigidbody => OtherCollider ? OtherCollider.AttachedRigidbody : null;

    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Rigidbody is { } rb ? rb.Transform : Collider.Transform;

    /// <summary>The other body's velocity minus the receiver's, after the step.</summary>
    public Vector2 RelativeVelocity { get; private set; }

    public int ContactCount => ContactCountRaw;

    public ContactPoint2D GetContact(int index)
    {
        if (index < 0 || index >= ContactCountRaw) throw new ArgumentOutOfRangeException(nameof(index), index, $"The collision has {ContactCountRaw} contact point(s).");
        return points[index];
    }

    /// <summary>Copies the contact points into the buffer; returns how many were written.</summary>
    public int GetContacts(ContactPoint2D[] buffer)
    {
        if (buffer is null) throw new ArgumentNullException(nameof(buffer));
        int n = Math.Min(buffer.Length, ContactCountRaw);
        Array.Copy(points, buffer, n);
        return n;
    }

    public ContactPoint2D[] Contacts
    {
        get
        {
            var copy = new ContactPoint2D[ContactCountRaw];
            Array.Copy(points, copy, ContactCountRaw);
            return copy;
        }
    }

    internal void Set(Collider2D? other, Collider2D? self)
    {
        Collider = other!;
        OtherCollider = self!;
        ContactCountRaw = 0;
        RelativeVelocity = Vector2.Zero;
    }

    internal void AddPoint(ContactPoint2D p)
    {
        if (ContactCountRaw == points.Length) Array.Resize(ref points, points.Length * 2);
        points[ContactCountRaw++] = p;
    }

    internal void RefreshVelocity()
    {
        var other = Rigidbody is { } a ? a.Velocity : Vector2.Zero;
        var self = OtherRigidbody is { } b ? b.Velocity : Vector2.Zero;
        RelativeVelocity = other - self;
    }
}
