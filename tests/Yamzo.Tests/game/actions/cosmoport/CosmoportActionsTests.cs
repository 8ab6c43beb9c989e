/*
 * Runs the cosmoport and food-court actions one at a time, mostly as YAML scenes loaded by LoadRun
 * and started by Go, and compares the variables, transforms and active state afterwards. The state
 * tells how an action ended: "Idle" when it simply finished, "Run" while it is still working,
 * "Ended" when it sent its Done event. Range making, path building and pit spacing are also called
 * directly, without a machine. Scene objects are set up between LoadRun and Go, since Go starts
 * the action.
 */
using System.Linq;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Xunit;
using Zoriri.GameActions.Tests;

namespace Zoriri.GameActions.Cosmoport.Tests;

/// <summary>The cosmoport's number ranges and the food court's actions, run by the machine of a small scene on "Go".</summary>
public sealed class CosmoportActionsTests : ActionRunnerTest
{
    /// <summary>
    /// Fixes the frame length so that movement can be worked out by hand: a speed of 50 covers 5
    /// units a frame.
    /// </summary>
    public CosmoportActionsTests() => host.FrameDelta = 0.1f;

    // Cosmoport ranges.

    [Theory]
    [InlineData(3, new[] { 1, 3, 1, 3, 1, 3 })]
    [InlineData(4, new[] { 1, 3, 1, 4, 2, 4 })]
    [InlineData(5, new[] { 1, 3, 2, 5, 3, 5 })]
    [InlineData(6, new[] { 1, 4, 2, 6, 4, 6 })]
    [InlineData(7, new[] { 1, 4, 4, 7, 5, 7 })]
    [InlineData(8, new[] { 1, 4, 4, 7, 6, 8 })]
    [InlineData(9, new[] { 1, 4, 5, 7, 7, 9 })]
    [InlineData(10, new[] { 1, 4, 5, 7, 8, 10 })]
    // Outside the table nothing is written.
    [InlineData(2, new[] { -1, -1, -1, -1, -1, -1 })]
    [InlineData(11, new[] { -1, -1, -1, -1, -1, -1 })]
    [InlineData(0, new[] { -1, -1, -1, -1, -1, -1 })]
    public void TheLargestNumberGivesTheThreePartsRangesAndAnyOtherWritesNothing(int max, int[] expected)
    {
        // The -1 in the outputs is a marker that no row of the table produces, so an output still
        // at -1 was not written.
        var make = new QC_COSMOPORT_MAKENUMS { MaxValue = max, firstRoundMin = -1, firstRoundMax = -1, secondRoundMin = -1, secondRoundMax = -1, thirdRoundMin = -1, thirdRoundMax = -1 };
        make.MakeNums();
        Assert.Equal(expected, new[] { make.firstRoundMin.Value, make.firstRoundMax.Value, make.secondRoundMin.Value, make.secondRoundMax.Value, make.thirdRoundMin.Value, make.thirdRoundMax.Value });
    }

    [Fact]
    public void TheRangesAreWrittenFromAMachineWhichGoesOn()
    {
        // Just three of the six outputs are bound to variables; the action has to cope with the
        // others being left out. For 5 the ranges are 1-3, 2-5 and 3-5, which gives 1, 3 and 5
        // here.
        LoadRun("", "                - { type: QC_COSMOPORT_MAKENUMS, MaxValue: 5, firstRoundMin: { var: a }, firstRoundMax: { var: b }, thirdRoundMax: { var: f } }",
            "{ a: { int: 0 }, b: { int: 0 }, f: { int: 0 } }");
        Go();
        Assert.Equal((1, 3, 5), (Vars.GetFsmInt("a").Value, Vars.GetFsmInt("b").Value, Vars.GetFsmInt("f").Value));
        Assert.Equal("Idle", Runner.ActiveStateName);
    }

    // Food-court path. The markers make an oval whose curves' middles lie at y 1 (north) and -1 (south).

    private static readonly Vector3 West = new(-4, 0, 0), North = new(0, 2, 0), East = new(4, 0, 0), South = new(0, -2, 0);

