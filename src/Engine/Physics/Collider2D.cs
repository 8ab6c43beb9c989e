// The base of the 2D colliders. A collider describes its outline in its own space (offset
// included); the world turns that outline into solver shapes on a body: the nearest rigid
// body's among the object and its parents, or a static body of its own that follows the
// transform. Shapes are rebuilt when the outline changes; when only the scale or the place relative
// to the body changes, the fixtures take the new sizes in place while each piece is still one of
// them; a static collider whose transform only moves has its body moved.
// Each collider keeps its outline in body space too, for exact bounds.
using System;
using System.Collections.Generic;
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using nkast.Aether.Physics2D.Dynamics;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

namespace Engine;

public abstract class Collider2D : Behaviour, ISlotListMember
{
    [SerializeField] private Vector2 offset;
    [SerializeField] private bool isTrigger;
    [SerializeField] private bool usedByComposite;
    [SerializeField] private float friction = 0.4f;
    [SerializeField] private float bounciness;
    [SerializeField] private PhysicsMaterial2D? sharedMaterial;

    private int slot = -1;
    internal int WorldGeneration = -1;
    int ISlotListMember.ListSlot { get => slot; set => slot = value; }
    internal Body? Body;                 // the body the shapes are on (own static body or a rigid body's)
    internal Body? OwnBody;              // made for a collider without a rigid body
    internal Rigidbody2D? BuiltFor;      // the rigid body the shapes were built for (null: own body)
    internal readonly List<Fixture> Fixtures = new();
    internal readonly List<ShapePrim> Prims = new();
    internal bool OneFixtureEach;        // every piece of Prims made exactly one fixture, in order
    internal Affine2 BuiltMap;
    internal int SyncedWorldVersion = -1;   // the transform's world version at the last sync that looked at it
    internal float BuiltChecksum;
    // Set: the next sync rebuilds the shapes (and so cannot be skipped).
    internal bool ShapeDirty { get => shapeDirty; set { shapeDirty = value; if (value) PhysicsWorld2D.NoteChange(); } }
    private bool shapeDirty = true;
    internal PhysicsMaterial2D? BuiltMaterial;   // the material the fixtures were made with, and its version then
    internal int BuiltMaterialVersion;
    internal Vector2 OwnPose;
    internal float OwnAngle;

    public Vector2 Offset { get => offset; set { offset = value; MarkDirty(); } }

    /// <summary>A trigger reports overlaps (OnTrigger...) and pushes nothing.</summary>
    public bool IsTrigger { get => isTrigger; set { if (isTrigger != value) { isTrigger = value; MarkDirty(); } } }

    /// <summary>Merged into a CompositeCollider2D on this object or a parent (which then reports the contacts).</summary>
    public bool UsedByComposite { get => usedByComposite; set { if (usedByComposite != value) { usedByComposite = value; ShapeDirty = true; PhysicsWorld2D.MarkAllDirty(); } } }

    public float Friction { get => friction; set { friction = value; MarkDirty(); } }

    public float Bounciness { get => bounciness; set { bounciness = value; MarkDirty(); } }

    /// <summary>The collider's own surface material (null: the rigid body's, else Friction and Bounciness).</summary>
    public PhysicsMaterial2D? SharedMaterial { get => sharedMaterial; set { sharedMaterial = value; MarkDirty(); } }

    /// <summary>The material in use: the collider's own, else its rigid body's; null when neither has one.</summary>
    internal PhysicsMaterial2D? EffectiveMaterial
    {
        get
        {
            if (sharedMaterial.IsAlive()) return sharedMaterial;
            var rb = AttachedRigidbody;
            return rb is not null && rb.SharedMaterial.IsAlive() ? rb.SharedMaterial : null;
        }
    }

    /// <summary>True when the material in use is another object or changed since the shapes were made.</summary>
    internal bool MaterialChanged
    {
        get
        {
            var m = EffectiveMaterial;
            return !ReferenceEquals(m, BuiltMaterial) || (m is not null && m.Version != BuiltMaterialVersion);
        }
    }

    /// <summary>The rigid body the collider moves with: the nearest one on this object or its parents.</summary>
    public Rigidbody2D? AttachedRigidbody => IsAttached ? SceneObject.GetComponentInParent<Rigidbody2D>() : null;

