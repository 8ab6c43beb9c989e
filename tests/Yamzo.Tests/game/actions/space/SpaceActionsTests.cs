using System.Linq;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Xunit;
using Zoriri.GameActions.Tests;

namespace Zoriri.GameActions.Space.Tests;

/// <summary>The space trip's actions, each run by the machine of a small scene on "Go".</summary>
public sealed class SpaceActionsTests : ActionRunnerTest
{
    private const string Camera = "  - name: Main Camera\n    tag: MainCamera\n    transform: { position: [0, 0, -1100] }\n    components:\n      - { type: Camera, orthographic: true, orthographicSize: 768 }\n";

    private static string Objects(string parent, int n, string inner = "") =>
        $"  - name: {parent}\n" + (n > 0 || inner.Length > 0 ? "    children:\n" + string.Concat(Enumerable.Range(0, n).Select(i => $"      - name: {parent}{i}\n")) + inner : "");

    [Theory]
    [InlineData(5, 3, 3)] // more windows than foods: the windows past the last food stay empty and the state ends
    [InlineData(3, 3, 3)]
    [InlineData(2, 4, 2)] // foods left over stay in the buffer
    public void EachActiveWindowTakesTheNextFoodUntilTheBufferRunsOut(int windows, int foods, int filled)
    {
        LoadRun(Objects("Win", windows, "      - name: Off\n        active: false\n") + Objects("Buf", foods),
            "                - { type: QF_SPA_CountControlo, ownerObject: { ref: Win }, foodBuffer: { ref: Buf } }");
        Go();
        Assert.Equal("Idle", Runner.ActiveStateName);
        var win = SceneObject.Find("Win")!.Transform;
        Assert.Equal(Enumerable.Range(0, windows).Select(i => i < filled ? 1 : 0), Enumerable.Range(0, windows).Select(i => win.GetChild(i).ChildCount));
        Assert.Equal(0, win.Find("Off")!.ChildCount);
        Assert.Equal(foods - filled, SceneObject.Find("Buf")!.Transform.ChildCount);
        var first = win.GetChild(0).GetChild(0);
        Assert.Equal(("Buf0", new Vector3(0, 0, -10), new Vector3(0.1f)), (first.SceneObject.Name, first.LocalPosition, first.LocalScale));
    }

    [Theory]
    [InlineData(0, 3, null, 4, false)] // nothing brought: the whole snapshot, no event
    [InlineData(5, 3, "moreChild", 3, false)]
    [InlineData(2, 3, "lessChild", 2, false)]
    [InlineData(3, 3, "equelChild", 3, true)]
    public void TheFoodsBroughtAreComparedWithTheWindows(int brought, int windows, string? sent, int copied, bool right)
    {
        foreach (var e in new[] { "moreChild", "lessChild", "equelChild" })
        {
            // The expected event alone ends the run; any other leaves it in Idle.
            LoadRun(Objects("Group", brought),
                $"                - {{ type: QF_SPA_FoodToTarelka, FoodGroup: {{ ref: Group }}, windowsCount: {windows}, trueCount: {{ var: right }}, vectorArray: {{ var: out }}, originalArray: {{ var: snap }}, {e}: Done, resize: {{ var: take }} }}",
                $"{{ right: {{ bool: {(!right).ToString().ToLowerInvariant()} }}, out: {{ array: [], of: object }}, snap: {{ array: [{(brought == 0 ? "null, null, null, null" : "")}], of: object }}, take: {{ bool: {(brought > 0).ToString().ToLowerInvariant()} }} }}");
            Go();
            Assert.Equal(e == sent ? "Ended" : "Idle", Runner.ActiveStateName);
            Assert.Equal(copied, Vars.GetFsmArray("out").Length);
            Assert.False(Vars.GetFsmBool("take").Value);
            if (sent is not null) Assert.Equal(right, Vars.GetFsmBool("right").Value);
            if (brought > 0) Assert.Equal("Group0", ((SceneObject)Vars.GetFsmArray("out").Get(0)!).Name);
        }
    }

