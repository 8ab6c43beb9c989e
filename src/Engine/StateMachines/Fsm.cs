// One running state machine: states with ordered actions, transitions (state + event ->
// state), global transitions (event -> state from any state), local variables and delayed
// events. The machine is driven by its FsmComponent: Start enters the start state, Update /
// LateUpdate / FixedUpdate run the active state's actions, disable pauses it, destroy exits.
// Events sent before the start wait (in order) and are delivered right after the start state
// was entered; a paused machine ignores events.
// A machine can run sub-machines (RunSubMachine): they share its component and objects, pause
// with it and are stepped by the action that runs them. A sub-machine finishes when it is in
// a state without transitions whose actions are all done: it stops and tells that action.
// Per-frame work allocates nothing: action arrays are fixed and the event queue is reused.
using System;
using System.Collections.Generic;

namespace Engine.StateMachines;

public sealed class FsmTransition
{
    internal FsmTransition(FsmEvent e, FsmState to) { Event = e; ToState = to; }
    public FsmEvent Event { get; }
    public FsmState ToState { get; }
}

public sealed class FsmState
{
    internal FsmState(Fsm fsm, string name) { Fsm = fsm; Name = name; }

    public Fsm Fsm { get; }
    public string Name { get; }
    public FsmStateAction[] Actions
    {
        get => actions;
        internal set { actions = value; steps = -1; }
    }
    private FsmStateAction[] actions = Array.Empty<FsmStateAction>();
    private int steps = -1;

    public FsmTransition[] Transitions { get; internal set; } = Array.Empty<FsmTransition>();

    /// <summary>The frame steps (1 update, 2 late update, 4 fixed update) some action of the state has: a state
    /// whose actions only enter and exit has nothing to do in a frame's passes.</summary>
    internal int Steps
    {
        get
        {
            if (steps >= 0) return steps;
            int s = 0;
            foreach (var a in actions)
                s |= (a.Caps.Update ? 1 : 0) | (a.Caps.LateUpdate ? 2 : 0) | (a.Caps.FixedUpdate ? 4 : 0);
            return steps = s;
        }
    }

    internal FsmTransition? Find(FsmEvent e)
    {
        var t = Transitions;
        for (int i = 0; i < t.Length; i++) if (ReferenceEquals(t[i].Event, e)) return t[i];
        return null;
    }

    public override string ToString() => Name;
}

public sealed class Fsm
{
    // Running machines in start order: the receivers of broadcasts.
    private static readonly List<Fsm> running = new();
    private const int MaxTransitionsPerDrain = 1000;
    // Events kept for a machine that never starts (an inactive object) would pile up for good.
    private const int MaxEventsBeforeStart = 256;

    private readonly Queue<FsmEvent> pending = new(8);
    private readonly List<DelayedEvent> delayed = new();
    private Queue<FsmEvent>? beforeStart;
    private bool beforeStartOverflowReported;
    private int depth;
    private bool finishedRaised;
    private bool atEnd;
    private List<Fsm>? subMachines;

    static Fsm()
    {
        EngineLoop.AddResetAction(running.Clear);
    }

    internal Fsm(FsmComponent owner, string name, string file)
    {
        Owner = owner;
        Name = name;
        File = file;
    }

    public FsmComponent Owner { get; }
    public string Name { get; set; }

    /// <summary>The content file the machine came from (for messages).</summary>
    public string File { get; }

    public FsmState[] States { get; internal set; } = Array.Empty<FsmState>();
    public FsmTransition[] GlobalTransitions { get; internal set; } = Array.Empty<FsmTransition>();
    public FsmState? StartState { get; internal set; }
    public FsmState? ActiveState { get; private set; }
    public string ActiveStateName => ActiveState?.Name ?? "";
    public FsmVariables Variables { get; } = new();

    /// <summary>The objects content named, as this machine's component has them now (load-time object -> its copy).</summary>
    internal Dictionary<EngineObject, EngineObject> ObjectMap { get; init; } = FsmDefinition.NoRemap;

