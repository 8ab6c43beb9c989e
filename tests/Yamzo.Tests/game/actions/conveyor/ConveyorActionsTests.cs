/*
 * Checks each conveyor action by its visible results, in one of two ways. Actions that only draw
 * numbers are built directly and entered with OnEnter, over many random seeds, so the tests check
 * ranges and relations between values, not fixed numbers. The others are written as content text,
 * loaded into a small scene and run by that scene's machine while the host steps frames. These
 * tests then read the transforms, materials, variables, active state or heard events. Actions
 * loaded through Listening start only once Go is called.
 */
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Xunit;
using Zoriri.Runtime.Tests;
using static Zoriri.Runtime.Tests.AppearanceContent;

namespace Zoriri.GameActions.Conveyor.Tests;

/// <summary>The conveyor game's actions (and the cosmoport's bubble), run by machines of small content scenes.</summary>
public sealed class ConveyorActionsTests : MachineSceneTest
{
    public ConveyorActionsTests()
    {
        Write(content);
        // Step counts below rest on this frame length: 8 steps are 0.16 s and 200 steps are 4 s.
        // Changing it means recounting the tests that stop partway through a movement.
        host.FrameDelta = 0.02f;
    }

    private static FsmComponent MachineOf(string path) => SceneObject.Find(path)!.GetComponent<FsmComponent>()!;

    /// <summary>
    /// Convert.ToInt32 turns a null element into 0. The checks for drawn values start at 1 and
    /// would catch that, but the mark checks accept 0.
    /// </summary>
    private static int[] Ints(FsmArray a) => a.Values.Select(v => System.Convert.ToInt32(v)).ToArray();

    /// <summary>
    /// Both sides of 6 are covered, because the stricter checks on gaps and distinct values apply
    /// only from 6 up.
    /// </summary>
    public static TheoryData<int> Maxima => new() { 3, 4, 5, 6, 7, 10 };

    /// <summary>
    /// Stages 0 and 2 need the larger number on the conveyor, stage 1 on the box. With a maximum of
    /// 3 this leaves little choice: stages 0 and 2 must exceed a box value of at least 1, so they
    /// take 2 and 3, and stage 1 gets 1 on the conveyor.
    /// </summary>
    [Theory]
    [MemberData(nameof(Maxima))]
    public void EveryEntryDrawsThreeComparablePairsAndEnds(int max)
    {
        var draw = new QC_CON_GenerateConveyerValues { maxValue = max };
        for (int run = 0; run < 60; run++)
        {
            // Seeding with the run number makes a failing draw repeatable.
            Random.InitState(run);
            // New arrays for each run, so the length of 3 counts only what this entry wrote.
            draw.ConvValuesArray = new FsmArray { ElementKind = VariableKind.Int };
            draw.BoxBaluesArray = new FsmArray { ElementKind = VariableKind.Int };
            // The same action entered again and again: a kept check buffer would fill up and loop for ever.
            draw.OnEnter();
            int[] conv = Ints(draw.ConvValuesArray), box = Ints(draw.BoxBaluesArray);
            Assert.Equal(3, conv.Length);
            Assert.Equal(3, box.Length);
            Assert.Equal(3, conv.Distinct().Count());
            for (int e = 0; e < 3; e++)
            {
                Assert.InRange(conv[e], 1, max);
                Assert.InRange(box[e], 1, max);
                if (e == 1) Assert.True(conv[e] < box[e], $"stage 1 shows more on the box: {conv[e]} / {box[e]}");
                else Assert.True(conv[e] > box[e], $"stage {e} shows more on the conveyor: {conv[e]} / {box[e]}");
                if (max >= 6) Assert.InRange(System.Math.Abs(conv[e] - box[e]), 2, 5);
            }
            // At a maximum of 6 the three pairs must use each number from 1 to 6 exactly once.
            if (max >= 6) Assert.Equal(6, conv.Concat(box).Distinct().Count());
        }
    }

    /// <summary>
    /// Three different conveyor values cannot fit into 1 to 2, so the draw has to reach 3 despite
    /// the given maximum. No arrays are assigned here; the action's own are read back.
    /// </summary>
    [Fact]
    public void AMaximumTooSmallForThreeStagesDrawsUpToThree()
    {
        var draw = new QC_CON_GenerateConveyerValues { maxValue = 2 };
        draw.OnEnter();
        Assert.True(draw.Finished);
        Assert.Equal(3, Ints(draw.ConvValuesArray).Distinct().Count());
        Assert.All(Ints(draw.ConvValuesArray).Concat(Ints(draw.BoxBaluesArray)), v => Assert.InRange(v, 1, 3));
    }

