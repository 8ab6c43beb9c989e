using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.LegacyInput;
using Xunit;
using Zoriri.Behaviours;
using Zoriri.Runtime.Tests;

namespace Zoriri.GameActions.Barn.Tests;

/// <summary>The barn game's level table, food setup, hiding helpers and bonuses, run by small scenes' machines.</summary>
public sealed class BarnActionsTests : MachineSceneTest
{
    private static int G(string name) => BarnGlobals.Int(name).Value;

    private static FsmComponent Machine(string path) => SceneObject.Find(path)!.GetComponent<FsmComponent>()!;

    private static string Runner(string name, string action, string children = "") => $$"""
          - name: {{name}}
            components:
              - type: FsmComponent
                fsm:
                  start: Idle
                  variables: { right: { int: -1 }, wrong: { int: -1 }, pos: { vector3: [0, 0, 0] }, bottom: { bool: false }, isRight: { bool: false }, anim: { string: "" } }
                  events: [Go]
                  states:
                    - name: Idle
                      transitions: { Go: Run }
                    - name: Run
                      actions:
                        - {{action}}
                      transitions: { FINISHED: Idle }
        {{children}}
        """;

    private void Go(string path)
    {
        Machine(path).SendEvent("Go");
        host.Step();
    }

    // ---- levels

    [Theory]
    // level: right kinds, wrong kinds, wrong from-to, same colour, similar, different place, look-out from, light
    [InlineData(1, 1, 0, 0, 0, false, false, false, 0.5f, false)]
    [InlineData(2, 1, 1, 2, 4, false, false, false, 0.5f, false)]
    [InlineData(8, 2, 0, 0, 0, true, false, false, 1.5f, true)]
    [InlineData(14, 3, 2, 2, 4, true, true, true, 1.3f, false)]
    [InlineData(16, 1, 0, 0, 0, false, false, false, 0.5f, false)]
    [InlineData(-1, 1, 0, 0, 0, false, false, false, 0.5f, false)]
    public void ALevelWritesItsRowAndPastTheLastLevelPlaysTheFirstAgain(int level, int right, int wrong, int wrongFrom, int wrongTo,
        bool same, bool similar, bool diff, float lookFrom, bool light)
    {
        Load("Levels", Runner("R", "{ type: QH_AMBAR_LevelChooser, fogger: { ref: Fog }, bonusGenerator: { ref: Bonus }, light: { ref: Light } }")
            + "  - name: Fog\n  - name: Bonus\n  - name: Light\n");
        BarnGlobals.Int(BarnGlobals.LevelNum).Value = level;
        var lamp = SceneObject.Find("Light")!;
        Go("R");
        Assert.Equal(level > 15 ? 1 : level, G(BarnGlobals.LevelNum));
        Assert.Equal((right, wrong, wrongFrom, wrongTo), (G(BarnGlobals.NeedGamesCount), G(BarnGlobals.WrongFoodCount), G(BarnGlobals.WrongFrom), G(BarnGlobals.WrongTo)));
        Assert.Equal((same, similar, diff, light), (BarnGlobals.Bool(BarnGlobals.SameRightFoodColor).Value, BarnGlobals.Bool(BarnGlobals.SimilarWrongFoodColor).Value,
            BarnGlobals.Bool(BarnGlobals.DifferentPos).Value, BarnGlobals.Bool(BarnGlobals.IsLightEnabled).Value));
        Assert.Equal(lookFrom, BarnGlobals.Float(BarnGlobals.LookOutFrom).Value);
        Assert.Equal(light, lamp.ActiveSelf);
        // It never finishes its state.
        Assert.Equal("Run", Machine("R").ActiveStateName);
    }

    [Fact]
    public void LevelZeroDiffersFromLevelSixOnlyByTheBonusAndALevelWithoutItsLightWritesNothing()
    {
        var zero = QH_AMBAR_LevelChooser.RowOf(0);
        Assert.Equal(QH_AMBAR_LevelChooser.RowOf(6) with { Bonus = false }, zero);
        Assert.True(QH_AMBAR_LevelChooser.RowOf(6).Bonus);

        Load("Levels", Runner("R", "{ type: QH_AMBAR_LevelChooser, fogger: { ref: Fog } }") + "  - name: Fog\n");
        BarnGlobals.Int(BarnGlobals.NeedGamesCount).Value = 99;
        BarnGlobals.Int(BarnGlobals.LevelNum).Value = 12;
        Go("R");
        Assert.Equal(99, G(BarnGlobals.NeedGamesCount));
        Assert.Equal(12, G(BarnGlobals.LevelNum));
        Assert.Equal("Run", Machine("R").ActiveStateName);
    }

