using System.Numerics;
using Engine;
using Engine.StateMachines;
using Xunit;
using Zoriri.Runtime.Actions.Tests;

namespace Zoriri.GameActions.Hues.Tests;

/// <summary>The shape digits, box, photo-robot, pizza and sound small actions, each run by a machine of a small scene.</summary>
public sealed class ColourBoxPizzaSoundActionsTests : ActionSceneTest
{
    [Theory]
    [InlineData(0, 2, 2)]
    [InlineData(0, 0, 3)]
    [InlineData(0, 4, -1)]
    [InlineData(1, 1, 8)]
    public void AShapeDigitIsReadFromItsSequenceAndPastTheEndTheCountStays(int seq, int at, int expected)
    {
        var fsm = Run("", $"- {{ type: YZ2_QL_FOCOL_FormsGenerator, algoritms: [\"3124\", \"58\"], algIndex: {seq}, i: {at}, count: {{ var: count }} }}\n",
            "{ count: { int: -1 } }");

        Assert.Equal(expected, Var<FsmInt>(fsm, "count").Value);
        Assert.Equal("Done", fsm.ActiveStateName);
    }

    [Fact]
    public void ASequenceThatDoesNotExistIsLoggedAndTheCountStays()
    {
        var fsm = Run("", "- { type: YZ2_QL_FOCOL_FormsGenerator, algoritms: [\"31\"], algIndex: 3, i: 0, count: { var: count } }\n",
            "{ count: { int: -1 } }");

        Assert.True(Logged("There is no shape sequence 3"));
        Assert.Equal(-1, Var<FsmInt>(fsm, "count").Value);
    }

    [Theory]
    [InlineData(200f, 100f, 100f, 0.5f, 42.5f)]
    [InlineData(50f, 100f, 100f, 1f, 67.5f)]
    public void AFoodIsFittedToTheSizeAndStoodAboveItsBoxWhichIsThenRemoved(float x, float y, float size, float scale, float standY)
    {
        Run($"  - name: Food\n    transform: {{ position: [9, 9, 9] }}\n    components:\n      - {{ type: BoxCollider, size: [{x}, {y}, 1] }}\n",
            $"- {{ type: QL_PAR_BoxControl, food: {{ ref: Food }}, index: {size} }}\n");
        host.Step();

        var t = Obj("Food").Transform;
        Assert.Equal(new Vector3(scale, scale, 0.1f), t.LocalScale);
        Assert.Equal(new Vector3(0f, standY, 0f), t.LocalPosition);
        Assert.False(Obj("Food").GetComponent<BoxCollider>().IsAlive());
    }

    [Fact]
    public void ThePhotoRobotColliderCentreMovesBackUnderTheParent()
    {
        Load("ACTIONS", "  - name: Strip\n    transform: { position: [120, 5, 0] }\n    components:\n      - { type: BoxCollider, center: [3, 4, 5], size: [10, 10, 1] }\n"
            + "      - type: FsmComponent\n        fsm:\n          start: Run\n          states:\n            - name: Run\n              actions:\n"
            + "                - { type: QL_PHOTOROBOT_BoxControl, finishX: 1, startX: 2 }\n");

        Assert.Equal(new Vector3(-120f, 4f, 5f), Obj("Strip").GetComponent<BoxCollider>()!.Center);
    }