    /// <summary>
    /// The expected numbers are child indexes in the order they are stored: 10 children with 3
    /// blinks give C9, C4, C3. Pairs without a choice, such as 2 children or 0 blinks, give an
    /// empty array, and the state must still reach Done.
    /// </summary>
    [Theory]
    [InlineData(6, 5, new[] { 5, 4, 2, 1, 0 })]
    [InlineData(4, 2, new[] { 2, 3 })]
    [InlineData(10, 3, new[] { 9, 4, 3 })]
    [InlineData(2, 2, new int[0])]
    [InlineData(11, 1, new int[0])]
    [InlineData(5, 0, new int[0])]
    public void TheBlinkTableChoosesTheChildren(int children, int blinks, int[] expected)
    {
        var kids = "";
        for (int i = 0; i < children; i++) kids += $"  - name: C{i}\n";
        Load("Blink", Obj("Group", Machine($"{{ type: QC_GetBlinkObjectsArray, blinkCount: {blinks}, StoreArray: {{ var: picked }} }}", "{ picked: { array: [], of: sceneObject } }"), kids));
        var picked = MachineOf("Group").Fsm!.Variables.Get<FsmArray>("picked")!;
        Assert.Equal("Done", MachineOf("Group").ActiveStateName);
        Assert.Equal(expected.Select(i => $"C{i}").ToArray(), picked.Values.Select(o => ((SceneObject)o!).Name).ToArray());
    }

    /// <summary>
    /// Builds Body &gt; PUPIL_L &gt; Shine, with Shine there to show that passing over the eye does
    /// not pass over what hangs below it. An empty material leaves out all three meshes.
    /// </summary>
    private void LoadBlinkTree(string action, string material = "Tinted") =>
        Load("Glow", Obj("Body", (material.Length > 0 ? Mesh(material) : "") + Listening(action),
            Obj("PUPIL_L", material.Length > 0 ? Mesh(material) : "", Obj("Shine", material.Length > 0 ? Mesh(material) : ""))));

    [Fact]
    public void TheBlinkColoursTheBodyButNotTheEyeAndEndsOnTime()
    {
        LoadBlinkTree("{ type: QC_CON_BlinkGroup, isRecursive: true, FromColor: [0, 0, 0, 1], ToColor: [1, 1, 1, 1], time: 0.1, finishEvent: Fin }");
        Go("Body");
        host.Step(8);   // one counting frame, then 0.1 s
        Assert.Equal(Color.White, MaterialOf("Body").Color);
        Assert.Equal(Color.White, MaterialOf("Body/PUPIL_L/Shine").Color);
        Assert.Equal(Orange, MaterialOf("Body/PUPIL_L").Color);
        // The whole list is compared, so a second Fin in the spare frames after the blink would
        // fail too.
        Assert.Equal(new[] { "Fin" }, MachineHeard.Events);
    }

    [Theory]
    [InlineData("")]        // nothing to colour: ends instead of waiting for ever
    [InlineData("Tinted")]  // with a time of 0 the end colour comes in the second frame
    public void TheBlinkEndsWithNothingToColourOrNoTime(string material)
    {
        LoadBlinkTree("{ type: QC_CON_BlinkGroup, isRecursive: true, FromColor: [0, 0, 0, 1], ToColor: [0, 0, 1, 1], time: 0, finishEvent: Fin }", material);
        Go("Body");
        host.Step(2);
        Assert.Equal(new[] { "Fin" }, MachineHeard.Events);
        if (material.Length > 0) Assert.Equal(new Color(0f, 0f, 1f, 1f), MaterialOf("Body").Color);
    }

    /// <summary>
    /// Unlike the blink's pupil, a child named in UnprocessedObjectsNames shields its whole
    /// subtree: Knob keeps its shader because it is under Lid, while its uncle Side is outlined.
    /// The zero time goes with SetOutlineByTime, so the timed path must still end with the full
    /// size of 3.
    /// </summary>
    [Fact]
    public void AnOutlineLeavesTheNamedChildAndItsTreeAndAZeroFadeFinishes()
    {
        Load("Outline", Obj("Crate", Mesh("Tinted") + Machine("{ type: QC_CON_MakeOutline, isRecursive: true, OutlineColor: [1, 0, 0, 1], OutlineSize: 3, UnprocessedObjectsNames: [Lid], SetOutlineByTime: true, _Time: 0 }"),
            Obj("Lid", Mesh("Tinted"), Obj("Knob", Mesh("Tinted"))) + Obj("Side", Mesh("Tinted"))));
        host.Step(2);
        Assert.Equal("Done", MachineOf("Crate").ActiveStateName);
        Assert.Equal(3f, MaterialOf("Crate/Side").GetFloat("_OutlineSize"));
        Assert.Equal(new Color(1f, 0f, 0f, 1f), MaterialOf("Crate").GetColor("_OutlineColor"));
        Assert.Equal(Tinted, MaterialOf("Crate/Lid").Shader.Name);
        Assert.Equal(Tinted, MaterialOf("Crate/Lid/Knob").Shader.Name);
    }

