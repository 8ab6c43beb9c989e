// Machines in content. The grammar, inline under a FsmComponent's `fsm:` key or as a whole
// `Resources/**/NAME.fsm.yaml` template (loaded as an FsmTemplate, named by `template:`):
//   name: FSM                         # default: FSM (templates: the file name)
//   start: Idle                       # default: the first state
//   variables: { clicks: { int: 0 }, hue: { enum: Red, type: Ns.Hue }, ids: { array: [1, 2], of: int } }
//   globals: { "Roror/GameLang": { string: en } }   # made when missing at start-up
//   events: [Go, { name: Roror/Done, global: true }]
//   globalTransitions: { Reset: Idle }
//   states:
//     - name: Idle
//       actions:
//         - type: Wait                # an FsmStateAction by class name (Namespace.Name when shared)
//           time: 1.5                 # a constant
//           finishEvent: Go           # an event the machine knows
//           count: { var: clicks }    # bound to a local variable (of the field's kind)
//           lang: { global: "Roror/GameLang" }  # bound to a global variable
//           target: { none: true }    # the "none" mark
//       transitions: { Go: Idle }
// Owner-or-object parameters: `owner` (or nothing) or a scene-object value ({ ref: }, { var: }...).
// Property setters: { target: <object value>, property: "Member.Path", value: <any value> }.
// Event targets: self | broadcast | host | subMachines, or { target: self|object|machine|
//   component|broadcast|host|subMachines, object: ..., machine: NAME, children: bool,
//   excludeSelf: bool, component: { ref: P:FsmComponent } }.
// Machine parameters (FsmTemplate): a template path (`Fsm/Name` or { asset: Fsm/Name }) or a
// machine written inline in this grammar (it names the objects of the enclosing file).
// Values for another machine's variables (FsmVarAssignment[]): { name: value, ... }, checked
// against the variables of the machine the same action names, and read by their kinds.
// Variable kinds: float int bool string vector2 vector3 color rect quaternion object sceneObject
// material texture enum array. Every error names the file, line, state and action.
using System;
using System.Collections.Generic;
using System.Diagnostics.CodeAnalysis;
using System.IO;
using System.Linq;
using System.Reflection;
using System.Runtime.CompilerServices;
using YamlDotNet.RepresentationModel;

namespace Engine.StateMachines;

/// <summary>
/// Turns a state machine written in YAML into an FsmDefinition that components build their machines
/// from. Register hooks it into content loading: an inline `fsm:` value goes straight to Read,
/// while a template file passes through LoadTemplate, which sets up a context and then calls Read
/// too. Read works in passes, names first and actions last, and keeps what it has learned in a
/// Scope that the parameter readers share. Those readers check and parse everything at load, and
/// each returns a function that later makes the value for one given machine. Problems in the text
/// surface as errors at the YAML node, before a machine exists.
/// </summary>
internal static class FsmContent
{
    /// <summary>
    /// Read rejects a key that is not listed here before it looks at the values, so a new machine
    /// key needs an entry here as well as the code that reads it.
    /// </summary>
    private static readonly string[] machineKeys = { "name", "start", "variables", "globals", "events", "globalTransitions", "states" };
    private static readonly string[] stateKeys = { "name", "actions", "transitions" };
    /// <summary>
    /// Used for the text of the unknown-key error only. The switch in ReadEventTarget decides what
    /// is accepted, so a new key has to go in both places.
    /// </summary>
    private static readonly string[] targetKeys = { "target", "object", "machine", "children", "excludeSelf", "component" };
    /// <summary>
    /// The spelling of kinds in content, for a variable's own kind and for the `of:` element kind
    /// of arrays. Lookup is case-sensitive: `int` is found, `Int` is an unknown kind.
    /// </summary>
    private static readonly Dictionary<string, VariableKind> kinds = new(StringComparer.Ordinal)
    {
        ["float"] = VariableKind.Float, ["int"] = VariableKind.Int, ["bool"] = VariableKind.Bool,
        ["string"] = VariableKind.String, ["vector2"] = VariableKind.Vector2, ["vector3"] = VariableKind.Vector3,
        ["color"] = VariableKind.Color, ["rect"] = VariableKind.Rect, ["quaternion"] = VariableKind.Quaternion,
        ["object"] = VariableKind.Object, ["sceneObject"] = VariableKind.SceneObject, ["material"] = VariableKind.Material,
        ["texture"] = VariableKind.Texture, ["enum"] = VariableKind.Enum, ["array"] = VariableKind.Array,
    };

