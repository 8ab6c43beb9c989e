// The frame loop. Each Step runs, in order:
//  1 Input            hooks of FramePhase.Input
//  2 scene loads that completed: objects wake, then the loaded events
//  3 Start of components that have not started (repeated while Starts create more)
//  4 fixed steps (0.02 s, catch-up capped): FixedUpdate, FramePhase.FixedStep hooks (physics),
//    routines waiting for the fixed update
//  5 Update in creation order, due Invoke calls, FramePhase.Update hooks
//  6 routines, FramePhase.Routines hooks (awaited continuations)
//  7 FramePhase.Tweens   8 FramePhase.Animation
//  9 LateUpdate, FramePhase.LateUpdate hooks
// 10 FramePhase.Render (cameras, canvases, debug GUI)
// 11 end-of-frame routines, FramePhase.EndOfFrame hooks (screenshots)
// 12 objects destroyed this frame are removed, FramePhase.FrameEnd hooks
// Per-frame paths allocate nothing: the lists are kept and compacted in place.
using System;
using System.Collections.Generic;

namespace Engine;

public enum FramePhase
{
    Input,
    FixedStep,
    Update,
    Routines,
    Tweens,
    Animation,
    LateUpdate,
    Render,
    EndOfFrame,
    FrameEnd,
}

public sealed class EngineLoop
{
    private static EngineLoop? current;
    private static readonly List<Action>[] hooks = CreateHookLists();
    private static readonly List<Action> resetActions = new();

    private readonly List<Behaviour?> updates = new();
    private readonly List<Behaviour?> lates = new();
    private readonly List<Behaviour?> fixeds = new();
    private int removedSlots;
    private List<Behaviour> pendingStart = new();
    private List<Behaviour> startSwap = new();
    private List<EngineObject> destroyQueue = new();
    private List<EngineObject> destroySwap = new();
    private readonly List<(EngineObject obj, double due)> delayedDestroys = new();
    private double fixedAccumulator;

    internal readonly RoutineRunner Routines = new();

    /// <summary>The loop of this process (made on first use; replaced by <see cref="EngineState.Reset"/>).</summary>
    public static EngineLoop Current => current ??= new EngineLoop();

    /// <summary>Current frame's phase (for diagnostics and checks).</summary>
    public FramePhase Phase { get; private set; }

    public bool InFrame { get; private set; }

    /// <summary>Number of behaviours the update pass visits.</summary>
    public int UpdateCount => updates.Count - removedSlots;

    private static List<Action>[] CreateHookLists()
    {
        var arr = new List<Action>[Enum.GetValues<FramePhase>().Length];
        for (int i = 0; i < arr.Length; i++) arr[i] = new List<Action>();
        return arr;
    }

    /// <summary>Adds a system's per-frame work to a phase (kept across resets; systems reset their own state).</summary>
    public static void AddHook(FramePhase phase, Action hook)
    {
        var list = hooks[(int)phase];
        if (!list.Contains(hook)) list.Add(hook);
    }

    public static void RemoveHook(FramePhase phase, Action hook) => hooks[(int)phase].Remove(hook);

    /// <summary>Registers state to clear on engine reset (between tests).</summary>
    public static void AddResetAction(Action reset)
    {
        if (!resetActions.Contains(reset)) resetActions.Add(reset);
    }

    internal static void ResetCurrent()
    {
        current = new EngineLoop();
        foreach (var r in resetActions.ToArray()) r();
    }

    internal void Register(Behaviour b)
    {
        var caps = b.Caps;
        if (caps.Update) { b.UpdateSlot = updates.Count; updates.Add(b); }
        if (caps.LateUpdate) { b.LateSlot = lates.Count; lates.Add(b); }
        if (caps.FixedUpdate) { b.FixedSlot = fixeds.Count; fixeds.Add(b); }
    }

    internal void Unregister(Behaviour b)
    {
        if (b.UpdateSlot >= 0 && b.UpdateSlot < updates.Count && updates[b.UpdateSlot] == b) { updates[b.UpdateSlot] = null; removedSlots++; }
        if (b.LateSlot >= 0 && b.LateSlot < lates.Count && lates[b.LateSlot] == b) lates[b.LateSlot] = null;
        if (b.FixedSlot >= 0 && b.FixedSlot < fixeds.Count && fixeds[b.FixedSlot] == b) fixeds[b.FixedSlot] = null;
        b.UpdateSlot = b.LateSlot = b.FixedSlot = -1;
    }

