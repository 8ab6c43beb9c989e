/*
 * Drives drag actions on an apple whose machine waits in Wait and runs the action in Drag.
 * LoadApple builds the camera, the apple and a listener named Ear, then lets one frame pass. A
 * test then scripts a pointer drag in screen pixels, or enters Drag with Go while no button is
 * held, and steps the host. On release the action sends Up, and with moveToStart it also leaves a
 * mover component on the apple that flies it home and sends Home. The order matters: the drag is
 * scripted from host.NextFrame, so the number of steps decides where the finger is.
 */
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.LegacyInput;
using Xunit;
using Zoriri.Behaviours;

namespace Zoriri.Runtime.Tests;

/// <summary>The follow-the-finger drags, driven by scripted pointer input through the input layer and content machines.</summary>
public class FollowMouseTests : MachineSceneTest
{
    /// <summary>
    /// Screen uses fixed numbers and does not ask the camera, so this size must agree with it; with
    /// another size the scripted touches would miss their world points.
    /// </summary>
    public FollowMouseTests() => Graphics.Device = new NullGraphicsDevice(800, 600);

    // 800x600 screen, orthographic size 3: 100 pixels a unit, the origin at (400, 300).
    private static Vector2 Screen(float x, float y) => new(400f + x * 100f, 300f + y * 100f);

    private static string Listener(string name) => SceneMachines.Listener(name, "", "Home");

    /// <summary>An apple at (2, 1, 5) whose machine runs <paramref name="action"/> from a touch (or Go) until Up.</summary>
    private void LoadApple(string action)
    {
        // Up and Leave both lead from Drag to Wait, so a test can tell a release by the action
        // from a state left from outside. Home is declared global and is recorded by the listener
        // as Ear:Home.
        Load("Drag", $$"""
              - name: Main Camera
                tag: MainCamera
                transform: { position: [0, 0, -10] }
                components:
                  - { type: Camera, orthographic: true, orthographicSize: 3 }
              - name: Apple
                transform: { position: [2, 1, 5] }
                components:
                  - { type: BoxCollider2D }
                  - type: FsmComponent
                    fsm:
                      start: Wait
                      events: ["MouseMT/Down", Go, Up, Leave, { name: Home, global: true }]
                      states:
                        - { name: Wait, transitions: { "MouseMT/Down": Drag, Go: Drag } }
                        - { name: Drag, actions: [ {{action}} ], transitions: { Up: Wait, Leave: Wait } }

            """ + Listener("Ear"));
        // The value is discarded because only the getter's effect is wanted: the input layer is
        // asked for before the first frame runs.
        _ = InputMT.Instance;
        host.Step();
    }

    private SceneObject Apple => SceneObject.Find("Apple")!;

    /// <summary>
    /// Enters or leaves Drag without pointer input, which gives the cases where no button is down.
    /// </summary>
    private void Send(string e) => Apple.GetComponent<FsmComponent>()!.SendEvent(e);

    [Fact]
    public void QH_FollowMouseKeepsTheGrabOffsetAndLeavesTheScaleAsItWas()
    {
        LoadApple("{ type: QH_FollowMouse, scaleMultiplier: 1.25, onMouseUp: Up }");
        // The finger lands at (2.5, 1.2) on an apple at (2, 1), so the offset to keep is (-0.5,
        // -0.2).
        host.Script.Drag(Screen(2.5f, 1.2f), Screen(-1.5f, -0.8f), host.NextFrame, 8);
        host.Step(4);
        Assert.Equal("Drag", Apple.GetComponent<FsmComponent>()!.ActiveStateName);
        Assert.Equal(new Vector3(1.25f, 1.25f, 1.25f), Apple.Transform.LocalScale);
        // The first of the four steps is the press at the start point, so the finger has made 3 of
        // 8 parts: it is at (1, 0.45) and the apple at (0.5, 0.25).
        var finger = Vector2.Lerp(new Vector2(2.5f, 1.2f), new Vector2(-1.5f, -0.8f), 3f / 8f);
        AssertNear(new Vector3(finger.X - 0.5f, finger.Y - 0.2f, 5f), Apple.Transform.Position);
        host.Step(8);
        AssertNear(new Vector3(-2f, -1f, 5f), Apple.Transform.Position);
        Assert.Equal("Wait", Apple.GetComponent<FsmComponent>()!.ActiveStateName);
        Assert.Equal(Vector3.One, Apple.Transform.LocalScale);
    }

