// A transform with a rectangle: anchors (fractions of the parent's rectangle), a pivot (a
// fraction of its own), a position of the pivot relative to the anchors' reference point,
// and a size added to the span of the anchors. The local position stays the stored truth,
// so moving the object through Transform (tweens, scripts) moves the rectangle too; when a
// parent's rectangle changes, descendants keep their anchored positions.
// OnRectTransformDimensionsChange reaches the behaviours of every rectangle whose computed size
// changed (its own values, an ancestor's, or a new parent), once per change, after the change.
using System;
using System.Numerics;

namespace Engine.UI;

public class RectTransform : Transform
{
    [SerializeField] private Vector2 anchorMin = new(0.5f, 0.5f);
    [SerializeField] private Vector2 anchorMax = new(0.5f, 0.5f);
    [SerializeField] private Vector2 pivot = new(0.5f, 0.5f);
    [SerializeField] private Vector2 sizeDelta = new(100f, 100f);
    // Content gives the anchored position; applied against the parent on first use.
    [SerializeField] private Vector2 anchoredPosition;
    // Set for a rectangle from content that gives no position of its own: it is placed at its anchors on first
    // use even with a zero anchored position (kept by copies of a template).
    [SerializeField] private bool placeAtAnchors;
    private bool placed;
    private Vector2 saved;
    private Vector2 sizeBefore;
    private bool sizeChanged;

    public Vector2 AnchorMin { get => anchorMin; set => Change(ref anchorMin, value); }
    public Vector2 AnchorMax { get => anchorMax; set => Change(ref anchorMax, value); }
    public Vector2 Pivot { get => pivot; set => Change(ref pivot, value); }
    public Vector2 SizeDelta { get => sizeDelta; set => Change(ref sizeDelta, value); }

