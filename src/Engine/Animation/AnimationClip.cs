// A clip: float curves on properties of objects below an animated root, keyed object lists
// (sprites), and events at times. A binding names the object by a path from the root ("" is the
// root itself, "Arm/Hand" a descendant), the component by type (Transform, SpriteRenderer,
// SceneObject for the object itself, or any component) and the property:
//   Transform       localPosition.x|y|z, localEulerAngles.x|y|z, localRotation.x|y|z|w, localScale.x|y|z
//   SpriteRenderer  color.r|g|b|a, alpha (= color.a), sprite (keyed object list)
//   SceneObject     active (on while the value is above 0.5)
//   any Behaviour   enabled (the same rule)
//   any component   a float, int or bool field or property by name (int rounds, bool is above 0.5)
// The length is the last key or event time unless set; the frame rate only rounds authoring.
using System;
using System.Collections.Generic;
using System.Globalization;

namespace Engine;

/// <summary>One float curve of a clip and the property it drives.</summary>
public sealed class CurveBinding
{
    internal CurveBinding(string path, Type type, string property, AnimationCurve curve)
    {
        Path = path;
        Type = type;
        Property = property;
        Curve = curve;
    }

    public string Path { get; }
    public Type Type { get; }
    public string Property { get; }
    public AnimationCurve Curve { get; internal set; }
}

/// <summary>A key of an object curve: from <see cref="Time"/> on, the property holds <see cref="Value"/>.</summary>
public readonly struct ObjectKeyframe
{
    public ObjectKeyframe(float time, EngineObject? value)
    {
        Time = time;
        Value = value;
    }

    public float Time { get; }
    public EngineObject? Value { get; }
}

/// <summary>One object curve (a sprite list by time) of a clip.</summary>
public sealed class ObjectCurveBinding
{
    internal ObjectCurveBinding(string path, Type type, string property, ObjectKeyframe[] keys)
    {
        Path = path;
        Type = type;
        Property = property;
        Keys = keys;
    }

    public string Path { get; }
    public Type Type { get; }
    public string Property { get; }
    public ObjectKeyframe[] Keys { get; internal set; }

    /// <summary>The value of the last key at or before <paramref name="time"/> (the first key before it starts).</summary>
    public EngineObject? Evaluate(float time)
    {
        var k = Keys;
        if (k.Length == 0) return null;
        int lo = 0, hi = k.Length - 1, found = 0;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            if (k[mid].Time <= time) { found = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        return k[found].Value;
    }
}

/// <summary>A call by method name on the animated object's behaviours when a clip's time passes <see cref="Time"/>.</summary>
public sealed class AnimationEvent
{
    public AnimationEvent() { }

    public AnimationEvent(float time, string functionName)
    {
        Time = time;
        FunctionName = functionName;
    }

    public float Time { get; set; }
    public string FunctionName { get; set; } = "";
    public string StringParameter { get; set; } = "";
    public float FloatParameter { get; set; }
    public int IntParameter { get; set; }
    public EngineObject? ObjectReferenceParameter { get; set; }

    /// <summary>Which parameter a one-argument receiver gets when it takes none of the others (set by content).</summary>
    internal object? ExplicitArgument { get; set; }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"AnimationEvent({FunctionName} at {Time})");
}

public sealed class AnimationClip : EngineObject
{
    private readonly List<CurveBinding> curves = new();
    private readonly List<ObjectCurveBinding> objectCurves = new();
    private AnimationEvent[] events = Array.Empty<AnimationEvent>();
    private float? explicitLength;
    private float frameRate = 60f;

    public AnimationClip() => Name = "New Clip";

    public AnimationClip(string name) => Name = name;

    /// <summary>Bumped on every change so that players rebuild their bindings.</summary>
    internal int Version { get; private set; }

    public IReadOnlyList<CurveBinding> Curves => curves;
    public IReadOnlyList<ObjectCurveBinding> ObjectCurves => objectCurves;

