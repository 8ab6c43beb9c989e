// 3D trigger and collision messages, by overlap: bodies are not pushed apart (there is no contact
// solving in 3D), the engine only tells when shapes start, keep and stop overlapping. After each
// fixed step every pair of enabled colliders on active objects is tested when at least one of
// them moves with a rigid body and the two do not move with the same one. A pair with a trigger
// in it sends OnTriggerEnter/Stay/Exit with the other collider; two solid colliders send
// OnCollisionEnter/Stay/Exit with a Collision seen from the receiver's side. One message of its
// kind per pair per step, in the order the pairs first met; a pair whose collider went away (or
// turned trigger or solid) gets its Exit in the next step. The messages reach every behaviour that
// has woken (disabled ones too) on each collider's object and, when different, its rigid body's.
// Shapes: boxes follow their object's matrix (an oriented box; a sheared matrix is taken as its
// axes' lengths), spheres and capsules are a segment with a radius, and a mesh collider counts as
// its world bounds (an axis-aligned box), not its triangles. Each pair gets one approximate
// contact point: between the two surfaces for round shapes, in the middle of the boxes' common
// bounds for two boxes.
using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine;

/// <summary>Where two 3D colliders meet, as one of them sees it.</summary>
public readonly struct ContactPoint
{
    public ContactPoint(Vector3 point, Vector3 normal, float separation, Collider thisCollider, Collider otherCollider)
    {
        Point = point;
        Normal = normal;
        Separation = separation;
        ThisCollider = thisCollider;
        OtherCollider = otherCollider;
    }

    public Vector3 Point { get; }

    /// <summary>Unit length, pointing away from the other collider toward this one.</summary>
    public Vector3 Normal { get; }

    /// <summary>Negative: how deep the shapes overlap along the normal (zero when they just touch).</summary>
    public float Separation { get; }

    public Collider ThisCollider { get; }
    public Collider OtherCollider { get; }
}

/// <summary>A 3D collision as one collider sees it: Collider is the other one. Kept and refreshed from step to step.</summary>
public sealed class Collision
{
    private ContactPoint point;
    private int count;

    /// <summary>The other collider.</summary>
    public Collider Collider { get; private set; } = null!;

    /// <summary>The receiving collider.</summary>
    public Collider ThisCollider { get; private set; } = null!;

    /// <summary>The other collider's rigid body, if it has one.</summary>
    public Rigidbody? Rigidbody => Collider ? Collider.AttachedRigidbody : null;

    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Rigidbody is { } rb ? rb.Transform : Collider.Transform;

    /// <summary>The other body's velocity minus the receiver's, after the step.</summary>
    public Vector3 RelativeVelocity { get; private set; }

    /// <summary>1 while the shapes overlap; 0 in the Exit message.</summary>
    public int ContactCount => count;

    public ContactPoint GetContact(int index)
    {
        if (index < 0 || index >= count) throw new ArgumentOutOfRangeException(nameof(index), index, $"The collision has {count} contact point(s).");
        return point;
    }

    /// <summary>Copies the contact points into the buffer; returns how many were written.</summary>
    public int GetContacts(ContactPoint[] buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        int n = Math.Min(buffer.Length, count);
        if (n > 0) buffer[0] = point;
        return n;
    }

    public ContactPoint[] Contacts => count == 0 ? Array.Empty<ContactPoint>() : new[] { point };

    internal void Set(Collider? other, Collider? self)
    {
        Collider = other!;
        ThisCollider = self!;
        count = 0;
        RelativeVelocity = Vector3.Zero;
    }

    internal void SetContact(in ContactPoint p)
    {
        point = p;
        count = 1;
    }

    internal void ClearContact() => count = 0;

    internal void RefreshVelocity()
    {
        var other = Rigidbody is { } a ? a.Velocity : Vector3.Zero;
        var self = ThisCollider && ThisCollider.AttachedRigidbody is { } b ? b.Velocity : Vector3.Zero;
        RelativeVelocity = other - self;
    }
}

/// <summary>A collider's shape in world space for overlap tests: a segment with a radius, or an oriented box.</summary>
internal struct WorldShape
{
    public bool IsBox;
    public Vector3 A, B;            // round shapes: the segment (A == B for a sphere)
    public float Radius;
    public Vector3 Center;          // boxes
    public Vector3 AxisX, AxisY, AxisZ;
    public Vector3 Half;

