/*
 * Checks handing work to the main thread and, further down, timed callbacks run as routines.
 * Actions may be queued from any thread and even before the dispatcher component exists; they run
 * when the host steps a frame after Initialize. EngineTestHost supplies the frames, and Worker
 * supplies the second thread where one is needed. The ran list records the order in which actions
 * were carried out.
 */
using System;
using System.Collections.Generic;
using System.Threading;
using Engine;
using Engine.Testing;
using Xunit;

namespace Tiko.ToolKit.Multithreading.Tests;

public sealed class MainThreadDispatcherTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly List<string> ran = new();

    public MainThreadDispatcherTests()
    {
        // Declares the thread that builds the test to be the main one; Execute uses this to choose
        // between running at once and queueing.
        MainThreadDispatcherExtension.MainThread = Thread.CurrentThread;
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void ActionsQueuedBeforeTheComponentRunAtItsFirstUpdateInCallOrder()
    {
        // Worker.Run waits for its thread to end, so "worker" is certain to be queued before
        // "main".
        Worker.Run(() => MainThreadDispatcher.Dispatch(() => ran.Add("worker")));
        MainThreadDispatcher.Dispatch(() => ran.Add("main"));
        host.Step();
        Assert.Empty(ran);

        MainThreadDispatcher.Initialize();
        host.Step();
        Assert.Equal(new[] { "worker", "main" }, ran);
    }

    /// <summary>
    /// A frame runs just the actions queued before it began its batch. An action that keeps
    /// queueing itself therefore cannot hold up a frame for ever.
    /// </summary>
    [Fact]
    public void AnActionQueuedByAnActionWaitsForTheNextFrame()
    {
        MainThreadDispatcher.Initialize();
        MainThreadDispatcher.Dispatch(() => { ran.Add("first"); MainThreadDispatcher.Dispatch(() => ran.Add("second")); });
        host.Step();
        Assert.Equal(new[] { "first" }, ran);
        host.Step();
        Assert.Equal(new[] { "first", "second" }, ran);
    }

    [Fact]
    public void AbsentActionsAreIgnored()
    {
        MainThreadDispatcher.Initialize();
        // The casts select between the overload for one action and the one for an array; a null of
        // either kind, or inside an array, is skipped.
        MainThreadDispatcher.Dispatch((Action?)null);
        MainThreadDispatcher.Dispatch((Action?[]?)null);
        MainThreadDispatcher.Dispatch(new Action?[] { () => ran.Add("a"), null, () => ran.Add("b") });
        host.Step();
        Assert.Equal(new[] { "a", "b" }, ran);
    }

    [Fact]
    public void AThrowingActionIsLoggedAndDropsNothingElse()
    {
        MainThreadDispatcher.Initialize();
        MainThreadDispatcher.Dispatch(() => ran.Add("before"));
        MainThreadDispatcher.Dispatch(() => throw new InvalidOperationException("broken"));
        MainThreadDispatcher.Dispatch(() => ran.Add("after"));
        host.Step();
        // The second frame shows that the throwing action is not tried again and that the others
        // do not run twice.
        host.Step();
        Assert.Equal(new[] { "before", "after" }, ran);
        Assert.Contains(EngineLog.Errors, e => e.Contains("broken"));
    }

    /// <summary>
    /// The lock is held here while another thread steps the host. Stepping on this thread would
    /// prove nothing, as a lock can be taken again by its owner. If the frame needed the lock, the
    /// worker would time out and return false.
    /// </summary>
    [Fact]
    public void AnIdleFrameTakesNoLock()
    {
        MainThreadDispatcher.Initialize();
        host.Step();
        bool stepped;
        lock (MainThreadDispatcher.Locker)
            stepped = Worker.Run(() => host.Step());
        Assert.True(stepped);
    }

    [Fact]
    public void ExecuteRunsAtOnceOnTheMainThreadOnly()
    {
        MainThreadDispatcher.Initialize();
        MainThreadDispatcher.Instance.Execute(() => ran.Add("main"));
        Assert.Equal(new[] { "main" }, ran);
        // From another thread Execute queues the action instead, so ran still holds one entry
        // until the next frame.
        Worker.Run(() => MainThreadDispatcher.Instance.Execute(() => ran.Add("worker")));
        Assert.Single(ran);
        host.Step();
        Assert.Equal(new[] { "main", "worker" }, ran);
    }
}

/// <summary>
/// Covers the helper that starts and stops routines on a holder object of its own, with waits
/// counted in frames or in seconds.
/// </summary>
public sealed class RoutineHelperTests : IDisposable
{
    private readonly EngineTestHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(0, 0)]
    [InlineData(-3, 0)]
    [InlineData(2, 2)]
    public void FrameWaitCallsBackAfterItsFrames(int frames, int expectedFrame)
    {
        // Stays -1 if the callback never runs, which no row expects. Waits of 0 and -3 frames call
        // back in the frame in which they started.
        int calledAt = -1;
        int start = Time.FrameCount;
        RoutineHelper.StartRoutine(RoutineHelper.WaitThenCallback(frames, () => calledAt = Time.FrameCount - start));
        host.Step(4);
        Assert.Equal(expectedFrame, calledAt);
    }

    [Fact]
    public void SecondsWaitFollowsScaledTime()
    {
        bool called = false;
        // The float argument selects the wait in seconds; an int would count frames. After 0.4
        // seconds the wait of 0.5 is still open, and at 0.6 in total it is over.
        RoutineHelper.StartRoutine(RoutineHelper.WaitThenCallback(0.5f, () => called = true));
        host.StepSeconds(0.4f);
        Assert.False(called);
        host.StepSeconds(0.2f);
        Assert.True(called);
    }

    [Fact]
    public void StoppedRoutinesNeverCallBack()
    {
        bool called = false;
        var handle = RoutineHelper.StartRoutine(RoutineHelper.WaitThenCallback(1, () => called = true));
        RoutineHelper.StopRoutine(handle);
        host.Step(3);
        Assert.False(called);
    }

    /// <summary>
    /// Stopping is harmless when nothing was started, and it must not create the holder as a side
    /// effect.
    /// </summary>
    [Fact]
    public void StopBeforeAnyStartCreatesNoHolder()
    {
        RoutineHelper.StopRoutine(null);
        Assert.Null(SceneObject.Find(RoutineHelper.HolderName));
    }

    /// <summary>
    /// The first routine serves only to create the holder. After the holder is destroyed, the next
    /// start must notice that and build a new one instead of using the dead object.
    /// </summary>
    [Fact]
    public void TheHolderIsMadeAgainAfterItWasDestroyed()
    {
        RoutineHelper.StartRoutine(RoutineHelper.WaitThenCallback(1, null));
        var holder = SceneObject.Find(RoutineHelper.HolderName);
        Assert.NotNull(holder);
        EngineObject.DestroyImmediate(holder);
        bool called = false;
        RoutineHelper.StartRoutine(RoutineHelper.WaitThenCallback(1, () => called = true));
        host.Step(2);
        Assert.True(called);
    }

    [Fact]
    public void WaitsCannotBeReset()
    {
        var wait = RoutineHelper.WaitEndOfFrameThenCallback(null);
        wait.MoveNext();
        Assert.Throws<NotSupportedException>(() => wait.Reset());
    }
}
