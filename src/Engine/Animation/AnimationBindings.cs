// How clip values reach objects. One AnimationBindings belongs to an animated root: every
// (path, type, property) a clip names becomes one slot, shared by all clips of the root, found
// once (paths, components and members by cached reflection) and kept until Rebind. A pass
// blends inside a layer by weight (sum of weight x value over the weights), layers over each
// other by layer weight, then writes each slot once; the parts of a vector or colour are
// staged and written together so that x, y and z curves never fight over one transform.
// Object curves (sprites) are not blended: the heaviest state wins.
using System;
using System.Collections.Generic;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;

namespace Engine;

/// <summary>
/// Turns the curves of clips into writes on the objects under one root. A caller gets a ClipMap for
/// each clip from MapOf, then for each layer calls BeginLayer, Accumulate for each playing state
/// and EndLayer, and closes the pass with Apply; AnimationClip.SampleAnimation is the shortest such
/// pass. The slots carry the state between these calls: Acc and WSum last one layer, while Value,
/// Has and BestWeight last until Apply uses them up. A StagedSlot only fills a Stage, whose Flush
/// then touches the object; the other float slots write straight to their target.
/// </summary>
internal sealed class AnimationBindings
{
    private readonly SceneObject root;
    private readonly List<FloatSlot> slots = new();
    private readonly List<ObjectSlot> objectSlots = new();
    /// <summary>
    /// A null value records that the target was not found, so a missing object or component is
    /// searched for once and not on every MapOf; it is looked for again only after Clear.
    /// </summary>
    private readonly Dictionary<(string, Type, string), FloatSlot?> floatIndex = new();
    private readonly Dictionary<(string, Type, string), ObjectSlot?> objectIndex = new();
    private readonly Dictionary<Transform, TransformStage> transformStages = new();
    private readonly Dictionary<SpriteRenderer, ColorStage> colorStages = new();
    /// <summary>
    /// The transform and colour stages together, in the order they were made, so that Apply can
    /// flush them without walking two dictionaries.
    /// </summary>
    private readonly List<Stage> stages = new();
    private readonly Dictionary<AnimationClip, ClipMap> maps = new();

    public AnimationBindings(SceneObject root) => this.root = root;

    public SceneObject Root => root;

    /// <summary>
    /// Floats[i] is the slot of Clip.Curves[i] and Objects[i] that of Clip.ObjectCurves[i]; null
    /// marks a curve without a target. The match by index holds only for the clip's Version stored
    /// here, so a map has to come from MapOf again after the clip changes.
    /// </summary>
    internal sealed class ClipMap
    {
        public AnimationClip Clip = null!;
        public int Version;
        public FloatSlot?[] Floats = Array.Empty<FloatSlot?>();
        public ObjectSlot?[] Objects = Array.Empty<ObjectSlot?>();
    }

    /// <summary>Forgets every resolved target: the next pass finds paths and components again.</summary>
    public void Clear()
    {
        // Everything goes together: a slot left in an index but not in the lists would be
        // accumulated into and never written. For the same reason a ClipMap obtained before Clear
        // must not be used after it, since its slots are no longer in these lists.
        slots.Clear();
        objectSlots.Clear();
        floatIndex.Clear();
        objectIndex.Clear();
        transformStages.Clear();
        colorStages.Clear();
        stages.Clear();
        maps.Clear();
    }

    public ClipMap MapOf(AnimationClip clip)
    {
        if (maps.TryGetValue(clip, out var map) && map.Version == clip.Version) return map;
        // A changed clip keeps its ClipMap object and gets new arrays in it. Slots of curves that
        // were removed stay in the lists, but nothing adds to them, so their Has stays false and
        // Apply passes over them.
        map ??= new ClipMap { Clip = clip };
        map.Version = clip.Version;
        var curves = clip.Curves;
        map.Floats = new FloatSlot?[curves.Count];
        for (int i = 0; i < curves.Count; i++) map.Floats[i] = FloatSlotFor(curves[i].Path, curves[i].Type, curves[i].Property);
        var objects = clip.ObjectCurves;
        map.Objects = new ObjectSlot?[objects.Count];
        for (int i = 0; i < objects.Count; i++) map.Objects[i] = ObjectSlotFor(objects[i].Path, objects[i].Type, objects[i].Property);
        maps[clip] = map;
        return map;
    }

