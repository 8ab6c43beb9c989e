using System.Linq;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Xunit;
using Zoriri.GameActions.Tests;

namespace Zoriri.GameActions.Cannon.Tests;

/// <summary>The winter cannon game's actions, each run by the machine of a small scene on "Go".</summary>
public sealed class WinterCannonActionsTests : ActionRunnerTest
{
    private static FsmArray Array(string name) => Vars.Get<FsmArray>(name)!;

    private static string Names(FsmArray a) => string.Join(",", a.Values.Select(v => (v as SceneObject)?.Name ?? "-"));

    [Theory]
    [InlineData("WAY_1", 0)]
    [InlineData("WAY_3", 2)]
    [InlineData("WAY_10", 9)]
    [InlineData("WAY_12", 11)]
    public void AWaysNumberIsReadFromItsFifthCharacterToItsEnd(string way, int index)
    {
        var records = string.Join(", ", Enumerable.Range(0, 12).Select(i => $"{{ cars: {{ var: cars{i} }} }}"));
        var variables = "{ ways: { array: [{ ref: " + way + " }], of: sceneObject }, car: { sceneObject: { none: true } }, way: { int: -1 }, "
            + string.Join(", ", Enumerable.Range(0, 12).Select(i => $"cars{i}: {{ array: [{(i == index ? "{ ref: Car }" : "")}], of: sceneObject }}")) + " }";
        LoadRun($"  - name: {way}\n  - name: Car\n",
            $"                - {{ type: QA_WRC_WaysAndCars, waysAndCars: [{records}], waysParam: {{ var: ways }}, car: {{ var: car }}, wayNumber: {{ var: way }}, fsmEvent: Done }}",
            variables);
        Go();
        Assert.Equal("Idle", Runner.ActiveStateName);
        Assert.Equal(index, Vars.GetFsmInt("way").Value);
        Assert.Equal("Car", Vars.GetFsmSceneObject("car").Value!.Name);
        Assert.Equal(0, Array($"cars{index}").Length);
    }

    [Fact]
    public void EveryCarOfAWayIsUsedOnceThenTheWaySendsTheEventAndWritesNothing()
    {
        LoadRun("  - name: WAY_3\n  - name: CarA\n  - name: CarB\n",
            "                - { type: QA_WRC_WaysAndCars, waysAndCars: [{ cars: { var: none0 } }, { cars: { var: none1 } }, { cars: { var: mine } }], "
            + "waysParam: { var: ways }, car: { var: car }, wayNumber: { var: way }, fsmEvent: Done }",
            "{ ways: { array: [{ ref: WAY_3 }], of: sceneObject }, mine: { array: [{ ref: CarA }, { ref: CarB }], of: sceneObject }, "
            + "none0: { array: [], of: sceneObject }, none1: { array: [], of: sceneObject }, car: { sceneObject: { none: true } }, way: { int: -1 } }");
        var seen = Enumerable.Range(0, 2).Select(_ => { Go(); return Vars.GetFsmSceneObject("car").Value!.Name; }).OrderBy(n => n).ToArray();
        Assert.Equal(new[] { "CarA", "CarB" }, seen);
        Assert.Equal(2, Vars.GetFsmInt("way").Value);
        Vars.GetFsmSceneObject("car").Value = null;
        Vars.GetFsmInt("way").Value = -1;
        Go();
        Assert.Equal("Ended", Runner.ActiveStateName);
        Assert.Null(Vars.GetFsmSceneObject("car").Value);
        Assert.Equal(-1, Vars.GetFsmInt("way").Value);
        Assert.Equal(1, Array("ways").Length);
    }

