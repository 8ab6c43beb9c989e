/*
 * Exercises the car wash actions by loading small scenes written as text, sending a machine "Go",
 * then reading back transforms, variables and heard events. The first class looks at actions that
 * do their work on "Go": placing a vehicle, handing out mud pieces, naming clips and choosing a
 * wash mode. The second steps frames, because the mud fade and the washing progress run on until
 * they send an event. In both, a test loads its scene before it sends "Go" or looks anything up,
 * since lookups go by path into the loaded scene. Names in the test data are matched with their
 * case, and several rows use a wrongly cased name to pin what happens to an unknown vehicle.
 */
using System;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Xunit;
using Zoriri.GameActions.Tests;
using Zoriri.Runtime.Tests;
using static Zoriri.Runtime.Tests.AppearanceContent;

namespace Zoriri.GameActions.CarWash.Tests;

/// <summary>The vehicles' lookups, run by a machine on small scenes: a car with a decoy part of another tag before its
/// real parts, under a turned parent, and a turned mud holder whose pieces sit one level down.</summary>
public sealed class CarWashVehicleActionsTests : ActionRunnerTest
{
    /// <summary>
    /// The first BODY2 is tagged Shadow and sits directly under the car, so a search that ignores
    /// tags meets it before the real one inside Frame. The depths (5 and 9), the depth scale 3 and
    /// the turns (10 and 30 degrees) all differ, so a test can tell which value was kept or copied.
    /// The mud pieces skip "3".
    /// </summary>
    private static string Car(string name) =>
        $"  - {{ name: {name}, transform: {{ position: [10, 20, 5], rotation: [0, 0, 10], scale: [2, 2, 3] }}, children: [" +
        "{ name: BODY2, tag: Shadow }, { name: Frame, children: [{ name: BODY2 }, { name: WHEEL2 }, { name: WHEEL22 }, { name: BODY3 }, { name: WHEEL3 }, { name: WHEEL32 }] }] }\n" +
        "  - { name: End, transform: { position: [1, 2, 9] } }\n" +
        "  - { name: Mud, transform: { position: [-50, 0, 0], rotation: [0, 0, 30] }, children: [{ name: Group, children: [" +
        "{ name: \"0\" }, { name: \"1\" }, { name: \"2\" }, { name: \"4\" }, { name: \"5\" }] }] }\n";

    /// <summary>
    /// The path must exist in the loaded scene: a missing object fails here with a null reference,
    /// not with an assertion.
    /// </summary>
    private static Transform T(string path) => SceneObject.Find(path)!.Transform;

    /// <summary>
    /// The last row differs from RED_CAR only in case and so counts as unknown. Such a vehicle is
    /// not left alone: it goes from (10, 20) at scale 2 to (0, 0) at scale 1, and the end mark
    /// follows it.
    /// </summary>
    [Theory]
    [InlineData("RED_CAR", 1f, 2200f, -265f, 460f)]
    [InlineData("PINK_CAR", 1f, 2199f, -271f, 459f)]
    [InlineData("YELLOW_CAR", 1f, 2273f, -105f, 502f)]
    [InlineData("BLUE_CAR", 1f, 2145f, -118f, 497f)]
    [InlineData("VIOLET_CAR", 1f, 2224f, -99f, 515f)]
    [InlineData("BULDOSER", 0.9f, 2422f, 19f, 596f)]
    [InlineData("YELLOW_BIKE", 1.15f, 2317f, -203f, 490f)]
    [InlineData("Red_Car", 1f, 0f, 0f, 0f)]
    public void EachVehicleIsSizedAndPlacedWithItsEndMarkAtItsDepth(string name, float scale, float x, float y, float endX)
    {
        LoadRun(Car(name), $"                - {{ type: QC_WASH_LOCATE_CAR, Car: {{ ref: {name} }}, CarEnd: {{ ref: End }} }}");
        Go();
        Assert.Equal("Idle", Runner.ActiveStateName);
        var car = T(name);
        // Width and height lose their starting 2, while the depth scale stays at the scene's 3.
        Assert.Equal(new Vector3(scale, scale, 3f), car.LocalScale);
        Assert.Equal(new Vector3(x, y, 5f), car.Position);
        // The end mark takes the car's height and its depth, so its own z of 9 becomes 5.
        Assert.Equal(new Vector3(endX, y, 5f), T("End").Position);
    }

