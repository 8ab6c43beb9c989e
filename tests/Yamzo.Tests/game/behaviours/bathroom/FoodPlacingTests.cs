/*
 * Runs the actions that take the food out of a popped bubble and put it into a basket slot or
 * aside. One state, Pop, holds the chain, and its actions hand results to each other through the
 * machine's variables: the target basket, the chosen place, the food and a counter. Each test
 * loads a food onto the runner with Pop, then checks the food's new parent, the counter and the
 * events a listener object recorded. The last test runs the basket check and the pool resetter in
 * states of their own.
 */
using Engine;
using Engine.StateMachines;
using Xunit;
using Zoriri.Runtime.Tests;

namespace Common.Scenes.ScenesYZ1.GAMES._BATHROOM.Actions.Tests;

public sealed class FoodPlacingTests : BathroomScene
{
    /// <summary>
    /// A basket's letter is carried by the object under its FruitIcon, and its slots are the Place
    /// children. There are four foods of letter a for three slots, so the fourth meets a full
    /// basket; Other has a letter no basket shows.
    /// </summary>
    private const string World = """
          - name: BasketA
            children:
              - { name: FruitIcon, children: [ { name: Apple, components: [ { type: FoodLangManager, TranslitLetter: a } ] } ] }
              - { name: Place1 }
              - { name: Place2 }
              - { name: Place3 }
          - { name: Aside }
          - { name: Food1, components: [ { type: FoodLangManager, TranslitLetter: a } ] }
          - { name: Food2, components: [ { type: FoodLangManager, TranslitLetter: a } ] }
          - { name: Food3, components: [ { type: FoodLangManager, TranslitLetter: a } ] }
          - { name: Food4, components: [ { type: FoodLangManager, TranslitLetter: a } ] }
          - { name: Other, components: [ { type: FoodLangManager, TranslitLetter: b } ] }
        """;

    /// <summary>
    /// Order matters: the basket is found first, then a slot in it, and both checks read that slot
    /// before the food is moved. IsLastFood stands before the emotion sender, so Filled is heard
    /// before Happy. SetFoodParent comes last because it writes the aside holder into an empty
    /// place variable, which would otherwise look like a real slot to the checks.
    /// </summary>
    private const string Chain = """
        - { type: GetTargetBasket, TargetBasket: { var: target }, Baskets: { var: baskets } }
        - { type: FoodPlacer, PlaceForFood: { var: place }, TargetBasket: { var: target }, foodToPlace: { var: food }, CorrectFoodCounter: { var: counter } }
        - { type: IsLastFood, basket: { var: target }, PlaceForFood: { var: place }, EventTarget: { target: object, object: { ref: Heard } }, BasketFilledEvent: Filled }
        - { type: FoodEmotionEventSender, PlaceForFood: { var: place }, EventTarget: { target: object, object: { ref: Heard } }, PositiveEmotion: Happy, NegativeEmotion: Sad }
        - { type: SetFoodParent, Food: { var: food }, Parent: { var: place }, PlaceForWrongFood: { ref: Aside } }
        """;

    /// <summary>
    /// The machine waits in an empty state until Pop enters the chain. The Heard listener records
    /// each event as its own name, a colon and the event name.
    /// </summary>
    private Fsm Placing(int counter) => Scene(World + "\n" + SceneMachines.Listener("Heard", "", "Filled", "Happy", "Sad"),
        $"baskets: {{ array: [ {{ ref: BasketA }} ], of: sceneObject }}, target: {{ sceneObject: null }}, place: {{ sceneObject: null }}, food: {{ sceneObject: null }}, counter: {{ int: {counter} }}",
        new[] { "Filled", "Happy", "Sad" }, ("Wait", "[]"), ("Pop", Chain));

    /// <summary>The popped bubble (the runner) holds the food; the chain places it.</summary>
    private SceneObject Pop(Fsm fsm, string food)
    {
        // The recorded events are shared static state, so they are emptied before each pop to
        // compare only what that pop sent.
        MachineHeard.Events.Clear();
        var f = SceneObject.Find(food)!;
        // Puts the food under the runner, so a changed parent afterwards shows that the chain
        // moved it.
        f.Transform.SetParent(SceneObject.Find("Runner")!.Transform, false);
        Var<FsmSceneObject>(fsm, "food").Value = f;
        Enter(fsm, "Pop");
        return f;
    }

