/*
 * Checks the actions that set up colliders, measure them, change gravity or read a text label. The
 * tests declare a small scene in YAML, let Run execute the action on it, and then look at the
 * component itself, at the machine's variables or at the log. Variables often start from a telling
 * value such as -1, so that one the action left alone can be recognised. The debugLog option
 * matters to several tests, since it makes an action name the settings or variables it was not
 * given.
 */
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Xunit;

namespace Zoriri.Runtime.Actions.Tests;

public sealed class ColliderActionsTests : ActionSceneTest
{
    private const string Composite = "  - { name: Wall, components: [{ type: CompositeCollider2D }] }\n";

    /// <summary>
    /// A setting that is left out must neither change the collider nor pass silently when debugLog
    /// is on. The leading spaces in some of the expected texts are part of the messages.
    /// </summary>
    [Fact]
    public void OnlyTheGivenCompositeSettingsApplyAndTheOthersAreNamedInDebugLines()
    {
        Run(Composite, "- { type: QA_CompositeCollider, go: { ref: Wall }, isTrigger: true, debugLog: true }\n");
        var c = Obj("Wall").GetComponent<CompositeCollider2D>()!;
        Assert.True(c.IsTrigger);
        Assert.True(c.Enabled);
        foreach (var line in new[] { "enable is none", " usedByEffector is none", " offset is none", "geometryType is none", "generationType is none", "vertexDistance is none", "edgeRadius is none" })
            Assert.True(Logged(line), line);
        Assert.False(Logged("isTrigger is none"));
    }

    [Fact]
    public void EveryCompositeSettingTheEngineHasIsApplied()
    {
        Run(Composite, "- { type: QA_CompositeCollider, go: { ref: Wall }, enable: false, offset: [1, 2], edgeRadius: 0.25, baseGeometryType: false, geometryType: Polygons }\n");
        var c = Obj("Wall").GetComponent<CompositeCollider2D>()!;
        Assert.False(c.Enabled);
        Assert.Equal(new Vector2(1, 2), c.Offset);
        Assert.Equal(0.25f, c.EdgeRadius);
        // isTrigger is left out of this action, yet no line about it appears, because debugLog is
        // not set.
        Assert.False(Logged("is none"));
    }

    /// <summary>
    /// A missing object and an object without the component give different errors. Both end before
    /// the settings are looked at, so no "is none" line follows even with debugLog on, and the
    /// machine still moves on.
    /// </summary>
    [Theory]
    [InlineData("", "go is None")]
    [InlineData("go: { ref: Plain }, ", "go (Plain) has no CompositeCollider2D")]
    public void AMissingCompositeIsALoggedErrorAndTheActionFinishes(string go, string error)
    {
        var fsm = Run("  - { name: Plain }\n", $"- {{ type: QA_CompositeCollider, {go}isTrigger: true, debugLog: true }}\n");
        Assert.Contains(logs.Lines, l => l.Type == LogType.Error && l.Text.Contains(error));
        Assert.False(Logged("enable is none"));
        Assert.Equal("Done", fsm.ActiveStateName);
    }

    [Fact]
    public void TheBoxColliderIsAddedWithTheConfiguredValues()
    {
        // Crate starts without a collider, so the one found afterwards was added by the action.
        Run("  - { name: Crate }\n", "- { type: QA_BoxCollider2D, gameObject: { ref: Crate }, size: [3, 4], offset: [1, 0], isTrigger: true }\n");
        var box = Obj("Crate").GetComponent<BoxCollider2D>()!;
        Assert.Equal(new Vector2(3, 4), box.Size);
        Assert.Equal(new Vector2(1, 0), box.Offset);
        Assert.True(box.IsTrigger);
    }

    /// <summary>
    /// The flag for size keeps the existing 5 by 5, and edgeRadius has no flag, so its 0.5 is
    /// written. The trigger ends up true although its flag is set as well.
    /// </summary>
    [Fact]
    public void AKeepFlagKeepsThatPropertyOfAnExistingCollider()
    {
        Run("  - { name: Crate, components: [{ type: BoxCollider2D, size: [5, 5] }] }\n",
            "- { type: QA_BoxCollider2D, gameObject: { ref: Crate }, size: [3, 4], isTrigger: true, edgeRadius: 0.5, BaseValue: [{ size: true }, { isTrigger: true }] }\n");
        var box = Obj("Crate").GetComponent<BoxCollider2D>()!;
        Assert.Equal(new Vector2(5, 5), box.Size);
        Assert.True(box.IsTrigger);
        Assert.Equal(0.5f, box.EdgeRadius);
        // The collider already there is reused, not joined by a second one.
        Assert.Single(Obj("Crate").GetComponents<BoxCollider2D>());
    }

    /// <summary>
    /// Only CenterY is given, so 2 becomes 7 while x and z keep their 1 and 3.
    /// </summary>
    [Fact]
    public void TheCapsuleCentreChangesOnlyInTheGivenCoordinates()
    {
        Run("  - { name: Pill, components: [{ type: CapsuleCollider, center: [1, 2, 3] }] }\n",
            "- { type: QK_SetCapsuleColliderProperties, CapsuleColliderSceneObject: { ref: Pill }, CenterY: 7 }\n");
        Assert.Equal(new Vector3(1, 7, 3), Obj("Pill").GetComponent<CapsuleCollider>()!.Center);
    }

