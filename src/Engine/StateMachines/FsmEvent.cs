// Events, event targets, owner-or-given-object parameters and delayed events.
// Events are interned by name (one FsmEvent per name), so transitions compare references.
// A global event is one every machine may react to; it can be created by name at run time.
// An event target picks the recipients: the sender's own machine, every machine of an object
// (optionally with its children's), a machine of an object by name, one given machine
// component, every running machine (broadcast), the machine that runs the sender as a
// sub-machine (host), or the sub-machines the sender runs.
using System;
using System.Collections.Generic;

namespace Engine.StateMachines;

public sealed class FsmEvent
{
    private static readonly Dictionary<string, FsmEvent> interned = new(StringComparer.Ordinal);
    private static readonly List<FsmEvent> globals = new();

    static FsmEvent()
    {
        EngineLoop.AddResetAction(() =>
        {
            lock (interned)
            {
                foreach (var e in globals) e.IsGlobal = false;
                globals.Clear();
            }
        });
    }

    private FsmEvent(string name) { Name = name; }

    /// <summary>Raised by a state when every one of its actions has finished.</summary>
    public static FsmEvent Finished { get; } = GetFsmEvent("FINISHED");

    public string Name { get; }

    public bool IsGlobal { get; private set; }

    /// <summary>The event of that name (one object per name).</summary>
    public static FsmEvent GetFsmEvent(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (interned)
        {
            if (!interned.TryGetValue(name, out var e)) interned[name] = e = new FsmEvent(name);
            return e;
        }
    }

    /// <summary>Makes the named event global (creating it when needed).</summary>
    public static FsmEvent AddGlobalEvent(string name)
    {
        var e = GetFsmEvent(name);
        lock (interned)
        {
            if (!e.IsGlobal) { e.IsGlobal = true; globals.Add(e); }
        }
        return e;
    }

    public static bool IsEventGlobal(string name)
    {
        lock (interned) return interned.TryGetValue(name, out var e) && e.IsGlobal;
    }

    public static IReadOnlyList<FsmEvent> GlobalEvents
    {
        get { lock (interned) return globals.ToArray(); }
    }

    /// <summary>An event parameter left empty sends nothing.</summary>
    public static bool IsNullOrEmpty(FsmEvent? e) => e is null || e.Name.Length == 0;

    public override string ToString() => Name;
}

public enum OwnerDefaultOption
{
    UseOwner,
    SpecifySceneObject,
}

/// <summary>The owner of the machine, or the object of a given variable (resolved each time it is read).</summary>
public sealed class FsmOwnerDefault
{
    public OwnerDefaultOption OwnerOption { get; set; } = OwnerDefaultOption.UseOwner;
    public FsmSceneObject SceneObject { get; set; } = new();

    public static FsmOwnerDefault Owner() => new();

    public static FsmOwnerDefault Of(FsmSceneObject variable) => new() { OwnerOption = OwnerDefaultOption.SpecifySceneObject, SceneObject = variable };
}

public enum EventTargetKind
{
    Self,
    SceneObject,
    SceneObjectFsm,
    FsmComponent,
    BroadcastAll,
    /// <summary>The machine that runs the sender as a sub-machine.</summary>
    Host,
    /// <summary>The sub-machines the sender runs now.</summary>
    SubMachines,
}

public sealed class FsmEventTarget
{
    public EventTargetKind Target { get; set; } = EventTargetKind.Self;

    /// <summary>Broadcast and object targets: leave the sending machine out.</summary>
    public FsmBool ExcludeSelf { get; set; } = new();

    public FsmOwnerDefault SceneObject { get; set; } = new();

    /// <summary>The machine name for <see cref="EventTargetKind.SceneObjectFsm"/>.</summary>
    public FsmString FsmName { get; set; } = new();

    /// <summary>Object targets: the machines of the object's descendants as well.</summary>
    public FsmBool SendToChildren { get; set; } = new();

    public FsmComponent? FsmComponent { get; set; }

    public static FsmEventTarget Self() => new();

    public static FsmEventTarget Broadcast(bool excludeSelf = false) => new() { Target = EventTargetKind.BroadcastAll, ExcludeSelf = excludeSelf };
}

/// <summary>An event to send after a delay in scaled seconds; ask <see cref="IsSent"/>.</summary>
public sealed class DelayedEvent
{
    internal DelayedEvent(Fsm sender, FsmEventTarget? target, FsmEvent e, double due)
    {
        Sender = sender;
        Target = target;
        Event = e;
        DueTime = due;
    }

    public Fsm Sender { get; }
    public FsmEventTarget? Target { get; }
    public FsmEvent Event { get; }
    internal double DueTime { get; }
    public bool IsSent { get; internal set; }
    public bool IsKilled { get; internal set; }

    public static bool WasSent(DelayedEvent? e) => e is not null && e.IsSent;
}
