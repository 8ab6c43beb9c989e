/*
 * Runs the plate game's actions one at a time in scenes small enough to check by hand. Each test
 * writes a scene and one action entry as YAML text, loads both with the inherited LoadRun, and
 * enters the action's state with Go. The outcome is then read from the scene's objects or from the
 * machine's variables, which some tests also change between entries. The active state tells
 * whether the action ended: Run while it is still working, Idle once it has finished. Meshes
 * cannot come from the YAML used here, so they are set after loading and before Go.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Xunit;
using Zoriri.GameActions.Tests;

namespace Zoriri.GameActions.Plates.Tests;

/// <summary>The plate game's actions, each run by the machine of a small scene on "Go".</summary>
public sealed class PlateActionsTests : ActionRunnerTest
{
    /// <summary>A flat mesh of the given width and height around its middle.</summary>
    private static Mesh Quad(float w, float h) => new()
    {
        Vertices = new[] { new Vector3(-w / 2, -h / 2, 0), new Vector3(w / 2, -h / 2, 0), new Vector3(w / 2, h / 2, 0), new Vector3(-w / 2, h / 2, 0) },
    };

    /// <summary>A plate 600 wide at the origin, and a holder beside it with n foods, each with a box collider of the height.</summary>
    private void LoadPlate(int n, float height, float holderZ = 0f)
    {
        // A collider 2.2 wide at scale 80 measures 176 in the scene, which is where the 176 and 88
        // in the expectations come from. The height scales alike: 1 gives 80, and 2.2 gives a
        // square food.
        string foods = string.Concat(Enumerable.Range(0, n).Select(i =>
            $"          - name: F{i}\n            transform: {{ scale: [80, 80, 1] }}\n            components:\n              - {{ type: BoxCollider, size: [2.2, {height}, 1] }}\n"));
        // With no foods the children key is dropped as well, so Holder is loaded as an object
        // without children.
        LoadRun("  - name: Set\n    children:\n      - name: Plate\n        components:\n          - type: MeshFilter\n          - type: MeshRenderer\n"
            + $"      - name: Holder\n        transform: {{ position: [0, 0, {holderZ}] }}\n" + (n > 0 ? "        children:\n" + foods : ""),
            "                - { type: QF_HOL_OnTarelka, owner: { ref: Set/Holder } }");
        // The mesh spans -300 to 300 across and -50 to 50 upwards. It has to be in place before
        // Go, because the scene text declares the MeshFilter without one.
        SceneObject.Find("Set/Plate")!.GetComponent<MeshFilter>()!.SharedMesh = Quad(600, 100);
    }

    /// <summary>
    /// Scene positions in child order, so index i is food Fi and a layout that swaps two foods
    /// fails the comparison.
    /// </summary>
    private static Vector3[] Foods() { var t = SceneObject.Find("Set/Holder")!.Transform; return Enumerable.Range(0, t.ChildCount).Select(i => t.GetChild(i).Position).ToArray(); }

    /// <summary>
    /// Neighbours stand one food width, 176, apart and the row is centred on 0: two foods go to -88
    /// and 88, three to -176, 0 and 176. The height of 50 matches the top edge of the plate's mesh.
    /// </summary>
    public static IEnumerable<object[]> Spreads() => new[]
    {
        // foods, collider height, scene positions
        new object[] { 1, 1f, new[] { new Vector3(0, 50, -500) } },
        new object[] { 2, 1f, new[] { new Vector3(-88, 50, -500), new Vector3(88, 50, -500) } },
        new object[] { 3, 1f, new[] { new Vector3(-176, 50, -500), new Vector3(0, 50, -500), new Vector3(176, 50, -500) } },
    };

    [Theory]
    [MemberData(nameof(Spreads))]
    public void UpToThreeFoodsGoSideBySideAroundTheMiddle(int n, float height, Vector3[] expected)
    {
        LoadPlate(n, height);
        Go();
        Assert.Equal(expected, Foods());
        Assert.Equal("Idle", Runner.ActiveStateName);
    }

    /// <summary>
    /// No exact places are fixed here, only what makes a layout readable: how much of a food is
    /// hidden, that foods at one depth do not overlap, and that each stands over the plate. The
    /// layout can be retuned within those limits.
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(5)]
    public void FourOrFiveFoodsStandInTwoRowsWhereEachShowsMostOfItselfAndAnEmptyHolderIsLeftAlone(int n)
    {
        // Square foods 176 wide, as boxes around their places: about a third of the plate, as the game's are.
        LoadPlate(n, 2.2f);
        Go();
        var foods = Foods();
        const float w = 176f, h = 176f;
        // Length shared by two spans of equal size centred on a and b: with size 176, centres 88
        // apart share 88, and centres 176 or more apart share nothing.
        static float Overlap(float a, float b, float size) => Math.Max(0f, size - Math.Abs(a - b));
        for (int i = 0; i < n; i++)
        {
            // What of it the foods in front of it cover (nearer the camera: a smaller z), as a share of its box.
            float covered = foods.Where((f, j) => j != i && f.Z < foods[i].Z).Sum(f => Overlap(f.X, foods[i].X, w) * Overlap(f.Y, foods[i].Y, h)) / (w * h);
            // The cover of each food in front is added up separately, so where two of them overlap
            // the area counts twice and the sum can only overstate. One food shifted by 88 both
            // ways covers 88 × 88 of 176 × 176, exactly a quarter, which already fails.
            Assert.True(covered < 0.25f, $"food {i} of {n} at {foods[i]} is {covered:P0} covered: {string.Join(", ", foods)}");
            // Depth cannot put one of two foods with the same Z in front, so they must stand a
            // full width apart. The 0.01 allows for float rounding.
            Assert.All(foods.Where((f, j) => j != i && f.Z == foods[i].Z), f => Assert.True(Math.Abs(f.X - foods[i].X) >= w - 0.01f, $"{f} beside {foods[i]}"));
            // This limits the middle of the food, not its edges: a food at 300 would still reach
            // 88 past the plate.
            Assert.InRange(foods[i].X, -300f, 300f);
        }
        // With an empty holder there is nothing to place, so ending in Idle is the whole
        // expectation.
        LoadPlate(0, 1f);
        Go();
        Assert.Equal("Idle", Runner.ActiveStateName);
    }

    private const string Templates = "  - name: Tmp\n";

    [Fact]
    public void TemplatesAreGivenOnceDownTheFirstChildChainAndAMissingLevelStopsOnlyTheRecursiveWork()
    {
        // The template is a machine with a single state and no actions, so only its presence can
        // be observed. The action names it Fsm/Mark, without the Resources folder and the file
        // endings.
        content.Write("Resources/Fsm/Mark.fsm.yaml", "start: Idle\nstates:\n  - name: Idle\n");
        // One leads down to A and B, deep enough for a third template. Under Many, C1 ends one
        // level too early and C2 has no children.
        LoadRun("  - name: One\n    children:\n      - name: A\n        children:\n          - name: B\n"
            + "  - name: Many\n    children:\n      - name: C1\n        children:\n          - name: C1a\n      - name: C2\n",
            "                - { type: QF_HOL_SetTemplate, owner: { var: target }, template1: Fsm/Mark, template3: Fsm/Mark, recourciveChild: { var: each }, addedOnce: { var: added } }",
            "{ target: { sceneObject: { ref: One } }, each: { bool: false }, added: { bool: false } }");
        // Counts the machines on the object itself, so each level of the chain can be checked
        // separately.
        int Machines(string path) => SceneObject.Find(path)!.GetComponents<FsmComponent>().Count;
        Go();
        // The first template goes to the target and the third two levels below it. A gets nothing
        // because no second template is given.
        Assert.Equal((1, 0, 1), (Machines("One"), Machines("One/A"), Machines("One/A/B")));
        Assert.True(Vars.GetFsmBool("added").Value);
        Go(); // the flag is set: nothing more
        Assert.Equal((1, 0, 1), (Machines("One"), Machines("One/A"), Machines("One/A/B")));

        // Each child of Many: C1 has no grandchild for the third template, so the work stops there, unflagged.
        Vars.GetFsmBool("added").Value = false;
        // With each set, the work starts at every child of the target instead of at the target.
        // The flag was cleared just before, since a set flag would end the action without any
        // work.
        Vars.GetFsmBool("each").Value = true;
        Vars.Get<FsmSceneObject>("target")!.Value = SceneObject.Find("Many");
        Go();
        Assert.False(Vars.GetFsmBool("added").Value);
        // C1 received the first template before the missing level was met, and what was already
        // given is not taken back.
        Assert.Equal(1, Machines("Many/C1"));
        Assert.Equal("Idle", Runner.ActiveStateName);

        // Without the recursion a missing level is passed over and the flag is set all the same.
        Vars.GetFsmBool("each").Value = false;
        Vars.Get<FsmSceneObject>("target")!.Value = SceneObject.Find("Many/C2");
        Go();
        Assert.True(Vars.GetFsmBool("added").Value);
        // This count also covers the recursive run before it: had that run gone on from C1 to C2,
        // C2 would now carry two machines.
        Assert.Equal(1, Machines("Many/C2"));
    }

    [Fact]
    public void OneTemplateGivesTheObjectANewMachine()
    {
        content.Write("Resources/Fsm/Mark.fsm.yaml", "start: Idle\nstates:\n  - name: Idle\n");
        LoadRun("  - name: Thing\n", "                - { type: QF_HOL_AddMachineSetTemplate, ownerObject: { ref: Thing }, template: Fsm/Mark }");
        Go();
        Go();
        // No flag guards this action, so two entries add two machines.
        Assert.Equal(2, SceneObject.Find("Thing")!.GetComponents<FsmComponent>().Count);
    }

    /// <summary>
    /// The variable bound to storeIndex receives the drawn number itself, 3, 7 or 9, and not its
    /// place in the array.
    /// </summary>
    private const string Draw = "                - { type: QF_HOL_randomINdex, arr: { var: numbers }, storeArr: { var: store }, storeIndex: { var: drawn } }";

    [Fact]
    public void ADrawnNumberIsStoredAndItsPlaceMarkedUsedUnderEverySeed()
    {
        LoadRun("", Draw, "{ numbers: { array: [3, 7, 9], of: int }, store: { array: [0, 0, 0], of: int }, drawn: { int: 0 } }");
        var seen = new HashSet<int>();
        for (int seed = 0; seed < 30; seed++)
        {
            // Seeding before each entry makes every draw repeatable, so a failure comes back with
            // the same seed.
            Engine.Random.InitState(seed);
            Go();
            int drawn = Vars.GetFsmInt("drawn").Value;
            seen.Add(drawn);
            // Drawing 7 must leave 3, -1, 9. The store keeps its contents between entries, so this
            // also shows that it is rebuilt from the numbers and that an earlier -1 does not stay.
            // Finding the place by value works because the three numbers differ.
            var expected = new[] { 3, 7, 9 }.Select(v => v == drawn ? -1 : v).ToArray();
            Assert.Equal(expected, Vars.Get<FsmArray>("store")!.Values.Select(v => (int)v!).ToArray());
        }
        // Over the 30 seeds each number must turn up, including the first and the last, so a draw
        // that leaves out one end of the array fails.
        Assert.Equal(new[] { 3, 7, 9 }, seen.OrderBy(v => v).ToArray());
    }

    [Theory]
    [InlineData("[]")]
    [InlineData("[5]")]
    public void AStoreArrayShorterThanTheNumbersGrowsToHoldThemInsteadOfFailing(string store)
    {
        LoadRun("", Draw, $"{{ numbers: {{ array: [3, 7, 9], of: int }}, store: {{ array: {store}, of: int }}, drawn: {{ int: 0 }} }}");
        Go();
        Assert.Equal("Idle", Runner.ActiveStateName);
        var stored = Vars.Get<FsmArray>("store")!.Values.Select(v => (int)v!).ToArray();
        // The length is checked first, so a store that did not grow is reported as such and not as
        // wrong contents.
        Assert.Equal(3, stored.Length);
        Assert.Equal(new[] { 3, 7, 9 }.Select(v => v == Vars.GetFsmInt("drawn").Value ? -1 : v).ToArray(), stored);
    }

    [Fact]
    public void TheScaleHoldEndsOnceTheObjectHasGrownToTheSizeAndKeepsItFromShrinkingMeanwhile()
    {
        // Big starts above the size of 1 and must end the wait without growing. Small starts below
        // it and must be held.
        LoadRun("  - name: Big\n    transform: { scale: [1.2, 1.2, 1] }\n  - name: Small\n    transform: { scale: [0.8, 0.8, 1] }\n",
            "                - { type: QF_HOL_BIGGER, owner: { var: target }, size: 1 }", "{ target: { sceneObject: { ref: Big } } }");
        Go();
        host.Step();
        Assert.Equal("Idle", Runner.ActiveStateName);

        Vars.Get<FsmSceneObject>("target")!.Value = SceneObject.Find("Small");
        var small = SceneObject.Find("Small")!.Transform;
        Go();
        host.Step(20);
        Assert.Equal("Run", Runner.ActiveStateName);
        // Shrinking below the 0.8 it had on entry is undone on the next frame, while the wait goes
        // on.
        small.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        host.Step();
        Assert.Equal(new Vector3(0.8f, 0.8f, 1f), small.LocalScale);
        // Something grows it: the wait is over.
        small.LocalScale = new Vector3(1f, 1f, 1f);
        // The scale is now exactly the size, so reaching it is enough and exceeding it is not
        // needed.
        host.Step();
        Assert.Equal("Idle", Runner.ActiveStateName);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(-2)]
    public void TheFrameWaitSendsItsEventAfterItsFramesAndAtOnceForNone(int frames)
    {
        LoadRun("", $"                - {{ type: QF_HOL_waitFramesDebug, frames: {frames}, finishEvent: Done }}");
        Runner.SendEvent("Go"); // entered at once
        int steps = 0;
        // The limit of ten steps keeps an event that is never sent from hanging the test; the
        // count then fails the comparison below.
        while (Runner.ActiveStateName != "Ended" && steps < 10) { host.Step(); steps++; }
        // For 0 and -2 no step may pass, so the event has to be sent during the entry itself.
        Assert.Equal(System.Math.Max(0, frames), steps);
    }

    [Fact]
    public void OnlyTheSpokenNumbersOneToFiveStop()
    {
        // The names cover both ends of the range, 1 and 5, the first number past it and a word.
        // The objects carry no components, so the name alone decides.
        var names = new[] { "Audio:1", "Audio:4", "Audio:5", "Audio:6", "Audio:good" };
        LoadRun("  - name: Main Camera\n    tag: MainCamera\n    components:\n      - type: Camera\n    children:\n"
            + string.Concat(names.Select(n => $"      - name: \"{n}\"\n")), "                - { type: QF_HOL_checkSound }");
        Go();
        host.Step();
        var camera = SceneObject.Find("Main Camera")!.Transform;
        Assert.Equal(new[] { "Audio:6", "Audio:good" }, Enumerable.Range(0, camera.ChildCount).Select(i => camera.GetChild(i).SceneObject.Name).ToArray());
    }

    [Fact]
    public void TheRowsColliderSpansItsFoodsHalfAsWideAgainAndAFoodAndAHalfHigh()
    {
        string Food(string name, int x) => $"      - name: {name}\n        transform: {{ position: [{x}, 0, 0] }}\n        children:\n          - name: PERS\n            children:\n"
            + "              - name: GOLOVA\n                components:\n                  - type: MeshFilter\n                  - type: MeshRenderer\n";
        // The row stands at 50, so its foods are at -50, 50 and 200 in the scene.
        LoadRun("  - name: Row\n    transform: { position: [50, 0, 0] }\n    components:\n      - { type: BoxCollider, size: [1, 1, 1] }\n    children:\n"
            + Food("A", -100) + Food("B", 0) + Food("C", 150), "                - { type: QF_HOL_AddCollider, owner: { ref: Row } }");
        foreach (var f in new[] { "A", "B", "C" }) SceneObject.Find($"Row/{f}/PERS/GOLOVA")!.GetComponent<MeshFilter>()!.SharedMesh = Quad(80, 60);
        Go();
        var box = SceneObject.Find("Row")!.GetComponent<BoxCollider>()!;
        // From -50 - 40 to 200 + 40: 330 across, times 1.5; 60 high times 1.5.
        Assert.Equal(new Vector3(495, 90, 1), box.Size);
        // The foods' span has its middle at 75, which is 25 right of the row, yet the centre's X
        // is 0: the box does not follow foods that stand unevenly. Its Y equals the height of one
        // food, 60.
        Assert.Equal(new Vector3(0, 60, 0), box.Center);
    }

    [Fact]
    public void APolygonPathIsScaledAndAnObjectWiderThanAHundredShrinksItsParent()
    {
        LoadRun("  - name: Parent\n    children:\n      - name: Wide\n        components:\n          - { type: PolygonCollider2D, paths: [[[-1, -1], [1, -1], [0, 2]]] }\n"
            + "          - type: MeshFilter\n          - type: MeshRenderer\n",
            "                - { type: QF_HOL_BiggerPolyCol, owner: { ref: Parent/Wide }, sizeMult: 3 }");
        var wide = SceneObject.Find("Parent/Wide")!;
        wide.GetComponent<MeshFilter>()!.SharedMesh = Quad(90, 10);
        Go();
        Assert.Equal(new[] { new Vector2(-3, -3), new Vector2(3, -3), new Vector2(0, 6) }, wide.GetComponent<PolygonCollider2D>()!.GetPath(0));
        Assert.Equal(Vector3.One, SceneObject.Find("Parent")!.Transform.LocalScale);
        wide.GetComponent<MeshFilter>()!.SharedMesh = Quad(120, 10);
        Go();
        // The shrink is a fixed factor of 0.9 and does not depend on the excess: fitting 120 into
        // 100 would have given about 0.83.
        Assert.Equal(new Vector3(0.9f, 0.9f, 0.9f), SceneObject.Find("Parent")!.Transform.LocalScale);
    }

    [Fact]
    public void TheEqualityCheckDoesNothingAndNeverFinishes()
    {
        // Both outcomes send the same event, so an answer of either kind would move the machine
        // out of Run and be noticed.
        LoadRun("", "                - { type: QF_HOL_checkEqualGO, hasEqual: Done, notEqual: Done }");
        Go();
        host.Step(10);
        Assert.Equal("Run", Runner.ActiveStateName);
    }
}
