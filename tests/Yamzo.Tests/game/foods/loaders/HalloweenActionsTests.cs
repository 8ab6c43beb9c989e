/*
 * Runs the Halloween scene actions inside small state machines and checks what they leave in the
 * scene or in global variables. The naming test writes and loads a scene of its own, while the
 * others hand YAML to kit.Run, actions first and scene objects second. xUnit builds a new instance
 * per test case, so a case gets a fresh kit and Dispose ends it.
 */
using System;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Xunit;

namespace Zoriri.Tests;

public sealed class HalloweenActionsTests : IDisposable
{
    private readonly LoaderTestKit kit = new();

    public void Dispose() => kit.Dispose();

    /// <summary>
    /// The number is (group - 1) · 3 + slot: GROUP_XX2 with S_1 gives 3 + 1 = 4, hence P4 and
    /// 4_PERS. A slot that is no number, group 7 or a group without a suffix leaves both names
    /// alone.
    /// </summary>
    [Theory]
    [InlineData("GROUP_XX1", "S_2", "P2", "2_PERS")]
    [InlineData("GROUP_XX2", "S_1", "P4", "4_PERS")]
    [InlineData("GROUP_XX3", "S_3", "P9", "9_PERS")]
    [InlineData("GROUP_XX2", "S_x", "Dancer", "Child")]
    [InlineData("GROUP_XX7", "S_1", "Dancer", "Child")]
    [InlineData("GROUP", "S_1", "Dancer", "Child")]
    public void ADancerIsNamedByItsGroupAndSlot(string group, string slot, string name, string childName)
    {
        kit.Content.Write("Scenes/Dance.scene.yaml", $$"""
            objects:
              - name: {{group}}
                children:
                  - name: Row
                    children:
                      - name: {{slot}}
                        children:
                          - name: Dancer
                            components:
                              - type: FsmComponent
                                fsm: { states: [{ name: Name, actions: [{ type: Sevik_Halloween_NameForScenario }] }] }
                            children: [{ name: Child }]
            """);
        SceneManager.LoadScene("Dance");
        kit.Host.Step(2);

        // The dancer is reached by its place under the slot because its name is what the action
        // changes.
        var dancer = SceneObject.Find($"{group}/Row/{slot}")!.Transform.GetChild(0).SceneObject;
        Assert.Equal((name, childName), (dancer.Name, dancer.Transform.GetChild(0).SceneObject.Name));
    }

    [Fact]
    public void ACostumeMovesEveryPartInOrderWithTheSourcesTurnAndSize()
    {
        kit.Run("""
            - { type: HalloweenCopyCostume, copyFrom: { ref: Ghost }, copyTo: { ref: Cat } }
            """, """
            - name: Ghost
              transform: { rotation: [0, 0, 30], scale: [2, 2, 2] }
              children:
                - name: GOLOVA
                  children: [{ name: HAT, transform: { position: [0, 1, 0] } }, { name: BOW }, { name: MASK }]
            - name: Cat
              children: [{ name: BODY, children: [{ name: GOLOVA }] }]
            """);

        // The target head sits one level deeper than the ghost's, so equal paths can't be relied
        // on. With several parts, a loop stepping forward while children leave would skip BOW.
        var head = SceneObject.Find("Cat/BODY/GOLOVA")!;
        Assert.Equal("HAT,BOW,MASK", LoaderTestKit.Names(head));
        Assert.Equal(new Vector3(0, 1, 0), head.Transform.GetChild(0).LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), SceneObject.Find("Cat")!.Transform.LocalScale);
        Assert.Equal(0, SceneObject.Find("Ghost/GOLOVA")!.Transform.ChildCount);
    }

    /// <summary>
    /// With i = index - 1, the row is i / 3 and the column i % 3 + 1: index 5 gives row 1 (B) and
    /// column 2, so B2. Index 10 lies past the nine slots and the variable keeps its old object.
    /// </summary>
    [Theory]
    [InlineData(1, "A1")]
    [InlineData(5, "B2")]
    [InlineData(9, "C3")]
    [InlineData(10, "kept")]
    public void TheDancerSlotFollowsTheIndexThreeToARow(int index, string slot)
    {
        var kept = new SceneObject("kept");
        EngineObject.DontDestroyOnLoad(kept);
        var dance = new SceneObject("Dance");
        EngineObject.DontDestroyOnLoad(dance);
        foreach (var row in new[] { "A", "B", "C" })
        {
            var r = new SceneObject("R" + row);
            r.Transform.SetParent(dance.Transform, false);
            var s = new SceneObject("S");
            s.Transform.SetParent(r.Transform, false);
            for (int i = 1; i <= 3; i++) new SceneObject(row + i).Transform.SetParent(s.Transform, false);
        }
        FsmVariables.Global.Add(new FsmInt { Name = Halloween_Reparent.IndexVariable, Value = index });
        FsmVariables.Global.Add(new FsmSceneObject { Name = Halloween_Reparent.GroupVariable, Value = dance });
        // The variable the action writes starts with an object in it, so an untouched result can
        // be told from a cleared one.
        FsmVariables.Global.Add(new FsmSceneObject { Name = "T/Slot", Value = kept });
        kit.Run("""
            - { type: Halloween_Reparent, parent: { global: "T/Slot" } }
            """);

        Assert.Equal(slot, LoaderTestKit.GlobalObject("T/Slot")!.Name);
    }

    [Fact]
    public void ARandomSpotStaysInsideTheVisibleAreaLessItsMargins()
    {
        for (int i = 0; i < 20; i++)
        {
            kit.Run("""
                - { type: Halloween_RandPos, resPos: { global: "T/Spot" }, distance: 5000 }
                """, """
                - name: Main Camera
                  tag: MainCamera
                  transform: { position: [0, 0, -10] }
                  components: [{ type: Camera, orthographic: true, orthographicSize: 1000 }]
                """);
            var spot = LoaderTestKit.Global<FsmVector3>("T/Spot")!.Value;
            var camera = Camera.Main!;
            // The camera stands at x = y = 0, so an aspect of 4/3 allows x up to 1333.3 - 100,
            // about 1233 either way. The top margin is larger than the bottom one, so y runs from
            // -900 to 550.
            float halfW = 1000f * camera.Aspect, margin = camera.Aspect < 1.9f ? 100f : 300f;
            Assert.InRange(spot.X, -halfW + margin, halfW - margin);
            Assert.InRange(spot.Y, -1000f + 100f, 1000f - 450f);
        }
    }
}
