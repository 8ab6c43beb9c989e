/*
 * Runs the helicopter game's actions in machines of small scenes: a food and group check, a number
 * sequence, camera and flight movers, a follower, a drawn outline, a carry along a curve and a
 * search for the nearest group. Runner writes an object whose machine waits in Idle, Go sends the
 * event and steps the host, and the state reached shows how the action ended: Done for a plain
 * finish, Yes or No for an event it sent. Values passed in and out are machine variables, read or
 * changed through Var. Several cases check that settings which leave nothing to do still end.
 */
using System.Linq;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Xunit;
using Zoriri.Runtime.Tests;
using static Zoriri.Runtime.Tests.SceneMachines;

namespace Zoriri.HelicopterGame.Tests;

/// <summary>The helicopter game's decisions and movers, each run by a machine of a small scene: the colour table,
/// the number sets (and the draws that could never end), the timed moves with no duration, the UFO's outline with a
/// step that could never end, the carry along the curve and the nearest group.</summary>
public sealed class HelicopterActionsTests : MachineSceneTest
{
    /// <summary>
    /// The object has to exist and carry a machine, as the null checks are suppressed and a wrong
    /// name throws.
    /// </summary>
    private static FsmComponent Machine(string name) => SceneObject.Find(name)!.GetComponent<FsmComponent>()!;

    /// <summary>An object whose machine runs the action lines on "Go" and stays in Run until they finish.</summary>
    private static string Runner(string name, string actions, string variables = "{}", string extra = "", string position = "[0, 0, 0]") => $$"""
          - name: "{{name}}"
            transform: { position: {{position}} }
            components:
        {{extra}}      - type: FsmComponent
                fsm:
                  start: Idle
                  variables: {{variables}}
                  events: [Go, Yes, No]
                  states:
                    - name: Idle
                      transitions: { Go: Run }
                    - name: Run
                      actions:
        {{actions}}
                      transitions: { FINISHED: Done, Yes: Yes, No: No }
                    - name: Done
                      transitions: { Go: Run }
                    - name: Yes
                      transitions: { Go: Run }
                    - name: No
                      transitions: { Go: Run }

        """;

    /// <summary>
    /// This helper has the name of the engine's type and hides it inside the class, which is why
    /// the tests write Engine.Camera.
    /// </summary>
    private static string Camera(float size) => $$"""
          - name: Main Camera
            tag: MainCamera
            transform: { position: [0, 0, -100] }
            components:
              - { type: Camera, orthographic: true, orthographicSize: {{size}} }

        """;

    /// <summary>
    /// At least one frame is stepped by default, so an action that finishes on entry has already
    /// led to its next state when this returns.
    /// </summary>
    private void Go(string name, int frames = 1)
    {
        Machine(name).SendEvent("Go");
        host.Step(frames);
    }

    /// <summary>
    /// Returns the machine's live variable, so setting its Value changes what the running action
    /// reads on the next frame. The type given must match the variable's declared kind.
    /// </summary>
    private static T Var<T>(string machine, string name) where T : NamedVariable, new() => Machine(machine).Fsm!.Variables.Get<T>(name)!;

    /// <summary>
    /// The expected state tells which event was sent: Yes stands for OK, No for NotOK.
    /// </summary>
    [Theory]
    [InlineData("BANANA", "SharFoodGroup", "No")]
    [InlineData("BANANA", "SubmarineFoodGroup", "No")]
    [InlineData("BANANA", "HillBoatFoodGroup", "No")]
    [InlineData("BANANA", "BrevnoFoodGroup", "Yes")]
    [InlineData("CUCUMBER", "HillTreeGroup", "No")]       // the table's own spelling lists the green set
    [InlineData("CUCUMBER", "HillTreeFoodGroup", "Yes")]  // not in the table: every food goes
    [InlineData("BANANA 1", "SubmarineFoodGroup", "Yes")] // anything after the food's name does not match
    [InlineData("banana", "SubmarineFoodGroup", "Yes")]   // names are compared with their letter case
    [InlineData("RASPBERRY", "UFOFoodGroup", "No")]
    [InlineData("CHOCOLATE", "NestFoodGroup", "No")]      // a group of two sets lists both
    public void AFoodOfItsGroupsOwnColourIsNotOkAndEveryOtherFoodIsOk(string food, string group, string state)
    {
        // Both objects are bare names without components or children, so the names alone decide
        // the result.
        Load("Colour", $"  - name: \"{food}\"\n  - name: \"{group}\"\n" + Runner("Check", $$"""
                            - { type: QC_HELI_CheckForFoodColor, foodObject: { ref: "{{food}}" }, foodGroup: { ref: "{{group}}" }, OK: Yes, NotOK: No }
            """));
        Go("Check");
        Assert.Equal(state, Machine("Check").ActiveStateName);
    }