    /// <summary>
    /// Returns the live action from the running machine, so a test can read the points and
    /// amplitude it drew. The duck has a parent because its positions are compared in local space.
    /// </summary>
    private QC_CON_WaterBehaviour Floating(string speed, bool dropped)
    {
        Load("Water", "  - name: Pool\n    children:\n" + SceneMachines.Indent(Obj("Duck", Machine($"{{ type: QC_CON_WaterBehaviour, speed: {speed}, dropped: {(dropped ? "true" : "false")} }}")), 4));
        return (QC_CON_WaterBehaviour)MachineOf("Pool/Duck").Fsm!.GetState("Run")!.Actions[0];
    }

    [Fact]
    public void ADroppedObjectGoesDownLevelFirstThenSwaysWithTilts()
    {
        var duck = Floating("400", dropped: true);
        var t = SceneObject.Find("Pool/Duck")!.Transform;
        Assert.InRange(duck.UpPoint.Y, 50f, 100f);
        Assert.InRange(duck.DownPoint.Y, -100f, -50f);
        Assert.InRange(duck.Amplitude, 8, 15);
        host.StepUntil(() => !duck.Moving, 200);
        Assert.Equal(duck.DownPoint, t.LocalPosition);
        Assert.Equal(0f, t.LocalEulerAngles.Z, 3);     // the drop ends level
        // Moving is false at the end of the drop. Without this step the next wait could be met at
        // once, before the rise has begun.
        host.Step();
        host.StepUntil(() => !duck.Moving, 200);
        Assert.Equal(duck.UpPoint, t.LocalPosition);
        // Euler angles may come back as 0 to 360, so a tilt of -8 reads as 352; this maps it to -8
        // again. The amplitude has no sign, hence the absolute value below.
        float z = t.LocalEulerAngles.Z > 180f ? t.LocalEulerAngles.Z - 360f : t.LocalEulerAngles.Z;
        Assert.Equal(duck.Amplitude, System.Math.Abs(z), 2);
    }

    [Fact]
    public void WithoutSpeedTheObjectStaysPut()
    {
        var duck = Floating("0", dropped: false);
        var at = SceneObject.Find("Pool/Duck")!.Transform.LocalPosition;
        host.Step(30);
        Assert.False(duck.Moving);
        Assert.Equal(at, SceneObject.Find("Pool/Duck")!.Transform.LocalPosition);
    }

    [Fact]
    public void ChildrenAreMatchedByTagBeforeName()
    {
        Load("Tags", Obj("Belt", Machine("{ type: QC_CON_ChildCountWithTag, tag: Food, ChildName: Box, storeResult: { var: n }, ArrayResult: { var: found } }", "{ n: { int: -1 }, found: { array: [], of: sceneObject } }"),
            "  - { name: Box, tag: Food }\n  - name: Box\n  - { name: Pear, tag: Food }\n"));
        var v = MachineOf("Belt").Fsm!.Variables;
        Assert.Equal(2, v.Get<FsmInt>("n")!.Value);
        // The count alone proves little, since matching by name would also find two, both called
        // Box. The names show that the untagged Box was left out and Pear taken in. The count's
        // start of -1 shows that it was written.
        Assert.Equal(new[] { "Box", "Pear" }, v.Get<FsmArray>("found")!.Values.Select(o => ((SceneObject)o!).Name).ToArray());
    }

    /// <summary>
    /// The number asked for is not the number marked: 2 asked of 6 slots gives 3 or 4 marks, and 4
    /// asked gives exactly 5. Each slot holds 0 or 1, so the sum is the number of marked slots.
    /// </summary>
    [Theory]
    [InlineData(2, 6, 3, 4)]
    [InlineData(4, 6, 5, 5)]
    [InlineData(6, 6, 6, 6)]      // every slot, the last one too
    [InlineData(6, 4, 4, 4)]      // more marks than slots: every slot, and the drawing ends
    public void TheMarksAreDrawnIntoDistinctSlots(int asked, int slots, int least, int most)
    {
        var seenLast = false;
        for (int seed = 0; seed < 40; seed++)
        {
            Random.InitState(seed);
            var a = new QC_CON_GenerateNessesaryArray { nessesaryCount = asked, CountInCycle = slots };
            a.OnEnter();
            var marks = Ints(a.NessesaryArray);
            Assert.Equal(slots, marks.Length);
            Assert.InRange(marks.Sum(), least, most);
            Assert.All(marks, m => Assert.InRange(m, 0, 1));
            // One draw may well leave the last slot empty, so the result is gathered over all 40
            // seeds.
            seenLast |= marks[^1] == 1;
        }
        Assert.True(seenLast, "the last slot can be marked");
    }

