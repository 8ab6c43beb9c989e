// Requests to one storage, sent one after the other: each waits until the one before it was answered,
// so bodies of one storage are never held at once. An engine reset drops the answer of a request in
// flight, and with it what waited then.
using System;
using System.Collections.Generic;
using Engine;

namespace Tiko.ToolKit.Storage;

public sealed class RequestTurns
{
    private static int resets;
    private readonly Queue<Action<Action>> waiting = new();
    private bool sending;
    private int sendingSince;

    static RequestTurns() => EngineLoop.AddResetAction(static () => resets++);

    /// <summary>Main thread: runs <paramref name="send"/> when no request before it is unanswered; it calls its argument once
    /// its answer was handed on (again is harmless).</summary>
    public void Run(Action<Action> send)
    {
        ArgumentNullException.ThrowIfNull(send);
        if (sending && sendingSince != resets)
        {
            waiting.Clear();
            sending = false;
        }
        waiting.Enqueue(send);
        if (!sending) SendNext();
    }

    /// <summary>The answer handed to <paramref name="callback"/>, then the next request's turn.</summary>
    public static Action<R> Then<R>(Action<R> callback, Action next) => r =>
    {
        try { callback(r); }
        finally { next(); }
    };

    private void SendNext()
    {
        if (!waiting.TryDequeue(out var send))
        {
            sending = false;
            return;
        }
        sending = true;
        sendingSince = resets;
        bool called = false;
        void Next()
        {
            if (called) return;
            called = true;
            SendNext();
        }
        try { send(Next); }
        catch
        {
            // Nothing was sent: the queue goes on.
            Next();
            throw;
        }
    }
}