    /// <summary>Five planets in their slots but only two in reserve: each slot keeps its own speed, and every slot
    /// that leaves the view is refilled from the reserve while it lasts, without a failure.</summary>
    [Fact]
    public void SlotsOutnumberingTheReserveDriftAndRecycleWithoutFailing()
    {
        string planets = string.Concat(Enumerable.Range(0, 7).Select(i => $"      - name: P{i}\n        transform: {{ position: [{(i < 5 ? 200 * i - 400 : 9000)}, {(i < 5 ? 0 : 9000)}, 0] }}\n"));
        string effects = string.Concat(Enumerable.Range(0, 6).Select(i => $"      - name: E{i}\n        transform: {{ position: [{(i == 5 ? 9000 : 100 * i)}, 0, 0] }}\n"));
        string refs(string p, int n) => string.Join(", ", Enumerable.Range(0, n).Select(i => $"{{ ref: {p}/{p[0]}{i} }}"));
        LoadRun(Camera + "  - name: Planets\n    children:\n" + planets + "  - name: Effects\n    children:\n" + effects,
            "                - type: QF_SPA_Paralax\n"
            + $"                  posibleObj: [{refs("Effects", 6)}]\n"
            + $"                  posibleEffects: [{refs("Planets", 7)}]\n"
            + "                  activePlanetObjects: { var: active }\n                  direction: [1, 0, 0]\n"
            + "                  minParalaxSpeed: 1\n                  maxParalaxSpeed: 1\n                  creationDistance: 50\n"
            + "                  startTime: { var: t }\n                  distance: 1\n                  planetDistance: 10\n"
            + "                  minPlanetSpeed: 2\n                  maxPlanetSpeed: 4\n                  angleToPlanetCreation: 20\n"
            + "                  planetCount: 5\n                  zPos: 0\n                  back: false",
            "{ active: { array: [], of: object }, t: { float: 1 } }");
        Go();
        var action = (QF_SPA_Paralax)Runner.Fsm!.GetState("Run")!.Actions[0];
        Assert.Equal(5, action.planetSpeed.Count);
        Assert.All(action.planetSpeed, s => Assert.InRange(s, 2f, 4f));
        Assert.Equal(2, action.planets.Count);
        // Every frame each slot's planet moves left by its own speed until the view is left; slots refill while the
        // reserve has planets (at most one placement a frame), and the step goes on without an exception.
        for (int f = 0; f < 2000; f++) host.Step();
        Assert.Equal("Run", Runner.ActiveStateName);
        Assert.Equal(5, action.activePlanets.Count);
        Assert.Equal(7, action.activePlanets.Concat(action.planets).Distinct().Count());
        Assert.Equal(5, Vars.GetFsmArray("active").Length);
    }

    [Theory]
    [InlineData(1, 2, 10)]
    [InlineData(10, 1, 9)]
    [InlineData(5, 1, 10)]
    public void APlanetOtherThanTheTrueOnesHoldsAnotherCountFromOneToTen(int asked, int low, int high)
    {
        Engine.Random.InitState(1);
        var seen = Enumerable.Range(0, 400).Select(_ => QF_SPA_PlanerFoodCreator.OtherCount(asked)).ToHashSet();
        Assert.DoesNotContain(asked, seen);
        Assert.Equal(Enumerable.Range(low, high - low + 1).Where(n => n != asked).ToHashSet(), seen);
    }

    [Theory]
    [InlineData("RED", "PINK", true)]
    [InlineData("RED", "BRO", true)]
    [InlineData("RED", "GRE", false)]
    [InlineData("GRE", "GRE", true)]
    [InlineData("BLU", "GRE", true)] // the exclusion text holds the food's code as a substring
    [InlineData("TEAL", "RED", false)] // a tag outside the table refuses nothing
    public void APlanetRefusesTheFoodsItsColourNames(string planet, string food, bool refused) =>
        Assert.Equal(refused, SpaceColours.ExclusionOf(planet).Contains(food));