    [Fact]
    public void AnInteractiveObjectIsTakenInTurnWithItsWaysWholeNumberAndAnEmptyListSendsTheEvent()
    {
        LoadRun("  - name: WAY_11\n  - name: I0\n  - name: I1\n",
            "                - { type: QA_WRC_WaysAndIneractive, arrayInteractive: { var: items }, waysParam: { var: ways }, interactive: { var: got }, wayNumber: { var: way }, fsmEvent: Done }",
            "{ ways: { array: [{ ref: WAY_11 }], of: sceneObject }, items: { array: [{ ref: I0 }, { ref: I1 }], of: sceneObject }, got: { sceneObject: { none: true } }, way: { int: 0 } }");
        Go();
        Assert.Equal(("I0", 10, "I1"), (Vars.GetFsmSceneObject("got").Value!.Name, Vars.GetFsmInt("way").Value, Names(Array("items"))));
        Go();
        Go();
        Assert.Equal("Ended", Runner.ActiveStateName);
        Assert.Equal("I1", Vars.GetFsmSceneObject("got").Value!.Name);
    }

    [Theory]
    [InlineData(1, 1, 3, 1)]   // the first kind is placed: the second is still wanted
    [InlineData(1, 3, 3, 2)]   // the screen is full
    [InlineData(1, 3, 9, 2)]   // every wanted object is there
    [InlineData(2, 0, 3, 0)]   // the second step wants one of the first kind more
    [InlineData(3, 0, 3, 7)]   // no such step: the value stays
    public void TheStepsFirstMissingKindOrTheNumberOfKindsWhenNothingIsToBePlaced(int step, int onScreen, int max, int expected)
    {
        LoadRun("",
            "                - { type: QA_WRC_BaseParamManager, changedGameParam: { var: placed }, gameStepsParam: [{ gameObjectOnSceneParam: { var: want1 } }, { gameObjectOnSceneParam: { var: want2 } }], "
            + "gameStep: { var: step }, eventNumber: { var: kind }, objectOnScene: { var: onScreen }, maxObjectOnScene: { var: max } }",
            $"{{ placed: {{ array: [2, 0], of: int }}, want1: {{ array: [2, 1], of: int }}, want2: {{ array: [3, 0], of: int }}, step: {{ int: {step} }}, kind: {{ int: 7 }}, onScreen: {{ int: {onScreen} }}, max: {{ int: {max} }} }}");
        Go();
        Assert.Equal(expected, Vars.GetFsmInt("kind").Value);
    }

    [Fact]
    public void TheWaysEndsGoPastTheScreenEdgesKeepingTheirHeights()
    {
        LoadRun("  - name: A\n    transform: { position: [10, 50, 3] }\n  - name: M\n  - name: B\n    transform: { position: [20, -40, 4] }\n",
            "                - { type: QA_WRC_ChangeStartAndEndWayPosition, baseParams: [{ arrayWay: { var: way }, changePositionX: 120, startPosition: { var: s }, endPosition: { var: e } }], screenWeight: 512 }",
            "{ way: { array: [{ ref: A }, { ref: M }, { ref: B }], of: sceneObject }, s: { vector3: [0, 0, 0] }, e: { vector3: [0, 0, 0] } }");
        Go();
        Assert.Equal(new Vector3(632, 50, 3), SceneObject.Find("A")!.Transform.Position);
        Assert.Equal(new Vector3(-632, -40, 4), SceneObject.Find("B")!.Transform.Position);
        Assert.Equal((new Vector3(632, 50, 3), new Vector3(-632, -40, 4)), (Vars.GetFsmVector3("s").Value, Vars.GetFsmVector3("e").Value));
        Assert.Equal(Vector3.Zero, SceneObject.Find("M")!.Transform.Position);
    }

    [Fact]
    public void TheFoodsOfLettersAreFoundByTheirOriginalLetter()
    {
        LoadRun("  - name: FA\n    components:\n      - { type: FoodLangManager, OriginalLetter: A }\n"
            + "  - name: FB\n    components:\n      - { type: FoodLangManager, OriginalLetter: B }\n  - name: Plain\n",
            "                - { type: QA_WRC_GetFoodByFirstLetter, foods: { var: foods }, letterChar: { var: ch }, lettersChar: { var: chars }, storeFood: { var: food }, strorefoods: { var: found } }",
            "{ foods: { array: [{ ref: Plain }, { ref: FA }, { ref: FB }], of: sceneObject }, ch: { string: B }, chars: { array: [B, C, A], of: string }, "
            + "food: { sceneObject: { none: true } }, found: { array: [], of: sceneObject } }");
        Go();
        Assert.Equal("FB", Vars.GetFsmSceneObject("food").Value!.Name);
        Assert.Equal("FB,-,FA", Names(Array("found")));
    }

