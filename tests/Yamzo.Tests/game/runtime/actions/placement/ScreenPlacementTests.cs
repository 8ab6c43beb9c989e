/*
 * Checks the actions that place, scale or test objects against the camera's view. Place sets the
 * screen size first and then runs the action in a scene with the camera, because the view's half
 * width is 5 times the screen's aspect: 1000 by 500 pixels give 10 by 5 units. The expected
 * coordinates follow from these half extents, the box sizes and the indents. Screen is static, so
 * a test that needs a certain size sets it itself.
 */
using System.Linq;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Xunit;
using static Zoriri.Runtime.Actions.QA_SetGoPosAndScaleFromAscpect;

namespace Zoriri.Runtime.Actions.Tests;

/// <summary>Placement against a main camera of size 5 at (0, 0, -10) on a screen of the given pixels.</summary>
public sealed class ScreenPlacementTests : ActionSceneTest
{
    private const string Camera = "  - name: Main Camera\n    tag: MainCamera\n    transform: { position: [0, 0, -10] }\n    components: [{ type: Camera, orthographic: true, orthographicSize: 5 }]\n";

    /// <summary>
    /// A 3D box needs a third size component and a 2D one takes two, so the depth is added only for
    /// BoxCollider.
    /// </summary>
    private static string Boxes(string box = "BoxCollider") => string.Concat(new[] { "TL", "TR", "BL", "BR" }.Select(n => $"  - {{ name: {n}, components: [{{ type: {box}, size: [2, 2{(box == "BoxCollider" ? ", 1" : "")}] }}] }}\n"));

    /// <summary>
    /// The resolution must be set before Run, since the action already reads the view when its
    /// state is entered.
    /// </summary>
    private Fsm Place(int width, int height, string objects, string actions, string variables = "{}", params string[] events)
    {
        Screen.SetResolution(width, height, false);
        return Run(Camera + objects, actions, variables, events);
    }

    private const string Corners = "leftTop: { ref: TL }, leftTopIndent: 0.5, rightTop: { ref: TR }, rightTopIndent: 0.5, leftBottom: { ref: BL }, leftBottomIndent: 0.5, rightBottom: { ref: BR }, rightBottomIndent: 0.5";

    private static Vector3 At(string name) => Obj(name).Transform.LocalPosition;

    [Theory]
    [InlineData("QB_PositionGUIElements")]
    [InlineData("YZ2_QB_PositionGUIElements")]
    [InlineData("YZ3_QB_PositionGUIElements")]
    [InlineData("QH_PositionGUIElements")]
    public void CornerObjectsTouchTheViewEdgesByTheirBoxes(string action)
    {
        Place(1000, 500, Boxes(), $"- {{ type: {action}, {Corners} }}\n");
        // The edge is moved inwards by half the box and the indent: -10 + 1 + 0.5 = -8.5 across
        // and 5 - 1 - 0.5 = 3.5 up. The other corners mirror this.
        Assert.Equal(new Vector3(-8.5f, 3.5f, 0), At("TL"));
        Assert.Equal(new Vector3(8.5f, 3.5f, 0), At("TR"));
        Assert.Equal(new Vector3(-8.5f, -3.5f, 0), At("BL"));
        Assert.Equal(new Vector3(8.5f, -3.5f, 0), At("BR"));
    }

    /// <summary>
    /// The half width is 10.5 here. The bottom corners use all of it, -10.5 + 1 + 0.5 = -9, while
    /// the top ones use 0.8 of it, -8.4 + 1 + 0.5 = -6.9. At an aspect of 2 the same action does
    /// not narrow the top, so the switch lies above 2 and not beyond 2.1.
    /// </summary>
    [Fact]
    public void OnWideScreensQHNarrowsTheTopCornersAndTakes2DBoxes()
    {
        Place(2100, 1000, Boxes("BoxCollider2D"), $"- {{ type: QH_PositionGUIElements, {Corners} }}\n");
        Assert.Equal(-6.9f, At("TL").X, 4);
        Assert.Equal(6.9f, At("TR").X, 4);
        Assert.Equal(-9f, At("BL").X, 4);
        Assert.Equal(9f, At("BR").X, 4);
    }

