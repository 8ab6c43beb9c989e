// A tween of one value: float, Vector2, Vector3, Vector4, Color or Quaternion (shortest way).
// The value is read and written through a property of a target or a getter/setter pair.
// Vector3 tweens also have motions: punch (vibrates toward a direction and back), shake
// (random offsets around the start), jump (hops on Y while moving) and paths (through points,
// straight or curved). Punch and shake decay by themselves and ignore the ease.
using System;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.Tweening;

/// <summary>
/// Animates one value of a target from a start to an end, either by interpolation or by a Vector3
/// motion. Plain or OfProperty takes a pooled tween, registers it with TweenRunner and stores how
/// to reach the value; the Set methods then record options and the motion before the tween starts.
/// Startup turns those settings into fixed start, end, change, points and duration, and Apply then
/// computes a value from them for a given time and writes it. ResetState clears the settings so
/// that the next user of a pooled instance inherits none of them.
/// </summary>
public enum PathType
{
    /// <summary>Straight segments between the points.</summary>
    Linear,
    /// <summary>A smooth curve through the points (Catmull-Rom).</summary>
    CatmullRom,
}

/// <summary>
/// Lerp works for each supported T. The other motions are computed in Vector3, so their setters
/// call RequireVector3 before selecting one.
/// </summary>
internal enum TweenMotion { Lerp, Punch, Shake, Jump, Path }

internal static class PathMath
{
    /// <summary>Point at <paramref name="u"/> (0..1) of segment <paramref name="seg"/> (from point seg to seg + 1) of a
    /// curve through every point; the ends continue straight so the curve leaves and arrives along its end segments.</summary>
    public static Vector3 CatmullRom(ReadOnlySpan<Vector3> points, int seg, float u)
    {
        // Needs at least two points and a seg from 0 to last - 1, because seg + 1 is read
        // unconditionally.
        int last = points.Length - 1;
        var p1 = points[seg];
        var p2 = points[seg + 1];
        // The first segment has no point before it, so one is mirrored: with p1 = 0 and p2 = 4, p0
        // becomes -4. The last segment gets its p3 in the same way.
        var p0 = seg > 0 ? points[seg - 1] : p1 + (p1 - p2);
        var p3 = seg + 2 <= last ? points[seg + 2] : p2 + (p2 - p1);
        float u2 = u * u, u3 = u2 * u;
        // The weights give exactly p1 at u = 0 and p2 at u = 1, so neighbouring segments meet. A u
        // above 1 continues the last cubic, which PathAt uses when an ease overshoots.
        return 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (3f * p1 - p0 - 3f * p2 + p3) * u3);
    }
}

public sealed class Tweener<T> : Tween where T : struct
{
    private static readonly bool Supported =
        typeof(T) == typeof(float) || typeof(T) == typeof(Vector2) || typeof(T) == typeof(Vector3) ||
        typeof(T) == typeof(Vector4) || typeof(T) == typeof(Color) || typeof(T) == typeof(Quaternion);

    /// <summary>
    /// Kept in a static field so that Create passes the same delegate to the pool each time.
    /// </summary>
    private static readonly Func<Tweener<T>> make = static () => new Tweener<T>();

    internal TweenAccessor<T>? accessor;
    internal object? accessTarget;
    internal Func<T>? getter;
    internal Action<T>? setter;
    /// <summary>
    /// change is endValue minus startValue, worked out in Startup; incremental loops add it once
    /// per finished loop.
    /// </summary>
    internal T startValue, endValue, change;
    internal T fromValue;
    /// <summary>
    /// hasFrom is a separate flag because default(T), such as 0, is a valid starting value.
    /// </summary>
    internal bool hasFrom, relative, snapping;

