// The bridge from the pipe systems' progress events to the scene's state machines: a scene
// component subscribed (while enabled) to the progress events on the message bus, which routes
// each named event by a prefix in its name: the listener's own object name reaches its direct
// hook, "out_" its out hook, "gl_fsm_" a global state-machine event and "fsm_" a local one (with
// the listener's prefixes), each also copied to the subscribed machines. Its routing is traced in
// debug builds. The animation and sub-system listeners derive from it.
using System.Collections.Generic;
using Engine;
using Engine.Messaging;
using Engine.StateMachines;

namespace Tiko.ToolKit.GameSystems.WaterWriting;

public class PipeSystemFlowListener : Behaviour
{
    /// <summary>A state machine by name on an object.</summary>
    [System.Serializable]
    public sealed class FsmSceneObjectBridge
    {
        public SceneObject? fsmOwner;
        public string fsmName = "FSM";
    }

    public enum FlowDirection
    {
        None = 0,
        Backward = 1,
        Forward = 2,
    }

    public bool isDirectlyListner;
    public FsmComponent? fsm;
    public List<FsmSceneObjectBridge> fsmSubscribers = new();
    public string prefixGlobalFsmEvent = "GL_PSF_";
    public string prefixFsmEvent = "PSF_";

    private System.Action<PipeSystemBase.ProgressEvent>? handler;

    private static string EventType => PipeSystem.progressEventType;

    private static void Trace(string message)
    {
        if (Application.IsDebugBuild) EngineLog.Info(message);
    }

    public virtual void DoDirectlyProgressEvent() { }

    public virtual void DoOutProgressEvent(PipeSystemBase.ProgressEvent evt) { }

    protected override void Awake()
    {
        if (!fsm.IsAlive()) fsm = GetComponent<FsmComponent>();
    }

    protected override void OnEnable() => MessageBus.AddListener(EventType, handler ??= OnProgressEvent);

    protected override void OnDisable() => Unsubscribe();

    protected override void OnDestroy() => Unsubscribe();

    private void Unsubscribe()
    {
        if (handler is null) return;
        MessageBus.RemoveListener(EventType, handler);
    }

    public void OnProgressEvent(PipeSystemBase.ProgressEvent evt)
    {
        var name = evt?.name;
        if (name is null) return;
        var own = SceneObject.Name;
        if (name == own)
        {
            Trace("PipeSystemFlowListner:OnProgressEvent: direct object");
            DoDirectlyProgressEvent();
        }
        else if (name.StartsWith("out_", System.StringComparison.Ordinal))
        {
            Trace("PipeSystemFlowListner:OnProgressEvent:  other system event");
            if (!isDirectlyListner || name.Substring(4) == own) DoOutProgressEvent(evt!);
        }
        else if (fsm.IsAlive() && name.StartsWith("gl_fsm_", System.StringComparison.Ordinal))
        {
            Trace("PipeSystemFlowListner:OnProgressEvent:fsm: global event");
            var rest = name.Substring(7);
            if (isDirectlyListner && rest != own) return;
            var fsmEvent = prefixGlobalFsmEvent + rest;
            if (!FsmEvent.IsEventGlobal(fsmEvent)) FsmEvent.AddGlobalEvent(fsmEvent);
            Send(fsmEvent);
        }
        else if (!isDirectlyListner && fsm.IsAlive() && name.StartsWith("fsm_", System.StringComparison.Ordinal))
        {
            Trace("PipeSystemFlowListner:OnProgressEvent:fsm: event");
            var fsmEvent = prefixFsmEvent + name.Substring(4);
            if (!fsm!.Enabled) fsm.Enabled = true;
            Send(fsmEvent);
        }
    }

    private void Send(string fsmEvent)
    {
        fsm!.SendEvent(fsmEvent);
        SendEventToSubscribers(fsmEvent);
    }

    public void SendEventToSubscribers(string fsmEvent)
    {
        if (fsmSubscribers is null) return;
        foreach (var s in fsmSubscribers)
        {
            if (s is null || !s.fsmOwner.IsAlive() || string.IsNullOrEmpty(s.fsmName)) continue;
            foreach (var machine in s.fsmOwner!.GetComponents<FsmComponent>())
                if (machine.FsmName == s.fsmName) { machine.SendEvent(fsmEvent); break; }
        }
    }
}

/// <summary>The options the animation and sub-system listeners apply after an out-event: disable or destroy the
/// listener, or instead wake its state machine; the setters keep at most one of them on.</summary>
public static class ListenerOptions
{
    public static void SetAutoDisable(ref bool autoDisable, ref bool autoDestroy, bool fsmAutoEnable, bool v)
    {
        if (v == autoDisable) return;
        if (fsmAutoEnable) { autoDisable = autoDestroy = false; return; }
        autoDisable = v;
        if (v) autoDestroy = false;
    }

    public static void SetAutoDestroy(ref bool autoDisable, ref bool autoDestroy, bool fsmAutoEnable, bool v)
    {
        if (fsmAutoEnable) { autoDisable = autoDestroy = false; return; }
        if (v == autoDestroy) return;
        autoDestroy = v;
        if (v) autoDisable = false;
    }

    public static void SetFsmAutoEnable(ref bool autoDisable, ref bool autoDestroy, ref bool fsmAutoEnable, bool v)
    {
        if (v == fsmAutoEnable) return;
        fsmAutoEnable = v;
        if (v) autoDisable = autoDestroy = false;
    }

    /// <summary>Before the first frame: a listener without a machine hears only the marks that name it.</summary>
    public static void StartOf(PipeSystemFlowListener listener) => StartOf<object>(listener, null);

    public static T? StartOf<T>(PipeSystemFlowListener listener, T? found) where T : class
    {
        if (!listener.fsm.IsAlive()) listener.isDirectlyListner = true;
        return found;
    }

    /// <summary>The animation of the event's crossing direction, else (when fuzzy) the one of no direction.</summary>
    public static T? EntryFor<T>(Dictionary<PipeSystemFlowListener.FlowDirection, T> map, bool fuzzy, PipeSystemBase.ProgressEvent evt) where T : class
    {
        var key = evt.isOn ? PipeSystemFlowListener.FlowDirection.Forward : evt.isOff ? PipeSystemFlowListener.FlowDirection.Backward : PipeSystemFlowListener.FlowDirection.None;
        if (!map.TryGetValue(key, out var entry) && fuzzy) map.TryGetValue(PipeSystemFlowListener.FlowDirection.None, out entry);
        return entry;
    }

    /// <summary>Switches on a sub-system's line (a disabled one gets no frame updates); false when there is none.</summary>
    public static bool Wake(Behaviour? subSystem)
    {
        if (!subSystem.IsAlive()) return false;
        subSystem!.Enabled = true;
        return true;
    }

    public static void Apply(PipeSystemFlowListener listener, bool autoDisable, bool autoDestroy, bool fsmAutoEnable)
    {
        var fsm = listener.fsm;
        if (fsmAutoEnable && fsm.IsAlive())
        {
            if (!fsm!.SceneObject.ActiveSelf) fsm.SceneObject.SetActive(true);
            if (!fsm.Enabled) fsm.Enabled = true;
        }
        else if (autoDisable) listener.Enabled = false;
        else if (autoDestroy) EngineObject.Destroy(listener);
    }
}
