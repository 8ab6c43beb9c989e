// The 2D collider shapes: box, circle, capsule, polygon (paths, traced from the object's sprite
// when none are given), edge (a polyline) and composite (merges the colliders below it marked
// UsedByComposite and reports their contacts as its own). Sizes are in the object's space.
using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine;

public sealed class BoxCollider2D : Collider2D
{
    [SerializeField] private Vector2 size = Vector2.One;
    [SerializeField] private float edgeRadius;

    public Vector2 Size
    {
        get => size;
        set
        {
            if (!(value.X >= 0f) || !(value.Y >= 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "A box size cannot be negative.");
            size = value; MarkDirty();
        }
    }

    /// <summary>Grows the box by this much on every side, with round corners.</summary>
    public float EdgeRadius { get => edgeRadius; set { edgeRadius = MathF.Max(0f, value); MarkDirty(); } }

    internal override void BuildOutline(ShapeBuilder b) => b.Box(Offset, size, edgeRadius);
}

public sealed class CircleCollider2D : Collider2D
{
    [SerializeField] private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            if (!(value >= 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "A radius cannot be negative.");
            radius = value; MarkDirty();
        }
    }

    internal override void BuildOutline(ShapeBuilder b) => b.Circle(Offset, radius);
}

public enum CapsuleDirection2D
{
    Vertical = 0,
    Horizontal = 1,
}

public sealed class CapsuleCollider2D : Collider2D
{
    [SerializeField] private Vector2 size = new(0.5f, 1f);
    [SerializeField] private CapsuleDirection2D direction = CapsuleDirection2D.Vertical;

    public Vector2 Size
    {
        get => size;
        set
        {
            if (!(value.X >= 0f) || !(value.Y >= 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "A capsule size cannot be negative.");
            size = value; MarkDirty();
        }
    }

    /// <summary>Along which axis the round ends sit.</summary>
    public CapsuleDirection2D Direction { get => direction; set { if (direction != value) { direction = value; MarkDirty(); } } }

    internal override void BuildOutline(ShapeBuilder b)
    {
        var c = Offset;
        bool vertical = direction == CapsuleDirection2D.Vertical;
        float r = (vertical ? size.X : size.Y) * 0.5f;
        float half = MathF.Max(0f, (vertical ? size.Y : size.X) * 0.5f - r);
        if (half <= 0f) { b.Circle(c, r); return; }
        var axis = vertical ? new Vector2(0f, half) : new Vector2(half, 0f);
        b.Box(c, vertical ? new Vector2(size.X, half * 2f) : new Vector2(half * 2f, size.Y), 0f);
        b.Circle(c + axis, r);
        b.Circle(c - axis, r);
    }
}

public sealed class PolygonCollider2D : Collider2D
{
    [SerializeField] private List<Vector2[]> paths = new();
    [SerializeField] private float traceAlphaThreshold = PolygonTracer.DefaultAlphaThreshold;
    private bool traced;
    private static Vector2[] moved = new Vector2[64];

    /// <summary>The alpha at or above which a sprite pixel counts as solid when tracing.</summary>
    public float TraceAlphaThreshold
    {
        get => traceAlphaThreshold;
        set
        {
            if (!(value >= 0f && value <= 1f)) throw new ArgumentOutOfRangeException(nameof(value), value, "The alpha threshold runs from 0 to 1.");
            traceAlphaThreshold = value;
        }
    }

    /// <summary>Number of closed outlines. Setting it keeps the first ones and adds empty ones.</summary>
    public int PathCount
    {
        get { EnsureTraced(); return paths.Count; }
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "The path count cannot be negative.");
            EnsureTraced();
            while (paths.Count > value) paths.RemoveAt(paths.Count - 1);
            while (paths.Count < value) paths.Add(Array.Empty<Vector2>());
            MarkDirty();
        }
    }

    /// <summary>Path 0.</summary>
    public Vector2[] Points
    {
        get => PathCount > 0 ? GetPath(0) : Array.Empty<Vector2>();
        set => SetPath(0, value);
    }

    public int GetTotalPointCount()
    {
        EnsureTraced();
        int n = 0;
        foreach (var p in paths) n += p.Length;
        return n;
    }

    /// <summary>A copy of one outline, in the object's space (offset not applied).</summary>
    public Vector2[] GetPath(int index)
    {
        EnsureTraced();
        if (index < 0 || index >= paths.Count) throw new ArgumentOutOfRangeException(nameof(index), index, $"The collider has {paths.Count} path(s).");
        return (Vector2[])paths[index].Clone();
    }

    /// <summary>Sets one outline; setting the path just past the last adds it.</summary>
    public void SetPath(int index, Vector2[] points)
    {
        if (points is null) throw new ArgumentNullException(nameof(points));
        EnsureTraced();
        if (index < 0 || index > paths.Count) throw new ArgumentOutOfRangeException(nameof(index), index, $"The collider has {paths.Count} path(s).");
        foreach (var p in points)
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) throw new ArgumentException($"Path points must be finite numbers, not {p}.", nameof(points));
        var copy = (Vector2[])points.Clone();
        if (index == paths.Count) paths.Add(copy);
        else paths[index] = copy;
        MarkDirty();
    }

    /// <summary>Replaces the paths by the outlines of the sprite's solid pixels, in the sprite's world units around its pivot.</summary>
    public void TraceFromSprite(Sprite sprite, float? alphaThreshold = null)
    {
        if (!sprite) throw new ArgumentException("Tracing needs a live sprite.", nameof(sprite));
        float a = alphaThreshold ?? traceAlphaThreshold;
        if (!(a >= 0f && a <= 1f)) throw new ArgumentOutOfRangeException(nameof(alphaThreshold), a, "The alpha threshold runs from 0 to 1.");
        traced = true;
        paths = PolygonTracer.Trace(sprite, a);
        MarkDirty();
    }

    // A polygon collider given no paths takes the outline of its object's sprite, as it does
    // when added to a picture in an editor.
    private void EnsureTraced()
    {
        if (traced) return;
        traced = true;
        if (paths.Count > 0 || !IsAttached) return;
        var sr = SceneObject.GetComponent<SpriteRenderer>();
        if (sr is not null && sr.Sprite is { } sprite && sprite) paths = PolygonTracer.Trace(sprite, traceAlphaThreshold);
    }

    internal override void EngineAwake() => EnsureTraced();

    internal override void BuildOutline(ShapeBuilder b)
    {
        EnsureTraced();
        foreach (var path in paths)
        {
            if (path.Length < 3) continue;
            if (moved.Length < path.Length) moved = new Vector2[path.Length * 2];
            for (int i = 0; i < path.Length; i++) moved[i] = path[i] + Offset;
            b.Polygon(moved.AsSpan(0, path.Length));
        }
    }
}

