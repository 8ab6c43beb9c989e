/*
 * Pins down when a component's routines run, frame by frame. StartRoutine runs the code up to the
 * first yield inside the call; later parts run from the loop once the yielded object allows it.
 * The constructor plays one step, so routines started directly in a test begin in frame 1, and log
 * entries such as "r:1@2" give name, part and frame. Routines end with their behaviour, when its
 * object goes inactive, when stopped, or when they throw.
 */
using System.Collections;
using System.Collections.Generic;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

public class RoutineTests : System.IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly List<string> log = new();
    private readonly ActionBehaviour owner;

    public RoutineTests()
    {
        owner = host.Add<ActionBehaviour>("owner");
        host.Step();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Waits once on whatever it is given, so one routine serves null, wait objects and other
    /// routines' handles.
    /// </summary>
    private IEnumerator Steps(object? wait, string name = "r")
    {
        log.Add($"{name}:0@{Time.FrameCount}");
        yield return wait;
        log.Add($"{name}:1@{Time.FrameCount}");
    }

    [Fact]
    public void FirstStepRunsInsideStartAndNullResumesNextFrame()
    {
        var r = owner.StartRoutine(Steps(null));
        Assert.Equal(new[] { "r:0@1" }, log);
        Assert.True(r.IsRunning);
        host.Step();
        Assert.Equal(new[] { "r:0@1", "r:1@2" }, log);
        Assert.False(r.IsRunning);
    }

    /// <summary>
    /// At 0.1 s a frame, 0.5 s takes five frames, from 1 to 6. 0.25 s is first exceeded after
    /// three, at 0.3 s, hence frame 4. The end of frame 1 has already passed when the routine
    /// starts, so that wait ends in frame 2.
    /// </summary>
    public static IEnumerable<object[]> Waits() => new[]
    {
        // wait, frame delta, frame of resumption (started in frame 1)
        new object[] { new WaitForSeconds(0.5f), 0.1f, 6 },
        new object[] { new WaitForSecondsRealtime(0.25f), 0.1f, 4 },
        new object[] { new WaitForFrames(3), 0.1f, 4 },
        new object[] { WaitForEndOfFrame.Instance, 0.1f, 2 },
        new object[] { WaitForFixedUpdate.Instance, 0.1f, 2 },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void EachWaitKindResumesOnTime(object wait, float delta, int frame)
    {
        host.FrameDelta = delta;
        owner.StartRoutine(Steps(wait));
        // More steps than the longest wait needs, so a routine resumed twice or too late would
        // show in the log.
        host.Step(10);
        Assert.Equal(new[] { "r:0@1", $"r:1@{frame}" }, log);
    }

    [Fact]
    public void EndOfFrameRunsAfterLateUpdateOfTheSameFrame()
    {
        var order = new List<string>();
        var late = host.Add<LateLogger>("late");
        late.Log = order;
        // This step gives the first "late" in the expected order. The other three entries come
        // from the next frame.
        host.Step();
        owner.OnUpdate = () =>
        {
            // Cleared first, so that the routine is started in one update only.
            owner.OnUpdate = null;
            owner.StartRoutine(EndOfFrame(order));
        };
        host.Step();
        Assert.Equal(new[] { "late", "start", "late", "end" }, order);
    }

    private static IEnumerator EndOfFrame(List<string> order)
    {
        order.Add("start");
        yield return WaitForEndOfFrame.Instance;
        order.Add("end");
    }

    /// <summary>
    /// Both waits test the same condition from opposite sides. They hold through frames 2 to 4 and
    /// end in frame 5, the first one after it changes.
    /// </summary>
    [Fact]
    public void WaitUntilAndWaitWhileFollowTheirCondition()
    {
        bool open = false;
        owner.StartRoutine(Steps(new WaitUntil(() => open), "until"));
        owner.StartRoutine(Steps(new WaitWhile(() => !open), "while"));
        host.Step(3);
        Assert.Equal(2, log.Count);
        open = true;
        host.Step();
        Assert.Equal(new[] { "until:0@1", "while:0@1", "until:1@5", "while:1@5" }, log);
    }

    /// <summary>
    /// A yielded enumerator starts in the same call as its parent. When it ends in frame 2 the
    /// parent goes on within that frame, without losing one.
    /// </summary>
    [Fact]
    public void NestedRoutinesRunInsideTheirParentAndTheParentGoesOnWhenTheyEnd()
    {
        owner.StartRoutine(Parent());
        host.Step(5);
        Assert.Equal(new[] { "p:0@1", "child:0@1", "child:1@2", "p:after@2", "p:end@3" }, log);
    }

    private IEnumerator Parent()
    {
        log.Add($"p:0@{Time.FrameCount}");
        yield return Steps(null, "child");
        log.Add($"p:after@{Time.FrameCount}");
        yield return null;
        log.Add($"p:end@{Time.FrameCount}");
    }

    [Fact]
    public void YieldingAnotherRoutinesHandleWaitsForIt()
    {
        var other = owner.StartRoutine(Steps(new WaitForFrames(3), "other"));
        owner.StartRoutine(Steps(other, "waiter"));
        host.Step(6);
        Assert.Equal(new[] { "other:0@1", "waiter:0@1", "other:1@4", "waiter:1@4" }, log);
    }

    /// <summary>
    /// The waiter comes first in the running order, so in frame 3 its turn is over before the other
    /// routine ends. It must still resume in frame 3 and not one frame later.
    /// </summary>
    [Fact]
    public void AWaiterStartedBeforeTheRoutineItWaitsForStillResumesWhenThatOneEnds()
    {
        Routine? other = null;
        owner.StartRoutine(WaitFor(() => other!));
        other = owner.StartRoutine(Steps(new WaitForFrames(2), "other"));
        host.Step(5);
        Assert.Equal(new[] { "other:0@1", "other:1@3", "waiter:1@3" }, log);
    }

    /// <summary>
    /// Takes a function because the handle doesn't exist yet when this routine starts; it is read
    /// in the following frame.
    /// </summary>
    private IEnumerator WaitFor(System.Func<Routine> other)
    {
        yield return null; // let the other start
        yield return other();
        log.Add($"waiter:1@{Time.FrameCount}");
    }

    [Fact]
    public void StopByHandleAndStopAll()
    {
        var a = owner.StartRoutine(Steps(null, "a"));
        owner.StartRoutine(Steps(null, "b"));
        owner.StopRoutine(a);
        Assert.False(a.IsRunning);
        host.Step();
        Assert.Equal(new[] { "a:0@1", "b:0@1", "b:1@2" }, log);
        // Still frame 2 here, so c logs "c:0@2" and then nothing once it is stopped.
        log.Clear();
        owner.StartRoutine(Steps(null, "c"));
        owner.StopAllRoutines();
        host.Step();
        Assert.Equal(new[] { "c:0@2" }, log);
    }

    [Fact]
    public void RoutinesDieWithTheirBehaviourAndWhenTheObjectGoesInactive()
    {
        var a = owner.StartRoutine(Steps(null, "a"));
        // Ends the routine within the call. Switching the object on again doesn't revive it, which
        // is why no "a:1" appears in the log.
        owner.SceneObject.SetActive(false);
        Assert.False(a.IsRunning);
        owner.SceneObject.SetActive(true);
        var b = owner.StartRoutine(Steps(null, "b"));
        EngineObject.Destroy(owner);
        host.Step(3);
        Assert.False(b.IsRunning);
        Assert.Equal(new[] { "a:0@1", "b:0@1", "b:1@2" }, log); // b stepped once in the frame the behaviour was still alive
        Assert.Throws<System.InvalidOperationException>(() => owner.StartRoutine(Steps(null)));
    }

    /// <summary>
    /// Real time needs two frames of 0.1 s and ends in frame 3. Scaled time stands still through
    /// frame 11, then gains 0.1 s in frames 12 and 13, which makes its 0.2 s.
    /// </summary>
    [Fact]
    public void ScaledWaitsStopWithTimeScaleZeroWhileRealTimeWaitsGoOn()
    {
        host.FrameDelta = 0.1f;
        float before = Time.Now;
        Time.TimeScale = 0f;
        owner.StartRoutine(Steps(new WaitForSeconds(0.2f), "scaled"));
        owner.StartRoutine(Steps(new WaitForSecondsRealtime(0.2f), "real"));
        host.Step(10);
        Assert.Equal(new[] { "scaled:0@1", "real:0@1", "real:1@3" }, log);
        Assert.Equal(before, Time.Now);
        Assert.Equal(0f, Time.DeltaTime);
        Time.TimeScale = 1f;
        host.Step(3);
        Assert.Equal("scaled:1@13", log[^1]);
    }

    /// <summary>
    /// The throwing routine was started first, so the other one has to get its turn in the same
    /// frame after the failure.
    /// </summary>
    [Fact]
    public void AnExceptionEndsOnlyThatRoutine()
    {
        var bad = owner.StartRoutine(Throws());
        var good = owner.StartRoutine(Steps(null));
        host.Step();
        Assert.False(bad.IsRunning);
        Assert.Equal("r:1@2", log[^1]);
        Assert.Contains(EngineLog.Errors, e => e.Contains("kaput"));
    }

    private static IEnumerator Throws()
    {
        // Puts the throw into a frame of the loop; without this yield it would happen inside
        // StartRoutine.
        yield return null;
        throw new System.InvalidOperationException("kaput");
    }
}

public class LateLogger : Behaviour
{
    /// <summary>
    /// While this is null, LateUpdate records nothing.
    /// </summary>
    public List<string>? Log;
    protected internal override void LateUpdate() => Log?.Add("late");
}