    [Fact]
    public void TheBoxIsScaledAndAnObjectWithoutOneStays()
    {
        Place(1000, 500, "  - { name: TL, transform: { scale: [2, 1, 1] }, components: [{ type: BoxCollider, size: [2, 1, 1] }] }\n  - { name: TR, transform: { position: [1, 1, 1] } }\n",
            "- { type: QB_PositionGUIElements, leftTop: { ref: TL }, rightTop: { ref: TR } }\n");
        // The x scale doubles the width to 4, so the centre lies 2 in from -10. The top inset is
        // 1, which is more than half the box's own height of 1. TR has no box and must be skipped
        // without an error.
        Assert.Equal(new Vector3(-8f, 4f, 0), At("TL"));
        Assert.Equal(new Vector3(1, 1, 1), At("TR"));
    }

    [Fact]
    public void EveryFrameFollowsTheScreen()
    {
        var fsm = Place(1000, 500, Boxes(), "- { type: QH_PositionGUIElements, leftTop: { ref: TL }, everyFrame: true }\n");
        // The screen changes after the action has already placed TL once, so only a new placement
        // in the next frame can give the expected value.
        Screen.SetResolution(1500, 500, false);
        host.Step();
        Assert.Equal(-11f, At("TL").X, 4); // w = 15 on a 3:1 screen: 2 / 2 - 0.8 × 15
        Assert.Equal("Run", fsm.ActiveStateName);
    }

    /// <summary>
    /// The rows 2.16 and 2.1, and 1.49 and 1.48, lie close on either side of a class border, so a
    /// small shift of those limits shows up here.
    /// </summary>
    [Theory]
    [InlineData(2.16f, Aspect.IphoneX)]
    [InlineData(2.1f, Aspect._18on9)]
    [InlineData(2.0f, Aspect._18on9)]
    [InlineData(1.78f, Aspect._16on9)]
    [InlineData(1.6f, Aspect._16on10)]
    [InlineData(1.5f, Aspect._3on2)]
    [InlineData(1.49f, Aspect._3on2)]
    [InlineData(1.48f, Aspect._4on3)]
    public void ScreenClassesStartAtTheirAspects(float a, Aspect expected) => Assert.Equal(expected, Classify(a));

    /// <summary>
    /// Entries are applied from the top until one matches the screen's class. At 1600 by 900 that
    /// is the second entry, so the scale stays at 0.8 and the last default is not reached. At 1024
    /// by 768 nothing matches, both defaults apply in order and the later scale of 2 wins. The
    /// position comes from the first entry, as the others give none.
    /// </summary>
    [Theory]
    [InlineData(1600, 900, 0.8f)]
    [InlineData(1024, 768, 2f)]
    public void TheTableAppliesDefaultsUntilTheMatchingClass(int width, int height, float scale)
    {
        Place(width, height, "  - { name: Jar, transform: { position: [3, 3, 0] } }\n", """
            - type: QA_SetGoPosAndScaleFromAscpect
              goParam:
                - go: { ref: Jar }
                  positionAndScale:
                    - { ascpect: DEFAULT, scaleLocal: [1, 1, 1], positionLocal: [1, 0, 0] }
                    - { ascpect: _16on9, scaleLocal: [0.8, 0.8, 0.8] }
                    - { ascpect: DEFAULT, scaleLocal: [2, 2, 2] }
            """);
        Assert.Equal(new Vector3(scale), Obj("Jar").Transform.LocalScale);
        Assert.Equal(new Vector3(1, 0, 0), Obj("Jar").Transform.LocalPosition);
    }

    [Fact]
    public void TheCameraParametersAreTheHalfExtents()
    {
        var fsm = Place(1000, 500, "", "- { type: QA_GetCameraParam, cameraSizeX: { var: x }, cameraSizeY: { var: y } }\n", "{ x: { float: 0 }, y: { float: 0 } }");
        Assert.Equal(10f, Var<FsmFloat>(fsm, "x").Value);
        Assert.Equal(5f, Var<FsmFloat>(fsm, "y").Value);
    }

