// Routines: IEnumerators resumed by the loop. What a routine may yield:
//   null                       next frame (after Update)
//   WaitForSeconds(s)          s seconds of scaled time (never with time scale 0)
//   WaitForSecondsRealtime(s)  s seconds of real time
//   WaitForFrames(n)           n frames
//   WaitForEndOfFrame          after rendering, before objects are removed
//   WaitForFixedUpdate         after the next fixed step
//   WaitUntil / WaitWhile      a condition checked each frame
//   CustomYieldInstruction     anything with KeepWaiting (AsyncOperation is one)
//   AsyncOperation, AddressingOperation
//                              a load or unload: resumed the moment it completes (for a
//                              load, as its scene goes live, before that scene's Starts),
//                              so code after the yield, such as making the scene active,
//                              comes before the scene's own components run
//   IEnumerator                a nested routine, run until done (its first step at once)
//   Routine                    another routine's handle: wait until it ends
//   Task                       until the task ends; a faulted task is reported as the
//                              routine's own exception and ends it, a cancelled one resumes it
// The first step runs inside StartRoutine. Routines die with their behaviour, when its
// object goes inactive, and by StopRoutine on the handle. Routines that belong to no
// component run on one hidden runner object (StartGlobal) that survives scene loads.
using System;
using System.Collections;
using System.Collections.Generic;
using System.Threading.Tasks;

namespace Engine;

public sealed class Routine
{
    internal readonly Behaviour? Owner;
    internal readonly Stack<IEnumerator> Stack = new(2);
    internal object? Wait;             // the current yield
    internal double WaitUntilTime;     // for second-based waits
    internal int WaitFrames;           // for frame waits
    internal int ScheduledFrame;       // the frame of the yield
    internal int Version;              // bumped at each yield: list entries of older yields are stale
    internal List<Routine>? Waiters;   // routines that yielded this one

    internal Routine(Behaviour? owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Push(body);
    }

    /// <summary>True while the routine has steps left and was not stopped.</summary>
    public bool IsRunning { get; internal set; } = true;

    /// <summary>Starts a routine that belongs to no component, on the hidden runner that survives
    /// scene loads (made on first use, and again after it was destroyed or the engine was reset).
    /// Its first step runs before this call returns.</summary>
    public static Routine StartGlobal(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return GlobalRoutineHost.Instance.StartRoutine(routine);
    }

    /// <summary>Stops a routine started by <see cref="StartGlobal"/>; nothing for null or one that already ended.</summary>
    public static void StopGlobal(Routine? routine)
    {
        if (routine is null) return;
        if (routine.Owner is not null && routine.Owner is not GlobalRoutineHost)
            throw new ArgumentException("The routine belongs to a component: stop it with that component's StopRoutine.", nameof(routine));
        routine.Stop();
    }

    /// <summary>Stops every routine of the hidden runner (nothing when it was never made).</summary>
    public static void StopAllGlobal() => GlobalRoutineHost.StopAll();

    internal void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        Stack.Clear();
        Wait = null;
        Owner?.routines?.Remove(this);
    }
}

public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) { Seconds = seconds; }
    public float Seconds { get; }
}

public sealed class WaitForSecondsRealtime
{
    public WaitForSecondsRealtime(float seconds) { Seconds = seconds; }
    public float Seconds { get; }
}

public sealed class WaitForFrames
{
    public WaitForFrames(int frames) { Frames = frames; }
    public int Frames { get; }
}

public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

public sealed class WaitForFixedUpdate
{
    public static readonly WaitForFixedUpdate Instance = new();
}

/// <summary>A wait that lasts while <see cref="KeepWaiting"/> is true, checked once per frame.</summary>
public abstract class CustomYieldInstruction
{
    public abstract bool KeepWaiting { get; }
}

/// <summary>A wait that tells when it ends: a routine yielding it goes on at that moment, not at the next update.</summary>
internal interface ICompletingWait
{
    bool IsDone { get; }

