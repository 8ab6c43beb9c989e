/*
 * Checks in which frame, phase and thread a flow goes on after awaiting the Frames waits, and how
 * those waits cancel, fail and combine. A host steps the engine by hand, flows append what Here
 * reports to a shared log, and the tests compare that log with exact strings. Nothing resumes
 * unless the host runs frames, so the order is to start the flow, step, then assert. Tests that
 * involve another thread or an async void call EnsureMainLoop first, so that the main loop is tied
 * to the test's thread before anything is posted to it.
 */
using System;
using System.Collections.Generic;
using System.Threading;
using System.Threading.Tasks;
using Engine.Testing;
using Engine.Tests;
using Xunit;

namespace Engine.Async.Tests;

public class FramesTests : IDisposable
{
    private readonly EngineTestHost host = new();
    /// <summary>
    /// Taken while the test instance is built; Here reports "main" only for code that runs on this
    /// same thread.
    /// </summary>
    private readonly int mainThread = Environment.CurrentManagedThreadId;
    private readonly List<string> log = new();

    public void Dispose() => host.Dispose();

    /// <summary>The first frame await from this thread makes it the main thread.</summary>
    private static void EnsureMainLoop() => Assert.True(Frames.WaitUntil(() => true).IsCompleted);

    /// <summary>Where and when code runs: frame, phase, thread.</summary>
    private string Here() =>
        $"{Time.FrameCount}:{EngineLoop.Current.Phase}:{(Environment.CurrentManagedThreadId == mainThread ? "main" : "other")}";

    /// <summary>Starts <paramref name="flow"/> from a behaviour's Update in frame <paramref name="startFrame"/>.</summary>
    private Task StartInUpdate(int startFrame, Func<Task> flow)
    {
        // Set from inside Update, once the flow has run to its first incomplete await; until then
        // it is null and the stepping goes on.
        Task? started = null;
        var b = host.Add<ActionBehaviour>("flows");
        // The frame test lets the flow start in one frame only, though Update runs again in later
        // ones.
        b.OnUpdate = () => { if (Time.FrameCount == startFrame) started = flow(); };
        host.StepUntil(() => started is not null, startFrame + 1);
        return started!;
    }

    /// <summary>
    /// Maps the names used in the InlineData rows to real waits, since attributes cannot hold
    /// delegates or tasks. The start frame matters only to the two conditions that compare with
    /// Time.FrameCount. In the WhenAll case the inner delays get no token, so a cancel has to be
    /// noticed by the combined wait itself.
    /// </summary>
    private static Task Awaitable(string kind, int start, CancellationToken ct = default) => kind switch
    {
        "NextFrame" => Frames.NextFrame(ct),
        "Delay(0)" => Frames.Delay(0, ct),
        "Delay(3)" => Frames.Delay(3, ct),
        "Seconds(0)" => Frames.Seconds(0f, cancellation: ct),
        "Seconds(0.1)" => Frames.Seconds(0.1f, cancellation: ct),
        "Seconds(0.1, unscaled)" => Frames.Seconds(0.1f, unscaled: true, cancellation: ct),
        "WaitUntil(frame 4 on)" => Frames.WaitUntil(() => Time.FrameCount >= start + 4, ct),
        "WaitUntil(already true)" => Frames.WaitUntil(() => true, ct),
        "WaitWhile(before frame 2 on)" => Frames.WaitWhile(() => Time.FrameCount < start + 2, ct),
        "EndOfFrame" => Frames.EndOfFrame(ct),
        "WhenAll(Delay 2, Delay 5)" => Frames.WhenAll(new[] { Frames.Delay(2), Frames.Delay(5) }, ct),
        _ => throw new ArgumentException(kind),
    };