    /// <summary>
    /// Two markers sit a level deeper, under Rim, and two directly under Court, so finding all four
    /// needs a search through the descendants and not just the children. All parents stand at the
    /// origin, which makes local and scene positions the same.
    /// </summary>
    private const string Court = """
          - name: Court
            children:
              - name: Rim
                children:
                  - { name: westPoint, transform: { position: [-4, 0, 0] } }
                  - { name: northPoint, transform: { position: [0, 2, 0] } }
              - { name: eastPoint, transform: { position: [4, 0, 0] } }
              - { name: southPoint, transform: { position: [0, -2, 0] } }

        """;

    /// <summary>
    /// Runs the action on a fresh scene and returns the whole array, including whatever start put
    /// there. The check for "Idle" covers every caller, so counts that give no points must finish
    /// the state too.
    /// </summary>
    private Vector3[] CourtPoints(int count, string start = "[]", string court = Court)
    {
        LoadRun(court, $"                - {{ type: QC_RC_FoodCort, FoodCort: {{ ref: Court }}, vectorArray: {{ var: points }}, Count: {count} }}",
            $"{{ points: {{ array: {start}, of: vector3 }} }}");
        Go();
        Assert.Equal("Idle", Runner.ActiveStateName);
        return Vars.GetFsmArray("points").Values.Select(v => (Vector3)v!).ToArray();
    }

    /// <summary>
    /// Allows a small distance because curve points come from rounded float sums.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// The figures fit a whole-number step of 1260 / count through 2520 points. For 8 the step is
    /// 157, and 16 * 157 = 2512 is still inside, so counting the start there are 17 points, not 16.
    /// Above 1260 the division gives 0, and the result is all 2520 points.
    /// </summary>
    [Theory]
    [InlineData(5, 10)]
    [InlineData(8, 17)]
    [InlineData(11, 23)]
    [InlineData(1, 2)]
    [InlineData(1260, 2520)]
    // No step could be made of these: none, or every point, and the state still ends.
    [InlineData(0, 0)]
    [InlineData(-3, 0)]
    [InlineData(1261, 2520)]
    [InlineData(int.MaxValue, 2520)]
    public void HalfTheCountAsksForPointsEvenlyStepped(int count, int expected) => Assert.Equal(expected, CourtPoints(count).Length);

    [Fact]
    public void ThePathStartsAtTheMiddleOfTheSouthernCurveAndRunsThroughWestNorthAndEast()
    {
        // Ten points come back, so index 5 is half way round: the middle of the northern curve, at
        // 0.25 * West + 0.5 * North + 0.25 * East = (0, 1, 0).
        var five = CourtPoints(5);
        Near(new Vector3(0, -1, 0), five[0]);
        Near(new Vector3(0, 1, 0), five[5]);
        // Four points are a quarter of the round apart, which lands them on the two curve middles
        // and the two markers where the curves meet.
        var two = CourtPoints(2);
        Near(new Vector3(0, -1, 0), two[0]);
        Near(West, two[1]);
        Near(new Vector3(0, 1, 0), two[2]);
        Near(East, two[3]);
        // A quarter of the way from the south: on the southern curve's west half, below the middle line.
        var step = CourtPoints(4)[1];
        // The southern curve runs from East to West with South as its control point. The path
        // starts at t = 0.5 and one step of eight brings it to t = 0.75, so the weights are
        // 0.0625, 0.375 and 0.5625, giving (-2, -0.75, 0).
        Near(0.25f * 0.25f * East + 2f * 0.75f * 0.25f * South + 0.75f * 0.75f * West, step);
    }

    [Fact]
    public void PointsFollowWhatTheArrayAlreadyHolds()
    {
        var points = CourtPoints(2, "[[7, 8, 9]]");
        Assert.Equal(5, points.Length);
        Assert.Equal(new Vector3(7, 8, 9), points[0]);
        Near(new Vector3(0, -1, 0), points[1]);
    }

