// A curve of keys (time, value, in and out slopes) evaluated by cubic Hermite between keys.
// Before the first and after the last key it clamps, loops or ping-pongs as its wrap modes say.
// An infinite slope makes a step: the segment holds its first value until the next key.
// Keys are content: `keys: [{time: 0, value: 0, inTangent: 0, outTangent: 0}, ...]`, in any
// order (they are sorted on first use), so the loader and Instantiate need no special case.
using System;
using System.Globalization;

namespace Engine;

/// <summary>What happens outside a curve's or a clip's time range.</summary>
public enum WrapMode
{
    Default = 0,
    Once = 1,
    Clamp = 1,
    Loop = 2,
    PingPong = 4,
    ClampForever = 8,
}

[Serializable]
public struct Keyframe : IEquatable<Keyframe>
{
    [SerializeField] private float time;
    [SerializeField] private float value;
    [SerializeField] private float inTangent;
    [SerializeField] private float outTangent;

    public Keyframe(float time, float value)
        : this(time, value, 0f, 0f)
    {
    }

    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }

    public float Time
    {
        readonly get => time;
        set => time = value;
    }

    public float Value
    {
        readonly get => value;
        set => this.value = value;
    }

    /// <summary>Slope (value per second) arriving at the key.</summary>
    public float InTangent
    {
        readonly get => inTangent;
        set => inTangent = value;
    }

    /// <summary>Slope (value per second) leaving the key.</summary>
    public float OutTangent
    {
        readonly get => outTangent;
        set => outTangent = value;
    }

    public static bool operator ==(Keyframe a, Keyframe b) =>
        a.time.Equals(b.time) && a.value.Equals(b.value) && a.inTangent.Equals(b.inTangent) && a.outTangent.Equals(b.outTangent);

    public static bool operator !=(Keyframe a, Keyframe b) => !(a == b);

    public readonly bool Equals(Keyframe other) => this == other;
    public override readonly bool Equals(object? obj) => obj is Keyframe other && this == other;
    public override readonly int GetHashCode() => HashCode.Combine(time, value, inTangent, outTangent);

    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"Keyframe(t {time}, v {value}, in {inTangent}, out {outTangent})");
}

[Serializable]
public sealed class AnimationCurve
{
    [SerializeField] private Keyframe[] keys;
    [SerializeField] private WrapMode preWrapMode = WrapMode.Clamp;
    [SerializeField] private WrapMode postWrapMode = WrapMode.Clamp;

    // The key array last checked for order; a different array (from content or a copy) is checked again.
    [NonSerialized] private Keyframe[]? orderedKeys;

    public AnimationCurve()
    {
        keys = Array.Empty<Keyframe>();
    }

    public AnimationCurve(params Keyframe[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        this.keys = (Keyframe[])keys.Clone();
    }

    public WrapMode PreWrapMode
    {
        get => preWrapMode;
        set => preWrapMode = value;
    }

    public WrapMode PostWrapMode
    {
        get => postWrapMode;
        set => postWrapMode = value;
    }

    /// <summary>A copy of the keys in time order; setting replaces them all (any order).</summary>
    public Keyframe[] Keys
    {
        get => (Keyframe[])Ordered().Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            keys = (Keyframe[])value.Clone();
            orderedKeys = null;
        }
    }

    public int Length => Ordered().Length;

    public Keyframe this[int index]
    {
        get
        {
            var k = Ordered();
            if ((uint)index >= (uint)k.Length) throw new ArgumentOutOfRangeException(nameof(index), index, $"The curve has {k.Length} keys.");
            return k[index];
        }
    }