    [Theory]
    [InlineData(500f, 284f)]
    [InlineData(-20f, 0f)]
    [InlineData(120f, 120f)]
    public void AFoodsHeightIsHeldBetweenTheBottomAndAHundredBelowTheTop(float y, float held)
    {
        LoadRun("  - name: Main Camera\n    tag: MainCamera\n    components:\n      - { type: Camera, orthographic: true, orthographicSize: 384 }\n"
            + "  - name: Food\n    transform: { position: [7, 0, 2] }\n",
            "                - { type: QA_WRC_ClampFoodY, gos: { ref: Food } }");
        Go();
        var food = SceneObject.Find("Food")!.Transform;
        food.Position = new Vector3(7, y, 2);
        host.Step();
        Assert.Equal(new Vector3(7, held, 2), food.Position);
        Assert.Equal("Run", Runner.ActiveStateName);
    }

    [Fact]
    public void ANegativeFactorMirrorsSidewaysOnly()
    {
        LoadRun("  - name: Car\n    transform: { scale: [2, 2, 1] }\n", "                - { type: QA_WRC_SetScaleMoveObject, gameObject: { ref: Car }, getScale: -0.5 }");
        Go();
        Assert.Equal(new Vector3(-1, 1, 1), SceneObject.Find("Car")!.Transform.LocalScale);
    }

    private void LoadTargets(bool flag) => LoadRun(
        "  - name: A\n    transform: { position: [100, 0, 0], scale: [2, 1, 1] }\n    components:\n      - { type: BoxCollider, size: [50, 40, 1], center: [5, 0, 0] }\n"
        + "  - name: B\n    transform: { position: [120, 0, 0] }\n    components:\n      - { type: BoxCollider, size: [100, 100, 1] }\n  - name: Before\n",
        $"                - {{ type: QA_WRC_CannonShot, objectsCanTouch: {{ var: targets }}, setTouchPosition: {{ var: p }}, flag: {(flag ? "true" : "false")}, touchedObject: {{ var: hit }} }}",
        "{ targets: { array: [{ ref: A }, { ref: B }], of: sceneObject }, p: { vector3: [0, 0, 0] }, hit: { sceneObject: { ref: Before } } }");

    [Theory]
    // A spans x 60..160 (centre 5 scaled by 2 from 100, half width 50), y -20..20; B spans 70..170, -50..50.
    [InlineData(60f, 20f, 99f, "A", "A,B")]     // on A's corner: a hit
    [InlineData(130f, 0f, 0f, "A", "A,B")]      // on both: the earlier wins
    [InlineData(165f, 45f, 0f, "B", "A,B")]
    [InlineData(175f, 0f, 0f, "Before", "A,B")] // on none: nothing changes
    [InlineData(65f, 21f, 0f, "Before", "A,B")]
    public void TheFirstTargetWhoseBoxHoldsTheShotPointIsHit(float x, float y, float z, string hit, string left)
    {
        LoadTargets(flag: false);
        Vars.GetFsmVector3("p").Value = new Vector3(x, y, z);
        Go();
        Assert.Equal((hit, left), (Vars.GetFsmSceneObject("hit").Value!.Name, Names(Array("targets"))));
    }

    [Fact]
    public void WithTheFlagTheHitTargetLeavesTheList()
    {
        LoadTargets(flag: true);
        Vars.GetFsmVector3("p").Value = new Vector3(130, 0, 0);
        Go();
        Assert.Equal(("A", "B"), (Vars.GetFsmSceneObject("hit").Value!.Name, Names(Array("targets"))));
        Go();
        Assert.Equal(("B", ""), (Vars.GetFsmSceneObject("hit").Value!.Name, Names(Array("targets"))));
    }
}