    [Fact]
    public void ACourtWithoutAllFourMarkersMakesNoPointsAndGoesOn()
    {
        // Renaming one marker is enough to make the lookup by name fail; the other three are still
        // there.
        var points = CourtPoints(5, "[]", Court.Replace("southPoint", "southPost"));
        Assert.Empty(points);
    }

    [Fact]
    public void TheTurnedPathIsTheSampledPathStartingAtItsPoint1890()
    {
        // Build needs no scene or machine, just the four marker positions, and it leaves lastPoint
        // set on the action.
        var court = new QC_RC_FoodCort();
        var turned = court.Build(West, North, East, South).ToArray();
        Assert.Equal(2520, turned.Length);
        // Point 630 of the turned path is the old first point, the west marker itself; the old last point comes just before.
        Assert.Equal(West, turned[630]);
        // The turn starts at 1890, so 2520 - 1890 = 630 points come before West, and index 629
        // holds the last point of the southern curve.
        Assert.True(turned[629].Y < 0f && turned[629].X < -3.9f, $"the last southern point comes just before west: {turned[629]}");
        // lastPoint belongs to the path before turning; it is not the final element of the turned
        // array.
        Assert.Equal(court.lastPoint, turned[629]);
        // No point occurs twice, so the markers shared by both curves are sampled once.
        Assert.Equal(2520, turned.Distinct().Count());
    }

    // Table, front z, pit slots.

    [Fact]
    public void TheTableStandsBesideHeadAndMouthAtTheMouthsHeightTilted()
    {
        LoadRun("""
              - name: Holder
                transform: { scale: [2, 2, 1] }
                children:
                  - name: Control
                    children:
                      - name: Pers
                        children:
                          - name: Table
                            children:
                              - name: Top
                          - name: Body
                            children:
                                - name: GOLOVA
                          - name: ROT_CONTROL
                            transform: { position: [5, 35, 0] }
                            children:
                              - name: Lips
                                children:
                                  - name: ROT_1

            """, "                - { type: QC_RC_SetTablePosition, TableGO: { ref: Holder/Control/Pers/Table } }");
        // The widths are chosen to be told apart in the result: -140 is -(100 + 40), while the 35
        // is the height of ROT_CONTROL.
        Mesh(SceneObject.Find("Holder/Control/Pers/Body/GOLOVA")!, 100f);
        Mesh(SceneObject.Find("Holder/Control/Pers/ROT_CONTROL/Lips/ROT_1")!, 40f);
        // A fixed seed keeps the run repeatable; the tilt is still checked as a range and not as
        // one value.
        Random.InitState(3);
        Go();
        var table = SceneObject.Find("Holder/Control/Pers/Table")!.Transform;
        Assert.Equal(new Vector3(-140, 35, -2000), table.LocalPosition);
        // The tilt is on the table's first child, not on the table itself.
        Assert.InRange(table.GetChild(0).LocalEulerAngles.Z, 10f, 25f);
        Assert.Equal("Idle", Runner.ActiveStateName);
    }

    /// <summary>
    /// Sets bounds without any vertices, which is enough where an action reads a mesh's size.
    /// </summary>
    private static void Mesh(SceneObject o, float width) =>
        o.AddComponent<MeshFilter>().SharedMesh = new Mesh { Bounds = new Bounds(Vector3.Zero, new Vector3(width, 10, 0)) };

    [Fact]
    public void ATableWithoutItsCharactersMouthStaysWhereItIs()
    {
        // Pers has neither head nor mouth here, and the action must finish without moving the
        // table.
        LoadRun("""
              - name: Holder
                children:
                  - name: Control
                    children:
                      - name: Pers
                        children:
                          - name: Table
                            transform: { position: [1, 2, 3] }

            """, "                - { type: QC_RC_SetTablePosition, TableGO: { ref: Holder/Control/Pers/Table } }");
        Go();
        Assert.Equal(new Vector3(1, 2, 3), SceneObject.Find("Holder/Control/Pers/Table")!.Transform.LocalPosition);
        Assert.Equal("Idle", Runner.ActiveStateName);
    }

