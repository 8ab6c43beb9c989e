/*
 * Runs two timed group fades, one of which can wait before it starts, through machines that record
 * the finish event. A fade first spends a frame counting the objects it visits, then changes their
 * alpha each frame until it ends and sends Fin. The tests follow this through the action's own
 * counters, updateCount and childCount, and through the material and text colours. They cover the
 * pace, the end of a fade on faint objects, a second entry and a zero duration.
 */
using Engine;
using Engine.StateMachines;
using Xunit;
using Zoriri.Runtime.Tests;
using static Zoriri.Runtime.Tests.AppearanceContent;

namespace Zoriri.GameActions.GroupFade.Tests;

/// <summary>The cooking and plate games' timed group fades, run by content machines at 50 frames a second.</summary>
public sealed class GroupFadeActionsTests : MachineSceneTest
{
    public GroupFadeActionsTests()
    {
        Write(content);
        host.FrameDelta = 0.02f;
    }

    /// <summary>
    /// Reaches the live action inside the Fader's Run state, so its counters can be read while the
    /// machine runs it. The fade must stay the first action of that state.
    /// </summary>
    private static GroupFadeAction Fade => (GroupFadeAction)SceneObject.Find("Fader")!.GetComponent<FsmComponent>()!.Fsm!.GetState("Run")!.Actions[0];

    /// <summary>
    /// Only B has children, so a flat fade visits three objects; a recursive one makes 3 + 2 · 2 =
    /// 7 visits.
    /// </summary>
    private void LoadThree(string action) =>
        Load("Fade", Obj("Fader", Listening(action)) + Obj("A", Mesh("Tinted")) + Obj("B", Mesh("Tinted"), Obj("B1", Mesh("Tinted")) + Obj("B2", Mesh("Tinted"))) + Obj("C", Mesh("Tinted")));

    [Theory]
    [InlineData("QF_COO_AplhaSetter", "false", 3)]
    [InlineData("QF_HOL_Appeare_Dissapeare_Wait", "false", 3)]
    [InlineData("QF_COO_AplhaSetter", "true", 7)]   // B's two children are each visited twice
    public void AFadeInLastsItsTimeWhateverTheNumberOfVisits(string action, string recursive, int visits)
    {
        LoadThree($"{{ type: {action}, objs: [{{ ref: A }}, {{ ref: B }}, {{ ref: C }}], timeToFinish: 2, appare: true, dissappare: false, recursive: {recursive}, alpha: true, finishEvent: Fin }}");
        Go("Fader");
        host.StepUntil(() => Fade.updateCount == 2, 5);     // the counting frame (after the plate's one frame of waiting), then the first fading one
        Assert.Equal(visits, Fade.childCount);
        float first = MaterialOf("A").Color.A;
        host.Step();
        // One frame of 0.02 s out of 2 s is 0.01 of alpha. The step must stay the same with seven
        // visits, although B1 and B2 are reached twice a frame.
        Assert.Equal(0.01f, MaterialOf("A").Color.A - first, 4);
        host.StepUntil(() => MachineHeard.Events.Count > 0, 200);
        Assert.InRange(Fade.updateCount, 100, 102);    // 2 s at 50 frames a second, after the counting frame
        var end = MaterialOf("C").Color;
        Assert.Equal((1f, 1f, 1f), (end.R, end.G, end.B));
        // The last step may carry alpha slightly past 1, so only the lower bound is checked.
        Assert.True(end.A >= 1f, $"alpha {end.A}");
        Assert.Equal(new[] { "Fin" }, MachineHeard.Events);
    }

    [Fact]
    public void APlateFadeOutOfObjectsAlreadyFaintEndsInsteadOfStandingStill()
    {
        LoadThree("{ type: QF_HOL_Appeare_Dissapeare_Wait, objs: [{ ref: A }, { ref: C }], timeToFinish: 1, appare: false, dissappare: true, recursive: false, alpha: true, finishEvent: Fin, waiting: 0 }");
        // A full fade of 1 s would take 50 frames. From 0.04 and 0.05 alpha runs out within a few,
        // and Fin must then come at once.
        MaterialOf("A").Color = new Color(1f, 1f, 1f, 0.04f);
        MaterialOf("C").Color = new Color(1f, 1f, 1f, 0.05f);
        Go("Fader");
        host.Step(4);
        Assert.Equal(new[] { "Fin" }, MachineHeard.Events);
        Assert.Equal(0f, MaterialOf("A").Color.A);
        Assert.Equal(0f, MaterialOf("C").Color.A);
    }

    [Fact]
    public void ThePlateWaitComesOnceAndASecondEntryCountsAfresh()
    {
        LoadThree("{ type: QF_HOL_Appeare_Dissapeare_Wait, objs: [{ ref: A }, { ref: C }], timeToFinish: 0.5, appare: false, dissappare: true, recursive: false, alpha: false, finishEvent: Fin, waiting: 1 }");
        Go("Fader");
        // 45 frames are 0.9 s, short of the 1 s wait, so nothing has been counted and the colour
        // is untouched.
        host.Step(45);
        Assert.Equal(0, Fade.updateCount);
        Assert.Equal(Orange, MaterialOf("A").Color);
        host.StepUntil(() => MachineHeard.Events.Count > 0, 200);
        Assert.Equal("TikoUber/RGBA/TC/Blend: Alpha", MaterialOf("A").Shader.Name);
        Assert.Equal(new Color(1f, 1f, 1f, 0f), MaterialOf("A").Color);

        // Both materials are made opaque again, otherwise the second fade would have nothing left
        // to lower.
        MaterialOf("A").Color = Color.White;
        MaterialOf("C").Color = Color.White;
        // Run is entered again with the same action object, so counters left over from the first
        // fade would show up here.
        Go("Fader");
        host.Step(2);
        // No second wait; a fresh counting frame finds the two objects again, not four.
        Assert.Equal(2, Fade.updateCount);
        Assert.Equal(2, Fade.childCount);
        Assert.True(MaterialOf("A").Color.A < 1f);
    }

    [Fact]
    public void ACookingFadeOutEndsItsTextAtAlphaZeroAndAZeroTimeEndsAtOnce()
    {
        Load("Fade", Obj("Fader", Listening("{ type: QF_COO_AplhaSetter, objs: [{ ref: Label }, { ref: A }], timeToFinish: 0, appare: false, dissappare: true, recursive: false, alphaOptional: false, finishEvent: Fin }"))
            + Obj("Label", "      - { type: TextMesh, text: \"3\", color: [0.2, 0.4, 0.6, 1] }\n") + Obj("A", Mesh("Tinted")));
        Go("Fader");
        host.Step(3);
        Assert.Equal(new[] { "Fin" }, MachineHeard.Events);
        var text = SceneObject.Find("Label")!.GetComponent<TextMesh>()!;
        // The text keeps its own red, green and blue and loses only its alpha.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0f), text.Color);
        Assert.Equal(QF_COO_AplhaSetter.SeparateAlphaShader, MaterialOf("A").Shader.Name);
        Assert.Equal(0f, MaterialOf("A").Color.A);
    }
}