    /// <summary>
    /// Positions and scales worked out through turned and scaled parents pick up float rounding, so
    /// vectors count as equal when they lie less than 0.001 apart.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Brings an angle into 0 to 360 so that equal turns compare equal. The remainder keeps its
    /// sign in C#, hence the added turn: -73 stays -73, becomes 287, and the last remainder leaves
    /// 287.
    /// </summary>
    private static float Angle(float degrees) => (degrees % 360f + 360f) % 360f;

    [Fact]
    public void TheRedCarsMudGoesOntoItsUntaggedPartsInItsSlotsKeepingTheWheelPiecesTurn()
    {
        LoadRun(Car("RED_CAR"), "                - { type: QC_WASH_CreateMud, carObject: { ref: RED_CAR }, mudHolder: { ref: Mud }, MudObjectsArray: { var: mud } }",
            "{ mud: { array: [], of: sceneObject } }");
        Go();
        var slots = Vars.GetFsmArray("mud").Values;
        // The variable started as an empty array, so the action itself makes the three slots.
        Assert.Equal(3, slots.Length);
        var body = T("RED_CAR/Frame/BODY2");
        // Slot order is not piece order: the body's piece "2" comes first, then "0" and "1" for
        // the wheels. A change to this order would break whatever reads the array by index.
        var piece2 = Assert.IsType<SceneObject>(slots[0]).Transform;
        Assert.Equal("2", piece2.SceneObject.Name);
        // Compared by identity, since the Shadow decoy has the same name and only the object under
        // Frame is right.
        Assert.Same(body, piece2.Parent);
        AssertNear(new Vector3(179, 6, -1), piece2.LocalPosition);
        AssertNear(new Vector3(0.87f, 0.87f, 1f), piece2.LocalScale);
        Assert.Equal(Angle(-73f), Angle(piece2.LocalEulerAngles.Z), 3);
        foreach (var (slot, name, part) in new[] { (1, "0", "WHEEL2"), (2, "1", "WHEEL22") })
        {
            var piece = Assert.IsType<SceneObject>(slots[slot]).Transform;
            Assert.Equal(name, piece.SceneObject.Name);
            Assert.Same(T("RED_CAR/Frame/" + part), piece.Parent);
            AssertNear(new Vector3(0, 0, -1), piece.LocalPosition);
            AssertNear(new Vector3(0.65f, 0.65f, 1f), piece.LocalScale);
            Assert.Equal(30f, Angle(piece.EulerAngles.Z), 3);          // the holder's turn, through the car's own 10
        }
        // Pieces are moved out of the holder and not copied, so just the two that the red car has
        // no use for remain.
        Assert.Equal(new[] { "4", "5" }, ChildNames(T("Mud/Group")));
    }