    public void BeginLayer()
    {
        // Value and Has are left alone, as they hold the result of the layers below. BestWeight is
        // not reset either: object curves compete over the whole pass, by state weight and without
        // regard to layer weight.
        for (int i = 0; i < slots.Count; i++) { slots[i].Acc = 0f; slots[i].WSum = 0f; }
    }

    public void Accumulate(ClipMap map, float time, float weight)
    {
        // Written as a negated test so that a NaN weight is refused along with zero and negative
        // ones; one NaN would spoil the sums of every slot it reached.
        if (!(weight > 0f)) return;
        var curves = map.Clip.Curves;
        for (int i = 0; i < map.Floats.Length; i++)
        {
            var s = map.Floats[i];
            if (s is null) continue;
            s.Acc += weight * curves[i].Curve.Evaluate(time);
            s.WSum += weight;
        }
        var objects = map.Clip.ObjectCurves;
        for (int i = 0; i < map.Objects.Length; i++)
        {
            var s = map.Objects[i];
            // On equal weights the later call wins, since only a smaller weight is turned away.
            // With weights 0.5 and then 0.5, the second state's object is kept.
            if (s is null || weight < s.BestWeight) continue;
            s.Best = objects[i].Evaluate(time);
            s.BestWeight = weight;
        }
    }

    public void EndLayer(float layerWeight)
    {
        for (int i = 0; i < slots.Count; i++)
        {
            var s = slots[i];
            // No state of this layer drove the slot, so the value from the layers below stands,
            // and the division is kept from a zero sum.
            if (!(s.WSum > 0f)) continue;
            // Dividing by the sum makes the weights relative: values 2 and 6 at weights 0.25 and
            // 0.75 give 5 / 1 = 5, and a lone state at weight 0.3 still gives its full value.
            float v = s.Acc / s.WSum;
            // The first layer to reach a slot sets it whole, whatever its layer weight; later ones
            // move it part of the way. With 5 from below, a layer value of 9 at weight 0.5 gives 5
            // + 4 x 0.5 = 7.
            s.Value = s.Has ? s.Value + (v - s.Value) * layerWeight : v;
            s.Has = true;
        }
    }

    /// <summary>Writes every slot a layer touched, then the staged vectors and colours.</summary>
    public void Apply()
    {
        for (int i = 0; i < slots.Count; i++)
        {
            var s = slots[i];
            if (!s.Has) continue;
            // Reset before the Alive test, so that a slot whose target is gone does not carry its
            // value into the next pass.
            s.Has = false;
            if (s.Alive()) s.Write(s.Value);
        }
        // Has to follow the loop above, which for staged slots has only filled the stages.
        for (int i = 0; i < stages.Count; i++) stages[i].Flush();
        for (int i = 0; i < objectSlots.Count; i++)
        {
            var s = objectSlots[i];
            if (!(s.BestWeight > 0f)) continue;
            s.BestWeight = 0f;
            // A null key, or an object that is not a Sprite, clears the renderer's sprite.
            if (s.Renderer) s.Renderer.Sprite = s.Best as Sprite;
        }
    }

    /// <summary>
    /// Gives null when the root is gone, the path leads nowhere or the component is absent. For
    /// SceneObject, which is no component, the Transform is returned as a sign of success and the
    /// caller uses obj instead.
    /// </summary>
    private Component? ComponentAt(string path, Type type, out SceneObject? obj)
    {
        obj = null;
        if (!root) return null;
        var t = path.Length == 0 ? root.Transform : root.Transform.Find(path);
        if (t is null) return null;
        obj = t.SceneObject;
        if (type == typeof(SceneObject)) return t;
        return obj.GetComponent(type);
    }