    [Fact]
    public void QH_FollowMouseLeftWithoutAButtonDownKeepsItsSize()
    {
        // With a factor of 2, growing without shrinking back would leave 2, and shrinking without
        // having grown would leave 0.5; the expected 1 rules out both.
        LoadApple("{ type: QH_FollowMouse, scaleMultiplier: 2, onMouseUp: Up }");
        Send("Go");
        host.Step(2);
        Send("Leave");
        Assert.Equal(Vector3.One, Apple.Transform.LocalScale);
    }

    /// <summary>
    /// The action and the mover it attaches are paired by type; QC_MouseFollow_QB uses the same
    /// mover as YZ3_QB_FollowMouse.
    /// </summary>
    [Theory]
    [InlineData("QB_FollowMouse", typeof(QH_MoveToBySpeed))]
    [InlineData("YZ2_QB_FollowMouse", typeof(YZ2_QH_MoveToBySpeed))]
    [InlineData("YZ3_QB_FollowMouse", typeof(YZ3_QH_MoveToBySpeed))]
    [InlineData("QC_MouseFollow_QB", typeof(YZ3_QH_MoveToBySpeed))]
    public void ReleasedWithMoveToStartItFliesBackAtItsDragDepthAndLandsAtTheStartDepth(string action, System.Type mover)
    {
        // The apple starts at depth 5 and is dragged at z = 10. resetZ does not act at release:
        // the flight keeps depth 10, and only the landing restores 5. The ScaleTime of -1 gives
        // the full size without a visible growth, and z keeps its scale of 1.
        LoadApple($"{{ type: {action}, scaleMultiplier: 2, ScaleTime: -1, onMouseUp: Up, z: 10, resetZ: true, moveToStart: true, speed: 20, FinishMoveToStartEvent: Home }}");
        host.Script.Drag(Screen(2f, 1f), Screen(-2f, -1f), host.NextFrame, 4);
        host.Step(2);
        Assert.Equal(new Vector3(2f, 2f, 1f), Apple.Transform.LocalScale);   // ScaleTime 0: grown in the first held frame
        host.Step(4);
        Assert.NotNull(Apple.GetComponent(mover));
        Assert.Equal(10f, Apple.Transform.Position.Z);
        Assert.Equal(Vector3.One, Apple.Transform.LocalScale);
        host.StepUntil(() => MachineHeard.Events.Count > 0, 60);
        Assert.Equal(new Vector3(2f, 1f, 5f), Apple.Transform.Position);
        Assert.Equal(new[] { "Ear:Home" }, MachineHeard.Events);
    }

    [Fact]
    public void CaughtOnItsWayBackItKeepsTheFirstStartAndTheRemovedMoverSaysNothing()
    {
        LoadApple("{ type: YZ2_QB_FollowMouse, scaleMultiplier: 1, onMouseUp: Up, moveToStart: true, speed: 2, FinishMoveToStartEvent: Home }");
        host.Script.Drag(Screen(2f, 1f), Screen(-2f, 1f), host.NextFrame, 4);
        host.Step(36);   // released, half a second into the flight back at 2 units a second
        // Read back rather than computed, so the second press hits the apple wherever the flight
        // has brought it; the range check proves it was caught between the two ends.
        var x = Apple.Transform.Position.X;
        Assert.InRange(x, -1.9f, 1.9f);
        host.Script.Drag(Screen(x, 1f), Screen(x, -1f), host.NextFrame, 4);
        host.Step(2);
        // The new grab removes the mover, and a removed mover must not send its event: the single
        // Ear:Home at the end comes from the second flight. That flight still goes to (2, 1, 5),
        // not to the place of the second grab.
        Assert.Null(Apple.GetComponent<YZ2_QH_MoveToBySpeed>());
        host.Step(6);
        host.StepUntil(() => Apple.GetComponent<YZ2_QH_MoveToBySpeed>() is null, 300);
        AssertNear(new Vector3(2f, 1f, 5f), Apple.Transform.Position);
        Assert.Equal(new[] { "Ear:Home" }, MachineHeard.Events);
    }