    [Fact]
    public void TheBikeTakesPiecesTwoFourAndFiveAndAnUnknownVehicleOnlyGetsThreeEmptySlots()
    {
        LoadRun(Car("YELLOW_BIKE"), "                - { type: QC_WASH_CreateMud, carObject: { ref: YELLOW_BIKE }, mudHolder: { ref: Mud }, MudObjectsArray: { var: mud } }",
            "{ mud: { array: [], of: sceneObject } }");
        Go();
        var slots = Vars.GetFsmArray("mud").Values;
        Assert.Equal(new[] { "2", "4", "5" }, Array.ConvertAll(slots, s => ((SceneObject)s!).Name));
        Assert.Equal(new[] { "BODY3", "WHEEL3", "WHEEL32" }, Array.ConvertAll(slots, s => ((SceneObject)s!).Transform.Parent!.SceneObject.Name));
        // Unlike the red car's wheel pieces, which keep their world turn of 30, this one ends with
        // no turn relative to its wheel.
        var wheel = ((SceneObject)slots[2]!).Transform;
        AssertNear(new Vector3(-1, -1.02f, -0.7f), wheel.LocalPosition);
        Assert.Equal(0f, Angle(wheel.LocalEulerAngles.Z), 3);
        Assert.Equal(new[] { "0", "1" }, ChildNames(T("Mud/Group")));

        // The lower-case name matches no vehicle. The array starts with one entry here to show
        // that growing it to three keeps what is there: End stays in slot 0, the new slots are
        // null, and all five pieces remain in the holder.
        LoadRun(Car("yellow_bike"), "                - { type: QC_WASH_CreateMud, carObject: { ref: yellow_bike }, mudHolder: { ref: Mud }, MudObjectsArray: { var: mud } }",
            "{ mud: { array: [{ ref: End }], of: sceneObject } }");
        Go();
        Assert.Equal(new object?[] { SceneObject.Find("End"), null, null }, Vars.GetFsmArray("mud").Values);
        Assert.Equal(new[] { "0", "1", "2", "4", "5" }, ChildNames(T("Mud/Group")));
    }

    /// <summary>
    /// Lists direct children in sibling order, so a test sees both which pieces are left and that
    /// their order is unchanged.
    /// </summary>
    private static string[] ChildNames(Transform t)
    {
        var names = new string[t.ChildCount];
        for (int i = 0; i < names.Length; i++) names[i] = t.GetChild(i).SceneObject.Name;
        return names;
    }

    /// <summary>
    /// An empty name or tag matches anything, but when both are empty the search gives null instead
    /// of the first descendant.
    /// </summary>
    [Theory]
    [InlineData("BODY2", "", "BODY2")]                 // no tag asked: the decoy comes first
    [InlineData("BODY2", "Untagged", "Frame/BODY2")]
    [InlineData("BODY2", "Shadow", "BODY2")]
    [InlineData("", "Shadow", "BODY2")]
    [InlineData("", "", null)]
    [InlineData("RED_CAR", "", null)]                  // the root itself is not one of its descendants
    public void TheChildSearchMatchesNameAndTagDepthFirst(string name, string tag, string? expected)
    {
        // The machine's action does nothing of interest here; the load just puts the car in the
        // scene. The search is static and is called directly, without "Go".
        LoadRun(Car("RED_CAR"), "                - { type: FinishState }");
        var found = QC_WASH_CreateMud.DoGetChildByName(SceneObject.Find("RED_CAR"), name, tag);
        // The expected value is a path below the car, so "BODY2" means the tagged decoy and
        // "Frame/BODY2" the real part, though both objects have the same name.
        if (expected is null) Assert.Null(found);
        else Assert.Same(SceneObject.Find("RED_CAR/" + expected), found);
    }

    /// <summary>
    /// YELLOW_CAR has one clip for both Start and Stop, while the other rows name a clip for one
    /// phase.
    /// </summary>
    [Theory]
    [InlineData("YELLOW_CAR", "Start", "Car4_Start_Stop")]
    [InlineData("YELLOW_CAR", "Stop", "Car4_Start_Stop")]
    [InlineData("YELLOW_CAR", "FastStart", "Car4_StartFire")]
    [InlineData("VIOLET_CAR", "FastMoving", "Car1_FastGo")]
    [InlineData("RED_CAR", "Moving", "Car2_Go")]
    [InlineData("YELLOW_BIKE", "Stop", "Car3_Stop")]
    [InlineData("BULDOSER", "FastStart", "Car7_FastStart")]
    [InlineData("PINK_CAR", "Start", "Car6_Start")]
    [InlineData("BLUE_CAR", "Stop", "Car5_Stop")]
    [InlineData("blue_car", "Stop", "kept")]
    public void EachPhaseOfEachVehicleNamesItsClip(string name, string phase, string clip)
    {
        // The variable starts as "kept", so the wrongly cased last row proves that an unknown
        // vehicle writes nothing, not even an empty name.
        LoadRun(Car(name), $"                - {{ type: QC_WASH_GetCarAnimationNameByType, Car: {{ ref: {name} }}, OutputAnimationName: {{ var: clip }}, AnimType: {phase} }}",
            "{ clip: { string: kept } }");
        Go();
        Assert.Equal(clip, Vars.GetFsmString("clip").Value);
    }