    void WhenDone(Action resume);
}

public sealed class WaitUntil : CustomYieldInstruction
{
    private readonly Func<bool> predicate;
    public WaitUntil(Func<bool> predicate) { this.predicate = predicate ?? throw new ArgumentNullException(nameof(predicate)); }
    public override bool KeepWaiting => !predicate();
}

public sealed class WaitWhile : CustomYieldInstruction
{
    private readonly Func<bool> predicate;
    public WaitWhile(Func<bool> predicate) { this.predicate = predicate ?? throw new ArgumentNullException(nameof(predicate)); }
    public override bool KeepWaiting => predicate();
}

/// <summary>Runs routines for the loop: a list per phase, reused between frames.</summary>
internal sealed class RoutineRunner
{
    private readonly List<Entry> update = new();
    private readonly List<Entry> endOfFrame = new();
    private readonly List<Entry> fixedStep = new();
    private readonly List<Entry> swap = new();

    private readonly struct Entry
    {
        public readonly Routine Routine;
        public readonly int Version;
        public Entry(Routine r) { Routine = r; Version = r.Version; }
        public bool Current => Routine.IsRunning && Routine.Version == Version;
    }

    public int Count => update.Count + endOfFrame.Count + fixedStep.Count;

    public void Start(Routine r) => Advance(r);

    public void RunUpdatePhase() => RunList(update, checkWaits: true);
    public void RunEndOfFramePhase() => RunList(endOfFrame, checkWaits: false);
    public void RunFixedPhase() => RunList(fixedStep, checkWaits: false);

    public void Clear()
    {
        update.Clear();
        endOfFrame.Clear();
        fixedStep.Clear();
    }

    private void RunList(List<Entry> list, bool checkWaits)
    {
        if (list.Count == 0) return;
        // Routines that yield again in this phase go to the list for the next round.
        swap.Clear();
        swap.AddRange(list);
        list.Clear();
        foreach (var e in swap)
        {
            if (!e.Current) continue;
            var r = e.Routine;
            if (r.Owner is not null && !r.Owner.IsAlive()) { r.Stop(); continue; }
            if (checkWaits && StillWaiting(r)) { list.Add(e); continue; }
            Advance(r);
        }
        swap.Clear();
    }

    private static bool StillWaiting(Routine r)
    {
        // Whatever was yielded, the update phase resumes it on a later frame than the yield.
        if (r.ScheduledFrame >= Time.FrameCount) return true;
        switch (r.Wait)
        {
            case WaitForSeconds:
                return Time.NowDouble < r.WaitUntilTime;
            case WaitForSecondsRealtime:
                return Time.RealtimeDouble < r.WaitUntilTime;
            case WaitForFrames:
                return Time.FrameCount < r.WaitFrames;
            case CustomYieldInstruction c:
                try { return c.KeepWaiting; }
                catch (Exception e) { Report(r, e); r.Stop(); return false; }
            case Routine other:
                return other.IsRunning;
            case Task task:
                if (!task.IsCompleted) return true;
                if (task.IsFaulted)
                {
                    var ex = task.Exception!;
                    Report(r, ex.InnerExceptions.Count == 1 ? ex.InnerExceptions[0] : ex);
                    r.Stop();
                }
                return false;
            default:
                return false;
        }
    }

