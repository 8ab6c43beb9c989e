using System;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.LegacyInput;
using Xunit;
using Zoriri.Runtime.Tests;

namespace Zoriri.HelicopterGame.Tests;

/// <summary>Flying the helicopter with a finger, through scripted pointer input and a content machine: the flight to
/// the held finger and the coast to a stop, the flight to the first tap, the tilt and its limits, and the input wait.</summary>
public sealed class HelicopterSteeringTests : MachineSceneTest
{
    public HelicopterSteeringTests() => Graphics.Device = new NullGraphicsDevice(1280, 720);

    // 1280x720 screen, orthographic size 360: a unit a pixel, the origin at (640, 360).
    private static Vector2 Screen(float x, float y) => new(640f + x, 360f + y);

    private void LoadHeli(string actions, float x = 0f, float y = 0f, float tilt = 0f)
    {
        Load("Heli", $$"""
              - name: Main Camera
                tag: MainCamera
                transform: { position: [0, 0, -100] }
                components:
                  - { type: Camera, orthographic: true, orthographicSize: 360 }
              - name: Heli
                transform: { position: [{{x}}, {{y}}, 4], rotation: [0, 0, {{tilt}}] }
                components:
                  - type: FsmComponent
                    fsm:
                      start: Idle
                      variables: { speed: { float: 400 }, dir: { vector2: [0, 0] }, dirv: { vector3: [0, 0, 0] }, untapped: { bool: false }, level: { bool: false } }
                      events: [Go, Stopped, Touch, Untap]
                      states:
                        - { name: Idle, transitions: { Go: Fly } }
                        - name: Fly
                          actions:
            {{actions}}
                          transitions: { Stopped: Stopped, Touch: Touched, Untap: Released, FINISHED: Done }
                        - { name: Stopped, transitions: { Go: Fly } }
                        - { name: Touched, transitions: { Go: Fly } }
                        - { name: Released, transitions: { Go: Fly } }
                        - { name: Done, transitions: { Go: Fly } }

            """);
        _ = InputMT.Instance;
        host.Step();
    }

    private const string Movement = "                - { type: QN_HelicopterMovementAction, movementSpeed: { var: speed }, direction: { var: dir }, DirectionVal: { var: dirv }, timeToMaxDelta: 0.2, minY: -100, maxY: 100, canMove: true, finishEvent: Stopped, untapped: { var: untapped }, goByTap: ";

    private static FsmComponent Machine => SceneObject.Find("Heli")!.GetComponent<FsmComponent>()!;

    private static Transform Heli => SceneObject.Find("Heli")!.Transform;

    private static float Speed => Machine.Fsm!.Variables.GetFsmFloat("speed").Value;

    private static float Tilt
    {
        get
        {
            float z = Heli.EulerAngles.Z % 360f;
            return z > 180f ? z - 360f : z;
        }
    }

    private void Go()
    {
        Machine.SendEvent("Go");
        host.Step();
    }

    [Fact]
    public void WithoutAFingerAndWithoutATapFlightTheHelicopterStopsInItsFirstFrameAtCruiseSpeed()
    {
        LoadHeli(Movement + "false }");
        Go();
        Assert.Equal("Stopped", Machine.ActiveStateName);
        Assert.Equal(400f, Speed);
        Assert.Equal(new Vector3(0f, 0f, 4f), Heli.Position);
    }

    [Fact]
    public void AHeldFingerDrawsTheHelicopterWithinItsHeightBoundsAndALiftedOneLetsItCoastToAStop()
    {
        LoadHeli(Movement + "false }");
        // The finger is held high on the right before the state starts, and stays.
        host.Script.Hold(Screen(300f, 300f), host.NextFrame, 1000);
        host.Step();
        Go();
        // Each frame's speed step starts from a still velocity: it speeds up slowly towards its cruise of 400.
        host.Step(40);
        Assert.InRange(Speed, 100f, 250f);
        Assert.True(host.StepUntil(() => Speed > 390f, 400) < 400, $"it reaches its cruise speed: {Speed}");
        var dir = Machine.Fsm!.Variables.GetFsmVector2("dir").Value;
        // The target's height is clamped to 100: the flight heads for (300, 100), and z stays.
        var toTarget = Vector2.Normalize(new Vector2(300f, 100f) - new Vector2(Heli.Position.X, Heli.Position.Y));
        Assert.True(Vector2.Distance(toTarget, dir) < 0.01f || Vector2.Distance(new Vector2(Heli.Position.X, Heli.Position.Y), new Vector2(300f, 100f)) < 1f,
            $"direction {dir} towards the clamped finger {toTarget}");
        Assert.Equal(4f, Heli.Position.Z);
        Assert.False(Machine.Fsm!.Variables.GetFsmBool("untapped").Value);
        host.Script.Clear();
        Assert.True(host.StepUntil(() => Machine.ActiveStateName == "Stopped", 300) < 300, "lifted, it coasts to a stop");
        Assert.True(Heli.Position.Y <= 100f, $"never above its bound: {Heli.Position}");
        Assert.True(Machine.Fsm!.Variables.GetFsmBool("untapped").Value);
        Assert.Equal(400f, Speed);
    }

