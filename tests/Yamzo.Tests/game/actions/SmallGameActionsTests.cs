using System.Linq;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Xunit;
using Zoriri.GameActions.LetterBox;
using Zoriri.GameActions.Tongue;
using Zoriri.Runtime.Tests;
using static Zoriri.Runtime.Tests.SceneMachines;

namespace Zoriri.GameActions.Tests;

/// <summary>The small actions of the rope, sandwich, tongue-food and letter-box games, each run by a machine of a small scene.</summary>
public sealed class SmallGameActionsTests : MachineSceneTest
{
    private static FsmComponent Machine(string name) => SceneObject.Find(name)!.GetComponent<FsmComponent>()!;

    /// <summary>An object whose machine runs the action lines once on "Go" (and starts waiting).</summary>
    private static string Runner(string name, string actions, string variables = "{}", string extra = "") => $$"""
          - name: {{name}}
            components:
        {{extra}}      - type: FsmComponent
                fsm:
                  start: Idle
                  variables: {{variables}}
                  events: [Go, Yes, No, Gone]
                  states:
                    - name: Idle
                      transitions: { Go: Run }
                    - name: Run
                      actions:
        {{actions}}
                      transitions: { FINISHED: Idle, Yes: Yes, No: No, Gone: Gone }
                    - name: Yes
                      transitions: { Go: Run }
                    - name: No
                      transitions: { Go: Run }
                    - name: Gone
                      transitions: { Go: Run }

        """;

    private void Go(string name)
    {
        Machine(name).SendEvent("Go");
        host.Step();
    }

    /// <summary>An object carrying a flat mesh of the height, under a parent of the scale.</summary>
    private static SceneObject WithMesh(string name, float height, Vector3 scale, float parentScale = 1f)
    {
        var parent = new SceneObject(name + "Parent");
        parent.Transform.LocalScale = new Vector3(parentScale);
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.LocalScale = scale;
        float h = height / 2f;
        o.AddComponent<MeshFilter>().SharedMesh = new Mesh
        {
            Vertices = new[] { new Vector3(-1f, -h, 0f), new Vector3(-1f, h, 0f), new Vector3(1f, h, 0f), new Vector3(1f, -h, 0f) },
            Triangles = new[] { 0, 1, 2, 0, 2, 3 },
        };
        return o;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(10f)] // the meshes' own heights count, not what the scaled object's parent makes of them
    public void TheScaledObjectTakesTheMeasuredScaleTimesTheRatioOfTheMeshHeightsAndKeepsTheMeasuredDepth(float parentScale)
    {
        var measured = WithMesh("Measured", 4f, new Vector3(2f, 3f, 5f));
        var scaled = WithMesh("Scaled", 1f, new Vector3(7f, 7f, 7f), parentScale);
        var a = new QG_TEF_SetRealScale
        {
            measuredObject = new FsmSceneObject { Value = measured }, scaledObject = new FsmSceneObject { Value = scaled }, scaleY = new FsmFloat(),
        };
        a.OnEnter();
        Assert.True(a.Finished);
        Assert.Equal(new Vector3(8f, 12f, 5f), scaled.Transform.LocalScale);
        Assert.Equal(12f, a.scaleY.Value);
    }

    [Fact]
    public void AnEmptyBagOfMaterialsLeavesTheMaterialAndEndsTheStateInsteadOfCrashing()
    {
        content.Write("Shaders/Test.glsl", "#shader \"Test/Plain\"\n#vertex sprite\n#fragment\nout vec4 c;\nvoid main() { c = vec4(1.0); }\n");
        foreach (var m in new[] { "M0", "M1", "M2" }) content.Write($"Resources/Mats/{m}.mat.yaml", "shader: Test/Plain\n");
        Load("Bag", Runner("Food",
            "                - { type: QG_TEF_RandomMaterial, array: { var: bag }, mats: [{ asset: Mats/M0 }, { asset: Mats/M1 }, { asset: Mats/M2 }] }",
            "{ bag: { array: [2, 0, 1], of: int } }",
            "      - type: MeshFilter\n      - type: MeshRenderer\n"));
        var renderer = SceneObject.Find("Food")!.GetComponent<MeshRenderer>()!;
        var seen = new System.Collections.Generic.List<string>();
        for (int i = 0; i < 3; i++)
        {
            Go("Food");
            seen.Add(renderer.SharedMaterial!.Name);
        }
        Assert.Equal(new[] { "M0", "M1", "M2" }, seen.OrderBy(n => n).ToArray());
        Assert.Equal(0, Machine("Food").Fsm!.Variables.Get<FsmArray>("bag")!.Length);

        Go("Food"); // the bag is empty now
        Assert.Equal("Idle", Machine("Food").ActiveStateName);
        Assert.Equal(seen[2], renderer.SharedMaterial!.Name);
    }

    [Theory]
    [InlineData(5, 2)]
    [InlineData(-1, 0)]
    [InlineData(0, 1)]
    [InlineData(3, 4)]
    public void TheFlaskTurnAnimationIsNamedByTheTurnStateFoldedIntoFour(int state, int digit)
    {
        Load("Flask", Runner("Flask", $"                - {{ type: QA_CSF_FlaskRotate, startRot: {state}, storeAnimName: {{ var: anim }} }}", "{ anim: { string: \"\" } }"));
        Go("Flask");
        Assert.Equal("Flask_Turn" + digit, Machine("Flask").Fsm!.Variables.GetFsmString("anim").Value);
    }

