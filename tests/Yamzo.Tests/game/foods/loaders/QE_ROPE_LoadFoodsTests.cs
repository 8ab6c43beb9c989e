/*
 * Plays the rope game's food loader in a scene of two places, a stack of foods, the rope's letter
 * and its duplicate. `RunWith` writes that scene, loads it and steps one frame; the tests then
 * step further and read places, texts and machine state by name. The machine goes from Go to Over
 * on the finishing event and back on "Again", so a test can enter the action a second time. Letter
 * texts and hanging foods are changed from outside to bring about the next round.
 */
using System;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Xunit;

namespace Zoriri.Tests;

public sealed class QE_ROPE_LoadFoodsTests : IDisposable
{
    private readonly LoaderTestKit kit = new();

    public void Dispose() => kit.Dispose();

    /// <summary>
    /// Pasted into the scene as it stands, so the six leading spaces make it an item of the stack's
    /// children. Its box of 2 x 1 against a place of 1 x 1 calls for a scale of 0.5.
    /// </summary>
    private static string Food(string name, string letter) =>
        $"      - {{ name: {name}, components: [{{ type: BoxCollider, size: [2, 1, 1] }}, {{ type: FoodLangManager, OriginalLetter: {letter} }}] }}";

    // Two places on a rope (left, right) with 1 x 1 boxes, a stack of foods, the rope's letter and its duplicate.
    private FsmComponent Run(string parameters, params string[] foods) => RunWith(parameters, "A", foods);

    /// <summary>
    /// Writes its own scene because `kit.Run` offers no variables, events or way back into the
    /// start state. The parameters go inside the action's flow mapping. P0 starts with its collider
    /// disabled so that a test can see it being enabled.
    /// </summary>
    private FsmComponent RunWith(string parameters, string letter, params string[] foods)
    {
        kit.Content.Write("Scenes/Rope.scene.yaml", $$"""
            objects:
              - name: Stack
                children:
            {{string.Join("\n", foods)}}
              - { name: P0, components: [{ type: BoxCollider2D, size: [1, 1], enabled: false }] }
              - { name: P1, transform: { position: [3, 0, 0] }, components: [{ type: BoxCollider2D, size: [1, 1] }] }
              - { name: Letter, transform: { position: [5, 6, 7] }, components: [{ type: TextMesh, text: "{{letter}}" }] }
              - { name: Dup, components: [{ type: TextMesh }] }
              - name: Runner
                components:
                  - type: FsmComponent
                    fsm:
                      start: Go
                      variables: { show: { bool: false } }
                      events: [Over, Again]
                      states:
                        - name: Go
                          actions:
                            - { type: QE_ROPE_LoadFoods, stack: { ref: Stack }, places: [{ ref: P0 }, { ref: P1 }], turns: [left, right],
                                letter: { ref: "Letter:TextMesh" }, letterDublicate: { ref: "Dup:TextMesh" }, canShowDublicate: { var: show },
                                finishGame: Over, {{parameters}} }
                          transitions: { Over: Over }
                        - name: Over
                          transitions: { Again: Go }
            """);
        SceneManager.LoadScene("Rope");
        kit.Host.Step(1);
        return SceneObject.Find("Runner")!.GetComponent<FsmComponent>()!;
    }

    private static SceneObject Hanging(string place) => SceneObject.Find(place)!.Transform.GetChild(0).SceneObject;

    private static TextMesh Text(string name) => SceneObject.Find(name)!.GetComponent<TextMesh>()!;

