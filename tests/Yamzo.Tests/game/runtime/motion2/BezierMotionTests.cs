/*
 * Checks the static curve functions by direct calls, then the movers as actions in a state machine
 * on an object named Ball. The scene tests build Ball from text, send it Go to enter the state
 * that holds the action, and call host.Step to let frames pass. Results are read from Ball's
 * transform, from StateOf and from MachineHeard.Events, the static list of events the listening
 * machines have received. Where positions are predicted frame by frame, the frame length is set
 * first, because the curve parameter follows from it.
 */
using System;
using System.Numerics;
using Engine;
using Xunit;
using static Zoriri.Runtime.Tests.AppearanceContent;

namespace Zoriri.Runtime.Tests;

/// <summary>The curve functions against System.Numerics, and the four Bezier movers run by content machines.</summary>
public class BezierMotionTests : MachineSceneTest
{
    /// <summary>
    /// The values below 0 and above 1 hold the function to extrapolating: Vector3.Lerp in
    /// System.Numerics does not clamp t, so a clamped curve would differ from it at -0.5 and 1.5.
    /// </summary>
    public static TheoryData<float> Times => new() { 0f, 0.1f, 0.5f, 0.9f, 1f, -0.5f, 1.5f };

    [Theory]
    [MemberData(nameof(Times))]
    public void TheCurvePointIsDeCasteljausWithTheEndBeforeTheControlPoint(float t)
    {
        var p0 = new Vector3(1f, -2f, 3f);
        var control = new Vector3(4f, 6f, -1f);
        var end = new Vector3(-3f, 0.5f, 2f);
        // At t = 0.5 the inner points are (2.5, 2, 1) and (0.5, 3.25, 0.5), and the point half way
        // between them is (1.5, 2.625, 0.75).
        var expected = Vector3.Lerp(Vector3.Lerp(p0, control, t), Vector3.Lerp(control, end, t), t);
        // The end comes before the control point here; both are Vector3, so swapping them would
        // still compile and only the numbers would show it.
        var got = QG_QuadraticBizie.CalculationQuadraticBiziePosition(t, p0, end, control);
        Assert.True(Vector3.Distance(expected, got) < 1e-5f, $"{expected} vs {got}");
    }