    /// <summary>
    /// The value is taken off the half extent: 10 - 1 = 9 leaves 9.5 outside and 8.5 inside, and 5
    /// - 1 = 4 leaves 4.5 outside. The factor of 0.5 already halves the width to 5, so 5.5 is out.
    /// An object exactly on the corner counts as inside. The keys must keep their odd spelling to
    /// match the action's fields.
    /// </summary>
    [Theory]
    [InlineData(9.5f, 0f, "valueWidht: 1", false)]
    [InlineData(8.5f, 0f, "valueWidht: 1", true)]
    [InlineData(5.5f, 0f, "multCameraWidht: 0.5, valueWidht: 1", false)]
    [InlineData(0f, 4.5f, "valueHeight: 1", false)]
    [InlineData(-10f, -5f, "debugLog: false", true)]
    public void BoundsTellWhetherTheObjectIsInsideTheAdjustedView(float x, float y, string options, bool inside)
    {
        var fsm = Place(1000, 500, $"  - {{ name: Cake, transform: {{ position: [{x}, {y}, 0] }} }}\n",
            $"- {{ type: QA_CameraBounds, go: {{ ref: Cake }}, inCamera: {{ var: inside }}, {options}, eventTargetTrue: self, fsmEventTrue: In, eventTargetFalse: self, fsmEventFlase: Out }}\n",
            "{ inside: { bool: false } }", "In", "Out");
        Assert.Equal(inside, Var<FsmBool>(fsm, "inside").Value);
        Assert.Equal(inside ? "In" : "Out", fsm.ActiveStateName);
    }

    /// <summary>
    /// Run is called directly because Place would add a camera. The variables start at true and 3
    /// so that any write would show, and ending in Done, not Out, proves that the false event was
    /// not sent.
    /// </summary>
    [Fact]
    public void WithoutACameraTheDebugWarningIsWrittenAndNothingElse()
    {
        Screen.SetResolution(1000, 500, false);
        var fsm = Run("  - { name: Cake }\n", """
            - { type: QA_CameraBounds, go: { ref: Cake }, inCamera: { var: inside }, debugLog: true, fsmEventFlase: Out }
            - { type: QA_GetCameraParam, cameraSizeX: { var: x }, debugLog: true }
            """, "{ inside: { bool: true }, x: { float: 3 } }", "Out");
        Assert.Equal(2, CountLogged("Camera is not found"));
        Assert.True(Var<FsmBool>(fsm, "inside").Value);
        Assert.Equal(3f, Var<FsmFloat>(fsm, "x").Value);
        Assert.Equal("Done", fsm.ActiveStateName);
    }

    [Theory]
    [InlineData(0f, -10f, 10f, 5f)]
    [InlineData(0.5f, -9f, 9f, 4f)]
    public void ButtonsSitAtTheTopCornersMovedInByTheirViewability(float viewability, float backX, float reloadX, float y)
    {
        // The action reads its scale from this global variable, so it must exist before Place
        // enters the state.
        FsmVariables.Global.Add(new FsmFloat { Name = QB_PositionButtonsGUI.ScaleVariable, Value = 2f });
        var fsm = Place(1000, 500, "  - { name: Back, components: [{ type: BoxCollider, size: [2, 2, 1] }] }\n  - { name: Reload, components: [{ type: BoxCollider, size: [2, 2, 1] }] }\n",
            $"- {{ type: QB_PositionButtonsGUI, backButton: {{ ref: Back }}, reloadButton: {{ ref: Reload }}, viewability: {viewability} }}\n");
        // With a viewability of 0 the button's centre lies right on the corner (-10, 5), and 0.5
        // moves it one unit inwards on both axes.
        Assert.Equal(new Vector3(backX, y, -5f), Obj("Back").Transform.Position);
        Assert.Equal(new Vector3(reloadX, y, -5f), Obj("Reload").Transform.Position);
        Assert.Equal(new Vector3(2f, 2f, 0.01f), Obj("Back").Transform.LocalScale);
        Assert.Equal("Run", fsm.ActiveStateName);
    }
}
