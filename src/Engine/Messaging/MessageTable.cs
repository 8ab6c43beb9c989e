// A string-keyed table of listeners with typed arguments (none to five).
// - One name has one argument list while it has listeners: adding a listener of another list, or
//   publishing with another list, is a MessageSignatureException naming the message and both lists.
//   When the last listener goes, the name is free to take another list.
// - Listeners run in the order they were added; adding the same one twice calls it twice.
// - During a publish, a listener removed is not called later in that publish, and one added is
//   first called by the next publish (nested publishes of the same name included).
// - A listener that throws is logged and the others still run; a listener that is a method of an
//   engine object that has been destroyed is dropped instead of called.
// - Publishing a name nobody listens to does nothing. Publishing allocates nothing.
// Main thread only, like the rest of the engine.
using System;
using System.Collections.Generic;
using System.Text;

namespace Engine.Messaging;

public sealed class MessageTable
{
    private sealed class Entry
    {
        public readonly string Name;
        public readonly List<Delegate?> Listeners = new();
        public Type? DelegateType;   // the argument list, as the Action type that carries it
        public int Live;             // listeners not removed
        public int Depth;            // publishes under way (nested ones too)
        public bool Dirty;           // removed slots to compact when the last publish ends

        public Entry(string name) { Name = name; }
    }

    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);

    /// <summary>True when <paramref name="message"/> has at least one listener.</summary>
    public bool HasListener(string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        return entries.TryGetValue(message, out var e) && e.Live > 0;
    }

    /// <summary>How many listeners <paramref name="message"/> has.</summary>
    public int ListenerCount(string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        return entries.TryGetValue(message, out var e) ? e.Live : 0;
    }

    /// <summary>The argument types of the listeners of <paramref name="message"/>, or null when it has none.</summary>
    public Type[]? ArgumentTypes(string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        return entries.TryGetValue(message, out var e) && e.Live > 0 ? ArgumentsOf(e.DelegateType!) : null;
    }

    /// <summary>Removes every listener of every message.</summary>
    public void Clear()
    {
        foreach (var e in entries.Values)
        {
            if (e.Depth > 0)
            {
                for (int i = 0; i < e.Listeners.Count; i++) e.Listeners[i] = null;
                e.Dirty = true;
            }
            else e.Listeners.Clear();
            e.Live = 0;
        }
        entries.Clear();
    }

    public void AddListener(string message, Action listener) => Add(message, listener);
    public void AddListener<T1>(string message, Action<T1> listener) => Add(message, listener);
    public void AddListener<T1, T2>(string message, Action<T1, T2> listener) => Add(message, listener);
    public void AddListener<T1, T2, T3>(string message, Action<T1, T2, T3> listener) => Add(message, listener);
    public void AddListener<T1, T2, T3, T4>(string message, Action<T1, T2, T3, T4> listener) => Add(message, listener);
    public void AddListener<T1, T2, T3, T4, T5>(string message, Action<T1, T2, T3, T4, T5> listener) => Add(message, listener);

    public void RemoveListener(string message, Action listener) => Remove(message, listener);
    public void RemoveListener<T1>(string message, Action<T1> listener) => Remove(message, listener);
    public void RemoveListener<T1, T2>(string message, Action<T1, T2> listener) => Remove(message, listener);
    public void RemoveListener<T1, T2, T3>(string message, Action<T1, T2, T3> listener) => Remove(message, listener);
    public void RemoveListener<T1, T2, T3, T4>(string message, Action<T1, T2, T3, T4> listener) => Remove(message, listener);
    public void RemoveListener<T1, T2, T3, T4, T5>(string message, Action<T1, T2, T3, T4, T5> listener) => Remove(message, listener);

    public void Publish(string message)
    {
        var e = Begin(message, typeof(Action));
        if (e is null) return;
        try
        {
            int n = e.Listeners.Count;
            for (int i = 0; i < n; i++)
                if (Take(e, i) is Action a)
                    try { a(); } catch (Exception x) { Report(e, x); }
        }
        finally { End(e); }
    }

    public void Publish<T1>(string message, T1 arg1)
    {
        var e = Begin(message, typeof(Action<T1>));
        if (e is null) return;
        try
        {
            int n = e.Listeners.Count;
            for (int i = 0; i < n; i++)
                if (Take(e, i) is Action<T1> a)
                    try { a(arg1); } catch (Exception x) { Report(e, x); }
        }
        finally { End(e); }
    }

    public void Publish<T1, T2>(string message, T1 arg1, T2 arg2)
    {
        var e = Begin(message, typeof(Action<T1, T2>));
        if (e is null) return;
        try
        {
            int n = e.Listeners.Count;
            for (int i = 0; i < n; i++)
                if (Take(e, i) is Action<T1, T2> a)
                    try { a(arg1, arg2); } catch (Exception x) { Report(e, x); }
        }
        finally { End(e); }
    }

    public void Publish<T1, T2, T3>(string message, T1 arg1, T2 arg2, T3 arg3)
    {
        var e = Begin(message, typeof(Action<T1, T2, T3>));
        if (e is null) return;
        try
        {
            int n = e.Listeners.Count;
            for (int i = 0; i < n; i++)
                if (Take(e, i) is Action<T1, T2, T3> a)
                    try { a(arg1, arg2, arg3); } catch (Exception x) { Report(e, x); }
        }
        finally { End(e); }
    }

    public void Publish<T1, T2, T3, T4>(string message, T1 arg1, T2 arg2, T3 arg3, T4 arg4)
    {
        var e = Begin(message, typeof(Action<T1, T2, T3, T4>));
        if (e is null) return;
        try
        {
            int n = e.Listeners.Count;
            for (int i = 0; i < n; i++)
                if (Take(e, i) is Action<T1, T2, T3, T4> a)
                    try { a(arg1, arg2, arg3, arg4); } catch (Exception x) { Report(e, x); }
        }
        finally { End(e); }
    }

    public void Publish<T1, T2, T3, T4, T5>(string message, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5)
    {
        var e = Begin(message, typeof(Action<T1, T2, T3, T4, T5>));
        if (e is null) return;
        try
        {
            int n = e.Listeners.Count;
            for (int i = 0; i < n; i++)
                if (Take(e, i) is Action<T1, T2, T3, T4, T5> a)
                    try { a(arg1, arg2, arg3, arg4, arg5); } catch (Exception x) { Report(e, x); }
        }
        finally { End(e); }
    }

    private void Add(string message, Delegate listener)
    {
        ArgumentNullException.ThrowIfNull(message);
        ArgumentNullException.ThrowIfNull(listener);
        if (!entries.TryGetValue(message, out var e))
        {
            e = new Entry(message);
            entries.Add(message, e);
        }
        var type = listener.GetType();
        if (e.Live > 0 && e.DelegateType != type)
            throw MessageSignatureException.ForListener(message, ArgumentsOf(e.DelegateType!), ArgumentsOf(type));
        e.DelegateType = type;
        e.Listeners.Add(listener);
        e.Live++;
    }

    private void Remove(string message, Delegate listener)
    {
        ArgumentNullException.ThrowIfNull(message);
        ArgumentNullException.ThrowIfNull(listener);
        if (!entries.TryGetValue(message, out var e) || e.Live == 0) return;
        var type = listener.GetType();
        if (e.DelegateType != type)
            throw MessageSignatureException.ForRemoval(message, ArgumentsOf(e.DelegateType!), ArgumentsOf(type));
        // The latest subscription goes first, as with delegate removal.
        for (int i = e.Listeners.Count - 1; i >= 0; i--)
        {
            var d = e.Listeners[i];
            if (d is null || !d.Equals(listener)) continue;
            Drop(e, i);
            return;
        }
    }

    private Entry? Begin(string message, Type published)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (!entries.TryGetValue(message, out var e) || e.Live == 0) return null;
        if (e.DelegateType != published)
            throw MessageSignatureException.ForPublish(message, ArgumentsOf(e.DelegateType!), ArgumentsOf(published));
        e.Depth++;
        return e;
    }

    private static void End(Entry e)
    {
        if (--e.Depth > 0 || !e.Dirty) return;
        e.Listeners.RemoveAll(static d => d is null);
        e.Dirty = false;
    }

    /// <summary>The listener in slot <paramref name="i"/>, or null when it was removed or its object is gone.</summary>
    private static Delegate? Take(Entry e, int i)
    {
        var d = e.Listeners[i];
        if (d is null) return null;
        if (d.Target is EngineObject owner && !owner)
        {
            Drop(e, i);
            return null;
        }
        return d;
    }

    private static void Drop(Entry e, int i)
    {
        e.Live--;
        if (e.Depth > 0)
        {
            e.Listeners[i] = null;
            e.Dirty = true;
        }
        else e.Listeners.RemoveAt(i);
    }

    private static void Report(Entry e, Exception x) => EngineLog.Exception(x, $"Listener of message '{e.Name}'");

    private static Type[] ArgumentsOf(Type actionType) => actionType.IsGenericType ? actionType.GetGenericArguments() : Type.EmptyTypes;
}