    /// <summary>A constant of the content with the named objects swapped for this machine's (arrays and records copied).</summary>
    internal object? Remap(object? value) => Cloner.CloneValue(value, ObjectMap);

    /// <summary>The locals as content gave them (what a restart puts back).</summary>
    internal FsmVariables? InitialVariables { get; set; }
    public IReadOnlyList<FsmEvent> Events { get; internal set; } = Array.Empty<FsmEvent>();

    public bool Started { get; private set; }
    public bool Stopped { get; private set; }

    /// <summary>The machine that runs this one as a sub-machine; null for a component's own machine.</summary>
    public Fsm? Host { get; private set; }

    /// <summary>The sub-machines running now (run by actions of the active state).</summary>
    public IReadOnlyList<Fsm> SubMachines => (IReadOnlyList<Fsm>?)subMachines ?? Array.Empty<Fsm>();

    /// <summary>A sub-machine that reached a state without transitions with every action done (it has stopped).</summary>
    public bool Finished { get; private set; }

    // The action that runs this sub-machine: told when it finishes.
    private FsmStateAction? runner;

    /// <summary>Started, not stopped, component enabled and object active: it updates and receives events.</summary>
    public bool IsRunning => Started && !Stopped && Owner.IsActiveAndEnabled;

    /// <summary>The delayed events not yet sent.</summary>
    public int DelayedEventCount => delayed.Count;

    public FsmState? GetState(string name)
    {
        foreach (var s in States) if (s.Name == name) return s;
        return null;
    }

    internal static int RunningCount => running.Count;

    // Life.

    internal void Start()
    {
        if (Started || Stopped) return;
        Started = true;
        foreach (var s in States)
            foreach (var a in s.Actions)
            {
                if (a.Awoken) continue;
                a.Awoken = true;
                Guard(a, "Awake", 0);
            }
        Resume();
        if (StartState is not null) EnterFirst(StartState);
        if (beforeStart is { Count: > 0 } early)
        {
            while (early.Count > 0) pending.Enqueue(early.Dequeue());
            Drain();
        }
    }

    private void EnterFirst(FsmState s)
    {
        depth++;
        try { Enter(s); }
        finally { depth--; }
        Drain();
    }

    internal void Pause()
    {
        running.Remove(this);
        if (subMachines is { } subs) foreach (var sub in subs) sub.Pause();
    }

    internal void Resume()
    {
        if (Started && !Stopped && !running.Contains(this)) running.Add(this);
        if (subMachines is { } subs) foreach (var sub in subs) sub.Resume();
    }

    // Sub-machines.

    /// <summary>A machine that <paramref name="by"/> runs: same component, this machine's objects.</summary>
    internal Fsm CreateSubMachine(FsmDefinition definition, FsmStateAction by)
    {
        var sub = definition.Instantiate(Owner, null, null, host: this);
        sub.Host = this;
        sub.runner = by;
        return sub;
    }

    internal void StartSubMachine(Fsm sub)
    {
        subMachines ??= new List<Fsm>(2);
        if (!subMachines.Contains(sub)) subMachines.Add(sub);
        sub.Start();
    }

    internal void StopSubMachine(Fsm sub)
    {
        subMachines?.Remove(sub);
        sub.Stop();
    }

    private void Complete()
    {
        Finished = true;
        Stop();
        Host?.subMachines?.Remove(this);
        runner?.SubMachineFinished(this);
    }

    /// <summary>Leaves the active state for good (its actions' exits run) and drops delayed events.</summary>
    internal void Stop()
    {
        if (Stopped) return;
        Stopped = true;
        running.Remove(this);
        foreach (var d in delayed) d.IsKilled = true;
        delayed.Clear();
        pending.Clear();
        beforeStart?.Clear();
        if (ActiveState is { } s)
        {
            depth++;
            try { Exit(s); }
            finally { depth--; }
        }
        ActiveState = null;
    }