    [Fact]
    public void TheBoxGetsEachOfTheGivenMeshesAtRandomAndTheDefaultClipNameIsRead()
    {
        content.Write("Resources/Walk.anim.yaml", "length: 1\ncurves: []\n");
        var fsm = Run("  - name: Box\n    components:\n      - { type: MeshFilter }\n"
            + "  - name: Dancer\n    components:\n      - { type: ClipAnimation, clip: { asset: Walk } }\n",
            "- { type: QL_PAR_BoxColor, ownerObject: { ref: Box }, arr: { var: meshes } }\n"
            + "- { type: QL_PAR_Animation, animatedObject: { ref: Dancer }, animName: { var: name } }\n",
            "{ meshes: { array: [], of: object }, name: { string: \"\" } }");
        Assert.True(Logged("There are no meshes to choose from."));
        var crate = new Mesh { Name = "Crate" };
        var barrel = new Mesh { Name = "Barrel" };
        Var<FsmArray>(fsm, "meshes").Add(crate);
        Var<FsmArray>(fsm, "meshes").Add(barrel);
        var seen = new System.Collections.Generic.HashSet<string>();
        Engine.Random.InitState(1);
        for (int n = 0; n < 20; n++)
        {
            fsm.SetState("Run");
            host.Step();
            seen.Add(Obj("Box").GetComponent<MeshFilter>()!.SharedMesh!.Name);
        }

        Assert.Equal(new[] { "Barrel", "Crate" }, System.Linq.Enumerable.Order(seen));
        Assert.Equal("Walk", Var<FsmString>(fsm, "name").Value);
    }

    [Fact]
    public void ADrawnValueThatIsNoMeshLeavesTheBoxItsMeshAndIsReported()
    {
        content.Write("Resources/Dot.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"8\" height=\"8\"><rect width=\"8\" height=\"8\"/></svg>\n");
        var fsm = Run("  - name: Box\n    components:\n      - { type: MeshFilter }\n",
            "- { type: QL_PAR_BoxColor, ownerObject: { ref: Box }, arr: { var: meshes } }\n",
            "{ meshes: { array: [{ asset: Dot }, null], of: object } }");
        var crate = new Mesh { Name = "Crate" };
        var filter = Obj("Box").GetComponent<MeshFilter>()!;
        Engine.Random.InitState(2);
        for (int n = 0; n < 10; n++)
        {
            filter.SharedMesh = crate;
            fsm.SetState("Run");
            host.Step();
            Assert.Same(crate, filter.SharedMesh);
        }
        Assert.True(Logged("The meshes to choose from hold a value that is no mesh; 'Box' keeps its mesh."));
    }

    [Theory]
    [InlineData(3f, 5f, 4f, 1f, "")]
    [InlineData(3f, 3.5f, 4f, 1f, "Equal")]
    [InlineData(1f, 2f, 4f, 0.5f, "Less")]
    [InlineData(6f, 9f, 4f, 0.5f, "Greater")]
    [InlineData(4f, 9f, 4f, 0.5f, "")]
    public void TwoNumbersAreEqualWithinTheToleranceElseBothOnOneSideOfTheThird(float a, float b, float c, float tol, string heard)
    {
        var fsm = Run("", $"- {{ type: Picca_2FloatsCompare, float1: {a}, float2: {b}, float3: {c}, tolerance: {tol}, equal: Equal, lessThan: Less, greaterThan: Greater }}\n",
            "{}", "Equal", "Less", "Greater");

        Assert.Equal(heard == "" ? "Done" : heard, fsm.ActiveStateName);
    }

    [Fact]
    public void EveryFrameTheComparisonWatchesItsNumbers()
    {
        var fsm = Run("", "- { type: Picca_2FloatsCompare, float1: { var: a }, float2: 1, float3: 4, tolerance: 0.1, equal: Equal, everyFrame: true }\n",
            "{ a: { float: 9 } }", "Equal");
        host.Step(3);
        Assert.Equal("Run", fsm.ActiveStateName);

        Var<FsmFloat>(fsm, "a").Value = 1.05f;
        host.Step(2);
        Assert.Equal("Equal", fsm.ActiveStateName);
    }

