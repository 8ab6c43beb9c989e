// Awaitable frames for async flows on the main loop:
//   await Frames.NextFrame();                  the routines phase of the next frame
//   await Frames.Delay(3);                     the routines phase three frames on
//   await Frames.Seconds(0.5f);                half a second of scaled time (never while the time scale is 0)
//   await Frames.Seconds(0.5f, unscaled: true) half a second of real time
//   await Frames.WaitUntil(() => ready);       at once when it already holds, else the first routines phase where it does
//   await Frames.WaitWhile(() => busy);
//   await Frames.EndOfFrame();                 after rendering, this frame if it is not there yet
//   await Frames.WhenAll(a, b);                every task done (the first failure is thrown)
//   await Frames.SwitchToMainThread();         from another thread, onto the loop (routines phase)
//   await SceneManager.LoadSceneAsync("Map");  a scene operation, in the frame it completes
// Every wait takes a CancellationToken: a cancelled wait ends with OperationCanceledException,
// resumed on the main loop like the others. Time waits resume at least one frame after the call.
// Flows started without being awaited go through Forget(), which logs their failures.
// The first use from the main thread installs the main-loop context there.
using System;
using System.Collections.Generic;
using System.Runtime.CompilerServices;
using System.Threading;
using System.Threading.Tasks;

namespace Engine.Async;

public static class Frames
{
    private static readonly Action<Task> logFault = static t =>
    {
        var e = t.Exception!;
        EngineLog.Exception(e.InnerExceptions.Count == 1 ? e.InnerException! : e, "Async flow");
    };

    /// <summary>Resumes in the routines phase of the next frame.</summary>
    public static Task NextFrame(CancellationToken cancellation = default) => Delay(1, cancellation);

    /// <summary>Resumes in the routines phase <paramref name="frames"/> frames on (0 counts as 1).</summary>
    public static Task Delay(int frames, CancellationToken cancellation = default)
    {
        if (frames < 0) throw new ArgumentOutOfRangeException(nameof(frames), frames, "A frame count must be zero or positive.");
        if (Begin(cancellation) is { } cancelled) return cancelled;
        return FrameWaits.Register(new FrameWaits.Wait
        {
            Kind = FrameWaits.Kind.Frame,
            Frame = Time.FrameCount + Math.Max(1, frames),
            Token = cancellation,
        });
    }

    /// <summary>Resumes once <paramref name="seconds"/> of scaled time (or real time when <paramref name="unscaled"/>) have passed, never in the frame of the call.</summary>
    public static Task Seconds(float seconds, bool unscaled = false, CancellationToken cancellation = default)
    {
        if (float.IsNaN(seconds) || seconds < 0f) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delay must be zero or positive seconds.");
        if (Begin(cancellation) is { } cancelled) return cancelled;
        return FrameWaits.Register(new FrameWaits.Wait
        {
            Kind = unscaled ? FrameWaits.Kind.RealSeconds : FrameWaits.Kind.ScaledSeconds,
            Frame = Time.FrameCount,
            Until = (unscaled ? Time.RealtimeDouble : Time.NowDouble) + seconds,
            Token = cancellation,
        });
    }

    /// <summary>Completes at once when <paramref name="condition"/> holds, else in the first routines phase where it does.</summary>
    public static Task WaitUntil(Func<bool> condition, CancellationToken cancellation = default) => Condition(condition, false, cancellation);

    /// <summary>Completes at once when <paramref name="condition"/> is false, else in the first routines phase where it is.</summary>
    public static Task WaitWhile(Func<bool> condition, CancellationToken cancellation = default) => Condition(condition, true, cancellation);

    /// <summary>Resumes after rendering: in this frame when called before its end-of-frame phase, else in the next.</summary>
    public static Task EndOfFrame(CancellationToken cancellation = default)
    {
        if (Begin(cancellation) is { } cancelled) return cancelled;
        var loop = EngineLoop.Current;
        bool thisFrame = loop.InFrame && loop.Phase < FramePhase.EndOfFrame;
        return FrameWaits.Register(new FrameWaits.Wait
        {
            Kind = FrameWaits.Kind.EndOfFrame,
            Frame = thisFrame ? Time.FrameCount : Time.FrameCount + 1,
            Token = cancellation,
        });
    }

    /// <summary>Completes when a scene load or unload is done; fails when the operation failed.</summary>
    public static Task Operation(AsyncOperation operation, CancellationToken cancellation = default)
    {
        ArgumentNullException.ThrowIfNull(operation);
        if (Begin(cancellation) is { } cancelled) return cancelled;
        if (operation.IsDone)
            return operation.Error is null
                ? Task.CompletedTask
                : Task.FromException(new InvalidOperationException($"The scene operation failed: {operation.Error}"));
        return FrameWaits.Register(new FrameWaits.Wait
        {
            Kind = FrameWaits.Kind.Operation,
            Frame = Time.FrameCount,
            Operation = operation,
            Token = cancellation,
        });
    }

    public static Task WhenAll(params Task[] tasks) => WhenAll((IEnumerable<Task>)tasks, default);

    /// <summary>Completes when every task is done; a cancelled token ends the wait (not the tasks) in the next routines phase.</summary>
    public static Task WhenAll(IEnumerable<Task> tasks, CancellationToken cancellation = default)
    {
        ArgumentNullException.ThrowIfNull(tasks);
        var all = Task.WhenAll(Checked(tasks));
        return cancellation.CanBeCanceled ? Cancellable(all, cancellation) : all;
    }

