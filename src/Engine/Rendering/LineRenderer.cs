// A line through points as a flat strip facing the camera's view axis (it lies in the XY
// plane of world or local space): width and colour blend from start to end along the
// length, u runs 0..1 along it. Corners are mitred, capped at twice the width so sharp
// turns do not spike. A WidthCurve, when set, gives the width along the line (time 0 at the
// start, 1 at the end) in place of StartWidth/EndWidth; either way WidthMultiplier scales it.
using System;
using System.Numerics;

namespace Engine;

public sealed class LineRenderer : Renderer
{
    [SerializeField] private Vector3[] positions = Array.Empty<Vector3>();
    [SerializeField] private float startWidth = 0.1f;
    [SerializeField] private float endWidth = 0.1f;
    [SerializeField] private Color startColor = Color.White;
    [SerializeField] private Color endColor = Color.White;
    [SerializeField] private bool useWorldSpace = true;
    [SerializeField] private bool loop;
    [SerializeField] private float widthMultiplier = 1f;
    private AnimationCurve? widthCurve;

    public int PositionCount
    {
        get => positions.Length;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "A line cannot have fewer than 0 points.");
            Array.Resize(ref positions, value);
        }
    }

    public float StartWidth { get => startWidth; set => startWidth = value; }
    public float EndWidth { get => endWidth; set => endWidth = value; }

    /// <summary>Width along the line (0..1 of its length); null: StartWidth blending to EndWidth. The curve is copied both ways.</summary>
    public AnimationCurve? WidthCurve
    {
        get => Copy(widthCurve);
        set => widthCurve = Copy(value);
    }

    private static AnimationCurve? Copy(AnimationCurve? c) =>
        c is null ? null : new AnimationCurve(c.Keys) { PreWrapMode = c.PreWrapMode, PostWrapMode = c.PostWrapMode };

    /// <summary>Scales the width whichever way it is given.</summary>
    public float WidthMultiplier
    {
        get => widthMultiplier;
        set => widthMultiplier = float.IsFinite(value) ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "The width multiplier must be a finite number.");
    }

    /// <summary>The width at a fraction of the line's length.</summary>
    public float WidthAt(float t) =>
        (widthCurve is not null && widthCurve.Length > 0 ? widthCurve.Evaluate(t) : startWidth + (endWidth - startWidth) * t) * widthMultiplier;
    public Color StartColor { get => startColor; set => startColor = value; }
    public Color EndColor { get => endColor; set => endColor = value; }
    public bool UseWorldSpace { get => useWorldSpace; set => useWorldSpace = value; }
    public bool Loop { get => loop; set => loop = value; }

    public void SetPosition(int index, Vector3 position) => positions[CheckIndex(index)] = position;
    public Vector3 GetPosition(int index) => positions[CheckIndex(index)];

    public void SetPositions(Vector3[] points)
    {
        ArgumentNullException.ThrowIfNull(points);
        positions = (Vector3[])points.Clone();
    }

    public Vector3[] GetPositions() => (Vector3[])positions.Clone();

    private int CheckIndex(int i) =>
        (uint)i < (uint)positions.Length ? i : throw new ArgumentOutOfRangeException(nameof(i), i, $"The line has {positions.Length} points.");

    private Vector3 World(int i) => useWorldSpace ? positions[i] : Transform.TransformPoint(positions[i]);

    public override Bounds Bounds
    {
        get
        {
            if (positions.Length == 0) return new Bounds(Transform.Position, Vector3.Zero);
            var b = new Bounds(World(0), Vector3.Zero);
            for (int i = 1; i < positions.Length; i++) b.Encapsulate(World(i));
            b.Expand(MaxWidth());
            return b;
        }
    }

    // The widest the line gets: the ends, and every key of the curve (Hermite segments may bulge a little
    // between keys, so the curve is also sampled).
    private float MaxWidth()
    {
        float most = MathF.Max(MathF.Abs(WidthAt(0f)), MathF.Abs(WidthAt(1f)));
        if (widthCurve is not null && widthCurve.Length > 0)
            for (int i = 1; i < 32; i++) most = MathF.Max(most, MathF.Abs(WidthAt(i / 32f)));
        return most;
    }

    internal override int DrawCount => positions.Length >= 2 ? 1 : 0;

    internal override void WriteGeometry(int index, GeometrySink sink)
    {
        int n = positions.Length;
        int count = loop ? n + 1 : n;
        float total = 0f;
        for (int i = 1; i < count; i++) total += Vector3.Distance(World((i - 1) % n), World(i % n));
        float along = 0f;
        int first = -1;
        for (int i = 0; i < count; i++)
        {
            var p = World(i % n);
            if (i > 0) along += Vector3.Distance(World((i - 1) % n), p);
            float t = total > 0f ? along / total : 0f;
            var dirIn = i > 0 ? Dir(World((i - 1) % n), p) : Vector2.Zero;
            var dirOut = i < count - 1 ? Dir(p, World((i + 1) % n)) : Vector2.Zero;
            var tangent = dirIn + dirOut;
            tangent = tangent.LengthSquared() > 1e-12f ? Vector2.Normalize(tangent) : (dirOut != Vector2.Zero ? dirOut : dirIn);
            var normal = new Vector2(-tangent.Y, tangent.X);
            float half = WidthAt(t) * 0.5f;
            float miter = dirIn != Vector2.Zero && dirOut != Vector2.Zero ? MathF.Min(2f, 1f / MathF.Max(0.5f, Vector2.Dot(normal, new Vector2(-dirOut.Y, dirOut.X)))) : 1f;
            var offset = new Vector3(normal * half * miter, 0f);
            var c = Color.Lerp(startColor, endColor, t);
            int a = sink.Vertex(p - offset, new Vector2(t, 0f), c);
            sink.Vertex(p + offset, new Vector2(t, 1f), c);
            if (first >= 0) { sink.Triangle(a - 2, a - 1, a + 1); sink.Triangle(a - 2, a + 1, a); }
            first = a;
        }
    }

    private static Vector2 Dir(Vector3 a, Vector3 b)
    {
        var d = new Vector2(b.X - a.X, b.Y - a.Y);
        return d.LengthSquared() > 1e-12f ? Vector2.Normalize(d) : Vector2.Zero;
    }
}
