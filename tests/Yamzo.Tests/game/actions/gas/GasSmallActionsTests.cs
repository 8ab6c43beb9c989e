/*
 * Checks the gas station's small actions one by one: fitting a driver to its seat, tinting
 * materials, zooming, running a glint, following, countering a flip, muting, filling a scenario's
 * object list, handing over a character and setting a particle mesh. Actions that finish on entry
 * are built in code and run by calling OnEnter; those that need frames or a state to leave run in
 * a machine of the loaded scene. The results are read from the scene's objects, so the scene has
 * to be loaded before Ref looks anything up.
 */
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.Scenario;
using Tiko.ToolKit.Scenario.TextWithFields;
using Tiko.ToolKit.Utilities.Gui.UI;
using Xunit;
using Zoriri.Behaviours;
using Zoriri.Runtime.Tests;
using static Zoriri.Runtime.Tests.AppearanceContent;

namespace Zoriri.GameActions.GasStation.Tests;

/// <summary>The gas station's small actions, on objects of small scenes.</summary>
public sealed class GasSmallActionsTests : MachineSceneTest
{
    public GasSmallActionsTests()
    {
        Write(content);
        host.FrameDelta = 0.02f;
    }

    /// <summary>
    /// Wraps a scene object for an action made in code. A path that finds nothing gives a null
    /// Value, so a misspelt path looks to the action like an unset field.
    /// </summary>
    private static FsmSceneObject Ref(string path) => new() { Value = SceneObject.Find(path) };

    /// <summary>
    /// The smaller of the two ratios wins and multiplies the food's own scale. A 50 by 40 food in a
    /// 100 by 120 seat has ratios 2 and 3 and becomes 2. At scale 2 it measures 100 by 80, so a 200
    /// by 240 seat gives 2 · 2 = 4. In the 200 by 40 seat the ratios are 4 and 1, and in the 25 by
    /// 80 seat 0.5 and 2.
    /// </summary>
    [Theory]
    [InlineData("{ type: BoxCollider, size: [50, 40, 1] }", 1f, 100f, 120f, 2f)]       // twice as wide, three times as high: doubled
    [InlineData("{ type: BoxCollider, size: [50, 40, 1] }", 2f, 200f, 240f, 4f)]       // the food's own scale counts
    [InlineData("{ type: BoxCollider, size: [50, 40, 1] }", 1f, 200f, 40f, 1f)]        // the height decides
    [InlineData("{ type: PolygonCollider2D, paths: [[[-25, -20], [25, -20], [25, 20], [-25, 20]]] }", 1f, 25f, 80f, 0.5f)]
    [InlineData("", 1f, 100f, 120f, 1f)]                                                // no collider: not scaled
    public void TheDriverIsScaledToFitItsSeat(string collider, float foodScale, float seatW, float seatH, float scale)
    {
        // The food's collider sits on its child Body, so it has to be found below the food. The
        // seat's collider is written at twice its size under a scale of 0.5, so the fit only comes
        // out right when the seat's scale is counted.
        Load("Seat", $"  - name: Food\n    transform: {{ scale: [{foodScale}, {foodScale}, {foodScale}] }}\n    children:\n      - name: Body\n"
            + (collider.Length > 0 ? "        components:\n          - " + collider + "\n" : "")
            + $"  - name: Seat\n    transform: {{ scale: [0.5, 0.5, 1] }}\n    components:\n      - {{ type: BoxCollider2D, size: [{seatW * 2}, {seatH * 2}] }}\n");
        var fit = new QC_GAS_FoodDriverScale { currentFood = Ref("Food"), currentPlace = Ref("Seat") };
        fit.OnEnter();
        Assert.True(fit.Finished);
        var s = SceneObject.Find("Food")!.Transform.LocalScale;
        Assert.Equal(scale, s.X, 3);
        Assert.Equal(scale, s.Y, 3);
        Assert.Equal(scale, s.Z, 3);
    }

