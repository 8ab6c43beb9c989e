/*
 * Checks the smaller actions and components around the help hand: the hint record with its
 * spotlight, the first launch flag, the switches that turn a hand off, and the alpha and shader
 * actions. Most tests pass objects, actions and variables as scene text to the base class's Run
 * and inspect the result at once; where a renderer has to be prepared first, the state Run is
 * entered again by SetState. The switcher and killer tests use Load instead, as those are
 * components that act when the scene starts.
 */
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Xunit;
using Zoriri.Runtime.Actions.Tests;

namespace Zoriri.Hints.Tests;

public sealed class HandSwitchesTests : ActionSceneTest
{
    private const string Objects = """
          - name: Main Camera
            tag: MainCamera
            transform: { position: [3, 4, -10] }
            components: [{ type: Camera, orthographic: true }]
          - name: Apple
            transform: { position: [1, 2, 0] }
          - name: Plate
            transform: { position: [5, 6, 0] }
          - name: Spot
            components:
              - { type: SpriteRenderer, enabled: false }
              - { type: MaskCreator }
        """;

    private static MaskCreator Mask => Obj("Spot").GetComponent<MaskCreator>()!;

    [Fact]
    public void TheHintRecordIsFilledAndTheSpotlightGetsTheHintsOwnPositions()
    {
        Run(Objects, """
            - type: QG_TotalHelpHand
              OriginalObject: { ref: Apple }
              TargetObject: { ref: Plate }
              TargetPos: { var: more }
              mode: capsul
              range: 3
              positionFadeZ: -50
            """, "{ more: { array: [[7, 8, 9], [1, 1, 1]], of: vector3 } }");
        Assert.Same(Obj("Apple"), HandHelpValues.OriginalObject);
        Assert.Same(Obj("Plate"), HandHelpValues.TargetObject);
        Assert.Equal(2, HandHelpValues.TargetPos.Length);
        // The order is source, target and then the extra target positions, with their z dropped.
        Assert.Equal(new[] { new Vector2(1, 2), new Vector2(5, 6), new Vector2(7, 8), new Vector2(1, 1) }, Mask.positions);
        Assert.Equal(MaskCreator.Mode.capsul, Mask.mode);
        Assert.Equal(3f, Mask.range);
        // The spotlight takes x and y from the camera at (3, 4) and only z from positionFadeZ.
        Assert.Equal(new Vector3(3, 4, -50), Mask.Transform.Position);
        Assert.Same(Mask, HandHelpValues.fadeControl);
        Assert.False(Mask.trigger);
    }

