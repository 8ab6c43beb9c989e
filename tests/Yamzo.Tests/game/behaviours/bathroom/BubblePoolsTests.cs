/*
 * Tests the pooler, which fills three pools with copies of templates, and the putter, which moves
 * a free food from a pool into a bubble. Both are states of one machine: Pool runs at load, and
 * Put is entered by hand once per bubble. They share the pool arrays through the machine's
 * variables. A food stays listed in its pool when it is handed out, and its current parent tells
 * whether it is free, so a test can reparent a food to take it or give it back.
 */
using System.Linq;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Xunit;

namespace Common.Scenes.ScenesYZ1.GAMES._BATHROOM.Actions.Tests;

public sealed class BubblePoolsTests : BathroomScene
{
    /// <summary>
    /// Order matters: with a CountOfBasket of 2, Apple and Banana are the correct foods and Cherry
    /// and Date the wrong ones. Apple is off the origin so that a copy at zero shows its position
    /// was reset.
    /// </summary>
    internal const string Foods = """
          - name: Dispenser
            children:
              - { name: Apple, transform: { position: [5, 5, 0] }, components: [ { type: FoodLangManager, OriginalLetter: A, TranslitLetter: a } ] }
              - { name: Banana, components: [ { type: FoodLangManager, OriginalLetter: B, TranslitLetter: b } ] }
              - { name: Cherry, components: [ { type: FoodLangManager, OriginalLetter: C, TranslitLetter: c } ] }
              - { name: Date, components: [ { type: FoodLangManager, OriginalLetter: D, TranslitLetter: d } ] }
          - { name: BubbleA, active: false, children: [ { name: BUBBLE_In } ] }
          - { name: BubbleB, active: false, children: [ { name: BUBBLE_In } ] }
          - { name: BubbleC, active: false, children: [ { name: BUBBLE_In } ] }
        """;

    /// <summary>
    /// The pool variables start null or empty, so what a test finds in them was put there by the
    /// pooler.
    /// </summary>
    internal const string PoolVariables = "bp: { sceneObject: null }, wp: { sceneObject: null }, cp: { sceneObject: null }, "
        + "bubbles: { array: [], of: sceneObject }, wrong: { array: [], of: sceneObject }, correct: { array: [], of: sceneObject }";

    internal static string Pooler(int bubbles, int wrong, int correct) => $$"""
        - type: ObjectPooler
          FoodDispenserTransform: { ref: "Dispenser:Transform" }
          CountOfBasket: 2
          CountOfBubbles: {{bubbles}}
          CountOfWrongFood: {{wrong}}
          CountOfCorrectFood: {{correct}}
          BubbleVariants: [ { ref: BubbleA }, { ref: BubbleB }, { ref: BubbleC } ]
          BubblesParent: { var: bp }
          WrongFoodParent: { var: wp }
          CorrectFodParent: { var: cp }
          BubblesPool: { var: bubbles }
          WrongFoodPool: { var: wrong }
          CorrectFoodPool: { var: correct }
        """;

    private static string[] Names(Fsm fsm, string pool) => Var<FsmArray>(fsm, pool).Values.Cast<SceneObject>().Select(o => o.Name).ToArray();

    /// <summary>
    /// Pool is the first state and finishes to Idle, so Put does not run until a test enters it. An
    /// empty putter selects the shared Putter text.
    /// </summary>
    private Fsm Pools(string objects, int bubbles, int wrong, int correct, string putter = "", int counter = 0) =>
        Scene(objects, PoolVariables + $", bubble: {{ sceneObject: null }}, food: {{ sceneObject: null }}, counter: {{ int: {counter} }}",
            new string[0], ("Pool", Pooler(bubbles, wrong, correct)), ("Put", putter.Length > 0 ? putter : Putter));

    internal const string Putter = """
        - type: BubbleFoodPutter
          SpawnedBubble: { var: bubble }
          CorrectFoodPool: { var: correct }
          WrongFoodPool: { var: wrong }
          foodLocalPosition: [0, 0, -1]
          foodLocalScale: [2, 2, 2]
          CurrentFood: { var: food }
          CorrectFoodCounter: { var: counter }
        """;