    /// <summary>
    /// Names are matched with their letter case: "fire" gets none of the Fire values, and an
    /// unknown name sets all three numbers to 0.
    /// </summary>
    [Theory]
    [InlineData("Rainbow", 0.1f, 0f, 0.5f)]
    [InlineData("Fire", 0.5f, 0f, 0.5f)]
    [InlineData("Bubbles", 0.4f, 0f, 0.5f)]
    [InlineData("Smoke", 0f, -0.8f, 0f)]
    [InlineData("Notes", 1.24f, 0f, 0.5f)]
    [InlineData("Tovan", 1.05f, 0f, 0f)]
    [InlineData("fire", 0f, 0f, 0f)]
    public void TheWaterMaterialsAreTintedByTheEffect(string effect, float h, float s, float v)
    {
        Load("Tint", Obj("A", Mesh("Tinted")) + Obj("B", Mesh("Plain")) + Obj("C", Mesh("Grad")));
        // The value 9 is not an expected result, so a 0 read back from _S shows that the action
        // wrote it and did not just leave it alone.
        foreach (var m in new[] { "A", "B", "C" }) MaterialOf(m).SetFloat("_S", 9f);
        var paint = new QC_GAS_PaintWaterDrops
        {
            buttonName = effect,
            material = new FsmMaterial { Value = MaterialOf("A") },
            PartitionMaterial = new FsmMaterial { Value = MaterialOf("B") },
            PartitionMaterial2 = new FsmMaterial { Value = MaterialOf("C") },
        };
        paint.OnEnter();
        Assert.True(paint.Finished);
        foreach (var m in new[] { "A", "B", "C" })
        {
            Assert.Equal(h, MaterialOf(m).GetFloat("_H"));
            Assert.Equal(s, MaterialOf(m).GetFloat("_S"));
            Assert.Equal(v, MaterialOf(m).GetFloat("_V"));
        }
    }

    private static Camera MainCamera => SceneObject.Find("Main Camera")!.GetComponent<Camera>()!;

    [Theory]
    [InlineData(0f)]       // no time: the size is set at once, never divided by zero
    [InlineData(-1f)]
    [InlineData(0.3f)]
    public void TheZoomReachesItsTargetAndFinishes(float time)
    {
        // The time is printed with the invariant culture because 0.3 must reach the scene text
        // with a decimal point.
        Load("Zoom", "  - name: Main Camera\n    tag: MainCamera\n    components:\n      - { type: Camera, orthographic: true, orthographicSize: 820 }\n"
            + Obj("Zoomer", Machine($"{{ type: QC_GAS_ResizeAspectByTime, TargetOrthographicSize: 680, _Time: {time.ToString(System.Globalization.CultureInfo.InvariantCulture)} }}")));
        // The zoomer enters on loading, so without a positive time the size must be right before
        // any further frame is stepped.
        if (time <= 0f) Assert.Equal(680f, MainCamera.OrthographicSize);
        host.StepUntil(() => StateOf("Zoomer") == "Done", 200);
        Assert.Equal("Done", StateOf("Zoomer"));
        Assert.Equal(680f, MainCamera.OrthographicSize, 3);
    }

    [Fact]
    public void TheGlintRunsDownTheButtonInItsTimeAndGoesBackWhenTheStateIsLeft()
    {
        // The X of 3 serves as a marker: the glint may only change Y.
        Load("Glint", Obj("Button", "      - { type: RoundRectMesh, roundRect: { gradientPosition: [3, 0] } }\n")
            + Obj("Glinter", Machine("{ type: QG_GAS_BlickControl, glintObject: { ref: Button }, timeBlick: 0.5, start: 100 }", start: "Idle")));
        var shape = SceneObject.Find("Button")!.GetComponent<RoundRectMesh>()!.roundRect!;
        Go("Glinter");
        // It starts at 100 and runs 400 units a second: 8 a frame, from the frame of entry on.
        host.Step(6);
        Assert.Equal(100f - 6 * 8f, shape.gradientPosition.Y, 2);
        Assert.Equal(3f, shape.gradientPosition.X);
        Assert.Equal("Run", StateOf("Glinter"));
        // The 0.5 s are over after 25 frames, when Y has run 200 units down to about -100. These
        // 30 frames pass that point, the state is left, and the start value of 100 is back.
        host.Step(30);
        Assert.Equal("Done", StateOf("Glinter"));
        Assert.Equal(100f, shape.gradientPosition.Y, 3);
    }