    /// <summary>
    /// The second value counts frames from the start in frame 2: Delay(3) resumes in frame 5 and
    /// Seconds(0.1) in frame 8. A delay of zero still gives up the rest of the frame, while a
    /// condition that is already true does not suspend, so its flow goes on in Update.
    /// </summary>
    [Theory]
    [InlineData("NextFrame", 1, FramePhase.Routines)]
    [InlineData("Delay(0)", 1, FramePhase.Routines)]
    [InlineData("Delay(3)", 3, FramePhase.Routines)]
    [InlineData("Seconds(0)", 1, FramePhase.Routines)]
    [InlineData("Seconds(0.1)", 6, FramePhase.Routines)]          // six frames of 1/60 s
    [InlineData("Seconds(0.1, unscaled)", 6, FramePhase.Routines)]
    [InlineData("WaitUntil(frame 4 on)", 4, FramePhase.Routines)]
    [InlineData("WaitUntil(already true)", 0, FramePhase.Update)] // no wait at all
    [InlineData("WaitWhile(before frame 2 on)", 2, FramePhase.Routines)]
    [InlineData("EndOfFrame", 0, FramePhase.EndOfFrame)]          // later in the same frame
    [InlineData("WhenAll(Delay 2, Delay 5)", 5, FramePhase.Routines)]
    public void AnAwaitFromUpdateResumesOnTheMainThreadAtItsFrameAndPhase(string kind, int framesLater, FramePhase phase)
    {
        const int start = 2;
        var flow = StartInUpdate(start, async () =>
        {
            await Awaitable(kind, start);
            log.Add(Here());
        });
        // Enough for the longest wait, six frames. A wait that does not resume fails the next
        // assertion instead of hanging the test.
        host.Step(8);
        Assert.True(flow.IsCompletedSuccessfully);
        Assert.Equal(new[] { $"{start + framesLater}:{phase}:main" }, log);
    }

    [Fact]
    public void AFlowStartedOutsideAFrameWaitsForTheNextFrames()
    {
        // Between frames: "next frame" is the frame the next Step runs, and so is its end.
        async Task Flow()
        {
            await Frames.NextFrame();
            log.Add("next " + Here());
            // Awaited in frame 1's routines phase, so the end of that same frame is still ahead.
            await Frames.EndOfFrame();
            log.Add("end " + Here());
            // Awaited from within the end-of-frame phase, so it means the end of the next frame,
            // not the one in progress.
            await Frames.EndOfFrame();
            log.Add("end " + Here());
            await Task.Yield(); // posted to the main loop: the next frame's routines phase
            log.Add("yield " + Here());
        }
        var flow = Flow();
        Assert.Empty(log);
        host.Step(3);
        Assert.True(flow.IsCompletedSuccessfully);
        Assert.Equal(new[] { "next 1:Routines:main", "end 1:EndOfFrame:main", "end 2:EndOfFrame:main", "yield 3:Routines:main" }, log);
    }

    [Fact]
    public void WithTimeScaleZeroScaledSecondsWaitAndRealSecondsGoOn()
    {
        Time.TimeScale = 0f;
        var scaled = Frames.Seconds(0.5f);
        var real = Frames.Seconds(0.5f, unscaled: true);
        // ExecuteSynchronously runs the callback where the task completes, so FrameCount is the
        // completing frame. Without it the callback could run later on a pool thread and log
        // another number.
        scaled.ContinueWith(_ => log.Add("scaled " + Time.FrameCount), TaskContinuationOptions.ExecuteSynchronously);
        real.ContinueWith(_ => log.Add("real " + Time.FrameCount), TaskContinuationOptions.ExecuteSynchronously);
        // Real time needs 0.5 s at 1/60 s a frame, which is 30 frames; the other 30 show that the
        // scaled wait does not move.
        host.Step(60);
        Assert.Equal(new[] { "real 30" }, log);
        // The scaled wait still has its whole 0.5 s left. At 2/60 s a frame that takes 15 frames,
        // so it ends in frame 75.
        Time.TimeScale = 2f;
        host.Step(15);
        Assert.Equal(new[] { "real 30", "scaled 75" }, log); // 15 frames at double speed
    }

    [Theory]
    [InlineData("NextFrame")]
    [InlineData("Delay(3)")]
    [InlineData("Seconds(0.1)")]
    [InlineData("Seconds(0.1, unscaled)")]
    [InlineData("WaitUntil(frame 4 on)")]
    [InlineData("WaitWhile(before frame 2 on)")]
    [InlineData("EndOfFrame")]
    [InlineData("WhenAll(Delay 2, Delay 5)")]
    public void CancellingAWaitEndsItWithOperationCanceledOnTheMainLoop(string kind)
    {
        using var cts = new CancellationTokenSource();
        async Task Flow()
        {
            // A wait that ends normally in spite of the cancel would log "resumed" and fail the
            // final comparison.
            try { await Awaitable(kind, Time.FrameCount, cts.Token); log.Add("resumed"); }
            catch (OperationCanceledException) { log.Add("cancelled " + Here()); }
        }
        // Moves the count to frame 1, so the cancel is seen in frame 2, the number expected in the
        // log.
        host.Step(1);
        var flow = Flow();
        cts.Cancel(); // from the main thread, between frames
        Assert.Empty(log); // the flow goes on in the loop, not inside Cancel
        host.Step(1);
        Assert.True(flow.IsCompletedSuccessfully);
        // A cancelled wait ends in the phase where it would have resumed, so only the end-of-frame
        // wait reports the later one.
        var phase = kind == "EndOfFrame" ? FramePhase.EndOfFrame : FramePhase.Routines;
        Assert.Equal(new[] { $"cancelled 2:{phase}:main" }, log);
    }

