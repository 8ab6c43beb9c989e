// Built-in actions of the machine package that content needs: waiting, sending events (at once,
// after a delay, next frame, random), finishing a state, and switching objects on or off.
using System;

namespace Engine.StateMachines;

/// <summary>Waits <c>time</c> seconds (scaled, or real with realTime), then sends finishEvent and finishes.</summary>
public sealed class Wait : FsmStateAction
{
    public FsmFloat time = 1f;
    public FsmEvent? finishEvent;
    public bool realTime;
    private double start;

    public override void Reset()
    {
        time = 1f;
        finishEvent = null;
        realTime = false;
    }

    public override void OnEnter()
    {
        start = Now;
        if (time.Value <= 0f) Done();
    }

    public override void OnUpdate()
    {
        if (Now - start >= time.Value - 1e-6) Done();
    }

    private double Now => realTime ? Time.RealtimeDouble : Time.NowDouble;

    private void Done()
    {
        Finish();
        SendEvent(finishEvent);
    }
}

/// <summary>Sends sendEvent to eventTarget; with a delay (at least 1 ms) through a delayed event,
/// finishing once it went out unless everyFrame keeps the action alive until the state is left.</summary>
public sealed class SendEvent : FsmStateAction
{
    public FsmEventTarget eventTarget = new();
    public FsmEvent? sendEvent;
    public FsmFloat delay = new();
    public bool everyFrame;
    private DelayedEvent? pending;

    public override void Reset()
    {
        eventTarget = new FsmEventTarget();
        sendEvent = null;
        delay = new FsmFloat();
        everyFrame = false;
    }

    public override void OnEnter()
    {
        pending = null;
        if (delay.Value >= 0.001f)
        {
            pending = SendDelayedEvent(eventTarget, sendEvent, delay.Value);
            if (pending is null && !everyFrame) Finish();
            return;
        }
        SendEvent(eventTarget, sendEvent);
        if (!everyFrame) Finish();
    }

    public override void OnUpdate()
    {
        if (pending is not null)
        {
            if (!everyFrame && DelayedEvent.WasSent(pending)) Finish();
            return;
        }
        if (everyFrame) SendEvent(eventTarget, sendEvent);
    }

    /// <summary>Whether the delayed event of the current visit has gone out.</summary>
    public bool DelayedEventSent => DelayedEvent.WasSent(pending);
}

/// <summary>Sends sendEvent on the first frame after the state was entered.</summary>
public sealed class NextFrameEvent : FsmStateAction
{
    public FsmEvent? sendEvent;
    private int enteredFrame;

    public override void Reset() => sendEvent = null;

    public override void OnEnter() => enteredFrame = Time.FrameCount;

    public override void OnUpdate()
    {
        if (Time.FrameCount == enteredFrame) return;
        Finish();
        SendEvent(sendEvent);
    }
}

/// <summary>Sends one of the state's transition events at random after delay seconds;
/// noRepeat avoids the event chosen last time (when there is another).</summary>
public sealed class RandomEvent : FsmStateAction
{
    public FsmFloat delay = new();
    public FsmBool noRepeat = new();
    private int last = -1;
    private DelayedEvent? pending;

    public override void Reset()
    {
        delay = new FsmFloat();
        noRepeat = new FsmBool();
    }

    public override void OnEnter()
    {
        var transitions = State.Transitions;
        if (transitions.Length == 0) { Finish(); return; }
        int pick;
        if (noRepeat.Value && transitions.Length > 1 && last >= 0)
        {
            pick = Random.Range(0, transitions.Length - 1);
            if (pick >= last) pick++;
        }
        else pick = Random.Range(0, transitions.Length);
        last = pick;
        var e = transitions[pick].Event;
        if (delay.Value < 0.001f)
        {
            Finish();
            SendEvent(e);
            return;
        }
        pending = SendDelayedEvent(null, e, delay.Value);
    }

    public override void OnUpdate()
    {
        if (DelayedEvent.WasSent(pending)) Finish();
    }

    public override void OnExit()
    {
        // A delayed pick belongs to this visit only.
        if (pending is not null && !pending.IsSent) Fsm.KillDelayedEvent(pending);
        pending = null;
    }
}

/// <summary>Ends the state at once: sends FINISHED, whatever the other actions are doing.</summary>
public sealed class FinishState : FsmStateAction
{
    public override void OnEnter()
    {
        Finish();
        SendEvent(FsmEvent.Finished);
    }
}

/// <summary>Sets an object active or inactive (recursive: every descendant's own flag too);
/// resetOnExit restores the opposite when the state is left.</summary>
public sealed class ActivateObject : FsmStateAction
{
    public FsmOwnerDefault gameObject = new();
    public FsmBool activate = true;
    public FsmBool recursive = new();
    public bool resetOnExit;
    public bool everyFrame;
    private SceneObject? touched;

    public override void Reset()
    {
        gameObject = new FsmOwnerDefault();
        activate = true;
        recursive = new FsmBool();
        resetOnExit = false;
        everyFrame = false;
    }

    public override void OnEnter()
    {
        Apply();
        if (!everyFrame) Finish();
    }

    public override void OnUpdate() => Apply();

    public override void OnExit()
    {
        if (resetOnExit && touched) Set(touched!, !activate.Value, recursive.Value);
        touched = null;
    }

    private void Apply()
    {
        var so = GetOwnerDefaultTarget(gameObject);
        if (so is null) return;
        touched = so;
        Set(so, activate.Value, recursive.Value);
    }

    private static void Set(SceneObject so, bool on, bool recursive)
    {
        if (recursive)
            foreach (var child in so.Transform.Children) Set(child.SceneObject, on, true);
        so.SetActive(on);
    }
}
