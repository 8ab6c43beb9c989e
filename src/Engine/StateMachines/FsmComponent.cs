// The component that carries one state machine. Content gives it a machine inline (`fsm:`)
// or from a template (`template: Fsm/Name`); code can give a template later (SetTemplate).
// The machine is built and started in Start (all actions awake, then the start state is
// entered); it updates in Update, LateUpdate and FixedUpdate. Disabling the component, or
// deactivating its object, pauses the machine in its state (its routines stop, as the
// object's routines do); enabling resumes it without entering the state again. Destroying
// the component leaves the active state (exit steps run) and drops its delayed events.
using System;

namespace Engine.StateMachines;

public sealed class FsmComponent : Behaviour
{
    // Shared by copies (Instantiate): the definition is never changed once loaded; each
    // component builds its own machine from it.
    [SerializeField] private FsmDefinition? definition;
    [SerializeField] private FsmTemplate? template;
    [SerializeField] private string? fsmName;
    private Fsm? fsm;

    /// <summary>The running machine; null before Start or when the component has no machine.</summary>
    public Fsm? Fsm => fsm;

    public FsmTemplate? Template => template;

    /// <summary>The machine's name (from its content unless set).</summary>
    public string FsmName
    {
        get => fsm?.Name ?? fsmName ?? definition?.Name ?? "";
        set
        {
            fsmName = value;
            if (fsm is not null) fsm.Name = value;
        }
    }

    public string ActiveStateName => fsm?.ActiveStateName ?? "";

    internal FsmDefinition? Definition => definition;

    internal void SetDefinition(FsmDefinition def, FsmTemplate? from)
    {
        definition = def;
        template = from;
    }

    /// <summary>Gives the component a machine from a template. A running machine is stopped
    /// (its state exits) and the new one starts at once.</summary>
    public void SetTemplate(FsmTemplate? newTemplate)
    {
        if (newTemplate is not null && !newTemplate) throw new ArgumentException("The template is destroyed.", nameof(newTemplate));
        bool wasStarted = fsm is not null;
        fsm?.Stop();
        fsm = null;
        template = newTemplate;
        definition = newTemplate?.Definition;
        if (wasStarted && Started) BuildAndStart();
    }

    /// <summary>Sends an event by name to this machine.</summary>
    public void SendEvent(string eventName)
    {
        if (string.IsNullOrEmpty(eventName)) return;
        fsm?.Event(FsmEvent.GetFsmEvent(eventName));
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
        fsm = definition.Instantiate(this);
        if (fsmName is not null) fsm.Name = fsmName;
        if (IsActiveAndEnabled) fsm.Start();
    }

    protected internal override void Start() => BuildAndStart();

    protected internal override void OnEnable()
    {
        if (fsm is null) return;
        if (!fsm.Started) fsm.Start();
        else fsm.Resume();
    }

    protected internal override void OnDisable() => fsm?.Pause();

    protected internal override void OnDestroy() => fsm?.Stop();

    protected internal override void Update() => fsm?.Update();

    protected internal override void LateUpdate() => fsm?.LateUpdate();

    protected internal override void FixedUpdate() => fsm?.FixedUpdate();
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
