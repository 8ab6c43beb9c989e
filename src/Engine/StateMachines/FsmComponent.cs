// The component that carries one state machine. Content gives it a machine inline (`fsm:`)
// or from a template (`template: Fsm/Name`); code can give a template later (SetTemplate).
// The machine is built and started in Start (all actions awake, then the start state is
// entered); it updates in Update, LateUpdate and FixedUpdate. Disabling the component, or
// deactivating its object, pauses the machine in its state (its routines stop, as the
// object's routines do); enabling resumes it without entering the state again. Destroying
// the component leaves the active state (exit steps run) and drops its delayed events.
// Restart starts the machine over from its start state with its initial locals; CopyTo gives
// another object the same machine.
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

    /// <summary>The running machine; null before Start or when the component has no machine.</summary>
    public Fsm? Fsm => Own;

    // A copy made field by field (reflection copies of components) carries the source's running
    // machine: it is never driven from here, the copy builds its own in Start.
    private Fsm? Own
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
        get => Own?.Name ?? fsmName ?? definition?.Name ?? "";
        set
        {
            fsmName = value;
            if (Own is { } f) f.Name = value;
        }
    }

    public string ActiveStateName => Own?.ActiveStateName ?? "";

    internal FsmDefinition? Definition => definition;

    internal void SetDefinition(FsmDefinition def, FsmTemplate? from)
    {
        definition = def;
        template = from;
        references = def.References.ToArray();
    }

    /// <summary>Gives the component a machine from a template. A running machine is stopped
    /// (its state exits) and the new one starts at once.</summary>
    public void SetTemplate(FsmTemplate? newTemplate)
    {
        if (newTemplate is not null && !newTemplate) throw new ArgumentException("The template is destroyed.", nameof(newTemplate));
        bool wasStarted = Own is not null;
        fsm?.Stop();
        fsm = null;
        template = newTemplate;
        definition = newTemplate?.Definition;
        references = definition?.References.ToArray() ?? Array.Empty<EngineObject?>();
        if (wasStarted && Started) BuildAndStart();
    }

    /// <summary>
    /// Starts the machine over: the active state is left (its exits run), delayed events are
    /// dropped, the locals take their initial values again and the start state is entered at
    /// once. Globals keep their values. On a disabled component (or inactive object) the machine
    /// waits at its start and enters it when enabled. Before Start this changes nothing: the
    /// machine starts fresh anyway.
    /// </summary>
    public void Restart()
    {
        if (definition is null) throw new InvalidOperationException($"The state machine component on '{(SceneObject ? SceneObject.Name : "?")}' has no machine to restart.");
        if (IsRemoved) throw new InvalidOperationException("The state machine component is destroyed.");
        var f = Own;
        if (f is null)
        {
            if (Started) BuildAndStart();
            return;
        }
        f.ResetForRestart();
        if (IsActiveAndEnabled) f.Start();
    }

    /// <summary>
    /// Adds to <paramref name="target"/> a component with this one's machine: the same template
    /// (or inline machine), name and enabled flag. The copy builds its own machine, with fresh
    /// locals, when it starts.
    /// </summary>
    public FsmComponent CopyTo(SceneObject target)
    {
        if (!target) throw new ArgumentException("The target object is missing or destroyed.", nameof(target));
        if (IsRemoved) throw new InvalidOperationException("The state machine component is destroyed.");
        var copy = target.AddComponent<FsmComponent>();
        copy.Enabled = Enabled;
        copy.fsmName = fsmName ?? Own?.Name;
        if (definition is not null) copy.SetTemplateOrDefinition(definition, template, references);
        return copy;
    }

    private void SetTemplateOrDefinition(FsmDefinition def, FsmTemplate? from, EngineObject?[] objects)
    {
        bool started = Own is not null;
        fsm?.Stop();
        fsm = null;
        definition = def;
        template = from;
        references = (EngineObject?[])objects.Clone();
        if (started && Started) BuildAndStart();
    }

    /// <summary>Sends an event by name to this machine.</summary>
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

    private void BuildAndStart()
    {
        if (definition is null || IsRemoved) return;
        fsm = definition.Instantiate(this, fsmName, references);
        if (IsActiveAndEnabled) fsm.Start();
    }

    protected internal override void Start() => BuildAndStart();

    protected internal override void OnEnable()
    {
        if (Own is not { } f) return;
        if (!f.Started) f.Start();
        else f.Resume();
    }

    protected internal override void OnDisable() => Own?.Pause();

    protected internal override void OnDestroy() => Own?.Stop();

    protected internal override void Update() => Own?.Update();

    protected internal override void LateUpdate() => Own?.LateUpdate();

    protected internal override void FixedUpdate() => Own?.FixedUpdate();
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