    /// <summary>
    /// With children, the last one counts: 30 - 5 = 25, where the first would give 5. Without any,
    /// the result is 400 as it stands, not 395.
    /// </summary>
    [Theory]
    [InlineData("[{ name: A, transform: { position: [0, 0, 10] } }, { name: B, transform: { position: [0, 0, 30] } }]", 25f)]
    [InlineData("[]", 400f)]
    public void TheFrontZLiesByTheAddedAmountFromTheLastChildOr400(string children, float expected)
    {
        LoadRun($"  - name: Holder\n    transform: {{ position: [0, 0, 0] }}\n    children: {children}\n",
            "                - { type: QC_RC_CalculateZ, gameObject: { ref: Holder }, addingFloat: -5, newZ: { var: z } }", "{ z: { float: 0 } }");
        Go();
        Assert.Equal(expected, Vars.GetFsmFloat("z").Value);
    }

    /// <summary>
    /// The ring has twice as many slots as there are foods. The first food keeps its slot, or takes
    /// the last one if its number is too high: 12 becomes 9 among ten slots. Each next food stands
    /// two lower, wrapping below zero: 2, 0, then -2 + 10 = 8, 6, 4.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2, 0, 0, 0, 0 }, new[] { 2, 0, 8, 6, 4 })]
    [InlineData(new[] { 12, 0, 0, 0, 0 }, new[] { 9, 7, 5, 3, 1 })]
    [InlineData(new[] { 1, 5, 5 }, new[] { 1, 5, 3 })]
    [InlineData(new[] { 4 }, new[] { 1 })]
    public void FoodsStandEverySecondSlotBackwardsAroundThePit(int[] slots, int[] expected)
    {
        var a = new FsmArray { ElementKind = VariableKind.Int, Values = slots.Cast<object?>().ToArray() };
        // Respace writes the new slots into the array it is given, so the same object is read back
        // below.
        QC_RC_CirclePitResetPos.Respace(a);
        Assert.Equal(expected, a.Values.Select(v => System.Convert.ToInt32(v)).ToArray());
    }

    // Tracking and distances.

    private const string Pair = """
          - { name: Mover, transform: { position: [0, 0, 0] } }
          - { name: Target, transform: { position: [100, 0, 0] } }

        """;

    [Fact]
    public void TheMoverHeadsForTheTargetAtItsSpeedAndStopsOnIt()
    {
        LoadRun(Pair, "                - { type: QC_RC_TrackPos, gameObject: { ref: Mover }, targetObject: { ref: Target }, Speed: 50 }");
        Go();
        var mover = SceneObject.Find("Mover")!.Transform;
        // Go already covers one frame of movement: 50 * 0.1 = 5.
        Assert.Equal(5f, mover.Position.X, 3);
        host.Step(10);
        Assert.Equal("Run", Runner.ActiveStateName);
        // The target moves on: the mover follows where it is now.
        SceneObject.Find("Target")!.Transform.Position = new Vector3(60, 0, 0);
        // After eleven frames the mover is at 55, so a single step of 5 reaches the new target at
        // 60. The frames left over show that it stops there.
        host.Step(10);
        Assert.Equal(new Vector3(60, 0, 0), mover.Position);
        Assert.Equal("Idle", Runner.ActiveStateName);
    }

    [Fact]
    public void ATargetThatIsGoneEndsTheTrackingInsteadOfWaitingForEver()
    {
        // At this speed the mover covers 0.1 a frame and would need about 1000 frames, so an end
        // after three can only come from the missing target.
        LoadRun(Pair, "                - { type: QC_RC_TrackPos, gameObject: { ref: Mover }, targetObject: { ref: Target }, Speed: 1 }");
        Go();
        EngineObject.Destroy(SceneObject.Find("Target")!);
        host.Step(3);
        Assert.Equal("Idle", Runner.ActiveStateName);
    }