    /// <summary>The pivot's position relative to the anchors' reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            EnsurePlaced();
            var p = LocalPosition;
            return new Vector2(p.X, p.Y) - AnchorReference();
        }
        set
        {
            EnsurePlaced();
            var r = AnchorReference() + value;
            LocalPosition = new Vector3(r.X, r.Y, LocalPosition.Z);
        }
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - sizeDelta * pivot;
        set
        {
            var offset = value - OffsetMin;
            SizeDelta = sizeDelta - offset;
            AnchoredPosition += offset * (Vector2.One - pivot);
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var offset = value - OffsetMax;
            SizeDelta = sizeDelta + offset;
            AnchoredPosition += offset * pivot;
        }
    }

    /// <summary>The rectangle in this transform's own space (the pivot at the origin).</summary>
    public Rect Rect
    {
        get
        {
            var size = ParentSize() * (anchorMax - anchorMin) + sizeDelta;
            return new Rect(-pivot * size, size);
        }
    }

    /// <summary>Sets the size along one axis so that the rectangle has that size under the current anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parentSize = ParentSize();
        var d = sizeDelta;
        int i = (int)axis;
        float span = i == 0 ? (anchorMax.X - anchorMin.X) * parentSize.X : (anchorMax.Y - anchorMin.Y) * parentSize.Y;
        if (i == 0) d.X = size - span; else d.Y = size - span;
        SizeDelta = d;
    }

    /// <summary>Places the rectangle against one edge of the parent with an inset and a size (anchors move to that edge).</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        bool horizontal = edge is Edge.Left or Edge.Right;
        bool far = edge is Edge.Right or Edge.Top;
        float anchor = far ? 1f : 0f;
        var amin = anchorMin; var amax = anchorMax; var d = sizeDelta; var pos = AnchoredPosition;
        if (horizontal) { amin.X = amax.X = anchor; d.X = size; pos.X = far ? -inset - size * (1f - pivot.X) : inset + size * pivot.X; }
        else { amin.Y = amax.Y = anchor; d.Y = size; pos.Y = far ? -inset - size * (1f - pivot.Y) : inset + size * pivot.Y; }
        SaveChildren();
        RecordSizes();
        anchorMin = amin; anchorMax = amax; sizeDelta = d;
        RestoreChildren();
        AnchoredPosition = pos;
        if (MarkChangedSizes()) SendPendingMessages();
    }

    /// <summary>The rectangle's corners in world space: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        if (corners is null || corners.Length < 4) throw new ArgumentException("GetWorldCorners needs an array of four.", nameof(corners));
        GetLocalCorners(corners);
        var m = LocalToWorldMatrix;
        for (int i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], m);
    }

    public void GetLocalCorners(Vector3[] corners)
    {
        if (corners is null || corners.Length < 4) throw new ArgumentException("GetLocalCorners needs an array of four.", nameof(corners));
        var r = Rect;
        corners[0] = new Vector3(r.XMin, r.YMin, 0f);
        corners[1] = new Vector3(r.XMin, r.YMax, 0f);
        corners[2] = new Vector3(r.XMax, r.YMax, 0f);
        corners[3] = new Vector3(r.XMax, r.YMin, 0f);
    }

    /// <summary>The world rectangle's lower-left and upper-right (axis-aligned; exact without rotation).</summary>
    public Rect WorldRect
    {
        get
        {
            var r = Rect;
            var m = LocalToWorldMatrix;
            var a = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0f), m);
            var b = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m);
            return Rect.MinMaxRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        }
    }

    /// <summary>Whether a world point, projected along the rectangle's normal, lies inside it.</summary>
    public bool ContainsWorldPoint(Vector3 world)
    {
        var local = InverseTransformPoint(world);
        return Rect.Contains(new Vector2(local.X, local.Y));
    }

    private Vector2 ParentSize() => Parent is RectTransform p ? p.Rect.Size : Vector2.Zero;

    // Where anchored position zero puts the pivot, in the parent's space.
    private Vector2 AnchorReference()
    {
        if (Parent is not RectTransform p) return Vector2.Zero;
        var pr = p.Rect;
        var a = anchorMin + (anchorMax - anchorMin) * pivot;
        return pr.Min + pr.Size * a;
    }

    /// <summary>Applies a position given by content before the first layout.</summary>
    internal void EnsurePlaced()
    {
        if (placed) return;
        placed = true;
        if (anchoredPosition == Vector2.Zero && !placeAtAnchors) return;
        placeAtAnchors = false;
        var r = AnchorReference() + anchoredPosition;
        SetLocalRaw(new Vector3(r.X, r.Y, LocalPosition.Z), LocalRotation, LocalScale);
        anchoredPosition = Vector2.Zero;
    }

    internal void PlaceAtAnchors() => placeAtAnchors = true;

    // A position set by content after the rectangle was made stands as given.
    internal void KeepPosition()
    {
        placeAtAnchors = false;
        anchoredPosition = Vector2.Zero;
    }

    private void Change(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y))
            throw new ArgumentOutOfRangeException(nameof(value), value, $"'{Name}': rectangle values must be finite numbers.");
        EnsurePlaced();
        var own = AnchoredPosition;
        SaveChildren();
        RecordSizes();
        field = value;
        AnchoredPosition = own;
        RestoreChildren();
        if (MarkChangedSizes()) SendPendingMessages();
    }

    // Size tracking: the size of this rectangle and of its rect descendants (which follow it)
    // before a change, compared after it; the changed ones are marked, then told.

    private Vector2 SizeIn(Vector2 parentSize) => parentSize * (anchorMax - anchorMin) + sizeDelta;

    private void RecordSizes()
    {
        sizeBefore = Rect.Size;
        RecordChildSizes(sizeBefore);
    }

    private void RecordChildSizes(Vector2 size)
    {
        for (int i = 0; i < ChildCount; i++)
            if (GetChild(i) is RectTransform c)
            {
                c.sizeBefore = c.SizeIn(size);
                c.RecordChildSizes(c.sizeBefore);
            }
    }

    private bool MarkChangedSizes() => MarkTree(Rect.Size);

    // A rectangle whose size stayed leaves its descendants' sizes as they were.
    private bool MarkTree(Vector2 size)
    {
        if (size == sizeBefore) return false;
        sizeChanged = true;
        for (int i = 0; i < ChildCount; i++)
            if (GetChild(i) is RectTransform c) c.MarkTree(c.SizeIn(size));
        return true;
    }

    internal override void BeforeReparent() => RecordSizes();

    internal override void AfterReparent() => MarkChangedSizes();

    internal override void SendPendingMessages()
    {
        if (!sizeChanged) return;
        sizeChanged = false;
        if (IsAttached) ObjectMessages.Send(SceneObject, ObjectMessages.RectDimensionsChanged);
        for (int i = 0; i < ChildCount; i++)
            if (GetChild(i) is RectTransform c) c.SendPendingMessages();
    }

    // Descendants keep their anchored positions across a change of this rectangle.
    private void SaveChildren()
    {
        for (int i = 0; i < ChildCount; i++)
            if (GetChild(i) is RectTransform c)
            {
                c.saved = c.AnchoredPosition;
                c.SaveChildren();
            }
    }

    private void RestoreChildren()
    {
        for (int i = 0; i < ChildCount; i++)
            if (GetChild(i) is RectTransform c)
            {
                c.AnchoredPosition = c.saved;
                c.RestoreChildren();
            }
    }

    public enum Axis { Horizontal = 0, Vertical = 1 }

    public enum Edge { Left, Right, Bottom, Top }
}
