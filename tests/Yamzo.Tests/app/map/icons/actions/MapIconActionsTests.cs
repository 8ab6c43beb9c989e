/*
 * Runs the map's icon actions inside real state machines built from YAML text. Simple cases go
 * through On, which puts a camera before the given objects and passes the actions to the inherited
 * Run; a machine that ends in Done has finished its actions, and one still in Run has not. The
 * random pickers need repeated entries, so LoadPicker puts a machine on Owner, the parent of the
 * candidate icons, and Picks sends GO again and again and collects the results from the machine's
 * variables.
 */
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Xunit;
using Zoriri.Runtime.Actions.Tests;

namespace Zoriri.Map.Icons.Actions.Tests;

/// <summary>The map's icon actions run from a machine on "Runner" under a main camera of size 5 on a screen of the given pixels.</summary>
public sealed class MapIconActionsTests : ActionSceneTest
{
    /// <summary>
    /// Indented as an item of the scene's object list, so further objects can simply be appended to
    /// it.
    /// </summary>
    private const string Camera = "  - name: Main Camera\n    tag: MainCamera\n    transform: { position: [0, 0, -10] }\n    components: [{ type: Camera, orthographic: true, orthographicSize: 5 }]\n";

    /// <summary>
    /// The resolution is set before the machine runs, because several actions work with the
    /// screen's aspect as soon as they start.
    /// </summary>
    private Fsm On(int width, int height, string objects, string actions, string variables = "{}", params string[] events)
    {
        Screen.SetResolution(width, height, false);
        return Run(Camera + objects, actions, variables, events);
    }

    [Fact]
    public void TheCurrentGameIsTheCurrentCategoryAndTheGame()
    {
        // The category is static state and must be set first; the action joins it to the game with
        // ">", giving "4>17".
        IconsPool.CurrentCategory = "4";
        var fsm = On(1000, 500, "", "- { type: Map_SetCurrentGame, currentGame: { var: game } }\n", "{ game: { string: \"17\" } }");
        Assert.Equal("4>17", IconsPool.CurrentGame);
        Assert.Equal("Done", fsm.ActiveStateName);
    }

    [Fact]
    public void TheCartoonsButtonWithoutAScrollerOnlyReportsTheTap()
    {
        // Listening has to begin before the action runs, or the one report it makes would be
        // missed.
        var heard = Zoriri.Map.Icons.Tests.HeardAnalytics.Listen();

        var fsm = On(1000, 500, "", "- { type: BobunMoveToCategory }\n");

        Assert.Equal("Done", fsm.ActiveStateName);
        Assert.Single(heard, h => h == "MapBobunButtonClicked");
    }

    [Fact]
    public void AllLivingIconsGoUnderTheOwnerKeepingTheirPlaceAndSwitchedOff()
    {
        var row = new SceneObject("Row");
        // On loads a scene, which would otherwise destroy the row and the icon under it before the
        // action runs.
        EngineObject.DontDestroyOnLoad(row);
        row.Transform.Position = new Vector3(50, 0, 0);
        var icon = new SceneObject("3S");
        icon.Transform.SetParent(row.Transform, false);
        icon.Transform.LocalPosition = new Vector3(10, 20, 0);
        var gone = new SceneObject("4S");
        IconsPool.IconsList.AddRange(new[] { icon, gone });
        // Destroyed but still in the list: the action has to pass over such an entry instead of
        // moving it.
        EngineObject.DestroyImmediate(gone);

        On(1000, 500, "", "- { type: Map_GetAllIconsToPool }\n");

        Assert.Same(Obj("Runner").Transform, icon.Transform.Parent);
        // World position is what is kept: the row's 50 plus the icon's local 10 gives 60, although
        // the parent is now Runner.
        Assert.Equal(new Vector3(60, 20, 0), icon.Transform.Position);
        Assert.False(icon.ActiveSelf);
    }

    /// <summary>
    /// 1000 by 500 has an aspect of 2, so a step of 100 becomes 200. 1100 by 500 has 2.2, and there
    /// the factor is 1.7 instead, giving 170.
    /// </summary>
    [Theory]
    [InlineData(1000, 500, 200f)]
    [InlineData(1100, 500, 170f)]
    public void TheWindowStepGrowsWithTheAspectUpToTheWideScreenFactor(int width, int height, float expected)
    {
        var fsm = On(width, height, "", "- { type: QD_CalcPosByResolution, wndStep: { var: step } }\n", "{ step: { float: 100 } }");
        Assert.Equal(expected, Var<FsmFloat>(fsm, "step").Value, 3);
    }

