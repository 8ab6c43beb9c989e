// Controllers as content: Resources/**/NAME.controller.yaml, loaded as an AnimatorController.
//   parameters: { Appear: trigger, Talk: bool, Mouth: { int: 0 }, Speed: { float: 1 } }
//   layers:                          # or, for one layer, `default:` and `states:` at the top
//     - name: Base Layer             # default: "Base Layer", then "Layer 1"...
//       weight: 1
//       default: Idle                # default: the first state
//       anyState: [{ to: Hide, when: [Disappear] }]
//       states:
//         - name: Idle
//           clip: Animations/Idle    # resource path or { asset: PATH }
//           speed: 1
//           speedParameter: Speed
//           tag: idle
//           transitions:
//             - to: Wave
//               when: [Appear, "!Talk", "Mouth > 1", "Speed < 2", "Mouth == 3", "Mouth != 0"]
//               exitTime: 0.9        # normalized; without it the transition needs conditions
//               duration: 0.25       # seconds of blending
//               offset: 0            # normalized start of the destination
using System;
using System.Collections.Generic;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Linq;
using System.Runtime.CompilerServices;
using YamlDotNet.RepresentationModel;

namespace Engine;

/// <summary>
/// Turns a controller's YAML document into an AnimatorController, once Register has tied the
/// .controller.yaml suffix to Read. Read works from the top down: parameters first, then the
/// layers, then the states of all layers, and last their transitions. Speed parameters and
/// conditions are looked up among the parameters, and transition targets among the states, so each
/// step relies on the ones before it. Mistakes found here are thrown through ctx.Error with the
/// YAML node concerned, which abandons the half-built controller instead of returning it.
/// </summary>
internal static class AnimatorControllerFile
{
    /// <summary>
    /// The keys each level accepts, handed to CheckKeys. A new key has to be listed here as well as
    /// read below. The top level shares 'default', 'states' and 'anyState' with a layer, because a
    /// controller of one layer may write them there directly.
    /// </summary>
    private static readonly string[] topKeys = { "parameters", "layers", "default", "states", "anyState" };
    private static readonly string[] layerKeys = { "name", "weight", "default", "states", "anyState" };
    private static readonly string[] stateKeys = { "name", "clip", "speed", "speedParameter", "tag", "transitions" };
    private static readonly string[] transitionKeys = { "to", "when", "exitTime", "duration", "offset" };