    /// <summary>Ten planets of which four are in view: the first four never get the asked count, two of the rest do,
    /// in list order, each from a food template of its own; planets in view are left alone.</summary>
    [Fact]
    public void FoodsArePutOnThePlanetsOutOfViewWithTheAskedCountOnTwoOfTheLaterOnes()
    {
        string planet(int i) => $"      - name: Planet_{i}\n        tag: RED\n        children:\n          - name: Body\n            children:\n              - name: Eye\n              - name: Foods\n";
        string foods = string.Concat(Enumerable.Range(0, 10).Select(i => $"      - name: F{i}\n        tag: {(i % 2 == 0 ? "RED" : "GRE")}\n"));
        string refs = string.Join(", ", Enumerable.Range(0, 10).Select(i => $"{{ ref: Planets/Planet_{i} }}"));
        LoadRun("  - name: Planets\n    children:\n" + string.Concat(Enumerable.Range(0, 10).Select(planet)) + "  - name: Buf\n    children:\n" + foods + "  - name: True\n",
            $"                - {{ type: QF_SPA_PlanerFoodCreator, posibleObj: [{refs}], activePlanetObjects: [{{ ref: Planets/Planet_5 }}], foodBuf: {{ ref: Buf }}, truePlanetContainer: {{ ref: True }}, level: 0, foodCount: 3, truePlanetWithFood: 2, destoyChild: false }}");
        Engine.Random.InitState(4);
        Go();
        int Foods(int i) => SceneObject.Find($"Planets/Planet_{i}/Body/Foods")!.Transform.ChildCount;
        var counts = Enumerable.Range(0, 10).Select(Foods).ToArray();
        Assert.Equal(0, counts[5]);
        Assert.Equal(new[] { 3, 3 }, new[] { counts[4], counts[6] });
        Assert.All(new[] { 0, 1, 2, 3, 7, 8, 9 }, i => { Assert.InRange(counts[i], 1, 10); Assert.NotEqual(3, counts[i]); });
        // Nine planets took nine templates; a red planet took green foods wherever one was left to draw.
        Assert.Equal(1, SceneObject.Find("Buf")!.Transform.ChildCount);
        var onRed = Enumerable.Range(0, 10).Where(i => i != 5).Select(i => SceneObject.Find($"Planets/Planet_{i}/Body/Foods")!.Transform.GetChild(0).SceneObject.Tag);
        Assert.True(onRed.Count(t => t == "GRE") >= 5, string.Join(",", onRed));
        Assert.Equal("Idle", Runner.ActiveStateName);
    }

    [Theory]
    [InlineData(0f, 300f, 400f, true)]
    [InlineData(0f, 200f, 400f, false)] // nearer than 250: inside the planet, not arrived
    [InlineData(0f, 500f, 400f, false)]
    public void ThePlanetIsReachedWithinTheDistanceButNotInsideIt(float px, float py, float target, bool reached)
    {
        LoadRun(Camera + "  - name: Saucer\n  - name: P\n    transform: { position: [" + px + ", " + py + ", 0] }\n",
            $"                - {{ type: QF_SPA_ArrayDistanceCheck, fromObject: {{ ref: Saucer }}, toObjects: [{{ ref: P }}], nearestObjectIndex: {{ var: i }}, targetDistance: {target}, Once: false, closestObject: {{ var: hit }}, Exit: Done }}",
            "{ i: { int: -1 }, hit: { sceneObject: { none: true } } }");
        Go();
        host.Step(2);
        Assert.Equal(reached ? "Ended" : "Run", Runner.ActiveStateName);
        Assert.Equal(reached ? 0 : -1, Vars.GetFsmInt("i").Value);
    }

    [Theory]
    [InlineData(0f, 180f)]
    [InlineData(180f, 0f)]
    [InlineData(90f, 90f)]
    public void TheSecondPointFallsShortOfTheOppositeByTheDelta(float delta, float apart)
    {
        LoadRun("", $"                - {{ type: QF_SPA_GetTwoPointInRadius, startPos: {{ var: s }}, finishPos: {{ var: f }}, radius: 100, checkStart: true, delta: {delta} }}",
            "{ s: { vector3: [0, 0, 0] }, f: { vector3: [0, 0, 0] } }");
        for (int k = 0; k < 5; k++)
        {
            Go();
            Vector3 a = Vars.GetFsmVector3("f").Value, b = Vars.GetFsmVector3("s").Value;
            Assert.Equal(100f, a.Length(), 3);
            float angle = System.MathF.Acos(System.Math.Clamp(Vector3.Dot(a, b) / (a.Length() * b.Length()), -1f, 1f)) * 180f / System.MathF.PI;
            Assert.Equal(apart, angle, 1);
        }
    }

    [Fact]
    public void AnEmptyArrayOrNoComparedObjectIsFalseAndANameMatchIsTrue()
    {
        foreach (var (array, compared, ended) in new[] { ("[]", "{ ref: A }", false), ("[{ ref: B }]", "{ none: true }", false), ("[{ ref: B }, { ref: A }]", "{ ref: A }", true) })
        {
            LoadRun("  - name: A\n  - name: B\n", $"                - {{ type: QF_SPA_ArrayContains, array: {array}, comaring: {compared}, trueEvent: Done, falseEvent: FINISHED }}\n", "{}");
            Go();
            Assert.Equal(ended ? "Ended" : "Idle", Runner.ActiveStateName);
        }
    }