    [Fact]
    public void TheLevelSettingActionWritesItsParametersAndSwitchesTheFog()
    {
        Load("Levels", Runner("R", "{ type: QH_AMBAR_SettingLevels, rightFoodTypesCount: 2, wrongFoodCopiesTo: 5, fogger: { ref: Fog }, foggerIsActive: false, waitingBeforeHide: 2 }")
            + "  - name: Fog\n");
        var fog = SceneObject.Find("Fog")!;
        Go("R");
        Assert.Equal((2, 1, 5), (G(BarnGlobals.NeedGamesCount), G(BarnGlobals.WrongFoodCount), G(BarnGlobals.WrongTo)));
        Assert.Equal(2f, BarnGlobals.Float(BarnGlobals.WaitingBeforeHide).Value);
        Assert.Equal(4.5f, BarnGlobals.Float(BarnGlobals.LookOutTo).Value);
        Assert.False(fog.ActiveSelf);
        Assert.Equal("Idle", Machine("R").ActiveStateName);
    }

    // ---- food setup

    /// <summary>Colour groups G0..Gn-1 under the setup's owner, each with two foods whose first child is "Pic".</summary>
    private static string Groups(int n) => "    children:\n" + string.Concat(Enumerable.Range(0, n).Select(g =>
        $"      - name: G{g}\n        children:\n" + string.Concat(Enumerable.Range(0, 2).Select(f =>
            $"          - name: F{g}{f}\n            components: [{{ type: FsmComponent, fsm: {{ start: A, states: [{{ name: A }}] }} }}]\n            children: [{{ name: Pic }}]\n"))));

    private void LoadSetup(int groups) => Load("Setup",
        Runner("Owner", "{ type: QH_AMBAR_CreateFoodForGame, rightBucket: { ref: Right }, wrongBucket: { ref: Wrong }, trash: { ref: Trash }, telegaNeedsFood: { ref: Cart }, storeRightFoodCount: { var: right }, storeWrongFoodCount: { var: wrong } }",
            Groups(groups)) + "  - name: Right\n  - name: Wrong\n  - name: Trash\n  - name: Cart\n");

    private static Transform T(string path) => SceneObject.Find(path)!.Transform;