    /// <summary>Where the helicopter comes to rest after a finger held far on the right for half a second, then lifted.</summary>
    private float RestAfterAHalfSecondPull(int fps)
    {
        host.FrameDelta = 1f / fps;
        LoadHeli(Movement + "false }");
        host.Script.Hold(Screen(600f, 0f), host.NextFrame, 1 + fps / 2);
        host.Step();
        Go();
        Assert.True(host.StepUntil(() => Machine.ActiveStateName == "Stopped", 600) < 600, $"it comes to rest at {fps} fps");
        return Heli.Position.X;
    }

    [Fact]
    public void TheHelicopterFliesAndCoastsAsFarAtThirtyFramesASecondAsAtSixty()
    {
        float at60 = RestAfterAHalfSecondPull(60);
        Assert.InRange(at60, 30f, 400f);
        // Within a frame's flight at cruise speed of the same pull at 60 fps.
        Assert.InRange(RestAfterAHalfSecondPull(30), at60 - 400f / 30f, at60 + 400f / 30f);
        Assert.InRange(RestAfterAHalfSecondPull(24), at60 - 400f / 24f, at60 + 400f / 24f);
    }

    [Fact]
    public void AQuickTapFliesTheHelicopterMostOfTheWayToTheTapThenItCoastsToAStop()
    {
        LoadHeli(Movement + "true }");
        host.Script.Hold(Screen(-500f, 0f), host.NextFrame, 2);
        host.Step();
        Go();
        Assert.True(host.StepUntil(() => Machine.ActiveStateName == "Stopped", 600) < 600, "the tap flight ends");
        // The tap flight ends within a fifth of its distance (100 of 500); coasting adds a little towards the tap.
        Assert.InRange(Heli.Position.X, -500f, -390f);
    }

    [Fact]
    public void AFingerHeldOnTheTapIsIgnoredForATenthOfASecondThenSteers()
    {
        LoadHeli(Movement + "true }");
        host.Script.Hold(Screen(-500f, 0f), host.NextFrame, 4);
        host.Script.Drag(Screen(-500f, 0f), Screen(0f, 90f), host.NextFrame + 4, 4);
        host.Script.Hold(Screen(0f, 90f), host.NextFrame + 9, 200);
        host.Step();
        Go();
        host.Step(4);
        // Still on its way to the tap point: the finger does not steer yet.
        Assert.True(Heli.Position.X < 0f && Heli.Position.Y == 0f, $"{Heli.Position}");
        host.Step(100);
        Assert.True(Heli.Position.Y > 50f, $"then the held finger steers it up: {Heli.Position}");
        Assert.Equal("Fly", Machine.ActiveStateName);
    }

    private const string Rotation = "                - { type: QN_HelicopterRotateAction, maxRotationValue: 20, minRotationValue: -30, rotationSpeed: 60, DoRotate: { var: level }, goByTap: ";

    [Fact]
    public void LevellingBringsTheTiltBackToZeroAtItsSpeedWhetherOrNotAFingerIsHeld()
    {
        LoadHeli(Rotation + "false }", tilt: 15f);
        Machine.Fsm!.Variables.GetFsmBool("level").Value = true;
        host.Script.Hold(Screen(300f, 0f), host.NextFrame, 30);
        Go();
        host.Step(13);
        Assert.InRange(Tilt, 0.5f, 3.5f);
        host.Step(30);
        Assert.Equal(0f, Tilt, 3);
    }

    [Fact]
    public void TheTiltFollowsTheFingersAngleScaledToItsLimitAndNeverLeavesThem()
    {
        LoadHeli(Rotation + "true }");
        // A finger straight to the right is 90 degrees from up: a negative angle, 90 * -30 / -140... to the right is
        // -90, times -30 / -140 = -19.3 degrees.
        host.Script.Hold(Screen(300f, 0f), host.NextFrame, 200);
        host.Step();
        Go();
        host.Step(120);
        Assert.Equal(-90f * 30f / 140f, Tilt, 1);
    }

    [Fact]
    public void ATiltOutsideTheLimitsIsKeptUntilOneStepBringsItInside()
    {
        LoadHeli(Rotation + "false }", tilt: 25f);
        Machine.Fsm!.Variables.GetFsmBool("level").Value = true;
        Go();
        // 25 is above the limit of 20 and a step of one degree a frame does not bring it inside: it stays.
        host.Step(3);
        Assert.Equal(25f, Tilt, 3);
    }

    [Theory]
    [InlineData(false, "Touched")]
    [InlineData(true, "Released")]
    public void TheInputWaitAnswersATouchOrWhenAskedTheRelease(bool release, string state)
    {
        LoadHeli($"                - {{ type: QN_InputExistsAction, finishEvent: Touch, additionalCondition: true, checkForUnlock: {(release ? "true" : "false")}, Untap: Untap }}");
        Go();
        host.Step(5);
        Assert.Equal("Fly", Machine.ActiveStateName);
        host.Script.Hold(Screen(0f, 0f), host.NextFrame, 3);
        host.Step(3);
        Assert.Equal(release ? "Fly" : state, Machine.ActiveStateName);
        host.Step(2);
        Assert.Equal(state, Machine.ActiveStateName);
    }
}