    [Fact]
    public void PoolsHoldCopiesOfTheirTemplatesInTurnUnderParentsNamedAsCopies()
    {
        // Copying goes round the templates: seven bubbles from three variants end on BubbleA
        // again, and the third wrong food is Cherry once more.
        var fsm = Pools(Foods, 7, 3, 2);
        Assert.Equal("Idle", fsm.ActiveStateName);
        Assert.Equal(new[] { "BubbleA(Clone)", "BubbleB(Clone)", "BubbleC(Clone)", "BubbleA(Clone)", "BubbleB(Clone)", "BubbleC(Clone)", "BubbleA(Clone)" }, Names(fsm, "bubbles"));
        // Food copies bear their template's exact name; the first CountOfBasket templates are the correct ones.
        Assert.Equal(new[] { "Cherry", "Date", "Cherry" }, Names(fsm, "wrong"));
        Assert.Equal(new[] { "Apple", "Banana" }, Names(fsm, "correct"));
        foreach (var (parent, pool, name) in new[] { ("bp", "bubbles", "BubblesPool"), ("wp", "wrong", "WrongFoodPool"), ("cp", "correct", "CorrectFoodPool") })
        {
            var holder = Var<FsmSceneObject>(fsm, parent).Value!;
            // Holder and original differ by the suffix, so Find with the plain name gets the
            // original and not the holder of the copies.
            Assert.Equal(name + "(Clone)", holder.Name);
            Assert.NotNull(SceneObject.Find(name)); // the original stays, empty
            Assert.All(Var<FsmArray>(fsm, pool).Values.Cast<SceneObject>(), c => Assert.Same(holder.Transform, c.Transform.Parent));
        }
        var apple = (SceneObject)Var<FsmArray>(fsm, "correct").Values[0]!;
        Assert.Equal(Vector3.Zero, apple.Transform.Position);
        Assert.False(((SceneObject)Var<FsmArray>(fsm, "bubbles").Values[0]!).ActiveSelf);
    }

    [Fact]
    public void ACountOfZeroGivesAnEmptyPoolAndMissingTemplatesAreReported()
    {
        // The Dispenser has no children, so the two wrong foods cannot be made; the state reports
        // it and still finishes.
        var fsm = Pools("  - { name: Dispenser }\n  - { name: BubbleA }\n  - { name: BubbleB }\n  - { name: BubbleC }\n", 0, 2, 0);
        Assert.Empty(Var<FsmArray>(fsm, "bubbles").Values);
        Assert.Empty(Var<FsmArray>(fsm, "wrong").Values);
        Assert.True(Logged("2 wrong foods are asked for, but there is no template to copy."));
        Assert.Equal("Idle", fsm.ActiveStateName);
    }

    /// <summary>Pools filled, then a food put into bubble <paramref name="bubble"/> with the counter where it is.</summary>
    private SceneObject? Put(Fsm fsm, int bubble)
    {
        // Pool is not run again, so foods handed out by earlier calls stay where they are.
        Var<FsmSceneObject>(fsm, "bubble").Value = At(fsm, "bubbles", bubble);
        Enter(fsm, "Put");
        return Var<FsmSceneObject>(fsm, "food").Value;
    }

    /// <summary>
    /// The limit is tested before the food is added: at 2 a correct one still goes out and makes 3,
    /// at 3 a wrong one goes out and the counter stays.
    /// </summary>
    [Theory]
    [InlineData(3, "Cherry", 3)]
    [InlineData(2, "Apple", 3)]
    [InlineData(0, "Apple", 1)]
    public void ACorrectFoodGoesOutOnlyWhileFewerThanThreeAre(int counter, string food, int after)
    {
        var fsm = Pools(Foods, 3, 2, 2, counter: counter);
        var put = Put(fsm, 0)!;
        Assert.Equal(food, put.Name);
        Assert.Equal(after, Var<FsmInt>(fsm, "counter").Value);
        Assert.Same(At(fsm, "bubbles", 0).Transform.GetChild(0), put.Transform.Parent);
        Assert.Equal(new Vector3(0, 0, -1), put.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), put.Transform.LocalScale);
        Assert.True(put.ActiveSelf);
    }

    [Fact]
    public void AFoodInABubbleOrABasketSlotIsNotTakenAgainUntilItIsBackInItsPool()
    {
        // The raw string ends without a line break, so one is added before the extra object.
        var fsm = Pools(Foods + "\n  - { name: Place1 }", 3, 2, 2);
        Assert.Equal("Apple", Put(fsm, 0)!.Name);
        var banana = At(fsm, "correct", 1);
        banana.Transform.SetParent(SceneObject.Find("Place1")!.Transform, true);
        // Apple is in a bubble and Banana in a basket: the third bubble gets a wrong food although the counter allows more.
        Assert.Equal("Cherry", Put(fsm, 1)!.Name);
        banana.Transform.SetParent(Var<FsmSceneObject>(fsm, "cp").Value!.Transform, true);
        Assert.Equal("Banana", Put(fsm, 2)!.Name);
        // Apple and Banana were counted when put into bubbles; moving Banana by hand and handing
        // out Cherry did not change the counter.
        Assert.Equal(2, Var<FsmInt>(fsm, "counter").Value);
    }

    [Fact]
    public void WithNoFreeFoodTheBubbleFliesEmptyInsteadOfKeepingTheLastFood()
    {
        // The counter of 3 bars the correct foods and the pool holds a single wrong one, so the
        // second bubble finds nothing.
        var fsm = Pools(Foods, 3, 1, 2, counter: 3);
        Assert.Equal("Cherry", Put(fsm, 0)!.Name);
        Assert.Null(Put(fsm, 1));
        Assert.Equal(0, At(fsm, "bubbles", 1).Transform.GetChild(0).ChildCount);
        Assert.Equal(3, Var<FsmInt>(fsm, "counter").Value);
        Assert.True(Logged("no free food for the bubble"));
        Assert.Equal("Idle", fsm.ActiveStateName);
    }
}
