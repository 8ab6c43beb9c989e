// The component that carries one state machine. Content gives it a machine inline (`fsm:`)
// or from a template (`template: Fsm/Name`); code can give a template later (SetTemplate).
// The machine exists as soon as the component has one: SetTemplate builds it at once, a
// loaded or copied component when it wakes (or when first asked for it). So callers can
// read and set its variables and send it events in the same call that added it; events
// sent before it starts wait and are delivered, in order, once it has entered its start
// state. It starts in Start (all actions awake, then the start state is entered) and
// updates in Update, LateUpdate and FixedUpdate. Disabling the component, or deactivating
// its object, pauses the machine in its state (its routines stop, as the object's routines
// do); enabling resumes it without entering the state again. Destroying the component
// leaves the active state (exit steps run) and drops its delayed events. Restart starts the
// machine over from its start state with its initial locals; CopyTo gives another object
// the same machine.
using System;

namespace Engine.StateMachines;

public sealed class FsmComponent : Behaviour
{
    // Shared by copies (Instantiate): the definition is never changed once loaded; each
    // component builds its own machine from it.
    [SerializeField] private FsmDefinition? definition;
    [SerializeField] private FsmTemplate? template;
    [SerializeField] private string? fsmName;
    // The objects the machine's content names, in the definition's order. A content field, so
    // Instantiate remaps it as it remaps any component's references: a copy's machine works
    // on the copy's objects, and objects outside the copied tree stay the same.
    [SerializeField] private EngineObject?[] references = Array.Empty<EngineObject?>();
    private Fsm? fsm;

    /// <summary>The component's machine (built on first need, started or not); null when it has none.</summary>
    public Fsm? Fsm => Own;

    private Fsm? Own
    {
        get
        {
            var f = Built;
            if (f is null && definition is not null && !IsRemoved)
                fsm = f = definition.Instantiate(this, fsmName, references);
            return f;
        }
    }

    // The machine built so far. A copy made field by field (reflection copies of components)
    // carries the source's machine: it is never driven from here, the copy builds its own.
    private Fsm? Built
    {
        get
        {
            if (fsm is not null && !ReferenceEquals(fsm.Owner, this)) fsm = null;
            return fsm;
        }
    }

    public FsmTemplate? Template => template;

    /// <summary>The machine's name (from its content unless set).</summary>
    public string FsmName
    {
        get => Built?.Name ?? fsmName ?? definition?.Name ?? "";
        set
        {
            fsmName = value;
            if (Built is { } f) f.Name = value;
        }
    }

    public string ActiveStateName => Built?.ActiveStateName ?? "";

    /// <summary>The states the machine has entered so far (<see cref="Fsm.StatesEntered"/>).</summary>
    public long StatesEntered => Built?.StatesEntered ?? 0;

    internal FsmDefinition? Definition => definition;

    internal void SetDefinition(FsmDefinition def, FsmTemplate? from)
    {
        definition = def;
        template = from;
        references = def.References.ToArray();
    }

    /// <summary>Gives the component a machine from a template, built at once. A running machine
    /// is stopped (its state exits); on a component past its Start the new one starts at once,
    /// otherwise in Start.</summary>
    public void SetTemplate(FsmTemplate? newTemplate)
    {
        if (newTemplate is not null && !newTemplate) throw new ArgumentException("The template is destroyed.", nameof(newTemplate));
        Replace(newTemplate?.Definition, newTemplate, newTemplate?.Definition.References.ToArray());
    }

    private void Replace(FsmDefinition? def, FsmTemplate? from, EngineObject?[]? objects)
    {
        Built?.Stop();
        fsm = null;
        definition = def;
        template = from;
        references = objects ?? Array.Empty<EngineObject?>();
        if (Own is { } f && Started && IsActiveAndEnabled) f.Start();
    }

    /// <summary>
    /// Starts the machine over: the active state is left (its exits run), delayed and waiting
    /// events are dropped, the locals take their initial values again and the start state is
    /// entered at once. Globals keep their values. On a disabled component (or inactive object),
    /// or before the component's Start, the machine waits at its start and enters it then.
    /// </summary>
    public void Restart()
    {
        if (definition is null) throw new InvalidOperationException($"The state machine component on '{(SceneObject ? SceneObject.Name : "?")}' has no machine to restart.");
        if (IsRemoved) throw new InvalidOperationException("The state machine component is destroyed.");
        var f = Own!;
        f.ResetForRestart();
        if (Started && IsActiveAndEnabled) f.Start();
    }

    /// <summary>
    /// Adds to <paramref name="target"/> a component with this one's machine: the same template
    /// (or inline machine, naming the same objects), name and enabled flag. The copy has its own
    /// machine, with fresh locals, which starts with the new component.
    /// </summary>
    public FsmComponent CopyTo(SceneObject target)
    {
        if (!target) throw new ArgumentException("The target object is missing or destroyed.", nameof(target));
        if (IsRemoved) throw new InvalidOperationException("The state machine component is destroyed.");
        var copy = target.AddComponent<FsmComponent>();
        copy.Enabled = Enabled;
        copy.fsmName = fsmName ?? Built?.Name;
        if (definition is not null) copy.Replace(definition, template, (EngineObject?[])references.Clone());
        return copy;
    }

    /// <summary>Sends an event by name to this machine (kept until it starts, when it has not yet).</summary>
    public void SendEvent(string eventName)
    {
        if (string.IsNullOrEmpty(eventName)) return;
        Own?.Event(FsmEvent.GetFsmEvent(eventName));
    }

    /// <summary>Sends an event by name to every running machine.</summary>
    public static void BroadcastEvent(string eventName)
    {
        if (string.IsNullOrEmpty(eventName)) return;
        Fsm.Broadcast(FsmEvent.GetFsmEvent(eventName));
    }

    // A loaded or copied component has its machine from its first wake on.
    protected internal override void Awake() => _ = Own;

    protected internal override void Start()
    {
        if (Own is { Started: false } f && IsActiveAndEnabled) f.Start();
    }

    protected internal override void OnEnable()
    {
        // A new component's first start is Start's (OnEnable comes before it).
        if (!Started || Own is not { } f) return;
        if (!f.Started) f.Start();
        else f.Resume();
    }

    protected internal override void OnDisable() => Built?.Pause();

    protected internal override void OnDestroy() => Built?.Stop();

    protected internal override void Update() => Built?.Update();

    protected internal override void LateUpdate() => Built?.LateUpdate();

    protected internal override void FixedUpdate() => Built?.FixedUpdate();
}

/// <summary>A reusable machine from a `NAME.fsm.yaml` file under Resources.</summary>
public sealed class FsmTemplate : EngineObject
{
    internal FsmTemplate(FsmDefinition definition)
    {
        Definition = definition;
        Name = definition.Name;
    }

    internal FsmDefinition Definition { get; }

    /// <summary>The machine name its copies get.</summary>
    public string FsmName => Definition.Name;

    public string File => Definition.File;

    public string StartStateName => Definition.StartState;
}