    /// <summary>The saucer is steered at a reach point a short way off: it goes there and stays, instead of stepping
    /// past it and back for ever.</summary>
    [Fact]
    public void TheSaucerSettlesOnItsReachPoint()
    {
        LoadRun(Camera + "  - name: Saucer\n    transform: { position: [0, -235, 0] }\n",
            "                - { type: QF_SPA_MoveControl, owner: { ref: Saucer }, CameraX: 0, CameraY: -600, zPos: -300, everyFrame: true, direction: { var: d }, timeToMaxDelta: 1, radius: 250, startTime: { var: t }, moveBack: false }",
            "{ d: { vector3: [0, 0, 0] }, t: { float: 1 } }");
        Go();
        for (int f = 0; f < 20; f++) host.Step();
        var p = SceneObject.Find("Saucer")!.Transform.Position;
        Assert.Equal(new Vector3(0, -250, -300), p);
        Assert.Equal(new Vector3(0, -1, 0), Vars.GetFsmVector3("d").Value);
    }

    /// <summary>With a wait and every frame, the first comparison is at entry and the next ones once the state has run
    /// for the wait; the clock is never reset, so a later entry compares every frame at once.</summary>
    [Fact]
    public void ComparingEveryFrameWaitsOnceForTheClock()
    {
        LoadRun("", "                - { type: QF_SPA_CompareFloatWithWait, float1: { var: a }, float2: 2, tolerance: 0.1, equal: Done, everyFrame: true, wait: 2 }",
            "{ a: { float: 1 } }");
        Go();
        Assert.Equal("Run", Runner.ActiveStateName);
        Vars.GetFsmFloat("a").Value = 2.05f;
        var action = (QF_SPA_CompareFloatWithWait)Runner.Fsm!.GetState("Run")!.Actions[0];
        Assert.True(Until(() => Runner.ActiveStateName == "Ended", 600));
        Assert.InRange(action.time, 1.95f, 2.1f);
        // Entered again with the numbers apart, then equal: the comparison comes on the next frame.
        Vars.GetFsmFloat("a").Value = 1f;
        Go();
        Vars.GetFsmFloat("a").Value = 2f;
        host.Step(2);
        Assert.Equal("Ended", Runner.ActiveStateName);
    }

    /// <summary>In return mode the flight time runs down to 0 exactly, so the scenery stands still at rest, and the
    /// action finishes there; the saucer is back at the middle.</summary>
    [Theory]
    [InlineData("QF_SPA_MoveControl")]
    [InlineData("QF_SPA_CometMove")]
    public void ReturningRunsTheFlightTimeDownToZeroAndNoFurther(string action)
    {
        LoadRun(Camera + "  - name: Saucer\n    transform: { position: [100, 0, 0] }\n",
            $"                - {{ type: {action}, owner: {{ ref: Saucer }}, CameraX: 600, CameraY: 0, zPos: -300, everyFrame: true, direction: {{ var: d }}, timeToMaxDelta: 1, radius: 250, startTime: {{ var: t }}, moveBack: true }}",
            "{ d: { vector3: [1, 0, 0] }, t: { float: 0.05 } }");
        Go();
        for (int f = 0; f < 10; f++) host.Step();
        Assert.Equal(0f, Vars.GetFsmFloat("t").Value);
        Assert.Equal("Idle", Runner.ActiveStateName);
        Assert.Equal(0f, SceneObject.Find("Saucer")!.Transform.Position.X, 3);
    }

    /// <summary>A group moved, turned a quarter anticlockwise and doubled: a point is taken into its space and back out,
    /// z and all.</summary>
    [Theory]
    [InlineData(true, 100f, 70f, 7f, 10f, 0f, 7f)]
    [InlineData(false, 10f, 0f, 7f, 100f, 70f, 7f)]
    [InlineData(false, 0f, -5f, 0f, 110f, 50f, 0f)]
    public void APointIsTakenIntoTheGroupsSpaceOrOutOfIt(bool toLocal, float px, float py, float pz, float rx, float ry, float rz)
    {
        LoadRun("  - name: Group\n    transform: { position: [100, 50, 0], rotation: [0, 0, 90], scale: [2, 2, 1] }\n",
            $"                - {{ type: QF_SPA_PointToLocal, FoodGroup: {{ ref: Group }}, point: [{px}, {py}, {pz}], toLocal: {toLocal.ToString().ToLowerInvariant()}, result: {{ var: r }} }}",
            "{ r: { vector3: [0, 0, 0] } }");
        Go();
        Assert.Equal("Idle", Runner.ActiveStateName);
        var r = Vars.GetFsmVector3("r").Value;
        Assert.Equal(new Vector3(rx, ry, rz), new Vector3(System.MathF.Round(r.X, 3), System.MathF.Round(r.Y, 3), System.MathF.Round(r.Z, 3)));
    }