    [Fact]
    public void WithoutAFoodNothingIsSentAndTheStateFinishes()
    {
        // The group is there but the food reference is empty. Neither OK nor NotOK is sent, and
        // only the plain finish can lead to Done.
        Load("Colour", "  - name: WhaleFoodGroup\n" + Runner("Check", """
                            - { type: QC_HELI_CheckForFoodColor, foodObject: { none: true }, foodGroup: { ref: WhaleFoodGroup }, OK: Yes, NotOK: No }
            """));
        Go("Check");
        Assert.Equal("Done", Machine("Check").ActiveStateName);
    }

    /// <summary>
    /// The array save starts with a 99, outside the range of the numbers drawn here, to show
    /// whether the action appends to it or replaces it.
    /// </summary>
    private void LoadNumbers(int max) => Load("Numbers", Runner("Numbers", """
                            - { type: QC_HELI_GenerateValues, MaxValue: { var: max }, SaveNumsArray: { var: save }, TrueNumsArray: { var: truth } }
            """, $"{{ max: {{ int: {max} }}, save: {{ array: [99], of: int }}, truth: {{ array: [], of: int }} }}"));

    /// <summary>
    /// Array values come out boxed, and the cast throws if an element is not an int.
    /// </summary>
    private static int[] Ints(string name) => Var<FsmArray>("Numbers", name).Values.Select(v => (int)v!).ToArray();

