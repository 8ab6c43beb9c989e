// Delivery of one pointer message to one object: first as a component message (every
// behaviour of the active object with a parameterless method of that name is called), then as
// the event "MouseMT/" + the message's short name to each live state machine of the object,
// in component order (children hear nothing). The call delegates and event names are made
// once per type and message, so a delivery allocates nothing. A receiver that throws is logged
// and the delivery goes on.
using System;
using System.Collections.Generic;
using System.Linq.Expressions;
using System.Reflection;
using Engine;
using Engine.Messaging;
using Engine.StateMachines;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit.Logging.Core;

namespace Tiko.ToolKit.LegacyInput.Internal;

public static class MessageUtility
{
    public const string EventPrefix = "MouseMT/";
    private const int PrefixLength = 7; // "OnMouse"
    private const int SuffixLength = 2; // "MT"

    private static readonly ILog Log = LogFactory.Create(typeof(MessageUtility), null);
    private static readonly Dictionary<(Type, string), Action<Component>?> receivers = new();
    private static readonly Dictionary<string, string> eventNames = new(StringComparer.Ordinal);

    /// <summary>The state-machine event of a pointer message: "OnMouseDownMT" gives "MouseMT/Down".</summary>
    public static string EventNameOf(string message)
    {
        if (eventNames.TryGetValue(message, out var name)) return name;
        if (message.Length < PrefixLength + SuffixLength)
            throw new ArgumentException($"'{message}' is not a pointer message (they are named \"OnMouse\" + name + \"MT\").", nameof(message));
        name = EventPrefix + message.Substring(PrefixLength, message.Length - PrefixLength - SuffixLength);
        eventNames[message] = name;
        return name;
    }

    public static void Send(SceneObject? target, string message)
    {
        if (!target.IsAlive()) return;
        var so = target!;
        string eventName = EventNameOf(message);
        var components = so.Components;
        if (so.ActiveInHierarchy)
        {
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not Behaviour b || !b.IsAlive()) continue;
                var call = ReceiverOf(b.GetType(), message);
                if (call is null) continue;
                try { call(b); }
                catch (Exception e) { Log.Error(e, $"{message} of {b.GetType().Name} on '{so.Name}'"); }
            }
        }
        for (int i = 0; i < components.Count; i++)
            if (components[i] is FsmComponent fsm && fsm.IsAlive()) fsm.SendEvent(eventName);
    }

    /// <summary>Publishes an event with two values on the message bus.</summary>
    public static void Broadcast<T1, T2>(string eventName, T1 first, T2 second) => MessageBus.Publish(eventName, first, second);

    private static Action<Component>? ReceiverOf(Type type, string message)
    {
        if (receivers.TryGetValue((type, message), out var call)) return call;
        call = null;
        var method = FindParameterless(type, message);
        if (method is not null)
        {
            var c = Expression.Parameter(typeof(Component), "c");
            call = Expression.Lambda<Action<Component>>(Expression.Call(Expression.Convert(c, type), method), c).Compile();
        }
        receivers[(type, message)] = call;
        return call;
    }

    private static MethodInfo? FindParameterless(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
            foreach (var m in t.GetMethods(flags))
                if (m.Name == name && !m.IsGenericMethodDefinition && m.GetParameters().Length == 0) return m;
        return null;
    }
}