    [Fact]
    public void IconsFillColumnsOfTwoWithTheRowsTakenInTurn()
    {
        // The aspect starts at 0 and all five actions share these variables, so the counters run
        // on from one icon to the next.
        const string vars = "{ step: { float: 200 }, ys: { array: [10, 20, 30, 40], of: float }, n: { int: 0 }, row: { int: 0 }, x: { float: 0 }, aspect: { float: 0 } }";
        string Place(string target) => $"- {{ type: QD_SetIcoPosition, targetObject: {{ ref: {target} }}, icoStep: {{ var: step }}, yPosForIco: {{ var: ys }}, icoCounter: {{ var: n }}, counterYpos: {{ var: row }}, posX: {{ var: x }}, aspect: {{ var: aspect }} }}\n";
        var names = new[] { "I0", "I1", "I2", "I3", "I4" };
        var fsm = On(750, 500, string.Concat(names.Select(n => $"  - name: {n}\n")), string.Concat(names.Select(Place)), vars);

        // The aspect 750/500 is 1.5, and 200 times 1.5 is 300. Five actions ran, so the step is
        // scaled once and not again for each icon.
        Assert.Equal(300f, Var<FsmFloat>(fsm, "step").Value, 3);
        // The first column lies at half a step, 150, and the next ones a full step further, at 450
        // and 750. The four heights are used in turn, so the fifth icon starts again at 10.
        var expected = new[] { (150f, 10f), (150f, 20f), (450f, 30f), (450f, 40f), (750f, 10f) };
        for (int i = 0; i < names.Length; i++)
            Assert.Equal(new Vector3(expected[i].Item1, expected[i].Item2, -100), Obj(names[i]).Transform.LocalPosition);
        Assert.Equal(5, Var<FsmInt>(fsm, "n").Value);
    }

    [Fact]
    public void TooFewRowHeightsStopThePlacementWithAnError()
    {
        // The row counter is already 1 while the array has one height, at index 0, so the lookup
        // falls outside it and the machine never reaches Done.
        var fsm = On(750, 500, "  - name: I0\n",
            "- { type: QD_SetIcoPosition, targetObject: { ref: I0 }, icoStep: { var: step }, yPosForIco: { var: ys }, icoCounter: { var: n }, counterYpos: { var: row }, posX: { var: x }, aspect: { var: aspect } }\n",
            "{ step: { float: 200 }, ys: { array: [10], of: float }, n: { int: 1 }, row: { int: 1 }, x: { float: 0 }, aspect: { float: 1.5 } }");
        Assert.Equal("Run", fsm.ActiveStateName);
    }

    /// <summary>
    /// The limit belongs to the swipe: 3.0 units count, 2.9 do not.
    /// </summary>
    [Theory]
    [InlineData(2.9f, false)]
    [InlineData(3.0f, true)]
    public void ASwipeIsAMoveOfThreeUnitsAwayFromWhereTheIconWas(float move, bool swipe)
    {
        var fsm = On(1000, 500, "", "- { type: QD_CheckIconSwipe, MouseDragEvent: Swiped }\n", "{}", "Swiped");
        // Lets the action note the icon's resting place before it moves; the distance is measured
        // from there.
        host.Step(3);
        Obj("Runner").Transform.Position = new Vector3(0, move, 0);
        host.Step(3);
        Assert.Equal(swipe ? "Swiped" : "Run", fsm.ActiveStateName);
    }

    [Fact]
    public void WithoutASwipeEventTheCheckFinishesAtOnce()
    {
        // With no event to send there is nothing to wait for, so the state ends without any
        // movement.
        var fsm = On(1000, 500, "", "- { type: QD_CheckIconSwipe }\n");
        Assert.Equal("Done", fsm.ActiveStateName);
    }

    /// <summary>
    /// The extra text is appended to each icon and must carry the indentation of an icon's own
    /// properties.
    /// </summary>
    private static string Icons(int count, string extra = "") =>
        "  - name: Owner\n    children:\n" + string.Concat(Enumerable.Range(0, count).Select(i => $"      - name: I{i}\n{extra}"));

    /// <summary>
    /// Enters Pick the given number of times on the same machine, so what the action remembers
    /// between entries stays in effect. A missing choice is returned as -1.
    /// </summary>
    private static List<int> Picks(string action, int entries)
    {
        var fsm = Obj("Owner").GetComponent<FsmComponent>()!.Fsm!;
        var picks = new List<int>();
        for (int i = 0; i < entries; i++)
        {
            fsm.Event(FsmEvent.GetFsmEvent("GO"));
            var chosen = ((FsmSceneObject)fsm.Variables.Find("chosen")!).Value;
            // The icons are created in order, so the sibling index is the number in the icon's
            // name.
            picks.Add(chosen is null ? -1 : chosen.Transform.GetSiblingIndex());
        }
        return picks;
    }

    private void LoadPicker(int icons, string action, string extra = "", string iconExtra = "")
    {
        // The components block carries no object name and so belongs to the object written just
        // before it, which is Owner as long as extra adds no other object.
        var yaml = Camera + Icons(icons, iconExtra) + extra
            + "    components:\n      - type: FsmComponent\n        fsm:\n          start: Idle\n"
            + "          variables: { chosen: { sceneObject: null }, clip: { string: \"\" }, speed: { float: 1 } }\n"
            + "          events: [GO]\n          globalTransitions: { GO: Pick }\n          states:\n            - name: Idle\n"
            + $"            - name: Pick\n              actions:\n                - {{ type: {action}, chosenObject: {{ var: chosen }}, name: {{ var: clip }}{(action == "Total_MapGetRandomAnim" ? ", speed: { var: speed }" : "")} }}\n";
        Load("PICK", yaml);
    }

