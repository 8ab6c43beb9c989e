/*
 * Tests the actions that lay out, label, wiggle, open and close the baskets, each run as a state
 * of the machine on Runner. An action that finds its objects in the scene text is the first state
 * and runs at load. Where objects are built in code, the first state is an empty Wait, and Enter
 * starts the real one once they are in place. Results are read from the machine's variables, the
 * object tree, the animators and the events noted in MachineHeard.
 */
using System.Linq;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Engine.UI;
using Xunit;
using Zoriri.Runtime.Tests;

namespace Common.Scenes.ScenesYZ1.GAMES._BATHROOM.Actions.Tests;

public sealed class BasketsTests : BathroomScene
{
    /// <summary>
    /// Baskets are 630 apart. An odd count puts the first at 0 and the next at 630 and -630; an
    /// even count starts half a step out, at -315 and 315, so that no basket stands at 0.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 0f, 630f, -630f })]
    [InlineData(4, new[] { -315f, 315f, -945f, 945f })]
    [InlineData(5, new[] { 0f, 630f, -630f, 1260f, -1260f })]
    public void BasketsStandCentredOnTheirParentFilledFromTheMiddleOutwards(int count, float[] xs)
    {
        // Row stands at x 1000, so baskets placed in world space instead of relative to their
        // parent would fail the check. In the $$ string a double brace inserts a value and a
        // single one is plain YAML.
        var fsm = Scene("""
              - { name: Row, transform: { position: [1000, 0, 0] } }
              - { name: Tall, active: false, transform: { position: [0, 40, 2] } }
              - { name: Short, active: false, transform: { position: [0, 40, 2] } }
            """, "baskets: { array: [], of: sceneObject }, count: { int: 0 }, x: { float: 0 }, sign: { int: -1 }", new string[0], ("Make", $$"""
            - type: BasketSetter
              BasketsArray: { var: baskets }
              BasketsCount: { var: count }
              Baskets: [ { ref: Tall }, { ref: Short } ]
              CountOfBaskets: {{count}}
              Parent: { ref: "Row:Transform" }
              XCoordinate: { var: x }
              PositionModificator: { var: sign }
            """));
        Assert.Equal(count, Var<FsmInt>(fsm, "count").Value);
        var row = SceneObject.Find("Row")!.Transform;
        Assert.Equal(count, row.ChildCount);
        for (int i = 0; i < count; i++)
        {
            var basket = At(fsm, "baskets", i);
            Assert.Same(row.GetChild(i).SceneObject, basket);
            Assert.Equal(i % 2 == 0 ? "Tall(Clone)" : "Short(Clone)", basket.Name);
            Assert.Equal(new Vector3(xs[i], 40, 2), basket.Transform.LocalPosition);
        }
        // The variable ends at the full width, 1890 for three baskets, and not at the last
        // basket's position.
        Assert.Equal(630f * count, Var<FsmFloat>(fsm, "x").Value);
    }

    [Fact]
    public void LabelsShowEachBasketsLetterAndASmallCopyOfItsFoodGivesTheBasketThatLetter()
    {
        var fsm = Scene(SceneMachines.Listener("Heard", "", "Labelled") + $$"""
              - name: Foods
                children:
                  - { name: Apple, active: false, transform: { rotation: [0, 0, 30] }, components: [ { type: FoodLangManager, OriginalLetter: "А", TranslitLetter: a } ] }
                  - { name: Banana, active: false, components: [ { type: FoodLangManager, OriginalLetter: "Б", TranslitLetter: b } ] }
            """, "", new[] { "Labelled" }, ("Wait", "[]"), ("Label", """
            - type: LabelSetter
              Food: { ref: "Foods:Transform" }
              EventTarget: { target: object, object: { ref: Heard } }
              FinishEvent: Labelled
            """));
        var owner = SceneObject.Find("Runner")!;
        foreach (var name in new[] { "B1", "B2" })
        {
            var b = new SceneObject(name);
            b.Transform.SetParent(owner.Transform, false);
            var lid = new SceneObject("Lid");
            lid.Transform.SetParent(b.Transform, false);
            new SceneObject("LetterTitle", typeof(TextMesh)).Transform.SetParent(lid.Transform, false);
            var icon = new SceneObject("FruitIcon");
            icon.Transform.SetParent(b.Transform, false);
            // With the icon at scale 2, the LocalScale check below tells a local 0.15 from the
            // world size, which would be 0.3.
            icon.Transform.LocalScale = new Vector3(2, 2, 2);
        }
        Enter(fsm, "Label");
        Assert.Equal(new[] { "Heard:Labelled" }, MachineHeard.Events);
        var letters = new[] { "А", "Б" };
        for (int i = 0; i < 2; i++)
        {
            var b = owner.Transform.GetChild(i).SceneObject;
            Assert.Equal(letters[i], b.GetComponentInChildren<TextMesh>()!.Text);
            var copy = b.Transform.Find("FruitIcon")!.GetChild(0).SceneObject;
            Assert.Equal(i == 0 ? "Apple" : "Banana", copy.Name);
            Assert.True(copy.ActiveSelf);
            Assert.Equal(new Vector3(0, 0, -10), copy.Transform.LocalPosition);
            Assert.Equal(new Vector3(0.15f), copy.Transform.LocalScale);
            Assert.Equal(i == 0 ? 30f : 0f, copy.Transform.EulerAngles.Z, 2);
            // The test baskets carry no FoodLangManager of their own, so the letter must come from
            // the food copy under FruitIcon.
            Assert.Equal(i == 0 ? "a" : "b", BathroomShared.LetterOf(b)!.TranslitLetter);
        }
    }