    public static WorldShape Of(Collider c)
    {
        var s = new WorldShape();
        switch (c)
        {
            case SphereCollider sphere:
                sphere.World(out s.A, out s.Radius);
                s.B = s.A;
                break;
            case CapsuleCollider capsule:
                capsule.World(out s.A, out s.B, out s.Radius);
                break;
            case BoxCollider box:
                var m = c.LocalToWorld;
                s.IsBox = true;
                s.Center = Vector3.Transform(box.Center, m);
                var h = Vector3.Abs(box.Size) * 0.5f;
                Axis(new Vector3(m.M11, m.M12, m.M13), Vector3.UnitX, h.X, out s.AxisX, out s.Half.X);
                Axis(new Vector3(m.M21, m.M22, m.M23), Vector3.UnitY, h.Y, out s.AxisY, out s.Half.Y);
                Axis(new Vector3(m.M31, m.M32, m.M33), Vector3.UnitZ, h.Z, out s.AxisZ, out s.Half.Z);
                break;
            default:
                // Mesh colliders (and any other shape): their world bounds.
                var b = c.Bounds;
                s.IsBox = true;
                s.Center = b.Center;
                s.AxisX = Vector3.UnitX; s.AxisY = Vector3.UnitY; s.AxisZ = Vector3.UnitZ;
                s.Half = b.Extents;
                break;
        }
        return s;
    }

    private static void Axis(Vector3 column, Vector3 fallback, float half, out Vector3 axis, out float extent)
    {
        float len = column.Length();
        axis = len > 1e-12f ? column / len : fallback;
        extent = half * len;
    }

    public readonly Vector3 ClosestOnBox(Vector3 p)
    {
        var d = p - Center;
        return Center
            + AxisX * Math.Clamp(Vector3.Dot(d, AxisX), -Half.X, Half.X)
            + AxisY * Math.Clamp(Vector3.Dot(d, AxisY), -Half.Y, Half.Y)
            + AxisZ * Math.Clamp(Vector3.Dot(d, AxisZ), -Half.Z, Half.Z);
    }

    /// <summary>For a point inside the box: the outward normal of the nearest face and the depth to it.</summary>
    public readonly Vector3 NearestFace(Vector3 p, out float depth)
    {
        var d = p - Center;
        float dx = Vector3.Dot(d, AxisX), dy = Vector3.Dot(d, AxisY), dz = Vector3.Dot(d, AxisZ);
        float ex = Half.X - MathF.Abs(dx), ey = Half.Y - MathF.Abs(dy), ez = Half.Z - MathF.Abs(dz);
        if (ex <= ey && ex <= ez) { depth = ex; return dx >= 0f ? AxisX : -AxisX; }
        if (ey <= ez) { depth = ey; return dy >= 0f ? AxisY : -AxisY; }
        depth = ez;
        return dz >= 0f ? AxisZ : -AxisZ;
    }
}

/// <summary>The overlap tests. Each reports the normal pointing from <c>b</c> toward <c>a</c>, the separation and a point.</summary>
internal static class Overlap3D
{
    public static bool Test(in WorldShape a, in WorldShape b, out Vector3 normal, out float separation, out Vector3 point)
    {
        if (!a.IsBox && !b.IsBox) return RoundRound(a, b, out normal, out separation, out point);
        if (a.IsBox && b.IsBox) return BoxBox(a, b, out normal, out separation, out point);
        if (b.IsBox) return RoundBox(a, b, out normal, out separation, out point);
        bool hit = RoundBox(b, a, out normal, out separation, out point);
        normal = -normal;
        return hit;
    }

    private static bool RoundRound(in WorldShape a, in WorldShape b, out Vector3 normal, out float separation, out Vector3 point)
    {
        ClosestSegmentPoints(a.A, a.B, b.A, b.B, out var pa, out var pb);
        var d = pa - pb;
        float dist = d.Length();
        separation = dist - a.Radius - b.Radius;
        normal = dist > 1e-6f ? d / dist : Fallback(a.A + a.B - b.A - b.B);
        point = ((pa - normal * a.Radius) + (pb + normal * b.Radius)) * 0.5f;
        return separation <= 0f;
    }