    [Fact]
    public void TheReturnGoesToTheOtherStartPlaceThroughTheGivenPositions()
    {
        // The flight goes through the intermediate positions in list order and only then to the
        // other start, which replaces the apple's own place as destination.
        LoadApple("{ type: QB_FollowMouse, onMouseUp: Up, moveToStart: true, useOtherStartPosition: true, otherStartPositions: [0, -2, 5], useIntermediatePositions: true, intermediatePositions: [[0, 2, 5], [-2, 2, 5]], speed: 60, FinishMoveToStartEvent: Home }");
        host.Script.Drag(Screen(2f, 1f), Screen(1f, 1f), host.NextFrame, 2);
        host.Step(4);
        var mover = Apple.GetComponent<QH_MoveToBySpeed>()!;
        Assert.Equal(new Vector3(0f, -2f, 5f), mover.destinationPosition);
        Assert.Equal(new[] { new Vector3(0f, 2f, 5f), new Vector3(-2f, 2f, 5f) }, mover.intermediatePositions);
        Assert.Equal("Home", mover.finishEvent);
        var path = new System.Collections.Generic.List<Vector3>();
        // The frame limit keeps a mover that never finishes from hanging the test; the position
        // check below would then fail instead. Contains compares vectors exactly, so passing near
        // a corner is not enough.
        while (MachineHeard.Events.Count == 0 && path.Count < 120) { host.Step(); path.Add(Apple.Transform.Position); }
        Assert.Contains(new Vector3(-2f, 2f, 5f), path);   // each corner is reached exactly
        Assert.Equal(new Vector3(0f, -2f, 5f), Apple.Transform.Position);
    }

    /// <summary>
    /// QB_FollowMouse treats a factor of 0.5 as 1 and the apple keeps its size, while
    /// QC_MouseFollow_QB really shrinks it to a half. After release both are back at 1.
    /// </summary>
    [Theory]
    [InlineData("QB_FollowMouse", 1f)]
    [InlineData("QC_MouseFollow_QB", 0.5f)]
    public void AMultiplierBelowOneIsRaisedButInOneMember(string action, float held)
    {
        LoadApple($"{{ type: {action}, scaleMultiplier: 0.5, onMouseUp: Up, StopX: true, StopY: true }}");
        host.Script.Drag(Screen(2f, 1f), Screen(0f, 0f), host.NextFrame, 4);
        host.Step(3);
        Assert.Equal(held, Apple.Transform.LocalScale.X);
        Assert.Equal(2f, Apple.Transform.Position.X);   // StopX wins over StopY
        host.Step(4);
        Assert.Equal(Vector3.One, Apple.Transform.LocalScale);
    }

    [Fact]
    public void TheAlternativeMouseUpReleasesInTheFirstFrameWithoutAButton()
    {
        // Go enters Drag with no button held, and in this mode that already counts as a release,
        // so a single frame brings the machine back to Wait.
        LoadApple("{ type: YZ3_QB_FollowMouse, onMouseUp: Up, UseAlternativeMouseUp: true }");
        Send("Go");
        host.Step();
        Assert.Equal("Wait", Apple.GetComponent<FsmComponent>()!.ActiveStateName);
    }

    [Fact]
    public void TheSeriesOneDragGrowsInGlobalScaleAndItsMoverBringsTheScaleBack()
    {
        LoadApple("{ type: YZ1_QB_FollowMouse, scaleMultiplier: 2, ScaleTime: 0, onMouseUp: Up, moveToStart: true, speed: 30, FinishMoveToStartEvent: Home }");
        // Passing true keeps the world placement, so under the half-size tray the apple's local
        // scale becomes 2 while its global scale stays 1. Local and global growth now differ, and
        // the factor 2 must show as 2 in LossyScale.
        Apple.Transform.SetParent(new SceneObject("Tray") { Transform = { LocalScale = new Vector3(0.5f, 0.5f, 1f) } }.Transform, true);
        Send("Leave");
        host.Script.Drag(Screen(2f, 1f), Screen(-1f, 0f), host.NextFrame, 4);
        host.Step(3);
        AssertNear(new Vector3(2f, 2f, 1f), Apple.Transform.LossyScale);
        host.Step(3);
        var mover = Apple.GetComponent<YZ1_QH_MoveToBySpeed>();
        Assert.NotNull(mover);
        // The mover's target scale is the global scale from before the grab, and it is reached
        // together with the start position.
        AssertNear(new Vector3(1f, 1f, 1f), mover!.destiantionScale);
        host.StepUntil(() => MachineHeard.Events.Count > 0, 60);
        AssertNear(new Vector3(1f, 1f, 1f), Apple.Transform.LossyScale);
        AssertNear(new Vector3(2f, 1f, 5f), Apple.Transform.Position);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, was {actual}");
}
