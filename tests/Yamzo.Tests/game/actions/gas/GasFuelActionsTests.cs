/*
 * Checks three actions against small scenes of pipe lines. The fuel and switch tests build an
 * action in code, call OnEnter directly and read the outcome from the pipes, while the progress
 * tests send a state machine on Gauge into its work and step the host frame by frame. Lines are
 * loaded with their flow stopped and a flow speed of 0, so the fill changes only when a test sets
 * it. A scene must be loaded before an action is built or a pipe is read, since both find their
 * objects by path.
 */
using System.Linq;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Xunit;
using Zoriri.Runtime.Tests;
using static Zoriri.Runtime.Tests.AppearanceContent;

namespace Zoriri.GameActions.GasStation.Tests;

/// <summary>The gas station's fuel choice, pipe switch and progress bar over pipe lines of a small scene whose water
/// stands still (each line's progress is set by the test).</summary>
public sealed class GasFuelActionsTests : MachineSceneTest
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the content and the host are set up
    /// afresh every time.
    /// </summary>
    public GasFuelActionsTests()
    {
        Write(content);
        // The step counts of the progress tests rest on this: ten steps are 0.2 s and thirty are
        // 0.6 s, and the bar's opening wait has to end between the two.
        host.FrameDelta = 0.02f;
        Zoriri.Tests.FoodsTestApp.Start(host, Tiko.ToolKit.VorlinAppUILang.en);
    }

    /// <summary>
    /// Lines start activated, so a test that expects one to be switched on must turn it off first.
    /// </summary>
    private static string Line(string name, string children = "") =>
        Obj(name, "      - { type: YZ4_PipeSystem, activated: true, StopFlow: true, FlowSpeed: 0 }\n", children);

    /// <summary>
    /// Letter mixes direct lines, a nested line, a tinted mesh and a child with neither, so the
    /// actions must cope with children that carry no pipe.
    /// </summary>
    private void LoadStation() => Load("Station",
        Obj("Supply", "", Line("S0") + Line("S1") + Line("S2"))
        + Obj("Letter", "", Line("L0") + Line("L1", Line("L1a")) + Obj("PARTITION", Mesh("Tinted")) + Obj("Plain", ""))
        + Obj("Pipes", "", Line("P0") + Obj("NoLine", "") + Line("P1"))
        + Obj("Bar", "", Obj("Shine", "      - { type: ParticleSystem, main: { PlayOnAwake: false } }\n"))
        + Obj("Stars", "      - { type: ParticleSystem, main: { PlayOnAwake: false } }\n"));

    private static YZ4_PipeSystem PipeAt(string path) => SceneObject.Find(path)!.GetComponent<YZ4_PipeSystem>()!;

    /// <summary>
    /// Each field has its own offset from the index, so a wrong entry or two swapped fields show
    /// up: entry 2 has hue 2, saturation 12, value 22, red 0.2 and scale 102.
    /// </summary>
    private static QG_GAS_CheckNameSymbol.WaterPArams[] Waters() =>
        Enumerable.Range(0, 6).Select(i => new QG_GAS_CheckNameSymbol.WaterPArams
        {
            hueValue = i, staturationValue = 10 + i, value = 20 + i, colorValue = new Color(i / 10f, 0f, 1f, 1f),
            WaterTexScale = 100 + i, pathTexture = "Water/" + i,
        }).ToArray();

    /// <summary>
    /// The index starts at -1 because 0 is a real result (bubbles); a value still at -1 means that
    /// no fuel was matched.
    /// </summary>
    private static QG_GAS_CheckNameSymbol Choose(string fuel, int supply) => new()
    {
        nameSymbol = fuel,
        indexPipeSystem = supply,
        pipeSystemParentName = new FsmSceneObject { Value = SceneObject.Find("Supply") },
        letterObject = new FsmSceneObject { Value = SceneObject.Find("Letter") },
        waterArray = Waters(),
        indexFuel = -1,
    };

    /// <summary>
    /// Repeats the formulas of Waters, so the two must be changed together.
    /// </summary>
    private static void AssertWater(YZ4_PipeSystem p, int fuel)
    {
        Assert.Equal(fuel, p.hueValue);
        Assert.Equal(10 + fuel, p.saturationValue);
        Assert.Equal(20 + fuel, p.valueValue);
        Assert.Equal(new Color(fuel / 10f, 0f, 1f, 1f), p.WaterColorTint);
        Assert.Equal(100 + fuel, p.WaterTexScale);
        Assert.Equal("Water/" + fuel, p.WaterTexPath);
    }

    [Theory]
    [InlineData("bubbles", 0, 1)]
    [InlineData("fire", 2, 0)]
    [InlineData("notes", 5, 1)]
    [InlineData("lightning", 4, 2)]   // the supply is the last pipe too: it gets the water twice and keeps running
    public void AFuelRunsOnlyItsSupplyAndGivesTheLetterItsWater(string fuel, int index, int supply)
    {
        LoadStation();
        // Switched off beforehand, otherwise the later check that the first line is on would pass
        // without the action doing anything.
        foreach (var p in new[] { "Letter/L0", "Letter/L1", "Letter/L1/L1a" }) PipeAt(p).activated = false;
        var choose = Choose(fuel, supply);
        choose.OnEnter();
        Assert.True(choose.Finished);
        Assert.Equal(index, choose.indexFuel.Value);
        for (int i = 0; i < 3; i++) Assert.Equal(i == supply, PipeAt($"Supply/S{i}").activated);
        AssertWater(PipeAt($"Supply/S{supply}"), index);
        // The last supply pipe takes the water even when another is chosen: with supply 0 it ends
        // switched off but filled with the fuel's values.
        AssertWater(PipeAt("Supply/S2"), index);
        // 20 is the scale of a line that was given no water. S2 is left out of the loop because it
        // receives the water in every case.
        for (int i = 0; i < 2; i++)
            if (i != supply) Assert.Equal(20f, PipeAt($"Supply/S{i}").WaterTexScale);
        // Every pipe of the letter, its nested one too, takes the water; only the first is switched on.
        foreach (var p in new[] { "Letter/L0", "Letter/L1", "Letter/L1/L1a" }) AssertWater(PipeAt(p), index);
        Assert.True(PipeAt("Letter/L0").activated);
        Assert.False(PipeAt("Letter/L1").activated);
        // The mesh has no pipe, so the water reaches it through its material: for fire, saturation
        // 12 and hue 2.
        var partition = MaterialOf("Letter/PARTITION");
        Assert.Equal(10 + index, partition.GetFloat("_S"));
        Assert.Equal(index, partition.GetFloat("_H"));
    }

    [Theory]
    [InlineData("Fire")]      // names are compared exactly
    [InlineData("petrol")]
    [InlineData("")]
    public void AnUnknownFuelChangesNothing(string fuel)
    {
        LoadStation();
        var choose = Choose(fuel, 1);
        choose.OnEnter();
        Assert.True(choose.Finished);
        // Together with the untouched pipes below, this shows that the name is matched before any
        // supply is switched off.
        Assert.Equal(-1, choose.indexFuel.Value);
        Assert.All(new[] { "Supply/S0", "Supply/S1", "Supply/S2", "Letter/L0", "Letter/L1" }, p =>
        {
            Assert.True(PipeAt(p).activated);
            Assert.Equal(20f, PipeAt(p).WaterTexScale);
        });
    }

    [Fact]
    public void ASupplyNumberPastTheChildrenOrTooFewWatersStopNothingElse()
    {
        LoadStation();
        // Supply has three children, so 7 selects none, and notes needs water 5 while only entries
        // 0 to 2 remain. The index is still stored and the supplies still go off.
        var choose = Choose("notes", 7);
        choose.waterArray = choose.waterArray.Take(3).ToArray();
        choose.OnEnter();
        Assert.True(choose.Finished);
        Assert.Equal(5, choose.indexFuel.Value);
        Assert.All(new[] { "Supply/S0", "Supply/S1", "Supply/S2" }, p => Assert.False(PipeAt(p).activated));
        Assert.True(PipeAt("Letter/L0").activated);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PipeOffSwitchesTheParentAndItsChildrenThatHaveALine(bool on)
    {
        LoadStation();
        // Starting from the opposite state makes each switch visible in both directions.
        foreach (var p in new[] { "Letter/L0", "Letter/L1", "Letter/L1/L1a" }) PipeAt(p).activated = !on;
        var off = new QG_GAS_PipeOff { pipeSystemParentName = new FsmSceneObject { Value = SceneObject.Find("Letter") }, trigger = on };
        off.OnEnter();
        Assert.True(off.Finished);
        Assert.Equal(on, PipeAt("Letter/L0").activated);
        Assert.Equal(on, PipeAt("Letter/L1").activated);
        Assert.Equal(!on, PipeAt("Letter/L1/L1a").activated);   // a grandchild is not the parent's
    }

    /// <summary>
    /// The percent starts at -1 and the bar at zero width, so a later 0 percent must have been
    /// written by the action. The parent argument picks which object's pipes are summed.
    /// </summary>
    private void LoadProgress(string parent = "Pipes") => Load("Progress",
        Obj("Pipes", "", Line("P0") + Obj("NoLine", "") + Line("P1"))
        + Obj("Empty", "")
        + "  - name: Bar\n    transform: { scale: [0, 1, 1] }\n    children:\n"
        + SceneMachines.Indent(Obj("Shine", "      - { type: ParticleSystem, main: { PlayOnAwake: false } }\n"), 4)
        + "  - name: Stars\n    transform: { position: [50, 60, 7] }\n    components:\n      - { type: ParticleSystem, main: { PlayOnAwake: false } }\n"
        + Obj("Gauge", Machine($"{{ type: QC_GAS_GetProgress, pipesParent: {{ ref: {parent} }}, TotalLenght: {{ var: percent }}, fullScaleProgressBar: 4, greenProgressBar: {{ ref: Bar }}, partical: {{ ref: Stars }} }}",
            "{ percent: { float: -1 } }", start: "Idle")));

    private static float Percent => SceneObject.Find("Gauge")!.GetComponent<FsmComponent>()!.Fsm!.Variables.GetFsmFloat("percent").Value;

    /// <summary>
    /// Progress is measured in the same unit as length, so 15 of 30 is a half-filled pipe.
    /// </summary>
    private static void Fill(string path, float length, float progress)
    {
        var p = PipeAt(path);
        p.TotalLength = length;
        p.PipeProgress = progress;
    }

    [Fact]
    public void TheBarShowsTheSummedFillAfterItsOpeningWaitAndTheStarsRideTheFillingHead()
    {
        LoadProgress();
        Fill("Pipes/P0", 10, 10);
        Fill("Pipes/P1", 30, 15);
        Go("Gauge");
        host.Step(10);
        Assert.Equal(0f, Percent);
        Assert.Equal(0f, SceneObject.Find("Bar")!.Transform.LocalScale.X);
        Assert.True(SceneObject.Find("Bar/Shine")!.GetComponent<ParticleSystem>()!.IsPlaying);
        host.Step(20);
        // Fills and lengths are summed before dividing: (10 + 15) / (10 + 30) = 62.5 percent, not
        // the 75 that averaging the two pipes would give.
        Assert.Equal(62.5f, Percent, 3);
        Assert.Equal(new Vector3(0.625f * 4f, 1f, 1f), SceneObject.Find("Bar")!.Transform.LocalScale);
        // The stars sit on the head of the pipe that fills (no path here: its origin), at their own depth.
        var stars = SceneObject.Find("Stars")!;
        Assert.Equal(new Vector3(0f, 0f, 7f), stars.Transform.Position);
        Assert.False(stars.GetComponent<ParticleSystem>()!.IsPlaying);
        // The same pipe goes on filling: the stars start with a sparkle; a pipe run past its length counts whole.
        PipeAt("Pipes/P1").PipeProgress = 20f;
        host.Step();
        Assert.True(stars.GetComponent<ParticleSystem>()!.IsPlaying);
        // The fill drops from 20 to 18, and a head that does not advance stops the stars.
        PipeAt("Pipes/P1").PipeProgress = 18f;
        host.Step();
        Assert.False(stars.GetComponent<ParticleSystem>()!.IsPlaying);
        Assert.Equal("Run", StateOf("Gauge"));
        // 12 of 10 counts as 10, giving 40 / 40; uncapped, the sum would be 42 / 40, or 105
        // percent.
        Fill("Pipes/P0", 10, 12);
        Fill("Pipes/P1", 30, 30);
        host.Step();
        Assert.Equal(100f, Percent, 3);
        Assert.Equal("Done", StateOf("Gauge"));
    }

    [Fact]
    public void WithNoPipesTheBarIsFullAndTheStateEndsInsteadOfDividingByZero()
    {
        LoadProgress("Empty");
        Go("Gauge");
        // Forty steps are 0.8 s, enough to pass the opening wait. The total length is 0 here, so
        // the full result cannot come from the division.
        host.Step(40);
        Assert.Equal("Done", StateOf("Gauge"));
        Assert.Equal(100f, Percent);
        Assert.Equal(new Vector3(4f, 1f, 1f), SceneObject.Find("Bar")!.Transform.LocalScale);
    }
}