    [Theory]
    [InlineData(0f, 5f, 10f, true, "Run")]
    [InlineData(0f, 4f, 10f, true, "Good")]
    [InlineData(0f, 6f, 10f, false, "Bad")]
    [InlineData(0f, 4f, 10f, false, "Run")]
    [InlineData(3f, 4f, 0f, true, "Good")]
    [InlineData(3f, 4f, 0f, false, "Run")]
    public void ThePointerIsWatchedAgainstTheCuttingLine(float x, float y, float p1x, bool good, string state)
    {
        // The line runs along y = 0 from (p1x, 0) to (0, 0); with p1x 0 the two points coincide, and (3, 4) lies 5 from
        // that point: closer than 6, so the good outcome is heard instead of a division by zero hearing nothing.
        float need = p1x == 0f ? 6f : 5f;
        var fsm = Run("", $"- {{ type: PiccaDistTuPunktir, mouseX: {x}, mouseY: {y}, needDistance: {need}, point1: [{p1x}, 0, 7], point2: [0, 0, -3], BadDistance: Bad, GoodDistance: Good, Good: {(good ? "true" : "false")} }}\n",
            "{}", "Good", "Bad");
        host.Step(2);

        Assert.Equal(state, fsm.ActiveStateName);
    }

    [Theory]
    [InlineData(4f, 4f, 1f, 1f, 5f, 5f, 0f)]
    [InlineData(3f, 4f, 1f, 1f, 5f, 5f, 0.70711f)]
    [InlineData(0f, 10f, 0f, 0f, 10f, 0f, 10f)]
    [InlineData(2f, 2f, 2f, 2f, 2f, 2f, 0f)]
    public void TheDistanceToTheCuttingLineIsFiniteEvenWhenItsPointsCoincide(float px, float py, float ax, float ay, float bx, float by, float expected)
    {
        float d = PiccaDistTuPunktir.DistanceToLine(new Vector2(px, py), new Vector3(ax, ay, 0f), new Vector3(bx, by, 0f));
        Assert.Equal(expected, d, 4);
    }

    [Theory]
    [InlineData(false, 15f)]
    [InlineData(true, 0f)]
    public void TheTiltMovesTheObjectAlongItsOwnYUnlessStopped(bool stop, float moved)
    {
        Run("  - name: Pizza\n    transform: { rotation: [0, 0, 90] }\n    components:\n      - type: FsmComponent\n        fsm:\n          start: Tilt\n"
            + $"          variables: {{ y: {{ float: 0 }} }}\n          states:\n            - name: Tilt\n              actions:\n                - {{ type: Picca_accelerometer, Y: {{ var: y }}, Stop: {(stop ? "true" : "false")} }}\n",
            "");
        var pizza = Obj("Pizza");
        float before = pizza.Transform.Position.X;
        host.Script.Tilt(new Vector3(0f, 0.5f, -1f), host.NextFrame, 1);
        host.Step();

        Assert.Equal(0.5f, Var<FsmFloat>(Machine("Pizza"), "y").Value);
        // Turned a quarter, the pizza's own y points along the world's -x.
        Assert.Equal(-moved, pizza.Transform.Position.X - before, 3);
    }

    [Theory]
    [InlineData(0, -33f, -11f)]
    [InlineData(1, 115f, -130f)]
    [InlineData(2, 70f, -25f)]
    [InlineData(3, 5f, 6f)]
    [InlineData(-1, 5f, 6f)]
    public void ThePassNumberPlacesTheObject(int pass, float x, float y)
    {
        Run("  - name: Slice\n    transform: { position: [5, 6, 0] }\n",
            $"- {{ type: SetPosForPicca, ownerObject: {{ ref: Slice }}, Iteration: {pass} }}\n");

        Assert.Equal(new Vector3(x, y, 0f), Obj("Slice").Transform.LocalPosition);
    }

    [Fact]
    public void WithoutAnAudioSourceTheStateIsStillFinished()
    {
        var fsm = Run("  - name: Mute\n", "- { type: YZ2_QF_SetSoundClip, ownerObject: { ref: Mute }, audioClipPath: \"GAMES/X/Pop\" }\n");

        Assert.True(Logged("has no audio source"));
        Assert.Equal("Done", fsm.ActiveStateName);
    }
}
