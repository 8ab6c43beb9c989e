// A Bézier path on an object: anchors the path passes through, and per segment two handles
// (the inner control points) that bend it. Without handles the path is smooth through its
// anchors: each anchor's handles lie along the line between its neighbours, a third of the way
// to each (open ends get handles a third of the way to the next anchor).
// Closed paths get a last segment back to the first anchor. Points are in the object's space;
// the vertex path (evenly spaced vertices, `vertexSpacing` apart) answers in world space and
// follows the object. Content sets the fields:
//   - type: BezierPath
//     anchors: [[0, 0, 0], [4, 2, 0], [8, 0, 0]]
//     handles: [[1, 1, 0], [3, 2, 0], [5, 2, 0], [7, 1, 0]]   # optional: 2 per segment
//     closed: false
//     space: XY                     # XY, XZ or XYZ: which way the path's normal points
//     vertexSpacing: 0.05
using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine.Paths;

public sealed class BezierPath : Behaviour
{
    [SerializeField] private List<Vector3> anchors = new() { new Vector3(-2f, 0f, 0f), new Vector3(2f, 0f, 0f) };
    [SerializeField] private List<Vector3> handles = new();
    [SerializeField] private bool closed;
    [SerializeField] private PathSpace space = PathSpace.XY;
    [SerializeField] private float vertexSpacing = 0.05f;

    private VertexPath? path;
    private int builtVersion = -1;
    private Transform? builtFor;   // a copy made by Instantiate must not answer for the original
    private int version;

    public bool IsClosed
    {
        get => closed;
        set { if (closed != value) { closed = value; Changed(); } }
    }

    public PathSpace Space
    {
        get => space;
        set { if (space != value) { space = value; Changed(); } }
    }