    private static bool RoundBox(in WorldShape round, in WorldShape box, out Vector3 normal, out float separation, out Vector3 point)
    {
        // The distance from the segment's points to the box is convex along the segment: a
        // ternary search finds its least value (a plateau of zeros when the segment goes in).
        float lo = 0f, hi = 1f;
        var ab = round.B - round.A;
        if (ab.LengthSquared() > 0f)
            for (int i = 0; i < 40; i++)
            {
                float m1 = lo + (hi - lo) / 3f, m2 = hi - (hi - lo) / 3f;
                if (BoxDistanceSquared(box, round.A + ab * m1) <= BoxDistanceSquared(box, round.A + ab * m2)) hi = m2;
                else lo = m1;
            }
        var p = round.A + ab * ((lo + hi) * 0.5f);
        var q = box.ClosestOnBox(p);
        var d = p - q;
        float dist = d.Length();
        if (dist > 1e-6f)
        {
            normal = d / dist;
            separation = dist - round.Radius;
        }
        else
        {
            normal = box.NearestFace(p, out float depth);
            separation = -depth - round.Radius;
            q = p + normal * depth;
        }
        point = (q + (p - normal * round.Radius)) * 0.5f;
        return separation <= 0f;
    }

    private static float BoxDistanceSquared(in WorldShape box, Vector3 p) => Vector3.DistanceSquared(p, box.ClosestOnBox(p));

    private static bool BoxBox(in WorldShape a, in WorldShape b, out Vector3 normal, out float separation, out Vector3 point)
    {
        // Separating axes: the three face normals of each box and their nine cross products.
        Span<Vector3> axes = stackalloc Vector3[15];
        axes[0] = a.AxisX; axes[1] = a.AxisY; axes[2] = a.AxisZ;
        axes[3] = b.AxisX; axes[4] = b.AxisY; axes[5] = b.AxisZ;
        int n = 6;
        for (int i = 0; i < 3; i++)
            for (int j = 3; j < 6; j++)
            {
                var c = Vector3.Cross(axes[i], axes[j]);
                float len = c.Length();
                if (len > 1e-5f) axes[n++] = c / len;
            }
        var between = a.Center - b.Center;
        float least = float.PositiveInfinity;
        normal = Vector3.UnitY;
        for (int i = 0; i < n; i++)
        {
            var axis = axes[i];
            float overlap = Radius(a, axis) + Radius(b, axis) - MathF.Abs(Vector3.Dot(between, axis));
            if (overlap < 0f)
            {
                separation = -overlap;
                point = default;
                return false;
            }
            if (overlap < least)
            {
                least = overlap;
                normal = Vector3.Dot(between, axis) >= 0f ? axis : -axis;
            }
        }
        separation = -least;
        var min = Vector3.Max(BoxMin(a), BoxMin(b));
        var max = Vector3.Min(BoxMax(a), BoxMax(b));
        point = (min + max) * 0.5f;
        return true;
    }

    private static float Radius(in WorldShape box, Vector3 axis) =>
        box.Half.X * MathF.Abs(Vector3.Dot(box.AxisX, axis))
        + box.Half.Y * MathF.Abs(Vector3.Dot(box.AxisY, axis))
        + box.Half.Z * MathF.Abs(Vector3.Dot(box.AxisZ, axis));

    private static Vector3 BoxExtent(in WorldShape box) =>
        Vector3.Abs(box.AxisX) * box.Half.X + Vector3.Abs(box.AxisY) * box.Half.Y + Vector3.Abs(box.AxisZ) * box.Half.Z;

    private static Vector3 BoxMin(in WorldShape box) => box.Center - BoxExtent(box);
    private static Vector3 BoxMax(in WorldShape box) => box.Center + BoxExtent(box);

    private static Vector3 Fallback(Vector3 d)
    {
        float len = d.Length();
        return len > 1e-6f ? d / len : Vector3.UnitY;
    }

    /// <summary>The closest points of two segments (either may be a point).</summary>
    internal static void ClosestSegmentPoints(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        const float eps = 1e-12f;
        if (a <= eps && e <= eps) { s = t = 0f; }
        else if (a <= eps) { s = 0f; t = Math.Clamp(f / e, 0f, 1f); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= eps) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                s = denom > eps ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }
}

/// <summary>The overlapping pairs of 3D colliders between steps, and their messages.</summary>
internal static class Contacts3D
{
    private const int CollisionEnter = 0, TriggerEnter = 3;

    private static readonly BehaviourMessageTable messages = new(
        "OnCollisionEnter", "OnCollisionStay", "OnCollisionExit",
        "OnTriggerEnter", "OnTriggerStay", "OnTriggerExit");

    private sealed class Pair
    {
        public Collider A = null!, B = null!;
        public bool Trigger;
        public int FirstSeen, LastSeen;
        public readonly Collision SeenByA = new(), SeenByB = new();
    }

    private struct Candidate
    {
        public Collider Collider;
        public Rigidbody? Body;
        public Bounds Bounds;
        public WorldShape Shape;
    }

