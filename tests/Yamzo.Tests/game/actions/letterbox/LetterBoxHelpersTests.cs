using System.Numerics;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.Remote.Tests;
using Xunit;
using Zoriri.Runtime.Tests;

namespace Zoriri.GameActions.LetterBox.Tests;

/// <summary>The letter box's sizing, letter fade, particle set-up and rotation, each run by a machine of a small scene.</summary>
public sealed class LetterBoxHelpersTests : MachineSceneTest, System.IDisposable
{
    private readonly LogRecorder log = new();

    private static FsmComponent Machine(string name) => SceneObject.Find(name)!.GetComponent<FsmComponent>()!;

    private static Transform T(string path) => SceneObject.Find(path)!.Transform;

    /// <summary>An object whose machine (with the variables given) runs the action lines on "Go": "Idle" when they
    /// finish, "Near" on that event.</summary>
    private static string Runner(string name, string actions, string extra = "", string children = "", string variables = "{}") => $$"""
          - name: {{name}}
            components:
        {{extra}}      - type: FsmComponent
                fsm:
                  start: Idle
                  variables: {{variables}}
                  events: [Go, Near]
                  states:
                    - name: Idle
                      transitions: { Go: Run }
                    - name: Run
                      actions:
        {{actions}}
                      transitions: { FINISHED: Idle }
        {{children}}
        """;

    private void Go(string name)
    {
        Machine(name).SendEvent("Go");
        host.Step();
    }

    private static string State(string name) => Machine(name).ActiveStateName;

    // ---- box size

    private const string SizeAction = "                - { type: QA_CSF_CreateBoxSize, letter: { ref: Letter }, box: { ref: Box }, boxBow: { ref: Bow }, silhouettes: [{ ref: S0 }, { ref: S1 }, { ref: S2 }], distanceBettwenLetters: 20 }";

    private void LoadBox(float boxWidth, string letterColliders = "[{ type: PolygonCollider2D, paths: [[[-50, -60], [50, -60], [50, 60], [-50, 60]]] }, { type: BoxCollider2D, size: [100, 120], enabled: false }]") =>
        Load("Size", Runner("Runner", SizeAction) + $$"""
          - name: Letter
            transform: { position: [900, 0, 0] }
            components: {{letterColliders}}
          - name: Box
            transform: { position: [40, -100, 0], scale: [3, 2, 1] }
            components: [{ type: BoxCollider2D, size: [{{boxWidth}}, 200] }]
          - name: Bow
            transform: { scale: [2, 2, 2] }
          - name: S0
            transform: { position: [0, 5, 1] }
          - name: S1
            transform: { position: [0, 6, 2] }
          - name: S2
            transform: { position: [0, 7, 3] }
        """);

    [Theory]
    [InlineData(400f, 0.9f)]   // (300 + 40) / 400 = 0.85, never narrower than 0.9
    [InlineData(200f, 1.7f)]
    public void TheBoxFitsThreeLettersAndTwoGapsAndTheSilhouettesStandInARow(float boxWidth, float scaleX)
    {
        LoadBox(boxWidth);
        Go("Runner");
        Assert.Equal(scaleX, T("Box").LocalScale.X, 4);
        Assert.Equal(new Vector2(1f, 1f), new Vector2(T("Box").LocalScale.Y, T("Box").LocalScale.Z));
        Assert.Equal(new Vector3(0.9f), T("Bow").LocalScale);
        Assert.True(SceneObject.Find("Letter")!.GetComponent<BoxCollider2D>()!.Enabled);
        Assert.Equal(new Vector3(-80f, 5f, 1f), T("S0").Position);
        Assert.Equal(new Vector3(40f, 6f, 2f), T("S1").Position);
        Assert.Equal(new Vector3(160f, 7f, 3f), T("S2").Position);
        Assert.Equal("Idle", State("Runner"));
    }

    [Fact]
    public void ALetterWithoutItsPolygonOrABoxWithoutWidthIsLoggedAndEndsTheStateWithoutSizing()
    {
        LoadBox(200f, "[{ type: BoxCollider2D, size: [100, 120] }]");
        Go("Runner");
        Assert.True(log.Has(LogLevel.Error, "PolygonCollider2D"));
        Assert.Equal(new Vector3(3f, 2f, 1f), T("Box").LocalScale);   // the checks come before any change
        Assert.Equal(new Vector3(0f, 5f, 1f), T("S0").Position);
        Assert.Equal("Idle", State("Runner"));

        LoadBox(0f);
        Go("Runner");
        Assert.True(log.Has(LogLevel.Error, "has no width"));
        Assert.Equal(Vector3.One, T("Box").LocalScale);    // reset, but never an endless width
        Assert.Equal(new Vector3(0f, 5f, 1f), T("S0").Position);
        Assert.Equal("Idle", State("Runner"));
    }

