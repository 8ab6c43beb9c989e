// The waits behind the frame awaitables. The loop checks them once per frame: frame counts,
// seconds, conditions and scene operations in the routines phase, end-of-frame waits in the
// end-of-frame phase. A due wait completes its task on the loop's thread with the main-loop
// context current, so the awaiting flow goes on right there, inside that phase. Cancellation is
// read from the token at the same checks, so a cancelled flow also resumes on the main loop.
// Waits may be registered from any thread. An engine reset drops the waits of the old world.
using System;
using System.Collections.Generic;
using System.Threading;
using System.Threading.Tasks;

namespace Engine.Async;

internal static class FrameWaits
{
    internal enum Kind
    {
        Frame,
        ScaledSeconds,
        RealSeconds,
        Condition,
        Operation,
        EndOfFrame,
    }

    internal sealed class Wait
    {
        public Kind Kind;
        public int Frame;            // Frame, EndOfFrame: the frame to resume in; others: the frame of the call
        public double Until;         // seconds waits
        public Func<bool>? Condition;
        public bool Negate;          // WaitWhile
        public AsyncOperation? Operation;
        public CancellationToken Token;
        public readonly TaskCompletionSource Source = new();
    }

    private static readonly object gate = new();
    private static readonly List<Wait> incoming = new();
    private static readonly List<Wait> incomingEnd = new();
    private static readonly List<Wait> active = new();
    private static readonly List<Wait> activeEnd = new();
    private static readonly List<Wait> scratch = new();
    private static readonly Action routinesHook = RunRoutinesPhase;
    private static readonly Action endOfFrameHook = RunEndOfFramePhase;
    private static int hooked;

    // Seconds waits end when the clock reaches the target within this much (float deltas add up short).
    private const double Tolerance = 1e-6;

    internal static void EnsureHooked()
    {
        if (Interlocked.Exchange(ref hooked, 1) != 0) return;
        EngineLoop.AddHook(FramePhase.Routines, routinesHook);
        EngineLoop.AddHook(FramePhase.EndOfFrame, endOfFrameHook);
        EngineLoop.AddResetAction(Reset);
    }

    /// <summary>Waits registered and not yet resumed (both phases).</summary>
    internal static int Count
    {
        get { lock (gate) return incoming.Count + incomingEnd.Count + active.Count + activeEnd.Count; }
    }

    internal static Task Register(Wait w)
    {
        EnsureHooked();
        lock (gate) (w.Kind == Kind.EndOfFrame ? incomingEnd : incoming).Add(w);
        return w.Source.Task;
    }

    private static void Reset()
    {
        lock (gate)
        {
            incoming.Clear();
            incomingEnd.Clear();
        }
        active.Clear();
        activeEnd.Clear();
        MainLoopContext.Forget();
    }

    private static void RunRoutinesPhase()
    {
        MainLoopContext.ClaimLoopThread();
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainLoopContext.Instance);
        try
        {
            Check(incoming, active);
            MainLoopContext.Instance.Pump();
        }
        finally { SynchronizationContext.SetSynchronizationContext(previous); }
    }

    private static void RunEndOfFramePhase()
    {
        MainLoopContext.ClaimLoopThread();
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainLoopContext.Instance);
        try { Check(incomingEnd, activeEnd); }
        finally { SynchronizationContext.SetSynchronizationContext(previous); }
    }

    /// <summary>Resumes the due waits of a phase; waits registered by the resumed flows are left for the next check.</summary>
    private static void Check(List<Wait> arriving, List<Wait> waiting)
    {
        lock (gate)
        {
            if (arriving.Count > 0)
            {
                waiting.AddRange(arriving);
                arriving.Clear();
            }
        }
        if (waiting.Count == 0) return;
        scratch.Clear();
        scratch.AddRange(waiting);
        waiting.Clear();
        for (int i = 0; i < scratch.Count; i++)
        {
            var w = scratch[i];
            if (w.Token.IsCancellationRequested)
            {
                w.Source.TrySetCanceled(w.Token);
                continue;
            }
            bool due;
            try { due = IsDue(w); }
            catch (Exception e)
            {
                w.Source.TrySetException(e);
                continue;
            }
            if (!due)
            {
                waiting.Add(w);
                continue;
            }
            if (w.Operation is { Error: not null } failed)
                w.Source.TrySetException(new InvalidOperationException($"The scene operation failed: {failed.Error}"));
            else
                w.Source.TrySetResult();
        }
        scratch.Clear();
    }

    private static bool IsDue(Wait w) => w.Kind switch
    {
        Kind.Frame or Kind.EndOfFrame => Time.FrameCount >= w.Frame,
        Kind.ScaledSeconds => Time.FrameCount > w.Frame && Time.NowDouble >= w.Until - Tolerance,
        Kind.RealSeconds => Time.FrameCount > w.Frame && Time.RealtimeDouble >= w.Until - Tolerance,
        Kind.Condition => w.Condition!() != w.Negate,
        Kind.Operation => w.Operation!.IsDone,
        _ => throw new InvalidOperationException($"Unknown wait kind {w.Kind}."),
    };
}
