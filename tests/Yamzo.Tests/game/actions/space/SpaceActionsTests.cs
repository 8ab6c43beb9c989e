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
}