    /// <summary>The events in time order (a copy); setting replaces them.</summary>
    public AnimationEvent[] Events
    {
        get => (AnimationEvent[])events.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            var copy = (AnimationEvent[])value.Clone();
            Array.Sort(copy, static (a, b) => a.Time.CompareTo(b.Time));
            events = copy;
            Version++;
        }
    }

    internal AnimationEvent[] EventsNoCopy => events;

    /// <summary>Seconds; the latest key or event time unless set explicitly.</summary>
    public float Length
    {
        get
        {
            if (explicitLength is { } l) return l;
            float max = 0f;
            foreach (var c in curves)
                if (c.Curve.Length > 0) max = MathF.Max(max, c.Curve[c.Curve.Length - 1].Time);
            foreach (var o in objectCurves)
                if (o.Keys.Length > 0) max = MathF.Max(max, o.Keys[^1].Time);
            foreach (var e in events) max = MathF.Max(max, e.Time);
            return max;
        }
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "A clip length is zero or more seconds.");
            explicitLength = value;
        }
    }

    public float FrameRate
    {
        get => frameRate;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "The frame rate must be positive.");
            frameRate = value;
        }
    }

    /// <summary>The clip's own wrap mode; Default plays once.</summary>
    public WrapMode WrapMode { get; set; }

    public bool Empty => curves.Count == 0 && objectCurves.Count == 0;

    /// <summary>Sets (or with null removes) the float curve of a property; the property must be one a clip can drive.</summary>
    public void SetCurve(string relativePath, Type type, string property, AnimationCurve? curve)
    {
        ArgumentNullException.ThrowIfNull(relativePath);
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(property);
        var path = NormalizePath(relativePath);
        int at = curves.FindIndex(c => c.Path == path && c.Type == type && c.Property == property);
        if (curve is null)
        {
            if (at >= 0) curves.RemoveAt(at);
        }
        else
        {
            if (PropertyAccess.Check(type, property, objectValued: false) is { } why) throw new ArgumentException(why, nameof(property));
            if (at >= 0) curves[at].Curve = curve;
            else curves.Add(new CurveBinding(path, type, property, curve));
        }
        Version++;
    }

    /// <summary>Sets the keyed object list of a property (SpriteRenderer "sprite").</summary>
    public void SetObjectCurve(string relativePath, Type type, string property, ObjectKeyframe[] keys)
    {
        ArgumentNullException.ThrowIfNull(relativePath);
        ArgumentNullException.ThrowIfNull(keys);
        if (PropertyAccess.Check(type, property, objectValued: true) is { } why) throw new ArgumentException(why, nameof(property));
        var path = NormalizePath(relativePath);
        var sorted = (ObjectKeyframe[])keys.Clone();
        Array.Sort(sorted, static (a, b) => a.Time.CompareTo(b.Time));
        int at = objectCurves.FindIndex(c => c.Path == path && c.Type == type && c.Property == property);
        if (at >= 0) objectCurves[at].Keys = sorted;
        else objectCurves.Add(new ObjectCurveBinding(path, type, property, sorted));
        Version++;
    }

    public void AddEvent(AnimationEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        var next = new AnimationEvent[events.Length + 1];
        int i = 0;
        while (i < events.Length && events[i].Time <= e.Time) { next[i] = events[i]; i++; }
        next[i] = e;
        Array.Copy(events, i, next, i + 1, events.Length - i);
        events = next;
        Version++;
    }

    public void ClearCurves()
    {
        curves.Clear();
        objectCurves.Clear();
        Version++;
    }

    /// <summary>Applies the clip's values at <paramref name="time"/> to the tree under <paramref name="root"/> (no events).</summary>
    public void SampleAnimation(SceneObject root, float time)
    {
        ArgumentNullException.ThrowIfNull(root);
        var bindings = new AnimationBindings(root);
        var map = bindings.MapOf(this);
        bindings.BeginLayer();
        bindings.Accumulate(map, time, 1f);
        bindings.EndLayer(1f);
        bindings.Apply();
    }

    internal static string NormalizePath(string path) => string.Join('/', path.Split('/', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
}