    /// <summary>
    /// The runtime calls this when the module is initialized, so no code has to call it. For that
    /// it must stay static, without parameters and accessible in the assembly.
    /// </summary>
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "Controller files must be loadable before the first content lookup.")]
    internal static void Register()
    {
        AssetLoaders.Register(".controller.yaml", static r => AnimationClipFile.Load(r, typeof(AnimatorController), (ctx, doc, name) => Read(ctx, doc, name)));
    }

    public static AnimatorController Read(ContentReadContext ctx, YamlNode node, string name)
    {
        var map = AnimationClipFile.Map(ctx, node, "A controller file");
        AnimationClipFile.CheckKeys(ctx, map, topKeys, "a controller");
        var c = new AnimatorController { Name = name };
        // Parameters come before any layer, since states and conditions look them up in
        // c.Parameters. An explicit null counts as no parameters.
        if (ContentYaml.Get(map, "parameters") is { } ps && !ContentYaml.IsNull(ps))
            foreach (var (pname, keyNode, value) in ContentYaml.Entries(ctx.File, AnimationClipFile.Map(ctx, ps, "parameters")))
                ReadParameter(ctx, c, pname, keyNode, value);

        var layersNode = ContentYaml.Get(map, "layers");
        var inline = ContentYaml.Get(map, "states");
        // Picks the first single-layer key found next to 'layers', so that the error points at
        // that key.
        if (layersNode is not null && (inline ?? ContentYaml.Get(map, "default") ?? ContentYaml.Get(map, "anyState")) is { } both)
            throw ctx.Error(both, "a controller gives either 'layers' or one layer's 'states' at the top, not both");
        // Pairs each layer with the mapping it came from, so the two passes at the end can go back
        // to its YAML.
        var pending = new List<(YamlMappingNode, AnimatorControllerLayer)>();
        if (layersNode is not null)
        {
            foreach (var item in ContentYaml.ExpectList(ctx.File, layersNode, "layers").Children)
            {
                var lm = AnimationClipFile.Map(ctx, item, "A layer");
                AnimationClipFile.CheckKeys(ctx, lm, layerKeys, "a layer");
                // A null name lets AddLayer choose one from the layer count: "Base Layer" for the
                // first, "Layer 2" for an unnamed third.
                string? lname = ContentYaml.Get(lm, "name") is { } n ? ContentYaml.ExpectText(ctx.File, n, "A layer name") : null;
                // AddLayer refuses a repeated name too, but with an ArgumentException that knows
                // no YAML node.
                if (lname is not null && c.Layers.Exists(l => l.Name == lname)) throw ctx.Error(item, $"layer '{lname}' is declared twice");
                var layer = c.AddLayer(lname);
                // Out-of-range weights are clamped, not rejected: 1.5 becomes 1. Without the key
                // the layer keeps its default of 1.
                if (ContentYaml.Get(lm, "weight") is { } w) layer.DefaultWeight = Math.Clamp(AnimationClipFile.Number(ctx, w, "a layer weight"), 0f, 1f);
                pending.Add((lm, layer));
            }
            if (c.Layers.Count == 0) throw ctx.Error(layersNode, "a controller needs at least one layer");
        }
        else
        {
            if (inline is null) throw ctx.Error(map, "a controller needs 'layers' or 'states'");
            // The top mapping itself stands in for the layer's mapping; both passes read the same
            // key names from it. 'weight' is not a top key, so this layer keeps weight 1.
            pending.Add((map, c.AddLayer()));
        }
        // States first, then transitions, so that a transition may name a later state.
        foreach (var (lm, layer) in pending) ReadStates(ctx, c, lm, layer);
        foreach (var (lm, layer) in pending) ReadTransitions(ctx, c, lm, layer);
        return c;
    }

    /// <summary>
    /// Takes either a bare kind, as in Talk: bool, or a mapping of one kind to its default, as in
    /// Mouth: { int: 0 }. Without a default the value stays 0 or false.
    /// </summary>
    private static void ReadParameter(ContentReadContext ctx, AnimatorController c, string name, YamlNode keyNode, YamlNode value)
    {
        if (c.Parameters.Exists(p => p.Name == name)) throw ctx.Error(keyNode, $"parameter '{name}' is declared twice");
        string kind;
        YamlNode? initial = null;
        if (value is YamlMappingNode vm)
        {
            var entries = ContentYaml.Entries(ctx.File, vm).ToList();
            // The single key is the kind and its value the default, so an empty mapping or one
            // with two kinds has no clear meaning.
            if (entries.Count != 1) throw ctx.Error(value, $"parameter '{name}' is a kind (float, int, bool, trigger) or {{ kind: default }}");
            kind = entries[0].Key;
            initial = entries[0].Value;
        }
        else kind = ContentYaml.ExpectText(ctx.File, value, $"Parameter '{name}'");
        // Kinds match by exact case: 'Float' is reported as unknown.
        var type = kind switch
        {
            "float" => AnimatorControllerParameterType.Float,
            "int" => AnimatorControllerParameterType.Int,
            "bool" => AnimatorControllerParameterType.Bool,
            "trigger" => AnimatorControllerParameterType.Trigger,
            _ => throw ctx.Error(value, $"parameter '{name}' has the unknown kind '{kind}' (known: float, int, bool, trigger)"),
        };
        var p = c.AddParameter(name, type);
        if (initial is null) return;
        switch (type)
        {
            case AnimatorControllerParameterType.Float: p.DefaultFloat = AnimationClipFile.Number(ctx, initial, "a default"); break;
            case AnimatorControllerParameterType.Int: p.DefaultInt = ctx.ReadValue<int>(initial); break;
            case AnimatorControllerParameterType.Bool: p.DefaultBool = ctx.ReadValue<bool>(initial); break;
            default: throw ctx.Error(initial, $"trigger '{name}' has no default value");
        }
    }

    /// <summary>
    /// Adds exactly one state per list item, in list order, or throws. ReadTransitions depends on
    /// this to match items to states by index.
    /// </summary>
    private static void ReadStates(ContentReadContext ctx, AnimatorController c, YamlMappingNode lm, AnimatorControllerLayer layer)
    {
        var statesNode = ContentYaml.Get(lm, "states") ?? throw ctx.Error(lm, $"layer '{layer.Name}' needs 'states'");
        var list = ContentYaml.ExpectList(ctx.File, statesNode, "states");
        if (list.Children.Count == 0) throw ctx.Error(statesNode, $"layer '{layer.Name}' needs at least one state");
        foreach (var item in list.Children)
        {
            var sm = AnimationClipFile.Map(ctx, item, "A state");
            AnimationClipFile.CheckKeys(ctx, sm, stateKeys, "a state");
            var nameNode = ContentYaml.Get(sm, "name") ?? throw ctx.Error(sm, "a state needs 'name'");
            var sname = ContentYaml.ExpectText(ctx.File, nameNode, "A state name");
            if (layer.FindState(sname) is not null) throw ctx.Error(nameNode, $"state '{sname}' is declared twice in layer '{layer.Name}'");
            AnimationClip? clip = null;
            // Plain text is a resource path; any other node, such as { asset: PATH }, goes through
            // ReadValue. A missing or null clip leaves the state without one, and its length then
            // counts as one second.
            if (ContentYaml.Get(sm, "clip") is { } cn && !ContentYaml.IsNull(cn))
                clip = cn is YamlScalarNode s ? (AnimationClip)ctx.LoadAsset(cn, s.Value ?? "", typeof(AnimationClip)) : ctx.ReadValue<AnimationClip>(cn);
            var state = layer.AddState(sname, clip);
            if (ContentYaml.Get(sm, "speed") is { } sp) state.Speed = AnimationClipFile.Number(ctx, sp, "a state speed");
            if (ContentYaml.Get(sm, "tag") is { } tg) state.Tag = ContentYaml.ExpectText(ctx.File, tg, "A state tag");
            if (ContentYaml.Get(sm, "speedParameter") is { } spn)
            {
                var pn = ContentYaml.ExpectText(ctx.File, spn, "A speed parameter");
                // The pattern also fails on null, so an undeclared parameter and one of another
                // type both end in this error.
                if (c.Parameters.Find(p => p.Name == pn) is not { Type: AnimatorControllerParameterType.Float })
                    throw ctx.Error(spn, $"speed parameter '{pn}' is not a float parameter of the controller");
                state.SpeedParameter = pn;
            }
        }
        // Read after the loop so it can name any state of the layer. Without it, DefaultState
        // falls back to the first state.
        if (ContentYaml.Get(lm, "default") is { } d)
        {
            var dn = ContentYaml.ExpectText(ctx.File, d, "A default state");
            layer.DefaultState = layer.FindState(dn) ?? throw ctx.Error(d, $"default state '{dn}' is not a state of layer '{layer.Name}'");
        }
    }

    private static void ReadTransitions(ContentReadContext ctx, AnimatorController c, YamlMappingNode lm, AnimatorControllerLayer layer)
    {
        // ReadStates has already thrown if 'states' were missing or empty, hence the
        // null-forgiving operator.
        var list = ContentYaml.ExpectList(ctx.File, ContentYaml.Get(lm, "states")!, "states").Children;
        for (int i = 0; i < list.Count; i++)
        {
            var sm = (YamlMappingNode)list[i];
            if (ContentYaml.Get(sm, "transitions") is not { } tn || ContentYaml.IsNull(tn)) continue;
            // Item i describes layer.States[i], as both follow list order. Skipping or reordering
            // states in ReadStates would attach transitions to the wrong state.
            foreach (var t in ContentYaml.ExpectList(ctx.File, tn, "transitions").Children)
                ReadTransition(ctx, c, layer, t, layer.States[i].AddTransition);
        }
        if (ContentYaml.Get(lm, "anyState") is { } any && !ContentYaml.IsNull(any))
            foreach (var t in ContentYaml.ExpectList(ctx.File, any, "anyState").Children)
                ReadTransition(ctx, c, layer, t, layer.AddAnyStateTransition);
    }

    /// <summary>
    /// The caller's add delegate decides where the transition goes: into one state's list or into
    /// the layer's any-state list. The target is searched in this layer only, so transitions cannot
    /// cross layers.
    /// </summary>
    private static void ReadTransition(ContentReadContext ctx, AnimatorController c, AnimatorControllerLayer layer, YamlNode node, Func<AnimatorState, AnimatorStateTransition> add)
    {
        var tm = AnimationClipFile.Map(ctx, node, "A transition");
        AnimationClipFile.CheckKeys(ctx, tm, transitionKeys, "a transition");
        var toNode = ContentYaml.Get(tm, "to") ?? throw ctx.Error(tm, "a transition needs 'to' (a state of its layer)");
        var to = ContentYaml.ExpectText(ctx.File, toNode, "A transition target");
        var dest = layer.FindState(to) ?? throw ctx.Error(toNode, $"transition to '{to}': no such state in layer '{layer.Name}'");
        var t = add(dest);
        // The key's presence turns the exit time on, so exitTime: 0 still counts as having one.
        if (ContentYaml.Get(tm, "exitTime") is { } et) { t.HasExitTime = true; t.ExitTime = AnimationClipFile.Number(ctx, et, "an exit time"); }
        if (ContentYaml.Get(tm, "duration") is { } du)
        {
            t.Duration = AnimationClipFile.Number(ctx, du, "a duration");
            if (t.Duration < 0f) throw ctx.Error(du, "a duration is zero or more seconds");
        }
        if (ContentYaml.Get(tm, "offset") is { } of) t.Offset = AnimationClipFile.Number(ctx, of, "an offset");
        if (ContentYaml.Get(tm, "when") is { } wn && !ContentYaml.IsNull(wn))
            foreach (var cn in ContentYaml.ExpectList(ctx.File, wn, "when").Children)
                t.Conditions.Add(ReadCondition(ctx, c, cn));
        // An empty 'when' list counts as no conditions, so it also needs an exitTime beside it.
        if (!t.HasExitTime && t.Conditions.Count == 0)
            throw ctx.Error(tm, $"transition to '{to}' needs an exitTime or conditions ('when'), or it would never be taken");
    }

    /// <summary>
    /// Reads "Talk" as If, "!Talk" as IfNot, and "Mouth &gt; 1" as Greater with threshold 1. The
    /// parameter's type decides which of these forms is allowed.
    /// </summary>
    private static AnimatorCondition ReadCondition(ContentReadContext ctx, AnimatorController c, YamlNode node)
    {
        var text = ContentYaml.ExpectText(ctx.File, node, "A condition").Trim();
        string[] ops = { "==", "!=", ">", "<" };
        // Searches the text for each operator in array order; null means the condition is a bare
        // name or !name. There is no >= or <=: "Mouth >= 1" is split at ">", and the remaining "=
        // 1" then fails as a number.
        string? op = ops.FirstOrDefault(o => text.Contains(o, StringComparison.Ordinal));
        string pname = op is null ? text.TrimStart('!').Trim() : text[..text.IndexOf(op, StringComparison.Ordinal)].Trim();
        var p = c.Parameters.Find(x => x.Name == pname) ?? throw ctx.Error(node, $"condition '{text}': no parameter '{pname}'");
        if (op is null)
        {
            if (p.Type is not (AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger))
                throw ctx.Error(node, $"condition '{text}': {p.Type} parameter '{pname}' needs a comparison (>, <, ==, !=)");
            bool not = text.StartsWith('!');
            if (not && p.Type == AnimatorControllerParameterType.Trigger) throw ctx.Error(node, $"condition '{text}': a trigger cannot be negated");
            return new AnimatorCondition(not ? AnimatorConditionMode.IfNot : AnimatorConditionMode.If, 0f, pname);
        }
        // For "Mouth == 3" the operator starts at index 6 and is 2 long, so the text from index 8
        // on, trimmed, gives "3".
        var rest = text[(text.IndexOf(op, StringComparison.Ordinal) + op.Length)..].Trim();
        // The invariant culture makes "0.5" parse alike on every machine. Int parameters accept
        // fractional thresholds here too.
        if (!float.TryParse(rest, NumberStyles.Float, CultureInfo.InvariantCulture, out float threshold))
            throw ctx.Error(node, $"condition '{text}': '{rest}' is not a number");
        if (p.Type is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger)
            throw ctx.Error(node, $"condition '{text}': {p.Type} parameter '{pname}' is tested by name or !name, not compared");
        // 'or' joins the two patterns and binds tighter than &&, so the float test covers both
        // operators; int parameters pass with == and !=.
        if (p.Type == AnimatorControllerParameterType.Float && op is "==" or "!=")
            throw ctx.Error(node, $"condition '{text}': a float parameter is compared with > or <");
        // op is one of the four entries of ops by now, so the last arm can only be "!=".
        var mode = op switch { ">" => AnimatorConditionMode.Greater, "<" => AnimatorConditionMode.Less, "==" => AnimatorConditionMode.Equals, _ => AnimatorConditionMode.NotEqual };
        return new AnimatorCondition(mode, threshold, pname);
    }
}