    internal void QueueStart(Behaviour b) => pendingStart.Add(b);

    internal void QueueDestroy(EngineObject obj) => destroyQueue.Add(obj);

    internal void ScheduleDestroy(EngineObject obj, float delay) => delayedDestroys.Add((obj, Time.NowDouble + delay));

    /// <summary>Runs one frame. <paramref name="deltaSeconds"/> is the real time since the last frame.</summary>
    public void Step(float deltaSeconds, double? realtime = null)
    {
        if (InFrame) throw new InvalidOperationException("A frame is already running.");
        InFrame = true;
        try { RunFrame(deltaSeconds, realtime); }
        finally { InFrame = false; }
    }

    private void RunFrame(float dt, double? realtime)
    {
        if (dt < 0f || float.IsNaN(dt)) dt = 0f;
        Time.FrameCount++;
        float capped = MathF.Min(dt, Time.MaximumDeltaTime);
        float scaled = capped * Time.TimeScale;
        Time.UnscaledDeltaTime = dt;
        Time.UnscaledDouble += dt;
        Time.RealtimeDouble = realtime ?? Time.RealtimeDouble + dt;
        Time.DeltaTime = scaled;
        Time.NowDouble += scaled;
        Time.SmoothDeltaTime = Time.FrameCount <= 1 ? scaled : Time.SmoothDeltaTime + (scaled - Time.SmoothDeltaTime) * 0.2f;

        EnterPhase(FramePhase.Input);
        RunHooks(FramePhase.Input);

        SceneManager.ProcessPending();

        RunStarts();

        EnterPhase(FramePhase.FixedStep);
        fixedAccumulator += scaled;
        float fdt = Time.FixedDeltaTime;
        if (fdt > 0f)
        {
            while (fixedAccumulator >= fdt - 1e-6)
            {
                fixedAccumulator -= fdt;
                Time.FixedDouble += fdt;
                Time.InFixedTimeStep = true;
                Time.DeltaTime = fdt;
                RunFixed();
                RunHooks(FramePhase.FixedStep);
                Routines.RunFixedPhase();
                Time.InFixedTimeStep = false;
            }
        }
        Time.DeltaTime = scaled;

        EnterPhase(FramePhase.Update);
        // Pointer messages on colliders come before Update, after the starts of this frame.
        MouseEvents.Run();
        RunUpdate(updates, 0);
        Invoker.RunDue();
        RunHooks(FramePhase.Update);

        EnterPhase(FramePhase.Routines);
        Routines.RunUpdatePhase();
        RunHooks(FramePhase.Routines);

        EnterPhase(FramePhase.Tweens);
        RunHooks(FramePhase.Tweens);
        EnterPhase(FramePhase.Animation);
        RunHooks(FramePhase.Animation);

        EnterPhase(FramePhase.LateUpdate);
        RunUpdate(lates, 1);
        RunHooks(FramePhase.LateUpdate);

        EnterPhase(FramePhase.Render);
        RunHooks(FramePhase.Render);

        EnterPhase(FramePhase.EndOfFrame);
        Routines.RunEndOfFramePhase();
        RunHooks(FramePhase.EndOfFrame);

        EnterPhase(FramePhase.FrameEnd);
        RemoveDestroyed();
        RunHooks(FramePhase.FrameEnd);
        Compact();
        EnterPhase(null);
    }

    /// <summary>When set, each frame's time is added up by phase into <see cref="PhaseSeconds"/>: where the loop's own
    /// time goes (the idle benchmark reads it). Off, the loop reads no clock.</summary>
    internal static bool TimePhases
    {
        get => timePhases;
        // A phase under way when timing starts is not counted: its start was not read.
        set { timePhases = value; phaseStart = 0; }
    }

    private static bool timePhases;

    /// <summary>Wall seconds spent in each phase (by FramePhase) while <see cref="TimePhases"/> was set: a phase runs from
    /// its start to the next one's, so Input holds the scene loads and starts after it, FixedStep the fixed steps, Update
    /// the pointer messages on colliders, Update and due Invoke calls. Wall time: a busy machine's preemption counts too.</summary>
    internal static readonly double[] PhaseSeconds = new double[Enum.GetValues<FramePhase>().Length];

