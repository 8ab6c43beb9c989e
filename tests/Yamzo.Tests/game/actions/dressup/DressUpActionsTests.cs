using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Xunit;
using Zoriri.GameActions.Tests;
using Zoriri.Runtime.Tests;

namespace Zoriri.GameActions.DressUp.Tests;

/// <summary>The dress-up game's actions: the endless shelf column, the gesture judge, the movement watch, the boot pair,
/// and the wardrobe actions, each on a small scene.</summary>
public sealed class DressUpActionsTests : ActionRunnerTest
{
    // ---- the shelf column ----

    /// <summary>A column of four shelves 300 apart, top first, each with three parts; the item holder (part 2) of each
    /// shelf stands 25 further forward than the one above, the shelf 25 further back.</summary>
    private static (QF_CRE_scroller scroller, Transform column) Column()
    {
        var column = new SceneObject("Column").Transform;
        var scroller = new QF_CRE_scroller { distanseBetnweenPolka = 300f };
        for (int i = 0; i < 4; i++)
        {
            var shelf = new SceneObject($"S{i}").Transform;
            shelf.SetParent(column, false);
            shelf.LocalPosition = new Vector3(0, -300 * i, 25 * i - 100);
            for (int k = 0; k < 3; k++) new SceneObject($"P{k}").Transform.SetParent(shelf, false);
            shelf.GetChild(2).LocalPosition = new Vector3(0, 0, -25 * i - 100);
            scroller.listOfPolkas.Add(shelf);
        }
        return (scroller, column);
    }

    private static string Order(QF_CRE_scroller s) => string.Join(",", s.listOfPolkas.Select(t => t.SceneObject.Name));

    [Fact]
    public void TheTopShelfGoesBelowTheBottomOnePastEachStepAndComesBackWhenTheColumnReturns()
    {
        var (s, _) = Column();
        var steps = new (float y, string order, int count)[]
        {
            (224f, "S0,S1,S2,S3", 1),
            (225f, "S1,S2,S3,S0", 2),
            (300f, "S1,S2,S3,S0", 2),
            (525f, "S2,S3,S0,S1", 3),
            (524f, "S1,S2,S3,S0", 2),
            (225f, "S1,S2,S3,S0", 2),
            (224f, "S0,S1,S2,S3", 1),
            (-75f, "S0,S1,S2,S3", 1),
            (-76f, "S3,S0,S1,S2", 0),
        };
        foreach (var (y, order, count) in steps)
        {
            s.Step(y);
            Assert.Equal((order, count), (Order(s), s.countOfTeleport));
            if (s.LastElement.Value is { } top) Assert.Same(s.listOfPolkas[0].SceneObject, top);
        }
        Assert.Same(s.listOfPolkas[0].SceneObject, s.LastElement.Value);
    }

