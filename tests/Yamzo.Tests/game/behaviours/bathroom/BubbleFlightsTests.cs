/*
 * Tests the flight of a bubble with a food inside, the blower that pops bubbles and the spawner of
 * decorative ones. Scene builds the machine on Runner with an empty first state; the test then
 * prepares Runner, enters the action's state and steps the host to just before and just after the
 * moment a change is due. In the flight tests Runner is itself the bubble, and the food's parent
 * tells whether it is still inside.
 */
using Engine;
using Engine.StateMachines;
using Xunit;

namespace Common.Scenes.ScenesYZ1.GAMES._BATHROOM.Actions.Tests;

public sealed class BubbleFlightsTests : BathroomScene
{
    /// <summary>
    /// A food is correct when a basket holds one with its TranslitLetter: RedApple shares "a" with
    /// the Apple in BasketA, while Cherry's "c" is in neither basket.
    /// </summary>
    private const string World = """
          - name: BasketA
            children: [ { name: FruitIcon, children: [ { name: Apple, components: [ { type: FoodLangManager, TranslitLetter: a } ] } ] } ]
          - name: BasketB
            children: [ { name: FruitIcon, children: [ { name: Banana, components: [ { type: FoodLangManager, TranslitLetter: b } ] } ] } ]
          - { name: Place1 }
          - { name: Correct }
          - { name: Wrong }
          - { name: Bubbles }
          - { name: RedApple, components: [ { type: FoodLangManager, TranslitLetter: a } ] }
          - { name: Cherry, components: [ { type: FoodLangManager, TranslitLetter: c } ] }
        """;

    /// <summary>The runner is the bubble: it starts at y -500 and flies for 2 s with the given food inside.</summary>
    private Fsm Flight(string food, int counter)
    {
        // BasketA is second in the array, so finding RedApple's match takes a look past the first
        // basket.
        var fsm = Scene(World, $"baskets: {{ array: [ {{ ref: BasketB }}, {{ ref: BasketA }} ], of: sceneObject }}, food: {{ sceneObject: {{ ref: {food} }} }}, counter: {{ int: {counter} }}",
            new string[0], ("Wait", "[]"), ("Fly", """
            - type: BubbleFly
              Baskets: { var: baskets }
              YDestination: 500
              Duration: 2
              Food: { var: food }
              BubblesParent: { ref: Bubbles }
              WrongFoodParent: { ref: Wrong }
              CorrectFoodParent: { ref: Correct }
              CorrectFoodCounter: { var: counter }
            """));
        var bubble = SceneObject.Find("Runner")!;
        var holder = new SceneObject("BUBBLE_Holder");
        holder.Transform.SetParent(bubble.Transform, false);
        // Holder, start position and food are set before Fly is entered, as they are the state the
        // flight begins from.
        bubble.Transform.Position = new System.Numerics.Vector3(100, -500, 0);
        SceneObject.Find(food)!.Transform.SetParent(holder.Transform, false);
        Enter(fsm, "Fly");
        return fsm;
    }

    /// <summary>
    /// The last two numbers are the counter just after halfway and at the end. A correct food takes
    /// 1 off, but not below 0; a wrong one leaves it alone; one popped late has been counted off
    /// already and stays in Place1.
    /// </summary>
    [Theory]
    [InlineData("RedApple", 1, "", "Correct", 0, 0)]
    [InlineData("RedApple", 0, "", "Correct", 0, 0)]
    [InlineData("Cherry", 2, "", "Wrong", 2, 2)]
    [InlineData("RedApple", 2, "late", "Place1", 1, 1)]
    // Popped into a basket before halfway: the food placer counts it off, the flight does not again.
    [InlineData("RedApple", 2, "early", "Place1", 2, 2)]
    public void HalfwayUpACorrectFoodLeavesTheCountAndAtTheEndTheFoodStillInTheBubbleGoesBack(string food, int counter, string popped, string parent, int halfway, int after)
    {
        var fsm = Flight(food, counter);
        var bubble = SceneObject.Find("Runner")!;
        var f = SceneObject.Find("Runner/BUBBLE_Holder/" + food)!;
        // Halfway is at 1 s of 2, so the checks at 0.9 s and 1.1 s lie on either side of it.
        host.StepSeconds(0.9f);
        Assert.Equal(counter, Var<FsmInt>(fsm, "counter").Value);
        if (popped == "early") f.Transform.SetParent(SceneObject.Find("Place1")!.Transform, true);
        host.StepSeconds(0.2f);
        // Past mid-flight a rising correct food no longer counts: the next bubbles may carry correct foods again.
        Assert.Equal(halfway, Var<FsmInt>(fsm, "counter").Value);
        Assert.InRange(bubble.Transform.Position.Y, -450f, 499f);
        Assert.Equal(0f, bubble.Transform.Position.X % 1f);
        if (popped == "late") f.Transform.SetParent(SceneObject.Find("Place1")!.Transform, true);
        // This makes 2.1 s in total, just past the end of the flight.
        host.StepSeconds(1f);
        Assert.Equal(after, Var<FsmInt>(fsm, "counter").Value);
        Assert.Equal(parent, f.Transform.Parent!.SceneObject.Name);
        Assert.Equal("Bubbles", bubble.Transform.Parent!.SceneObject.Name);
        Assert.Equal(System.Numerics.Vector3.Zero, bubble.Transform.LocalPosition);
        Assert.False(bubble.ActiveSelf);
        Assert.Equal("Idle", fsm.ActiveStateName);
    }