    /// <summary>
    /// The runtime calls this by itself when the assembly's module is initialized, so no start-up
    /// code has to. The two component readers only store a definition; the component builds the
    /// machine from it later.
    /// </summary>
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "The engine assembly must register its content readers before any content loads.")]
    internal static void Register()
    {
        ContentReaders.Register(typeof(FsmComponent), "fsm", (ctx, node, c) =>
        {
            var fc = (FsmComponent)c;
            // Whichever of the two keys is read second finds what the first one left behind, so
            // the conflict is caught in either order.
            if (fc.Template is not null) throw ctx.Error(node, "a FsmComponent takes either 'fsm:' or 'template:', not both");
            fc.SetDefinition(Read(ctx, node, "FSM"), null);
        });
        ContentReaders.Register(typeof(FsmComponent), "template", (ctx, node, c) =>
        {
            var fc = (FsmComponent)c;
            // Both keys fill Definition, but only a template also fills Template. A definition
            // without a template therefore means that `fsm:` was read before.
            if (fc.Definition is not null && fc.Template is null) throw ctx.Error(node, "a FsmComponent takes either 'fsm:' or 'template:', not both");
            // Plain text is taken as a path. Another form, such as { asset: Fsm/Name }, goes
            // through the general value reader, and the "path is needed" error belongs to that
            // second branch alone, when it yields null.
            var t = node is YamlScalarNode s
                ? (FsmTemplate)ctx.LoadAsset(node, s.Value ?? "", typeof(FsmTemplate))
                : ctx.ReadValue<FsmTemplate>(node) ?? throw ctx.Error(node, "a template path is needed");
            // Components that name the same template share its definition object. SetDefinition
            // copies just the reference list, so that each component has an array of its own to be
            // remapped.
            fc.SetDefinition(t.Definition, t);
        });
        AssetLoaders.Register(".fsm.yaml", LoadTemplate);
    }

    // The machine templates being read on this thread, outermost first: one that names a
    // template already on the list would run itself for ever.
    [ThreadStatic] private static List<(string FullPath, string File)>? loading;

    /// <summary>
    /// Reads one template file from start to end. The result is null when the caller asked for a
    /// type that an FsmTemplate cannot be assigned to.
    /// </summary>
    private static object? LoadTemplate(AssetRequest request)
    {
        if (!request.RequestedType.IsAssignableFrom(typeof(FsmTemplate))) return null;
        var full = Path.GetFullPath(request.FilePath).Replace('\\', '/');
        // Splits the path at its last Resources folder, ignoring case.
        // "/game/Resources/Fsm/Door.fsm.yaml" gives the content directory "/game" and the file
        // name "Resources/Fsm/Door.fsm.yaml" for messages. A file outside such a folder uses its
        // own directory and its bare name.
        int at = full.LastIndexOf("/Resources/", StringComparison.OrdinalIgnoreCase);
        var contentDir = at >= 0 ? full[..at] : Path.GetDirectoryName(full)!;
        var file = at >= 0 ? full[(at + 1)..] : Path.GetFileName(full);
        // Takes the store that Resources already has for this directory, and makes a new one only
        // when it gets null.
        var store = Resources.StoreIfShared(contentDir) ?? new ResourceStore(contentDir);
        var doc = ContentYaml.ParseFile(full, file) ?? throw new ContentException(file, "the machine file is empty");
        // The machine's name if the file gives none: "Fsm/Door" becomes "Door". Without a slash
        // LastIndexOf gives -1, the slice starts at 0 and the whole path is kept.
        var baseName = request.ResourcePath[(request.ResourcePath.LastIndexOf('/') + 1)..];
        var ctx = new ContentReadContext(file, store);
        loading ??= new List<(string, string)>();
        // Has to happen before Read, because ReadMachine looks at this list when an action names
        // another template. The finally block takes the entry off again even when reading fails; a
        // leftover entry would make a later, valid load of the file look like a cycle.
        loading.Add((Path.GetFullPath(request.FilePath), file));
        try
        {
            var def = Read(ctx, doc, baseName);
            // Comes after the whole machine is read but inside the try, so this file is still on
            // the list while the deferred work runs.
            ctx.RunDeferred();
            return new FsmTemplate(def);
        }
        finally { loading.RemoveAt(loading.Count - 1); }
    }

    /// <summary>A machine from its map; every problem is a ContentException at its node.</summary>
    public static FsmDefinition Read(ContentReadContext ctx, YamlNode node, string defaultName, FsmDefinition? outer = null)
    {
        var file = ctx.File;
        var map = ContentYaml.ExpectMap(file, node, "A state machine");
        var entries = ContentYaml.Entries(file, map).ToList();
        // Checks the keys before reading a single value, so a misspelt `state:` is reported as an
        // unknown key and not as a missing `states:`.
        foreach (var (key, keyNode, _) in entries)
            if (Array.IndexOf(machineKeys, key) < 0)
                throw ctx.Error(keyNode, $"unknown key '{key}' in a state machine (known: {string.Join(", ", machineKeys)})");
        // The default of an entry tuple has a null Value, so an absent key comes back as null and
        // the optional sections can be tested with a pattern.
        YamlNode? Get(string k) => entries.FirstOrDefault(e => e.Key == k).Value;

        var def = new FsmDefinition(file, Get("name") is { } n ? ContentYaml.ExpectText(file, n, "A machine name") : defaultName);
        // Must come before the first constant is read, since Track adds the objects it finds to
        // this definition's References. A machine written inline in an action thereby collects
        // into the list of the machine around it.
        if (outer is not null) def.ShareReferencesOf(outer);

        // One sample variable per local, used while reading to check that a `var:` name exists and
        // fits the field. Running machines get their own variables from the makers in
        // def.Variables.
        var localKinds = new Dictionary<string, NamedVariable>(StringComparer.Ordinal);
        // The finished event is known from the start, so transitions and actions may use it
        // without a declaration.
        var known = new HashSet<string>(StringComparer.Ordinal) { FsmEvent.Finished.Name };
        var scope = new Scope(ctx, def, localKinds, known);
        if (Get("variables") is { } vars && !ContentYaml.IsNull(vars))
            foreach (var (name, keyNode, value) in ContentYaml.Entries(file, ContentYaml.ExpectMap(file, vars, "variables")))
            {
                if (localKinds.ContainsKey(name)) throw ctx.Error(keyNode, $"variable '{name}' is declared twice");
                var create = ReadVariable(scope, value, name);
                // No machine exists yet, so the maker is called with null and clones the initial
                // value without remapping it.
                localKinds[name] = create(null);
                def.Variables.Add((name, create));
            }
        if (Get("globals") is { } globals && !ContentYaml.IsNull(globals))
            foreach (var (name, _, value) in ContentYaml.Entries(file, ContentYaml.ExpectMap(file, globals, "globals")))
                def.Globals.Add((name, ReadVariable(scope, value, name)));

        if (Get("events") is { } evs && !ContentYaml.IsNull(evs))
            foreach (var item in ContentYaml.ExpectList(file, evs, "events").Children)
            {
                string name;
                bool global = false;
                // An event is either plain text, which makes it non-global, or a map that can set
                // `global:`.
                if (item is YamlMappingNode em)
                {
                    name = "";
                    foreach (var (k, kn, v) in ContentYaml.Entries(file, em))
                    {
                        if (k == "name") name = ContentYaml.ExpectText(file, v, "An event name");
                        else if (k == "global") global = ctx.ReadBool(v);
                        else throw ctx.Error(kn, $"unknown key '{k}' in an event (known: name, global)");
                    }
                    // The name starts out empty, so this catches a map that has `global:` but no
                    // `name:`.
                    if (name.Length == 0) throw ctx.Error(item, "an event needs a name");
                }
                else name = ContentYaml.ExpectText(file, item, "An event name");
                known.Add(name);
                def.Events.Add(name);
                // A global event is in both lists: Events holds all the declared names,
                // GlobalEvents the marked subset.
                if (global) def.GlobalEvents.Add(name);
            }

        var statesNode = Get("states") ?? throw ctx.Error(map, "a state machine needs 'states:'");
        var stateItems = ContentYaml.ExpectList(file, statesNode, "states").Children;
        // State names are gathered in a pass of their own before a transition is read, so a
        // transition may lead to a state written further down.
        var stateMaps = new List<(YamlMappingNode Map, string Name)>();
        var stateNames = new HashSet<string>(StringComparer.Ordinal);
        foreach (var item in stateItems)
        {
            var sm = ContentYaml.ExpectMap(file, item, "A state");
            var nameNode = ContentYaml.Get(sm, "name") ?? throw ctx.Error(sm, "a state needs a 'name:'");
            var name = ContentYaml.ExpectText(file, nameNode, "A state name");
            if (!stateNames.Add(name)) throw ctx.Error(nameNode, $"state '{name}' is declared twice");
            stateMaps.Add((sm, name));
        }
        // The default start state below takes element 0, which relies on this check.
        if (stateMaps.Count == 0) throw ctx.Error(statesNode, "a state machine needs at least one state");

        // Checks a target and returns the same name: the definition links states by name, not by
        // object. The start state, global transitions and state transitions all come through here.
        string StateRef(YamlNode node, string where)
        {
            var to = ContentYaml.ExpectText(file, node, "A state name");
            if (!stateNames.Contains(to)) throw ctx.Error(node, $"{where}: no state is named '{to}' (states: {string.Join(", ", stateNames)})");
            return to;
        }

        if (Get("globalTransitions") is { } gt && !ContentYaml.IsNull(gt))
            foreach (var (ev, _, to) in ContentYaml.Entries(file, ContentYaml.ExpectMap(file, gt, "globalTransitions")))
            {
                def.GlobalTransitions.Add((ev, StateRef(to, $"global transition '{ev}'")));
                // An event used by a transition counts as known to actions without being listed
                // under `events:`, but it is not added to def.Events.
                known.Add(ev);
            }

        // Transitions before actions, so that actions may name any event a transition uses.
        var stateDefs = new List<(StateDefinition Def, YamlMappingNode Map)>();
        foreach (var (sm, name) in stateMaps)
        {
            var sd = new StateDefinition(name);
            foreach (var (key, keyNode, value) in ContentYaml.Entries(file, sm))
            {
                // This pass checks all of a state's keys although it reads only the transitions;
                // the `actions` value is left for the next loop.
                if (Array.IndexOf(stateKeys, key) < 0)
                    throw ctx.Error(keyNode, $"state '{name}': unknown key '{key}' (known: {string.Join(", ", stateKeys)})");
                if (key != "transitions" || ContentYaml.IsNull(value)) continue;
                foreach (var (ev, evNode, to) in ContentYaml.Entries(file, ContentYaml.ExpectMap(file, value, "transitions")))
                {
                    // The rule holds within one state: an event may lead to one target there,
                    // while other states can use the same event for another.
                    if (sd.Transitions.Any(t => t.Event == ev)) throw ctx.Error(evNode, $"state '{name}': two transitions for event '{ev}'");
                    sd.Transitions.Add((ev, StateRef(to, $"state '{name}', transition '{ev}'")));
                    known.Add(ev);
                }
            }
            stateDefs.Add((sd, sm));
        }

        foreach (var (sd, sm) in stateDefs)
        {
            if (ContentYaml.Get(sm, "actions") is { } actions && !ContentYaml.IsNull(actions))
            {
                // Only for messages, which count from one: the first action is "action 1".
                int index = 0;
                foreach (var item in ContentYaml.ExpectList(file, actions, $"state '{sd.Name}': actions").Children)
                {
                    index++;
                    sd.Actions.Add(ReadAction(scope, sd.Name, index, item));
                }
            }
            // States are added in the order of the file, each one once its actions have been read.
            def.States.Add(sd);
        }

        def.StartState = Get("start") is { } start ? StateRef(start, "start") : stateMaps[0].Name;
        return def;
    }

    /// <summary>
    /// What the parameter readers need to know about the machine being read. Each call of Read
    /// makes its own, so a machine written inline in an action does not see the variables or the
    /// declared events of the machine around it. The two collections are handed over empty or
    /// nearly so and filled by Read afterwards, so readers see the names added up to that point.
    /// </summary>
    private sealed class Scope
    {
        public Scope(ContentReadContext ctx, FsmDefinition def, Dictionary<string, NamedVariable> locals, HashSet<string> events)
        {
            Ctx = ctx;
            Definition = def;
            Locals = locals;
            Events = events;
        }

        public ContentReadContext Ctx { get; }
        public FsmDefinition Definition { get; }

        /// <summary>The machine named by the action being read (what its variable values are for).</summary>
        public FsmDefinition? Machine { get; set; }
        public Dictionary<string, NamedVariable> Locals { get; }
        public HashSet<string> Events { get; }

        /// <summary>Notes the objects a constant names, so that copies of the machine's object can remap them.</summary>
        public T Track<T>(T value)
        {
            // The clone is thrown away. The call is made for its side effect, which is to collect
            // the objects found in the value into References; the value itself is returned as it
            // came.
            Cloner.CloneValue(value, FsmDefinition.NoRemap, Definition.References);
            return value;
        }
    }

    private static ActionDefinition ReadAction(Scope scope, string state, int index, YamlNode item)
    {
        var ctx = scope.Ctx;
        var file = ctx.File;
        var map = ContentYaml.ExpectMap(file, item, $"state '{state}', action {index}");
        var typeNode = ContentYaml.Get(map, "type") ?? throw ctx.Error(map, $"state '{state}', action {index}: an action needs a 'type:'");
        var typeName = ContentYaml.ExpectText(file, typeNode, "An action type");
        // Put in front of the messages for this action, for example "state 'Idle', action 2
        // (Wait)".
        string where = $"state '{state}', action {index} ({typeName})";
        Type type;
        // Find gives null for an unknown name and throws for a shared one. The error thrown inside
        // the try passes the catch untouched, since that takes only AmbiguousTypeException.
        try { type = FsmActionRegistry.Find(typeName) ?? throw ctx.Error(typeNode, $"{where}: unknown action class '{typeName}'"); }
        catch (AmbiguousTypeException e) { throw ctx.Error(typeNode, $"{where}: action class '{typeName}' is ambiguous: write one of {string.Join(", ", e.Candidates)}"); }
        if (type.IsAbstract) throw ctx.Error(typeNode, $"{where}: {type.Name} is abstract");
        var def = new ActionDefinition(type);
        // Cleared for each action. Otherwise variable values in this action would be checked
        // against a machine that an earlier action named.
        scope.Machine = null;
        FsmStateAction prototype;
        // An instance made just for reading: its field values serve as prototypes, which can carry
        // details such as an enum type. Creating it here also reports a failing constructor at the
        // `type:` line during loading.
        try { prototype = def.New(); }
        catch (Exception e)
        {
            // Reflection wraps an exception from the constructor; the inner one has the message
            // that is useful to the content's author.
            var inner = e is TargetInvocationException { InnerException: { } ie } ? ie : e;
            throw ContentYaml.Error(file, typeNode, $"{where}: cannot create {type.Name}: {inner.Message}", inner);
        }
        var table = ContentFieldTable.For(type);
        try
        {
            // `type` is dropped because it names the class and is not a field. The list is built
            // once because the loop below goes through it twice, for machine fields and then for
            // the rest.
            var fields = ContentYaml.Entries(file, map).Where(e => e.Key != "type")
                .Select(e => (Field: ctx.FindField(table, type, e.Key, e.KeyNode), e.KeyNode, e.Value)).ToList();
            // A machine first: values for its variables are read by their kinds.
            foreach (var (field, keyNode, value) in fields.Where(f => f.Field.FieldType == typeof(FsmTemplate)).Concat(fields.Where(f => f.Field.FieldType != typeof(FsmTemplate))))
            {
                // Compares the resolved field and not the key text, so two spellings that resolve
                // to one field count as given twice.
                if (def.Parameters.Any(p => p.Field == field)) throw ctx.Error(keyNode, $"field '{field.Name}' is given twice");
                // Stores the function, not a value. A field that the content leaves out gets no
                // entry.
                def.Parameters.Add((field, ReadParameter(scope, value, field.FieldType, field.GetValue(prototype))));
            }
        }
        // Errors of another file (a template the action loads) already say where they are.
        catch (ContentException e) when (e.File == file && !e.Reason.StartsWith(where, StringComparison.Ordinal))
        {
            // Adds the action to a message that lacks it and keeps the line and column. For a
            // machine inline in an action the prefixes build up from the outside in, as in "state
            // 'Run', action 1 (...): state 'Idle', action 2 (Wait): ...". The filter leaves alone
            // a reason that already starts with this prefix.
            throw new ContentException(e.File, e.Line, e.Column, $"{where}: {e.Reason}", e);
        }
        return def;
    }

    // Parameters.

    private static Func<Fsm, object?> ReadParameter(Scope scope, YamlNode node, Type type, object? prototype)
    {
        // Chooses a reader by the field's type, with the special types first and the plain
        // constant as the last resort. Parsing and checking happen in this call; the function it
        // returns only produces the value for the machine passed to it.
        var ctx = scope.Ctx;
        // A field that the action leaves null has no prototype, so a bare instance of the field's
        // type takes its place, without anything the action could have set on it.
        if (typeof(NamedVariable).IsAssignableFrom(type))
            return ReadVariableParameter(scope, node, type, prototype as NamedVariable ?? (NamedVariable)Activator.CreateInstance(type)!);
        if (type == typeof(FsmVar)) return ReadVarParameter(scope, node);
        if (type == typeof(FsmVar[]))
        {
            var vars = ContentYaml.ExpectList(ctx.File, node, "a list of values").Children.Select(i => ReadVarParameter(scope, i)).ToArray();
            // Makes a new array on each call, so machines built from one definition do not share
            // it.
            return fsm =>
            {
                var arr = new FsmVar[vars.Length];
                for (int i = 0; i < vars.Length; i++) arr[i] = (FsmVar)vars[i](fsm)!;
                return arr;
            };
        }
        if (type.IsArray && typeof(NamedVariable).IsAssignableFrom(type.GetElementType()))
        {
            var element = type.GetElementType()!;
            // Entries have no default in the action to learn from, so each is read against a bare
            // instance of the element type.
            var items = ContentYaml.ExpectList(ctx.File, node, $"a list of {element.Name}").Children
                .Select(i => ReadVariableParameter(scope, i, element, (NamedVariable)Activator.CreateInstance(element)!)).ToArray();
            return fsm =>
            {
                var arr = Array.CreateInstance(element, items.Length);
                for (int i = 0; i < items.Length; i++) arr.SetValue(items[i](fsm), i);
                return arr;
            };
        }
        if (type == typeof(FsmEvent))
        {
            var e = ReadEvent(scope, node);
            return _ => e;
        }
        if (type == typeof(FsmEvent[]) || type == typeof(List<FsmEvent>))
        {
            var events = ContentYaml.ExpectList(ctx.File, node, "a list of events").Children.Select(i => ReadEvent(scope, i)).ToArray();
            // The array or list is new on each call, while the events in it are the same objects
            // each time.
            return type.IsArray ? _ => events.Clone() : _ => new List<FsmEvent?>(events);
        }
        if (type == typeof(FsmTemplate))
        {
            var machine = ReadMachine(scope, node);
            // Remembered for the values read later in the same action, which is why ReadAction
            // puts machine fields first. Null when the content names no machine.
            scope.Machine = machine?.Definition;
            // The template is one shared object: the function ignores the machine it is given and
            // hands out the same one.
            return _ => machine;
        }
        if (type == typeof(FsmVarAssignment[])) return ReadAssignments(scope, node);
        if (type == typeof(FsmOwnerDefault)) return ReadOwnerDefault(scope, node);
        if (type == typeof(FsmOwnerDefault[]))
        {
            var owners = ContentYaml.ExpectList(ctx.File, node, "a list of objects").Children.Select(i => ReadOwnerDefault(scope, i)).ToArray();
            return fsm => Array.ConvertAll(owners, o => (FsmOwnerDefault)o(fsm)!);
        }
        if (type == typeof(FsmEventTarget)) return ReadEventTarget(scope, node);
        if (type == typeof(FsmProperty)) return ReadProperty(scope, node);
        // Comes after the array types handled above, so that variables, events and owners are not
        // taken for records.
        if (type.IsArray && type.GetElementType() is { } recordType && HoldsParameters(recordType))
        {
            var records = ContentYaml.ExpectList(ctx.File, node, $"a list of {recordType.Name}").Children
                .Select(i => ReadRecordParameter(scope, i, recordType)).ToArray();
            return fsm =>
            {
                var arr = Array.CreateInstance(recordType, records.Length);
                for (int i = 0; i < records.Length; i++) arr.SetValue(records[i](fsm), i);
                return arr;
            };
        }
        if (HoldsParameters(type)) return ReadRecordParameter(scope, node, type);
        // The constant is read and tracked once, here. The function then passes it through the
        // machine's Remap, so a copied component works on the copy's objects.
        var constant = scope.Track(ctx.ReadValue(node, type));
        return fsm => fsm.Remap(constant);
    }

    /// <summary>A record class with fields bound like an action's own (variables, events, targets), so a list of
    /// such records can carry one set of bindings per entry.</summary>
    private static bool HoldsParameters(Type type) =>
        ContentReadContext.IsRecordClass(type)
        && type.GetFields(BindingFlags.Instance | BindingFlags.Public).Any(f => IsParameterType(f.FieldType));

    /// <summary>
    /// Looks through arrays: FsmString[] counts because FsmString does, string[] does not.
    /// </summary>
    private static bool IsParameterType(Type t) =>
        typeof(NamedVariable).IsAssignableFrom(t) || t == typeof(FsmEvent) || t == typeof(FsmEventTarget) || t == typeof(FsmOwnerDefault)
        || (t.IsArray && IsParameterType(t.GetElementType()!));

    private static Func<Fsm, object?> ReadRecordParameter(Scope scope, YamlNode node, Type type)
    {
        var ctx = scope.Ctx;
        var map = ContentYaml.ExpectMap(ctx.File, node, $"a {type.Name}");
        var table = ContentFieldTable.For(type);
        var prototype = ContentReadContext.CreateRecord(type);
        // Goes through the entries twice in the same order, once for the fields and once for the
        // values, and Zip pairs them by position.
        var readers = ContentYaml.Entries(ctx.File, map)
            .Select(e => ctx.FindField(table, type, e.Key, e.KeyNode))
            .Zip(ContentYaml.Entries(ctx.File, map), (field, e) => (field, read: ReadParameter(scope, e.Value, field.FieldType, field.GetValue(prototype))))
            .ToArray();
        return fsm =>
        {
            // A new record for each call, so machines do not share one. Fields that the content
            // omits keep what CreateRecord gives them.
            var record = ContentReadContext.CreateRecord(type);
            foreach (var (field, read) in readers) field.SetValue(record, read(fsm));
            return record;
        };
    }

    /// <summary>A machine template by path, or a machine written inline.</summary>
    private static FsmTemplate? ReadMachine(Scope scope, YamlNode node)
    {
        var ctx = scope.Ctx;
        // An empty value means that no machine is given, which is not an error.
        if (ContentYaml.IsNull(node)) return null;
        // Text, or a map whose single key is `asset`, is a path. Get yields null for other
        // single-key maps, so { states: [...] } falls through and is read as an inline machine.
        YamlNode? pathNode = node is YamlScalarNode ? node
            : node is YamlMappingNode { Children.Count: 1 } one ? ContentYaml.Get(one, "asset") : null;
        if (pathNode is null)
        {
            // { none: ... } has one key too and would fail as an inline machine, so it goes to the
            // general reader first.
            if (node is YamlMappingNode { Children.Count: 1 } m && ContentYaml.Get(m, "none") is not null) return ctx.ReadValue<FsmTemplate>(node);
            // Inline: the objects it names are copied with the enclosing machine's.
            return new FsmTemplate(Read(ctx, node, "FSM", scope.Definition));
        }
        var path = ContentYaml.ExpectText(ctx.File, pathNode, "A machine template path");
        // The list is missing or empty when no template file is being read on this thread, for
        // instance with a machine inline in a component, and then there is nothing to run into.
        if (loading is { Count: > 0 } stack)
            foreach (var f in ctx.Store.FilesAt(path))
            {
                // Both sides are in the form Path.GetFullPath gives, the form LoadTemplate put on
                // the list. Another form in either place would miss a cycle.
                int at = stack.FindIndex(l => l.FullPath == Path.GetFullPath(f.FullPath));
                if (at < 0) continue;
                // The chain starts where the repeated file first appears. With A, B and C being
                // read and C naming B, the index is 1 and the message shows "B -> C -> B".
                var chain = stack.Skip(at).Select(l => l.File).Append(f.File);
                throw ctx.Error(pathNode, $"machine template '{path}' runs itself ({string.Join(" -> ", chain)})");
            }
        return (FsmTemplate)ctx.LoadAsset(pathNode, path, typeof(FsmTemplate));
    }

    /// <summary>Values for the variables of the machine the action names: { name: value }.</summary>
    private static Func<Fsm, object?> ReadAssignments(Scope scope, YamlNode node)
    {
        var ctx = scope.Ctx;
        // Taken now, because scope.Machine changes with the next action.
        var target = scope.Machine;
        var items = new List<(string Name, Func<Fsm, FsmVar> Value)>();
        foreach (var (name, keyNode, value) in ContentYaml.Entries(ctx.File, ContentYaml.ExpectMap(ctx.File, node, "variable values (name: value)")))
        {
            // Without a known machine there are no declarations to check the names against, so
            // each value has to state its kind, as in { count: { int: 3 } }.
            if (target is null)
            {
                var any = ReadVarParameter(scope, value);
                items.Add((name, fsm => (FsmVar)any(fsm)!));
                continue;
            }
            // When no variable has the name, FirstOrDefault gives a default tuple whose Create is
            // null, and that leads to the error.
            var declared = target.Variables.FirstOrDefault(v => v.Name == name).Create
                ?? throw ctx.Error(keyNode, $"machine '{target.Name}' has no variable '{name}' (variables: {(target.Variables.Count == 0 ? "none" : string.Join(", ", target.Variables.Select(v => v.Name)))})");
            // The sample tells the kind, so { count: 3 } is enough for an int variable. A `var:`
            // binding in the value still refers to the machine that holds the action, because the
            // scope is that machine's.
            var prototype = declared(null);
            var read = ReadVariableParameter(scope, value, prototype.GetType(), prototype);
            items.Add((name, fsm => new FsmVar((NamedVariable)read(fsm)!)));
        }
        var list = items.ToArray();
        return fsm =>
        {
            var made = new FsmVarAssignment[list.Length];
            for (int i = 0; i < made.Length; i++) made[i] = new FsmVarAssignment(list[i].Name, list[i].Value(fsm));
            return made;
        };
    }

    /// <summary>
    /// Text for the unknown-key error; the switch in ReadProperty does the accepting, so keep the
    /// two in step.
    /// </summary>
    private static readonly string[] propertyKeys = { "target", "property", "value" };

    /// <summary>A property setter: { target: object value, property: "A.B", value: any-kind value }.</summary>
    private static Func<Fsm, object?> ReadProperty(Scope scope, YamlNode node)
    {
        var ctx = scope.Ctx;
        var map = ContentYaml.ExpectMap(ctx.File, node, "a property (target, property, value)");
        Func<Fsm, object?>? target = null, value = null;
        string path = "";
        foreach (var (k, kn, v) in ContentYaml.Entries(ctx.File, map))
        {
            switch (k)
            {
                case "target": target = ReadVariableParameter(scope, v, typeof(FsmObject), new FsmObject()); break;
                case "property": path = ContentYaml.ExpectText(ctx.File, v, "A member path"); break;
                case "value": value = ReadVarParameter(scope, v); break;
                default: throw ctx.Error(kn, $"unknown key '{k}' in a property (known: {string.Join(", ", propertyKeys)})");
            }
        }
        // Only the member path is required. A missing target or value becomes an empty FsmObject
        // or FsmVar when the property is made.
        if (path.Length == 0) throw ctx.Error(map, "a property needs 'property:', the member path");
        return fsm => new FsmProperty
        {
            TargetObject = (FsmObject?)target?.Invoke(fsm) ?? new FsmObject(),
            PropertyName = path,
            Value = (FsmVar?)value?.Invoke(fsm) ?? new FsmVar(),
        };
    }

    /// <summary>
    /// Recognizes a map with exactly one key that is `var`, `global` or `none`. Everything else
    /// gives null and is read as a constant, so { var: clicks } is a binding while { int: 3 } and {
    /// ref: ... } are not.
    /// </summary>
    private static (string Key, YamlNode KeyNode, YamlNode Value)? Binding(YamlNode node)
    {
        if (node is not YamlMappingNode { Children.Count: 1 } m) return null;
        var (k, v) = m.Children.First();
        return k is YamlScalarNode { Value: "var" or "global" or "none" } ks ? (ks.Value!, k, v) : null;
    }

    /// <summary>
    /// Makes the variable for a field: the machine's own for `var:`, a shared one for `global:`, a
    /// marked empty one for `none:`, and otherwise a new variable holding a constant. The prototype
    /// supplies the kind, and a new variable of that kind wherever one is needed.
    /// </summary>
    private static Func<Fsm, object?> ReadVariableParameter(Scope scope, YamlNode node, Type type, NamedVariable prototype)
    {
        var ctx = scope.Ctx;
        if (Binding(node) is { } b)
        {
            switch (b.Key)
            {
                case "none":
                    // { none: false } is refused here, as it would say neither a value nor its
                    // absence.
                    if (!ctx.ReadBool(b.Value)) throw ctx.Error(b.Value, "the none mark is written { none: true }");
                    return _ => { var v = prototype.CreateEmpty(""); v.IsNone = true; return v; };
                case "var":
                {
                    var name = ContentYaml.ExpectText(ctx.File, b.Value, "A variable name");
                    if (!scope.Locals.TryGetValue(name, out var local))
                        throw ctx.Error(b.Value, $"unknown variable '{name}' (variables: {(scope.Locals.Count == 0 ? "none" : string.Join(", ", scope.Locals.Keys))})");
                    // Fits when the variable is of the field's type or of a type derived from it,
                    // so a clash of kinds is found at load and not while the machine runs.
                    if (!type.IsInstanceOfType(local))
                        throw ctx.Error(b.Value, $"variable '{name}' is a {local.Kind} variable, the field needs a {type.Name}");
                    // Only the name is kept; the lookup runs against whichever machine the
                    // function is called for.
                    return fsm => fsm.Variables.Find(name);
                }
                default:
                {
                    var name = ContentYaml.ExpectText(ctx.File, b.Value, "A global variable name");
                    var kind = prototype.Kind;
                    var file = ctx.File;
                    // Looked up when the function runs and not at load, so the global need not
                    // exist while the content is being read. One that is missing is then added
                    // empty, of the field's kind.
                    return _ =>
                    {
                        var g = FsmVariables.Global.Find(name);
                        if (g is null) return FsmVariables.Global.Add(prototype.CreateEmpty(name));
                        if (type.IsInstanceOfType(g)) return g;
                        // Nothing is thrown at this point. The field gets a separate empty
                        // variable, so it is not null, but what the action writes to it does not
                        // reach the global.
                        EngineLog.Error($"{file}: global '{name}' is a {g.Kind} variable, a parameter needs a {kind} one; it stays unbound.");
                        return prototype.CreateEmpty(name);
                    };
                }
            }
        }
        // Read once; each call then makes a new variable around the remapped value.
        var value = ReadConstant(scope, node, prototype);
        return fsm =>
        {
            var v = prototype.CreateEmpty("");
            v.RawValue = fsm.Remap(value);
            // The written form { enum: VALUE, type: ... } can choose a type that the prototype
            // does not have, so the type is taken from the value that was read.
            if (v is FsmEnum e && value is Enum ev) e.EnumType = ev.GetType();
            return v;
        };
    }

    /// <summary>
    /// For values of any kind. No field type exists to compare with, so a `var:` name only has to
    /// exist, and a constant has to state its kind as a declaration does.
    /// </summary>
    private static Func<Fsm, object?> ReadVarParameter(Scope scope, YamlNode node)
    {
        var ctx = scope.Ctx;
        if (Binding(node) is { } b)
        {
            var name = b.Key == "none" ? "" : ContentYaml.ExpectText(ctx.File, b.Value, "A variable name");
            switch (b.Key)
            {
                case "none": return _ => new FsmVar();
                case "var":
                    if (!scope.Locals.ContainsKey(name))
                        throw ctx.Error(b.Value, $"unknown variable '{name}' (variables: {(scope.Locals.Count == 0 ? "none" : string.Join(", ", scope.Locals.Keys))})");
                    return fsm => new FsmVar(fsm.Variables.Find(name)!);
                default:
                    // With no field type to give a kind, a missing global cannot be created here
                    // as it is for a typed field; the value stays empty.
                    return _ => FsmVariables.Global.Find(name) is { } g ? new FsmVar(g) : new FsmVar();
            }
        }
        var create = ReadVariable(scope, node, "");
        return fsm => new FsmVar(create(fsm));
    }

    /// <summary>A variable declaration `{ kind: value }` (enum: `type:`; array: `of:`), as a maker of fresh copies.</summary>
    private static Func<Fsm?, NamedVariable> ReadVariable(Scope scope, YamlNode node, string name)
    {
        var ctx = scope.Ctx;
        var file = ctx.File;
        var map = ContentYaml.ExpectMap(file, node, $"variable '{name}' (written {{ kind: value }})");
        string? kindKey = null;
        YamlNode? valueNode = null, kindNode = null, typeNode = null, ofNode = null;
        // Collects the nodes first and judges them after the loop, so `type:` and `of:` may stand
        // before or after the kind.
        foreach (var (k, kn, v) in ContentYaml.Entries(file, map))
        {
            if (k == "type") { typeNode = v; continue; }
            if (k == "of") { ofNode = v; continue; }
            if (!kinds.ContainsKey(k)) throw ctx.Error(kn, $"unknown variable kind '{k}' (kinds: {string.Join(", ", kinds.Keys)})");
            if (kindKey is not null) throw ctx.Error(kn, $"variable '{name}' has two kinds ('{kindKey}' and '{k}')");
            kindKey = k; kindNode = kn; valueNode = v;
        }
        if (kindKey is null) throw ctx.Error(map, $"variable '{name}' needs a kind (kinds: {string.Join(", ", kinds.Keys)})");
        var prototype = NamedVariable.CreateOfKind(kinds[kindKey]);
        if (prototype is FsmEnum fe)
        {
            if (typeNode is null) throw ctx.Error(kindNode!, $"enum variable '{name}' needs 'type:' (the enum type)");
            // Must be set before ReadConstant runs, which reads the value as this type.
            fe.EnumType = ResolveEnum(ctx, typeNode);
        }
        else if (typeNode is not null && prototype is not FsmArray) throw ctx.Error(typeNode, $"'type:' applies to enum variables only");
        if (prototype is FsmArray fa)
        {
            if (ofNode is null) throw ctx.Error(kindNode!, $"array variable '{name}' needs 'of:' (the element kind)");
            var of = ContentYaml.ExpectText(file, ofNode, "An element kind");
            // An array of arrays gets the same message as an unknown word.
            if (!kinds.TryGetValue(of, out var ek) || ek == VariableKind.Array) throw ctx.Error(ofNode, $"unknown element kind '{of}'");
            fa.ElementKind = ek;
            if (ek == VariableKind.Enum && typeNode is null) throw ctx.Error(ofNode, "an array of enums needs 'type:'");
        }
        else if (ofNode is not null) throw ctx.Error(ofNode, "'of:' applies to array variables only");
        // Passed on for arrays of enums. A plain enum variable already has its type in the
        // prototype.
        Type? enumType = typeNode is null ? null : ResolveEnum(ctx, typeNode);
        var value = ReadConstant(scope, valueNode!, prototype, enumType);
        return fsm =>
        {
            var v = prototype.CreateEmpty(name);
            // Null is the sample made while reading, where there is no machine to remap for. For a
            // real machine, Remap puts that component's objects in place of the ones written in
            // the content.
            v.RawValue = fsm is null ? Cloner.CloneValue(value, FsmDefinition.NoRemap) : fsm.Remap(value);
            return v;
        };
    }

    private static Type ResolveEnum(ContentReadContext ctx, YamlNode node)
    {
        var text = ContentYaml.ExpectText(ctx.File, node, "An enum type");
        Type? t;
        try { t = TypeRegistry.Resolve(text); }
        catch (AmbiguousTypeException e) { throw ctx.Error(node, $"enum type '{text}' is ambiguous: write one of {string.Join(", ", e.Candidates)}"); }
        // Covers a name that resolves to nothing and one that resolves to a type that is not an
        // enum.
        if (t is null || !t.IsEnum) throw ctx.Error(node, $"'{text}' is not a known enum type");
        return t;
    }

    /// <summary>The constant value of a variable of the prototype's kind.</summary>
    private static object? ReadConstant(Scope scope, YamlNode node, NamedVariable prototype, Type? elementEnum = null) =>
        scope.Track(ReadConstantValue(scope.Ctx, node, prototype, elementEnum));

    /// <summary>
    /// The prototype decides the type to read. Enums, arrays and objects need details from the
    /// prototype instance itself; for the other kinds its ValueType is enough.
    /// </summary>
    private static object? ReadConstantValue(ContentReadContext ctx, YamlNode node, NamedVariable prototype, Type? elementEnum)
    {
        switch (prototype)
        {
            case FsmEnum e:
                // Only a map with exactly these two keys is the explicit form, for example { enum:
                // Red, type: Ns.Hue }, and its type takes precedence over the prototype's.
                if (node is YamlMappingNode m && ContentYaml.Get(m, "enum") is { } ev && ContentYaml.Get(m, "type") is { } et && m.Children.Count == 2)
                    return ctx.ReadValue(ev, ResolveEnum(ctx, et));
                if (e.EnumType is null) throw ctx.Error(node, "this enum parameter has no enum type: write { enum: VALUE, type: EnumType }");
                return ctx.ReadValue(node, e.EnumType);
            case FsmArray a:
            {
                var items = ContentYaml.ExpectList(ctx.File, node, "an array's values").Children;
                // ElementKind alone does not say which enum, so that type has to come from the
                // caller; other kinds get theirs from a sample variable of the kind.
                var elementType = a.ElementKind == VariableKind.Enum
                    ? elementEnum ?? throw ctx.Error(node, "an array of enums needs 'type:'")
                    : NamedVariable.CreateOfKind(a.ElementKind).ValueType;
                return items.Select(i => ctx.ReadValue(i, elementType)).ToArray();
            }
            case FsmObject o:
                // Reads as the prototype's ObjectType, so a prototype with a narrower type narrows
                // what the content may name.
                return ctx.ReadValue(node, o.ObjectType);
            default:
                return ctx.ReadValue(node, prototype.ValueType);
        }
    }

    private static FsmEvent? ReadEvent(Scope scope, YamlNode node)
    {
        // Nothing written, or an empty name, means no event, and the field gets null.
        if (ContentYaml.IsNull(node)) return null;
        var name = ContentYaml.ExpectText(scope.Ctx.File, node, "An event name");
        if (name.Length == 0) return null;
        // Accepts the names this machine has gathered so far and events that are already global
        // when the content is read. Since actions are read last, the gathered names are complete
        // by then.
        if (!scope.Events.Contains(name) && !FsmEvent.IsEventGlobal(name))
            throw scope.Ctx.Error(node, $"unknown event '{name}' (declare it under 'events:'; known: {string.Join(", ", scope.Events.OrderBy(x => x, StringComparer.Ordinal))})");
        return FsmEvent.GetFsmEvent(name);
    }

    private static Func<Fsm, object?> ReadOwnerDefault(Scope scope, YamlNode node)
    {
        // Creates a new owner value on each call. Anything but `owner` or nothing is read below as
        // a scene-object variable, so { var: ... } and { global: ... } work too.
        if (ContentYaml.IsNull(node) || node is YamlScalarNode { Value: "owner" }) return _ => FsmOwnerDefault.Owner();
        var variable = ReadVariableParameter(scope, node, typeof(FsmSceneObject), new FsmSceneObject());
        return fsm => FsmOwnerDefault.Of((FsmSceneObject)variable(fsm)!);
    }

    private static Func<Fsm, object?> ReadEventTarget(Scope scope, YamlNode node)
    {
        var ctx = scope.Ctx;
        if (node is YamlScalarNode s && !ContentYaml.IsNull(s))
        {
            var kind = TargetKind(ctx, node, s.Value ?? "");
            // The single-word form is for kinds that need no further data. `object`, `machine` and
            // `component` are valid words but need the map form.
            if (kind is not (EventTargetKind.Self or EventTargetKind.BroadcastAll or EventTargetKind.Host or EventTargetKind.SubMachines))
                throw ctx.Error(node, $"an event target '{s.Value}' needs a map with its object or machine");
            return _ => new FsmEventTarget { Target = kind };
        }
        // An empty value is a scalar too, but it is kept out of the branch above and means the
        // machine itself.
        if (ContentYaml.IsNull(node)) return _ => FsmEventTarget.Self();
        var map = ContentYaml.ExpectMap(ctx.File, node, "An event target");
        // Also the kind for a map that has no `target:` key.
        var target = EventTargetKind.Self;
        Func<Fsm, object?>? obj = null, machine = null, children = null, exclude = null;
        FsmComponent? component = null;
        foreach (var (k, kn, v) in ContentYaml.Entries(ctx.File, map))
        {
            switch (k)
            {
                case "target": target = TargetKind(ctx, v, ContentYaml.ExpectText(ctx.File, v, "An event target kind")); break;
                case "object": obj = ReadOwnerDefault(scope, v); break;
                case "machine": machine = ReadVariableParameter(scope, v, typeof(FsmString), new FsmString()); break;
                case "children": children = ReadVariableParameter(scope, v, typeof(FsmBool), new FsmBool()); break;
                case "excludeSelf": exclude = ReadVariableParameter(scope, v, typeof(FsmBool), new FsmBool()); break;
                // A fixed reference and not a bindable variable. It is tracked here and remapped
                // when the target is made, so a copied object aims at the copy's component.
                case "component": component = scope.Track(ctx.ReadValue<FsmComponent>(v)); break;
                default: throw ctx.Error(kn, $"unknown key '{k}' in an event target (known: {string.Join(", ", targetKeys)})");
            }
        }
        // Checked after the loop because the keys come in any order. A missing `object:` is no
        // error: the owner is used.
        if (target == EventTargetKind.SceneObjectFsm && machine is null) throw ctx.Error(map, "a 'machine' target needs 'machine: NAME'");
        if (target == EventTargetKind.FsmComponent && component is null) throw ctx.Error(map, "a 'component' target needs 'component: { ref: PATH:FsmComponent }'");
        // Builds a new target per call; each part that the content leaves out gets an empty
        // default.
        return fsm => new FsmEventTarget
        {
            Target = target,
            SceneObject = (FsmOwnerDefault?)obj?.Invoke(fsm) ?? FsmOwnerDefault.Owner(),
            FsmName = (FsmString?)machine?.Invoke(fsm) ?? new FsmString(),
            SendToChildren = (FsmBool?)children?.Invoke(fsm) ?? new FsmBool(),
            ExcludeSelf = (FsmBool?)exclude?.Invoke(fsm) ?? new FsmBool(),
            FsmComponent = (FsmComponent?)fsm.Remap(component),
        };
    }

    /// <summary>
    /// Maps the content's words, case-sensitively, to kinds whose names differ in places: `machine`
    /// is SceneObjectFsm and `broadcast` is BroadcastAll.
    /// </summary>
    private static EventTargetKind TargetKind(ContentReadContext ctx, YamlNode node, string text) => text switch
    {
        "self" => EventTargetKind.Self,
        "object" => EventTargetKind.SceneObject,
        "machine" => EventTargetKind.SceneObjectFsm,
        "component" => EventTargetKind.FsmComponent,
        "broadcast" => EventTargetKind.BroadcastAll,
        "host" => EventTargetKind.Host,
        "subMachines" => EventTargetKind.SubMachines,
        _ => throw ctx.Error(node, $"unknown event target '{text}' (known: self, object, machine, component, broadcast, host, subMachines)"),
    };
}

/// <summary>The action classes content can name: every FsmStateAction of the loaded assemblies.</summary>
public static class FsmActionRegistry
{
    /// <summary>The action class of a short or full name; null when none. Throws AmbiguousTypeException for a shared short name.</summary>
    public static Type? Find(string name) => TypeRegistry.Resolve<FsmStateAction>(name);

    /// <summary>
    /// Asks TypeRegistry on each read; no list is kept here.
    /// </summary>
    public static IReadOnlyList<Type> All => TypeRegistry.AllOf<FsmStateAction>();
}
