// A machine as loaded from content: states, transitions, variables and, per action, the class
// and how to build each parameter. Loading checks everything once; Instantiate then makes a
// fresh machine for each component (new action instances, parameters bound to that machine's
// variables or to the global table). The scene objects and components content named are
// listed in References; a component keeps its own list of them, which Instantiate of its
// object remaps like any field, and the machine built for it swaps each named object for the
// component's (so a copy's machine works on the copy's objects).
using System;
using System.Collections.Generic;
using System.Reflection;

namespace Engine.StateMachines;

internal sealed class FsmDefinition
{
    public FsmDefinition(string file, string name) { File = file; Name = name; }

    public string File { get; }
    public string Name { get; set; }
    public string StartState { get; set; } = "";
    public List<(string Name, Func<Fsm?, NamedVariable> Create)> Variables { get; } = new();
    public List<(string Name, Func<Fsm?, NamedVariable> Create)> Globals { get; } = new();

    /// <summary>The objects the content names (inline sub-machines add theirs to the enclosing machine's list).</summary>
    public List<EngineObject> References { get; private set; } = new();

    /// <summary>Makes this (inline) machine add the objects it names to <paramref name="outer"/>'s list.</summary>
    public void ShareReferencesOf(FsmDefinition outer) => References = outer.References;

    internal static readonly Dictionary<EngineObject, EngineObject> NoRemap = new(ReferenceEqualityComparer.Instance);
    public List<string> GlobalEvents { get; } = new();
    public List<string> Events { get; } = new();
    public List<StateDefinition> States { get; } = new();
    public List<(string Event, string To)> GlobalTransitions { get; } = new();

    /// <summary>
    /// A new machine for <paramref name="owner"/>. <paramref name="objects"/> are the component's
    /// own copies of <see cref="References"/> (same order); a machine run by <paramref name="host"/>
    /// works on the host's objects.
    /// </summary>
    public Fsm Instantiate(FsmComponent owner, string? machineName, IReadOnlyList<EngineObject?>? objects, Fsm? host = null)
    {
        var fsm = new Fsm(owner, machineName ?? Name, File) { ObjectMap = host?.ObjectMap ?? ObjectMapFor(objects) };
        foreach (var (name, create) in Globals)
        {
            var existing = FsmVariables.Global.Find(name);
            var made = create(fsm);
            if (existing is null) FsmVariables.Global.Add(made);
            else if (existing.Kind != made.Kind)
                EngineLog.Error($"{File}: global '{name}' is declared {made.Kind} but already exists as {existing.Kind}.");
        }
        foreach (var e in GlobalEvents) FsmEvent.AddGlobalEvent(e);
        foreach (var (_, create) in Variables) fsm.Variables.Add(create(fsm));

        var events = new List<FsmEvent>();
        foreach (var e in Events) events.Add(FsmEvent.GetFsmEvent(e));
        fsm.Events = events;

        var states = new FsmState[States.Count];
        var byName = new Dictionary<string, FsmState>(StringComparer.Ordinal);
        for (int i = 0; i < states.Length; i++) byName[States[i].Name] = states[i] = new FsmState(fsm, States[i].Name);
        fsm.States = states;
        for (int i = 0; i < states.Length; i++)
        {
            var def = States[i];
            var transitions = new FsmTransition[def.Transitions.Count];
            for (int t = 0; t < transitions.Length; t++)
                transitions[t] = new FsmTransition(FsmEvent.GetFsmEvent(def.Transitions[t].Event), byName[def.Transitions[t].To]);
            states[i].Transitions = transitions;
        }
        var globals = new FsmTransition[GlobalTransitions.Count];
        for (int t = 0; t < globals.Length; t++)
            globals[t] = new FsmTransition(FsmEvent.GetFsmEvent(GlobalTransitions[t].Event), byName[GlobalTransitions[t].To]);
        fsm.GlobalTransitions = globals;
        // Actions last: their parameters bind to the variables made above.
        for (int i = 0; i < states.Length; i++)
        {
            var defs = States[i].Actions;
            var actions = new FsmStateAction[defs.Count];
            for (int a = 0; a < actions.Length; a++) actions[a] = defs[a].Create(fsm, states[i]);
            states[i].Actions = actions;
        }
        fsm.StartState = StartState.Length > 0 ? byName[StartState] : null;
        fsm.InitialVariables = InitialVariables(fsm);
        if (!errorChecked)
        {
            // Once per loaded machine: its copies share the same parameters.
            errorChecked = true;
            CheckActions(fsm);
        }
        return fsm;
    }

