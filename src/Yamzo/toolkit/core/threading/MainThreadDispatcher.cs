// Runs actions queued from any thread on the main thread, once per frame, in the order of
// their Dispatch calls. The lock is held only to move actions in or out of the queue, never
// while one runs, so an action may dispatch again (it runs next frame). A frame with nothing
// queued only looks at the count. An action that throws is reported to the engine log and the
// actions after it still run in the same frame; none runs twice.
using System;
using System.Collections.Generic;
using Engine;
using Tiko.ToolKit.Singletons;

namespace Tiko.ToolKit.Multithreading;

public sealed class MainThreadDispatcher : LegacySingleton<MainThreadDispatcher>
{
    internal static readonly object Locker = new();
    private static readonly Queue<Action> CallQueue = new();
    private static readonly List<Action> CallQueueCopy = new();
    private static volatile int queued;

    static MainThreadDispatcher()
    {
        EngineLoop.AddResetAction(static () =>
        {
            lock (Locker)
            {
                CallQueue.Clear();
                queued = 0;
            }
            CallQueueCopy.Clear();
        });
    }

    public static void Dispatch(Action? action)
    {
        if (action is null) return;
        lock (Locker)
        {
            CallQueue.Enqueue(action);
            queued = CallQueue.Count;
        }
    }

    public static void Dispatch(Action?[]? actions)
    {
        if (actions is null) return;
        var present = new List<Action>(actions.Length);
        foreach (var a in actions)
            if (a is not null) present.Add(a);
        foreach (var a in present) Dispatch(a);
    }

    /// <summary>Creates the dispatcher once the first scene has loaded.</summary>
    [OnApplicationLoad(AfterFirstScene = true)]
    public static void Initialize() => _ = Instance;

    protected override void Update() => RunQueued();

    internal static void RunQueued()
    {
        if (queued == 0) return;
        lock (Locker)
        {
            while (CallQueue.Count > 0) CallQueueCopy.Add(CallQueue.Dequeue());
            queued = 0;
        }
        try
        {
            for (int i = 0; i < CallQueueCopy.Count; i++)
            {
                var action = CallQueueCopy[i];
                try { action(); }
                catch (Exception e) { EngineLog.Exception(e, "MainThreadDispatcher action"); }
            }
        }
        finally
        {
            CallQueueCopy.Clear();
        }
    }
}

public static class MainThreadDispatcherExtension
{
    static MainThreadDispatcherExtension()
    {
        MainThread = System.Threading.Thread.CurrentThread;
    }

    /// <summary>The thread on which this class was first used, taken as the main thread.</summary>
    public static System.Threading.Thread MainThread { get; internal set; }

    public static void Initialize() { }

    /// <summary>Runs the action now on the main thread, else queues it for the next frame.</summary>
    public static void Execute(this MainThreadDispatcher? dispatcher, Action action)
    {
        if (System.Threading.Thread.CurrentThread == MainThread) action();
        else MainThreadDispatcher.Dispatch(action);
    }
}