    [Theory]
    [InlineData("NextFrame")]
    [InlineData("Seconds(0.1)")]
    [InlineData("WaitUntil(already true)")]
    [InlineData("EndOfFrame")]
    [InlineData("WhenAll(Delay 2, Delay 5)")]
    public void AnAlreadyCancelledTokenCancelsAtOnce(string kind)
    {
        // No frame is stepped: the returned task must already be cancelled. The token is looked at
        // before the condition, so even a condition that is true does not win.
        var task = Awaitable(kind, 0, new CancellationToken(true));
        Assert.True(task.IsCanceled);
    }

    [Fact]
    public async Task WhenAllGivesResultsInOrderAndThrowsTheFirstFailure()
    {
        // The result carries the delay, so the order of results can be told from the order of
        // finishing: delays 3, 1, 2 finish as 1, 2, 3 but must give 30, 10, 20.
        async Task<int> After(int frames) { await Frames.Delay(frames); return frames * 10; }
        async Task<int> FailAfter(int frames) { await Frames.Delay(frames); throw new InvalidOperationException("broken " + frames); }

        var results = Frames.WhenAll(After(3), After(1), After(2));
        var failing = Frames.WhenAll(After(1), FailAfter(2), After(4));
        // After two frames the three-frame flow is still open in the first set; in the second, one
        // flow has failed and the four-frame one is pending.
        host.Step(2);
        Assert.False(results.IsCompleted);
        Assert.False(failing.IsCompleted); // waits for all, even after a failure
        host.Step(2);
        Assert.True(results.IsCompletedSuccessfully && failing.IsFaulted);
        // The task is already complete, so this await only unwraps the results and needs no
        // further frame.
        Assert.Equal(new[] { 30, 10, 20 }, await results);
        Assert.Equal("broken 2", Assert.Single(failing.Exception!.InnerExceptions).Message);
    }

    [Fact]
    public async Task AFlowOnAnotherThreadSwitchesToTheMainLoopInTheRoutinesPhase()
    {
        // Claims the main loop for this thread before the pool thread asks to switch to it.
        EnsureMainLoop();
        Assert.True(Frames.SwitchToMainThread().GetAwaiter().IsCompleted); // already there

        var background = Task.Run(async () =>
        {
            var before = Environment.CurrentManagedThreadId == mainThread ? "main" : "other";
            await Frames.SwitchToMainThread();
            return before + " -> " + Here();
        });
        // The pool thread may start late on a busy machine: the wait is in real time.
        host.WaitFor(() => background.IsCompleted);
        Assert.True(background.IsCompletedSuccessfully);
        // The frame number is left open because the pool thread starts at no fixed frame; the
        // phase and both threads are exact.
        Assert.Matches(@"^other -> \d+:Routines:main$", await background);
    }

    [Fact]
    public void SendFromAnotherThreadRunsOnTheMainLoopAndWaits()
    {
        EnsureMainLoop();
        string? where = null;
        // Send blocks the pool thread until the loop has run the callback. This thread must
        // therefore keep running frames meanwhile; blocking on the sender here would leave both
        // waiting for each other.
        var sender = Task.Run(() => MainLoopContext.Instance.Send(_ => where = Here(), null));
        host.WaitFor(() => sender.IsCompleted);
        Assert.True(sender.IsCompletedSuccessfully);
        Assert.Matches(@"^\d+:Routines:main$", where);
    }

    [Fact]
    public void AwaitingASceneLoadResumesInTheFrameItCompletes()
    {
        SceneManager.RegisterScene("Game", _ => new SceneObject("GameRoot"));
        SceneManager.SetBuildList(new[] { "Game" });
        async Task Flow()
        {
            var op = SceneManager.LoadSceneAsync("Game", LoadSceneMode.Additive);
            // Must be set before the await: it holds the load back until Activate lets it go,
            // which makes the completing frame predictable.
            op.AllowSceneActivation = false;
            // Runs up to its first await and returns, so both flows are under way together;
            // awaiting it here would change what is measured.
            _ = Activate(op);
            await op;
            log.Add($"loaded {Here()} root:{SceneObject.Find("GameRoot") is not null}");
            // The build list has one scene, so index 7 cannot load. The failure comes out of the
            // await as an exception, and its message becomes the second log entry.
            try { await SceneManager.LoadSceneAsync(7); }
            catch (InvalidOperationException e) { log.Add(e.Message); }
        }
        async Task Activate(AsyncOperation op)
        {
            await Frames.Delay(3);
            op.AllowSceneActivation = true;
        }
        var flow = Flow();
        host.Step(5);
        Assert.True(flow.IsCompletedSuccessfully);
        // Activation set in frame 3's routines phase: the load completes in frame 4.
        Assert.Equal("loaded 4:Routines:main root:True", log[0]);
        Assert.StartsWith("The scene operation failed: Scene with build index 7", log[1]);
    }