    private static long phaseStart;

    private void EnterPhase(FramePhase? next)
    {
        if (timePhases)
        {
            long now = System.Diagnostics.Stopwatch.GetTimestamp();
            if (next != FramePhase.Input && phaseStart != 0) PhaseSeconds[(int)Phase] += (now - phaseStart) / (double)System.Diagnostics.Stopwatch.Frequency;
            phaseStart = now;
        }
        if (next is { } p) Phase = p;
    }

    private static void RunHooks(FramePhase phase)
    {
        var list = hooks[(int)phase];
        for (int i = 0; i < list.Count; i++)
        {
            try { list[i](); }
            catch (Exception e) { EngineLog.Exception(e, $"{phase} system"); }
        }
    }

    /// <summary>Start of everything waiting for it; Starts that enable more components are served in the same pass.</summary>
    internal void RunStarts()
    {
        while (pendingStart.Count > 0)
        {
            (pendingStart, startSwap) = (startSwap, pendingStart);
            for (int i = 0; i < startSwap.Count; i++)
            {
                var b = startSwap[i];
                b.StartQueued = false;
                if (b.Started || b.IsRemoved || !b.EnableCalled) continue;
                b.Started = true;
                Lifecycle.Guard(b, "Start", static x => ((Behaviour)x).Start());
            }
            startSwap.Clear();
        }
    }

    private void RunFixed()
    {
        int n = fixeds.Count;
        for (int i = 0; i < n; i++)
        {
            var b = fixeds[i];
            if (b is null || !b.Started || !b.EnableCalled) continue;
            try { b.FixedUpdate(); }
            catch (Exception e) { Lifecycle.ReportException(b, "FixedUpdate", e); }
        }
    }

    private static void RunUpdate(List<Behaviour?> list, int kind)
    {
        // Behaviours added during the pass wait for their Start, so the count is fixed up front.
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var b = list[i];
            if (b is null || !b.Started || !b.EnableCalled) continue;
            try
            {
                if (kind == 0) b.Update();
                else b.LateUpdate();
            }
            catch (Exception e) { Lifecycle.ReportException(b, kind == 0 ? "Update" : "LateUpdate", e); }
        }
    }

    private void RemoveDestroyed()
    {
        if (delayedDestroys.Count > 0)
        {
            for (int i = delayedDestroys.Count - 1; i >= 0; i--)
            {
                var (obj, due) = delayedDestroys[i];
                if (due <= Time.NowDouble) { delayedDestroys.RemoveAt(i); EngineObject.Destroy(obj); }
            }
        }
        // Removal callbacks may destroy more: those go in the same frame.
        while (destroyQueue.Count > 0)
        {
            (destroyQueue, destroySwap) = (destroySwap, destroyQueue);
            for (int i = 0; i < destroySwap.Count; i++)
            {
                var obj = destroySwap[i];
                if (obj.IsRemoved) continue;
                try { obj.RemoveNow(); }
                catch (Exception e) { EngineLog.Exception(e, $"Destroy of '{obj.Name}'"); }
            }
            destroySwap.Clear();
        }
    }

    private void Compact()
    {
        if (removedSlots < 64 && removedSlots * 4 < updates.Count) return;
        CompactList(updates, static (b, i) => b.UpdateSlot = i);
        CompactList(lates, static (b, i) => b.LateSlot = i);
        CompactList(fixeds, static (b, i) => b.FixedSlot = i);
        removedSlots = 0;
    }

    private static void CompactList(List<Behaviour?> list, Action<Behaviour, int> setSlot)
    {
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var b = list[r];
            if (b is null) continue;
            list[w] = b;
            setSlot(b, w);
            w++;
        }
        list.RemoveRange(w, list.Count - w);
    }

    /// <summary>Calls an application message (pause, focus, quit) on every live behaviour.</summary>
    public static void SendApplicationMessage(Action<Behaviour> call)
    {
        foreach (var scene in SceneManager.AllLiveScenes())
            foreach (var root in scene.GetRootObjects())
                foreach (var b in root.GetComponentsInChildren<Behaviour>(true))
                    if (b.Awoken && !b.IsRemoved)
                    {
                        try { call(b); }
                        catch (Exception e) { Lifecycle.ReportException(b, "application message", e); }
                    }
    }
}