    /// <summary>
    /// Targets come from 1 to max - 1, so 4 leaves exactly the three needed and 10 leaves nine to
    /// choose from.
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(10)]
    public void ThreeDistinctTargetsRecurFiveTimesInTheSequenceEachGroupFollowedByAFiller(int max)
    {
        LoadNumbers(max);
        // The twenty games run on one action object, so whatever it keeps between entries takes
        // part in the check.
        for (int run = 0; run < 20; run++)
        {
            // Both arrays are reset before each game because the action appends; otherwise the
            // slices below would read an earlier game's numbers.
            Var<FsmArray>("Numbers", "save").Values = new object?[] { 99 };
            Var<FsmArray>("Numbers", "truth").Values = System.Array.Empty<object?>();
            Go("Numbers");
            Assert.Equal("Done", Machine("Numbers").ActiveStateName);
            var truth = Ints("truth");
            var save = Ints("save");
            Assert.Equal(3, truth.Distinct().Count());
            // A target stays below max, while a filler in the sequence may also be max itself.
            Assert.All(truth, n => Assert.InRange(n, 1, max - 1));
            // What the array held stays in front; then the targets in drawing order, then the twenty numbers.
            Assert.Equal(1 + 3 + 20, save.Length);
            Assert.Equal(99, save[0]);
            Assert.Equal(truth, save[1..4]);
            var seq = save[4..];
            var shuffled = seq[..3];
            // The sequence may hold the targets in another order than truth, so both sides are
            // sorted before they are compared.
            Assert.Equal(truth.OrderBy(n => n), shuffled.OrderBy(n => n));
            // Twenty places make five blocks of four: three targets in the shuffled order, then a
            // filler at 3, 7, 11, 15 and 19. Targets shuffled to 5, 7, 2 give 5 7 2 f 5 7 2 f and
            // so on, where f may differ from block to block.
            for (int i = 0; i < 20; i++)
                if (i % 4 == 3) Assert.InRange(seq[i], 1, max);
                else Assert.Equal(shuffled[i % 4], seq[i]);
            // A later game keeps the fillers of the first one, as the sequence buffer has no empty place left.
            if (run > 0) Assert.Equal(firstFillers, new[] { seq[3], seq[7], seq[11], seq[15], seq[19] });
            else firstFillers = new[] { seq[3], seq[7], seq[11], seq[15], seq[19] };
        }
    }

    /// <summary>
    /// The fillers of run 0, which later runs must repeat. xUnit makes a new instance of the class
    /// for each case, so the values for one max do not reach the next.
    /// </summary>
    private int[] firstFillers = System.Array.Empty<int>();

    /// <summary>
    /// A maximum of 3 leaves only 1 and 2 as targets, and 1 or 0 leaves none, so three distinct
    /// ones cannot be drawn.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(1)]
    [InlineData(0)]
    public void AMaximumThatLeavesFewerThanThreeTargetsDrawsNothingAndEndsInsteadOfRedrawingForEver(int max)
    {
        LoadNumbers(max);
        Go("Numbers");
        Assert.Equal("Done", Machine("Numbers").ActiveStateName);
        // Both arrays must be exactly as loaded, with no half-made game appended to them.
        Assert.Equal(new[] { 99 }, Ints("save"));
        Assert.Empty(Ints("truth"));
    }

    [Fact]
    public void RepeatedGamesWithOnlyThreeTargetNumbersStillEndEachWithThreeDistinctTargets()
    {
        // With a maximum of 4 the second game finds 1, 2 and 3 all still in the buffer: a redraw would never end.
        LoadNumbers(4);
        // Only truth is cleared between games; save goes on growing and is not looked at here.
        for (int run = 0; run < 5; run++)
        {
            Var<FsmArray>("Numbers", "truth").Values = System.Array.Empty<object?>();
            Go("Numbers");
            Assert.Equal("Done", Machine("Numbers").ActiveStateName);
            Assert.Equal(new[] { 1, 2, 3 }, Ints("truth").OrderBy(n => n));
        }
    }

    [Fact]
    public void TheCameraByTimeWithNoDurationTakesItsFlyingSizeAtOnce()
    {
        // canMove is false here, yet with byTime and no duration the size must go straight to 700.
        Load("Zoom", Camera(500) + Runner("Zoom", """
                            - { type: QN_LerpCameraSizeAction, movementCameraSize: 700, idleCameraSize: 500, lerpSpeed: 10, canMove: false, byTime: true, duration: 0 }
            """));
        Go("Zoom", 2);
        Assert.Equal(700f, Engine.Camera.Main!.OrthographicSize);
    }

    [Fact]
    public void TheCameraByTimeGrowsItsStepWithTimeAndWithoutAFingerReturnsToItsIdleSize()
    {
        // byTime is bound to a variable so that the test can switch from the timed mode to the
        // speed mode while the action is running.
        Load("Zoom", Camera(500) + Runner("Zoom", """
                            - { type: QN_LerpCameraSizeAction, movementCameraSize: 700, idleCameraSize: 500, lerpSpeed: 10, canMove: true, byTime: { var: timed }, duration: 0.01 }
            """, "{ timed: { bool: true } }"));
        Go("Zoom", 1);
        float first = Engine.Camera.Main!.OrthographicSize - 500f;
        host.Step();
        float second = Engine.Camera.Main!.OrthographicSize - 500f - first;
        // Comparing two successive steps shows that the growth speeds up; a constant step would
        // fail although it reached the same size.
        Assert.True(second > first && first > 0f, $"steps {first} then {second}");
        host.Step(30);
        // The growing step must stop exactly at 700 and not run past it.
        Assert.Equal(700f, Engine.Camera.Main!.OrthographicSize);
        // No finger: back to the idle size at five times the speed, 50 units a second.
        Var<FsmBool>("Zoom", "timed").Value = false;
        // The class sets no frame time of its own. Here 60 frames make one second, so 700 falls by
        // 5 · 10 = 50 to 650.
        host.Step(60);
        Assert.Equal(650f, Engine.Camera.Main!.OrthographicSize, 0);
    }

    [Fact]
    public void TheAutomaticFlightByTimeWithNoDurationArrivesAtOnceAndFinishes()
    {
        // The flier starts at Z = 5 while the group is at 0, so the result also shows that it
        // keeps its own depth.
        Load("Auto", "  - name: Group\n    transform: { position: [400, 100, 0] }\n" + Runner("Heli", """
                            - { type: QC_HELI_AutoMovement, movementSpeed: { var: speed }, currentFoodGroup: { ref: Group }, minY: -1000, maxY: 1000, MoveToPoint: true, timeToMaxDelta: 0.5, byTime: true, duration: 0 }
            """, "{ speed: { float: 100 } }", position: "[0, 0, 5]"));
        Go("Heli", 2);
        Assert.Equal(new Vector3(400f, 100f, 5f), SceneObject.Find("Heli")!.Transform.Position);
        // No finishEvent is given, so the end of the action shows as FINISHED and leads to Done.
        Assert.Equal("Done", Machine("Heli").ActiveStateName);
    }

    [Fact]
    public void TheAutomaticFlightSlowsNearTheGroupPointButFinishesOnlyWithinTenUnitsAndRampsItsSpeedVariable()
    {
        // The flier starts 820 units left of its goal at the same height, so it has a long way to
        // fly before it comes near. The collider is needed for the goal: half its width of 200 is
        // the extent used below.
        Load("Auto", "  - name: Group\n    transform: { position: [0, -500, 0] }\n    components:\n      - { type: BoxCollider, size: [200, 100, 10] }\n"
            + Runner("Heli", """
                            - { type: QC_HELI_AutoMovement, movementSpeed: { var: speed }, currentFoodGroup: { ref: Group }, minY: -1000, maxY: 1000, timeToMaxDelta: 0.2, finishEvent: Yes }
            """, "{ speed: { float: 600 } }", position: "[-600, 0, 0]"));
        Go("Heli");
        var heli = SceneObject.Find("Heli")!.Transform;
        // The group point: x + extent 100 + 120, y + 500.
        var point = new Vector3(220f, 0f, 0f);
        // The result is compared with the limit of 600 frames, because a wait that runs out would
        // otherwise pass unnoticed.
        Assert.True(host.StepUntil(() => Vector3.Distance(heli.Position, point) <= 300f, 600) < 600, "it comes near");
        // Being within 300 units does not count as arrival, so the machine must still be in Run.
        Assert.Equal("Run", Machine("Heli").ActiveStateName);
        Assert.True(host.StepUntil(() => Machine("Heli").ActiveStateName == "Yes", 600) < 600, "it arrives");
        Assert.True(Vector3.Distance(heli.Position, point) <= 10f);
        Assert.True(Var<FsmFloat>("Heli", "speed").Value > 600f, "the speed variable is raised each frame");
    }

    [Fact]
    public void AFollowerByTimeWithNoDurationStandsOnItsGoalAndAxisLocksKeepItsOwnPlace()
    {
        // Free aims at 900 - 100 = 800 in Y, which the clamp brings down to 600. Locked keeps its
        // own X of -50 and its own Y of 800, but the clamp applies to a locked axis too and also
        // gives 600. Both keep their own Z.
        Load("Follow", "  - name: Leader\n    transform: { position: [300, 900, 0] }\n"
            + Runner("Free", """
                            - { type: QN_TwoDimentionFollowAction, target: { ref: Leader }, useAdditionVector: true, AdditionVector: [0, -100], clampsY: true, minY: -200, maxY: 600, byTime: true, duration: 0 }
            """, position: "[0, 0, 7]")
            + Runner("Locked", """
                            - { type: QN_TwoDimentionFollowAction, target: { ref: Leader }, followSpeed: 500, timeToMaxDelta: 0.1, restrictXAxis: true, restrictYAxis: true, clampsY: true, minY: -200, maxY: 600 }
            """, position: "[-50, 800, 3]"));
        // Free has no duration and stands on its goal after two frames; Locked moves by speed and
        // is given 60 more.
        Go("Free", 2);
        Machine("Locked").SendEvent("Go");
        host.Step(60);
        Assert.Equal(new Vector3(300f, 600f, 7f), SceneObject.Find("Free")!.Transform.Position);
        Assert.Equal(new Vector3(-50f, 600f, 3f), SceneObject.Find("Locked")!.Transform.Position);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.5f)]
    public void AnOutlineStepOfZeroOrLessDrawsNothingAndEndsInsteadOfLoopingForEver(float step)
    {
        LoadUfo(step);
        Go("UFO");
        Assert.Equal("Done", Machine("UFO").ActiveStateName);
        // The ring keeps the one point it was loaded with, and the dome, which had none, stays
        // empty.
        Assert.Equal(1, SceneObject.Find("UFO")!.GetComponent<LineRenderer>()!.PositionCount);
        Assert.Equal(0, SceneObject.Find("UFO/Dome")!.GetComponent<LineRenderer>()!.PositionCount);
    }

    [Fact]
    public void TheUfoOutlineAppendsAnEllipseAndADomeAfterThePointsItHeld()
    {
        LoadUfo(0.25f);
        Go("UFO");
        var ring = SceneObject.Find("UFO")!.GetComponent<LineRenderer>()!;
        var dome = SceneObject.Find("UFO/Dome")!.GetComponent<LineRenderer>()!;
        // t = 0, 0.25 ... 6.25 (26 points) after the one it held; the dome t = 0, 0.25, 0.5, 0.75.
        Assert.Equal(1 + 26, ring.PositionCount);
        // The point held before stays first, and the ellipse starts behind it at t = 0, where only
        // the half-width a = 200 counts.
        Assert.Equal(new Vector3(9f, 9f, 9f), ring.GetPosition(0));
        Assert.Equal(new Vector3(200f, 0f, 0f), ring.GetPosition(1));
        // These points fit x = -100 + 200t and y = 400t(1 - t): t = 0.25 gives -50 and 75. As t =
        // 1 is not reached, the right foot at (100, 0) is not laid.
        Assert.Equal(new[] { new Vector3(-100f, 0f, 0f), new Vector3(-50f, 75f, 0f), new Vector3(0f, 100f, 0f), new Vector3(50f, 75f, 0f) },
            dome.GetPositions());
    }

    /// <summary>
    /// Runner's trailing newlines are cut off so that the children block carries on the same object
    /// and makes Dome a child of UFO. The step is printed with the invariant culture to keep its
    /// decimal point.
    /// </summary>
    private void LoadUfo(float step) =>
        Load("Ufo", Runner("UFO", $$"""
                            - { type: QC_HELI_ProceduralUFO, tdelta: {{step.ToString(System.Globalization.CultureInfo.InvariantCulture)}}, a: 200, b: 60 }
            """, extra: "      - { type: LineRenderer, positions: [[9, 9, 9]] }\n").TrimEnd('\n')
            + "\n    children:\n      - name: Dome\n        components:\n          - { type: LineRenderer }\n");

    [Fact]
    public void ACarriedFoodFollowsTheCurveAndStopsAtItsLastPointShortOfTheTarget()
    {
        // The food starts at Z = 0 and the slot lies at 20. The curve bends at (0, 0, 20), with
        // the food's X and the slot's Y, and all of it is at the slot's depth.
        Load("Carry", "  - name: Food\n    transform: { position: [0, 400, 0] }\n  - name: Slot\n    transform: { position: [300, 0, 20] }\n"
            + Runner("Carrier", """
                            - { type: QC_HELI_BezierMove, currentFood: { ref: Food }, targetPoint: { ref: Slot }, curveSize: 4, Zpos: { var: z }, speed: 2000 }
            """, "{ z: { float: 0 } }"));
        Go("Carrier");
        // The slot's depth is written to the variable as soon as the carry begins, before the food
        // has arrived.
        Assert.Equal(20f, Var<FsmFloat>("Carrier", "z").Value);
        Assert.True(host.StepUntil(() => Machine("Carrier").ActiveStateName == "Done", 600) < 600, "the carry ends");
        // The last point lies at t = 3/4: (1/16) p0 + (6/16) p1 + (9/16) p2.
        var end = 1f / 16f * new Vector3(0, 400, 20) + 6f / 16f * new Vector3(0, 0, 20) + 9f / 16f * new Vector3(300, 0, 20);
        // The sum comes to (168.75, 25, 20), well short of the slot at (300, 0, 20): with a
        // curveSize of 4 the points lie at t = 0, 1/4, 2/4 and 3/4.
        Assert.True(Vector3.Distance(end, SceneObject.Find("Food")!.Transform.Position) < 0.02f);
    }

    [Fact]
    public void ACurveOfNoPointsFinishesAtOnceAfterSettingTheFoodsDepth()
    {
        Load("Carry", "  - name: Food\n    transform: { position: [5, 6, 0] }\n  - name: Slot\n    transform: { position: [300, 0, 20] }\n"
            + Runner("Carrier", """
                            - { type: QC_HELI_BezierMove, currentFood: { ref: Food }, targetPoint: { ref: Slot }, curveSize: 0, Zpos: { var: z }, speed: 100 }
            """, "{ z: { float: 0 } }"));
        Go("Carrier");
        Assert.Equal("Done", Machine("Carrier").ActiveStateName);
        // X and Y stay as loaded; only Z has changed, from 0 to the slot's 20.
        Assert.Equal(new Vector3(5f, 6f, 20f), SceneObject.Find("Food")!.Transform.Position);
    }

    /// <summary>
    /// The group is sqrt(300² + 400²) = 500 units away, so a reach of 500 still counts as near.
    /// Being found depends on the count and the reach, being nearest on the count and the smallest
    /// distance so far, so either can hold without the other.
    /// </summary>
    [Theory]
    [InlineData(2, 0, 9999f, 500f, true, true)]   // right count, near, first in the loop: found and taken as the nearest
    [InlineData(2, 1, 400f, 500f, true, false)]   // right count, near, but farther than the nearest so far
    [InlineData(2, 1, 9999f, 100f, false, true)]  // right count, nearer than the nearest so far, beyond the reach
    [InlineData(3, 0, 9999f, 500f, false, false)] // wrong count
    public void TheNearestGroupWithTheRightNumberOfFoodsIsFoundAndMarked(int trueNum, int index, float minSoFar, float reach, bool found, bool nearest)
    {
        // The group's two children, A and B, are the foods counted against trueNum.
        Load("Nearest", "  - name: Heli\n    transform: { position: [0, 0, 0] }\n"
            + "  - name: Group\n    transform: { position: [300, 400, 0] }\n    children:\n      - name: A\n      - name: B\n"
            + Runner("Loop", """
                            - type: QC_HELI_FindNearest
                              gameObject: { ref: Heli }
                              target: { ref: Group }
                              trueNum: { var: n }
                              maxDistance: { var: reach }
                              index: { var: index }
                              MinDistance: { var: min }
                              currentTarget: { var: point }
                              Next: No
                              Found: Yes
            """, $"{{ n: {{ int: {trueNum} }}, reach: {{ float: {reach} }}, index: {{ int: {index} }}, min: {{ float: {minSoFar} }}, point: {{ vector3: [0, 0, 0] }} }}"));
        Go("Loop");
        // Found is sent before Next: the first event decides the transition.
        Assert.Equal(found ? "Yes" : "No", Machine("Loop").ActiveStateName);
        // When the group is not taken as nearest, the smallest distance and the point must keep
        // their loaded values for the next round of the loop.
        Assert.Equal(nearest ? 500f : minSoFar, Var<FsmFloat>("Loop", "min").Value, 3);
        // The point taken is twice the group's position, (600, 800, 0) for a group at (300, 400,
        // 0), with the helicopter at the origin.
        Assert.Equal(nearest ? new Vector3(600f, 800f, 0f) : Vector3.Zero, Var<FsmVector3>("Loop", "point").Value);
    }
}