    private FloatSlot? FloatSlotFor(string path, Type type, string property)
    {
        var key = (path, type, property);
        if (floatIndex.TryGetValue(key, out var slot)) return slot;
        slot = null;
        var c = ComponentAt(path, type, out var obj);
        if (c is not null && obj is not null)
        {
            // The order matters. SceneObject comes first because c is then its Transform, which
            // the next test would also accept. Names with channels come before the general setter,
            // so that their parts are staged. A SceneObject curve is not checked for its property
            // here; SetCurve lets only 'active' through.
            if (type == typeof(SceneObject)) slot = new ActiveSlot(obj);
            else if (c is Transform tr && PropertyAccess.TransformChannel(property) is var ch && ch >= 0)
                slot = new StagedSlot(TransformStageOf(tr), ch);
            else if (c is SpriteRenderer sr && PropertyAccess.ColorChannel(property) is var cc && cc >= 0)
                slot = new StagedSlot(ColorStageOf(sr), cc);
            else if (property == "enabled" && c is Behaviour b) slot = new EnabledSlot(b);
            else if (PropertyAccess.Setter(c.GetType(), property) is { } setter) slot = new MemberSlot(c, setter);
        }
        floatIndex[key] = slot;
        if (slot is not null) slots.Add(slot);
        return slot;
    }

    private ObjectSlot? ObjectSlotFor(string path, Type type, string property)
    {
        var key = (path, type, property);
        if (objectIndex.TryGetValue(key, out var slot)) return slot;
        slot = ComponentAt(path, type, out _) is SpriteRenderer sr ? new ObjectSlot(sr) : null;
        objectIndex[key] = slot;
        if (slot is not null) objectSlots.Add(slot);
        return slot;
    }

    /// <summary>
    /// One stage for each transform, shared by its slots even where clips name it by different
    /// types or paths.
    /// </summary>
    private TransformStage TransformStageOf(Transform t)
    {
        if (!transformStages.TryGetValue(t, out var s)) { transformStages[t] = s = new TransformStage(t); stages.Add(s); }
        return s;
    }

    private ColorStage ColorStageOf(SpriteRenderer r)
    {
        if (!colorStages.TryGetValue(r, out var s)) { colorStages[r] = s = new ColorStage(r); stages.Add(s); }
        return s;
    }

    /// <summary>
    /// Acc is the sum of weight x value and WSum the sum of weights within the current layer. Value
    /// is the result over the layers so far and means something only while Has is true.
    /// </summary>
    internal abstract class FloatSlot
    {
        public float Acc, WSum, Value;
        public bool Has;
        public abstract bool Alive();
        public abstract void Write(float v);
    }

    internal sealed class ObjectSlot
    {
        public ObjectSlot(SpriteRenderer r) => Renderer = r;
        public readonly SpriteRenderer Renderer;
        public EngineObject? Best;
        public float BestWeight;
    }

    private sealed class ActiveSlot : FloatSlot
    {
        private readonly SceneObject obj;
        public ActiveSlot(SceneObject obj) => this.obj = obj;
        public override bool Alive() => obj;
        /// <summary>
        /// Blended values decide by the same threshold: on (1) and off (0) at equal weights give
        /// exactly 0.5, which is off.
        /// </summary>
        public override void Write(float v) => obj.SetActive(v > 0.5f);
    }

    private sealed class EnabledSlot : FloatSlot
    {
        private readonly Behaviour b;
        public EnabledSlot(Behaviour b) => this.b = b;
        public override bool Alive() => b;
        public override void Write(float v) => b.Enabled = v > 0.5f;
    }

    private sealed class MemberSlot : FloatSlot
    {
        private readonly Component target;
        private readonly Action<object, float> setter;
        public MemberSlot(Component target, Action<object, float> setter) { this.target = target; this.setter = setter; }
        public override bool Alive() => target;
        public override void Write(float v) => setter(target, v);
    }

    private sealed class StagedSlot : FloatSlot
    {
        private readonly Stage stage;
        private readonly int channel;
        public StagedSlot(Stage stage, int channel) { this.stage = stage; this.channel = channel; }
        public override bool Alive() => stage.Alive();
        public override void Write(float v) => stage.Set(channel, v);
    }

    internal abstract class Stage
    {
        /// <summary>
        /// Sized for the 13 transform channels, 0 to 12; a colour uses the first four. An entry
        /// counts only while its bit in mask is set, so old values may stay in the array.
        /// </summary>
        protected readonly float[] values = new float[13];
        protected int mask;
        public abstract bool Alive();
        /// <summary>
        /// Channel 4, for example, sets bit 4 (0b10000). A second Set of a channel before the flush
        /// replaces the first.
        /// </summary>
        public void Set(int channel, float v) { values[channel] = v; mask |= 1 << channel; }
        public abstract void Flush();
    }