    [Fact]
    public void FoodsFillTheSlotsInOrderAndTheThirdReportsTheBasketFull()
    {
        var fsm = Placing(counter: 3);
        // The counter goes 3, 2, 1, 0 while the slots fill from Place1 to Place3. Filled is sent
        // only with the third food, ahead of its Happy.
        for (int i = 1; i <= 3; i++)
        {
            var food = Pop(fsm, "Food" + i);
            Assert.Equal("Place" + i, food.Transform.Parent!.SceneObject.Name);
            Assert.Equal(3 - i, Var<FsmInt>(fsm, "counter").Value);
            Assert.Equal(i == 3 ? new[] { "Heard:Filled", "Heard:Happy" } : new[] { "Heard:Happy" }, MachineHeard.Events.ToArray());
            Assert.Equal("Idle", fsm.ActiveStateName);
        }

        // A full basket: the food is put aside, sadly, and the counter still drops (never below 0).
        Var<FsmInt>(fsm, "counter").Value = 2;
        // Food4 has the right letter, so the basket is still found and the counter goes from 2 to
        // 1, but no slot is free.
        var fourth = Pop(fsm, "Food4");
        Assert.Equal(1, Var<FsmInt>(fsm, "counter").Value);
        // The slot variable was empty; the wrong-food holder took its place there.
        Assert.Same(SceneObject.Find("Aside"), Var<FsmSceneObject>(fsm, "place").Value);
        Assert.Equal("Aside", fourth.Transform.Parent!.SceneObject.Name);
        // Filled is not sent a second time for a basket that was already full.
        Assert.Equal(new[] { "Heard:Sad" }, MachineHeard.Events.ToArray());
    }

    [Fact]
    public void AFoodOfAnotherLetterIsPutAsideAndLeavesTheCounterAlone()
    {
        var fsm = Placing(counter: 2);
        // No basket shows its letter: the target stays the basket found before.
        Var<FsmSceneObject>(fsm, "target").Value = SceneObject.Find("BasketA");
        var other = Pop(fsm, "Other");
        Assert.Same(SceneObject.Find("BasketA"), Var<FsmSceneObject>(fsm, "target").Value);
        // Unlike a matching food that finds the basket full, a food of the wrong letter does not
        // lower the counter.
        Assert.Equal(2, Var<FsmInt>(fsm, "counter").Value);
        Assert.Equal("Aside", other.Transform.Parent!.SceneObject.Name);
        Assert.Equal(new[] { "Heard:Sad" }, MachineHeard.Events.ToArray());
    }

    [Fact]
    public void WithoutABasketTheLastFoodCheckWaitsAndTheResetterStaysAfterMovingEveryChild()
    {
        // Check and Reset are separate states, so each action can be watched alone for whether it
        // ends its state.
        var fsm = Scene("  - { name: Pool }", "target: { sceneObject: null }, place: { sceneObject: null }", new string[0], ("Wait", "[]"),
            ("Check", "- { type: IsLastFood, basket: { var: target }, PlaceForFood: { var: place } }"),
            ("Reset", "- { type: FoodToPoolReseter, WrongFoodPool: { ref: Pool } }"));
        Enter(fsm, "Check");
        // With no target basket the check neither fails nor finishes, so three steps later the
        // machine is still in Check.
        host.Step(3);
        Assert.Equal("Check", fsm.ActiveStateName);

        var runner = SceneObject.Find("Runner")!;
        // Several children are needed here: the runner's child list shrinks with each move, and a
        // loop that skipped siblings would leave some behind.
        for (int i = 0; i < 4; i++) new SceneObject("Wrong" + i).Transform.SetParent(runner.Transform, false);
        Enter(fsm, "Reset");
        host.Step(3);
        Assert.Equal(0, runner.Transform.ChildCount);
        Assert.Equal(4, SceneObject.Find("Pool")!.Transform.ChildCount);
        // The resetter does not finish its state, even with nothing left to move.
        Assert.Equal("Reset", fsm.ActiveStateName);
    }
}
