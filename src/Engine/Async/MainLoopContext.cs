// The synchronization context of the main loop. Work posted to it (continuations of awaits that
// began on the main thread, `await Task.Yield()`, async-void exceptions, work from other threads)
// runs on the loop's thread in the routines phase of the next frame, in posting order; what is
// posted while the queue is being run waits for the following frame, so a flow that keeps
// yielding cannot hold up a frame. A posted callback that throws is logged.
// Hosts call Install() on the main thread before the first frame; the frame awaitables install it
// themselves on first use, and the thread that runs the loop is always taken as the main thread.
using System;
using System.Collections.Generic;
using System.Threading;
using System.Threading.Tasks;

namespace Engine.Async;

public sealed class MainLoopContext : SynchronizationContext
{
    private static readonly MainLoopContext instance = new();
    private static int mainThreadId;
    private static int unobservedHooked;

    private readonly object gate = new();
    private List<(SendOrPostCallback callback, object? state)> queue = new();
    private List<(SendOrPostCallback callback, object? state)> running = new();

    private MainLoopContext() { }

    /// <summary>The one main-loop context of the process.</summary>
    public static MainLoopContext Instance => instance;

    /// <summary>True once a main thread is known (installed, or a frame ran an awaitable).</summary>
    public static bool IsInstalled => Volatile.Read(ref mainThreadId) != 0;

    /// <summary>True on the main thread.</summary>
    public static bool IsMainThread => Environment.CurrentManagedThreadId == Volatile.Read(ref mainThreadId);

    /// <summary>Callbacks waiting for the next pump.</summary>
    public int PendingCount
    {
        get { lock (gate) return queue.Count; }
    }

    /// <summary>
    /// Makes the calling thread the main thread and its context this one, and logs exceptions of
    /// tasks that nobody observed. Call on the main thread before the first frame.
    /// </summary>
    public static void Install()
    {
        InstallOnCurrentThread();
        if (Interlocked.Exchange(ref unobservedHooked, 1) == 0)
            TaskScheduler.UnobservedTaskException += static (_, e) =>
            {
                EngineLog.Exception(e.Exception.InnerExceptions.Count == 1 ? e.Exception.InnerException! : e.Exception, "Unobserved task");
                e.SetObserved();
            };
    }

    internal static void InstallOnCurrentThread()
    {
        FrameWaits.EnsureHooked();
        Volatile.Write(ref mainThreadId, Environment.CurrentManagedThreadId);
        if (Current != instance) SetSynchronizationContext(instance);
    }

    /// <summary>Installs on the calling thread when no main thread is known yet (first use from the main thread).</summary>
    internal static void EnsureInstalled()
    {
        if (!IsInstalled) InstallOnCurrentThread();
        else if (IsMainThread && Current != instance) SetSynchronizationContext(instance);
    }

    /// <summary>Called by the loop's thread: it is the main thread.</summary>
    internal static void ClaimLoopThread()
    {
        int id = Environment.CurrentManagedThreadId;
        if (Volatile.Read(ref mainThreadId) != id) Volatile.Write(ref mainThreadId, id);
    }

    internal static void Forget()
    {
        Volatile.Write(ref mainThreadId, 0);
        lock (instance.gate) instance.queue.Clear();
    }

    public override void Post(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        lock (gate) queue.Add((d, state));
    }

    /// <summary>Runs at once on the main thread; from another thread, posts and blocks until the loop ran it.</summary>
    public override void Send(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        if (IsMainThread)
        {
            d(state);
            return;
        }
        if (!IsInstalled) throw new InvalidOperationException("No main loop is running: install the main-loop context on the main thread first.");
        using var done = new ManualResetEventSlim();
        Exception? failure = null;
        Post(_ =>
        {
            try { d(state); }
            catch (Exception e) { failure = e; }
            finally { done.Set(); }
        }, null);
        done.Wait();
        if (failure is not null) throw new AggregateException("A callback sent to the main loop failed.", failure);
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs what was posted before this call.</summary>
    internal void Pump()
    {
        lock (gate)
        {
            if (queue.Count == 0) return;
            (queue, running) = (running, queue);
        }
        for (int i = 0; i < running.Count; i++)
        {
            var (callback, state) = running[i];
            try { callback(state); }
            catch (Exception e) { EngineLog.Exception(e, "Main-loop callback"); }
        }
        running.Clear();
    }
}
