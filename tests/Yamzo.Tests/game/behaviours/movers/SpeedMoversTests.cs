/*
 * Tests the movers that bring an object to a destination at a fixed speed, send a finish event and
 * then remove their component, leaving the object alive. Mover() builds an object with one such
 * component, and a listening state machine records the event. Frames last 0.1 s, so a step covers
 * a tenth of the speed. The variants differ in using waypoints, local positions or a scale that
 * changes along the way.
 */
using System;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Engine.Testing;
using Xunit;

namespace Zoriri.Behaviours.Tests;

public sealed class SpeedMoversTests : IDisposable
{
    private readonly EngineTestHost host = new(frameDelta: 0.1f);
    private readonly ContentFolder content = new ContentFolder().Use();
    private readonly FsmComponent listener;

    public SpeedMoversTests()
    {
        // Each arrival moves the machine one state on, so Done means exactly one event and a
        // second one would show as Again.
        content.Write("Resources/Fsm/Listener.fsm.yaml", """
            events: [Arrived]
            states:
              - name: Waiting
                transitions: { Arrived: Done }
              - name: Done
                transitions: { Arrived: Again }
              - name: Again
            """);
        listener = new SceneObject("listener").AddComponent<FsmComponent>();
        listener.SetTemplate(Resources.Load<FsmTemplate>("Fsm/Listener")!);
    }

    public void Dispose()
    {
        content.Dispose();
        host.Dispose();
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Position, target and speed are set before the first step, so the mover's first update
    /// already works with them. The object has no parent yet; tests that need one attach it
    /// afterwards.
    /// </summary>
    private T Mover<T>(Vector3 from, Vector3 to, float speed) where T : SpeedMoverBase, new()
    {
        var so = new SceneObject("food");
        so.Transform.Position = from;
        var m = so.AddComponent<T>();
        m.destinationPosition = to;
        m.speed = speed;
        m.finishEvent = "Arrived";
        return m;
    }

    [Fact]
    public void WaypointMoverWalksThePolylineReachingEachCornerExactly()
    {
        // At 30 a second a step is 3 units, which does not divide the legs of 4 and 10 evenly, so
        // each corner is met in mid-step.
        var m = Mover<QH_MoveToBySpeed>(Vector3.Zero, new Vector3(10, 10, 5), speed: 30);
        m.useIntermediatePositions = true;
        m.intermediatePositions = new[] { new Vector3(4, 0, 0), new Vector3(4, 10, 0) };
        // The destination has z 5, so the final -1 can come only from the reset on arrival.
        m.resetZAtTheEnd = true;
        m.zForReset = -1;
        var so = m.SceneObject;

        host.Step(); // step 3 of 4 towards the first corner
        AssertNear(new Vector3(3, 0, 0), so.Transform.Position);
        host.Step(); // lands on the corner; the rest of the step is dropped
        AssertNear(new Vector3(4, 0, 0), so.Transform.Position);
        host.Step();
        AssertNear(new Vector3(4, 3, 0), so.Transform.Position);
        host.Step(4); // 4,6 / 4,9 / 4,10 (corner) / last leg first step
        // Three legs have been entered by now, yet the event is still unsent: corners do not count
        // as arrivals.
        Assert.Equal("Waiting", listener.ActiveStateName);
        // The last leg is about 7.8 long and needs two more steps; 40 is only a bound against
        // waiting forever.
        host.StepUntil(() => !so.GetComponent<QH_MoveToBySpeed>().IsAlive(), 40);

        AssertNear(new Vector3(10, 10, -1), so.Transform.Position);
        Assert.Equal("Done", listener.ActiveStateName);
    }

    [Theory]
    [InlineData(0f)]   // already there: lands on the first update even without speed
    [InlineData(5f)]
    public void AMoverOnItsDestinationArrivesAtOnce(float speed)
    {
        var m = Mover<YZ2_QL_MoveToBySpeed>(new Vector3(2, 2, 0), Vector3.Zero, speed);
        m.destinationPosition = new Vector3(2, 2, 0);
        host.Step(2);
        Assert.False(m.IsAlive());
        Assert.Equal("Done", listener.ActiveStateName);
    }

    [Fact]
    public void WithoutSpeedAMoverNeverArrives()
    {
        // Unlike the case above, the target is 1 unit away, so zero speed can never close the gap.
        var m = Mover<YZ3_QH_MoveToBySpeed>(Vector3.Zero, Vector3.UnitX, 0);
        host.Step(30);
        Assert.True(m.IsAlive());
        Assert.Equal(Vector3.Zero, m.Transform.Position);
    }

    [Fact]
    public void TheScaleMoverBringsTheGlobalScaleWithThePosition()
    {
        var parent = new SceneObject("plate");
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var m = Mover<YZ1_QH_MoveToBySpeed>(Vector3.Zero, new Vector3(10, 0, 0), speed: 50);
        // Parenting this way keeps the global scale and adjusts the local one, so the local scale
        // has to be set after it.
        m.Transform.SetParent(parent.Transform, true);
        m.Transform.LocalScale = Vector3.One; // global (2,2,1)
        m.destiantionScale = new Vector3(4, 4, 1);

        // 50 a second is 5 of the 10 units, so the global scale goes from 2 to 3, then to 4 on
        // arrival.
        host.Step(); // halfway in position, halfway in scale
        AssertNear(new Vector3(5, 0, 0), m.Transform.Position);
        AssertNear(new Vector3(3, 3, 1), m.Transform.LossyScale);
        host.Step();
        AssertNear(new Vector3(10, 0, 0), m.Transform.Position);
        AssertNear(new Vector3(4, 4, 1), m.Transform.LossyScale);
        // The target scale is global; under a parent scaled by 2 it needs a local scale of 4 / 2 =
        // 2.
        AssertNear(new Vector3(2, 2, 1), m.Transform.LocalScale);
        Assert.False(m.IsAlive());
    }

    [Fact]
    public void TheLocalMoverMeasuresAgainstItsParent()
    {
        var parent = new SceneObject("board");
        parent.Transform.Position = new Vector3(100, 0, 0);
        // The destination (0, 1, 0) is read relative to the parent at x 100, hence the world
        // position (100, 1, 0). A step of 10 more than covers the distance.
        var m = Mover<YZ2_QL_MoveToBySpeed>(new Vector3(100, 0, 0), new Vector3(0, 1, 0), speed: 100);
        m.Transform.SetParent(parent.Transform, true);
        host.Step(2);
        AssertNear(new Vector3(100, 1, 0), m.Transform.Position);
        Assert.False(m.IsAlive());
    }

    /// <summary>
    /// An arriving mover removes the first component of its class on the object, which need not be
    /// itself.
    /// </summary>
    [Fact]
    public void OfTwoMoversOfOneClassTheArrivingOneRemovesTheFirst()
    {
        var first = Mover<QH_MoveToBySpeed>(Vector3.Zero, new Vector3(100, 0, 0), speed: 1);
        var second = first.SceneObject.AddComponent<QH_MoveToBySpeed>();
        // The second mover's target is where the object stands. Even if the first has already
        // moved it by 0.1 in this frame, the second's own step of 0.1 brings it back.
        second.destinationPosition = Vector3.Zero;
        second.speed = 1;
        second.finishEvent = "Arrived";
        host.Step();
        Assert.False(first.IsAlive());
        Assert.True(second.IsAlive());
        host.Step(); // it arrives again and now is the first of its class
        Assert.False(second.IsAlive());
    }
}
