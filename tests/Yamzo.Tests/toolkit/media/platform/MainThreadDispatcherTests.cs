/*
 * Tests the dispatcher that carries actions from other threads to the main thread, and the
 * routines run by the same component. The static Dispatch only queues; a MainThreadDispatcher
 * component, made by the container in Bound, runs the queue during a frame, which the tests
 * advance with host.Step. The actions write to the shared list ran, whose content and order are
 * then compared.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using System.Threading;
using Engine;
using Engine.Injection;
using Engine.Testing;
using Tiko.ToolKit.Core.Engine.Threading.Dispatcher.Inject;
using Tiko.ToolKit.Core.Engine.Threading.Routines;
using Xunit;

namespace Tiko.ToolKit.Core.Engine.Threading.Dispatcher.Tests;

public sealed class MainThreadDispatcherTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly List<string> ran = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Binding alone is not relied on: the component is resolved here, so it exists before the
    /// test's first frame.
    /// </summary>
    private static MainThreadDispatcher Bound(out DiContainer container)
    {
        container = new DiContainer();
        container.BindMainThreadDispatcher();
        return container.Resolve<MainThreadDispatcher>();
    }

    /// <summary>
    /// Runs the action on another thread and waits for it, so the test goes on only when it is
    /// done. The time limit turns a deadlock into a failure, and a background thread cannot keep
    /// the process alive.
    /// </summary>
    private static void OnWorker(Action action)
    {
        var thread = new Thread(() => action()) { IsBackground = true };
        thread.Start();
        Assert.True(thread.Join(30_000));
    }

    [Fact]
    public void TheContainerMakesOneSurvivingComponentUnderItsInterfaces()
    {
        var dispatcher = Bound(out var container);
        Assert.Same(dispatcher, container.Resolve<IRoutineRunner>());
        Assert.Equal("DontDestroyOnLoad", dispatcher.SceneObject.Scene?.Name);
    }

    [Fact]
    public void WorkerActionsRunOnTheMainThreadNextFrameInDispatchOrder()
    {
        Bound(out _);
        var main = Thread.CurrentThread;
        var threads = new List<Thread>();
        OnWorker(() =>
        {
            MainThreadDispatcher.Dispatch(() => { ran.Add("one"); threads.Add(Thread.CurrentThread); });
            MainThreadDispatcher.Dispatch(() => { ran.Add("two"); threads.Add(Thread.CurrentThread); });
        });
        // The worker has finished, yet nothing ran: dispatching never executes the action on the
        // caller's thread.
        Assert.Empty(ran);
        host.Step();
        Assert.Equal(new[] { "one", "two" }, ran);
        Assert.All(threads, t => Assert.Same(main, t));
    }

    [Fact]
    public void ActionsQueuedBeforeTheComponentRunInItsFirstFrame()
    {
        // The queue is static, so it accepts actions while no component exists and keeps them
        // across the empty frame.
        MainThreadDispatcher.Dispatch(() => ran.Add("early"));
        host.Step();
        Assert.Empty(ran);
        Bound(out _);
        host.Step();
        Assert.Equal(new[] { "early" }, ran);
    }

    [Fact]
    public void AnActionDispatchedByAnActionRunsOneFrameLater()
    {
        Bound(out _);
        // The inner action is queued while the first is running. It must wait for the next frame,
        // so an action that keeps dispatching itself cannot hold up a frame forever.
        MainThreadDispatcher.Dispatch(() => { ran.Add("first"); MainThreadDispatcher.Dispatch(() => ran.Add("second")); });
        host.Step();
        Assert.Equal(new[] { "first" }, ran);
        host.Step();
        Assert.Equal(new[] { "first", "second" }, ran);
    }

    [Fact]
    public void NullsAreDroppedAndAThrowingActionStopsNothingElse()
    {
        Bound(out _);
        // The casts choose between the overloads for one action and for an array.
        MainThreadDispatcher.Dispatch((Action?)null);
        MainThreadDispatcher.Dispatch((Action?[]?)null);
        // "b" stands after both the null and the throwing action, so it shows that neither ends
        // the batch. The exception is logged instead of leaving Step.
        MainThreadDispatcher.Dispatch(new Action?[] { () => ran.Add("a"), null, () => throw new InvalidOperationException("broken"), () => ran.Add("b") });
        host.Step();
        host.Step();
        Assert.Equal(new[] { "a", "b" }, ran);
        Assert.Contains(EngineLog.Errors, e => e.Contains("broken", StringComparison.Ordinal));
    }

    [Fact]
    public void AFrameWithNothingQueuedTakesNoLock()
    {
        Bound(out _);
        host.Step();
        // This thread holds the lock while a worker runs the frame. If the frame asked for the
        // lock, the worker would block and the Join in OnWorker would time out. Stepping on this
        // thread would prove nothing, because a thread may take a lock it already holds.
        lock (MainThreadDispatcher.Locker) OnWorker(() => host.Step());
    }

    [Fact]
    public void ItsQueueIsNotTheSelfStartingDispatchersQueue()
    {
        Bound(out _);
        // A class of the same name in another namespace, with a queue of its own that this
        // component must not empty.
        Tiko.ToolKit.Multithreading.MainThreadDispatcher.Dispatch(() => ran.Add("other"));
        host.Step(2);
        Assert.Empty(ran);
    }

    /// <summary>
    /// Logs the status only after the wait ends, so an empty list means the routine is still
    /// waiting.
    /// </summary>
    private static IEnumerator WaitFor(YieldTask task, List<string> log)
    {
        yield return task;
        log.Add(task.Status.ToString());
    }

    [Theory]
    [InlineData(InstructionStatus.Completed)]
    [InlineData(InstructionStatus.Canceled)]
    [InlineData(InstructionStatus.Faulted)]
    public void ARoutineWaitingOnATaskResumesOnceItsStatusIsSet(InstructionStatus outcome)
    {
        IRoutineRunner runner = Bound(out _);
        var task = new YieldTask();
        Assert.Equal(InstructionStatus.Undefine, task.Status);
        runner.StartRoutine(WaitFor(task, ran));
        // Several frames pass to show that an undecided task keeps the routine waiting.
        host.Step(3);
        Assert.Empty(ran);
        // Cancelled and faulted tasks wake the routine just as completed ones do; it reads the
        // status to tell them apart.
        task.Status = outcome;
        host.Step();
        Assert.Equal(new[] { outcome.ToString() }, ran);
    }

    [Fact]
    public void AStoppedRoutineNeverResumes()
    {
        IRoutineRunner runner = Bound(out _);
        var task = new YieldTask();
        var routine = runner.StartRoutine(WaitFor(task, ran));
        runner.StopRoutine(routine);
        // Set after the stop: this would have resumed the routine had it still been running.
        task.Status = InstructionStatus.Completed;
        host.Step(2);
        Assert.Empty(ran);
    }
}