    [Fact]
    public void LeavingTheStateStopsTheFlightButTheBubbleStillGoesBack()
    {
        var fsm = Flight("Cherry", 0);
        var bubble = SceneObject.Find("Runner")!;
        host.StepSeconds(0.5f);
        fsm.SetState("Wait");
        // Read before another frame runs, so the equality below shows that leaving the state
        // stopped the movement at once.
        float y = bubble.Transform.Position.Y;
        host.StepSeconds(0.5f);
        Assert.Equal(y, bubble.Transform.Position.Y);
        // This brings the total to 2.1 s: the return still happens once the full duration has
        // passed, although the state was left at 0.5 s.
        host.StepSeconds(1.1f);
        Assert.Equal("Bubbles", bubble.Transform.Parent!.SceneObject.Name);
        Assert.Equal("Wrong", SceneObject.Find("Cherry")!.Transform.Parent!.SceneObject.Name);
    }

    [Fact]
    public void TheBlowerPopsEveryBubbleAndSwitchesThemOffASecondLater()
    {
        content.Write("Resources/Anim/Bubble.controller.yaml", "states:\n  - name: Idle\n  - name: BUBBLE_BUM\n");
        var fsm = Scene("", "", new string[0], ("Wait", "[]"), ("Blow", "- type: BubblesBlower"));
        var owner = SceneObject.Find("Runner")!;
        var bubbles = new SceneObject[3];
        for (int i = 0; i < 3; i++)
        {
            bubbles[i] = new SceneObject("Bubble" + i);
            bubbles[i].Transform.SetParent(owner.Transform, false);
            bubbles[i].AddComponent<Animator>().Controller = Resources.Load<AnimatorController>("Anim/Bubble");
        }
        Enter(fsm, "Blow");
        // The state ends at once, so the switch-off a second later must not depend on it staying
        // active.
        Assert.Equal("Idle", fsm.ActiveStateName);
        host.Step();
        Assert.All(bubbles, b => Assert.True(b.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).IsName("BUBBLE_BUM")));
        host.StepSeconds(0.9f);
        Assert.All(bubbles, b => Assert.True(b.ActiveSelf));
        host.StepSeconds(0.2f);
        Assert.All(bubbles, b => Assert.False(b.ActiveSelf));
    }

    [Fact]
    public void ADecorativeBubbleIsMadeUnderItsSpawnerAndDestroyedWhenItsWholeFlightEnds()
    {
        content.Write("Resources/GAMES/BATHROOM/Deco.template.yaml", """
            name: Deco
            transform: { position: [3, 4, 0] }
            components:
              - type: FsmComponent
                fsm:
                  states:
                    - name: Fly
                      actions: [ { type: DecorativeBubbleFly, YDestination: 50, Duration: 1 } ]
            """);
        // Equal limits fix the spawn delay at 0.2 s, between the checks at 0.1 s and 0.25 s.
        var fsm = Scene("", "", new string[0], ("Wait", "[]"), ("Spawn", """
            - type: DecorativeBubbleSpawner
              MinDuration: 0.2
              MaxDuration: 0.2
              BubbleVariants: [ { asset: GAMES/BATHROOM/Deco } ]
            """));
        var owner = SceneObject.Find("Runner")!;
        owner.Transform.Position = new System.Numerics.Vector3(100, 0, 0);
        Enter(fsm, "Spawn");
        host.StepSeconds(0.1f);
        Assert.Equal(0, owner.Transform.ChildCount);
        host.StepSeconds(0.15f);
        var copy = owner.Transform.GetChild(0).SceneObject;
        Assert.Equal("Deco(Clone)", copy.Name);
        Assert.Equal("Idle", fsm.ActiveStateName);
        // The rise takes 1 s, the sway three passes of 3 to 5 s: the bubble lives until the longer ends.
        host.StepSeconds(1.1f);
        Assert.Equal(50f, copy.Transform.Position.Y, 3);
        Assert.True(copy.IsAlive());
        // About 15.15 s after the spawn, just past the longest sway of 3 times 5 s; the shortest,
        // 9 s, covers the earlier check that the copy is alive.
        host.StepSeconds(14f);
        Assert.False(copy.IsAlive());
    }
}
