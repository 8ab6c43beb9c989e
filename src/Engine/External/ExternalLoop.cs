// Asynchronous completion for the stand-ins: work finishes on the main loop (the Update phase),
// after a simulated latency in frames and/or seconds, or as soon as a worker thread posts it.
// A completion is never run inside the call that asked for it, and completions from before an
// engine reset (a previous test) are dropped.
using System;
using System.Collections.Concurrent;
using System.Collections.Generic;

namespace Engine.External;

/// <summary>How long a simulated outside call takes: at least Frames frames (1 minimum) and Seconds of real time.</summary>
public readonly record struct Latency(int Frames, float Seconds)
{
    /// <summary>Reads "PREFIX.latencyFrames" and "PREFIX.latencySeconds" from the desktop settings.</summary>
    public static Latency FromSettings(string prefix, int defaultFrames = 1) =>
        new(Math.Max(1, DesktopSettings.GetInt(prefix + ".latencyFrames", defaultFrames)), Math.Max(0f, DesktopSettings.GetFloat(prefix + ".latencySeconds", 0f)));
}

public static class ExternalLoop
{
    private struct Pending
    {
        public int DueFrame;
        public double DueTime;
        public Action Action;
    }

    private static readonly List<Pending> pending = new();
    private static readonly List<Action> dueNow = new();
    private static readonly ConcurrentQueue<(int generation, Action action)> posted = new();
    private static int generation;

    static ExternalLoop()
    {
        EngineLoop.AddHook(FramePhase.Update, Run);
        EngineLoop.AddResetAction(Reset);
    }

    /// <summary>Runs the action on the main loop once the latency has passed.</summary>
    public static void After(Latency latency, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        pending.Add(new Pending
        {
            DueFrame = Time.FrameCount + Math.Max(1, latency.Frames),
            DueTime = Time.RealtimeDouble + latency.Seconds,
            Action = action,
        });
    }

    /// <summary>From any thread: runs the action on the main loop in the next Update phase.</summary>
    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        posted.Enqueue((System.Threading.Volatile.Read(ref generation), action));
    }

    /// <summary>Work waiting for its time (tests and diagnostics).</summary>
    public static int PendingCount => pending.Count + posted.Count;

    private static void Run()
    {
        int gen = System.Threading.Volatile.Read(ref generation);
        while (posted.TryDequeue(out var p))
            if (p.generation == gen) dueNow.Add(p.action);
        if (pending.Count > 0)
        {
            int frame = Time.FrameCount;
            double now = Time.RealtimeDouble;
            int w = 0;
            for (int r = 0; r < pending.Count; r++)
            {
                var p = pending[r];
                if (p.DueFrame <= frame && p.DueTime <= now) dueNow.Add(p.Action);
                else pending[w++] = p;
            }
            pending.RemoveRange(w, pending.Count - w);
        }
        if (dueNow.Count == 0) return;
        // Completions may schedule more work: that waits for its own latency.
        for (int i = 0; i < dueNow.Count; i++)
        {
            try { dueNow[i](); }
            catch (Exception e) { EngineLog.Exception(e, "Outside-service callback"); }
        }
        dueNow.Clear();
    }

    private static void Reset()
    {
        System.Threading.Interlocked.Increment(ref generation);
        pending.Clear();
        dueNow.Clear();
        while (posted.TryDequeue(out _)) { }
    }
}
