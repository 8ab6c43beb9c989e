using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Xunit;
using Zoriri.GameActions.Tests;

namespace Zoriri.GameActions.Scales.Tests;

/// <summary>The scales game's actions, each run by the machine of a small scene on "Go".</summary>
public sealed class ScalesActionsTests : ActionRunnerTest
{
    /// <summary>A row holder with n children, each carrying a polygon collider 100 wide and 80 high.</summary>
    private static string Row(int n) => "  - name: Row\n    children:\n" + string.Concat(Enumerable.Range(0, n).Select(i =>
        $"      - name: F{i}\n        components:\n          - {{ type: PolygonCollider2D, paths: [[[-50, -40], [50, -40], [50, 40], [-50, 40]]] }}\n"));

    private static Vector3[] Positions(Transform t) => Enumerable.Range(0, t.ChildCount).Select(i => t.GetChild(i).LocalPosition).ToArray();

    public static IEnumerable<object[]> Layouts() => new[]
    {
        new object[] { 1, new[] { new Vector3(0, 0, 0) } },
        new object[] { 3, new[] { new Vector3(0, 0, 0), new Vector3(100, 0, 0), new Vector3(-100, 0, 0) } },
        new object[] { 4, new[] { new Vector3(-50, 0, 0), new Vector3(50, 0, 0), new Vector3(-150, 0, 0), new Vector3(150, 0, 0) } },
        new object[] { 5, new[] { new Vector3(0, 0, 0), new Vector3(100, 0, 0), new Vector3(-100, 0, 0), new Vector3(50, 110, 30), new Vector3(-50, 110, 30) } },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void AFoodsRowIsCentredAndFiveStandAsAPyramidSpacedByOneFoodsColliderWidth(int n, Vector3[] expected)
    {
        LoadRun(Row(n), "                - { type: QF_VES_setPos, owner: { ref: Row } }");
        Go();
        Assert.Equal(expected, Positions(SceneObject.Find("Row")!.Transform));
        Assert.Equal("Idle", Runner.ActiveStateName);
    }

    [Fact]
    public void RowsLaidOutAfterAPyramidStayOnThePanAndAPyramidAgainKeepsItsLowerRowDown()
    {
        LoadRun(Row(5), "                - { type: QF_VES_setPos, owner: { ref: Row } }");
        var row = SceneObject.Find("Row")!.Transform;
        Go();
        EngineObject.DestroyImmediate(row.GetChild(4).SceneObject);
        Go();
        Assert.Equal(new[] { new Vector3(-50, 0, 0), new Vector3(50, 0, 0), new Vector3(-150, 0, 0), new Vector3(150, 0, 0) }, Positions(row));

        var extra = new SceneObject("F4");
        extra.AddComponent<PolygonCollider2D>().SetPath(0, new[] { new Vector2(-50, -40), new Vector2(50, -40), new Vector2(50, 40), new Vector2(-50, 40) });
        extra.Transform.SetParent(row, false);
        Go();
        Assert.Equal(new[] { 0f, 0f, 0f, 110f, 110f }, Positions(row).Select(p => p.Y).ToArray());
    }

    [Theory]
    // A path whose x all lie from 2 to 10 measures 10: the collider's origin counts.
    [InlineData("[[2, 1], [10, 1], [10, 4], [2, 4]]", "[1, 1, 1]", true, 10f, 4f)]
    [InlineData("[[-3, -2], [5, -2], [5, 6], [-3, 6]]", "[2, 0.5, 1]", true, 16f, 4f)]
    [InlineData("[[-3, -2], [5, -2], [5, 6], [-3, 6]]", "[2, 0.5, 1]", false, 8f, 8f)]
    public void APolygonColliderMeasuresItsPathTogetherWithItsOrigin(string path, string scale, bool considerScale, float w, float h)
    {
        LoadRun($"  - name: Thing\n    transform: {{ scale: {scale} }}\n    components:\n      - {{ type: PolygonCollider2D, paths: [{path}] }}\n",
            $"                - {{ type: QF_VES_getColl2DSize, obj: {{ ref: Thing }}, considerScale: {(considerScale ? "true" : "false")}, storeSize: {{ var: size }}, storeXSize: {{ var: w }}, storeYSize: {{ var: h }} }}",
            "{ size: { vector2: [0, 0] }, w: { float: 0 }, h: { float: 0 } }");
        Go();
        Assert.Equal(new Vector2(w, h), Vars.GetFsmVector2("size").Value);
        Assert.Equal(w, Vars.GetFsmFloat("w").Value);
        Assert.Equal(h, Vars.GetFsmFloat("h").Value);
    }

    [Fact]
    public void ABoxColliderIsMeasuredByItsSizeAndAMissingObjectSendsNoObject()
    {
        LoadRun("  - name: Box\n    transform: { scale: [3, 2, 1] }\n    components:\n      - { type: BoxCollider2D, size: [40, 30] }\n  - name: Bare\n",
            "                - { type: QF_VES_getColl2DSize, obj: { var: target }, storeXSize: { var: w }, storeYSize: { var: h }, NoObject: Done }",
            "{ target: { sceneObject: { ref: Box } }, w: { float: -1 }, h: { float: -1 } }");
        Go();
        Assert.Equal((120f, 60f), (Vars.GetFsmFloat("w").Value, Vars.GetFsmFloat("h").Value));

        // Neither collider: the stores keep what they held.
        Vars.Get<FsmSceneObject>("target")!.Value = SceneObject.Find("Bare");
        Go();
        Assert.Equal((120f, 60f), (Vars.GetFsmFloat("w").Value, Vars.GetFsmFloat("h").Value));
        Assert.Equal("Idle", Runner.ActiveStateName);

        Vars.Get<FsmSceneObject>("target")!.Value = null;
        Go();
        Assert.Equal("Ended", Runner.ActiveStateName);
    }

    /// <summary>The number chosen from a count, over many seeds: which numbers come out, and what the flag becomes.</summary>
    public static IEnumerable<object[]> Questions() => new[]
    {
        // count, hasMore before, hasLess, the numbers that come out, hasMore after
        new object[] { 3, false, false, new[] { 4 }, true },
        new object[] { 3, true, false, new[] { 1, 2 }, true },
        new object[] { 4, false, false, new[] { 5 }, true },
        new object[] { 1, false, false, new[] { 2, 3, 4 }, false },
        new object[] { 5, false, false, new[] { 1, 2, 3, 4 }, false },
        new object[] { 2, true, false, new[] { 1 }, true },
    };

    private const string Chooser = "                - { type: QF_VES_getTrueCount, hasMore: { var: more }, hasLess: { var: less }, trueNumber: { var: number }, count: { var: count }, loopCount: { var: loops } }";

    private const string ChooserVars = "{ more: { bool: false }, less: { bool: false }, number: { string: \"none\" }, count: { int: 0 }, loops: { int: 0 } }";

    [Theory]
    [MemberData(nameof(Questions))]
    public void TheNumberToReachIsMoreThanTheCountUpToFiveOrLessWhenTheLastAskedForMoreOrTheCountIsFive(int count, bool more, bool less, int[] numbers, bool moreAfter)
    {
        LoadRun("", Chooser, ChooserVars);
        var seen = new SortedSet<int>();
        for (int seed = 0; seed < 60; seed++)
        {
            Engine.Random.InitState(seed);
            Vars.GetFsmInt("count").Value = count;
            Vars.GetFsmBool("more").Value = more;
            Vars.GetFsmBool("less").Value = less;
            Go();
            seen.Add(int.Parse(Vars.GetFsmString("number").Value));
            Assert.Equal(moreAfter, Vars.GetFsmBool("more").Value);
        }
        Assert.Equal(numbers, seen.ToArray());
        Assert.Equal(60, Vars.GetFsmInt("loops").Value);
    }

    [Theory]
    [InlineData(1, true, false)]
    [InlineData(3, true, true)]
    [InlineData(5, false, true)]
    public void NoQuestionForLessBelowTwoOrWhenLessIsExcludedChangesNothing(int count, bool more, bool less)
    {
        LoadRun("", Chooser, ChooserVars);
        Vars.GetFsmInt("count").Value = count;
        Vars.GetFsmBool("more").Value = more;
        Vars.GetFsmBool("less").Value = less;
        Go();
        Assert.Equal("none", Vars.GetFsmString("number").Value);
        Assert.Equal(0, Vars.GetFsmInt("loops").Value);
        Assert.Equal(more, Vars.GetFsmBool("more").Value);
        Assert.Equal("Idle", Runner.ActiveStateName);
    }

    [Fact]
    public void FromTheThreeHundredAndFirstChoiceTheRangesTurnToFixedSmallOnes()
    {
        LoadRun("", Chooser, ChooserVars);
        var more = new SortedSet<int>();
        var less = new SortedSet<int>();
        for (int seed = 0; seed < 40; seed++)
        {
            Engine.Random.InitState(seed);
            Vars.GetFsmInt("loops").Value = 300;
            Vars.GetFsmInt("count").Value = 3;
            Vars.GetFsmBool("more").Value = false;
            Go();
            more.Add(int.Parse(Vars.GetFsmString("number").Value));
            Vars.GetFsmInt("loops").Value = 300;
            Go(); // hasMore is set now: a question for less
            less.Add(int.Parse(Vars.GetFsmString("number").Value));
        }
        Assert.Equal(new[] { 1, 2 }, more.ToArray());
        Assert.Equal(new[] { 3, 4 }, less.ToArray());
    }

    [Theory]
    [InlineData("VESI_MALO", 0.2f)]
    [InlineData("VESI_MALO_1", 1.2f)]
    [InlineData("VESI_MALO_MALO_3", 1.05f)]
    [InlineData("VESI_MNOGO", 0.45f)]
    [InlineData("VESI_MNOGO_1", 1.25f)]
    [InlineData("VESI_MNOGO_MNOGO", 1.15f)]
    [InlineData("vesi_malo", 7f)]
    [InlineData("VESI_ROVNO", 7f)]
    public void AReactionsPlayingTimeComesFromItsExactNameAndAnotherNameLeavesTheWait(string name, float wait)
    {
        LoadRun("", $"                - {{ type: QF_VES_timePlayingAnim, animName: \"{name}\", wait: {{ var: wait }} }}", "{ wait: { float: 7 } }");
        Go();
        Assert.Equal(wait, Vars.GetFsmFloat("wait").Value);
    }

    /// <summary>A 100 x 50 picture at one unit per pixel, for renderers whose bounds the actions read.</summary>
    private void WritePicture() =>
        content.Write("Resources/Plate.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"100\" height=\"50\" viewBox=\"0 0 100 50\"><rect width=\"100\" height=\"50\" fill=\"#888\"/></svg>");

    private const string Picture = "{ type: SpriteRenderer, sprite: { asset: Plate } }";

    [Theory]
    // One load: the collider is 2.5 times the depth of the load's bottom; three or more: 4 times.
    [InlineData(1, 375f)]
    [InlineData(3, 600f)]
    public void APansColliderFitsTheDepthOfItsLoadAndThePanMovesByItFromTheLastPlace(int loads, float height)
    {
        WritePicture();
        content.Write("Resources/Plate.svg.yaml", "pixelsPerUnit: 1\n");
        string extra = string.Concat(Enumerable.Range(1, loads - 1).Select(i => $"          - name: L{i}\n"));
        LoadRun("  - name: Arm\n    transform: { scale: [1, 2, 1] }\n    components:\n      - " + Picture + "\n    children:\n"
            + "      - name: Pan\n        transform: { position: [300, 20, 7] }\n        components:\n          - { type: BoxCollider2D, size: [10, 10] }\n        children:\n"
            + "          - name: L0\n            transform: { position: [0, -60, 0] }\n            components:\n              - { type: PolygonCollider2D, paths: [[[-10, -15], [10, -15], [10, 15], [-10, 15]]] }\n"
            + extra,
            "                - { type: QF_VES_addCol, owner: { ref: Arm/Pan } }");
        var pan = SceneObject.Find("Arm/Pan")!;
        Assert.Equal(new Vector3(300, 40, 7), pan.Transform.Position);
        Go();
        // The load's bottom lies 150 below the pan (its collider's centre 120 down, half its height 30 more); the
        // arm's picture is 100 high in the scene, and half of that times the arm's scale 2 is 100: the pan stands at
        // 0 + 150 + 100, at x 0, and the next entry moves it as far again from there.
        Assert.Equal(new Vector2(400, height), pan.GetComponent<BoxCollider2D>()!.Size);
        Assert.Equal(new Vector3(0, 250, 7), pan.Transform.Position);
        Go();
        Assert.Equal(new Vector3(0, 500, 7), pan.Transform.Position);
    }

    [Fact]
    public void AnObjectStandsOnItsPanLiftedByItsBodysHeightOneStepInFront()
    {
        WritePicture();
        content.Write("Resources/Plate.svg.yaml", "pixelsPerUnit: 1\n");
        LoadRun("  - name: Pan\n    transform: { position: [40, 100, 20] }\n    components:\n      - " + Picture + "\n    children:\n"
            + "      - name: W\n        transform: { position: [30, 50, 0] }\n        children:\n"
            + "          - name: Body\n            transform: { position: [0, -20, 0], scale: [1, 2, 1] }\n            components:\n"
            + "              - { type: PolygonCollider2D, paths: [[[-10, -15], [10, -15], [10, 15], [-10, 15]]] }\n",
            "                - { type: QF_VES_setPosInChasha, owner: { ref: Pan/W }, _vec: { var: place } }", "{ place: { vector3: [9, 9, 9] } }");
        Go();
        // The body's collider is 60 high in the scene, times its own y scale 2; the object stands 20 above its body;
        // the pan's picture ends 25 above the pan: 120 + 20 + 125. The x is never set.
        Assert.Equal(new Vector3(0, 265, 21), Vars.GetFsmVector3("place").Value);
    }

    [Fact]
    public void ThePanWithOneWeightWritesOneAndAPanWithTwoLeavesTheValue()
    {
        LoadRun("  - name: One\n    children:\n      - name: W\n  - name: Two\n    children:\n      - name: W1\n      - name: W2\n",
            "                - { type: QF_VES_trueGirya, owner: { var: pan }, trueGirya: { var: one } }",
            "{ pan: { sceneObject: { ref: Two } }, one: { int: 5 } }");
        Go();
        Assert.Equal(5, Vars.GetFsmInt("one").Value);
        Vars.Get<FsmSceneObject>("pan")!.Value = SceneObject.Find("One");
        Go();
        Assert.Equal(1, Vars.GetFsmInt("one").Value);
    }

    [Fact]
    public void OnlyTheSpokenNumbersOneToFiveStopAndTheOwnersOwnNumberPlaysOn()
    {
        var names = new[] { "Audio:1", "Audio:2", "Audio:3", "Audio:5", "Audio:6", "Audio:APPLE", "1" };
        LoadRun("  - name: Main Camera\n    tag: MainCamera\n    components:\n      - type: Camera\n    children:\n"
            + string.Concat(names.Select(n => $"      - name: \"{n}\"\n")) + "  - name: \"3\"\n",
            "                - { type: QF_VES_mute, owner: { ref: \"3\" } }");
        Go();
        host.Step();
        var camera = SceneObject.Find("Main Camera")!.Transform;
        Assert.Equal(new[] { "Audio:3", "Audio:6", "Audio:APPLE", "1" },
            Enumerable.Range(0, camera.ChildCount).Select(i => camera.GetChild(i).SceneObject.Name).ToArray());
    }

    [Fact]
    public void ALetGoWeightFallsUnderItsConstantForce()
    {
        LoadRun("  - name: Weight\n    transform: { position: [0, 100, 0] }\n    components:\n"
            + "      - { type: Rigidbody2D, bodyType: Kinematic, gravityScale: 0 }\n      - { type: ConstantForce2D, enabled: false, force: [0, -50] }\n"
            + "      - { type: BoxCollider2D, size: [1, 1] }\n",
            "                - { type: QF_VES_AddPhis, owner: { ref: Weight } }");
        var weight = SceneObject.Find("Weight")!;
        host.Step(10);
        Assert.Equal(100f, weight.Transform.Position.Y);
        Go();
        Assert.False(weight.GetComponent<Rigidbody2D>()!.IsKinematic);
        Assert.True(weight.GetComponent<ConstantForce2D>()!.Enabled);
        host.Step(30);
        Assert.True(weight.Transform.Position.Y < 99f, $"the weight fell to {weight.Transform.Position.Y}");
    }
}