    internal TweenMotion motion;
    internal Vector3 strength;
    /// <summary>
    /// For a punch this is the number of full swings over the tween; for a shake it is the number
    /// of segments per unit of duration.
    /// </summary>
    internal int vibrato;
    internal float elasticity, randomness, jumpPower;
    internal int jumpCount;
    internal bool fadeOut;
    internal PathType pathType;
    /// <summary>
    /// Holds path points or shake offsets, depending on the motion. Only the first pointCount items
    /// are valid, since the array can be longer after reuse.
    /// </summary>
    internal Vector3[] points = Array.Empty<Vector3>();
    /// <summary>
    /// Running length of the path up to each point, in step with points: the two arrays are always
    /// replaced together.
    /// </summary>
    internal float[] lengths = Array.Empty<float>();
    internal int pointCount;

    private Tweener() { }

    public T StartValue => startValue;
    public T EndValue => endValue;

    private static Tweener<T> Create(T end, float duration)
    {
        // Checked before a tween is taken from the pool, so an unsupported T leaves nothing
        // registered.
        if (!Supported)
            throw new NotSupportedException($"Tweens move float, Vector2, Vector3, Vector4, Color and Quaternion values, not {typeof(T).Name}.");
        var t = TweenPool<Tweener<T>>.Get(make);
        t.Init(duration);
        t.endValue = end;
        TweenRunner.Add(t);
        return t;
    }

    internal static Tweener<T> Plain(Func<T> getter, Action<T> setter, T end, float duration)
    {
        // Both arguments are checked before Create, which already adds the tween to the runner; a
        // later throw would leave one there with no way to read or write its value.
        if (getter is null) throw new ArgumentNullException(nameof(getter));
        if (setter is null) throw new ArgumentNullException(nameof(setter));
        var t = Create(end, duration);
        t.getter = getter;
        t.setter = setter;
        return t;
    }

    internal static Tweener<T> OfProperty(object target, TweenAccessor<T> property, T end, float duration)
    {
        if (target is null) throw new ArgumentNullException(nameof(target));
        if (property is null) throw new ArgumentNullException(nameof(property));
        var t = Create(end, duration);
        t.accessor = property;
        t.accessTarget = target;
        t.SetTargetObject(target);
        return t;
    }

    /// <summary>Starts from <paramref name="start"/> instead of the value the target has when the tween starts.</summary>
    public Tweener<T> From(T start)
    {
        // Only Startup reads this, so it has to be set before the tween starts to have an effect.
        fromValue = start;
        hasFrom = true;
        return this;
    }

    /// <summary>The end is an offset from the start value.</summary>
    public Tweener<T> SetRelative(bool isRelative = true)
    {
        relative = isRelative;
        return this;
    }

    /// <summary>Rounds every written value to whole units.</summary>
    public Tweener<T> SetSnapping(bool snap = true)
    {
        snapping = snap;
        return this;
    }

    /// <summary>Moves the end while running (the start stays).</summary>
    public Tweener<T> ChangeEndValue(T end)
    {
        endValue = end;
        // Before the start there is no startValue to subtract, and Startup will compute change
        // itself. Once running, change must follow the new end or incremental loops would step by
        // the old distance.
        if (started) change = Sub(endValue, startValue);
        return this;
    }

    internal override void ResetState()
    {
        base.ResetState();
        // Read and Write choose the accessor whenever it is set, so a leftover one would override
        // the next user's getter and setter. Clearing these also lets go of the old target.
        accessor = null; accessTarget = null; getter = null; setter = null;
        startValue = endValue = change = fromValue = default;
        hasFrom = relative = snapping = false;
        motion = TweenMotion.Lerp;
        strength = default; vibrato = 0; elasticity = randomness = jumpPower = 0f; jumpCount = 0; fadeOut = false;
        // The points and lengths arrays are kept for reuse; a pointCount of 0 marks their contents
        // as stale.
        pathType = PathType.Linear; pointCount = 0;
    }

    internal override void ReturnToPool() => TweenPool<Tweener<T>>.Return(this);

    private T Read() => accessor is not null ? accessor.Get(accessTarget!) : getter!();

    private void Write(T v)
    {
        if (accessor is not null) accessor.Set(accessTarget!, v);
        else setter!(v);
    }

