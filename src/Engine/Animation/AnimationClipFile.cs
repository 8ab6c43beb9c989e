// Clips as content: Resources/**/NAME.anim.yaml, loaded as an AnimationClip named NAME.
//   length: 1.5                 # optional: default the last key or event time
//   frameRate: 30               # optional, default 60
//   wrapMode: Loop              # Default | Once | Loop | PingPong | ClampForever
//   curves:
//     - path: Arm/Hand          # from the animated object; absent or "" is the object itself
//       type: Transform         # Transform | SpriteRenderer | SceneObject | any component type
//       property: localPosition.x
//       tangents: linear        # for [time, value] keys: linear (default) | smooth | flat | constant
//       keys: [[0, 0], [0.5, 2, 0, 0], { time: 1, value: 1, inTangent: 0, outTangent: 0 }]
//     - type: SpriteRenderer
//       property: sprite
//       keys: [[0, Sprites/Walk1], [0.25, { asset: Sprites/Walk2 }]]   # [time, sprite]
//   events:
//     - { time: 0.5, function: OnStep, string: left }   # or float: / int: / object: { asset: }
// Every error is a ContentException with the file and line of the node at fault.
using System;
using System.Collections.Generic;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Runtime.CompilerServices;
using YamlDotNet.RepresentationModel;

namespace Engine;

/// <summary>
/// Builds AnimationClip objects from YAML. Register ties the file ending to Load, which works out
/// the content folder, parses the file and hands the document to Read; Read takes the settings,
/// passes each curve to ReadCurve and each event to ReadEvent, and fills the clip through its
/// public methods. Values are checked here before the clip sees them, so that an error can point at
/// its node instead of coming from a setter without a place in the file. Load and the small helpers
/// take their context as arguments and keep no state, so readers of other animation files can use
/// them.
/// </summary>
internal static class AnimationClipFile
{
    /// <summary>
    /// These lists are both the check and the text of its error: a key that a reader method handles
    /// but its list lacks is refused by CheckKeys before it is read.
    /// </summary>
    private static readonly string[] clipKeys = { "length", "frameRate", "wrapMode", "curves", "events" };
    private static readonly string[] curveKeys = { "path", "type", "property", "tangents", "keys", "preWrapMode", "postWrapMode" };
    private static readonly string[] keyKeys = { "time", "value", "inTangent", "outTangent" };
    private static readonly string[] eventKeys = { "time", "function", "string", "float", "int", "object" };

