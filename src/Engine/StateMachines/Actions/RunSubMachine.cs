// Runs another machine inside a state. The machine is a template (`machine: Fsm/Name` or
// `{ asset: Fsm/Name }`) or written inline (`machine: { variables: ..., states: [...] }`).
// On each visit of the state the sub-machine starts over from its start state with its
// initial locals, then takes the values of `variables` (its variable's name -> a value, or a
// variable of this machine). It runs on this machine's component and object, is stepped with
// this state, and reaches this machine through the "host" event target. When it is in a state
// without transitions whose actions are all done it stops: finishEvent is sent and the action
// finishes (so this state's FINISHED can fire). Leaving the state first stops it (its active
// state exits).
using System;

namespace Engine.StateMachines;

public sealed class RunSubMachine : FsmStateAction
{
    public FsmTemplate? machine;
    public FsmVarAssignment[] variables = Array.Empty<FsmVarAssignment>();
    public FsmEvent? finishEvent;
    private Fsm? sub;

    /// <summary>The machine this action runs (built when its own machine starts).</summary>
    public Fsm? SubMachine => sub;

    public override void Reset()
    {
        machine = null;
        variables = Array.Empty<FsmVarAssignment>();
        finishEvent = null;
    }

    public override string ErrorCheck() => machine is null ? "No machine to run!" : "";

    public override void Awake()
    {
        if (machine) sub = Fsm.CreateSubMachine(machine!.Definition, this);
    }

    public override void OnEnter()
    {
        if (sub is null)
        {
            Finish();
            return;
        }
        sub.ResetForRestart();
        foreach (var v in variables)
            if (!v.ApplyTo(sub.Variables))
                EngineLog.Error($"{Fsm.File}: state '{State.Name}', {this}: machine '{sub.Name}' has no {v.Value.Kind} variable '{v.Name}'.");
        Fsm.StartSubMachine(sub);
    }

    public override void OnUpdate() => sub?.Update();

    public override void OnLateUpdate() => sub?.LateUpdate();

    public override void OnFixedUpdate() => sub?.FixedUpdate();

    public override void OnExit()
    {
        if (sub is not null) Fsm.StopSubMachine(sub);
    }

    internal override void SubMachineFinished(Fsm finished)
    {
        if (finished != sub) return;
        // The named event before FINISHED, when the state has transitions for both.
        SendEvent(finishEvent);
        Finish();
    }
}
