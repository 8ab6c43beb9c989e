// A fixed set of engine messages (hierarchy changes, pointer messages, render callbacks) found by
// method name on behaviour types (no parameter or one, as Messages.FindMethod finds them) and
// cached per type, so that sending costs a dictionary look-up per component. A message reaches
// the behaviours of an active object that have woken, disabled ones included (as SendMessage and
// the contact messages do) unless the send asks for enabled ones only. A receiver that throws is
// logged with the object and message; the others still get it.
using System;
using System.Collections.Generic;
using System.Reflection;

namespace Engine;

internal sealed class BehaviourMessageTable
{
    private readonly string[] names;
    private readonly Dictionary<Type, MethodInfo?[]> cache = new();
    private readonly object?[] oneArg = new object?[1];

    public BehaviourMessageTable(params string[] names) => this.names = names;

    public string NameOf(int message) => names[message];

    /// <summary>Whether the type declares any of the table's messages.</summary>
    public bool AnyOn(Type type)
    {
        var methods = Methods(type);
        for (int i = 0; i < methods.Length; i++)
            if (methods[i] is not null) return true;
        return false;
    }

    public bool Has(Type type, int message) => Methods(type)[message] is not null;

    /// <summary>Sends one message to the object's behaviours; false when none of them has it.</summary>
    public bool Send(SceneObject so, int message, object? arg = null, bool enabledOnly = false)
    {
        if (so.IsRemoved || !so.activeInHierarchy) return false;
        bool any = false;
        var comps = so.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b) continue;
            any |= Call(b, message, arg, enabledOnly);
            // A receiver may have removed components or deactivated the object.
            if (!so.activeInHierarchy) break;
        }
        return any;
    }

    /// <summary>Sends one message to one behaviour; false when it has none or may not receive now.</summary>
    public bool Call(Behaviour b, int message, object? arg = null, bool enabledOnly = false)
    {
        if (b.IsRemoved || !b.Awoken || (enabledOnly && !b.IsActiveAndEnabled)) return false;
        var m = Methods(b.GetType())[message];
        if (m is null) return false;
        object?[]? args = null;
        if (Messages.ParameterOf(m) is { } pt)
        {
            if (arg is null ? pt.IsValueType : !pt.IsInstanceOfType(arg))
            {
                EngineLog.Error($"{b.GetType().Name}.{names[message]} takes {pt.Name}; it is called with {arg?.GetType().Name ?? "nothing"}.");
                return false;
            }
            oneArg[0] = arg;
            args = oneArg;
        }
        try { m.Invoke(b, args); }
        catch (TargetInvocationException e) { Lifecycle.ReportException(b, names[message], e.InnerException ?? e); }
        finally { oneArg[0] = null; }
        return true;
    }

    private MethodInfo?[] Methods(Type type)
    {
        lock (cache)
        {
            if (cache.TryGetValue(type, out var methods)) return methods;
            methods = new MethodInfo?[names.Length];
            for (int k = 0; k < names.Length; k++) methods[k] = Messages.FindMethod(type, names[k]);
            cache[type] = methods;
            return methods;
        }
    }
}

/// <summary>The hierarchy and render messages the engine sends to behaviours.</summary>
internal static class ObjectMessages
{
    public const int ChildrenChanged = 0, ParentChanged = 1, RectDimensionsChanged = 2, WillRenderObject = 3;

    public static readonly BehaviourMessageTable Table = new(
        "OnTransformChildrenChanged", "OnTransformParentChanged", "OnRectTransformDimensionsChange", "OnWillRenderObject");

    public static void Send(SceneObject so, int message) => Table.Send(so, message);
}
