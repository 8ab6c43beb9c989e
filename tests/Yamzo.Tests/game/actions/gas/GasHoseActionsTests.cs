/*
 * Runs three machine actions on small scenes: a hose laid as a cubic curve on a LineRenderer, a
 * width pulse that travels along that renderer, and an object carried along a line's points.
 * Helpers build the scene text and load it; the hose action enters on loading, while the pulses
 * and the line move wait for Go. The tests then step the host and read the renderer, the object's
 * position, the machine's state or the events heard. Frame counts rest on the frame time set in
 * the constructor, which one pulse test changes before it loads.
 */
using System;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Xunit;
using Zoriri.Runtime.Tests;
using static Zoriri.Runtime.Tests.AppearanceContent;

namespace Zoriri.GameActions.GasStation.Tests;

/// <summary>The gas station's hose curve, its pulses and the move along a line, run by machines of small scenes.</summary>
public sealed class GasHoseActionsTests : MachineSceneTest
{
    /// <summary>
    /// One second is 50 frames at this rate, so the 2 s line move takes about 100.
    /// </summary>
    public GasHoseActionsTests() => host.FrameDelta = 0.02f;

    // The Bernstein form: the sum over i of C(3, i) · t^i · (1 − t)^(3 − i) · P_i.
    private static Vector3 Bernstein(float t, params Vector3[] p)
    {
        // The binomial factors C(3, i): at t = 0.5 the four weights become 1/8, 3/8, 3/8 and 1/8.
        int[] c = { 1, 3, 3, 1 };
        var sum = Vector3.Zero;
        // MathF.Pow(0, 0) is 1, so t = 0 and t = 1 give exactly the first and last points. The
        // loop reads four points, so p must hold at least that many.
        for (int i = 0; i < 4; i++) sum += c[i] * MathF.Pow(t, i) * MathF.Pow(1f - t, 3 - i) * p[i];
        return sum;
    }

    /// <summary>
    /// The rows at t = 0 and 1 pin the end points. At 0.5 the first curve gives x = (3·1 + 3·3 + 4)
    /// / 8 = 2 and y = (3·2 + 3·2) / 8 = 1.5. In the last row the middle weights are 0.441 and
    /// 0.189, so the point is (4.41, 1.89, 0).
    /// </summary>
    public static TheoryData<float, Vector3, Vector3, Vector3, Vector3> Curves => new()
    {
        { 0f, new(0, 0, 0), new(1, 2, 0), new(3, 2, 0), new(4, 0, 0) },
        { 1f, new(0, 0, 0), new(1, 2, 0), new(3, 2, 0), new(4, 0, 0) },
        { 0.5f, new(0, 0, 0), new(1, 2, 0), new(3, 2, 0), new(4, 0, 0) },
        { 0.25f, new(-300, 120, 5), new(500, 120, 7), new(-20, -400, 0), new(-20, -150, 7) },
        { 0.8f, new(-300, 120, 5), new(500, 120, 7), new(-20, -400, 0), new(-20, -150, 7) },
        { 0.1f, new(2, -3, 1), new(-7, 11, 2), new(13, 5, -4), new(0, 9, 6) },
        { 0.6f, new(2, -3, 1), new(-7, 11, 2), new(13, 5, -4), new(0, 9, 6) },
        // The middle control points weigh differently: swapping them must change the point.
        { 0.3f, new(0, 0, 0), new(10, 0, 0), new(0, 10, 0), new(0, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Curves))]
    public void TheHoseCurveIsTheBernsteinCubic(float t, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        var got = QC_GAS_BezierHose.Bezier(t, p0, p1, p2, p3);
        var want = Bernstein(t, p0, p1, p2, p3);
        Assert.True(Vector3.Distance(want, got) < 1e-3f, $"t {t}: {got} against {want}");
    }

    /// <summary>
    /// No start state is passed to Machine, so the action is already running once the scene is
    /// loaded, without a Go.
    /// </summary>
    private static string Hose(int size, Vector3 b, Vector3 e) =>
        $"  - name: Base\n    transform: {{ position: [{b.X}, {b.Y}, {b.Z}] }}\n"
        + $"  - name: End\n    transform: {{ position: [{e.X}, {e.Y}, {e.Z}] }}\n"
        + Obj("Hose", "      - { type: LineRenderer }\n"
            + Machine($"{{ type: QC_GAS_BezierHose, HoseBase: {{ ref: Base }}, HoseEnd: {{ ref: End }}, HoseSize: {size} }}"));

    private static LineRenderer HoseLine => SceneObject.Find("Hose")!.GetComponent<LineRenderer>()!;