    // Channels: 0-2 position, 3-5 Euler angles, 6-9 quaternion, 10-12 scale.
    private sealed class TransformStage : Stage
    {
        private readonly Transform t;
        public TransformStage(Transform t) => this.t = t;
        public override bool Alive() => t;

        public override void Flush()
        {
            if (mask == 0) return;
            // The mask is cleared even when nothing can be written, so that no old bits are left
            // for a later flush.
            if (!t) { mask = 0; return; }
            if ((mask & 0b111) != 0) t.LocalPosition = Merge(t.LocalPosition, 0);
            // With all three angles keyed, the current ones are not read; otherwise the parts
            // without a curve keep what the transform has now.
            if ((mask & 0b111_000) != 0)
                t.LocalEulerAngles = (mask & 0b111_000) == 0b111_000 ? new Vector3(values[3], values[4], values[5]) : Merge(t.LocalEulerAngles, 3);
            if ((mask & 0b1111_000_000) != 0)
            {
                // Read after the Euler angles are written, so where a clip keys both, the
                // quaternion parts go on top of that result.
                var q = t.LocalRotation;
                if ((mask & (1 << 6)) != 0) q.X = values[6];
                if ((mask & (1 << 7)) != 0) q.Y = values[7];
                if ((mask & (1 << 8)) != 0) q.Z = values[8];
                if ((mask & (1 << 9)) != 0) q.W = values[9];
                // A quaternion of almost no length describes no rotation, so the present one is
                // kept. Blending q and -q at equal weights, for example, gives zero in all four
                // parts. The parts are not normalised here.
                if (q.LengthSquared() > 1e-12f) t.LocalRotation = q;
            }
            if ((mask & (0b111 << 10)) != 0) t.LocalScale = Merge(t.LocalScale, 10);
            mask = 0;
        }

        /// <summary>
        /// Replaces only the parts whose bits are set: with first = 10 and only bit 11 set, Y comes
        /// from values[11] while X and Z stay as they were.
        /// </summary>
        private Vector3 Merge(Vector3 v, int first)
        {
            if ((mask & (1 << first)) != 0) v.X = values[first];
            if ((mask & (1 << (first + 1))) != 0) v.Y = values[first + 1];
            if ((mask & (1 << (first + 2))) != 0) v.Z = values[first + 2];
            return v;
        }
    }

    private sealed class ColorStage : Stage
    {
        private readonly SpriteRenderer r;
        public ColorStage(SpriteRenderer r) => this.r = r;
        public override bool Alive() => r;

        public override void Flush()
        {
            if (mask == 0) return;
            if (!r) { mask = 0; return; }
            // Starts from the present colour, so a clip that keys only alpha leaves red, green and
            // blue as they are.
            var c = r.Color;
            if ((mask & 1) != 0) c.R = values[0];
            if ((mask & 2) != 0) c.G = values[1];
            if ((mask & 4) != 0) c.B = values[2];
            if ((mask & 8) != 0) c.A = values[3];
            r.Color = c;
            mask = 0;
        }
    }
}

/// <summary>Which properties clips may drive, and the cached setters of component members.</summary>
internal static class PropertyAccess
{
    /// <summary>
    /// The index of a name is its channel number in TransformStage, so the order here and the masks
    /// there must change together.
    /// </summary>
    private static readonly string[] transformChannels =
    {
        "localPosition.x", "localPosition.y", "localPosition.z",
        "localEulerAngles.x", "localEulerAngles.y", "localEulerAngles.z",
        "localRotation.x", "localRotation.y", "localRotation.z", "localRotation.w",
        "localScale.x", "localScale.y", "localScale.z",
    };
    private static readonly string[] colorChannels = { "color.r", "color.g", "color.b", "color.a" };
    /// <summary>
    /// Shared by all bindings, hence the lock in Setter. A null value remembers that the type has
    /// no such member.
    /// </summary>
    private static readonly Dictionary<(Type, string), Action<object, float>?> setters = new();
    private const BindingFlags Members = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    public static int TransformChannel(string property) => Array.IndexOf(transformChannels, property);

    /// <summary>
    /// Channel 3 is the place of color.a in the list above; -1 means the name is no colour part.
    /// </summary>
    public static int ColorChannel(string property) => property == "alpha" ? 3 : Array.IndexOf(colorChannels, property);