    public float VertexSpacing
    {
        get => vertexSpacing;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "The vertex spacing must be positive.");
            vertexSpacing = value;
            Changed();
        }
    }

    public int AnchorCount => anchors.Count;

    public int SegmentCount => anchors.Count < 2 ? 0 : closed ? anchors.Count : anchors.Count - 1;

    /// <summary>True when the handles are worked out from the anchors.</summary>
    public bool AutoHandles => handles.Count == 0;

    public Vector3 GetAnchor(int index) => anchors[index];

    /// <summary>Moves an anchor; with handles given, its two neighbouring handles move with it.</summary>
    public void SetAnchor(int index, Vector3 position)
    {
        var delta = position - anchors[index];
        anchors[index] = position;
        if (!AutoHandles)
        {
            CheckHandles();
            int segs = SegmentCount;
            if (index < segs) handles[2 * index] += delta;                              // outgoing
            int incoming = index - 1 < 0 ? (closed ? segs - 1 : -1) : index - 1;
            if (incoming >= 0) handles[2 * incoming + 1] += delta;                      // incoming
        }
        Changed();
    }

    /// <summary>The two handles of a segment: the one leaving its start anchor and the one entering its end anchor.</summary>
    public (Vector3 Out, Vector3 In) GetHandles(int segment)
    {
        var pts = SegmentPoints(segment);
        return (pts.p1, pts.p2);
    }

    /// <summary>Sets a segment's handles; the first call on an automatic path fixes every handle where it is.</summary>
    public void SetHandles(int segment, Vector3 outHandle, Vector3 inHandle)
    {
        if ((uint)segment >= (uint)SegmentCount) throw new ArgumentOutOfRangeException(nameof(segment), segment, $"The path has {SegmentCount} segments.");
        if (AutoHandles)
        {
            var fixedHandles = new List<Vector3>(2 * SegmentCount);
            for (int s = 0; s < SegmentCount; s++)
            {
                var (o, i) = GetHandles(s);
                fixedHandles.Add(o);
                fixedHandles.Add(i);
            }
            handles = fixedHandles;
        }
        handles[2 * segment] = outHandle;
        handles[2 * segment + 1] = inHandle;
        Changed();
    }

    /// <summary>Replaces the anchors; handles become automatic.</summary>
    public void SetAnchors(IEnumerable<Vector3> points, bool isClosed)
    {
        ArgumentNullException.ThrowIfNull(points);
        anchors = new List<Vector3>(points);
        handles = new List<Vector3>();
        closed = isClosed;
        Changed();
    }

    /// <summary>Adds an anchor at the end of the path (automatic handles stay automatic; given ones get two more, a third of the way).</summary>
    public void AddAnchor(Vector3 position)
    {
        if (!AutoHandles)
        {
            CheckHandles();
            var last = anchors[^1];
            if (closed)
            {
                // The closing segment now starts at the new anchor: insert the new segment before it.
                handles.Insert(handles.Count - 2, Vector3.Lerp(last, position, 1f / 3f));
                handles.Insert(handles.Count - 2, Vector3.Lerp(last, position, 2f / 3f));
            }
            else
            {
                handles.Add(Vector3.Lerp(last, position, 1f / 3f));
                handles.Add(Vector3.Lerp(last, position, 2f / 3f));
            }
        }
        anchors.Add(position);
        Changed();
    }

    /// <summary>Call after changing the fields directly (content, reflection) so the vertex path is made again.</summary>
    public void NotifyPathModified() => Changed();

    private void Changed()
    {
        version++;
    }

    /// <summary>The flattened path (made again after any change).</summary>
    public VertexPath Path
    {
        get
        {
            if (path is null || builtVersion != version || !ReferenceEquals(builtFor, Transform))
            {
                path = Build();
                builtVersion = version;
                builtFor = Transform;
            }
            return path;
        }
    }

    public float Length => Path.Length;

    /// <summary>Every control point in order: anchor, handle, handle, anchor, ... (closed paths end on the first anchor again).</summary>
    public List<Vector3> GetControlPoints()
    {
        if (anchors.Count < 2) throw new InvalidOperationException($"BezierPath on '{SceneObject.Name}' needs at least 2 anchors, has {anchors.Count}.");
        if (!AutoHandles) CheckHandles();
        var pts = new List<Vector3>(3 * SegmentCount + 1) { anchors[0] };
        for (int s = 0; s < SegmentCount; s++)
        {
            var (_, p1, p2, p3) = SegmentPoints(s);
            pts.Add(p1);
            pts.Add(p2);
            pts.Add(p3);
        }
        return pts;
    }

    private VertexPath Build()
    {
        if (!(vertexSpacing > 0f)) throw new InvalidOperationException($"BezierPath on '{SceneObject.Name}': vertexSpacing must be positive, is {vertexSpacing}.");
        return new VertexPath(GetControlPoints(), closed, space, vertexSpacing, 64, Transform);
    }

    private void CheckHandles()
    {
        if (handles.Count != 2 * SegmentCount)
            throw new InvalidOperationException(
                $"BezierPath on '{SceneObject.Name}': {SegmentCount} segments need {2 * SegmentCount} handles (two each), {handles.Count} are given.");
    }

    private (Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3) SegmentPoints(int s)
    {
        int n = anchors.Count;
        if ((uint)s >= (uint)SegmentCount) throw new ArgumentOutOfRangeException(nameof(s), s, $"The path has {SegmentCount} segments.");
        var a = anchors[s];
        var b = anchors[(s + 1) % n];
        if (!AutoHandles)
        {
            CheckHandles();
            return (a, handles[2 * s], handles[2 * s + 1], b);
        }
        return (a, AutoHandle(s, +1), AutoHandle((s + 1) % n, -1), b);
    }

    /// <summary>An automatic handle of anchor i, toward the next anchor (+1) or the previous one (-1).</summary>
    private Vector3 AutoHandle(int i, int side)
    {
        int n = anchors.Count;
        var p = anchors[i];
        bool hasPrev = closed || i > 0;
        bool hasNext = closed || i < n - 1;
        var prev = anchors[(i - 1 + n) % n];
        var next = anchors[(i + 1) % n];
        if (!hasPrev || !hasNext)
        {
            // An open end: a third of the way to its only neighbour.
            var other = hasNext ? next : prev;
            return p + (other - p) / 3f;
        }
        // Along the line between the neighbours, scaled to a third of the distance on that side.
        var dir = next - prev;
        if (dir.LengthSquared() < 1e-12f) return p;
        dir = Vector3.Normalize(dir);
        float reach = (side > 0 ? Vector3.Distance(p, next) : Vector3.Distance(p, prev)) / 3f;
        return p + side * reach * dir;
    }

    public Vector3 GetPointAtDistance(float distance, EndOfPathInstruction end = EndOfPathInstruction.Loop) => Path.GetPointAtDistance(distance, end);

    public Vector3 GetPointAtTime(float t, EndOfPathInstruction end = EndOfPathInstruction.Loop) => Path.GetPointAtTime(t, end);

    public Quaternion GetRotationAtDistance(float distance, EndOfPathInstruction end = EndOfPathInstruction.Loop) => Path.GetRotationAtDistance(distance, end);

    public Quaternion GetRotation(float t, EndOfPathInstruction end = EndOfPathInstruction.Loop) => Path.GetRotation(t, end);

    public Vector3 GetDirectionAtDistance(float distance, EndOfPathInstruction end = EndOfPathInstruction.Loop) => Path.GetDirectionAtDistance(distance, end);

    public Vector3 GetDirection(float t, EndOfPathInstruction end = EndOfPathInstruction.Loop) => Path.GetDirection(t, end);
}