    [Fact]
    public void TheFollowerKeepsItsOffsetFromTheTargetAtItsOwnHeight()
    {
        Load("Follow", "  - name: Car\n    transform: { position: [10, 0, 0] }\n  - name: Cam\n    transform: { position: [40, 5, -10] }\n"
            + Obj("Follower", Machine("{ type: QG_GAS_MoveCam, target: { ref: Car }, followerObject: { ref: Cam } }", start: "Idle")));
        Go("Follower");
        // This frame passes with the car still at rest, so the offset is taken from the loaded
        // places: 40 - 10 = 30 in X.
        host.Step();
        SceneObject.Find("Car")!.Transform.Position = new Vector3(-200f, 70f, 3f);
        host.Step();
        // Only X follows: -200 + 30 = -170. The car's new Y and Z of 70 and 3 leave the camera's 5
        // and -10 as they were.
        Assert.Equal(new Vector3(-170f, 5f, -10f), SceneObject.Find("Cam")!.Transform.Position);
        Assert.Equal("Run", StateOf("Follower"));
    }

    [Fact]
    public void TheFoodKeepsFacingOneWayWhenItsPlaneIsFlipped()
    {
        Load("Plane", Obj("Plane", "", Obj("Food", "")));
        var setup = new QG_GSS_FoodRotationControllerSetup { plane = Ref("Plane"), food = Ref("Plane/Food") };
        setup.OnEnter();
        Assert.True(setup.Finished);
        // The scene gives Plane no components, so finding the controller here shows that the setup
        // added it.
        var c = SceneObject.Find("Plane")!.GetComponent<QG_GSS_FoodRotationController>()!;
        Assert.Same(SceneObject.Find("Plane")!.Transform, c.plane);
        SceneObject.Find("Plane")!.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        host.Step();
        // The plane's -1 times the food's own -1 is 1, so the food's facing in the scene stays the
        // same.
        Assert.Equal(-1f, SceneObject.Find("Plane/Food")!.Transform.LocalScale.X);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void AMuteHeldForTheStateIsRestoredWhenItIsLeftAndAPlainOneStays(bool waitEnd, bool mutedAfter)
    {
        // With waitEnd the machine stays in Run and holds the mute; without it the action finishes
        // at once and the machine moves on to Done.
        Load("Mute", Obj("Music", "      - { type: AudioSource }\n")
            + Obj("Muter", Machine($"{{ type: QG_GSS_MuteMainSound, soundObject: {{ ref: Music }}, mute: true, waitEnd: {(waitEnd ? "true" : "false")} }}", start: "Idle")));
        var source = SceneObject.Find("Music")!.GetComponent<AudioSource>()!;
        Go("Muter");
        host.Step();
        Assert.True(source.Mute);
        Assert.Equal(waitEnd ? "Run" : "Done", StateOf("Muter"));
        // Forcing Idle leaves the current state. From Run this ends the held mute; from Done the
        // action is no longer active, so the source stays muted.
        SceneObject.Find("Muter")!.GetComponent<FsmComponent>()!.Fsm!.SetState("Idle");
        host.Step();
        Assert.Equal(mutedAfter, source.Mute);
    }

    [Fact]
    public void AMuteWithoutASourceFinishes()
    {
        // The reference has no Value, and the action must still finish so that its machine is not
        // held up.
        var mute = new QG_GSS_MuteMainSound { soundObject = new FsmSceneObject(), mute = true };
        mute.OnEnter();
        Assert.True(mute.Finished);
    }

    private static ScenarioPlayer Player(string path) => SceneObject.Find(path)!.GetComponent<ScenarioPlayer>()!;

    /// <summary>
    /// Builds a player's object list with one slot per entry, null for an empty one, and hangs it
    /// on the player of the root object. The list is returned because the action writes into this
    /// same instance, which the test reads afterwards.
    /// </summary>
    private static SerializableObjectArray Objects(string root, params string?[] entries)
    {
        var list = new SerializableObjectArray();
        var r = SceneObject.Find(root);
        foreach (var e in entries)
        {
            list.Insert(r);
            list.Item(list.Length - 1, r, e is null ? null : SceneObject.Find(e));
        }
        Player(root).SourceCode = new TextWithFieldsScriptable { Objects = list };
        return list;
    }

    [Fact]
    public void TheTemplatesEmptyEntriesAreFilledFromTheScenesScenario()
    {
        Load("Scenario",
            Obj("Copy", "      - { type: ScenarioPlayer, InitOnStart: false }\n", Obj("Hat", "") + Obj("Copy", ""))
            + Obj("Stage", "      - { type: ScenarioPlayer, InitOnStart: false }\n", Obj("Lamp", "") + Obj("Door", "") + Obj("Bell", "")));
        // Entry 0 refers to nothing, 1 to an object named like the template, 2 to its own hat, 3 is past the scene's list.
        var to = Objects("Copy", null, "Copy/Copy", "Copy/Hat", null);
        // The stage has three entries against the template's four, so the last one has no
        // counterpart and stays empty.
        Objects("Stage", "Stage/Lamp", "Stage/Door", "Stage/Bell");
        var copy = new QG_CopyScenario { templateObject = Ref("Copy"), sceneObject = Ref("Stage") };
        copy.OnEnter();
        Assert.True(copy.Finished);
        var root = SceneObject.Find("Copy");
        // Entries 0 and 1 take the stage's object of the same index; the template's own hat in
        // entry 2 is kept.
        Assert.Same(SceneObject.Find("Stage/Lamp"), to.Item(0, root));
        Assert.Same(SceneObject.Find("Stage/Door"), to.Item(1, root));
        Assert.Same(SceneObject.Find("Copy/Hat"), to.Item(2, root));
        Assert.Null(to.Item(3, root));
    }

    [Fact]
    public void TheCharacterIsHandedToTheScenariosAsPerses()
    {
        Load("Pers", Obj("Hero", ""));
        var set = new QG_SetPersInScenario { pers = Ref("Hero") };
        set.OnEnter();
        Assert.True(set.Finished);
        // The variable is read through the type, as the scene holds no scenario player at all; the
        // key must be spelt exactly so.
        Assert.Same(SceneObject.Find("Hero"), ScenarioPlayer.GlobalObjVars["PERSES"]);
    }

    [Fact]
    public void ParticlesEmitFromAMeshAndNoMeshesLeaveTheShapeAsItWas()
    {
        Load("Sparks", Obj("Sparks", "      - { type: ParticleSystem }\n"));
        var ps = SceneObject.Find("Sparks")!.GetComponent<ParticleSystem>()!;
        // With meshs left unset the action still finishes, and the shape ends up with no mesh.
        var none = new QG_GAS_MeshInParticles { particleObject = Ref("Sparks") };
        none.OnEnter();
        Assert.True(none.Finished);
        Assert.Equal(ParticleSystemShapeType.Mesh, ps.Shape.ShapeType);
        Assert.Null(ps.Shape.Mesh);
        // A single triangle is the smallest usable mesh, and its three corners are the three shape
        // vertices expected below.
        var mesh = new Mesh { Vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY }, Triangles = new[] { 0, 1, 2 } };
        new QG_GAS_MeshInParticles { particleObject = Ref("Sparks"), meshs = new[] { mesh } }.OnEnter();
        Assert.True(ps.Shape.Enabled);
        Assert.Equal(3, ps.Shape.Mesh!.ShapeVertices.Length);
    }
}
