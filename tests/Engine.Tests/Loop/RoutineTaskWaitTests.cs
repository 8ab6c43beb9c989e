/*
 * Checks routines that yield a Task: the routine polls it from the frame loop and goes on in a
 * later frame, never inside the call that completes the task. WaitFor logs the frame before and
 * after the wait, together with the task's final status. The constructor has already played frame
 * 1, so routines start at "before@1".
 */
using System;
using System.Collections;
using System.Collections.Generic;
using System.Threading;
using System.Threading.Tasks;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

public class RoutineTaskWaitTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly List<string> log = new();
    private readonly ActionBehaviour owner;

    public RoutineTaskWaitTests()
    {
        owner = host.Add<ActionBehaviour>("owner");
        host.Step();
        // Emptied so that the error checks see only what the test itself caused.
        EngineLog.Errors.Clear();
    }

    public void Dispose() => host.Dispose();

    private IEnumerator WaitFor(Task task)
    {
        log.Add($"before@{Time.FrameCount}");
        yield return task;
        log.Add($"after@{Time.FrameCount}:{task.Status}");
    }

    /// <summary>
    /// Three steps after the start lead to frame 4 with the task still open. SetResult alone
    /// resumes nothing; the next step, frame 5, does.
    /// </summary>
    [Fact]
    public void WaitsWhileTheTaskRunsAndResumesInTheFrameAfterItEnds()
    {
        var source = new TaskCompletionSource();
        var r = owner.StartRoutine(WaitFor(source.Task));
        host.Step(3);
        Assert.Equal(new[] { "before@1" }, log);
        Assert.True(r.IsRunning);

        source.SetResult();
        host.Step();
        Assert.Equal(new[] { "before@1", "after@5:RanToCompletion" }, log);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void AnAlreadyFinishedTaskWaitsOneFrameLikeNull()
    {
        owner.StartRoutine(WaitFor(Task.CompletedTask));
        Assert.Equal(new[] { "before@1" }, log);
        host.Step();
        Assert.Equal(new[] { "before@1", "after@2:RanToCompletion" }, log);
    }

    /// <summary>
    /// The exception ends the routine at its yield, so "after" is never logged. The report holds
    /// the inner exception and the owner's name, without the AggregateException a Task wraps around
    /// it.
    /// </summary>
    [Fact]
    public void AFaultedTaskIsReportedWithTheOwnerAndEndsTheRoutine()
    {
        var source = new TaskCompletionSource();
        var r = owner.StartRoutine(WaitFor(source.Task));
        source.SetException(new InvalidOperationException("upload broke"));
        host.Step();
        Assert.False(r.IsRunning);
        Assert.Equal(new[] { "before@1" }, log);
        var error = Assert.Single(EngineLog.Errors);
        Assert.Contains("upload broke", error);
        Assert.Contains("'owner'", error);
        Assert.DoesNotContain("AggregateException", error);
    }

    /// <summary>
    /// Cancellation is not treated as a failure: the routine goes on and can read the status
    /// itself.
    /// </summary>
    [Fact]
    public void ACancelledTaskResumesTheRoutineWithoutAnError()
    {
        using var cts = new CancellationTokenSource();
        // Task.FromCanceled throws unless its token is already cancelled.
        cts.Cancel();
        owner.StartRoutine(WaitFor(Task.FromCanceled(cts.Token)));
        host.Step();
        Assert.Equal(new[] { "before@1", "after@2:Canceled" }, log);
        Assert.Empty(EngineLog.Errors);
    }

    [Fact]
    public void ATaskOfAnotherThreadIsSeenWhenItEnds()
    {
        using var gate = new ManualResetEventSlim();
        var task = Task.Run(() => gate.Wait());
        var r = owner.StartRoutine(WaitFor(task));
        host.Step(2);
        Assert.True(r.IsRunning);
        gate.Set();
        // Set only lets the worker go on; the task ends a moment later on its own thread. Without
        // this wait the step below could still find it running.
        Assert.True(SpinWait.SpinUntil(() => task.IsCompleted, TimeSpan.FromSeconds(30)));
        host.Step();
        Assert.False(r.IsRunning);
        Assert.Equal("after@4:RanToCompletion", log[^1]);
    }

    [Fact]
    public void TheRoutineDiesWithItsOwnerWhileTheTaskRuns()
    {
        var source = new TaskCompletionSource();
        var r = owner.StartRoutine(WaitFor(source.Task));
        // The step carries out the destruction before the task ends, so the completion finds no
        // routine left to resume.
        EngineObject.Destroy(owner.SceneObject);
        host.Step();
        source.SetResult();
        host.Step();
        Assert.False(r.IsRunning);
        Assert.Equal(new[] { "before@1" }, log);
    }
}