    internal override void Startup()
    {
        // The order matters here: the start is needed for a relative end, both are needed for
        // change, and a path must be measured before its length can set the duration.
        startValue = hasFrom ? fromValue : Read();
        // Turns the offset into an absolute end: start 3 and offset 5 give 8. Punch, shake and
        // path are left out, so path points are always absolute.
        if (relative && motion is TweenMotion.Lerp or TweenMotion.Jump) endValue = Add(startValue, endValue);
        change = Sub(endValue, startValue);
        if (motion == TweenMotion.Path) BuildPath();
        else if (motion == TweenMotion.Shake) BuildShake();
        if (speedBased && motion is TweenMotion.Lerp or TweenMotion.Jump or TweenMotion.Path)
        {
            // For speed-based tweens duration holds a speed until now: a distance of 10 at speed 4
            // gives a duration of 2.5. A speed of zero or less gives 0.
            float speed = duration;
            float distance = motion == TweenMotion.Path ? lengths[pointCount - 1] : Distance(startValue, endValue);
            duration = speed > 0f ? distance / speed : 0f;
        }
    }

    internal override void Apply(float t, int loopIndex, bool callbacks)
    {
        if (!TargetAlive) return;
        T v;
        switch (motion)
        {
            case TweenMotion.Lerp:
                v = Lerp(startValue, endValue, EaseAt(t));
                // Each loop continues where the last ended: from 0 to 10, halfway through loop
                // index 2, gives 5 + 2 * 10 = 25.
                if (loopType == LoopType.Incremental && loopIndex > 0) v = AddTimes(v, change, loopIndex);
                break;
            default:
                // Reinterprets the Vector3 as T, which holds because RequireVector3 let only
                // Vector3 tweens choose these motions.
                v = Wrap(MotionAt(t, loopIndex));
                break;
        }
        if (snapping) v = Snap(v);
        Write(v);
    }

    // ---- Motions (Vector3 only) ----

    internal void SetPunch(Vector3 punch, int vibrations, float elastic)
    {
        RequireVector3();
        motion = TweenMotion.Punch;
        strength = punch;
        vibrato = Math.Max(1, vibrations);
        elasticity = Math.Clamp(elastic, 0f, 1f);
    }

    internal void SetShake(Vector3 shakeStrength, int vibrations, float randomnessDegrees, bool fade)
    {
        RequireVector3();
        motion = TweenMotion.Shake;
        strength = shakeStrength;
        vibrato = Math.Max(1, vibrations);
        randomness = Math.Clamp(randomnessDegrees, 0f, 180f);
        fadeOut = fade;
    }

    internal void SetJump(float power, int count)
    {
        RequireVector3();
        if (count < 1) throw new ArgumentOutOfRangeException(nameof(count), count, "A jump needs at least one hop.");
        motion = TweenMotion.Jump;
        jumpPower = power;
        jumpCount = count;
    }

    internal void SetPath(ReadOnlySpan<Vector3> waypoints, PathType type)
    {
        RequireVector3();
        if (waypoints.Length == 0) throw new ArgumentException("A path needs at least one point.", nameof(waypoints));
        motion = TweenMotion.Path;
        pathType = type;
        // Slot 0 is reserved for the start value, which is not known until BuildPath runs in
        // Startup. The waypoints are copied, so the caller's span need not outlive this call.
        pointCount = waypoints.Length + 1;
        if (points.Length < pointCount) { points = new Vector3[pointCount]; lengths = new float[pointCount]; }
        waypoints.CopyTo(points.AsSpan(1));
        endValue = Wrap(waypoints[^1]);
    }

    private static void RequireVector3()
    {
        if (typeof(T) != typeof(Vector3)) throw new InvalidOperationException("Punch, shake, jump and path motions move Vector3 values.");
    }