    [Fact]
    public void AnEmptyRowOfSilhouettesIsReportedInItsOwnWords()
    {
        Load("Size", Runner("Runner", "                - { type: QA_CSF_CreateBoxSize, letter: { ref: Letter }, box: { ref: Letter }, silhouettes: [] }")
            + "  - name: Letter\n    components: [{ type: PolygonCollider2D }, { type: BoxCollider2D }]\n");
        Go("Runner");
        Assert.True(log.Has(LogLevel.Error, "The silhouettes array has no elements"));
        Assert.Equal("Idle", State("Runner"));
    }

    // ---- letter colour

    private void LoadLetter(float time, bool wait)
    {
        content.Write("Shaders/Test.glsl", "#shader \"Test/Plain\"\n#vertex sprite\n#fragment\nout vec4 c;\nvoid main() { c = vec4(1.0); }\n");
        content.Write("Resources/Mats/Black.mat.yaml", "shader: Test/Plain\ncolors: { _Color: \"#000000\" }\n");
        string mesh = "      - { type: MeshFilter }\n      - { type: MeshRenderer, sharedMaterials: [{ asset: Mats/Black }] }\n";
        Load("Fade", Runner("Letter",
            $"                - {{ type: QA_CSF_LetterMaterial, color: \"#FFFFFF\", timeToChangeColor: {time.ToString(System.Globalization.CultureInfo.InvariantCulture)}, waitEndChangeColor: {(wait ? "true" : "false")} }}",
            mesh, """
            children:
              - name: Part
                components:
                  - { type: MeshFilter }
                  - { type: MeshRenderer, sharedMaterials: [{ asset: Mats/Black }] }
              - name: Hidden
                active: false
                components:
                  - { type: MeshFilter }
                  - { type: MeshRenderer, sharedMaterials: [{ asset: Mats/Black }] }
        """));
    }

    private static Color ColorOf(string path) => (path.Length == 0 ? T("Letter") : T("Letter").Find(path)!).SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial!.Color;

    [Fact]
    public void NoChangeTimeSetsTheTargetColourAtOnceOnEveryActiveMesh()
    {
        LoadLetter(0f, true);
        Go("Letter");
        Assert.Equal(Color.White, ColorOf(""));
        Assert.Equal(Color.White, ColorOf("Part"));
        Assert.Equal(Color.Black, ColorOf("Hidden"));   // an inactive child is left alone
        Assert.Equal("Idle", State("Letter"));
    }

    [Fact]
    public void HalfWayAChannelIsTruncatedToWholeStepsAndAWaitingStateEndsWithTheFade()
    {
        LoadLetter(2f / 60f, true);
        Go("Letter");                       // entered and one frame on: half way
        Assert.Equal(127f / 255f, ColorOf("").R, 5);
        Assert.Equal("Run", State("Letter"));
        host.Step(3);
        Assert.Equal(Color.White, ColorOf("Part"));
        Assert.Equal("Idle", State("Letter"));
    }

    [Fact]
    public void AWaitingStateEnteredAgainWaitsForItsWholeFadeAgain()
    {
        LoadLetter(4f / 60f, true);
        Go("Letter");
        host.StepUntil(() => State("Letter") == "Idle", 20);
        Go("Letter");
        Assert.Equal("Run", State("Letter"));
        host.Step();
        Assert.Equal("Run", State("Letter"));
        host.StepUntil(() => State("Letter") == "Idle", 20);
        Assert.Equal(Color.White, ColorOf(""));
    }

    [Fact]
    public void ANotWaitingStateEndsAtOnceWhileTheFadeGoesOn()
    {
        LoadLetter(0.5f, false);
        Go("Letter");
        Assert.Equal("Idle", State("Letter"));
        Assert.True(ColorOf("").R < 0.5f);
        host.StepSeconds(0.6f);
        Assert.Equal(Color.White, ColorOf(""));
    }