    [Theory]
    [InlineData("OriginalPos: [0, 0]", new[] { 5f, 6f })]
    [InlineData("OriginalPos: [2, 3]", new[] { 2f, 3f, 5f, 6f })]
    public void WithoutASourceTheStartPositionCountsOnlyWhenItIsNotTheOrigin(string start, float[] xy)
    {
        // An OriginalPos of (0, 0) counts as not set and leaves just the plate's position. The
        // target is inserted as a string because a single brace would open an interpolation here.
        Run(Objects, $"""
            - type: QG_TotalHelpHand
              {start}
              TargetObject: {"{ ref: Plate }"}
            """);
        // Attribute arguments can't be vectors, so the theory gives a flat list that is read in
        // pairs.
        var expected = new Vector2[xy.Length / 2];
        for (int i = 0; i < expected.Length; i++) expected[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        Assert.Equal(expected, Mask.positions);
    }

    [Fact]
    public void ChosenSpotlightPositionsReplaceTheHintsAndNothingSetGivesNone()
    {
        Run(Objects, """
            - type: QG_TotalHelpHand
              OriginalObject: { ref: Apple }
              copyHandPosition: No
              positionsFade: { var: spots }
            """, "{ spots: { array: [[9, 9]], of: vector2 } }");
        // The apple at (1, 2) is missing: with copying off, only the given spots are used.
        Assert.Equal(new[] { new Vector2(9, 9) }, Mask.positions);
    }

    [Fact]
    public void TheFirstLaunchFlagIsKeyedByTheScenesName()
    {
        var fsm = Run("", """
            - type: Total_HandGetSetFirstLunchScene
              isFirstLunchScene: { var: first }
              get: true
            """, "{ first: { bool: false } }");
        Assert.True(Var<FsmBool>(fsm, "first").Value);
        Total_HandFirstLunchScene.SetFirstLunch(true);
        // The stored 1 means that the first launch is over, so passing true to SetFirstLunch makes
        // IsFirstLunchScene return false. The key is the scene's name, ACTIONS for scenes loaded
        // by Run.
        Assert.Equal(1, Zoriri.PlayerPrefs.GetInt("ACTIONS"));
        Assert.False(Total_HandFirstLunchScene.IsFirstLunchScene());
    }

    [Theory]
    [InlineData("YZ2_HelpHandSwitcher", "YZ2/HelpHand", false)]
    [InlineData("YZ3_HelpHandSwitcher", "Roror/DisableHelpHand", true)]
    public void ASwitcherStopsTheHandsMachineWhenItsSettingIsOne(string type, string key, bool staysActive)
    {
        // Must be stored before Load, as the switcher acts on it while the scene starts.
        Zoriri.PlayerPrefs.SetInt(key, 1);
        Load("SWITCH", $"  - name: Hand\n    components:\n      - {{ type: {type} }}\n      - type: FsmComponent\n        fsm: {{ states: [{{ name: Idle }}] }}\n");
        var hand = SceneManager.GetActiveScene().GetRootObjects()[0];
        Assert.False(hand.GetComponent<FsmComponent>()!.Enabled);
        // Both switchers stop the machine, but only the YZ2 one also deactivates the object.
        Assert.Equal(staysActive, hand.ActiveSelf);
    }

    [Fact]
    public void TheHandKillerSwitchesItsObjectOffAtTheStart()
    {
        Load("KILL", "  - name: Hand\n    components: [{ type: QB_HandKiller }]\n");
        var hand = SceneManager.GetActiveScene().GetRootObjects()[0];
        Assert.False(hand.ActiveSelf);
        // The killer removes itself too, so activating the object again later does not switch it
        // off a second time.
        Assert.Null(hand.GetComponent<QB_HandKiller>());
    }

    [Theory]
    [InlineData(0.5f, "Equal")]
    [InlineData(0.25f, "NotEqual")]
    public void TheAlphaCheckTellsByEvent(float alpha, string heard)
    {
        var fsm = Run("  - name: Hand\n    components: [{ type: MeshRenderer }]\n", $"""
            - type: QA_CheckAlphaInHandHelper
              checkedObject: {"{ ref: Hand }"}
              alpha: {alpha}
              sendEventEqual: Equal
              sendEventNotEqual: NotEqual
            """, "{}", "Equal", "NotEqual");
        _ = fsm;
        // Run has already executed the action once before this colour was set, so only the entry
        // by SetState below counts. The object's alpha is 0.5, which equals the first case and
        // differs from 0.25.
        Obj("Hand").GetComponent<MeshRenderer>()!.Material.Color = new Color(1, 1, 1, 0.5f);
        fsm.SetState("Run");
        Assert.Equal(heard, fsm.ActiveStateName);
    }

    [Theory]
    [InlineData(0, 5f, 5f, "Done")]
    [InlineData(2, 0f, 7f, "Run")]
    [InlineData(-1, 0f, 0f, "Run")]
    public void TheHandsShaderPlaceIsSetOnceWithoutATimeAndEachFrameWithAPositiveOne(int time, float atEntry, float afterFrame, string state)
    {
        // Time 0 writes the place on entry and finishes, so the later x of 7 is ignored. A
        // positive time writes nothing on entry but does so each frame and stays in Run; a
        // negative one writes nothing and stays there too.
        var fsm = Run("", "- { type: QL_HelpHandSettings, time: { var: t }, x: { var: x } }\n", $"{{ t: {{ float: {time} }}, x: {{ float: 5 }} }}");
        var material = Obj("Runner").AddComponent<MeshRenderer>().Material;
        // Zero stands for a material that was not written; otherwise only x is given by the test
        // and the other three are the action's defaults.
        static Vector4 Place(float x) => x == 0f ? Vector4.Zero : new Vector4(x, -30f, 1f, 1f);

        fsm.SetState("Run");
        Assert.Equal(Place(atEntry), material.GetVector("_PosScale"));

        Var<FsmFloat>(fsm, "x").Value = 7f;
        host.Step(1);
        Assert.Equal(Place(afterFrame), material.GetVector("_PosScale"));
        Assert.Equal(state, fsm.ActiveStateName);
    }
}