    /// <summary>
    /// The angle depends on the difference of the points and lies from 0 up to 360: (2, 2) to (1,
    /// 1) is the direction (-1, -1), so 225, and a slope of -0.2 gives -11.31, counted as 348.69.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, -1f, 0f, 270f)]
    [InlineData(1f, 0f, 0f, 1f, 1f, 0f, 90f)]
    [InlineData(0f, 0f, 0f, 0f, 1f, 0f, 90f)]
    [InlineData(0f, 0f, 0f, 3f, 3f, 0f, 45f)]
    [InlineData(2f, 2f, 0f, 1f, 1f, 0f, 225f)]
    [InlineData(0f, 0f, 0f, 1f, -0.2f, 0f, 348.69f)]
    public void TheAngleOfADirectionInThePlaneIsCountedCounterClockwiseFromX(float fx, float fy, float fz, float tx, float ty, float tz, float degrees)
    {
        var from = new Vector3(fx, fy, fz);
        var to = new Vector3(tx, ty, tz);
        float angle = QG_QuadraticBizie.CalculateAngle(from, to);
        Assert.Equal(degrees, angle, 1);
        // The rotation about z by that angle turns +x onto the direction.
        var turned = Vector3.Transform(Vector3.UnitX, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180f));
        // The direction is normalized because the cases have different lengths, such as 4.24 for
        // (3, 3), while the turned x axis keeps length 1.
        Assert.True(Vector3.Distance(Vector3.Normalize(to - from), turned) < 1e-4f, $"{turned}");
    }

    /// <summary>
    /// The frame length is set before the machine gets Go, so the action has it from its first
    /// frame on; at the default of 0.25 four steps make one second.
    /// </summary>
    private void Run(string action, float frame = 0.25f)
    {
        host.FrameDelta = frame;
        Load("Curve", Obj("Ball", Listening(action)));
        Go("Ball");
    }

    private static SceneObject Ball => SceneObject.Find("Ball")!;

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, was {actual}");

    [Fact]
    public void TheSampledCurveStandsHeighAboveTheHigherEndAndIsFollowedToItsEnd()
    {
        Run("{ type: QC_Quadratic_Bezier_Moving, TargetPosition: [4, 0, 0], Heigh: 2, Speed: 4, FinishEvent: Fin }");
        var action = (QC_Quadratic_Bezier_Moving)Ball.GetComponent<Engine.StateMachines.FsmComponent>()!.Fsm!.ActiveState!.Actions[0];
        // The control point lies midway between the ends in x, and Heigh = 2 above the higher of
        // them; here both ends are at y = 0.
        Assert.Equal(new Vector3(2f, 2f, 0f), action.ControlPoint);
        // Index 5 is the point at t = 0.5: half the control point plus a quarter of each end, (1,
        // 1, 0) + (1, 0, 0) = (2, 1, 0).
        AssertNear(new Vector3(2f, 1f, 0f), action.Points[5]);
        host.StepUntil(() => MachineHeard.Events.Count > 0, 100);
        AssertNear(new Vector3(4f, 0f, 0f), Ball.Transform.Position);
    }

    [Fact]
    public void SegmentsShorterThanAUnitAreTakenOneAFrameWhateverTheSpeed()
    {
        // At 0.001 units a second a frame would cover 0.00025 units, yet the two-unit curve is
        // done in ten frames. Its ten segments are each under 0.23 units long, so one is taken per
        // frame and Fin comes with the tenth step.
        Run("{ type: QC_Quadratic_Bezier_Moving, TargetPosition: [2, 0, 0], Heigh: 0.5, Speed: 0.001, FinishEvent: Fin }");
        host.Step(9);
        Assert.Empty(MachineHeard.Events);
        host.Step();
        Assert.Equal(new[] { "Fin" }, MachineHeard.Events);
    }

    [Fact]
    public void TheJumpWithoutImitationFinishesAfterTheLastSegmentAndTellsTheGroundOnce()
    {
        // The scene is loaded directly because Run has no room for a second object. Landed is
        // added to Ball's declared events by text replacement, which relies on the list reading
        // exactly [Go, Fin].
        Load("Curve", Obj("Ball", Listening("{ type: QC_Quadratic_Bezier_Moving_JUMP, TargetPosition: [20, 0, 0], Heigh: 5, Speed: 200, JumpEventTarget: { target: object, object: { ref: Ground } }, JumpOnGroundEvent: Landed, FinishEvent: Fin }").Replace("[Go, Fin]", "[Go, Fin, Landed]"))
            + SceneMachines.Listener("Ground", "", "Landed"));
        Go("Ball");
        host.StepUntil(() => MachineHeard.Events.Contains("Fin"), 100);
        Assert.Equal(new[] { "Ground:Landed", "Fin" }, MachineHeard.Events);
        AssertNear(new Vector3(20f, 0f, 0f), Ball.Transform.Position);
    }

    [Fact]
    public void TheImitatedJumpWithoutAGroundEventStaysStretchedOnTheLastPoint()
    {
        Run("{ type: QC_Quadratic_Bezier_Moving_JUMP, TargetPosition: [6, 0, 0], Heigh: 2, Speed: 40, ImitateJump: true, FinishEvent: Fin }", 1f / 60f);
        // 200 frames at 1/60 are over three seconds, so the missing Fin and the stretched scale
        // are a lasting state and not a passing one.
        host.Step(200);
        Assert.Empty(MachineHeard.Events);
        AssertNear(new Vector3(6f, 0f, 0f), Ball.Transform.Position);
        Assert.Equal(new Vector3(0.8f, 1.21f, 1f), Ball.Transform.LocalScale);
    }

    [Fact]
    public void TheExactCurveIsSampledByElapsedTimeAndEndsWithoutReachingOne()
    {
        // With 0.3 seconds a frame, t is 0.3, 0.6 and 0.9. The fourth step would make it 1.2, past
        // timeMove, so the action ends there without placing the object on finishMove.
        Run("{ type: QG_QuadraticBizie, finishMove: [10, 0, 0], curvePoint: [5, 5, 0], timeMove: 1 }", 0.3f);
        var p0 = Vector3.Zero;
        foreach (var t in new[] { 0.3f, 0.6f, 0.9f })
        {
            host.Step();
            AssertNear(QG_QuadraticBizie.CalculationQuadraticBiziePosition(t, p0, new Vector3(10f, 0f, 0f), new Vector3(5f, 5f, 0f)), Ball.Transform.Position);
        }
        Assert.Equal("Run", StateOf("Ball"));
        host.Step();
        Assert.Equal("Idle", StateOf("Ball"));
        Assert.Equal(9f, Ball.Transform.Position.X, 3);   // still where t = 0.9 put it
    }

    [Fact]
    public void TurningAlongThePathFacesTheWayTheObjectGoes()
    {
        Run("{ type: QG_QuadraticBizie, finishMove: [10, 0, 0], curvePoint: [5, 5, 0], timeMove: 1, rotation: true }", 0.1f);
        host.Step(2);
        // The tangent at t = 0.2: 2(1 - t)(control - start) + 2t(end - control).
        var tangent = 2f * 0.8f * new Vector3(5f, 5f, 0f) + 2f * 0.2f * new Vector3(5f, -5f, 0f);
        // The tangent is (8, 8, 0) + (2, -2, 0) = (10, 6, 0), about 31 degrees, compared to the
        // whole degree.
        float expected = MathF.Atan2(tangent.Y, tangent.X) * 180f / MathF.PI;
        Assert.Equal(expected, Ball.Transform.EulerAngles.Z, 0);
    }

    [Fact]
    public void TheRebuiltCurveVisitsEachPointInTurnAndSkipsTheFirstWhenEnteredOnTheLast()
    {
        host.FrameDelta = 0.25f;
        Load("Curve", Obj("Ball", Listening("{ type: QA_BezierCurve, typeToMove: VECTOR3, moveToThisPosition: [4, 0, 0], poinCount: 4, height: 0, moveSpeed: 1000, finishEvent: Fin, defaultPositionBool: true, defaultPosition: [0, 0, 0] }")));
        // Moved after loading but before Go, as the curve is built from where the object stands
        // when the state is entered.
        Ball.Transform.Position = new Vector3(-4f, 0f, 0f);
        Go("Ball");
        // Control point (-4 x 0.5, 0 + 0, 0): the points at s = 0.25, 0.5, 0.75 and 1 of the curve to (4, 0, 0).
        var seen = new Vector3[4];
        // 1000 units a second is 250 a frame, more than the whole path, so a step ends on exactly
        // one point. For s = 0.25: 0.5625 x -4 + 0.375 x -2 + 0.0625 x 4 = -2.75.
        for (int i = 0; i < 4; i++) { host.Step(); seen[i] = Ball.Transform.Position; }
        Assert.Equal(new[] { -2.75f, -1f, 1.25f, 4f }, Array.ConvertAll(seen, p => p.X));
        Assert.Empty(MachineHeard.Events);
        // Fin needs a fifth frame: the step that lands on the last point does not send it yet.
        host.Step();
        Assert.Equal(new[] { "Fin" }, MachineHeard.Events);

        // A second run from the last point, which is still the point it heads for: the new curve's first point
        // (x 3.25, control (2, 0, 0)) counts as reached, so it goes on to the second (x 3).
        MachineHeard.Events.Clear();
        Go("Ball");
        host.Step();
        Assert.Equal(3f, Ball.Transform.Position.X, 4);
    }
}
