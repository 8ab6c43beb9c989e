// Named messages: SendMessage and friends, and methods found by name for Invoke,
// animation events and pointer messages. Lookups are cached per (type, name).
using System;
using System.Collections.Generic;
using System.Reflection;

namespace Engine;

public static class Messages
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly Dictionary<(Type, string), MethodInfo?> cache = new();

    /// <summary>The instance method of that name with no parameter or one (the no-parameter form first).</summary>
    public static MethodInfo? FindMethod(Type type, string name)
    {
        lock (cache)
        {
            if (cache.TryGetValue((type, name), out var m)) return m;
            m = null;
            for (var t = type; t is not null && m is null; t = t.BaseType)
            {
                foreach (var candidate in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
                {
                    if (candidate.Name != name || candidate.IsGenericMethodDefinition) continue;
                    int n = candidate.GetParameters().Length;
                    if (n == 0) { m = candidate; break; }
                    if (n == 1) m ??= candidate;
                }
            }
            cache[(type, name)] = m;
            return m;
        }
    }

    private static readonly Dictionary<MethodInfo, Type?> parameters = new();

    /// <summary>The type of a message method's one parameter, or null when it takes none. Cached: reading a method's
    /// parameters makes a new array each time, and messages are sent every frame.</summary>
    internal static Type? ParameterOf(MethodInfo m)
    {
        lock (parameters)
        {
            if (parameters.TryGetValue(m, out var t)) return t;
            var ps = m.GetParameters();
            t = ps.Length == 1 ? ps[0].ParameterType : null;
            parameters[m] = t;
            return t;
        }
    }

    /// <summary>Calls the named method on one behaviour; false when it has none.</summary>
    public static bool Call(Component target, string name, object? value)
    {
        var m = FindMethod(target.GetType(), name);
        if (m is null) return false;
        var ps = m.GetParameters();
        object?[]? args = null;
        if (ps.Length == 1)
        {
            var pt = ps[0].ParameterType;
            object? arg = value;
            if (arg is not null && !pt.IsInstanceOfType(arg))
            {
                try { arg = Convert.ChangeType(arg, pt, System.Globalization.CultureInfo.InvariantCulture); }
                catch (Exception) { throw new ArgumentException($"{target.GetType().Name}.{name} takes {pt.Name}, not {value!.GetType().Name}."); }
            }
            else if (arg is null && pt.IsValueType) arg = Activator.CreateInstance(pt);
            args = new[] { arg };
        }
        try { m.Invoke(target, args); }
        catch (TargetInvocationException e) { Lifecycle.ReportException(target, name, e.InnerException ?? e); }
        return true;
    }

    internal static void Send(SceneObject so, string name, object? value, SendMessageOptions options)
    {
        if (!Deliver(so, name, value) && options == SendMessageOptions.RequireReceiver)
            throw new MissingMethodException($"SendMessage {name} has no receiver on '{so.Name}'.");
    }

    internal static void SendUpwards(SceneObject so, string name, object? value, SendMessageOptions options)
    {
        bool any = false;
        for (var t = so.Transform; t is not null; t = t.Parent) any |= Deliver(t.SceneObject, name, value);
        if (!any && options == SendMessageOptions.RequireReceiver)
            throw new MissingMethodException($"SendMessageUpwards {name} has no receiver from '{so.Name}'.");
    }

    internal static void Broadcast(SceneObject so, string name, object? value, SendMessageOptions options)
    {
        if (!BroadcastTree(so, name, value) && options == SendMessageOptions.RequireReceiver)
            throw new MissingMethodException($"BroadcastMessage {name} has no receiver under '{so.Name}'.");
    }

    private static bool BroadcastTree(SceneObject so, string name, object? value)
    {
        bool any = Deliver(so, name, value);
        var children = so.Transform.children;
        for (int i = 0; i < children.Count; i++) any |= BroadcastTree(children[i].SceneObject, name, value);
        return any;
    }

    // Messages reach the behaviours of active objects only.
    private static bool Deliver(SceneObject so, string name, object? value)
    {
        if (!so.ActiveInHierarchy || so.IsRemoved) return false;
        bool any = false;
        var comps = so.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && !b.IsRemoved) any |= Call(b, name, value);
        return any;
    }
}
