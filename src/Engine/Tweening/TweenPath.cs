// A path placed in a scene: waypoints that start from the object's own position (taken when it
// wakes), straight or curved. Scene code reads its waypoints, its drawing points (a linear
// path draws its waypoints; a curved one 10 points per waypoint segment by default) and the
// length of each waypoint segment; Play moves the object along it with the fields' settings
// (auto-play starts it on Start).
using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine.Tweening;

public sealed class TweenPath : Behaviour
{
    [SerializeField] private List<Vector3> waypoints = new();
    [SerializeField] private PathType pathType = PathType.Linear;
    [SerializeField] private bool local;
    [SerializeField] private float duration = 1f;
    [SerializeField] private Ease ease = Ease.OutQuad;
    [SerializeField] private int loops = 1;
    [SerializeField] private LoopType loopType = LoopType.Restart;
    [SerializeField] private bool autoPlay;

    private Vector3 startPosition;
    private bool startTaken;
    private Tweener<Vector3>? tween;

    public IReadOnlyList<Vector3> Waypoints => waypoints;

    public PathType PathType { get => pathType; set => pathType = value; }

    public bool IsLinear => pathType == PathType.Linear;

    /// <summary>Waypoints and motion in the parent's space instead of the world's.</summary>
    public bool Local { get => local; set => local = value; }

    public float Duration { get => duration; set => duration = value; }

    public Ease Ease { get => ease; set => ease = value; }

    public int Loops { get => loops; set => loops = value; }

    public LoopType LoopType { get => loopType; set => loopType = value; }

    public bool AutoPlay { get => autoPlay; set => autoPlay = value; }

    /// <summary>Where the path begins: the object's position when it woke (or when first asked).</summary>
    public Vector3 StartPosition
    {
        get
        {
            if (!startTaken) TakeStart();
            return startPosition;
        }
    }

    /// <summary>The running tween of the last Play, if it is still alive.</summary>
    public Tweener<Vector3>? Tween => tween is { IsActive: true } ? tween : null;

    public void SetWaypoints(IEnumerable<Vector3> points)
    {
        if (points is null) throw new ArgumentNullException(nameof(points));
        waypoints = new List<Vector3>(points);
    }

    /// <summary>Starts the path from the current position again.</summary>
    public void ResetStart() => TakeStart();

    protected internal override void Awake() => TakeStart();

    protected internal override void Start()
    {
        if (autoPlay) Play();
    }

    private void TakeStart()
    {
        startPosition = local ? Transform.LocalPosition : Transform.Position;
        startTaken = true;
    }

    /// <summary>Moves the object along the path from where it is now (a running play is killed first).</summary>
    public Tweener<Vector3> Play()
    {
        if (waypoints.Count == 0) throw new InvalidOperationException($"The path on '{Name}' has no waypoints.");
        tween?.Kill();
        var pts = waypoints.ToArray();
        var t = local ? Transform.PathLocalTo(pts, duration, pathType) : Transform.PathTo(pts, duration, pathType);
        tween = t.SetEase(ease).SetLoops(loops, loopType);
        return tween;
    }

    public void Stop(bool complete = false)
    {
        if (tween is { IsActive: true }) tween.Kill(complete);
        tween = null;
    }

    /// <summary>The path as a polyline, without its start: the waypoints of a linear path, or
    /// <paramref name="subdivisions"/> points per waypoint segment of a curved one (the last is the waypoint).</summary>
    public Vector3[] GetDrawPoints(int subdivisions = 10)
    {
        if (subdivisions < 1) throw new ArgumentOutOfRangeException(nameof(subdivisions), subdivisions, "At least one point per segment.");
        if (pathType == PathType.Linear || waypoints.Count == 0) return waypoints.ToArray();
        var all = AllPoints();
        var result = new Vector3[waypoints.Count * subdivisions];
        int n = 0;
        for (int seg = 0; seg < waypoints.Count; seg++)
            for (int k = 1; k <= subdivisions; k++)
                result[n++] = k == subdivisions ? all[seg + 1] : PathMath.CatmullRom(all, seg, (float)k / subdivisions);
        return result;
    }

    /// <summary>Length of each waypoint segment: segment 0 from the start to waypoint 0, segment i from waypoint i - 1 to i
    /// (straight for a linear path, along the drawn curve for a curved one).</summary>
    public float[] GetWaypointSegmentLengths(int subdivisions = 10)
    {
        var all = AllPoints();
        var lengths = new float[waypoints.Count];
        for (int seg = 0; seg < waypoints.Count; seg++)
        {
            if (pathType == PathType.Linear) { lengths[seg] = Vector3.Distance(all[seg], all[seg + 1]); continue; }
            float len = 0f;
            var prev = all[seg];
            for (int k = 1; k <= subdivisions; k++)
            {
                var p = k == subdivisions ? all[seg + 1] : PathMath.CatmullRom(all, seg, (float)k / subdivisions);
                len += Vector3.Distance(prev, p);
                prev = p;
            }
            lengths[seg] = len;
        }
        return lengths;
    }

    /// <summary>The whole length of the path.</summary>
    public float Length
    {
        get
        {
            float sum = 0f;
            foreach (var l in GetWaypointSegmentLengths()) sum += l;
            return sum;
        }
    }

    private Vector3[] AllPoints()
    {
        var all = new Vector3[waypoints.Count + 1];
        all[0] = StartPosition;
        for (int i = 0; i < waypoints.Count; i++) all[i + 1] = waypoints[i];
        return all;
    }
}