    /// <summary>
    /// Leaves the active state (exits run), drops delayed and queued events, puts the locals back
    /// to their initial values and makes the machine ready to start again. The actions are kept,
    /// so their awake step does not run a second time.
    /// </summary>
    internal void ResetForRestart()
    {
        Stop();
        if (InitialVariables is { } initial) Variables.ApplyValues(initial);
        Started = false;
        Stopped = false;
        Finished = false;
        finishedRaised = false;
        beforeStartOverflowReported = false;
        foreach (var s in States)
            foreach (var a in s.Actions) a.Entered = false;
    }

    // Frame steps.

    internal void Update()
    {
        if (!IsRunning) return;
        RunDelayed();
        RunActions(0);
    }

    internal void LateUpdate()
    {
        if (IsRunning) RunActions(1);
    }

    internal void FixedUpdate()
    {
        if (IsRunning) RunActions(2);
    }

    /// <summary>How many passes over a state's actions the frame steps made (a state without actions for the step
    /// makes none).</summary>
    internal static long ActionPasses { get; private set; }

    private void RunActions(int kind)
    {
        var state = ActiveState;
        if (state is null) return;
        // Nothing queued, and no action of the state takes this step: the pass would visit every action for nothing.
        if (pending.Count == 0 && (state.Steps & (1 << kind)) == 0) return;
        ActionPasses++;
        var actions = state.Actions;
        depth++;
        try
        {
            for (int i = 0; i < actions.Length; i++)
            {
                var a = actions[i];
                if (a.Finished) continue;
                var caps = a.Caps;
                if (kind == 0 ? !caps.Update : kind == 1 ? !caps.LateUpdate : !caps.FixedUpdate) continue;
                Guard(a, kind == 0 ? "OnUpdate" : kind == 1 ? "OnLateUpdate" : "OnFixedUpdate", kind + 1);
                // An event sent by this action ends the state's pass: the rest wait for the next one.
                if (pending.Count > 0 || ActiveState != state || Stopped) break;
            }
        }
        finally { depth--; }
        Drain();
    }

    private void RunDelayed()
    {
        if (delayed.Count == 0) return;
        double now = Time.NowDouble;
        for (int i = 0; i < delayed.Count; i++)
        {
            var d = delayed[i];
            if (d.DueTime > now) continue;
            delayed.RemoveAt(i--);
            d.IsSent = true;
            Event(d.Target, d.Event);
            if (Stopped) return;
        }
    }

    // Events.

    /// <summary>Sends an event to this machine: it takes the active state's transition for it, or a
    /// global one. Before the machine starts the event waits for the start.</summary>
    public void Event(FsmEvent? e)
    {
        if (FsmEvent.IsNullOrEmpty(e) || Stopped) return;
        if (!Started)
        {
            KeepForStart(e!);
            return;
        }
        if (!Owner.IsActiveAndEnabled) return;
        if (depth > 0)
        {
            // Busy: keep only events that lead somewhere, so a stray event cannot cut a state short.
            if (ActiveState is not null && FindTransition(ActiveState, e!) is null) return;
            pending.Enqueue(e!);
            return;
        }
        pending.Enqueue(e!);
        Drain();
    }

    public void Event(string eventName) => Event(FsmEvent.GetFsmEvent(eventName));

    private void KeepForStart(FsmEvent e)
    {
        beforeStart ??= new Queue<FsmEvent>(4);
        if (beforeStart.Count < MaxEventsBeforeStart)
        {
            beforeStart.Enqueue(e);
            return;
        }
        if (beforeStartOverflowReported) return;
        beforeStartOverflowReported = true;
        EngineLog.Error($"{File}: machine '{Name}' on '{OwnerName}' has not started and already holds {MaxEventsBeforeStart} events for its start: '{e.Name}' and later ones are dropped.");
    }

    private string OwnerName => Owner ? Owner.Name : "?";