    private static IEnumerable<Transform> Kids(string path) => Enumerable.Range(0, T(path).ChildCount).Select(i => T(path).GetChild(i));

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 3)]
    [InlineData(3, 7)]
    [InlineData(2, 11)]
    [InlineData(1, 12)]
    public void EachRightKindGetsItsCopiesAndANumberedSampleAndTheCountIsOfTheKindsMade(int kinds, int seed)
    {
        Random.InitState(seed);
        LoadSetup(4);
        BarnGlobals.Write(kinds, 0, 0, 0, 0, 0, false, false, false, 1, 1, 1, 1);
        Go("Owner");
        var right = Kids("Right").ToList();
        var samples = Kids("Cart").ToList();
        Assert.Equal(kinds, samples.Count);
        // Every sample is named with its own kind's number of copies, and the count is their sum: no more to find than made.
        int sum = 0;
        foreach (var s in samples)
        {
            var label = s.GetChild(0).SceneObject.Name.Split('_');
            int v = int.Parse(label[0], System.Globalization.CultureInfo.InvariantCulture);
            Assert.Equal("Pic", label[1]);
            Assert.Equal(v, right.Count(r => r.SceneObject.Name == s.SceneObject.Name));
            Assert.False(s.SceneObject.ActiveSelf);
            Assert.Null(s.SceneObject.GetComponent<FsmComponent>());
            sum += v;
        }
        Assert.Equal(right.Count, sum);
        Assert.Equal(sum, Machine("Owner").Fsm!.Variables.GetFsmInt("right").Value);
        Assert.NotNull(right[0].SceneObject.GetComponent<FsmComponent>());
        // The used groups are in the trash; each kind came from its own colour.
        Assert.Equal(kinds, Kids("Trash").Count(t => t.SceneObject.Name.StartsWith('G')));
        Assert.Equal(4 - kinds, T("Owner").ChildCount);
    }

    [Theory]
    [InlineData(1, 2, 4, false)]
    [InlineData(2, 2, 4, false)]
    [InlineData(2, 2, 4, true)]
    public void WrongKindsShareTheDrawnTotalAndSimilarColourMakesNone(int kinds, int from, int to, bool similar)
    {
        for (int seed = 1; seed <= 12; seed++)
        {
            Random.InitState(seed);
            LoadSetup(4);
            BarnGlobals.Write(1, 0, 0, kinds, from, to, false, similar, false, 1, 1, 1, 1);
            Go("Owner");
            int total = Machine("Owner").Fsm!.Variables.GetFsmInt("wrong").Value;
            Assert.InRange(total, from, to);
            var wrong = Kids("Wrong").ToList();
            if (similar)
            {
                Assert.Empty(wrong);
                continue;
            }
            Assert.Equal(total, wrong.Count);
            Assert.Equal(kinds, wrong.Select(w => w.SceneObject.Name).Distinct().Count());
            // No wrong food shares a name with the right one.
            Assert.DoesNotContain(wrong, w => w.SceneObject.Name == T("Cart").GetChild(0).SceneObject.Name);
        }
    }

    [Theory]
    [InlineData(4, 2)]
    [InlineData(2, 2)]
    [InlineData(1, 3)]
    [InlineData(0, 2)]
    [InlineData(7, 1)]
    public void AWrongTotalBelowTheNumberOfKindsEndsAndEveryCountFitsTheTotal(int total, int kinds)
    {
        for (int seed = 1; seed <= 20; seed++)
        {
            Random.InitState(seed);
            var counts = QH_AMBAR_CreateFoodForGame.WrongCounts(total, kinds);
            Assert.Equal(total, counts.Sum());
            Assert.Equal(kinds, counts.Length);
            if (total >= kinds) Assert.All(counts, c => Assert.True(c >= 1));
            else Assert.Equal(Enumerable.Range(0, kinds).Select(i => i < total ? 1 : 0), counts);
        }
    }

    [Fact]
    public void RunningOutOfColourGroupsStopsTheSetupAndFinishesTheState()
    {
        LoadSetup(1);
        BarnGlobals.Write(1, 0, 0, 1, 2, 2, false, false, false, 1, 1, 1, 1);
        Go("Owner");
        Assert.Single(Kids("Cart"));
        Assert.Empty(Kids("Wrong"));
        Assert.Equal("Idle", Machine("Owner").ActiveStateName);
    }

    // ---- hiding helpers

    [Theory]
    [InlineData("RS", 13f, 20f)]
    [InlineData("LS", 7f, 20f)]
    [InlineData("TS", 10f, 25f)]
    [InlineData("BS", 10f, 15f)]
    [InlineData("TR", 13f, 25f)]
    [InlineData("TL", 7f, 25f)]
    [InlineData("BR", 13f, 15f)]
    [InlineData("BL", 7f, 15f)]
    [InlineData("rs", -1f, -1f)]
    public void TheLookOutPointShiftsTowardItsSideAndAnUnknownSideLeavesTheStore(string side, float x, float y)
    {
        Load("Delta", Runner("R", $"{{ type: QH_Pryatki_SetDeltaPosToMove, finishPos: [10, 20, 3], dX: 3, dY: 5, sideToLook: {side}, storeNewFinishPos: {{ var: pos }} }}"));
        Machine("R").Fsm!.Variables.GetFsmVector3("pos").Value = new Vector3(-1, -1, -1);
        Go("R");
        Assert.Equal(side == "rs" ? new Vector3(-1, -1, -1) : new Vector3(x, y, 3), Machine("R").Fsm!.Variables.GetFsmVector3("pos").Value);
    }

    [Theory]
    // x = 800, y = 400: each side edge is a quarter of the way round.
    [InlineData(0f, -500f, 60f, false, false)]
    [InlineData(0.125f, -500f, -40f, false, false)]
    [InlineData(0.25f, -320f, -250f, true, false)]
    [InlineData(0.74f, 307.2f, -250f, true, true)]
    [InlineData(1f, 500f, 80f, false, true)]
    public void APeekStartsOnTheSideDrawnWithTheSidesOwnFactor(float r, float x, float y, bool bottom, bool right)
    {
        var (p, b, rt) = StartPosForPryatki.At(r, 800f, 400f, 100f, 50f);
        Assert.Equal(x, p.X, 2);
        Assert.Equal(y, p.Y, 2);
        Assert.Equal((bottom, right), (b, rt));
    }

    [Theory]
    [InlineData("APPLE", "RightPoints")]
    [InlineData("PEAR", "WrongPoints")]
    public void AHidingPlaceIsFiledByItsFoodsName(string food, string group)
    {
        Load("Hide", "  - name: RightPoints\n  - name: WrongPoints\n  - name: Place\n    transform: { position: [50, 60, 0] }\n    children:\n"
            + string.Concat(Runner(food, "{ type: QH_AMBAR_ChooseParentForHidePoint, rightName: APPLE, rightParent: { ref: RightPoints }, wrongParent: { ref: WrongPoints } }")
                .Split('\n').Select(l => "    " + l + "\n")));
        Go("Place/" + food);
        var place = SceneObject.Find(group + "/Place");
        Assert.NotNull(place);
        Assert.Equal(new Vector3(50, 60, 0), place!.Transform.Position);
    }

    [Theory]
    [InlineData(true, false, "br", "bl")]
    [InlineData(false, true, "r", "r")]
    [InlineData(false, false, "l", "l")]
    public void ThePeekClipFollowsTheSide(bool bottom, bool right, string oneOf, string otherOf)
    {
        Load("Anim", Runner("R", $"{{ type: Pryatki_SetAnim, anims: [br, bl, r, l], boolBottom: {(bottom ? "true" : "false")}, boolRight: {{ var: isRight }}, storeAnimName: {{ var: anim }} }}"));
        var vars = Machine("R").Fsm!.Variables;
        var seen = new HashSet<string>();
        for (int i = 0; i < 20; i++)
        {
            vars.GetFsmBool("isRight").Value = right;
            Go("R");
            var anim = vars.GetFsmString("anim").Value;
            seen.Add(anim);
            if (bottom) Assert.Equal(vars.GetFsmBool("isRight").Value ? "br" : "bl", anim);
        }
        Assert.Equal(new[] { oneOf, otherOf }.Distinct().OrderBy(s => s), seen.OrderBy(s => s));
    }

    // ---- bonuses

    private const string Bonus = """
          - name: Bonus
            components:
              - { type: YZ2_QH_StrangeMovement, speed: 0 }
              - { type: QH_AMBAR_SplashEffect, enabled: false }

        """;

    [Fact]
    public void TappingTheLookOutBonusTwiceDividesTheWaitsTwiceAndRestoresThemTwice()
    {
        Load("Often", Bonus.Replace("speed: 0 }", "speed: 0 }\n      - { type: QH_AMBAR_SwitchOftenLookOut, continuance: 1 }"));
        BarnGlobals.Float(BarnGlobals.LookOutFrom).Value = 4.5f;
        BarnGlobals.Float(BarnGlobals.LookOutTo).Value = 9f;
        var bonus = SceneObject.Find("Bonus")!;
        var often = bonus.GetComponent<QH_AMBAR_SwitchOftenLookOut>()!;
        often.OnMouseDownMT();
        often.OnMouseDownMT();
        host.Step();
        Assert.Equal(2f, BarnGlobals.Float(BarnGlobals.LookOutFrom).Value, 4);
        Assert.Equal(4f, BarnGlobals.Float(BarnGlobals.LookOutTo).Value, 4);
        Assert.Null(bonus.GetComponent<YZ2_QH_StrangeMovement>());
        Assert.True(bonus.GetComponent<QH_AMBAR_SplashEffect>()!.Enabled);
        host.Step(90);
        Assert.Equal(4.5f, BarnGlobals.Float(BarnGlobals.LookOutFrom).Value, 4);
        Assert.Equal(9f, BarnGlobals.Float(BarnGlobals.LookOutTo).Value, 4);
        Assert.False(bonus.IsAlive());
    }

    [Fact]
    public void DuringTheShootingBonusEveryPressShootsATomatoAtThePressedPointUntilItsTimeIsUp()
    {
        Load("Shoot", "  - name: Main Camera\n    tag: MainCamera\n    transform: { position: [0, 0, -10] }\n    components: [{ type: Camera, orthographic: true, orthographicSize: 768 }]\n"
            + "  - name: Input\n    components: [{ type: InputMT }]\n  - name: Tomato\n    active: false\n"
            + Bonus.Replace("speed: 0 }", "speed: 0 }\n      - { type: QH_AMBAR_SwitchShootMode, continuance: 1, bullet: { ref: Tomato } }"));
        var bonus = SceneObject.Find("Bonus")!;
        bonus.GetComponent<QH_AMBAR_SwitchShootMode>()!.OnMouseDownMT();
        Assert.True(BarnGlobals.Bool(BarnGlobals.IsShootModeEnabled).Value);
        var screen = new Vector2(Screen.Width * 0.75f, Screen.Height * 0.5f);
        for (int i = 0; i < 2; i++)
        {
            host.Script.Hold(screen, host.NextFrame, 3);
            host.Step(6);
        }
        var tomatoes = EngineObject.FindObjectsOfType<Transform>().Select(t => t.SceneObject).Where(o => o.Name.StartsWith("Tomato", System.StringComparison.Ordinal) && o.Transform.Parent is null).ToList();
        Assert.Equal(2, tomatoes.Count(t => t.ActiveSelf && t.Transform.Position == QH_AMBAR_SwitchShootMode.Muzzle));
        var target = BarnGlobals.Vector(BarnGlobals.TargetPomidorkaPos).Value;
        Assert.Equal(1f, target.Z);
        Assert.True(target.X > 0f && System.MathF.Abs(target.Y) < 20f, $"aimed at {target}");
        host.Step(60);
        Assert.False(BarnGlobals.Bool(BarnGlobals.IsShootModeEnabled).Value);
        Assert.False(bonus.IsAlive());
    }
}