    [Fact]
    public void TheRandomIconNeverRepeatsOneOfTheLastThreePicks()
    {
        Screen.SetResolution(1000, 500, false);
        LoadPicker(5, "Total_MapGetRandomAnim");
        var picks = Picks("Total_MapGetRandomAnim", 60);
        // Compares a pick with up to three before it: for i = 1 that is pick 0, for i = 5 the
        // picks 2, 3 and 4.
        for (int i = 1; i < picks.Count; i++)
            Assert.DoesNotContain(picks[i], picks.Skip(System.Math.Max(0, i - 3)).Take(System.Math.Min(i, 3)));
        // Sixty draws also show that no icon is left out for good.
        Assert.Equal(5, picks.Distinct().Count());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void TooFewIconsStillGiveAPickInsteadOfDrawingForEver(int icons)
    {
        // With three icons or fewer the last three picks can cover all of them, so the no-repeat
        // rule has to give way. A missing pick would appear as -1 and fail the range check.
        Screen.SetResolution(1000, 500, false);
        LoadPicker(icons, "Total_MapGetRandomAnim");
        var picks = Picks("Total_MapGetRandomAnim", 8);
        Assert.All(picks, p => Assert.InRange(p, 0, icons - 1));
    }

    [Fact]
    public void TheChosenClipSetsItsSpeedAndAnUnknownClipKeepsTheSpeed()
    {
        // The curves are empty because the action is tested on the clip's name alone.
        content.Write("Resources/Clips/W_20_fon.anim.yaml", "length: 1\ncurves: []\n");
        content.Write("Resources/Clips/W_99.anim.yaml", "length: 1\ncurves: []\n");
        Screen.SetResolution(1000, 500, false);
        LoadPicker(1, "Total_MapGetRandomAnim", "", "        components: [{ type: ClipAnimation, playAutomatically: false, clips: [{ asset: Clips/W_20_fon }] }]\n");
        Picks("Total_MapGetRandomAnim", 1);
        var fsm = Obj("Owner").GetComponent<FsmComponent>()!.Fsm!;
        // The speed began at 1, so 0.7 was set by the action for this clip.
        Assert.Equal(("W_20_fon", 0.7f), (((FsmString)fsm.Variables.Find("clip")!).Value, ((FsmFloat)fsm.Variables.Find("speed")!).Value));

        var other = Obj("Owner/I0").GetComponent<ClipAnimation>()!;
        // The known clip has to go, or the icon would still offer it to the second pick.
        other.RemoveClip("W_20_fon");
        other.AddClip(Resources.Load<AnimationClip>("Clips/W_99")!, "W_99");
        ((FsmFloat)fsm.Variables.Find("speed")!).Value = 0.25f;
        Picks("Total_MapGetRandomAnim", 1);
        Assert.Equal(("W_99", 0.25f), (((FsmString)fsm.Variables.Find("clip")!).Value, ((FsmFloat)fsm.Variables.Find("speed")!).Value));
    }

    [Fact]
    public void TheStartScreenPicksOnlyVisibleIconsBeforeTheLastTwoAndTheirMaskedPicture()
    {
        // A 2:1 screen with size 5 shows x from -10 to 10.
        Screen.SetResolution(1000, 500, false);
        // I0 at -30 and I4 at 40 are off screen. I5 and I6 are visible at 0 but are the last two
        // children, so I1, I2 and I3 remain.
        var xs = new[] { -30f, -5f, 0f, 5f, 40f, 0f, 0f };
        // The picture lies below Frame and MASK and is numbered like its icon, so the chosen name
        // tells which icon was picked.
        var yaml = Camera + "  - name: Owner\n    children:\n" + string.Concat(xs.Select((x, i) =>
            $"      - name: I{i}\n        transform: {{ position: [{x}, 0, 0] }}\n        children:\n          - name: Frame\n            children:\n              - name: MASK\n                children:\n                  - name: Pic{i}\n"))
            + "    components:\n      - type: FsmComponent\n        fsm:\n          start: Idle\n"
            + "          variables: { chosen: { sceneObject: null }, clip: { string: \"\" } }\n"
            + "          events: [GO]\n          globalTransitions: { GO: Pick }\n          states:\n            - name: Idle\n"
            + "            - name: Pick\n              actions:\n                - { type: QB_START_GetRandomAnim, chosenObject: { var: chosen }, name: { var: clip } }\n";
        Load("START", yaml);
        var fsm = Obj("Owner").GetComponent<FsmComponent>()!.Fsm!;
        // A set, because forty random draws repeat; the exact comparison at the end needs the
        // three allowed pictures to turn up and no other.
        var seen = new HashSet<string>();
        for (int i = 0; i < 40; i++)
        {
            fsm.Event(FsmEvent.GetFsmEvent("GO"));
            seen.Add(((FsmSceneObject)fsm.Variables.Find("chosen")!).Value!.Name);
        }
        Assert.Equal(new[] { "Pic1", "Pic2", "Pic3" }, seen.OrderBy(s => s));
    }
}