    /// <summary>Sends an event to the recipients of a target (null: this machine).</summary>
    public void Event(FsmEventTarget? target, FsmEvent? e)
    {
        if (FsmEvent.IsNullOrEmpty(e)) return;
        if (target is null) { Event(e); return; }
        switch (target.Target)
        {
            case EventTargetKind.Self:
                Event(e);
                break;
            case EventTargetKind.BroadcastAll:
                Broadcast(e!, target.ExcludeSelf.Value ? this : null);
                break;
            case EventTargetKind.FsmComponent:
                if (target.FsmComponent) target.FsmComponent!.Fsm?.Event(e);
                break;
            case EventTargetKind.Host:
                Host?.Event(e);
                break;
            case EventTargetKind.SubMachines:
                // A copy: a receiver may finish, or make this machine leave the state that runs them.
                if (subMachines is { Count: > 0 } subs)
                    foreach (var sub in subs.ToArray()) sub.Event(e);
                break;
            case EventTargetKind.SceneObject:
            case EventTargetKind.SceneObjectFsm:
                var so = GetOwnerDefaultTarget(target.SceneObject);
                if (!so) return;
                var name = target.Target == EventTargetKind.SceneObjectFsm ? target.FsmName.Value : null;
                var list = target.SendToChildren.Value ? so!.GetComponentsInChildren<FsmComponent>() : so!.GetComponents<FsmComponent>();
                foreach (var c in list)
                {
                    var f = c.Fsm;
                    if (f is null || (target.ExcludeSelf.Value && f == this)) continue;
                    if (name is not null && f.Name != name) continue;
                    f.Event(e);
                    // By name: the first machine of that name on each object.
                    if (name is not null && !target.SendToChildren.Value) break;
                }
                break;
        }
    }

    /// <summary>Sends the event to every running machine of every loaded scene.</summary>
    public static void Broadcast(FsmEvent e, Fsm? except = null)
    {
        if (FsmEvent.IsNullOrEmpty(e) || running.Count == 0) return;
        // A copy: receivers may start, stop or destroy machines.
        var snapshot = running.ToArray();
        foreach (var f in snapshot)
            if (f != except) f.Event(e);
    }

    public static void Broadcast(string eventName) => Broadcast(FsmEvent.GetFsmEvent(eventName));

    /// <summary>Sends an event after <paramref name="delay"/> scaled seconds, from this machine's update.</summary>
    public DelayedEvent? DelayedEvent(FsmEventTarget? target, FsmEvent? e, float delay)
    {
        if (FsmEvent.IsNullOrEmpty(e)) return null;
        var d = new DelayedEvent(this, target, e!, Time.NowDouble + Math.Max(0f, delay));
        delayed.Add(d);
        return d;
    }

    public void KillDelayedEvent(DelayedEvent? d)
    {
        if (d is null) return;
        d.IsKilled = true;
        delayed.Remove(d);
    }

    public void KillDelayedEvents()
    {
        foreach (var d in delayed) d.IsKilled = true;
        delayed.Clear();
    }

    /// <summary>Enters the named state at once (leaving the active one).</summary>
    public void SetState(string name)
    {
        var s = GetState(name) ?? throw new ArgumentException($"Machine '{Name}' has no state '{name}'.", nameof(name));
        if (!Started || Stopped) throw new InvalidOperationException($"Machine '{Name}' is not running.");
        depth++;
        try { ChangeState(s); }
        finally { depth--; }
        Drain();
    }

    public SceneObject? GetOwnerDefaultTarget(FsmOwnerDefault? ownerDefault)
    {
        if (ownerDefault is null || ownerDefault.OwnerOption == OwnerDefaultOption.UseOwner)
            return Owner ? Owner.SceneObject : null;
        var so = ownerDefault.SceneObject.Value;
        return so ? so : null;
    }

    private FsmTransition? FindTransition(FsmState state, FsmEvent e)
    {
        var t = state.Find(e);
        if (t is not null) return t;
        var g = GlobalTransitions;
        for (int i = 0; i < g.Length; i++) if (ReferenceEquals(g[i].Event, e)) return g[i];
        return null;
    }

