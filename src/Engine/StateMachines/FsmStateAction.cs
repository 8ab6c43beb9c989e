// The base of every state action. The machine calls, per instance:
//   Reset        once when created, before content sets the parameters (defaults)
//   Awake        once, when the machine starts, before the first enter
//   OnEnter      each time the state becomes active
//   OnUpdate / OnLateUpdate / OnFixedUpdate
//                each frame (or fixed step) while the state is active and the action has not
//                finished; only for actions whose class overrides them
//   OnExit       when the state is left, finished or not (only if the action entered)
//   ErrorCheck   once per loaded machine, after its parameters are set: a wrongly configured
//                action answers what is wrong and the machine logs it (it still runs)
// Finish() marks the action done for this visit (idempotent); when every action of the
// state is done the state raises FINISHED.
using System;
using System.Collections;
using System.Collections.Generic;
using System.Reflection;

namespace Engine.StateMachines;

public abstract class FsmStateAction
{
    internal readonly ActionCaps Caps;
    internal bool Awoken;
    internal bool Entered;

    protected FsmStateAction()
    {
        Caps = ActionCaps.Of(GetType());
    }

    /// <summary>The machine that runs this action (set before Awake).</summary>
    public Fsm Fsm { get; internal set; } = null!;

    public FsmState State { get; internal set; } = null!;

    /// <summary>The object that carries the machine.</summary>
    public SceneObject Owner => Fsm.Owner.SceneObject;

    public bool Finished { get; private set; }

    /// <summary>The name content gave the action (its class name unless given).</summary>
    public string DisplayName { get; internal set; } = "";

    public virtual void Reset() { }
    public virtual void Awake() { }
    public virtual void OnEnter() { }
    public virtual void OnUpdate() { }
    public virtual void OnLateUpdate() { }
    public virtual void OnFixedUpdate() { }
    public virtual void OnExit() { }

    /// <summary>What is wrong with the action's parameters ("Action sends no events!"), or empty.</summary>
    public virtual string ErrorCheck() => "";

    /// <summary>Ends this action's part in the current visit of its state.</summary>
    public void Finish()
    {
        if (Finished) return;
        Finished = true;
        Fsm?.ActionFinished(this);
    }

    /// <summary>A sub-machine this action runs has finished.</summary>
    internal virtual void SubMachineFinished(Fsm sub) { }

    internal void BeginVisit()
    {
        Finished = false;
        Entered = true;
    }

    // Helpers the actions use.

    /// <summary>Sends the event to this action's own machine; an empty event sends nothing.</summary>
    public void SendEvent(FsmEvent? e) => Fsm.Event(e);

    public void SendEvent(FsmEventTarget? target, FsmEvent? e) => Fsm.Event(target, e);

    /// <summary>The owner, or the object of the given variable; null when that is empty or destroyed.</summary>
    public SceneObject? GetOwnerDefaultTarget(FsmOwnerDefault? ownerDefault) => Fsm.GetOwnerDefaultTarget(ownerDefault);

    /// <summary>Runs a routine on the machine's component; it stops when that object is disabled or destroyed.</summary>
    public Routine StartRoutine(IEnumerator routine) => Fsm.Owner.StartRoutine(routine);

    public void StopRoutine(Routine? routine) => Fsm.Owner.StopRoutine(routine);

    public DelayedEvent? SendDelayedEvent(FsmEventTarget? target, FsmEvent? e, float delay) => Fsm.DelayedEvent(target, e, delay);

    public override string ToString() => DisplayName.Length > 0 ? DisplayName : GetType().Name;
}

/// <summary>Which per-frame steps an action type overrides (found once per type).</summary>
internal sealed class ActionCaps
{
    private static readonly Dictionary<Type, ActionCaps> cache = new();
    public bool Update, LateUpdate, FixedUpdate;

    public static ActionCaps Of(Type t)
    {
        lock (cache)
        {
            if (cache.TryGetValue(t, out var caps)) return caps;
            caps = new ActionCaps
            {
                Update = Overrides(t, nameof(FsmStateAction.OnUpdate)),
                LateUpdate = Overrides(t, nameof(FsmStateAction.OnLateUpdate)),
                FixedUpdate = Overrides(t, nameof(FsmStateAction.OnFixedUpdate)),
            };
            cache[t] = caps;
            return caps;
        }
    }

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public, null, Type.EmptyTypes, null);
        return m is not null && m.DeclaringType != typeof(FsmStateAction);
    }
}