    [Fact]
    public void AMovedShelfStandsOneSpacingPastTheOtherEndAndTheColumnKeepsItsStepDepths()
    {
        var (s, column) = Column();
        s.Step(225f);
        var moved = column.GetChild(0);
        Assert.Equal(new Vector3(0, -1200, -25 + 25), moved.LocalPosition);
        Assert.Equal(-175f - 25f, moved.GetChild(2).LocalPosition.Z);
        s.Step(-76f);
        // Back on top: above the old top shelf, 25 nearer, and its holder 25 further back.
        Assert.Equal(new Vector3(0, 0, -75 - 25), moved.LocalPosition);
        Assert.Equal(-125f + 25f, moved.GetChild(2).LocalPosition.Z);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(-320f, 0f, 0f)]
    [InlineData(-320.5f, 159.9f, -160f)]
    [InlineData(0.5f, -159.9f, 160f)]
    public void AnItemHolderPastTheDepthRangeShiftsEveryShelfBack(float z, float holderShift, float shelfShift)
    {
        var (s, column) = Column();
        var before = Enumerable.Range(0, 4).Select(i => (column.GetChild(i).LocalPosition.Z, column.GetChild(i).GetChild(2).LocalPosition.Z)).ToArray();
        s.checkPosition(z);
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(before[i].Item1 + shelfShift, column.GetChild(i).LocalPosition.Z, 3);
            Assert.Equal(before[i].Item2 + holderShift, column.GetChild(i).GetChild(2).LocalPosition.Z, 3);
        }
    }

    [Fact]
    public void AColumnEnteredAgainKeepsItsRecycledOrderAndItsStepCount()
    {
        LoadRun("  - name: Column\n    components:\n      - { type: BoxCollider, size: [600, 1500, 1] }\n    children:\n"
                + string.Concat(Enumerable.Range(0, 4).Select(i => $"      - name: S{i}\n        transform: {{ position: [0, {-300 * i}, 0] }}\n")),
            "                - { type: QF_CRE_scroller, owner: { ref: Column }, LastElement: { var: top } }", "{ top: { sceneObject: { none: true } } }");
        Go();
        var s = (QF_CRE_scroller)Runner.Fsm!.GetState("Run")!.Actions[0];
        // No finger is down: the scroller finishes at once, having taken the shelves.
        Assert.Equal("Idle", Runner.ActiveStateName);
        s.Step(225f);
        Go();
        Assert.Equal(("S1,S2,S3,S0", 2), (Order(s), s.countOfTeleport));
    }

    [Fact]
    public void ShelvesBelowTheHeightAreHiddenWithTheirItemsAndShownWhenTheyComeBackUp()
    {
        LoadRun("  - name: Column\n    children:\n" + string.Concat(Enumerable.Range(0, 4).Select(i =>
                $"      - name: S{i}\n        transform: {{ position: [0, {-300 * i}, 0] }}\n        components: [{{ type: MeshRenderer }}]\n        children:\n          - {{ name: Item, components: [{{ type: MeshRenderer }}] }}\n")),
            "                - { type: QF_CRE_switchRenderer, objs: [{ ref: Column }], recursive: true, minYPos: -500 }");
        Go();
        var column = Find("Column");
        bool Shown(int i) => column.GetChild(i).SceneObject.GetComponent<MeshRenderer>()!.Enabled
            && column.GetChild(i).GetChild(0).SceneObject.GetComponent<MeshRenderer>()!.Enabled;
        bool[] All() => Enumerable.Range(0, 4).Select(Shown).ToArray();
        Assert.Equal(new[] { true, true, false, false }, All());

        column.Position += new Vector3(0, 400, 0);
        host.Step();
        Assert.Equal(new[] { true, true, true, false }, All());
        // The lowest shelf has come up to the height exactly: it stays hidden until it is above it.
        host.Step();
        Assert.Equal(new[] { true, true, true, false }, All());
        column.Position += new Vector3(0, 1, 0);
        host.Step();
        Assert.Equal(new[] { true, true, true, true }, All());

        // Down again, the lowest shelf goes out of sight first.
        column.Position -= new Vector3(0, 300, 0);
        host.Step();
        Assert.Equal(new[] { true, true, true, false }, All());
        Assert.Equal("Run", Runner.ActiveStateName);
    }

    // ---- the gesture judge ----

    private QF_CRE_foodScrollControl Judge()
    {
        Load("Judge", """
              - name: Runner
                components:
                  - type: FsmComponent
                    fsm:
                      start: Judge
                      events: [Scroll, Take]
                      states:
                        - name: Judge
                          actions:
                            - { type: QF_CRE_foodScrollControl, scrollerReactionTime: 100, minDistanceToScrollY: 20, minDistanceToScrollX: 20, minAngleTake: 30, Scroll: Scroll, FollowMouse: Take }
                          transitions: { Scroll: Scrolled, Take: Taken }
                        - name: Scrolled
                        - name: Taken
            """);
        return (QF_CRE_foodScrollControl)Runner.Fsm!.GetState("Judge")!.Actions[0];
    }

    [Theory]
    [InlineData(0f, 40f, 101f, "Scrolled")]
    [InlineData(0f, -40f, 101f, "Scrolled")]
    [InlineData(10f, 40f, 101f, "Scrolled")]
    [InlineData(30f, 30f, 101f, "Taken")]
    [InlineData(25f, 5f, 101f, "Taken")]
    [InlineData(0f, 0f, 351f, "Taken")]
    [InlineData(5f, 0f, 200f, "Judge")]
    public void AVerticalMoveScrollsASlantingOrSidewaysOneOrAFingerHeldStillTakesTheItem(float dx, float dy, float time, string state)
    {
        var judge = Judge();
        judge.prevPos = new Vector3(100, 100, 0);
        judge.updateTime = time;
        judge.Judge(new Vector3(100 + dx, 100 + dy, 0));
        Assert.Equal(state, Runner.ActiveStateName);
    }

    // ---- the movement watch ----

    [Fact]
    public void TheWatchReportsOneStartPerMovementAndAStopAtTheFirstCheckWithoutChange()
    {
        Load("Watch", "  - name: Thing\n" + SceneMachines.Listener("Hand", "", "Moved", "Stopped") + """
              - name: Runner
                components:
                  - type: FsmComponent
                    fsm:
                      start: Run
                      events: [Moved, Stopped]
                      states:
                        - name: Run
                          actions:
                            - { type: QF_CRE_distanceCompar, owner: { ref: Thing }, Hand: { target: object, object: { ref: Hand } }, posChanged: Moved, posNotChanged: Stopped }
            """);
        var thing = SceneObject.Find("Thing")!.Transform;
        host.Step(10);
        Assert.Empty(MachineHeard.Events);
        for (int i = 0; i < 14; i++)
        {
            thing.Position += new Vector3(0, 3, 0);
            host.Step();
        }
        Assert.Equal(new[] { "Hand:Moved" }, MachineHeard.Events);
        host.Step(10);
        Assert.Equal(new[] { "Hand:Moved", "Hand:Stopped" }, MachineHeard.Events);
        thing.Position += new Vector3(0, 3, 0);
        host.Step(10);
        Assert.Equal(new[] { "Hand:Moved", "Hand:Stopped", "Hand:Moved", "Hand:Stopped" }, MachineHeard.Events);
        Assert.Equal("Run", Runner.ActiveStateName);
    }

    // ---- the boot pair ----

    private const string Character = """
          - name: Character
            children:
              - name: Body
                children:
                  - name: Parts
                    children:
                      - name: Face
                      - name: Slots
                        children:
                          - name: SHLYAPI
                          - name: OBUV
                            transform: { position: [0, -300, 0] }
                            children:
                              - name: Place
                              - name: Partners
                                children:
                                  - { name: BOOT01R, active: false }
          - { name: BootPair, active: false }
          - name: Shelf
            transform: { position: [-500, 200, 0] }
            children:
              - { name: BOOT01 boot, transform: { position: [10, 0, 0], rotation: [0, 0, 20] } }
              - { name: BOOT02 boot }
              - { name: SHL hat }

        """;

    private static Transform Find(string path) => SceneObject.Find(path)!.Transform;

    private void Place(string item, string slot) => LoadRun(Character,
        $"                - {{ type: QF_CRE_setExcePos, accessoryObject: {{ var: item }}, parent: {{ ref: \"{slot}\" }}, Food: {{ ref: Character }}, boots: {{ ref: BootPair }}, resetLocalPosition: true }}",
        $"{{ item: {{ sceneObject: {{ ref: \"Shelf/{item}\" }} }} }}");

    [Fact]
    public void ABootJoinsItsMirroredPartnerIntoAPairThatStandsForTheAccessory()
    {
        Place("BOOT01 boot", "Character/Body/Parts/Slots/OBUV");
        Go();
        var pair = Vars.GetFsmSceneObject("item").Value!;
        Assert.Equal("bootsBOOT01R", pair.Name);
        Assert.True(pair.ActiveSelf);
        var t = pair.Transform;
        Assert.Same(Find("Character/Body/Parts/Slots/OBUV"), t.Parent);
        Assert.Equal(Vector3.Zero, t.LocalPosition);
        Assert.Equal(new[] { "BOOT01R", "BOOT01 boot" }, new[] { t.GetChild(0).SceneObject.Name, t.GetChild(1).SceneObject.Name });
        Assert.Equal((new Vector3(65, 0, 0), new Vector3(-1, 1, 1)), (t.GetChild(0).LocalPosition, t.GetChild(0).LocalScale));
        Assert.Equal((new Vector3(-65, 0, 0), Vector3.One), (t.GetChild(1).LocalPosition, t.GetChild(1).LocalScale));
        Assert.True(t.GetChild(0).SceneObject.ActiveSelf && t.GetChild(1).SceneObject.ActiveSelf);
        Assert.Equal(Quaternion.Identity, t.GetChild(1).LocalRotation);
        Assert.Equal("Idle", Runner.ActiveStateName);
    }

    [Fact]
    public void ABootWithoutAPartnerStaysOnItsSlotAndAnOtherAccessoryIsOnlyMoved()
    {
        Place("BOOT02 boot", "Character/Body/Parts/Slots/OBUV");
        Go();
        Assert.Equal("BOOT02 boot", Vars.GetFsmSceneObject("item").Value!.Name);
        Assert.Same(Find("Character/Body/Parts/Slots/OBUV"), Find("Character/Body/Parts/Slots/OBUV/BOOT02 boot").Parent);
        Assert.Equal("Idle", Runner.ActiveStateName);

        Place("SHL hat", "Character/Body/Parts/Slots/SHLYAPI");
        Go();
        var hat = Vars.GetFsmSceneObject("item").Value!.Transform;
        Assert.Equal(("SHL hat", Vector3.Zero), (hat.SceneObject.Name, hat.LocalPosition));
        Assert.Same(Find("Character/Body/Parts/Slots/SHLYAPI"), hat.Parent);
    }

    // ---- the wardrobe actions ----

    [Theory]
    [InlineData("HAT_SHL_BRO", "SHLYAPI")]
    [InlineData("BRO_1", "BROVI")]
    [InlineData("xOCHy", "OCHKI")]
    [InlineData("USI red", "USI")]
    [InlineData("BOOT01 boot", "OBUV")]
    [InlineData("shl", "OBUV")]
    public void AnItemsCategoryIsTheFirstFragmentItsNameHoldsAndAShoeWhenNone(string name, string category) =>
        Assert.Equal(category, QF_CRE_getTrueChildPos.Category(name));

    private const string Hand = """
          - name: Hand
            children:
              - name: Holder
                children:
                  - { name: ITEM }

        """;

    [Theory]
    [InlineData("SHL hat", "Idle", "SHLYAPI")]
    [InlineData("BOOT01 boot", "Idle", "OBUV")]
    [InlineData("cake", "Run", "")]
    public void TheSlotForTheItemInHandIsTheOneItsNameBeginsAndBootsGoToTheLastSlot(string item, string state, string slot)
    {
        LoadRun(Character + Hand.Replace("ITEM", item),
            "                - { type: QF_CRE_getDresControl, owner: { ref: Character/Body }, dressParent: { var: slot }, underFG: { ref: Hand }, noChild: Done }",
            "{ slot: { sceneObject: { none: true } } }");
        Go();
        Assert.Equal(state, Runner.ActiveStateName);
        Assert.Equal(slot, Vars.GetFsmSceneObject("slot").Value?.Name ?? "");
    }

    [Fact]
    public void AnEmptyHandSendsNoChild()
    {
        LoadRun(Character + "  - name: Hand\n",
            "                - { type: QF_CRE_getDresControl, owner: { ref: Character/Body }, dressParent: { var: slot }, underFG: { ref: Hand }, noChild: Done }",
            "{ slot: { sceneObject: { none: true } } }");
        Go();
        Assert.Equal("Ended", Runner.ActiveStateName);
    }

    [Fact]
    public void DressingRowsMovesTheirItemsAndTheShoeRowEndsTheWorkOnceItsPairsAreGone()
    {
        LoadRun("""
              - name: Wardrobe
                children:
                  - name: SHLYAPI
                    children: [{ name: H1, transform: { position: [10, 20, 0] } }, { name: H2 }]
                  - name: OBUV
                    children:
                      - name: Pairs
                        children: [{ name: B1 }, { name: B2 }]
                  - name: USI
                    children: [{ name: U1 }]
              - name: Character
                transform: { position: [300, 0, 0] }

            """, "                - { type: QF_CRE_dressChooser, owner: { ref: Wardrobe }, dresParent: { ref: Character }, startIndex: 0, endIndex: 2 }");
        Go();
        var character = Find("Character");
        Assert.Equal(new[] { "H1", "H2", "B1", "B2" }, Enumerable.Range(0, character.ChildCount).Select(i => character.GetChild(i).SceneObject.Name));
        Assert.Equal(new Vector3(10, 20, 0), Find("Character/H1").Position);
        Assert.Equal(1, Find("Wardrobe/USI").ChildCount);
        Assert.Equal("Idle", Runner.ActiveStateName);
    }

    [Theory]
    [InlineData("bootsBOOT01R", 120f)]
    [InlineData("SHL hat", 105f)]
    [InlineData("OCH round", 101f)]
    public void TheHeightOfAnItemDependsOnItsCategory(string child, float y)
    {
        LoadRun($"  - name: Slot\n    children: [{{ name: \"{child}\" }}]\n  - name: Parent\n    transform: {{ position: [0, 0, 4] }}\n",
            "                - { type: QF_CRE_setCustomYPos, owner: { ref: Slot }, Y: 100, NormalAdd: 1, SHLAdd: 5, BOOTSAdd: 20, DistanceBetweenDressAndPar: 2, parent: { ref: Parent }, storeResultY: { var: y }, storeResultZ: { var: z } }",
            "{ y: { float: 0 }, z: { float: 0 } }");
        Go();
        Assert.Equal((y, 12f), (Vars.GetFsmFloat("y").Value, Vars.GetFsmFloat("z").Value));
    }

    [Theory]
    [InlineData("[1, 5]", "C12", "Idle")]
    [InlineData("[0]", "C0", "Idle")]
    [InlineData("[1, 2, 0]", "", "Ended")]
    public void AChildPathTakesEachIndexModuloTheChildCountAndAMissingLevelStoresNone(string path, string stored, string state)
    {
        LoadRun("""
              - name: Start
                children:
                  - name: C0
                  - name: C1
                    children: [{ name: C10 }, { name: C11 }, { name: C12 }]

            """, $"                - {{ type: QF_CRE_CHILDNUMNUM, ownerObject: {{ ref: Start }}, childIndexes: {path}, store: {{ var: found }}, NoChild: Done }}",
            "{ found: { sceneObject: { ref: Start } } }");
        Go();
        Assert.Equal(stored, Vars.GetFsmSceneObject("found").Value?.Name ?? "");
        Assert.Equal(state, Runner.ActiveStateName);
    }

    [Theory]
    [InlineData(-10f, false, "Ended")]
    [InlineData(-10f, true, "Idle")]
    [InlineData(10f, false, "Idle")]
    public void BelowTheHeightLimitTheActionSendsItsEventOrFinishesAsAsked(float y, bool finishInstead, string state)
    {
        LoadRun($"  - name: Thing\n    transform: {{ position: [0, {y}, 0] }}\n",
            $"                - {{ type: QF_CRE_comapreBackDirection, owner: {{ ref: Thing }}, minY: 0, anotherPointIs: {(finishInstead ? "true" : "false")}, anotherPoint: Done }}");
        Go();
        Assert.Equal(state, Runner.ActiveStateName);
    }

    [Fact]
    public void ABoxCollidersCentreIsSetWithUnsetCoordinatesAtZero()
    {
        LoadRun("  - name: Box\n    components: [{ type: BoxCollider, center: [5, 6, 7] }]\n",
            "                - { type: QF_CRE_setBoxCollider, obj: { ref: Box }, setXPos: 40 }");
        Go();
        Assert.Equal(new Vector3(40, 0, 0), Find("Box").SceneObject.GetComponent<BoxCollider>()!.Center);
    }

    [Theory]
    [InlineData(600f, "Ended")]
    [InlineData(300f, "Run")]
    public void ASecondFingerBeyondTheHeightAsksForAReplay(float y, string state)
    {
        LoadRun("", "                - { type: QF_CRE_touchCounter, YMax: 500, replay: Done }");
        Runner.SendEvent("Go");
        int f = host.NextFrame;
        host.Script.Finger(1, new Vector2(100, 100), new Vector2(100, 100), f, 5);
        host.Script.Finger(2, new Vector2(200, y), new Vector2(200, y), f + 2, 3);
        host.Step(4);
        Assert.Equal(state, Runner.ActiveStateName);
    }

    // ---- the end of a scroll ----

    [Theory]
    [InlineData(150f, 0f, true)]
    [InlineData(0f, 0f, true)]
    [InlineData(150f, 12f, false)]
    public void AColumnAtRestAnywhereCompletesTheScrollAndAMovingOneDoesNot(float y, float moveOnFirstFrame, bool complete)
    {
        LoadRun($"  - name: Column\n    transform: {{ position: [0, {y}, 0] }}\n",
            "                - { type: QF_CRE_checkScroll, owner: { ref: Column }, scrollComplete: Done }");
        Runner.SendEvent("Go");
        Find("Column").Position += new Vector3(0, moveOnFirstFrame, 0);
        host.Step();
        host.Step();
        Assert.Equal(complete ? "Ended" : "Idle", Runner.ActiveStateName);
    }
}