    // Event handling order, for an event sent while the machine runs an action (enter, update
    // or exit): the sending action's step finishes; the state's remaining actions are not
    // entered (or updated) in that pass; then the state is left (exit of every action that
    // entered) and the new state is entered at once, in the same frame. Events queue in the
    // order sent; each is matched against the state active when its turn comes.
    private void Drain()
    {
        if (depth > 0) return;
        int guard = 0;
        while (pending.Count > 0 && !Stopped)
        {
            var e = pending.Dequeue();
            var state = ActiveState;
            if (state is null) continue;
            var t = FindTransition(state, e);
            if (t is null) continue;
            if (++guard > MaxTransitionsPerDrain)
            {
                pending.Clear();
                EngineLog.Error($"{File}: machine '{Name}' on '{OwnerName}' took {MaxTransitionsPerDrain} transitions in one go (last '{e.Name}' in state '{state.Name}'): stopped the loop.");
                return;
            }
            depth++;
            try { ChangeState(t.ToState); }
            finally { depth--; }
        }
        if (atEnd && Host is not null && !Stopped) Complete();
    }

    private void ChangeState(FsmState to)
    {
        if (ActiveState is { } from) Exit(from);
        if (Stopped) return;
        Enter(to);
    }

    /// <summary>How many times a state was entered since the machine started: a look that finds the machine in the state
    /// it last saw can tell from this whether it went round in between.</summary>
    public long StatesEntered { get; private set; }

    private void Enter(FsmState s)
    {
        StatesEntered++;
        ActiveState = s;
        finishedRaised = false;
        atEnd = false;
        int before = pending.Count;
        var actions = s.Actions;
        for (int i = 0; i < actions.Length; i++) actions[i].Entered = false;
        for (int i = 0; i < actions.Length; i++)
        {
            var a = actions[i];
            a.BeginVisit();
            Guard(a, "OnEnter", 4);
            if (pending.Count > before || ActiveState != s || Stopped) return;
        }
        RaiseFinishedIfDone(s);
    }

    private void Exit(FsmState s)
    {
        var actions = s.Actions;
        for (int i = 0; i < actions.Length; i++)
        {
            var a = actions[i];
            if (!a.Entered) continue;
            a.Entered = false;
            Guard(a, "OnExit", 5);
        }
    }

    internal void ActionFinished(FsmStateAction a)
    {
        // Finished from outside a step (a routine, a callback): raise and handle FINISHED now.
        if (depth > 0 || a.State != ActiveState) return;
        RaiseFinishedIfDone(a.State);
        Drain();
    }

    private void RaiseFinishedIfDone(FsmState s)
    {
        if (finishedRaised || ActiveState != s) return;
        var actions = s.Actions;
        for (int i = 0; i < actions.Length; i++) if (!actions[i].Finished) return;
        finishedRaised = true;
        if (s.Transitions.Length == 0) atEnd = true;
        if (FindTransition(s, FsmEvent.Finished) is null) return;
        pending.Enqueue(FsmEvent.Finished);
    }

    private void Guard(FsmStateAction a, string step, int kind)
    {
        try
        {
            switch (kind)
            {
                case 0: a.Awake(); break;
                case 1: a.OnUpdate(); break;
                case 2: a.OnLateUpdate(); break;
                case 3: a.OnFixedUpdate(); break;
                case 4: a.OnEnter(); break;
                default: a.OnExit(); break;
            }
        }
        catch (Exception e)
        {
            EngineLog.Exception(e, $"{step} of action {a} in state '{a.State?.Name}' of machine '{Name}' on '{OwnerName}' ({File})");
        }
        if (kind is 1 or 2 or 3 && a.Finished && !finishedRaised) RaiseFinishedIfDone(a.State!);
    }

    public override string ToString() => $"{Name} ({ActiveStateName})";
}