    /// <summary>A straight line from (timeStart, valueStart) to (timeEnd, valueEnd); equal times give one key holding valueEnd.</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, valueEnd));
        float slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>An S-shaped ease with flat ends; equal times give one key holding valueEnd.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, valueEnd));
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, 0f), new Keyframe(timeEnd, valueEnd, 0f, 0f));
    }

    /// <summary>The same value from timeStart to timeEnd (and, clamped, everywhere).</summary>
    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) => Linear(timeStart, value, timeEnd, value);

    /// <summary>The curve's value at time t; 0 for a curve without keys.</summary>
    public float Evaluate(float t)
    {
        var k = Ordered();
        int n = k.Length;
        if (n == 0) return 0f;
        if (n == 1) return k[0].Value;
        float first = k[0].Time, last = k[n - 1].Time;
        if (t < first)
        {
            if (!TryWrap(preWrapMode, ref t, first, last)) return k[0].Value;
        }
        else if (t > last)
        {
            if (!TryWrap(postWrapMode, ref t, first, last)) return k[n - 1].Value;
        }
        else if (float.IsNaN(t))
        {
            return float.NaN;
        }

        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (k[mid].Time <= t) lo = mid;
            else hi = mid;
        }
        return Segment(k[lo], k[hi], t);
    }

    private static bool TryWrap(WrapMode mode, ref float t, float first, float last)
    {
        float length = last - first;
        if (!(length > 0f)) return false;
        switch (mode)
        {
            case WrapMode.Loop:
                t = first + Mathf.Repeat(t - first, length);
                return true;
            case WrapMode.PingPong:
                t = first + Mathf.PingPong(t - first, length);
                return true;
            default:
                return false;
        }
    }

    private static float Segment(Keyframe a, Keyframe b, float t)
    {
        float dt = b.Time - a.Time;
        if (!(dt > 0f)) return b.Value;
        float s = (t - a.Time) / dt;
        if (s <= 0f) return a.Value;
        if (s >= 1f) return b.Value;
        float m0 = a.OutTangent * dt;
        float m1 = b.InTangent * dt;
        if (!float.IsFinite(m0) || !float.IsFinite(m1)) return a.Value;
        float s2 = s * s, s3 = s2 * s;
        return (2f * s3 - 3f * s2 + 1f) * a.Value
            + (s3 - 2f * s2 + s) * m0
            + (-2f * s3 + 3f * s2) * b.Value
            + (s3 - s2) * m1;
    }

    /// <summary>Adds a key with smooth slopes (the mean of the slopes to its neighbours); -1 when a key already has that time.</summary>
    public int AddKey(float time, float value)
    {
        int index = AddKey(new Keyframe(time, value));
        if (index >= 0) SmoothTangents(index, 0f);
        return index;
    }

    /// <summary>Adds the key as given; returns its index, or -1 when a key already has that time.</summary>
    public int AddKey(Keyframe key)
    {
        var k = Ordered();
        int index = InsertionIndex(k, key.Time);
        if (index < 0) return -1;
        var next = new Keyframe[k.Length + 1];
        Array.Copy(k, 0, next, 0, index);
        next[index] = key;
        Array.Copy(k, index, next, index + 1, k.Length - index);
        SetOrdered(next);
        return index;
    }

    /// <summary>
    /// Replaces the key at index and re-sorts; when another key already has the new time, the
    /// moved key keeps its old time (so dragging a key never merges two). Returns its new index.
    /// </summary>
    public int MoveKey(int index, Keyframe key)
    {
        var k = Ordered();
        if ((uint)index >= (uint)k.Length) throw new ArgumentOutOfRangeException(nameof(index), index, $"The curve has {k.Length} keys.");
        for (int i = 0; i < k.Length; i++)
        {
            if (i != index && k[i].Time == key.Time)
            {
                key.Time = k[index].Time;
                break;
            }
        }
        var rest = new Keyframe[k.Length - 1];
        Array.Copy(k, 0, rest, 0, index);
        Array.Copy(k, index + 1, rest, index, k.Length - index - 1);
        SetOrdered(rest);
        return AddKey(key);
    }

    public void RemoveKey(int index)
    {
        var k = Ordered();
        if ((uint)index >= (uint)k.Length) throw new ArgumentOutOfRangeException(nameof(index), index, $"The curve has {k.Length} keys.");
        var rest = new Keyframe[k.Length - 1];
        Array.Copy(k, 0, rest, 0, index);
        Array.Copy(k, index + 1, rest, index, k.Length - index - 1);
        SetOrdered(rest);
    }

    /// <summary>
    /// Sets both slopes of the key to the mean of the slopes toward its neighbours (one
    /// neighbour: that slope), scaled by 1 - weight: weight 0 is smooth, 1 is flat.
    /// </summary>
    public void SmoothTangents(int index, float weight)
    {
        var k = Ordered();
        if ((uint)index >= (uint)k.Length) throw new ArgumentOutOfRangeException(nameof(index), index, $"The curve has {k.Length} keys.");
        float sum = 0f;
        int count = 0;
        if (index > 0 && k[index].Time > k[index - 1].Time)
        {
            sum += (k[index].Value - k[index - 1].Value) / (k[index].Time - k[index - 1].Time);
            count++;
        }
        if (index < k.Length - 1 && k[index + 1].Time > k[index].Time)
        {
            sum += (k[index + 1].Value - k[index].Value) / (k[index + 1].Time - k[index].Time);
            count++;
        }
        float slope = count == 0 ? 0f : sum / count * (1f - Mathf.Clamp01(weight));
        k[index].InTangent = slope;
        k[index].OutTangent = slope;
    }

    private Keyframe[] Ordered()
    {
        var k = keys ??= Array.Empty<Keyframe>();
        if (ReferenceEquals(k, orderedKeys)) return k;
        // Insertion sort: stable (keys sharing a time keep their order) and cheap for short curves.
        for (int i = 1; i < k.Length; i++)
        {
            var item = k[i];
            int j = i - 1;
            while (j >= 0 && k[j].Time > item.Time)
            {
                k[j + 1] = k[j];
                j--;
            }
            k[j + 1] = item;
        }
        orderedKeys = k;
        return k;
    }

    private void SetOrdered(Keyframe[] k)
    {
        keys = k;
        orderedKeys = k;
    }

    private static int InsertionIndex(Keyframe[] k, float time)
    {
        int i = 0;
        while (i < k.Length && k[i].Time < time) i++;
        if (i < k.Length && k[i].Time == time) return -1;
        return i;
    }
}
