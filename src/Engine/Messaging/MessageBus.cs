// The process-wide message bus: a static front end over one MessageTable, since publishers and
// listeners live everywhere (components, services, scenario commands). Cleared on engine reset.
//   MessageBus.AddListener<int>("Score", OnScore);      MessageBus.Publish("Score", 3);
//   if (MessageBus.HasListener("Ping")) MessageBus.Publish("Ping");
// The rules (order, changes during a publish, signature errors, throwing listeners) are those of
// MessageTable.
using System;

namespace Engine.Messaging;

/// <summary>
/// Gives callers a shared meeting point: one adds a listener under a name, another publishes under
/// that name with the same argument types, and the listener is removed when no longer wanted. Calls
/// go straight to the table, so listeners added through Table and through these methods are the
/// same set. Argument checks, ordering and exceptions all arise in the table.
/// </summary>
public static class MessageBus
{
    /// <summary>
    /// Emptied but never replaced, so a reference taken from Table stays valid after a reset.
    /// </summary>
    private static readonly MessageTable table = new();

    /// <summary>
    /// Runs once, on first use of the class and after the field above is set, so the reset action
    /// is registered before any listener can be added.
    /// </summary>
    static MessageBus()
    {
        EngineLoop.AddResetAction(static () => table.Clear());
    }

    /// <summary>The table behind the front end (for code that takes a table, e.g. through injection).</summary>
    public static MessageTable Table => table;

    public static bool HasListener(string message) => table.HasListener(message);
    public static int ListenerCount(string message) => table.ListenerCount(message);
    /// <summary>
    /// Null means no listeners; an empty array means listeners that take no arguments.
    /// </summary>
    public static Type[]? ArgumentTypes(string message) => table.ArgumentTypes(message);
    /// <summary>
    /// Called from inside a listener, it also stops the rest of the publish under way, since the
    /// remaining slots are nulled.
    /// </summary>
    public static void Clear() => table.Clear();

    /// <summary>
    /// The delegate's exact type fixes the argument list of the name. A null message or listener
    /// throws ArgumentNullException.
    /// </summary>
    public static void AddListener(string message, Action listener) => table.AddListener(message, listener);
    public static void AddListener<T1>(string message, Action<T1> listener) => table.AddListener(message, listener);
    public static void AddListener<T1, T2>(string message, Action<T1, T2> listener) => table.AddListener(message, listener);
    public static void AddListener<T1, T2, T3>(string message, Action<T1, T2, T3> listener) => table.AddListener(message, listener);
    public static void AddListener<T1, T2, T3, T4>(string message, Action<T1, T2, T3, T4> listener) => table.AddListener(message, listener);
    public static void AddListener<T1, T2, T3, T4, T5>(string message, Action<T1, T2, T3, T4, T5> listener) => table.AddListener(message, listener);

    /// <summary>
    /// Matches by delegate equality and removes one subscription, the latest. The same method on
    /// the same object matches; a lambda written out again does not. An unknown name is ignored,
    /// but a different argument list throws while the name has listeners.
    /// </summary>
    public static void RemoveListener(string message, Action listener) => table.RemoveListener(message, listener);
    public static void RemoveListener<T1>(string message, Action<T1> listener) => table.RemoveListener(message, listener);
    public static void RemoveListener<T1, T2>(string message, Action<T1, T2> listener) => table.RemoveListener(message, listener);
    public static void RemoveListener<T1, T2, T3>(string message, Action<T1, T2, T3> listener) => table.RemoveListener(message, listener);
    public static void RemoveListener<T1, T2, T3, T4>(string message, Action<T1, T2, T3, T4> listener) => table.RemoveListener(message, listener);
    public static void RemoveListener<T1, T2, T3, T4, T5>(string message, Action<T1, T2, T3, T4, T5> listener) => table.RemoveListener(message, listener);

    public static void Publish(string message) => table.Publish(message);
    /// <summary>
    /// T1 is inferred from the argument's compile-time type and must match exactly: publishing a
    /// byte variable to Action&lt;int&gt; listeners throws instead of widening.
    /// </summary>
    public static void Publish<T1>(string message, T1 arg1) => table.Publish(message, arg1);
    public static void Publish<T1, T2>(string message, T1 arg1, T2 arg2) => table.Publish(message, arg1, arg2);
    public static void Publish<T1, T2, T3>(string message, T1 arg1, T2 arg2, T3 arg3) => table.Publish(message, arg1, arg2, arg3);
    public static void Publish<T1, T2, T3, T4>(string message, T1 arg1, T2 arg2, T3 arg3, T4 arg4) => table.Publish(message, arg1, arg2, arg3, arg4);
    public static void Publish<T1, T2, T3, T4, T5>(string message, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5) => table.Publish(message, arg1, arg2, arg3, arg4, arg5);
}