    public static Task<T[]> WhenAll<T>(params Task<T>[] tasks) => WhenAll((IEnumerable<Task<T>>)tasks, default);

    /// <summary>The results of every task, in order, when all are done.</summary>
    public static Task<T[]> WhenAll<T>(IEnumerable<Task<T>> tasks, CancellationToken cancellation = default)
    {
        ArgumentNullException.ThrowIfNull(tasks);
        var all = Task.WhenAll(Checked(tasks));
        return cancellation.CanBeCanceled ? CancellableResult(all, cancellation) : all;
    }

    /// <summary>Continues on the main loop: at once when already there, else in the next routines phase.</summary>
    public static MainThreadAwaitable SwitchToMainThread(CancellationToken cancellation = default)
    {
        if (MainLoopContext.IsMainThread) MainLoopContext.EnsureInstalled();
        return new MainThreadAwaitable(cancellation);
    }

    /// <summary>Runs a flow without awaiting it; its failure (not its cancellation) is logged.</summary>
    public static void Forget(this Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (task.IsCompleted)
        {
            if (task.IsFaulted) logFault(task);
            return;
        }
        task.ContinueWith(logFault, CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>Lets `await` take a scene load or unload.</summary>
    public static TaskAwaiter GetAwaiter(this AsyncOperation operation) => Operation(operation).GetAwaiter();

    /// <summary>A scene operation as a task that can be cancelled.</summary>
    public static Task ToTask(this AsyncOperation operation, CancellationToken cancellation = default) => Operation(operation, cancellation);

    private static Task Condition(Func<bool> condition, bool negate, CancellationToken cancellation)
    {
        ArgumentNullException.ThrowIfNull(condition);
        if (Begin(cancellation) is { } cancelled) return cancelled;
        if (condition() != negate) return Task.CompletedTask;
        return FrameWaits.Register(new FrameWaits.Wait
        {
            Kind = FrameWaits.Kind.Condition,
            Frame = Time.FrameCount,
            Condition = condition,
            Negate = negate,
            Token = cancellation,
        });
    }

    /// <summary>Installs the context on first use; a cancelled token gives a cancelled task.</summary>
    private static Task? Begin(CancellationToken cancellation)
    {
        MainLoopContext.EnsureInstalled();
        return cancellation.IsCancellationRequested ? Task.FromCanceled(cancellation) : null;
    }

    private static List<T> Checked<T>(IEnumerable<T> tasks) where T : Task
    {
        var list = new List<T>(tasks);
        for (int i = 0; i < list.Count; i++)
            if (list[i] is null) throw new ArgumentException($"Task {i} of the list is null.", nameof(tasks));
        return list;
    }

    private static Task Cancellable(Task all, CancellationToken cancellation)
    {
        if (Begin(cancellation) is { } cancelled) return cancelled;
        var source = new TaskCompletionSource();
        var registration = cancellation.Register(() => MainLoopContext.Instance.Post(_ => source.TrySetCanceled(cancellation), null));
        all.ContinueWith(t =>
        {
            registration.Dispose();
            if (t.IsFaulted) source.TrySetException(t.Exception!.InnerExceptions);
            else if (t.IsCanceled) source.TrySetCanceled();
            else source.TrySetResult();
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return source.Task;
    }

    private static Task<T[]> CancellableResult<T>(Task<T[]> all, CancellationToken cancellation)
    {
        if (Begin(cancellation) is { } cancelled) return Task.FromCanceled<T[]>(cancellation);
        var source = new TaskCompletionSource<T[]>();
        var registration = cancellation.Register(() => MainLoopContext.Instance.Post(_ => source.TrySetCanceled(cancellation), null));
        all.ContinueWith(t =>
        {
            registration.Dispose();
            if (t.IsFaulted) source.TrySetException(t.Exception!.InnerExceptions);
            else if (t.IsCanceled) source.TrySetCanceled();
            else source.TrySetResult(t.Result);
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return source.Task;
    }
}

/// <summary>The awaitable of <see cref="Frames.SwitchToMainThread"/>.</summary>
public readonly struct MainThreadAwaitable
{
    private readonly CancellationToken cancellation;

    internal MainThreadAwaitable(CancellationToken cancellation) { this.cancellation = cancellation; }

    public Awaiter GetAwaiter() => new(cancellation);

    public readonly struct Awaiter : ICriticalNotifyCompletion
    {
        private static readonly SendOrPostCallback run = static s => ((Action)s!)();
        private readonly CancellationToken cancellation;

        internal Awaiter(CancellationToken cancellation) { this.cancellation = cancellation; }

        public bool IsCompleted => MainLoopContext.IsMainThread;

        public void GetResult() => cancellation.ThrowIfCancellationRequested();

        public void OnCompleted(Action continuation) => Schedule(continuation);

        public void UnsafeOnCompleted(Action continuation) => Schedule(continuation);

        private static void Schedule(Action continuation)
        {
            ArgumentNullException.ThrowIfNull(continuation);
            if (!MainLoopContext.IsInstalled)
                throw new InvalidOperationException("No main loop is known yet: call MainLoopContext.Install() on the main thread (the hosts do) before switching to it.");
            MainLoopContext.Instance.Post(run, continuation);
        }
    }
}