    /// <summary>Every frame the point follows the group as it moves and the state stays; once, it is left where it was
    /// and the state ends. A group that is missing leaves the result as it was.</summary>
    [Theory]
    [InlineData(true, "{ ref: Group }", 20f)]
    [InlineData(false, "{ ref: Group }", 0f)]
    [InlineData(false, "{ none: true }", -1f)]
    public void EveryFrameTheConvertedPointFollowsTheGroup(bool everyFrame, string group, float after)
    {
        LoadRun("  - name: Group\n",
            $"                - {{ type: QF_SPA_PointToLocal, FoodGroup: {group}, point: [0, 0, 0], toLocal: false, result: {{ var: r }}, everyFrame: {everyFrame.ToString().ToLowerInvariant()} }}",
            "{ r: { vector3: [-1, -1, -1] } }");
        Go();
        Assert.Equal(everyFrame ? "Run" : "Idle", Runner.ActiveStateName);
        SceneObject.Find("Group")!.Transform.Position = new Vector3(20f, 20f, 20f);
        host.Step();
        Assert.Equal(new Vector3(after), Vars.GetFsmVector3("r").Value);
    }

    /// <summary>The direction, drawn anew at each entry, is the whole degree drawn from 0 to 359, 0 up and growing
    /// clockwise; the point lies at the distance, or on the screen's ellipse (its half-width and half-height at a factor
    /// of 1) times the factor, whatever the distance.</summary>
    [Theory]
    [InlineData(false, 300f, 1f, 300f, 300f)]
    [InlineData(true, 300f, 1f, 768f * 16f / 9f, 768f)]
    [InlineData(true, 0f, 2.5f, 2.5f * 768f * 16f / 9f, 2.5f * 768f)]
    public void ThePointLiesInTheDrawnWholeDegreeDirectionAtTheDistanceOrOnTheScreensEllipse(bool aspect, float distance, float factor, float halfX, float halfY)
    {
        Graphics.Device = new NullGraphicsDevice(1280, 720);
        LoadRun(Camera + "  - name: Thing\n    transform: { position: [5, 6, 7] }\n",
            $"                - {{ type: QF_SPA_rotateV2, ownerObject: {{ ref: Thing }}, distance: {distance}, nextPos: {{ var: next }}, setPos: true, chechAspect: {aspect.ToString().ToLowerInvariant()}, multyPl: {factor} }}",
            "{ next: { vector3: [0, 0, 9] } }");
        for (int k = 0; k < 60; k++)
        {
            Engine.Random.InitState(k);
            int drawn = Engine.Random.Range(0, 360);
            Engine.Random.InitState(k);
            Go();
            Assert.Equal("Idle", Runner.ActiveStateName);
            var p = Vars.GetFsmVector3("next").Value;
            Assert.Equal(0f, p.Z);
            Assert.Equal(1f, p.X * p.X / (halfX * halfX) + p.Y * p.Y / (halfY * halfY), 3);
            // Measured as the screen's round: 0 points up and the angles grow clockwise.
            float a = System.MathF.Atan2(p.X / halfX, p.Y / halfY) * 180f / System.MathF.PI;
            if (a < 0f) a += 360f;
            Assert.Equal(drawn, a, 2);
        }
        Assert.Equal(new Vector3(5, 6, 7), SceneObject.Find("Thing")!.Transform.Position);
    }

    /// <summary>Without storing, the object itself goes to the point, in scene space under a moved parent, and the
    /// stored vector is left alone.</summary>
    [Fact]
    public void WithoutStoringTheObjectGoesToThePointInSceneSpace()
    {
        Graphics.Device = new NullGraphicsDevice(1280, 720);
        LoadRun(Camera + "  - name: Far\n    transform: { position: [1000, 1000, 0], scale: [3, 3, 1] }\n    children:\n      - name: Thing\n        transform: { position: [5, 6, 7] }\n",
            "                - { type: QF_SPA_rotateV2, ownerObject: { ref: Far/Thing }, distance: 400, nextPos: { var: next }, setPos: false, chechAspect: false, multyPl: 1 }",
            "{ next: { vector3: [0, 0, 9] } }");
        Go();
        var p = SceneObject.Find("Far/Thing")!.Transform.Position;
        Assert.Equal(400f, new Vector2(p.X, p.Y).Length(), 2);
        Assert.Equal(0f, p.Z, 3);
        Assert.Equal(new Vector3(0, 0, 9), Vars.GetFsmVector3("next").Value);
        Assert.Equal("Idle", Runner.ActiveStateName);
    }

    private bool Until(System.Func<bool> condition, int frames)
    {
        for (int f = 0; f < frames && !condition(); f++) host.Step();
        return condition();
    }
}