    /// <summary>
    /// Near is 5 away by x and y (3, 4, 5), and its z of 900 would put it far out of reach if depth
    /// counted.
    /// </summary>
    private const string Targets = """
          - { name: From, transform: { position: [0, 0, 0] } }
          - { name: Far, transform: { position: [50, 0, 0] } }
          - { name: Near, transform: { position: [3, 4, 900] } }

        """;

    /// <summary>
    /// The index starts at -1, so a run that finds nothing can be told from one that names target
    /// 0.
    /// </summary>
    private void Distances(bool once, float reach) =>
        LoadRun(Targets, $"                - {{ type: QC_RC_MuliplyGetDistance, GOfrom: {{ ref: From }}, GOto: {{ var: targets }}, nearestObjectIndex: {{ var: index }}, targetDistance: {reach}, Once: {(once ? "true" : "false")}, Exit: Done }}",
            "{ targets: { array: [{ ref: Far }, { ref: Near }], of: sceneObject }, index: { int: -1 } }");

    [Fact]
    public void TheFirstTargetWithinReachInThePlaneIsNamedAndReported()
    {
        // The reach equals Near's distance exactly, so the limit itself counts as within reach.
        Distances(false, 5f);
        Go();
        Assert.Equal(1, Vars.GetFsmInt("index").Value);
        Assert.Equal("Ended", Runner.ActiveStateName);
    }

    [Fact]
    public void OutOfReachTheWatchGoesOnAndWithOnceItEnds()
    {
        Distances(false, 4.9f);
        Go();
        host.Step(3);
        Assert.Equal("Run", Runner.ActiveStateName);
        // A target that is gone is passed over.
        EngineObject.Destroy(SceneObject.Find("Far")!);
        // From (1, 1) to (3, 4) is about 3.6, inside 4.9. The index reported is still 1, so the
        // destroyed target keeps its place in the numbering.
        SceneObject.Find("From")!.Transform.Position = new Vector3(1, 1, 0);
        host.Step(2);
        Assert.Equal(1, Vars.GetFsmInt("index").Value);
        Assert.Equal("Ended", Runner.ActiveStateName);

        // With Once set, a single look that finds nothing finishes the state without the Done
        // event and leaves the index unwritten.
        Distances(true, 4.9f);
        Go();
        Assert.Equal(-1, Vars.GetFsmInt("index").Value);
        Assert.Equal("Idle", Runner.ActiveStateName);
    }

    // Eyes.

    private const string Face = """
          - name: Face
            children:
              - name: Eye
                transform: { position: [5, 6, 0], scale: [2, 2, 1] }
                components:
                  - { type: Looker, lookMode: Mouse }
              - name: Sleepy
                transform: { position: [5, 6, 0] }
                components:
                  - { type: Looker, enabled: false }

        """;

    /// <summary>
    /// Run once, the action finishes and the eye keeps its scale of 2; run every frame, it holds
    /// the state and brings the scale to 1.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ActiveEyesAreResetAndEveryFrameAlsoToTheirSizeWhileSwitchedOffEyesAreLeft(bool everyFrame)
    {
        LoadRun(Face, $"                - {{ type: QC_RC_ResetLooker, GO: {{ ref: Face }}, everyFrame: {(everyFrame ? "true" : "false")} }}");
        var eye = SceneObject.Find("Face/Eye")!;
        Go();
        // The eye's own smoothing takes it on from its rest place within the frame, so only its switch is seen here.
        Assert.True(eye.GetComponent<Tiko.ToolKit.AnimatorsTools.Looker>()!.Enabled, "the eye looks again");
        // A switched-off eye is left as it is.
        Assert.Equal(new Vector3(5, 6, 0), SceneObject.Find("Face/Sleepy")!.Transform.LocalPosition);
        Assert.Equal(everyFrame ? "Run" : "Idle", Runner.ActiveStateName);
        // One more frame is needed before comparing the scale, so that the repeated run has had
        // its turn.
        host.Step();
        Assert.Equal(everyFrame ? Vector3.One : new Vector3(2, 2, 1), eye.Transform.LocalScale);
    }
}