    [Fact]
    public void ASceneUnloadAwaitedAsATaskWithATokenCompletesWhenDone()
    {
        var other = SceneManager.CreateScene("Other");
        using var cts = new CancellationTokenSource();
        // ToTask turns the operation into a plain task; the unload needs one frame, so the task is
        // open before the step and done after it.
        var unload = SceneManager.UnloadSceneAsync(other).ToTask(cts.Token);
        Assert.False(unload.IsCompleted);
        host.Step();
        Assert.True(unload.IsCompletedSuccessfully);
        Assert.False(other.IsLoaded);
    }

    [Theory]
    [InlineData("fails after a frame", true)]
    [InlineData("is cancelled", false)]
    [InlineData("async void throws", true)]
    public void AFireAndForgetFlowThatFailsIsLogged(string what, bool logged)
    {
        using var cts = new CancellationTokenSource();
        async Task Failing() { await Frames.NextFrame(); throw new InvalidOperationException("flow broke"); }
        async Task Cancelled() { await Frames.Delay(5, cts.Token); }
        // An async void method gives no task to observe, so its exception goes to the
        // synchronization context that was current when it was called.
        async void Void() { await Frames.NextFrame(); throw new InvalidOperationException("flow broke"); }

        EnsureMainLoop(); // as a host does at start: async-void failures then reach the main loop
        switch (what)
        {
            case "fails after a frame": Failing().Forget(); break;
            // The cancel comes while the flow is waiting, and ending that way does not count as a
            // failure to log.
            case "is cancelled": Cancelled().Forget(); cts.Cancel(); break;
            case "async void throws": Void(); break;
        }
        // Both failing flows throw only after a frame, so the log must still be empty here.
        Assert.Empty(EngineLog.Errors);
        host.Step(3);
        if (logged) Assert.Contains(EngineLog.Errors, m => m.Contains("flow broke"));
        else Assert.Empty(EngineLog.Errors);
    }

    [Fact]
    public void AnEngineResetDropsTheWaitsOfTheOldWorld()
    {
        var pending = Frames.NextFrame();
        pending.ContinueWith(_ => log.Add("old flow resumed"), TaskContinuationOptions.ExecuteSynchronously);
        // The pending task is neither completed nor cancelled by the reset: its wait is dropped,
        // and code awaiting it does not go on.
        EngineState.Reset();
        host.Step(2);
        Assert.False(pending.IsCompleted);
        Assert.Empty(log);
        Assert.Equal(0, FrameWaits.Count);
    }

    [Fact]
    public void BadArgumentsAreErrors()
    {
        // Thrown sees only what the call itself throws. A method that returned a faulted task
        // instead would give null here and fail the type check.
        Assert.IsType<ArgumentOutOfRangeException>(Thrown(() => Frames.Delay(-1)));
        Assert.IsType<ArgumentOutOfRangeException>(Thrown(() => Frames.Seconds(-0.5f)));
        Assert.IsType<ArgumentOutOfRangeException>(Thrown(() => Frames.Seconds(float.NaN)));
        Assert.IsType<ArgumentNullException>(Thrown(() => Frames.WaitUntil(null!)));
        Assert.IsType<ArgumentException>(Thrown(() => Frames.WhenAll(Frames.NextFrame(), null!)));
    }

    /// <summary>What starting the wait throws at once (not what the task ends with).</summary>
    private static Exception? Thrown(Func<Task> start)
    {
        try { start(); return null; }
        catch (Exception e) { return e; }
    }

    [Fact]
    public void AConditionThatThrowsFailsTheAwait()
    {
        int checks = 0;
        // The first check runs inside WaitUntil and gives false, so the wait is registered; the
        // second, in the stepped frame, throws, and that ends the task as faulted.
        var wait = Frames.WaitUntil(() => ++checks > 1 ? throw new InvalidOperationException("bad check") : false);
        host.Step();
        Assert.True(wait.IsFaulted);
        Assert.Equal("bad check", wait.Exception!.InnerException!.Message);
    }
}