    [Fact]
    public void TheBodyIsSetUpAndPushed()
    {
        Load("Body", Obj("Crate", "      - type: Rigidbody2D\n" + Machine("{ type: QC_CON_BODY2D, Mass: 3, GravityScale: 0.5, Interpolatate: true, Simulated: true, ContiniousDetectionMode: true }"))
            + Obj("Ball", "      - type: Rigidbody2D\n        gravityScale: 0\n" + Machine("{ type: QC_CON_BODY2D_VELOCITY, Velocity: [4, 1], EveryFrame: true }")));
        var crate = SceneObject.Find("Crate")!.GetComponent<Rigidbody2D>()!;
        Assert.Equal(3f, crate.Mass);
        Assert.Equal(0.5f, crate.GravityScale);
        Assert.Equal(RigidbodyInterpolation2D.Interpolate, crate.Interpolation);
        Assert.Equal(CollisionDetectionMode2D.Continuous, crate.CollisionDetectionMode);
        var ball = SceneObject.Find("Ball")!.GetComponent<Rigidbody2D>()!;
        // Wiping the velocity shows that EveryFrame writes it again on the next frame, not just on
        // entry. The ball has no gravity, so the exact comparison holds, and its state stays in
        // Run.
        ball.Velocity = Vector2.Zero;
        host.Step();
        Assert.Equal(new Vector2(4f, 1f), ball.Velocity);
        Assert.Equal("Run", MachineOf("Ball").ActiveStateName);
    }

    [Theory]
    [InlineData("0.5")]
    [InlineData("0")]     // no time: the target at once, no division by zero
    public void TheZoomReachesItsTargetAndFinishes(string time)
    {
        // The action is given no camera, so the scene supplies one tagged MainCamera, starting at
        // 820 to be well away from the target of 680.
        Load("Zoom", "  - name: Main Camera\n    tag: MainCamera\n    components:\n      - { type: Camera, orthographic: true, orthographicSize: 820 }\n"
            + Obj("Zoomer", Machine($"{{ type: QC_CON_ResizeAspectByTime, TargetOrthographicSize: 680, _Time: {time} }}")));
        host.StepUntil(() => MachineOf("Zoomer").ActiveStateName == "Done", 200);
        Assert.Equal("Done", MachineOf("Zoomer").ActiveStateName);
        Assert.Equal(680f, SceneObject.Find("Main Camera")!.GetComponent<Camera>()!.OrthographicSize, 3);
    }

    [Fact]
    public void TheShakeStaysInsideItsRadius()
    {
        Load("Shake", "  - name: Holder\n    children:\n" + SceneMachines.Indent(Obj("Crate", Machine("{ type: QC_CON_ShakeObject, ShakeRadius: 5 }")), 4));
        var t = SceneObject.Find("Holder/Crate")!.Transform;
        var seen = new HashSet<Vector3>();
        for (int i = 0; i < 20; i++)
        {
            host.Step();
            Assert.True(new Vector2(t.LocalPosition.X, t.LocalPosition.Y).Length() <= 5f);
            Assert.Equal(0f, t.LocalPosition.Z);
            seen.Add(t.LocalPosition);
        }
        // More than 10 different positions in 20 frames are enough, which leaves room for a chance
        // repeat.
        Assert.True(seen.Count > 10, "it moves every frame");
    }

    [Fact]
    public void TheBubbleSquashesSpringsBackAndReportsOnce()
    {
        Load("Bubble", Obj("Bubble", Listening("{ type: QC_COSMOPORT_BUBBLE, FinishEvent: Fin }")));
        var t = SceneObject.Find("Bubble")!.Transform;
        Go("Bubble");
        // Each axis has 0.2 to go: three frames cover 3 × 0.06 = 0.18, the fourth passes it. The
        // event must still be missing here, as it belongs to the end of the way back.
        host.Step(4);   // 3 per second for 0.067 s: squashed
        Assert.True(Vector3.Distance(new Vector3(1.2f, 0.8f, 1f), t.LocalScale) < 1e-4f, $"squashed: {t.LocalScale}");
        Assert.Empty(MachineHeard.Events);
        host.Step(4);
        Assert.True(Vector3.Distance(Vector3.One, t.LocalScale) < 1e-4f, $"round again: {t.LocalScale}");
        Assert.Equal(new[] { "Fin" }, MachineHeard.Events);
    }
}