    [Theory]
    [InlineData(2, 0f, 0f, 100f, -200f)]
    [InlineData(5, -300f, 120f, -20f, -150f)]
    [InlineData(9, 50f, 40f, 50f, -200f)]   // the end straight below the base: the curve bends only through p2
    public void OnEntryTheHoseLiesOnItsCurveFromBaseToEnd(int size, float bx, float by, float ex, float ey)
    {
        Vector3 b = new(bx, by, 0f), e = new(ex, ey, 0f);
        var got = Array.Empty<Vector3>();
        Load("Hose", Hose(size, b, e));
        // The machine entered in the first frame; the follow routine has since laid the line again.
        var action = (QC_GAS_BezierHose)MachineOf("Hose").Fsm!.GetState("Run")!.Actions[0];
        // For the base (-300, 120) and the end (-20, -150), p1.X is -300 + 4 · 280 = 820 at the
        // base's height, and p2.Y is 120 - 1.5 · 270 = -285.
        Assert.Equal(new Vector3(b.X + 4f * MathF.Abs(b.X - e.X), b.Y, e.Z), action.p1);
        Assert.Equal(b.Y - 1.5f * MathF.Abs(e.Y - b.Y), action.p2.Y);
        // Entering again brings back the entry layout, whose points are spread over the whole
        // curve, t = i / (size - 1). The follow routine spaces them differently, so reading the
        // line without this call would compare the wrong points.
        action.OnEnter();
        got = HoseLine.GetPositions();
        Assert.Equal(size, got.Length);
        // On entry the second control point stands straight under or over the end, at the end's
        // own X; while following, it is expected 50 units to the left of the end.
        var p2 = new Vector3(e.X, b.Y - 1.5f * MathF.Abs(e.Y - b.Y), 0f);
        for (int i = 0; i < size; i++)
        {
            var want = Bernstein(i / (float)(size - 1), b, action.p1, p2, e);
            Assert.True(Vector3.Distance(want, got[i]) < 1e-2f, $"point {i}: {got[i]} against {want}");
        }
    }

    [Fact]
    public void TheHoseKeepsHangingFromItsEndWhileTheEndMoves()
    {
        Load("Hose", Hose(6, new Vector3(-300, 120, 0), new Vector3(-20, -150, 0)));
        var end = SceneObject.Find("End")!.Transform;
        end.Position = new Vector3(140f, -90f, 0f);
        host.Step(2);
        var got = HoseLine.GetPositions();
        // The last point is the end's position itself, so it is compared exactly and the curve
        // check below leaves it out.
        Assert.Equal(end.Position, got[^1]);
        Assert.Equal(new Vector3(-300, 120, 0), got[0]);
        // The points before the end follow the curve at steps of 1 / HoseSize towards the moved end.
        var a = (QC_GAS_BezierHose)MachineOf("Hose").Fsm!.GetState("Run")!.Actions[0];
        Assert.Equal(new Vector3(140f - 50f, a.p2.Y, 0f), a.p2);
        // With six points the fifth lies at t = 4/6, not 4/5, so the last segment runs from two
        // thirds of the curve straight to the end.
        for (int i = 0; i < 5; i++)
            Assert.True(Vector3.Distance(Bernstein(i / 6f, a.p0, a.p1, a.p2, a.p3), got[i]) < 1e-2f, $"point {i}");
    }

    private static FsmComponent MachineOf(string path) => SceneObject.Find(path)!.GetComponent<FsmComponent>()!;

    /// <summary>
    /// Callers list their keys in rising time from 0 to 1; the ones strictly between are the inner
    /// keys that make up the pulse.
    /// </summary>
    private static string Profile(params (float t, float v)[] keys) =>
        "{ keys: [" + string.Join(", ", keys.Select(k => $"{{ time: {k.t}, value: {k.v} }}")) + "] }";

    /// <summary>
    /// Listening is used so that the Fin sent by the action can be counted in MachineHeard.Events.
    /// </summary>
    private void LoadPulses(string profile, int count, float time) =>
        Load("Pulses", Obj("Hose", "      - { type: LineRenderer }\n"
            + Listening($"{{ type: QG_Hose_animation, FinishEvent: Fin, countAnim: {count}, timeOneAnim: {time}, curveLNParam: {profile} }}")));

    [Fact]
    public void PulsesRunTheirPassesAlongTheHoseAndReportOnceAtTheEnd()
    {
        // One inner key: it enters at the first step, wraps round for two passes of 20 steps, then the end is sent.
        host.FrameDelta = 0.05f;
        LoadPulses(Profile((0f, 0.5f), (0.5f, 1.5f), (1f, 0.5f)), 2, 2f);
        Go("Hose");
        host.Step(5);
        var width = HoseLine.WidthCurve!;
        // The curve holds its two end keys and the inner key that has entered, whose value must
        // still be 1.5 wherever it now stands.
        Assert.Equal(3, width.Length);
        Assert.Contains(width.Keys, k => k.Value == 1.5f);
        // 40 steps of 0.05 s, a frame each or two: not after the first pass, and not never.
        int frames = 5 + host.StepUntil(() => MachineHeard.Events.Count > 0, 200);
        Assert.Equal(new[] { "Fin" }, MachineHeard.Events);
        // Forty steps at one or two frames give 40 to 80 frames; the range leaves a small margin
        // on both sides.
        Assert.InRange(frames, 38, 90);
        // A hundred further frames would show a second Fin if the pulses started over after their
        // end.
        host.Step(100);
        Assert.Single(MachineHeard.Events);
    }