    /// <summary>
    /// Maps an angle to the range from -180 up to but not including 180, so that a turn to the
    /// other side reads as negative: 350 gives 890 % 360 = 170, and less 180 that is -10. The added
    /// 540 keeps the remainder from going negative for inputs down to -540.
    /// </summary>
    private static float Signed(float degrees) => (degrees + 540f) % 360f - 180f;

    [Fact]
    public void TheWiggleTurnsEachBasketThereBackAndHomeOncePerRepeat()
    {
        var fsm = Scene("""
              - name: Row
                children: [ { name: B1 }, { name: B2 } ]
            """, "", new string[0], ("Wiggle", """
            - type: BasketRotator
              Baskets: { ref: Row }
              AngleOfRotation: [0, 0, 10]
              Duration: 0.5
              CountOfRotation: 2
            """));
        var b2 = SceneObject.Find("Row/B2")!.Transform;
        // Each turn ends where it aims: +10, -10, 0, then the same again, then still.
        var seen = new float[7];
        for (int i = 0; i < 7; i++)
        {
            // Samples half a 60 Hz frame after a turn's end, so that rounding in the clock does
            // not put the sample a frame early. For i = 0 that is about 0.508 s.
            host.StepUntil(() => Time.Now >= 0.5f * (i + 1) - 0.5f / 60f + 1f / 60f);
            seen[i] = Signed(b2.EulerAngles.Z);
        }
        var want = new[] { 10f, -10f, 0f, 10f, -10f, 0f, 0f };
        // The next turn may have begun by the time of the sample, hence the tolerance; 2.5 degrees
        // is still well short of the 10 that separate a swing from rest.
        for (int i = 0; i < 7; i++) Assert.InRange(seen[i], want[i] - 2.5f, want[i] + 2.5f);
        Assert.Equal(Signed(SceneObject.Find("Row/B1")!.Transform.EulerAngles.Z), seen[6], 3);
        _ = fsm;
    }

    private SceneObject[] Baskets(Fsm fsm, int count, bool slots)
    {
        // The controller has to be written before Resources.Load asks for it, and the scene must
        // be loaded before this method is called, since it hangs its objects on Runner.
        content.Write("Resources/Anim/Basket.controller.yaml", "states:\n  - name: Idle\n  - name: BASKET_CUP_OUT\n  - name: BASKET_CUP_IN\n");
        var owner = SceneObject.Find("Runner")!;
        var list = new SceneObject[count];
        for (int i = 0; i < count; i++)
        {
            list[i] = new SceneObject("Basket" + i);
            list[i].Transform.SetParent(owner.Transform, false);
            var cap = new SceneObject("Cap");
            cap.Transform.SetParent(list[i].Transform, false);
            cap.AddComponent<Animator>().Controller = Resources.Load<AnimatorController>("Anim/Basket");
        }
        if (slots)
        {
            var place = new SceneObject("Place1");
            place.Transform.SetParent(owner.Transform, false);
            place.Transform.LocalPosition = new Vector3(3, 6, 1);
            place.Transform.LocalScale = new Vector3(3, 3, 3);
            owner.AddComponent<Animator>().Controller = Resources.Load<AnimatorController>("Anim/Basket");
        }
        _ = fsm;
        return list;
    }

    [Fact]
    public void TheOpenerOpensEveryCap()
    {
        var fsm = Scene("", "", new string[0], ("Wait", "[]"), ("Open", "- type: BasketCapOpener"));
        var baskets = Baskets(fsm, 3, slots: false);
        Enter(fsm, "Open");
        host.Step();
        Assert.All(baskets, b => Assert.True(b.GetComponentInChildren<Animator>()!.GetCurrentAnimatorStateInfo(0).IsName("BASKET_CUP_OUT")));
    }

    [Fact]
    public void EachClosedBasketIsPackedAndCountedOffAndTheLastOneEndsTheGame()
    {
        // The count is a global variable, set up before the scene so that the action finds 3 when
        // it runs.
        var open = FsmVariables.Global.Add(new FsmInt { Name = "BRoom/BasketsCount", Value = 3 });
        var fsm = Scene(SceneMachines.Listener("Heard", "", "AllClosed"), "", new[] { "AllClosed" }, ("Wait", "[]"), ("Close", """
            - type: BasketCapCloser
              EventTarget: { target: object, object: { ref: Heard } }
              FinishEvent: AllClosed
            """));
        Baskets(fsm, 0, slots: true);
        var slot = SceneObject.Find("Runner/Place1")!.Transform;
        for (int closed = 1; closed <= 3; closed++)
        {
            Enter(fsm, "Close");
            // The state is over by the end of its first frame, yet the count drops about a second
            // later, so the delay must outlive the state.
            Assert.Equal("Idle", fsm.ActiveStateName);
            host.StepSeconds(0.9f);
            Assert.Equal(4 - closed, open.Value);
            host.StepSeconds(0.2f);
            Assert.Equal(3 - closed, open.Value);
            Assert.Equal(closed == 3 ? new[] { "Heard:AllClosed" } : new string[0], MachineHeard.Events.ToArray());
        }
        // Packed three times: each time a third closer and two thirds the size (z kept).
        var f = 8f / 27f;
        Assert.Equal(new Vector3(3 * f, 6 * f, 1), slot.LocalPosition, new Near());
        Assert.Equal(new Vector3(3 * f, 3 * f, 3), slot.LocalScale, new Near());
        Assert.True(SceneObject.Find("Runner")!.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).IsName("BASKET_CUP_IN"));
    }

    private sealed class Near : System.Collections.Generic.IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;
        /// <summary>
        /// Vectors within the tolerance count as equal and must share a hash, which a constant
        /// ensures.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