    [Fact]
    public void EachPlaceTakesAFoodMirroredAndFittedAndOneBeginningLikeAHangingFoodVanishes()
    {
        // The first two foods begin with "A" and "a", which count as the same letter, so the
        // second place has to take a third food from the stack.
        Run("countAllGames: 3", Food("APPLE", "A"), Food("AVOCADO", "a"), Food("BANANA", "B"), Food("CHERRY", "C"));
        kit.Host.Step(1);

        Assert.Equal("APPLE", Hanging("P0").Name);
        Assert.Equal(new Vector3(-0.5f, 0.5f, 0.5f), Hanging("P0").Transform.LocalScale); // mirrored on the left, 2 x 1 into 1 x 1
        Assert.True(SceneObject.Find("P0")!.GetComponent<BoxCollider2D>()!.Enabled);
        Assert.Equal("BANANA", Hanging("P1").Name); // the avocado hung for its frame and went
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), Hanging("P1").Transform.LocalScale);
        Assert.Equal("CHERRY", SceneObject.Find("Stack")!.Transform.GetChild(0).SceneObject.Name);
    }

    /// <summary>
    /// In the first row no letter is an exception: x goes from 5 to 0. In the second both possible
    /// letters are, so the outcome is the same whichever food is picked: x = 300 and a further turn
    /// of -10, also for the duplicate (-58.279 - 10 = -68.279). Height and depth stay at 6 and 7.
    /// </summary>
    [Theory]
    [InlineData("", 0f, 0f, -58.279f)]
    [InlineData("AB", 300f, -10f, -68.279f)]
    public void TheRoutineShowsAHangingFoodsLetterAsTheDuplicateAndEmptiesTheRopesLetter(string exceptions, float x, float turn, float duplicateTurn)
    {
        // The foods' letters are "apple" and "b", yet the duplicate has to show "A" or "B": only
        // the first character, as a capital.
        var fsm = Run($"strLetters: \"{exceptions}\"", Food("APPLE", "apple"), Food("BANANA", "b"), Food("CHERRY", "C"));
        kit.Host.StepSeconds(0.5f);

        Assert.Contains(Text("Dup").Text, new[] { "A", "B" });
        Assert.Equal("", Text("Letter").Text);
        Assert.True(fsm.Fsm!.Variables.Get<FsmBool>("show")!.Value);
        var letter = SceneObject.Find("Letter")!.Transform;
        Assert.Equal(new Vector3(x, 6, 7), letter.LocalPosition);
        Assert.Equal(turn, Normal(letter.LocalEulerAngles.Z), 2);
        Assert.Equal(duplicateTurn, Normal(SceneObject.Find("Dup")!.Transform.LocalEulerAngles.Z), 2);
    }

    [Fact]
    public void WithoutALetterOnTheRopeNoRoutineStarts()
    {
        var fsm = RunWith("countAllGames: 0", "", Food("APPLE", "A"), Food("BANANA", "B"));
        kit.Host.StepSeconds(0.5f);

        Assert.Equal("", Text("Dup").Text);
        // The state holds even with a count of zero games, since the empty letter keeps the
        // routine from starting.
        Assert.Equal("Go", fsm.ActiveStateName);
    }

    [Fact]
    public void TheGamesEndWithTheFinishingEventAndANewEntryPlaysThemAllAgain()
    {
        // Two foods hang at first; the other three are there to refill the places that the test
        // empties.
        var fsm = Run("countAllGames: 1", Food("APPLE", "A"), Food("BANANA", "B"), Food("CHERRY", "C"), Food("DONUT", "D"), Food("EGG", "E"));
        kit.Host.StepSeconds(0.5f);
        // The count of 1 is already reached here, but the end only comes when the rope is filled
        // again.
        Assert.Equal(1, Rope(fsm).GamesShown);

        // The scene shows a letter again and a food leaves the rope: the next filling ends the games.
        Text("Letter").Text = "C";
        EngineObject.Destroy(Hanging("P0"));
        kit.Host.StepSeconds(0.5f);
        Assert.Equal("Over", fsm.ActiveStateName);

        // The letter is set and a place emptied before "Again", so the new entry finds a round to
        // play.
        Text("Letter").Text = "D";
        EngineObject.Destroy(Hanging("P1"));
        fsm.SendEvent("Again");
        kit.Host.StepSeconds(0.5f);
        Assert.Equal("Go", fsm.ActiveStateName);
        // It is 1 and not 2, so entering the state starts the count afresh.
        Assert.Equal(1, Rope(fsm).GamesShown);
    }

    private static QE_ROPE_LoadFoods Rope(FsmComponent fsm) => (QE_ROPE_LoadFoods)fsm.Fsm!.GetState("Go")!.Actions[0];

    /// <summary>
    /// Euler angles may be read back as 0 to 360, so a turn of -10 can come as 350; this brings it
    /// back to -10, while 180 itself stays.
    /// </summary>
    private static float Normal(float degrees) => degrees > 180f ? degrees - 360f : degrees;
}