    /// <summary>
    /// The runtime calls this by itself when the assembly's module is first used, so no start-up
    /// code has to.
    /// </summary>
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "Clip files must be loadable before the first content lookup.")]
    internal static void Register()
    {
        AssetLoaders.Register(".anim.yaml", static r => Load(r, typeof(AnimationClip), (ctx, doc, name) => Read(ctx, doc, name)));
    }

    /// <summary>Shared by the animation file kinds: parses the file and reads it with a content context.</summary>
    internal static object? Load(AssetRequest request, Type gives, Func<ContentReadContext, YamlNode, string, object> read)
    {
        // Null tells that this loader has nothing for the requested type. A request for
        // EngineObject is served, since a clip is one; a request for Sprite is not.
        if (!request.RequestedType.IsAssignableFrom(gives)) return null;
        var full = Path.GetFullPath(request.FilePath).Replace('\\', '/');
        int at = full.LastIndexOf("/Resources/", StringComparison.OrdinalIgnoreCase);
        var contentDir = at >= 0 ? full[..at] : Path.GetDirectoryName(full)!;
        var file = at >= 0 ? full[(at + 1)..] : Path.GetFileName(full);
        var store = Resources.StoreIfShared(contentDir) ?? new ResourceStore(contentDir);
        var doc = ContentYaml.ParseFile(full, file) ?? throw new ContentException(file, "the file is empty");
        // The part after the last slash: 'Hero/Walk' gives 'Walk'. Without a slash LastIndexOf
        // gives -1, so the cut starts at 0 and keeps the whole path.
        var baseName = request.ResourcePath[(request.ResourcePath.LastIndexOf('/') + 1)..];
        var ctx = new ContentReadContext(file, store);
        var result = read(ctx, doc, baseName);
        // Has to come after read, which may leave work on the context, and before the result goes
        // out.
        ctx.RunDeferred();
        return result;
    }

    /// <summary>A clip from its map; every problem is an error at its node.</summary>
    public static AnimationClip Read(ContentReadContext ctx, YamlNode node, string name)
    {
        var map = Map(ctx, node, "A clip file");
        CheckKeys(ctx, map, clipKeys, "a clip");
        var clip = new AnimationClip(name);
        if (ContentYaml.Get(map, "frameRate") is { } fr)
        {
            float v = ctx.ReadValue<float>(fr);
            // The negated test refuses NaN too. The FrameRate setter would also throw, but without
            // naming the node.
            if (!(v > 0f)) throw ctx.Error(fr, $"frameRate must be positive, got {Fmt(v)}");
            clip.FrameRate = v;
        }
        if (ContentYaml.Get(map, "wrapMode") is { } wm) clip.WrapMode = ctx.ReadValue<WrapMode>(wm);
        // An absent or null list counts as an empty one, so a clip may consist of events alone.
        if (ContentYaml.Get(map, "curves") is { } curves && !ContentYaml.IsNull(curves))
            foreach (var item in ContentYaml.ExpectList(ctx.File, curves, "curves").Children)
                ReadCurve(ctx, item, clip);
        if (ContentYaml.Get(map, "events") is { } events && !ContentYaml.IsNull(events))
            foreach (var item in ContentYaml.ExpectList(ctx.File, events, "events").Children)
                clip.AddEvent(ReadEvent(ctx, item));
        // Zero is allowed. Once set, the length no longer follows the keys and events, even if
        // some lie beyond it.
        if (ContentYaml.Get(map, "length") is { } len)
        {
            float v = ctx.ReadValue<float>(len);
            if (!(v >= 0f) || float.IsInfinity(v)) throw ctx.Error(len, $"length must be zero or more seconds, got {Fmt(v)}");
            clip.Length = v;
        }
        return clip;
    }

    /// <summary>
    /// Reads one entry and stores it with SetObjectCurve or SetCurve. Both look for the same path,
    /// type and property first, so a second entry for one target replaces the earlier one. They
    /// also tidy the path: 'Arm/ Hand/' becomes 'Arm/Hand'.
    /// </summary>
    private static void ReadCurve(ContentReadContext ctx, YamlNode node, AnimationClip clip)
    {
        var map = Map(ctx, node, "A curve");
        CheckKeys(ctx, map, curveKeys, "a curve");
        var path = ContentYaml.Get(map, "path") is { } p && !ContentYaml.IsNull(p) ? ContentYaml.ExpectText(ctx.File, p, "A curve path") : "";
        var typeNode = ContentYaml.Get(map, "type") ?? throw ctx.Error(map, "a curve needs 'type' (Transform, SpriteRenderer, SceneObject or a component type)");
        var type = ResolveType(ctx, typeNode);
        var propNode = ContentYaml.Get(map, "property") ?? throw ctx.Error(map, "a curve needs 'property' (for example localPosition.x)");
        var property = ContentYaml.ExpectText(ctx.File, propNode, "A curve property");
        var keysNode = ContentYaml.Get(map, "keys") ?? throw ctx.Error(map, "a curve needs 'keys'");
        var keys = ContentYaml.ExpectList(ctx.File, keysNode, "keys");
        // Without this an empty list would give a curve that has nothing to evaluate.
        if (keys.Children.Count == 0) throw ctx.Error(keysNode, "a curve needs at least one key");

        // Handled before the float check further down, which would refuse 'sprite' because it is
        // no float, int or bool.
        if (typeof(SpriteRenderer).IsAssignableFrom(type) && property == "sprite")
        {
            if (ContentYaml.Get(map, "tangents") is { } t) throw ctx.Error(t, "a sprite list has no tangents");
            var objectKeys = new List<ObjectKeyframe>();
            foreach (var k in keys.Children)
            {
                var pair = k as YamlSequenceNode;
                if (pair is null || pair.Children.Count != 2) throw ctx.Error(k, $"a sprite key is [time, sprite], got {ContentYaml.Describe(k)}");
                // The last key read is the lower bound for this one; the first key has none.
                float time = KeyTime(ctx, pair.Children[0], objectKeys.Count > 0 ? objectKeys[^1].Time : (float?)null);
                var sv = pair.Children[1];
                // Plain text is taken as an asset path; a map such as { asset: ... } or a null
                // goes through the general reader.
                var sprite = sv is YamlScalarNode s && !ContentYaml.IsNull(s)
                    ? (Sprite)ctx.LoadAsset(sv, s.Value ?? "", typeof(Sprite))
                    : ctx.ReadValue<Sprite>(sv);
                objectKeys.Add(new ObjectKeyframe(time, sprite));
            }
            clip.SetObjectCurve(path, type, property, objectKeys.ToArray());
            return;
        }
        // SetCurve makes the same check, but its ArgumentException would not tell where in the
        // file the property stands.
        if (PropertyAccess.Check(type, property, objectValued: false) is { } why) throw ctx.Error(propNode, why);

        var tangents = "linear";
        if (ContentYaml.Get(map, "tangents") is { } tn)
        {
            tangents = ContentYaml.ExpectText(ctx.File, tn, "tangents");
            if (tangents is not ("linear" or "smooth" or "flat" or "constant"))
                throw ctx.Error(tn, $"tangents must be linear, smooth, flat or constant, got '{tangents}'");
        }
        var list = new List<Keyframe>();
        // Runs in step with list: given[i] tells that key i brought its own tangents, which the
        // curve's 'tangents' mode must not overwrite. Each Add to one list needs an Add to the
        // other.
        var given = new List<bool>();
        foreach (var k in keys.Children)
        {
            float? prev = list.Count > 0 ? list[^1].Time : null;
            if (k is YamlSequenceNode seq)
            {
                // A list of three is refused, as it would give an in tangent without an out
                // tangent.
                if (seq.Children.Count is not (2 or 4))
                    throw ctx.Error(k, $"a key is [time, value] or [time, value, inTangent, outTangent], got a list of {seq.Children.Count}");
                float time = KeyTime(ctx, seq.Children[0], prev);
                float value = Number(ctx, seq.Children[1], "a key value");
                if (seq.Children.Count == 4)
                {
                    list.Add(new Keyframe(time, value, Number(ctx, seq.Children[2], "an in tangent"), Number(ctx, seq.Children[3], "an out tangent")));
                    given.Add(true);
                }
                else { list.Add(new Keyframe(time, value)); given.Add(false); }
            }
            else if (k is YamlMappingNode km)
            {
                CheckKeys(ctx, km, keyKeys, "a key");
                var tNode = ContentYaml.Get(km, "time") ?? throw ctx.Error(km, "a key needs 'time'");
                var vNode = ContentYaml.Get(km, "value") ?? throw ctx.Error(km, "a key needs 'value'");
                var inNode = ContentYaml.Get(km, "inTangent");
                var outNode = ContentYaml.Get(km, "outTangent");
                // Compares the two null tests, so it is true when exactly one tangent is given.
                // After it, outNode is known to be there whenever inNode is.
                if (inNode is null != outNode is null) throw ctx.Error(km, "a key gives both inTangent and outTangent or neither");
                float time = KeyTime(ctx, tNode, prev);
                float value = Number(ctx, vNode, "a key value");
                if (inNode is not null) { list.Add(new Keyframe(time, value, Number(ctx, inNode, "an in tangent"), Number(ctx, outNode!, "an out tangent"))); given.Add(true); }
                else { list.Add(new Keyframe(time, value)); given.Add(false); }
            }
            else throw ctx.Error(k, $"a key is [time, value] or a map with time and value, got {ContentYaml.Describe(k)}");
        }
        var arr = list.ToArray();
        // Done only after all keys are read, because the slope after a key needs the next one, and
        // before the curve is built from the array.
        for (int i = 0; i < arr.Length; i++)
            if (!given[i]) SetTangents(arr, i, tangents);
        var curve = new AnimationCurve(arr);
        if (ContentYaml.Get(map, "preWrapMode") is { } pre) curve.PreWrapMode = ctx.ReadValue<WrapMode>(pre);
        if (ContentYaml.Get(map, "postWrapMode") is { } post) curve.PostWrapMode = ctx.ReadValue<WrapMode>(post);
        clip.SetCurve(path, type, property, curve);
    }

    /// <summary>
    /// Works from the slopes to the neighbouring keys. For keys (0, 0), (1, 2) and (3, 3), the
    /// middle one has 2 before and 0.5 after: linear takes these as in and out tangent, smooth uses
    /// their mean, 1.25, for both.
    /// </summary>
    private static void SetTangents(Keyframe[] k, int i, string mode)
    {
        // Null at the ends of the curve, where there is no neighbour. The time test also keeps the
        // division from a zero span.
        float? before = i > 0 && k[i].Time > k[i - 1].Time ? (k[i].Value - k[i - 1].Value) / (k[i].Time - k[i - 1].Time) : null;
        float? after = i < k.Length - 1 && k[i + 1].Time > k[i].Time ? (k[i + 1].Value - k[i].Value) / (k[i + 1].Time - k[i].Time) : null;
        switch (mode)
        {
            case "linear":
                k[i].InTangent = before ?? 0f;
                k[i].OutTangent = after ?? 0f;
                break;
            case "smooth":
                // An end key takes the one slope it has, and a single key gets 0.
                float mean = before is { } b && after is { } a ? (a + b) / 2f : before ?? after ?? 0f;
                k[i].InTangent = k[i].OutTangent = mean;
                break;
            case "flat":
                k[i].InTangent = k[i].OutTangent = 0f;
                break;
            // This is 'constant', the only mode left after the check in ReadCurve. Number refuses
            // infinity, so a file can get an infinite tangent only by this mode.
            default:
                k[i].InTangent = 0f;
                k[i].OutTangent = float.PositiveInfinity;
                break;
        }
    }

    private static AnimationEvent ReadEvent(ContentReadContext ctx, YamlNode node)
    {
        var map = Map(ctx, node, "An event");
        CheckKeys(ctx, map, eventKeys, "an event");
        var tNode = ContentYaml.Get(map, "time") ?? throw ctx.Error(map, "an event needs 'time'");
        var fNode = ContentYaml.Get(map, "function") ?? throw ctx.Error(map, "an event needs 'function' (the method to call)");
        // No previous time is passed, so events need not go forward; only a negative or non-finite
        // time is refused.
        var e = new AnimationEvent(KeyTime(ctx, tNode, null), ContentYaml.ExpectText(ctx.File, fNode, "An event function"));
        YamlNode? argument = null;
        // The keys are tried in this order, not in that of the file. If both 'string' and 'int'
        // are given, the error points at 'int', wherever it stands.
        foreach (var k in new[] { "string", "float", "int", "object" })
        {
            if (ContentYaml.Get(map, k) is not { } v) continue;
            if (argument is not null) throw ctx.Error(v, "an event takes one argument: string, float, int or object");
            argument = v;
            switch (k)
            {
                // ExplicitArgument keeps the fact that a value was given: 'int: 0' leaves
                // IntParameter at its default, yet ExplicitArgument is then a boxed 0 and not
                // null.
                case "string": e.StringParameter = ctx.ReadValue<string>(v) ?? ""; e.ExplicitArgument = e.StringParameter; break;
                case "float": e.FloatParameter = ctx.ReadValue<float>(v); e.ExplicitArgument = e.FloatParameter; break;
                case "int": e.IntParameter = ctx.ReadValue<int>(v); e.ExplicitArgument = e.IntParameter; break;
                default: e.ObjectReferenceParameter = ctx.ReadValue<EngineObject>(v); break;
            }
        }
        return e;
    }

    internal static Type ResolveType(ContentReadContext ctx, YamlNode node)
    {
        var name = ContentYaml.ExpectText(ctx.File, node, "A curve type");
        // SceneObject is not a component, so it is settled here, by short or full name, before the
        // search among component types.
        if (name == "SceneObject" || name == typeof(SceneObject).FullName) return typeof(SceneObject);
        return ctx.ResolveComponentType(node, name);
    }

    /// <summary>
    /// Keys must strictly increase: after a key at 0.5 s, another at 0.5 s is refused. This also
    /// gives SetTangents spans longer than zero.
    /// </summary>
    private static float KeyTime(ContentReadContext ctx, YamlNode node, float? previous)
    {
        float t = Number(ctx, node, "a time");
        if (t < 0f) throw ctx.Error(node, $"times are zero or more seconds, got {Fmt(t)}");
        if (previous is { } p && t <= p) throw ctx.Error(node, $"keys go forward in time: {Fmt(t)} s comes after {Fmt(p)} s");
        return t;
    }

    internal static float Number(ContentReadContext ctx, YamlNode node, string what)
    {
        float v = ctx.ReadValue<float>(node);
        // NaN would slip through the later tests, since both t < 0 and t <= p are false for it.
        if (!float.IsFinite(v)) throw ctx.Error(node, $"{what} must be a finite number");
        return v;
    }

    internal static YamlMappingNode Map(ContentReadContext ctx, YamlNode node, string what) => ContentYaml.ExpectMap(ctx.File, node, what);

    internal static void CheckKeys(ContentReadContext ctx, YamlMappingNode map, string[] known, string what)
    {
        // Makes a misspelt key an error instead of a setting that has no effect. Letter case
        // counts, so 'framerate' is refused.
        foreach (var (key, keyNode, _) in ContentYaml.Entries(ctx.File, map))
            if (Array.IndexOf(known, key) < 0)
                throw ctx.Error(keyNode, $"unknown key '{key}' in {what} (known: {string.Join(", ", known)})");
    }

    /// <summary>
    /// Keeps the decimal point in messages whatever the machine's culture: 0.5, not 0,5.
    /// </summary>
    internal static string Fmt(float v) => v.ToString(CultureInfo.InvariantCulture);
}