    [Theory]
    [InlineData(2, 2, 8)]
    [InlineData(0, 2, 6)]
    [InlineData(3, 1, 6)]
    [InlineData(1, 3, 6)]
    public void TheFlaskJumpsForwardByQuarterTurns(int from, int to, int jump)
    {
        Load("Jump", Runner("Flask", $"                - {{ type: QA_CSF_FlaskRotateJump, rotateTo: {to}, startRotate: {from}, jump: {{ var: jump }} }}", "{ jump: { int: 0 } }"));
        Go("Flask");
        Assert.Equal(jump, Machine("Flask").Fsm!.Variables.GetFsmInt("jump").Value);
    }

    [Theory]
    [InlineData(5, 1, "First")]
    [InlineData(5, 2, "Middle")]
    [InlineData(5, 4, "Middle")]
    [InlineData(5, 5, "Last")]
    [InlineData(5, 0, "")]
    [InlineData(5, 6, "")]
    [InlineData(1, 1, "First")]
    public void TheLetterCountTellsTheFirstAMiddleAndTheLastLetter(int max, int now, string heard)
    {
        Load("Count", Listener("Heard", "", "First", "Middle", "Last") + Runner("Box", "                - { type: QA_CSF_CheckCountLetter, iterCountMax: " + max + ", iterCountNow: " + now + " }"));
        var action = (QA_CSF_CheckCountLetter)Machine("Box").Fsm!.States.First(s => s.Name == "Run").Actions[0];
        action.events = new[] { "First", "Middle", "Last" }.Select(e => new CsfEventRecord
        {
            eventTarget = new FsmEventTarget { Target = EventTargetKind.SceneObject, SceneObject = FsmOwnerDefault.Of(new FsmSceneObject { Value = SceneObject.Find("Heard") }) },
            sendEvent = FsmEvent.GetFsmEvent(e),
        }).ToArray();
        Go("Box");
        Assert.Equal(heard.Length == 0 ? new string[0] : new[] { "Heard:" + heard }, MachineHeard.Events.ToArray());
    }

    [Theory]
    [InlineData(960, 540, true, -80f, 680f)]
    [InlineData(1024, 768, false, 0f, 820f)]
    public void TheLetterBoxCameraFitsTheScreensShape(int width, int height, bool wide, float y, float size)
    {
        Graphics.Device = new NullGraphicsDevice(width, height);
        Load("Aspect", """
              - name: Main Camera
                tag: MainCamera
                transform: { position: [5, 30, -10] }
                components:
                  - { type: Camera, orthographic: true, orthographicSize: 100 }
              - name: Shelf
                transform: { position: [7, 300, 0] }
            """ + "\n" + Runner("Box", "                - { type: QA_CSF_CameraAspect, aspect4x3: { var: wide }, objectList: [{ ref: Shelf }] }", "{ wide: { bool: false } }"));
        Go("Box");
        var camera = Camera.Main!;
        Assert.Equal(wide, Machine("Box").Fsm!.Variables.GetFsmBool("wide").Value);
        Assert.Equal(new Vector3(5f, y, -10f), camera.Transform.Position);
        Assert.Equal(size, camera.OrthographicSize);
        Assert.Equal(new Vector3(7f, y, 0f), SceneObject.Find("Shelf")!.Transform.Position);
    }

    [Theory]
    [InlineData(750, 500, 625f)]
    [InlineData(1200, 500, 500f)]
    public void TheSandwichCameraGrowsOnlyForScreensNarrowerThanTheShape(int width, int height, float size)
    {
        Graphics.Device = new NullGraphicsDevice(width, height);
        Load("Narrow", """
              - name: Main Camera
                tag: MainCamera
                components:
                  - { type: Camera, orthographic: true, orthographicSize: 500 }
            """ + "\n" + Runner("Sandwich", "                - { type: QE_SDW_AdaptCamera, minWidth: 2, minHeight: 1 }"));
        Go("Sandwich");
        Assert.Equal(size, Camera.Main!.OrthographicSize, 3);
    }

    [Theory]
    [InlineData("a", "A", "Yes")]
    [InlineData("ж", "Ж", "Yes")]
    [InlineData("a", "B", "No")]
    public void AFoodsLetterMatchesTheTextWhateverTheCase(string letter, string text, string outcome)
    {
        Load("Rope", Runner("Rope", "                - { type: QE_ROPE_CompareFoodText, food: { ref: Food }, textObject: { ref: Label }, equalEvent: Yes, notEqualEvent: No }") + $$"""
              - name: Food
              - name: Label
                components:
                  - { type: TextMesh, text: "{{text}}" }
            """ + "\n");
        SceneObject.Find("Food")!.AddComponent<FoodLangManager>().OriginalLetter = letter;
        Go("Rope");
        Assert.Equal(outcome, Machine("Rope").ActiveStateName);
    }

    [Fact]
    public void TheActiveTestTellsActiveInactiveAndDestroyedApart()
    {
        Load("Active", Runner("Probe", "                - { type: QJ_isObjectActive, ownerObject: { ref: Target }, isActive: Yes, isNotActive: No, isMissing: Gone }")
            + "  - name: Target\n");
        var target = SceneObject.Find("Target")!;
        Go("Probe");
        Assert.Equal("Yes", Machine("Probe").ActiveStateName);
        target.SetActive(false);
        Go("Probe");
        Assert.Equal("No", Machine("Probe").ActiveStateName);
        EngineObject.Destroy(target);
        host.Step();
        Go("Probe");
        Assert.Equal("Gone", Machine("Probe").ActiveStateName);
    }
}