/// <summary>The argument types of a listener and of a publish (or of two listeners) of one message differ.</summary>
public sealed class MessageSignatureException : InvalidOperationException
{
    private MessageSignatureException(string messageName, Type[] expected, Type[] actual, string text) : base(text)
    {
        MessageName = messageName;
        ListenerTypes = expected;
        OfferedTypes = actual;
    }

    /// <summary>The bus message concerned.</summary>
    public string MessageName { get; }

    /// <summary>The argument types of the listeners the message has.</summary>
    public Type[] ListenerTypes { get; }

    /// <summary>The argument types of the listener added or removed, or of the publish.</summary>
    public Type[] OfferedTypes { get; }

    internal static MessageSignatureException ForListener(string name, Type[] has, Type[] offered) =>
        Make(name, has, offered, "cannot add a listener taking {1}: its listeners take {0}");

    internal static MessageSignatureException ForRemoval(string name, Type[] has, Type[] offered) =>
        Make(name, has, offered, "cannot remove a listener taking {1}: its listeners take {0}");

    internal static MessageSignatureException ForPublish(string name, Type[] has, Type[] offered) =>
        Make(name, has, offered, "published with {1}, but its listeners take {0}");

    private static MessageSignatureException Make(string name, Type[] has, Type[] offered, string format)
    {
        // Short names unless they would read the same for different types.
        bool full = ListText(has, false) == ListText(offered, false);
        var text = $"Message '{name}': " + string.Format(format, ListText(has, full), ListText(offered, full)) + ".";
        return new MessageSignatureException(name, has, offered, text);
    }

    private static string ListText(Type[] types, bool full)
    {
        if (types.Length == 0) return "no arguments";
        var sb = new StringBuilder("(");
        for (int i = 0; i < types.Length; i++)
        {
            if (i > 0) sb.Append(", ");
            AppendType(sb, types[i], full);
        }
        return sb.Append(')').ToString();
    }

    private static void AppendType(StringBuilder sb, Type t, bool full)
    {
        if (t.IsArray)
        {
            AppendType(sb, t.GetElementType()!, full);
            sb.Append('[').Append(',', t.GetArrayRank() - 1).Append(']');
            return;
        }
        if (!t.IsGenericType)
        {
            sb.Append(full ? t.FullName ?? t.Name : t.Name);
            return;
        }
        var name = full ? t.GetGenericTypeDefinition().FullName ?? t.Name : t.Name;
        int tick = name.IndexOf('`');
        sb.Append(tick >= 0 ? name[..tick] : name).Append('<');
        var args = t.GetGenericArguments();
        for (int i = 0; i < args.Length; i++)
        {
            if (i > 0) sb.Append(", ");
            AppendType(sb, args[i], full);
        }
        sb.Append('>');
    }
}