    private void BuildPath()
    {
        points[0] = As<Vector3>(startValue);
        lengths[0] = 0f;
        // Points at 0, 3 and 7 on one axis give lengths 0, 3, 7. Distances are straight lines
        // between points, even for a Catmull-Rom path.
        for (int i = 1; i < pointCount; i++) lengths[i] = lengths[i - 1] + Vector3.Distance(points[i - 1], points[i]);
    }

    private void BuildShake()
    {
        // Waypoints of offsets: 0, random..., 0; each turns about half a circle from the last.
        int segments = Math.Max(2, (int)MathF.Round(vibrato * MathF.Max(duration, 0.01f)));
        pointCount = segments + 1;
        // lengths is not used by a shake but grows too, because SetPath checks only the size of
        // points when a pooled tween is reused.
        if (points.Length < pointCount) { points = new Vector3[pointCount]; lengths = new float[pointCount]; }
        points[0] = Vector3.Zero;
        points[segments] = Vector3.Zero;
        bool flat = strength.Z == 0f;
        float angle = ShakeRandom.Range(0f, 360f);
        for (int k = 1; k < segments; k++)
        {
            // With 5 segments the factor falls from 0.8 at k = 1 to 0.2 at k = 4.
            float fade = fadeOut ? 1f - (float)k / segments : 1f;
            Vector3 dir;
            if (flat)
            {
                // Turning about 180 degrees makes successive offsets fall on opposite sides;
                // randomness is the largest deviation from that, in degrees.
                angle += 180f + ShakeRandom.Range(-randomness, randomness);
                float r = angle * MathUtil.Deg2Rad;
                dir = new Vector3(MathF.Cos(r), MathF.Sin(r), 0f);
            }
            else
            {
                float z = ShakeRandom.Range(-1f, 1f), a = ShakeRandom.Range(0f, MathF.PI * 2f);
                // Picking z evenly and scaling the circle by this radius gives unit directions
                // spread evenly over a sphere.
                float rr = MathF.Sqrt(1f - z * z);
                dir = new Vector3(rr * MathF.Cos(a), rr * MathF.Sin(a), z);
            }
            points[k] = dir * strength * fade;
        }
    }

    private Vector3 MotionAt(float t, int loopIndex)
    {
        var start = As<Vector3>(startValue);
        switch (motion)
        {
            case TweenMotion.Punch:
            {
                float w = MathF.Sin(2f * MathF.PI * vibrato * t);
                if (w < 0f) w *= elasticity;
                // With vibrato 1 and elasticity 0.5, t = 0.25 gives 0.75 of strength forward and t
                // = 0.75 gives 0.125 backward. The 1 - t factor brings the value home at the end.
                return start + strength * (w * (1f - t));
            }
            case TweenMotion.Shake:
            {
                int segs = pointCount - 1;
                float s = Math.Clamp(t, 0f, 1f) * segs;
                // The cap keeps k + 1 inside the points at t = 1, where s equals segs and the
                // blend factor becomes 1.
                int k = Math.Min((int)s, segs - 1);
                return start + Vector3.Lerp(points[k], points[k + 1], s - k);
            }
            case TweenMotion.Jump:
            {
                float e = EaseAt(t);
                var end = As<Vector3>(endValue);
                var p = start + (end - start) * e;
                if (loopType == LoopType.Incremental && loopIndex > 0) p += (end - start) * loopIndex;
                float hops = e * jumpCount;
                // Outside this range the ease has overshot, and no extra hop is added.
                if (hops > 0f && hops < jumpCount)
                {
                    float f = hops - MathF.Floor(hops);
                    // A parabola that is 0 at both ends of a hop and jumpPower in the middle: 4 *
                    // 0.5 * 0.5 = 1. With 2 jumps, e = 0.25 is the top of the first.
                    p.Y += jumpPower * 4f * f * (1f - f);
                }
                return p;
            }
            default:
                return PathAt(EaseAt(t));
        }
    }