    /// <summary>Steps the routine until it yields something to wait for, or ends.</summary>
    private void Advance(Routine r)
    {
        while (r.IsRunning)
        {
            if (r.Stack.Count == 0) { Finish(r); return; }
            var top = r.Stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e) { Report(r, e); r.Stop(); return; }
            if (!r.IsRunning) return; // stopped from inside its own step
            if (!more)
            {
                r.Stack.Pop();
                if (r.Stack.Count == 0) { Finish(r); return; }
                continue; // the parent goes on at once
            }
            var y = top.Current;
            if (y is IEnumerator nested)
            {
                r.Stack.Push(nested);
                continue;
            }
            Schedule(r, y);
            return;
        }
    }

    /// <summary>A routine ran to its end: routines waiting for it go on at once, as its last step's continuation.</summary>
    private void Finish(Routine r)
    {
        var waiters = r.Waiters;
        r.Waiters = null;
        r.Stop();
        if (waiters is null) return;
        foreach (var w in waiters)
            if (w.IsRunning && ReferenceEquals(w.Wait, r)) Advance(w);
    }

    // Its own method: a lambda over Schedule's parameter would make every yield allocate its closure.
    private void ResumeWhenDone(ICompletingWait wait, Routine r)
    {
        int version = r.Version;
        wait.WhenDone(() => ResumeOnCompletion(r, version));
    }

    private void Schedule(Routine r, object? y)
    {
        r.Wait = y;
        r.ScheduledFrame = Time.FrameCount;
        r.Version++;
        var entry = new Entry(r);
        switch (y)
        {
            case WaitForSeconds s:
                r.WaitUntilTime = Time.NowDouble + s.Seconds;
                update.Add(entry);
                break;
            case WaitForSecondsRealtime s:
                r.WaitUntilTime = Time.RealtimeDouble + s.Seconds;
                update.Add(entry);
                break;
            case WaitForFrames f:
                // Resumes in the update phase of the n-th following frame.
                r.WaitFrames = Time.FrameCount + Math.Max(1, f.Frames);
                update.Add(entry);
                break;
            case WaitForEndOfFrame:
                endOfFrame.Add(entry);
                break;
            case WaitForFixedUpdate:
                fixedStep.Add(entry);
                break;
            case Routine other when other.IsRunning:
                // Resumed by the other's end; the update-phase entry covers a stop by handle.
                (other.Waiters ??= new List<Routine>()).Add(r);
                update.Add(entry);
                break;
            case ICompletingWait wait when !wait.IsDone:
            {
                // Resumed on completion; the update-phase entry covers a completion in the frame of the yield
                // (the promise of a later frame holds) and a routine that was stopped meanwhile.
                ResumeWhenDone(wait, r);
                update.Add(entry);
                break;
            }
            default:
                // null, custom waits, tasks, finished routines: checked in the update phase.
                update.Add(entry);
                break;
        }
    }

    private void ResumeOnCompletion(Routine r, int version)
    {
        if (!r.IsRunning || r.Version != version || r.ScheduledFrame >= Time.FrameCount) return;
        if (r.Owner is not null && !r.Owner.IsAlive()) { r.Stop(); return; }
        Advance(r);
    }

    private static void Report(Routine r, Exception e)
    {
        if (r.Owner is not null) Lifecycle.ReportException(r.Owner, "Routine", e);
        else EngineLog.Exception(e, "Routine");
    }
}

/// <summary>The hidden object that runs routines started with Routine.StartGlobal.</summary>
internal sealed class GlobalRoutineHost : Behaviour
{
    public const string ObjectName = "[Routines]";

    private static GlobalRoutineHost? instance;

    static GlobalRoutineHost()
    {
        // The old object went with the engine's scenes; the next use makes a new one.
        EngineLoop.AddResetAction(static () => instance = null);
    }

    public static GlobalRoutineHost Instance
    {
        get
        {
            if (instance.IsAlive() && !instance!.IsMarkedForDestroy && !instance.SceneObject.IsMarkedForDestroy)
            {
                // Switched off by someone: the runner's routines are gone, the runner itself comes back.
                if (!instance.SceneObject.ActiveSelf) instance.SceneObject.SetActive(true);
                if (!instance.Enabled) instance.Enabled = true;
                return instance;
            }
            var so = new SceneObject(ObjectName) { HideFlags = HideFlags.HideAndDontSave };
            DontDestroyOnLoad(so);
            instance = so.AddComponent<GlobalRoutineHost>();
            return instance;
        }
    }

    public static void StopAll()
    {
        if (instance.IsAlive()) instance!.StopAllRoutines();
    }
}