    /// <summary>The world box around the collider's shapes (empty, at the transform, when it has none).</summary>
    public Bounds Bounds
    {
        get
        {
            PhysicsWorld2D.SyncIfAuto();
            var tp = Transform.Position;
            if (Body is null || Prims.Count == 0) return new Bounds(tp, Vector3.Zero);
            var pose = Body.GetTransform();
            Vector2 min = new(float.MaxValue), max = new(float.MinValue);
            foreach (var p in Prims) p.Extend(pose, ref min, ref max);
            var c = (min + max) * 0.5f;
            return new Bounds(new Vector3(c, tp.Z), new Vector3(max - min, 0f));
        }
    }

    /// <summary>Whether a world point lies inside the collider.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        PhysicsWorld2D.SyncIfAuto();
        return ContainsSynced(point);
    }

    internal bool ContainsSynced(Vector2 point)
    {
        var p = point.ToA();
        foreach (var f in Fixtures)
            if (f.TestPoint(ref p)) return true;
        return false;
    }

    /// <summary>Whether the collider touched the other one in the last physics step.</summary>
    public bool IsTouching(Collider2D other) => PhysicsWorld2D.IsTouching(this, other);

    /// <summary>Whether the collider touched any collider of the layers in the mask in the last physics step.</summary>
    public bool IsTouchingLayers(int layerMask = Physics2D.AllLayers) => PhysicsWorld2D.IsTouchingLayers(this, layerMask);

    /// <summary>Describes the outline in the collider's own space (offset included).</summary>
    internal abstract void BuildOutline(ShapeBuilder builder);

    // Contact filters are read when contacts begin: rebuilding drops the old ones.
    internal void ShapeDirtyForFilter() => ShapeDirty = true;

    protected void MarkDirty()
    {
        ShapeDirty = true;
        if (usedByComposite) PhysicsWorld2D.MarkAllDirty();
    }

    internal override void EngineEnable() => PhysicsWorld2D.Register(this);
    internal override void EngineDisable() => PhysicsWorld2D.Unregister(this);
    internal override void EngineRemove() => PhysicsWorld2D.Unregister(this);
}

/// <summary>One piece of an outline in body space.</summary>
internal struct ShapePrim
{
    public int Kind;          // 0 polygon, 1 circle, 2 segment
    public Vector2[]? Points; // polygon corners or the segment's two ends
    public Vector2 Center;
    public float Radius;

    public readonly void Extend(ATransform pose, ref Vector2 min, ref Vector2 max)
    {
        if (Kind == 1)
        {
            var c = ATransform.Multiply(Center.ToA(), ref pose).ToN();
            min = Vector2.Min(min, c - new Vector2(Radius));
            max = Vector2.Max(max, c + new Vector2(Radius));
            return;
        }
        foreach (var p in Points!)
        {
            var w = ATransform.Multiply(p.ToA(), ref pose).ToN();
            min = Vector2.Min(min, w);
            max = Vector2.Max(max, w);
        }
    }
}

/// <summary>Collects a collider's outline, mapped from collider space to body space.</summary>
internal sealed class ShapeBuilder
{
    private readonly List<ShapePrim> prims;
    private Affine2 map;

    public ShapeBuilder(List<ShapePrim> prims) => this.prims = prims;

    public void Begin(in Affine2 toBody) => map = toBody;

    public void Polygon(ReadOnlySpan<Vector2> points)
    {
        if (points.Length < 3) return;
        var pts = new Vector2[points.Length];
        for (int i = 0; i < pts.Length; i++) pts[i] = map.Apply(points[i]);
        prims.Add(new ShapePrim { Kind = 0, Points = pts });
    }

    public void Circle(Vector2 center, float radius)
    {
        float r = radius * map.RadiusScale;
        if (!(r > 0f)) return;
        prims.Add(new ShapePrim { Kind = 1, Center = map.Apply(center), Radius = r });
    }

    public void Segment(Vector2 a, Vector2 b)
    {
        var pa = map.Apply(a);
        var pb = map.Apply(b);
        if (Vector2.DistanceSquared(pa, pb) < 1e-12f) return;
        prims.Add(new ShapePrim { Kind = 2, Points = new[] { pa, pb } });
    }