    /// <summary>Null when a clip can drive that property of that type; else why not.</summary>
    public static string? Check(Type type, string property, bool objectValued)
    {
        // The tests accept what FloatSlotFor and ObjectSlotFor can bind. SetCurve and
        // SetObjectCurve call this before storing a curve.
        if (type != typeof(SceneObject) && !typeof(Component).IsAssignableFrom(type))
            return $"{type.Name} is neither a component nor SceneObject";
        if (objectValued)
            return typeof(SpriteRenderer).IsAssignableFrom(type) && property == "sprite"
                ? null
                : $"only SpriteRenderer 'sprite' takes keyed objects, not {type.Name} '{property}'";
        if (type == typeof(SceneObject))
            return property == "active" ? null : $"SceneObject has only the property 'active', not '{property}'";
        if (typeof(Transform).IsAssignableFrom(type) && TransformChannel(property) >= 0) return null;
        if (typeof(SpriteRenderer).IsAssignableFrom(type) && ColorChannel(property) >= 0) return null;
        if (property == "enabled" && typeof(Behaviour).IsAssignableFrom(type)) return null;
        // This builds and caches the setter, so the cost of compiling it is paid when the curve is
        // set.
        if (Setter(type, property) is not null) return null;
        if (typeof(Transform).IsAssignableFrom(type))
            return $"Transform has no animatable property '{property}' (known: {string.Join(", ", transformChannels)})";
        return $"{type.Name} has no float, int or bool field or property '{property}'";
    }

    /// <summary>A setter of a float, int or bool member by exact name, else by name ignoring case; null when there is none.</summary>
    public static Action<object, float>? Setter(Type type, string name)
    {
        lock (setters)
        {
            // A cached null is a hit as well, so a failed search is not repeated.
            if (setters.TryGetValue((type, name), out var s)) return s;
            s = Build(type, name);
            setters[(type, name)] = s;
            return s;
        }
    }

    private static Action<object, float>? Build(Type type, string name)
    {
        MemberInfo? member = null;
        Type? memberType = null;
        // The whole chain of base types is searched for the exact name before case is ignored. For
        // 'speed', a field speed in a base type therefore wins over a property Speed in the
        // derived one.
        foreach (var ignoreCase in new[] { false, true })
        {
            var flags = Members | (ignoreCase ? BindingFlags.IgnoreCase : 0);
            // Each type is asked only for its own members, because reflection on a derived type
            // does not return the private fields of its bases. The most derived match ends the
            // walk.
            for (var t = type; t is not null && member is null; t = t.BaseType)
            {
                if (t.GetField(name, flags | BindingFlags.DeclaredOnly) is { IsInitOnly: false, IsLiteral: false } f && Settable(f.FieldType))
                { member = f; memberType = f.FieldType; }
                else if (t.GetProperty(name, flags | BindingFlags.DeclaredOnly) is { CanWrite: true } p && p.GetIndexParameters().Length == 0 && Settable(p.PropertyType))
                { member = p; memberType = p.PropertyType; }
            }
            if (member is not null) break;
        }
        if (member is null || memberType is null) return null;
        var obj = Expression.Parameter(typeof(object), "o");
        var value = Expression.Parameter(typeof(float), "v");
        // MathF.Round takes halves to the even number, so 2.5 becomes 2 and 3.5 becomes 4.
        Expression converted = memberType == typeof(float) ? value
            : memberType == typeof(int) ? Expression.Convert(Expression.Call(typeof(MathF).GetMethod(nameof(MathF.Round), new[] { typeof(float) })!, value), typeof(int))
            : Expression.GreaterThan(value, Expression.Constant(0.5f));
        // The delegate takes any object, so the cast to the declaring type is part of it; a target
        // of another type throws.
        var target = Expression.Convert(obj, member.DeclaringType!);
        var access = member is FieldInfo fi ? Expression.Field(target, fi) : Expression.Property(target, (PropertyInfo)member);
        return Expression.Lambda<Action<object, float>>(Expression.Assign(access, converted), obj, value).Compile();
    }

    /// <summary>
    /// Exact types only: a double, an enum or a nullable float cannot be driven.
    /// </summary>
    private static bool Settable(Type t) => t == typeof(float) || t == typeof(int) || t == typeof(bool);
}