    /// <summary>
    /// All of these start active, so a body part found inactive later was switched off by the
    /// action. The spelling BODY2_CONTOL has to agree with the action's field and with the test
    /// rows.
    /// </summary>
    private const string Modes = "  - { name: Modes, children: [{ name: B1 }, { name: B2 }, { name: B3 }, { name: S1A }, { name: S1B }, { name: S2 }, { name: P1 }, { name: P2 }, { name: U1 }, { name: U2 }, { name: BODY_CONTROL }, { name: BODY2_CONTOL }] }\n";

    /// <summary>
    /// The references are paths under Modes, so a scene using this action must also include the
    /// Modes text. The caller gives the control list as ready-made references, and an empty string
    /// makes an empty list.
    /// </summary>
    private static string ModeAction(string controls) =>
        $"                - {{ type: QC_ReturnCurrentWashMode, ControlObjectsArray: [{controls}], ScBrushes1: {{ ref: Modes/B1 }}, ScBrushes2: {{ ref: Modes/B2 }}, " +
        "ScBrushes3: { ref: Modes/B3 }, ScShower1A: { ref: Modes/S1A }, ScShower1B: { ref: Modes/S1B }, ScShower2: { ref: Modes/S2 }, ScSpray1: { ref: Modes/P1 }, " +
        "ScSpray2: { ref: Modes/P2 }, BODY_CONTROL: { ref: Modes/BODY_CONTROL }, BODY2_CONTOL: { ref: Modes/BODY2_CONTOL }, ScBubbles1: { ref: Modes/U1 }, " +
        "ScBubbles2: { ref: Modes/U2 }, storeCurrentSc: { var: mode } }";