    private bool errorChecked;

    private Dictionary<EngineObject, EngineObject> ObjectMapFor(IReadOnlyList<EngineObject?>? objects)
    {
        var map = NoRemap;
        if (objects is null || objects.Count != References.Count) return map;
        for (int i = 0; i < objects.Count; i++)
        {
            var now = objects[i];
            if (now is null || ReferenceEquals(now, References[i])) continue;
            if (ReferenceEquals(map, NoRemap)) map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
            map[References[i]] = now;
        }
        return map;
    }

    /// <summary>A fresh table of the machine's locals with the values content gave them.</summary>
    public FsmVariables InitialVariables(Fsm? fsm)
    {
        var table = new FsmVariables();
        foreach (var (_, create) in Variables) table.Add(create(fsm));
        return table;
    }

    private void CheckActions(Fsm fsm)
    {
        foreach (var state in fsm.States)
            foreach (var a in state.Actions)
            {
                string? problem;
                try { problem = a.ErrorCheck(); }
                catch (Exception e)
                {
                    EngineLog.Exception(e, $"{File}: error check of action {a} in state '{state.Name}' of machine '{fsm.Name}'");
                    continue;
                }
                if (!string.IsNullOrEmpty(problem))
                    EngineLog.Error($"{File}: machine '{fsm.Name}', state '{state.Name}', action {a}: {problem}");
            }
    }
}

internal sealed class StateDefinition
{
    public StateDefinition(string name) { Name = name; }
    public string Name { get; }
    public List<ActionDefinition> Actions { get; } = new();
    public List<(string Event, string To)> Transitions { get; } = new();
}

internal sealed class ActionDefinition
{
    public ActionDefinition(Type type) { Type = type; }

    public Type Type { get; }
    public List<(FieldInfo Field, Func<Fsm, object?> Build)> Parameters { get; } = new();

    public FsmStateAction New()
    {
        var a = (FsmStateAction)Activator.CreateInstance(Type)!;
        a.DisplayName = Type.Name;
        a.Reset();
        FillMissing(a);
        return a;
    }

    public FsmStateAction Create(Fsm fsm, FsmState state)
    {
        var a = New();
        a.Fsm = fsm;
        a.State = state;
        foreach (var (field, build) in Parameters) field.SetValue(a, build(fsm));
        return a;
    }

    private static readonly Dictionary<Type, FieldInfo[]> parameterFields = new();

    /// <summary>Parameter objects Reset left empty get a default instance, so actions never meet null.</summary>
    private static void FillMissing(FsmStateAction a)
    {
        FieldInfo[] fields;
        lock (parameterFields)
        {
            if (!parameterFields.TryGetValue(a.GetType(), out fields!))
            {
                var list = new List<FieldInfo>();
                foreach (var f in Cloner.ContentFields(a.GetType()))
                {
                    var t = f.FieldType;
                    if (t.IsAbstract) continue;
                    if (typeof(NamedVariable).IsAssignableFrom(t) || t == typeof(FsmVar) || t == typeof(FsmOwnerDefault) || t == typeof(FsmEventTarget) || t == typeof(FsmProperty))
                        list.Add(f);
                }
                parameterFields[a.GetType()] = fields = list.ToArray();
            }
        }
        foreach (var f in fields)
            if (f.GetValue(a) is null) f.SetValue(a, Activator.CreateInstance(f.FieldType));
    }
}
