// Wake, enable, disable and removal of components, in the order the loop promises:
// Awake once when the object first becomes active in a live scene (even for a disabled
// behaviour), OnEnable when enabled and active, Start queued for the next start pass,
// OnDisable and OnDestroy as it goes. A callback that throws is logged, never fatal.
using System;
using System.Collections.Generic;
using System.Reflection;

namespace Engine;

internal static class Lifecycle
{
    public static void WakeTree(SceneObject so)
    {
        if (!so.activeInHierarchy || !so.InLiveWorld || so.IsRemoved) return;
        // Copy: a wake callback may add components or children.
        var comps = so.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Awoken || (c is Behaviour { Enabled: true, EnableCalled: false })) ActivateComponent(c);
            if (!so.activeInHierarchy) return;
        }
        var children = so.Transform.children;
        for (int i = 0; i < children.Count; i++) WakeTree(children[i].SceneObject);
    }

    public static void ActivateComponents(SceneObject so)
    {
        if (!so.InLiveWorld) return;
        var comps = so.components;
        for (int i = 0; i < comps.Count && so.activeInHierarchy; i++) ActivateComponent(comps[i]);
    }

    public static void ActivateComponent(Component c)
    {
        if (c.IsRemoved) return;
        if (!c.Awoken)
        {
            c.Awoken = true;
            Guard(c, "Awake", static x => x.EngineAwake());
            if (c is Behaviour b0)
            {
                EngineLoop.Current.Register(b0);
                if (b0.Caps.Mouse) MouseEvents.AddListener();
                if (b0.Caps.WillRenderObject) Camera.AddWillRenderListener(b0);
                Guard(b0, "Awake", static x => ((Behaviour)x).Awake());
            }
        }
        if (c.IsRemoved || !c.SceneObject.activeInHierarchy) return;
        if (c is Behaviour b)
        {
            if (!b.Enabled || b.EnableCalled) return;
            b.EnableCalled = true;
            Guard(b, "OnEnable", static x => x.EngineEnable());
            Guard(b, "OnEnable", static x => ((Behaviour)x).OnEnable());
            if (!b.Started && !b.StartQueued && b.EnableCalled)
            {
                b.StartQueued = true;
                EngineLoop.Current.QueueStart(b);
            }
        }
        else if (!c.EngineEnabled)
        {
            c.EngineEnabled = true;
            Guard(c, "OnEnable", static x => x.EngineEnable());
        }
    }

    public static void DeactivateComponents(SceneObject so)
    {
        var comps = so.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Behaviour b)
            {
                if (b.EnableCalled) DisableBehaviour(b);
                // Routines end when their object goes inactive.
                b.StopAllRoutines();
            }
            else if (c.EngineEnabled)
            {
                c.EngineEnabled = false;
                Guard(c, "OnDisable", static x => x.EngineDisable());
            }
        }
    }

    public static void DisableBehaviour(Behaviour b)
    {
        b.EnableCalled = false;
        Guard(b, "OnDisable", static x => ((Behaviour)x).OnDisable());
        Guard(b, "OnDisable", static x => x.EngineDisable());
    }

    public static void RemoveComponents(SceneObject so)
    {
        var comps = so.components;
        for (int i = comps.Count - 1; i >= 0; i--)
        {
            var c = comps[i];
            RemoveComponent(c);
            c.DetachForObjectRemoval();
        }
    }

    public static void RemoveComponent(Component c)
    {
        if (c is Behaviour b)
        {
            if (b.EnableCalled) DisableBehaviour(b);
            if (b.Awoken) Guard(b, "OnDestroy", static x => ((Behaviour)x).OnDestroy());
            b.StopAllRoutines();
            Invoker.Cancel(b, null);
            EngineLoop.Current.Unregister(b);
            if (b.Awoken)
            {
                if (b.Caps.Mouse) MouseEvents.RemoveListener();
                if (b.Caps.WillRenderObject) Camera.RemoveWillRenderListener(b);
            }
        }
        else if (c.EngineEnabled)
        {
            c.EngineEnabled = false;
            Guard(c, "OnDisable", static x => x.EngineDisable());
        }
        if (c.Awoken) Guard(c, "OnDestroy", static x => x.EngineRemove());
    }

    /// <summary>Runs one callback; an exception is logged with the object and callback, and the loop goes on.</summary>
    public static void Guard(Component c, string callback, Action<Component> action)
    {
        try { action(c); }
        catch (Exception e) { ReportException(c, callback, e); }
    }

    public static void ReportException(EngineObject c, string callback, Exception e)
    {
        if (e is TargetInvocationException { InnerException: { } inner }) e = inner;
        EngineLog.Exception(e, $"{callback} of {c.GetType().Name} on '{c.Name}'");
    }
}

/// <summary>Which per-frame callbacks a behaviour type overrides (found once per type).</summary>
internal sealed class BehaviourCaps
{
    private static readonly Dictionary<Type, BehaviourCaps> cache = new();
    public bool Update, LateUpdate, FixedUpdate;
    /// <summary>Declares a pointer message (OnMouseDown...): the pointer dispatcher runs while such behaviours live.</summary>
    public bool Mouse;
    /// <summary>Declares OnWillRenderObject: cameras call it before drawing the object.</summary>
    public bool WillRenderObject;

    public static BehaviourCaps Of(Type t)
    {
        lock (cache)
        {
            if (cache.TryGetValue(t, out var caps)) return caps;
            caps = new BehaviourCaps
            {
                Update = Overrides(t, "Update"),
                LateUpdate = Overrides(t, "LateUpdate"),
                FixedUpdate = Overrides(t, "FixedUpdate"),
                Mouse = MouseEvents.Messages.AnyOn(t),
                WillRenderObject = ObjectMessages.Table.Has(t, ObjectMessages.WillRenderObject),
            };
            cache[t] = caps;
            return caps;
        }
    }

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, Type.EmptyTypes, null);
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