    /// <summary>
    /// BLUE1 and BLUE2 both give B3 and differ in the body part they hide. PURPLE is in no mode's
    /// mapping: it is still switched on but gives no object.
    /// </summary>
    [Theory]
    [InlineData("ORANGE1_CONTROL", "U1", null)]
    [InlineData("ORANGE2_CONTROL", "U2", null)]
    [InlineData("RED1_CONTROL", "S2", null)]
    [InlineData("RED2_CONTROL", "P2", null)]
    [InlineData("RED3_CONTROL", "S1A", null)]
    [InlineData("RED4_CONTROL", "P1", null)]
    [InlineData("GREEN1_CONTROL", "B1", null)]
    [InlineData("GREEN2_CONTROL", "B2", null)]
    [InlineData("BLUE1_CONTROL", "B3", "BODY_CONTROL")]
    [InlineData("BLUE2_CONTROL", "B3", "BODY2_CONTOL")]
    [InlineData("PURPLE_CONTROL", null, null)]
    public void TheChosenControlShowsAndGivesItsModesObject(string control, string? mode, string? hidden)
    {
        // The control is loaded inactive, so finding it active afterwards shows that the action
        // turned it on.
        LoadRun($"  - {{ name: {control}, active: false }}\n" + Modes, ModeAction($"{{ ref: {control} }}"), "{ mode: { sceneObject: { none: true } } }");
        Go();
        Assert.True(SceneObject.Find(control)!.ActiveSelf);
        var chosen = Vars.GetFsmSceneObject("mode").Value;
        if (mode is null) Assert.False(chosen.IsAlive());
        else Assert.Same(SceneObject.Find("Modes/" + mode), chosen);
        // When no part is to be hidden, the comparison with null holds for both names, so both
        // must still be active.
        foreach (var part in new[] { "BODY_CONTROL", "BODY2_CONTOL" })
            Assert.Equal(part != hidden, T("Modes").Find(part)!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void EveryControlOfTheListComesUpAndAnEmptyListChoosesNothing()
    {
        var seen = new System.Collections.Generic.HashSet<string>();
        LoadRun("  - { name: GREEN1_CONTROL, active: false }\n  - { name: RED4_CONTROL, active: false }\n  - { name: BLUE2_CONTROL, active: false }\n" + Modes,
            ModeAction("{ ref: GREEN1_CONTROL }, { ref: RED4_CONTROL }, { ref: BLUE2_CONTROL }"), "{ mode: { sceneObject: { none: true } } }");
        // The test assumes no order of choice: it repeats "Go" until all three modes have been
        // seen. The limit of 60 makes the test fail instead of hanging if one control never comes
        // up.
        for (int i = 0; i < 60 && seen.Count < 3; i++)
        {
            Go();
            seen.Add(Vars.GetFsmSceneObject("mode").Value!.Name);
        }
        // GREEN1 gives B1, BLUE2 gives B3 and RED4 gives P1; sorting makes the comparison
        // independent of the order in which they came.
        Assert.Equal(new[] { "B1", "B3", "P1" }, new System.Collections.Generic.SortedSet<string>(seen));

        LoadRun(Modes, ModeAction(""), "{ mode: { sceneObject: { none: true } } }");
        Go();
        Assert.Equal("Idle", Runner.ActiveStateName);
        Assert.False(Vars.GetFsmSceneObject("mode").Value.IsAlive());
    }
}

/// <summary>The mud fade and the washing progress, run by content machines at 50 frames a second.</summary>
public sealed class CarWashSmallActionsTests : MachineSceneTest
{
    /// <summary>
    /// xUnit builds a new instance for every test case, so this runs before each load. With 0.02
    /// seconds a frame, host.Step(25) is half a second.
    /// </summary>
    public CarWashSmallActionsTests()
    {
        Write(content);
        host.FrameDelta = 0.02f;
    }

    private static QC_WASH_DisappearMud Fade => (QC_WASH_DisappearMud)SceneObject.Find("Fader")!.GetComponent<FsmComponent>()!.Fsm!.GetState("Run")!.Actions[0];

    /// <summary>
    /// B1 is a child of B with its own material and is not named in the faded list, so its alpha
    /// shows whether the fade went down the hierarchy.
    /// </summary>
    private void LoadMud(string action) =>
        Load("Mud", Obj("Fader", Listening(action)) + Obj("A", Mesh("Tinted")) + Obj("B", Mesh("Tinted"), Obj("B1", Mesh("Tinted"))));

    [Theory]
    [InlineData("false", 0.25f)]
    [InlineData("true", 0.25f)]
    public void TwoMudPiecesFadeOverASecondToTheTargetInTheFrameThatPassesIt(string recursive, float to)
    {
        LoadMud($"{{ type: QC_WASH_DisappearMud, fadedObjects: [{{ ref: A }}, {{ ref: B }}], timeToFinish: 1, recursive: {recursive}, finishEvent: Fin, ToAlpha: {to}, CurrentAlpha: 1 }}");
        Go("Fader");
        host.Step(25);                                      // half a second: half way, and the child follows only when recursive
        // Half of the way from 1 to 0.25 is 0.625. One frame moves the alpha by 0.75 * 0.02 =
        // 0.015, more than the tolerance of 0.011, so a fade running a frame early or late fails.
        Assert.Equal(1f - 0.75f * 0.5f, MaterialOf("B").Color.A, 0.011f);
        Assert.Equal(recursive == "true" ? MaterialOf("B").Color.A : 1f, MaterialOf("B/B1").Color.A, 0.011f);
        Assert.Empty(MachineHeard.Events);
        int frames = 25;
        // The cap of 80 frames ends the loop if the event never comes, and the range check below
        // then fails.
        while (MachineHeard.Events.Count == 0 && frames < 80) { host.Step(); frames++; }
        Assert.InRange(frames, 50, 51);                     // float sums of 0.02 may pass 1 one frame late
        Assert.Equal(new[] { "Fin" }, MachineHeard.Events);
        // Compared without tolerance: a plain interpolation at frame 51 would give 1 - 0.75 * 1.02
        // = 0.235, so the last frame must land on the target itself.
        Assert.Equal(to, MaterialOf("A").Color.A);
        Assert.Equal(to, MaterialOf("B").Color.A);
    }

    [Theory]
    [InlineData("[{ ref: A }, { ref: B }]", "0")]
    [InlineData("[{ ref: A }, { ref: B }]", "-1")]
    [InlineData("[]", "1")]
    public void AFadeOfNoTimeOrOfNothingEndsAtOnceWithTheTarget(string objects, string time)
    {
        LoadMud($"{{ type: QC_WASH_DisappearMud, fadedObjects: {objects}, timeToFinish: {time}, recursive: false, finishEvent: Fin, ToAlpha: 0, CurrentAlpha: 1 }}");
        Go("Fader");
        host.Step();
        Assert.Equal(new[] { "Fin" }, MachineHeard.Events);
        Assert.Equal("Heard", StateOf("Fader"));
        // With an empty list A and B are not part of the fade, so their alpha says nothing about
        // it.
        if (objects != "[]")
        {
            Assert.Equal(0f, MaterialOf("A").Color.A);
            Assert.Equal(0f, MaterialOf("B").Color.A);
        }
        // Further frames must not send the finishing event a second time.
        host.Step(5);
        Assert.Single(MachineHeard.Events);
    }

    private const string Progress = "{ type: QC_WASH_GetProgress, pipesObject: { ref: Pipes }, TotalLenght: { global: \"Test/WASH/Progress\" }, EndTube: { target: object, object: { ref: End } }, FinishEvent: Clean }";

    /// <summary>
    /// FlowSpeed 0 keeps the water from advancing by itself, so PipeProgress holds what the test
    /// sets. The inflation length counts towards the distance the water must cover, on top of
    /// TotalLength.
    /// </summary>
    private static string Line(string name, float inflation) =>
        $"  - {{ name: {name}, components: [{{ type: YZ4_PipeSystem, activated: true, FlowSpeed: 0, InflationLength: {inflation} }}] }}\n";

    private static YZ4_PipeSystem LineOf(string path) => SceneObject.Find(path)!.GetComponent<YZ4_PipeSystem>()!;

    private static float Percent => FsmVariables.Global.GetFsmFloat("Test/WASH/Progress").Value;

    /// <summary>
    /// With no lines the children key is left out altogether. The washer must also declare Clean
    /// among its events, which is done by replacing text: if the generated text ever changes,
    /// Replace finds no match and silently leaves it as it was.
    /// </summary>
    private void LoadLines(string lines) =>
        Load("Lines", "  - name: Pipes\n" + (lines.Length > 0 ? "    children:\n" + SceneMachines.Indent(lines, 4) : "")
            + "  - { name: Plain, transform: { position: [0, 0, 0] } }\n"
            + SceneMachines.Listener("End", "", "Clean")
            + Obj("Washer", Machine(Progress, start: "Idle").Replace("events: [Go]", "events: [Go, Clean]")));

    [Fact]
    public void TheProgressIsTheWaterAlongTheLinesOutOfTheirLengthsAndAtAHundredTheEndIsSent()
    {
        // The NoLine child has no pipe component and must be passed over without ending the count,
        // since L1 comes after it.
        LoadLines(Line("L0", 100) + "  - { name: NoLine }\n" + Line("L1", 50));
        var (a, b) = (LineOf("Pipes/L0"), LineOf("Pipes/L1"));
        // The full distance is (300 + 100) + (150 + 50) = 600, so the 200 + 100 set below reads as
        // 50 percent.
        a.TotalLength = 300f;
        b.TotalLength = 150f;
        Go("Washer");
        host.Step();
        Assert.Equal(0f, Percent);
        a.PipeProgress = 200f;
        b.PipeProgress = 100f;
        host.Step();
        Assert.Equal(50f, Percent, 3);
        Assert.Empty(MachineHeard.Events);
        // 599.9 of 600 is about 99.98 percent: one line at its end is not enough, and nearly done
        // must not be rounded up to done.
        a.PipeProgress = 400f;
        b.PipeProgress = 199.9f;
        host.Step();
        Assert.True(Percent < 100f);
        Assert.Equal("Run", StateOf("Washer"));
        b.PipeProgress = 200f;
        host.Step();
        Assert.Equal(100f, Percent, 3);
        Assert.Equal(new[] { "End:Clean" }, MachineHeard.Events);
        Assert.Equal("Done", StateOf("Washer"));
    }

    [Theory]
    [InlineData(100.023f)]
    [InlineData(163.96f)]
    public void ALineWashedToItsEndIsDoneEvenWhereItsPercentageRoundsUnderAHundred(float length)
    {
        // Guards the test data: for these lengths the float result of a full share falls just
        // under 100, so a finish that relied on that figure alone would never come.
        Assert.True(length * 100f / length < 100f, "the length is one whose full share rounds down");
        LoadLines(Line("L0", 0));
        var line = LineOf("Pipes/L0");
        line.TotalLength = length;
        Go("Washer");
        host.Step();
        line.PipeProgress = length;
        host.Step();
        // Exact on purpose: the finished value shown is 100 itself, not the rounded share.
        Assert.Equal(100f, Percent);
        Assert.Equal(new[] { "End:Clean" }, MachineHeard.Events);
        Assert.Equal("Done", StateOf("Washer"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LinesOfNoLengthOrNoLinesReadNoneInsteadOfDividingByIt(bool withLine)
    {
        LoadLines(withLine ? Line("L0", 0) : "");
        Go("Washer");
        host.Step(3);
        // Zero divided by zero would be NaN, which fails this comparison. No length also must not
        // count as finished, so the machine stays in Run.
        Assert.Equal(0f, Percent);
        Assert.Empty(MachineHeard.Events);
        Assert.Equal("Run", StateOf("Washer"));
    }

    [Fact]
    public void ReadingTheProgressEveryFrameAllocatesNothing()
    {
        LoadLines(Line("L0", 100) + "  - { name: NoLine }\n" + Line("L1", 50));
        LineOf("Pipes/L0").TotalLength = 300f;
        Go("Washer");
        host.Step();
        // The step before this has put the washer in Run, so the first action of its active state
        // is the progress action. Calling it directly keeps the engine's own frame work out of the
        // measurement.
        var washer = SceneObject.Find("Washer")!.GetComponent<Engine.StateMachines.FsmComponent>()!.Fsm!;
        var progress = Assert.IsType<QC_WASH_GetProgress>(washer.ActiveState!.Actions[0]);
        LineOf("Pipes/L1").PipeProgress = 45f;
        // A first call outside the measurement takes any one-off allocation, so the next one shows
        // the steady cost per frame.
        progress.OnUpdate();
        long before = System.GC.GetAllocatedBytesForCurrentThread();
        progress.OnUpdate();
        Assert.Equal(0, System.GC.GetAllocatedBytesForCurrentThread() - before);
        // L1's TotalLength is not set, so the full distance is 300 + 100 + 50 = 450 and 45 of it
        // is 10 percent. This shows that the update did real work and did not return early.
        Assert.Equal(10f, Percent, 3);
    }
}