    [Fact]
    public void APulseOfSeveralKeysAlsoRunsOffTheEndAndReports()
    {
        LoadPulses(Profile((0f, 0.5f), (0.08f, 1f), (0.16f, 0.5f), (1f, 0.5f)), 2, 1.6f);
        Go("Hose");
        host.StepUntil(() => MachineHeard.Events.Count > 0, 400);
        Assert.Equal(new[] { "Fin" }, MachineHeard.Events);
    }

    [Fact]
    public void AProfileWithoutInnerKeysNeverEntersTheHoseAndNeverReports()
    {
        LoadPulses(Profile((0f, 0.5f), (1f, 0.5f)), 1, 1f);
        Go("Hose");
        // That is 3 s, three times the pulse time of 1 s, long enough for a report to show up if
        // one came.
        host.Step(150);
        Assert.Empty(MachineHeard.Events);
        Assert.Equal(2, HoseLine.WidthCurve!.Length);
    }

    [Fact]
    public void NoPassesAtAllStillEndThePulsesInsteadOfWaitingForEver()
    {
        LoadPulses(Profile((0f, 0.5f), (0.5f, 1.5f), (1f, 0.5f)), 0, 1f);
        Go("Hose");
        host.StepUntil(() => MachineHeard.Events.Count > 0, 200);
        Assert.Equal(new[] { "Fin" }, MachineHeard.Events);
    }

    /// <summary>
    /// Passing an empty lineComponent leaves the Line object without a renderer, and the points are
    /// then ignored. The mover starts in Idle so that a test can read the car's place before the
    /// move.
    /// </summary>
    private void LoadLine(string points, float time, string lineComponent = "      - { type: LineRenderer, positions: POINTS }\n") =>
        Load("Liner", Obj("Line", lineComponent.Replace("POINTS", points))
            + Obj("Car", "")
            + Obj("Mover", Machine($"{{ type: QG_GAS_MoveObjectForLiner, liner: {{ ref: Line }}, moveObject: {{ ref: Car }}, timeMove: {time} }}", start: "Idle")));

    private static Vector3 CarAt => SceneObject.Find("Car")!.Transform.Position;

    [Fact]
    public void TheObjectTravelsTheLineAtOneSpeedInTheGivenTimeInFrontOfIt()
    {
        // 300 units, then 100: in 2 s the first corner is passed at 1.5 s.
        LoadLine("[[0, 0, 5], [300, 0, 5], [300, 100, 5]]", 2f);
        Go("Mover");
        host.Step();
        // The object is held one unit below the line's Z of 5, from the first step on.
        Assert.Equal(4f, CarAt.Z);
        // A physics step a frame: 75 steps for the first 300 units, 25 for the last 100.
        host.Step(37);
        // The pace is 400 units in 2 s, so 38 steps of 0.02 s cover about 152 units; the range
        // allows a few steps of delay.
        Assert.InRange(CarAt.X, 140f, 165f);
        Assert.Equal(0f, CarAt.Y);
        int frames = 38 + host.StepUntil(() => StateOf("Mover") == "Done", 200);
        Assert.Equal("Done", StateOf("Mover"));
        Assert.InRange(frames, 98, 104);
        Assert.Equal(new Vector3(300, 100, 4), CarAt);
    }

    [Theory]
    [InlineData("[[10, 20, 0]]")]
    [InlineData("[[10, 20, 0], [10, 20, 0], [10, 20, 0]]")]   // no length at all: no endless pace, no lost position
    public void ALineWithoutLengthPutsTheObjectOnItAndFinishes(string points)
    {
        LoadLine(points, 1f);
        Go("Mover");
        host.Step(5);
        Assert.Equal("Done", StateOf("Mover"));
        // The line's Z of 0 less one gives -1, the same offset as on a line with length.
        Assert.Equal(new Vector3(10, 20, -1), CarAt);
    }

    [Fact]
    public void ALinerWithoutALineRendererFinishesWithoutMovingAnything()
    {
        LoadLine("", 1f, "");
        var before = CarAt;
        Go("Mover");
        host.Step(2);
        Assert.Equal("Done", StateOf("Mover"));
        Assert.Equal(before, CarAt);
    }
}