    [Fact]
    public void EnteringAgainMidFadeStartsOneFadeThatTheOldOneNeitherHurriesNorEnds()
    {
        LoadLetter(10f / 60f, true);
        Go("Letter");
        host.Step(3);
        Machine("Letter").Fsm!.SetState("Idle");
        Go("Letter");                       // again from the colour reached
        host.Step(7);                       // the first fade would have ended here
        Assert.Equal("Run", State("Letter"));
        Assert.True(ColorOf("").R < 1f);
        host.Step(4);
        Assert.Equal("Idle", State("Letter"));
        Assert.Equal(Color.White, ColorOf(""));
    }

    // ---- particles

    private const string Sparks = "      - type: ParticleSystem\n        forceOverLifetime: { Enabled: FORCE }\n        emission: { Enabled: false }\n";

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheSparksTakeTheLettersColourMeshEmissionAndAForceOnlyWhenTheirForceIsOn(bool forceOn)
    {
        Load("Sparks", Runner("Sparks",
            "                - { type: QA_CSF_ParticleChnageColor, color: \"#FF0000\", objectWithMesh: { ref: Tile }, emissionEnable: true, constantForce: [1, 200, 3], spaceForForce: World }",
            Sparks.Replace("FORCE", forceOn ? "true" : "false")) + "  - name: Tile\n    components: [{ type: MeshFilter }, { type: MeshRenderer }]\n");
        Go("Sparks");
        var ps = SceneObject.Find("Sparks")!.GetComponent<ParticleSystem>()!;
        Assert.Equal(Color.Red, ps.Main.StartColor.Min);
        Assert.Equal(Color.Red, ps.Main.StartColor.Max);
        Assert.Same(SceneObject.Find("Tile")!.GetComponent<MeshRenderer>(), ps.Shape.MeshRenderer);
        Assert.True(ps.Emission.Enabled);
        Assert.Equal(forceOn ? new Vector3(1f, 200f, 3f) : Vector3.Zero, new Vector3(ps.ForceOverLifetime.X.Min, ps.ForceOverLifetime.Y.Max, ps.ForceOverLifetime.Z.Min));
        Assert.Equal(forceOn ? ParticleSystemSimulationSpace.World : ParticleSystemSimulationSpace.Local, ps.ForceOverLifetime.Space);
        Assert.Equal("Idle", State("Sparks"));
    }

    [Fact]
    public void UnsetInputsChangeNothingAndAMissingMeshRendererStopsTheLaterSteps()
    {
        Load("Sparks", Runner("Sparks", "                - { type: QA_CSF_ParticleChnageColor, objectWithMesh: { ref: Plain }, emissionEnable: true }",
            Sparks.Replace("FORCE", "true")) + "  - name: Plain\n");
        Go("Sparks");
        var ps = SceneObject.Find("Sparks")!.GetComponent<ParticleSystem>()!;
        Assert.Equal(Color.White, ps.Main.StartColor.Min);
        Assert.True(log.Has(LogLevel.Error, "MeshRenderer"));
        Assert.False(ps.Emission.Enabled);
        Assert.Equal("Idle", State("Sparks"));

        Load("NoSparks", Runner("Sparks", "                - { type: QA_CSF_ParticleChnageColor, emissionEnable: true }"));
        Go("Sparks");
        Assert.True(log.Has(LogLevel.Error, "ParticleSystem"));
        Assert.Equal("Idle", State("Sparks"));
    }

    // ---- rotation

    private void LoadTurn(float from, string target, string send = "")
    {
        Load("Turn", Runner("Runner", $"                - {{ type: QA_CSF_RotateObject, rotatedObject: {{ ref: Lid }}, moveSpeed: 600, finishRotZ: {target}{send} }}")
            + $"  - name: Lid\n    transform: {{ rotation: [0, 0, {from}] }}\n  - name: Heard\n    components:\n      - type: FsmComponent\n        fsm: {{ start: A, variables: {{ n: {{ int: 0 }} }}, events: [Near], states: [{{ name: A, transitions: {{ Near: B }} }}, {{ name: B, actions: [{{ type: IntAdd, intVariable: {{ var: n }}, add: 1 }}], transitions: {{ FINISHED: A }} }}] }}\n");
    }

    private static float Z => T("Lid").LocalEulerAngles.Z;

    [Fact]
    public void TheTurnGoesTheShortWayThroughZeroAndATargetBelowZeroIsReachedAt350()
    {
        LoadTurn(10f, "-10");
        Go("Runner");                       // 10 degrees a frame
        Assert.True(Z < 1f || Z > 359f, $"after one frame the lid reads {Z}");
        Assert.Equal("Run", State("Runner"));
        host.Step(2);
        Assert.Equal(350f, Z, 2);
        Assert.Equal("Idle", State("Runner"));
    }