public sealed class EdgeCollider2D : Collider2D
{
    [SerializeField] private Vector2[] points = { new(-0.5f, 0f), new(0.5f, 0f) };
    [SerializeField] private float edgeRadius;

    /// <summary>The polyline's corners in the object's space; at least two.</summary>
    public Vector2[] Points
    {
        get => (Vector2[])points.Clone();
        set
        {
            if (value is null) throw new ArgumentNullException(nameof(value));
            if (value.Length < 2) throw new ArgumentException($"An edge collider needs at least two points, not {value.Length}.", nameof(value));
            points = (Vector2[])value.Clone();
            MarkDirty();
        }
    }

    public int PointCount => points.Length;

    public int EdgeCount => Math.Max(0, points.Length - 1);

    /// <summary>Thickens the line by this much on each side, with round ends.</summary>
    public float EdgeRadius { get => edgeRadius; set { edgeRadius = MathF.Max(0f, value); MarkDirty(); } }

    internal override void BuildOutline(ShapeBuilder b)
    {
        for (int i = 0; i + 1 < points.Length; i++)
        {
            if (edgeRadius > 0f) b.ThickSegment(points[i] + Offset, points[i + 1] + Offset, edgeRadius);
            else b.Segment(points[i] + Offset, points[i + 1] + Offset);
        }
    }
}

public sealed class CompositeCollider2D : Collider2D
{
    [SerializeField] private float edgeRadius;
    private static readonly List<Collider2D> scratch = new();

    /// <summary>Grows each merged box by this much (round corners).</summary>
    public float EdgeRadius { get => edgeRadius; set { edgeRadius = MathF.Max(0f, value); MarkDirty(); } }

    /// <summary>The colliders merged into this one: those marked UsedByComposite on this object and below, up to another composite.</summary>
    public List<Collider2D> GetMembers()
    {
        var list = new List<Collider2D>();
        Collect(SceneObject, list, true);
        return list;
    }

    private static void Collect(SceneObject so, List<Collider2D> into, bool root)
    {
        if (!so.ActiveInHierarchy) return;
        if (!root && so.GetComponent<CompositeCollider2D>() is { Enabled: true }) return;
        foreach (var c in so.Components)
            if (c is Collider2D col && col is not CompositeCollider2D && col.UsedByComposite && col.Enabled && !col.IsRemoved) into.Add(col);
        var t = so.Transform;
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i).SceneObject, into, false);
    }

    internal override void BuildOutline(ShapeBuilder b) => throw new InvalidOperationException("Composite outlines are built from their members.");

    /// <summary>A number that changes when a member moves, joins or leaves.</summary>
    internal float MemberChecksum(in Affine2 worldToBody)
    {
        scratch.Clear();
        Collect(SceneObject, scratch, true);
        float sum = scratch.Count * 11f;
        for (int i = 0; i < scratch.Count; i++)
            sum += (i + 1) * Affine2.FromMatrix(scratch[i].Transform.LocalToWorldMatrix).Then(worldToBody).Checksum;
        scratch.Clear();
        return sum;
    }

    internal void BuildMembers(ShapeBuilder b, in Affine2 worldToBody)
    {
        scratch.Clear();
        Collect(SceneObject, scratch, true);
        foreach (var m in scratch)
        {
            b.Begin(Affine2.FromMatrix(m.Transform.LocalToWorldMatrix).Then(worldToBody));
            if (edgeRadius > 0f && m is BoxCollider2D box) b.Box(box.Offset, box.Size, box.EdgeRadius + edgeRadius);
            else m.BuildOutline(b);
        }
        scratch.Clear();
    }
}