    private Vector3 PathAt(float e)
    {
        int last = pointCount - 1;
        float total = lengths[last];
        // All points coincide, so there is no length to divide by.
        if (total <= 0f) return points[last];
        float d = Math.Clamp(e, 0f, 1f) * total;
        int seg = 0;
        while (seg < last - 1 && lengths[seg + 1] < d) seg++;
        float segLen = lengths[seg + 1] - lengths[seg];
        float u = segLen > 0f ? (d - lengths[seg]) / segLen : 1f;
        // Overshoot runs on past the last point by the same distance: with total 10, a last
        // segment of 4 and e = 1.1, u is 1.25, one unit beyond. Below 0, the clamp above holds the
        // path at its start.
        if (e > 1f) { seg = last - 1; u = 1f + (e - 1f) * total / MathF.Max(segLen, 1e-6f); }
        var p1 = points[seg];
        var p2 = points[seg + 1];
        if (pathType == PathType.Linear) return p1 + (p2 - p1) * u;
        return PathMath.CatmullRom(points.AsSpan(0, pointCount), seg, u);
    }

    // ---- Value arithmetic, specialised per type by the JIT ----

    private static TTo As<TTo>(T v) => Unsafe.As<T, TTo>(ref v);
    /// <summary>
    /// Reinterprets the bits without boxing or conversion, so TFrom must be the same type as T;
    /// callers ensure that with a typeof check or RequireVector3.
    /// </summary>
    private static T Wrap<TFrom>(TFrom v) => Unsafe.As<TFrom, T>(ref v);

    private static T Lerp(T a, T b, float t)
    {
        if (typeof(T) == typeof(float)) { float x = As<float>(a); return Wrap(x + (As<float>(b) - x) * t); }
        if (typeof(T) == typeof(Vector2)) { var x = As<Vector2>(a); return Wrap(x + (As<Vector2>(b) - x) * t); }
        if (typeof(T) == typeof(Vector3)) { var x = As<Vector3>(a); return Wrap(x + (As<Vector3>(b) - x) * t); }
        if (typeof(T) == typeof(Vector4)) { var x = As<Vector4>(a); return Wrap(x + (As<Vector4>(b) - x) * t); }
        if (typeof(T) == typeof(Color)) return Wrap(Color.LerpUnclamped(As<Color>(a), As<Color>(b), t));
        // t is not clamped for any type, so eases can overshoot. Slerp takes the shorter arc, and
        // normalizing removes rounding drift.
        if (typeof(T) == typeof(Quaternion)) return Wrap(Quaternion.Normalize(Quaternion.Slerp(As<Quaternion>(a), As<Quaternion>(b), t)));
        throw new NotSupportedException(typeof(T).Name);
    }

    private static T Add(T a, T b)
    {
        if (typeof(T) == typeof(float)) return Wrap(As<float>(a) + As<float>(b));
        if (typeof(T) == typeof(Vector2)) return Wrap(As<Vector2>(a) + As<Vector2>(b));
        if (typeof(T) == typeof(Vector3)) return Wrap(As<Vector3>(a) + As<Vector3>(b));
        if (typeof(T) == typeof(Vector4)) return Wrap(As<Vector4>(a) + As<Vector4>(b));
        if (typeof(T) == typeof(Color)) return Wrap(As<Color>(a) + As<Color>(b));
        // Applies a first and then b, which matches Sub: adding Sub(a, b) to b gives a again.
        if (typeof(T) == typeof(Quaternion)) return Wrap(Quaternion.Normalize(As<Quaternion>(b) * As<Quaternion>(a)));
        throw new NotSupportedException(typeof(T).Name);
    }

    private static T Sub(T a, T b)
    {
        if (typeof(T) == typeof(float)) return Wrap(As<float>(a) - As<float>(b));
        if (typeof(T) == typeof(Vector2)) return Wrap(As<Vector2>(a) - As<Vector2>(b));
        if (typeof(T) == typeof(Vector3)) return Wrap(As<Vector3>(a) - As<Vector3>(b));
        if (typeof(T) == typeof(Vector4)) return Wrap(As<Vector4>(a) - As<Vector4>(b));
        if (typeof(T) == typeof(Color)) return Wrap(As<Color>(a) - As<Color>(b));
        // The rotation that takes b to a.
        if (typeof(T) == typeof(Quaternion)) return Wrap(Quaternion.Normalize(As<Quaternion>(a) * Quaternion.Inverse(As<Quaternion>(b))));
        throw new NotSupportedException(typeof(T).Name);
    }