    private static readonly Dictionary<(int, int, bool), Pair> byKey = new();
    private static readonly List<Pair> pairs = new();
    private static readonly Stack<Pair> spare = new();
    private static readonly List<Candidate> candidates = new();
    private static int step;

    public static void Reset()
    {
        byKey.Clear();
        pairs.Clear();
        spare.Clear();
        candidates.Clear();
        step = 0;
    }

    /// <summary>Finds the overlapping pairs among the colliders and sends this step's messages.</summary>
    public static void Update(IReadOnlyList<Collider> colliders)
    {
        step++;
        candidates.Clear();
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c || !c.IsActiveAndEnabled) continue;
            candidates.Add(new Candidate { Collider = c, Body = c.AttachedRigidbody, Bounds = c.Bounds });
        }
        bool shaped = false;
        for (int i = 0; i < candidates.Count; i++)
            for (int j = i + 1; j < candidates.Count; j++)
            {
                var x = candidates[i];
                var y = candidates[j];
                if (x.Body is null && y.Body is null) continue;
                if (ReferenceEquals(x.Body, y.Body)) continue;
                if (!x.Bounds.Intersects(y.Bounds)) continue;
                if (!shaped) { Shape(); shaped = true; x = candidates[i]; y = candidates[j]; }
                // A fixed order per pair (lower instance id first) keeps Enter, Stay and Exit on one record.
                bool swap = x.Collider.InstanceId > y.Collider.InstanceId;
                ref readonly var first = ref swap ? ref y : ref x;
                ref readonly var second = ref swap ? ref x : ref y;
                if (!Overlap3D.Test(first.Shape, second.Shape, out var normal, out float separation, out var point)) continue;
                Touch(first.Collider, second.Collider, normal, separation, point);
            }
        Deliver();
    }

    // Shapes are made only when some bounds meet, then for every candidate at once.
    private static void Shape()
    {
        for (int k = 0; k < candidates.Count; k++)
        {
            var c = candidates[k];
            c.Shape = WorldShape.Of(c.Collider);
            candidates[k] = c;
        }
    }

    private static void Touch(Collider a, Collider b, Vector3 normal, float separation, Vector3 point)
    {
        bool trigger = a.IsTrigger || b.IsTrigger;
        var key = (a.InstanceId, b.InstanceId, trigger);
        if (!byKey.TryGetValue(key, out var p))
        {
            p = spare.Count > 0 ? spare.Pop() : new Pair();
            p.A = a; p.B = b; p.Trigger = trigger;
            p.FirstSeen = step;
            p.SeenByA.Set(b, a);
            p.SeenByB.Set(a, b);
            byKey[key] = p;
            pairs.Add(p);
        }
        p.LastSeen = step;
        if (!trigger)
        {
            p.SeenByA.SetContact(new ContactPoint(point, normal, separation, a, b));
            p.SeenByB.SetContact(new ContactPoint(point, -normal, separation, b, a));
        }
    }

    private static void Deliver()
    {
        for (int i = 0; i < pairs.Count; i++)
        {
            var p = pairs[i];
            int phase = p.LastSeen != step ? 2 : p.FirstSeen == step ? 0 : 1;
            if (p.Trigger)
            {
                Side(p.A, TriggerEnter + phase, p.B);
                Side(p.B, TriggerEnter + phase, p.A);
            }
            else
            {
                if (phase == 2)
                {
                    p.SeenByA.ClearContact();
                    p.SeenByB.ClearContact();
                }
                p.SeenByA.RefreshVelocity();
                p.SeenByB.RefreshVelocity();
                Side(p.A, CollisionEnter + phase, p.SeenByA);
                Side(p.B, CollisionEnter + phase, p.SeenByB);
            }
        }
        // Pairs that ended this step go; the order of the others stays.
        int kept = 0;
        for (int i = 0; i < pairs.Count; i++)
        {
            var p = pairs[i];
            if (p.LastSeen == step) { pairs[kept++] = p; continue; }
            byKey.Remove((p.A.InstanceId, p.B.InstanceId, p.Trigger));
            p.A = p.B = null!;
            p.SeenByA.Set(null, null);
            p.SeenByB.Set(null, null);
            spare.Push(p);
        }
        pairs.RemoveRange(kept, pairs.Count - kept);
    }

    private static void Side(Collider self, int message, object arg)
    {
        if (!self.IsAttached || self.IsRemoved) return;
        var so = self.SceneObject;
        messages.Send(so, message, arg);
        var rb = self.AttachedRigidbody;
        if (rb is not null && !ReferenceEquals(rb.SceneObject, so)) messages.Send(rb.SceneObject, message, arg);
    }
}