    [Fact]
    public void WithAnEventAndItsMachineTheStateStaysAndSendsEveryFrameAtTheTarget()
    {
        LoadTurn(0f, "30", ", eventTarget: { target: object, object: { ref: Heard } }, sendEvent: Near");
        Go("Runner");
        host.Step(10);
        Assert.Equal(30f, Z, 2);
        Assert.Equal("Run", State("Runner"));
        Assert.True(Machine("Heard").Fsm!.Variables.GetFsmInt("n").Value >= 8);
    }

    [Fact]
    public void UnsetAxesKeepTheirAnglesAndAMissingObjectEndsTheState()
    {
        Load("Turn", Runner("Runner", "                - { type: QA_CSF_RotateObject, rotatedObject: { ref: Lid }, moveSpeed: 600, finishRotZ: 90 }")
            + "  - name: Lid\n    transform: { rotation: [20, 0, 0] }\n");
        Go("Runner");
        host.Step(20);
        Assert.Equal(new Vector3(20f, 0f, 90f), T("Lid").LocalEulerAngles, new Vec3Near(0.05f));
        Assert.Equal("Idle", State("Runner"));

        Load("Turn2", Runner("Runner", "                - { type: QA_CSF_RotateObject, moveSpeed: 600, finishRotZ: 90 }"));
        Go("Runner");
        Assert.True(log.Has(LogLevel.Error, "rotatedObject"));
        Assert.Equal("Idle", State("Runner"));
    }

    // ---- points near a value

    /// <summary>Three listeners A, B, C, and a runner whose records are A at (3, 4), B at (0, 10) and C at (6, 8) from
    /// the value's start (0, 0): A lies 5 from it, B and C 10.</summary>
    private void LoadPoints(float range, bool everyFrame) =>
        Load("Points", SceneMachines.Listener("A", "", "Near") + SceneMachines.Listener("B", "", "Near") + SceneMachines.Listener("C", "", "Near")
            + Runner("Runner", $$"""
                                - type: QA_CSF_CheckDistanceV3
                                  value: { var: v }
                                  range: {{range}}
                                  everyFrame: {{everyFrame.ToString().ToLowerInvariant()}}
                                  events:
                                    - { eventTarget: { target: object, object: { ref: A } }, sendEvent: Near, value: [3, 4] }
                                    - { eventTarget: { target: object, object: { ref: B } }, sendEvent: Near, value: [0, 10] }
                                    - { eventTarget: { target: object, object: { ref: C } }, sendEvent: Near, value: [6, 8] }
                """, variables: "{ v: { vector2: [0, 0] } }"));

    /// <summary>Tested once on entry: every record closer than the range sends its event to its own machine, in the
    /// records' order, a point just at the range does not, and the state ends whether or not one was near.</summary>
    [Theory]
    [InlineData(10f, "A:Near")]
    [InlineData(10.01f, "A:Near,B:Near,C:Near")]
    [InlineData(5f, "")]
    public void EveryPointCloserThanTheRangeSendsItsEventToItsMachine(float range, string heard)
    {
        LoadPoints(range, everyFrame: false);
        Go("Runner");
        Assert.Equal(heard, string.Join(",", MachineHeard.Events));
        Assert.Equal("Idle", State("Runner"));
    }

    /// <summary>Every frame: nothing is tested on entry, a value away from every point keeps the state testing, and the
    /// first frame a point is near sends its event once and ends the state.</summary>
    [Fact]
    public void EveryFrameTheTestWaitsForAPointToComeNearAndThenEnds()
    {
        LoadPoints(4f, everyFrame: true);
        var v = Machine("Runner").Fsm!.Variables.GetFsmVector2("v");
        v.Value = new Vector2(3f, 4f);
        Machine("Runner").SendEvent("Go");
        Assert.Empty(MachineHeard.Events);
        v.Value = new Vector2(-50f, 0f);
        host.Step(5);
        Assert.Empty(MachineHeard.Events);
        Assert.Equal("Run", State("Runner"));
        v.Value = new Vector2(3f, 9f);   // 3.2 from B and from C, 5 from A
        host.Step(3);
        Assert.Equal("B:Near,C:Near", string.Join(",", MachineHeard.Events));
        Assert.Equal("Idle", State("Runner"));
    }

    private sealed class Vec3Near(float tolerance) : System.Collections.Generic.IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }

    void System.IDisposable.Dispose()
    {
        log.Dispose();
        base.Dispose();
    }
}