    /// <summary><paramref name="v"/> plus <paramref name="times"/> times <paramref name="delta"/>.</summary>
    private static T AddTimes(T v, T delta, int times)
    {
        if (typeof(T) == typeof(float)) return Wrap(As<float>(v) + As<float>(delta) * times);
        if (typeof(T) == typeof(Vector2)) return Wrap(As<Vector2>(v) + As<Vector2>(delta) * times);
        if (typeof(T) == typeof(Vector3)) return Wrap(As<Vector3>(v) + As<Vector3>(delta) * times);
        if (typeof(T) == typeof(Vector4)) return Wrap(As<Vector4>(v) + As<Vector4>(delta) * times);
        if (typeof(T) == typeof(Color)) return Wrap(As<Color>(v) + As<Color>(delta) * times);
        if (typeof(T) == typeof(Quaternion))
        {
            var q = Quaternion.Normalize(As<Quaternion>(delta));
            // q and -q are the same rotation; a non-negative W selects the one of at most 180
            // degrees, so the multiplied angle goes the short way.
            if (q.W < 0f) q = -q;
            float angle = 2f * MathF.Acos(Math.Clamp(q.W, -1f, 1f));
            float s = MathF.Sqrt(MathF.Max(0f, 1f - q.W * q.W));
            // s is the sine of half the angle; near zero there is no usable axis and the division
            // would blow up, so v is returned unturned.
            if (s < 1e-6f) return v;
            var axis = new Vector3(q.X, q.Y, q.Z) / s;
            // The angle is multiplied rather than the quaternion: a 90 degree delta taken 3 times
            // turns v by 270 degrees.
            return Wrap(Quaternion.Normalize(Quaternion.CreateFromAxisAngle(axis, angle * times) * As<Quaternion>(v)));
        }
        throw new NotSupportedException(typeof(T).Name);
    }

    /// <summary>Distance for speed-based durations: units, colour distance, or degrees for rotations.</summary>
    private static float Distance(T a, T b)
    {
        if (typeof(T) == typeof(float)) return MathF.Abs(As<float>(b) - As<float>(a));
        if (typeof(T) == typeof(Vector2)) return Vector2.Distance(As<Vector2>(a), As<Vector2>(b));
        if (typeof(T) == typeof(Vector3)) return Vector3.Distance(As<Vector3>(a), As<Vector3>(b));
        if (typeof(T) == typeof(Vector4)) return Vector4.Distance(As<Vector4>(a), As<Vector4>(b));
        if (typeof(T) == typeof(Color)) return Vector4.Distance(As<Color>(a), As<Color>(b));
        if (typeof(T) == typeof(Quaternion)) return MathUtil.Angle(As<Quaternion>(a), As<Quaternion>(b));
        throw new NotSupportedException(typeof(T).Name);
    }

    private static T Snap(T v)
    {
        // Halves round to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4.
        if (typeof(T) == typeof(float)) return Wrap(MathF.Round(As<float>(v)));
        if (typeof(T) == typeof(Vector2)) { var x = As<Vector2>(v); return Wrap(new Vector2(MathF.Round(x.X), MathF.Round(x.Y))); }
        if (typeof(T) == typeof(Vector3)) { var x = As<Vector3>(v); return Wrap(new Vector3(MathF.Round(x.X), MathF.Round(x.Y), MathF.Round(x.Z))); }
        if (typeof(T) == typeof(Vector4)) { var x = As<Vector4>(v); return Wrap(new Vector4(MathF.Round(x.X), MathF.Round(x.Y), MathF.Round(x.Z), MathF.Round(x.W))); }
        return v; // colours and rotations are not snapped
    }
}