    /// <summary>
    /// The size of a polygon is taken as its largest x and y: the points span only 2 by 1, but 3 by
    /// 2 is stored. A box gives its own size, and with considerScale the object's scale is
    /// multiplied in: 2 × 2 = 4 and 1 × 3 = 3.
    /// </summary>
    [Theory]
    [InlineData("{ type: PolygonCollider2D, paths: [[[1, 1], [3, 1], [3, 2]]] }", false, 3f, 2f)]
    [InlineData("{ type: BoxCollider2D, size: [2, 1] }", false, 2f, 1f)]
    [InlineData("{ type: BoxCollider2D, size: [2, 1] }", true, 4f, 3f)]
    public void TheSizeOfABoxOrAPolygonIsStored(string collider, bool considerScale, float w, float h)
    {
        var fsm = Run($"  - {{ name: Shape, transform: {{ scale: [2, 3, 1] }}, components: [{collider}] }}\n",
            $"- {{ type: YZ2_QB_GetBoxCollider2DSize, obj: {{ ref: Shape }}, considerScale: {considerScale.ToString().ToLowerInvariant()}, storeSize: {{ var: size }}, storeXSize: {{ var: w }}, storeYSize: {{ var: h }} }}\n",
            "{ size: { vector3: [0, 0, 0] }, w: { float: 0 }, h: { float: 0 } }");
        Assert.Equal(new Vector3(w, h, 0), Var<FsmVector3>(fsm, "size").Value);
        Assert.Equal(w, Var<FsmFloat>(fsm, "w").Value);
        Assert.Equal(h, Var<FsmFloat>(fsm, "h").Value);
    }

    /// <summary>
    /// Shape is neither moved nor scaled, so its bounds equal the collider's size. A 2D collider
    /// has no z to offer: the action warns and v keeps its starting -1, but the vector is still
    /// filled, as the x of 2 shows.
    /// </summary>
    [Theory]
    [InlineData("{ type: BoxCollider, size: [2, 3, 4] }", "z", 4f, false)]
    [InlineData("{ type: BoxCollider2D, size: [2, 3] }", "y", 3f, false)]
    [InlineData("{ type: BoxCollider2D, size: [2, 3] }", "z", -1f, true)]
    public void BoundsAreMeasuredAlongTheAxis(string collider, string axis, float expected, bool warned)
    {
        var fsm = Run($"  - {{ name: Shape, components: [{collider}] }}\n",
            $"- {{ type: QG_ColliderBounds, Go: {{ ref: Shape }}, boundsType: {axis}, value: {{ var: v }}, valuesVec3: {{ var: all }} }}\n",
            "{ v: { float: -1 }, all: { vector3: [0, 0, 0] } }");
        Assert.Equal(expected, Var<FsmFloat>(fsm, "v").Value, 3);
        Assert.Equal(2f, Var<FsmVector3>(fsm, "all").Value.X, 3);
        Assert.Equal(warned, Logged("collider2 dont have bounds z"));
    }

    /// <summary>
    /// Only Part has a collider. The first action finds it because it may search the children, and
    /// the second looks at Shape alone, so it warns and leaves flat at 0. Both run in the same
    /// state, which also shows that the first does not hold up the second.
    /// </summary>
    [Fact]
    public void BoundsSearchTheChildrenWhenAskedAndWarnWithoutACollider()
    {
        var fsm = Run("  - { name: Shape, children: [{ name: Part, components: [{ type: BoxCollider, size: [5, 1, 1] }] }] }\n", """
            - { type: QG_ColliderBounds, Go: { ref: Shape }, inChildren: true, boundsType: x, value: { var: deep } }
            - { type: QG_ColliderBounds, Go: { ref: Shape }, boundsType: x, value: { var: flat } }
            """, "{ deep: { float: 0 }, flat: { float: 0 } }");
        Assert.Equal(5f, Var<FsmFloat>(fsm, "deep").Value, 3);
        Assert.Equal(0f, Var<FsmFloat>(fsm, "flat").Value);
        Assert.True(Logged("Shape has no collider"));
    }

    [Fact]
    public void GravityIsSetWhenGiven()
    {
        Run("", "- { type: QA_PhysicManager, gravity: [0, -3, 1] }\n");
        // Gravity is a static setting of the physics engine, so there is no scene object to look
        // at.
        Assert.Equal(new Vector3(0, -3, 1), Physics.Gravity);
    }

    /// <summary>
    /// The colour variable is left out on purpose: the text must still be stored, and debugLog then
    /// reports just the missing one.
    /// </summary>
    [Fact]
    public void TextAndColourAreReadIntoTheGivenVariables()
    {
        var fsm = Run("  - { name: Label, components: [{ type: TextMesh, text: Apple, color: [1, 0, 0, 1] }] }\n",
            "- { type: QA_GetFromDistanceText, distanceTextGo: { ref: Label }, text: { var: t }, debugLog: true }\n", "{ t: { string: '' } }");
        Assert.Equal("Apple", Var<FsmString>(fsm, "t").Value);
        Assert.True(Logged("no color variable"));
        Assert.False(Logged("no text variable"));
    }
}
