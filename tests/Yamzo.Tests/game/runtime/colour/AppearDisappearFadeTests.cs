/*
 * Runs fade actions on objects in small scenes and checks material colours, shaders and the events
 * heard, frame by frame. A test loads a scene, sends its Runner into the action with Go and steps
 * the host, while machines set to start in Run need no Go. In the object fades the first update
 * only counts the objects, and each object then moves a shared clock by its part of the frame. The
 * vector alpha action instead makes its first move as soon as its state is entered.
 */
using System.Linq;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.Logging.Core.Tests;
using Xunit;
using static Zoriri.Runtime.Tests.AppearanceContent;

namespace Zoriri.Runtime.Tests;

/// <summary>The appear-and-disappear fades and the vector-picture alpha fade, run by content machines.</summary>
public class AppearDisappearFadeTests : MachineSceneTest
{
    public AppearDisappearFadeTests()
    {
        Write(content);
        // At a quarter second a frame, a fade of one second needs four frames after the counting
        // one.
        host.FrameDelta = 0.25f;
    }

    private void LoadPair(string action) =>
        Load("Fades", Obj("Runner", Listening(action)) + Obj("A", Mesh("Tinted")) + Obj("B", Mesh("Plain")));

    [Theory]
    [InlineData("QB_AppearDisappearGO", "TikoUber/RGB+A/TC/Blend: Alpha")]
    [InlineData("YZ2_QB_AppareDissappareGO", "TikoUber/RGB+A/TC/Blend: Alpha")]
    public void AFadeInOfTwoSharesTheClockAndEndsWhiteAtOneOnce(string action, string shader)
    {
        LoadPair($"{{ type: {action}, objs: [{{ ref: A }}, {{ ref: B }}], timeToFinish: 1, appare: true, finishEvent: Fin }}");
        Go("Runner");
        host.Step();
        Assert.Equal(Orange, MaterialOf("A").Color);   // the first update only counts
        var seen = new (float, float)[4];
        // Two objects split each frame, so each moves the clock by 0.25 / 2 = 0.125. A is handled
        // first and reads 0.125, then B reads 0.25, and in the next frame they read 0.375 and 0.5.
        // B therefore reaches 1 while A stops at 0.875.
        for (int i = 0; i < 4; i++) { host.Step(); seen[i] = (MaterialOf("A").Color.A, MaterialOf("B").Color.A); }
        Assert.Equal(new[] { (0.125f, 0.25f), (0.375f, 0.5f), (0.625f, 0.75f), (0.875f, 1f) }, seen);
        Assert.Equal(new Color(1f, 1f, 1f, 1f), MaterialOf("B").Color);
        Assert.Equal(shader, MaterialOf("A").Shader.Name);
        Assert.Equal(new[] { "Fin" }, MachineHeard.Events);
    }


    [Fact]
    public void TheAlphaSwitchIsSetOnEntry()
    {
        // The machine starts in Run with an empty object list, and no frame is stepped, so only
        // entering the state can have set the flag to true.
        Load("Fades", Obj("Runner", "      - type: FsmComponent\n        fsm:\n          start: Run\n          variables: { flag: { bool: false } }\n          states:\n" +
            "            - { name: Run, actions: [ { type: QB_AppearDisappearGO, objs: [], timeToFinish: 1, dissappare: true, alpha: { var: flag } } ] }\n"));
        Assert.True(((FsmBool)SceneObject.Find("Runner")!.GetComponent<FsmComponent>()!.Fsm!.Variables.Find("flag")!).Value);
    }

    [Fact]
    public void AFadeInThatOvershootsStopsAtOneAndAFadeOutAtNought()
    {
        host.FrameDelta = 0.3f;
        Load("Fades", Obj("Runner", Listening("{ type: AppareDissappareGO, objs: [{ ref: A }], timeToFinish: 1, appare: true, finishEvent: Fin }")) + Obj("A", Mesh("Tinted")));
        Go("Runner");
        // The first frame counts and the next three bring alpha to 0.3, 0.6 and 0.9, so the fade
        // is not over yet.
        host.Step(4);
        Assert.Empty(MachineHeard.Events);
        host.Step();
        Assert.Equal(new Color(Orange.R, Orange.G, Orange.B, 1f), MaterialOf("A").Color);   // 1.2 is held at 1, the colour kept
        Assert.Equal(new[] { "Fin" }, MachineHeard.Events);
    }

    [Fact]
    public void EveryVisitCountsItsObjectsAgain()
    {
        Load("Fades", Obj("Runner", Listening("{ type: QB_AppearDisappearGO, objs: [{ ref: A }], timeToFinish: 1, dissappare: true, recursive: true, finishEvent: Fin }")) + Obj("A", Mesh("Tinted")));
        Go("Runner");
        // One counting frame and four of 0.25 s complete the fade.
        host.Step(5);
        Assert.Equal(new[] { "Fin" }, MachineHeard.Events);
        // A second object joins the tree; the next fade still takes its whole second.
        var extra = new SceneObject("Extra");
        extra.Transform.SetParent(SceneObject.Find("A")!.Transform, false);
        extra.AddComponent<MeshFilter>();
        extra.AddComponent<MeshRenderer>().SharedMaterial = Resources.Load<Material>("Mats/Tinted");
        Go("Runner");
        // With the two objects counted afresh, three moving frames bring the clock to 0.75 and
        // leave Extra at 0.25. If the old count of one were kept, each object would add a full
        // 0.25 and the fade would be over in half the time.
        host.Step(4);
        Assert.Equal(new[] { "Fin" }, MachineHeard.Events);
        Assert.Equal(0.25f, MaterialOf("A/Extra").Color.A, 5);
        host.Step();
        Assert.Equal(new[] { "Fin", "Fin" }, MachineHeard.Events);
        Assert.Equal(0f, MaterialOf("A/Extra").Color.A);
    }