    /// <summary>A box, grown by <paramref name="edgeRadius"/> with round corners.</summary>
    public void Box(Vector2 center, Vector2 size, float edgeRadius)
    {
        var h = Vector2.Max(size * 0.5f, Vector2.Zero);
        if (edgeRadius <= 0f)
        {
            if (h.X <= 0f || h.Y <= 0f) return;
            Polygon(stackalloc Vector2[] { center + new Vector2(-h.X, -h.Y), center + new Vector2(h.X, -h.Y), center + new Vector2(h.X, h.Y), center + new Vector2(-h.X, h.Y) });
            return;
        }
        float r = edgeRadius;
        // A rounded box: two crossing boxes and a circle on each corner.
        if (h.X > 0f) Polygon(stackalloc Vector2[] { center + new Vector2(-h.X, -h.Y - r), center + new Vector2(h.X, -h.Y - r), center + new Vector2(h.X, h.Y + r), center + new Vector2(-h.X, h.Y + r) });
        if (h.Y > 0f) Polygon(stackalloc Vector2[] { center + new Vector2(-h.X - r, -h.Y), center + new Vector2(h.X + r, -h.Y), center + new Vector2(h.X + r, h.Y), center + new Vector2(-h.X - r, h.Y) });
        Circle(center + new Vector2(-h.X, -h.Y), r);
        Circle(center + new Vector2(h.X, -h.Y), r);
        Circle(center + new Vector2(h.X, h.Y), r);
        Circle(center + new Vector2(-h.X, h.Y), r);
    }

    /// <summary>A segment grown by a radius: a box along it and a circle on each end.</summary>
    public void ThickSegment(Vector2 a, Vector2 b, float radius)
    {
        var d = b - a;
        float len = d.Length();
        if (len > 0f)
        {
            var n = new Vector2(-d.Y, d.X) / len * radius;
            Polygon(stackalloc Vector2[] { a - n, b - n, b + n, a + n });
        }
        Circle(a, radius);
        Circle(b, radius);
    }
}

internal static class ShapeFactory
{
    /// <summary>Solver fixtures for one piece; concave or large polygons are split into convex parts.</summary>
    public static void AddFixtures(Body body, in ShapePrim prim, Collider2D owner, List<Fixture> into)
    {
        switch (prim.Kind)
        {
            case 1:
                Add(body, new CircleShape(prim.Radius, 1f) { Position = prim.Center.ToA() }, owner, into);
                break;
            case 2:
                Add(body, new EdgeShape(prim.Points![0].ToA(), prim.Points[1].ToA()), owner, into);
                break;
            default:
                var verts = CounterClockwise(prim.Points!);
                if (MathF.Abs(verts.GetSignedArea()) < 1e-9f) return;
                if (verts.Count <= MaxConvexCorners && verts.IsConvex())
                {
                    Add(body, new PolygonShape(verts, 1f), owner, into);
                    return;
                }
                List<Vertices> parts;
                try { parts = Triangulate.ConvexPartition(verts, TriangulationAlgorithm.Bayazit); }
                catch (Exception) { parts = Triangulate.ConvexPartition(verts, TriangulationAlgorithm.Earclip); }
                foreach (var part in parts)
                {
                    if (part.Count < 3 || MathF.Abs(part.GetSignedArea()) < 1e-9f) continue;
                    part.ForceCounterClockWise();
                    try { Add(body, new PolygonShape(part, 1f), owner, into); }
                    catch (Exception e) { EngineLog.Warning($"A part of the outline of {owner.GetType().Name} on '{owner.Name}' was skipped: {e.Message}"); }
                }
                break;
        }
    }

    /// <summary>The most corners a polygon made one fixture may have; larger ones are split.</summary>
    private const int MaxConvexCorners = 8;

    /// <summary>The corners as the solver's vertices, counter-clockwise.</summary>
    public static Vertices CounterClockwise(Vector2[] points)
    {
        var verts = new Vertices(points.Length);
        foreach (var p in points) verts.Add(p.ToA());
        verts.ForceCounterClockWise();
        return verts;
    }

    /// <summary>The polygon's corners, counter-clockwise, where it makes exactly one fixture (not flat, convex and of
    /// few enough corners); else null.</summary>
    public static Vertices? OneConvexPiece(Vector2[] points)
    {
        if (points.Length > MaxConvexCorners) return null;
        var verts = CounterClockwise(points);
        return MathF.Abs(verts.GetSignedArea()) >= 1e-9f && verts.IsConvex() ? verts : null;
    }

    private static void Add(Body body, Shape shape, Collider2D owner, List<Fixture> into)
    {
        var f = body.CreateFixture(shape);
        f.Tag = owner;
        f.IsSensor = owner.IsTrigger;
        var m = owner.EffectiveMaterial;
        f.Friction = m?.Friction ?? owner.Friction;
        f.Restitution = m?.Bounciness ?? owner.Bounciness;
        into.Add(f);
    }
}