    [Fact]
    public void ANegativeTimeOrNoObjectEndsTheFadeInsteadOfWaitingForEver()
    {
        Load("Fades", Obj("Runner", Listening("{ type: QB_AppearDisappearGO, objs: [{ ref: A }], timeToFinish: -2, appare: true, finishEvent: Fin }")) + Obj("A", Mesh("Tinted"))
            + Obj("Empty", Listening("{ type: QB_AppearDisappearGO, objs: [], timeToFinish: 1, appare: true, finishEvent: Fin }", start: "Run")));
        // Only Runner needs the event, as the machine on Empty starts in Run. Each sends its own
        // Fin, which makes two.
        Go("Runner");
        host.Step(2);
        Assert.Equal(1f, MaterialOf("A").Color.A);
        Assert.Equal(new[] { "Fin", "Fin" }, MachineHeard.Events);
    }

    [Fact]
    public void AFadeSetNeitherWayWarnsAndNeverEnds()
    {
        using var logs = new LogCapture();
        LoadPair("{ type: AppareDissappareGO, objs: [{ ref: A }], timeToFinish: 1, finishEvent: Fin }");
        Go("Runner");
        // Ten frames are 2.5 s, well beyond the fade time of 1 s, so a late Fin would have shown
        // up.
        host.Step(10);
        Assert.Contains(logs.Lines, l => l.Text.Contains("AppareDissappareGO FSM state was configured wrong"));
        Assert.Empty(MachineHeard.Events);
        Assert.Equal(Orange, MaterialOf("A").Color);
    }

    [Fact]
    public void DistanceTextFadesFaceAndUnderlayUnderTheTextShader()
    {
        Load("Fades", Obj("Runner", Listening("{ type: QC_AppDissappDistanceText, objs: [{ ref: Word }, { ref: A }], timeToFinish: 0.5, dissappare: true, finishEvent: Fin }"))
            + Obj("Word", "      - { type: TextMesh, Text: Pear }\n") + Obj("A", Mesh("Tinted")));
        Go("Runner");
        // After the counting frame, one frame of 0.25 s is split between two objects. Each adds
        // 0.125 / 0.5 = 0.25 of the fade, so Word, handled first, falls to 0.75 and A to 0.5.
        host.Step(2);
        var text = SceneObject.Find("Word")!.GetComponent<TextMesh>()!.Material;
        Assert.Equal(TextMesh.ShaderName, text.Shader.Name);
        Assert.Equal(0.75f, text.GetColor(QC_AppDissappDistanceText.FaceColour).A, 5);
        Assert.Equal(0.75f, text.GetColor(QC_AppDissappDistanceText.UnderlayColour).A, 5);
        Assert.Equal(0.5f, MaterialOf("A").Color.A, 5);
    }

    [Fact]
    public void VectorAlphaJumpsAtTimeNoughtAndWaitsWhenAsked()
    {
        Load("Fades", Obj("Runner", Listening("{ type: QA_SetColor, gameObject: { ref: Pic }, changeColorType: ALL_CHILD, alpha: 0.25, time: 0, waitEndAction: true }"))
            + Obj("Pic", Mesh("Grad"), Obj("Flat", Mesh("Tinted"))));
        Go("Runner");
        host.Step(3);
        // At time 0 the alpha is set outright, with no speed worked out from the time. Pic takes
        // it as a shader property, while its child Flat keeps its own shader.
        Assert.Equal(0.25f, MaterialOf("Pic").GetFloat(QA_SetColor.AlphaProperty));
        Assert.Equal(QA_SetColor.GradShaderName, MaterialOf("Pic").Shader.Name);
        Assert.Equal(Tinted, MaterialOf("Pic/Flat").Shader.Name);
        // With waitEndAction set, the jump does not finish the action, and three frames later the
        // state is still held.
        Assert.Equal("Run", StateOf("Runner"));
    }

    [Fact]
    public void VectorAlphaMovesAtItsSpeedAndFinishesOnArrival()
    {
        Load("Fades", Obj("Runner", Listening("{ type: QA_SetColor, gameObject: { ref: Pic }, alpha: 0, time: 0.5, waitEndAction: true }")) + Obj("Pic", Mesh("Grad")));
        Go("Runner");   // the routine's first step runs at once
        // The first value is read without a step, because Go has already made the first move.
        // ToArray runs the query just once, which matters since reading it again would step the
        // host again.
        var steps = Enumerable.Range(0, 2).Select(i => { if (i > 0) host.Step(); return MaterialOf("Pic").GetFloat(QA_SetColor.AlphaProperty); }).ToArray();
        Assert.Equal(new[] { 0.5f, 0f }, steps);   // speed 1 / 0.5 s, a quarter second a frame
        Assert.Equal("Run", StateOf("Runner"));
        // Arrival at 0 does not end the state in the same frame: the action finishes one frame
        // later.
        host.Step();
        Assert.Equal("Idle", StateOf("Runner"));
    }
}
