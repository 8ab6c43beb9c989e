using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine;
using Xunit;
using Zoriri.GameActions.Tests;

namespace Zoriri.GameActions.Cooking.Tests;

/// <summary>The cooking game's actions: the colour choice, the picked tagged object, slice counts and sharing, the
/// glass fill and the slicing watch, run by the machine of a small scene on "Go" where they act on objects.</summary>
public sealed class CookingActionsTests : ActionRunnerTest
{
    public CookingActionsTests() => content.Write("Resources/Mats/Paint.mat.yaml", "shader: Test/Plain\ncolors: { _Color: \"#FFFFFF\" }\n");

    [Theory]
    [InlineData(".RED.GRE", "RED")]
    [InlineData(".YEL.BLU.YEL", "BLU")]
    [InlineData(".BRO", "BRO")]
    [InlineData(".VIO.", "VIO")]
    [InlineData("PINK", "PINK")]
    // An unknown or empty part is passed over: it is no colour, so it cannot outrank one.
    [InlineData(".RED.CHOCOLATE", "RED")]
    [InlineData(".RED.", "RED")]
    [InlineData(".WHI..ORA", "ORA")]
    // Codes are matched whole and by case: a fragment or a lower-case code is no colour.
    [InlineData(".VI.red.YEL", "YEL")]
    // Nothing known collected chooses nothing.
    [InlineData("", "")]
    [InlineData(".XYZ.", "")]
    public void TheCollectedCodeOfHighestPriorityIsChosen(string collected, string expected) =>
        Assert.Equal(expected, QF_COO_ColorChooser.Choose(collected));

    [Theory]
    [InlineData("#3958E0", 57, 88, 224, 255)]
    [InlineData("0x3958E0", 57, 88, 224, 255)]
    [InlineData("39#58E0800x", 57, 88, 224, 128)]
    [InlineData("AA0AC0FF", 170, 10, 192, 255)]
    public void HexTextGivesItsColourWithAlphaOnlyFromEightDigits(string hex, int r, int g, int b, int a)
    {
        var c = QF_COO_ColorChooser.hexToColor(hex);
        Assert.Equal(new[] { r, g, b, a }, new[] { c.R, c.G, c.B, c.A }.Select(v => (int)System.MathF.Round(v * 255f)).ToArray());
    }

    private const string Pot = """
          - name: Pot
            children:
              - name: Stove
                children:
                  - name: Lid
                    components: [{ type: MeshRenderer, sharedMaterials: [{ asset: Mats/Paint }] }]
              - name: Other
              - name: Around
                children:
                  - name: A0
                    components: [{ type: MeshRenderer, sharedMaterials: [{ asset: Mats/Paint }] }]
                  - name: A1
                    components: [{ type: MeshRenderer, sharedMaterials: [{ asset: Mats/Paint }] }]
          - name: Soup
            components: [{ type: MeshRenderer, sharedMaterials: [{ asset: Mats/Paint }] }]
            children:
              - name: Top
                components: [{ type: MeshRenderer, sharedMaterials: [{ asset: Mats/Paint }] }]

        """;

    private static Color ColourOf(string path) => SceneObject.Find(path)!.GetComponent<Renderer>()!.Material.Color;

    private static readonly string[] Painted = { "Soup", "Soup/Top", "Pot/Stove/Lid", "Pot/Around/A0", "Pot/Around/A1" };

    [Theory]
    [InlineData(".GRE.YEL", "GRE", 0f, 199f / 255f, 0f)]
    [InlineData(".ORA.NOPE.", "ORA", 1f, 136f / 255f, 0f)]
    public void TheChosenColourPaintsTheSoupThePotAndItsSurroundings(string collected, string code, float r, float g, float b)
    {
        LoadRun(Pot, "                - { type: QF_COO_ColorChooser, colorsCur: { var: have }, color: { var: chosen }, go1: { ref: Soup }, go2: { ref: Pot/Stove/Lid } }",
            $"{{ have: {{ string: \"{collected}\" }}, chosen: {{ string: \"\" }} }}");
        Go();
        Assert.Equal(code, Vars.GetFsmString("chosen").Value);
        Assert.All(Painted, p => Assert.Equal(new Color(r, g, b, 1f), ColourOf(p)));
        Assert.Equal(QF_COO_ColorChooser.PaintShader, SceneObject.Find("Pot/Around/A1")!.GetComponent<Renderer>()!.Material.Shader.Name);
        Assert.Equal("Idle", Runner.ActiveStateName);
    }

    [Fact]
    public void NothingKnownCollectedLeavesThePotVisibleInItsOwnColour()
    {
        LoadRun(Pot, "                - { type: QF_COO_ColorChooser, colorsCur: { var: have }, color: { var: chosen }, go1: { ref: Soup }, go2: { ref: Pot/Stove/Lid } }",
            "{ have: { string: \".\" }, chosen: { string: \"RED\" } }");
        var before = Painted.Select(ColourOf).ToArray();
        Go();
        Assert.Equal("", Vars.GetFsmString("chosen").Value);
        Assert.Equal(before, Painted.Select(ColourOf).ToArray());
        Assert.All(before, c => Assert.Equal(1f, c.A));
        Assert.Equal("Idle", Runner.ActiveStateName);
    }

    private static string Tagged(int n) => string.Concat(Enumerable.Range(0, n).Select(i => $"  - name: T{i}\n    tag: COO_PIECE\n"))
        + "  - name: Hidden\n    tag: COO_PIECE\n    active: false\n";

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void EveryActiveTaggedObjectCanBePickedTheLastToo(int n)
    {
        LoadRun(Tagged(n), "                - { type: QF_COO_GetRandomChildWithTat, tag: COO_PIECE, randomGO: { var: picked } }",
            "{ picked: { sceneObject: { none: true } } }");
        Engine.Random.InitState(3);
        var seen = new HashSet<string>();
        for (int k = 0; k < 60; k++)
        {
            Go();
            seen.Add(Vars.GetFsmSceneObject("picked").Value!.Name);
        }
        Assert.Equal(Enumerable.Range(0, n).Select(i => $"T{i}").ToHashSet(), seen);
    }

    [Fact]
    public void NoTaggedObjectLeavesThePickAsItWas()
    {
        LoadRun("  - name: Keep\n", "                - { type: QF_COO_GetRandomChildWithTat, tag: COO_NONE, randomGO: { var: picked } }",
            "{ picked: { sceneObject: { ref: Keep } } }");
        Go();
        Assert.Equal("Keep", Vars.GetFsmSceneObject("picked").Value!.Name);
    }

    [Fact]
    public void ThePoolGivesEachCountOnceThenFourAndTheOnionAlwaysFour()
    {
        const string Draw = "                - { type: QF_COO_randomValue, owner: { ref: Food }, value: [{ var: a }, { var: b }, { var: c }], result: { var: r } }";
        LoadRun("  - name: Food\n", Draw, "{ a: { int: 0 }, b: { int: 5 }, c: { int: 0 }, r: { int: 0 } }");
        Go();
        Assert.Equal(5, Vars.GetFsmInt("r").Value);
        Assert.Equal(new[] { 0, 0, 0 }, new[] { "a", "b", "c" }.Select(v => Vars.GetFsmInt(v).Value).ToArray());
        Vars.GetFsmInt("r").Value = 0;
        Go();
        Assert.Equal(4, Vars.GetFsmInt("r").Value);

        LoadRun("  - name: ONION_PERS_CONTROL_FOOD\n", Draw.Replace("ref: Food", "ref: ONION_PERS_CONTROL_FOOD"), "{ a: { int: 6 }, b: { int: 6 }, c: { int: 6 }, r: { int: 0 } }");
        Go();
        Assert.Equal(4, Vars.GetFsmInt("r").Value);
        Assert.Equal(1, new[] { "a", "b", "c" }.Count(v => Vars.GetFsmInt(v).Value == 0));
    }

    [Theory]
    [InlineData(2, 0, 0, 1, 2, 2)]
    [InlineData(3, 1, 0, 0, 2, 1)]
    [InlineData(6, -1, 4, 2, 2, 4)]
    [InlineData(6, 1, -4, 2, 4, 2)]
    [InlineData(5, 1, 0, 2, 1, 4)]
    public void ARoundsPiecesAreSharedLeaningAgainstTheCaseAhead(int n, int d, int imbalance, int allowed, int first, int second) =>
        Assert.Equal((first, second), QF_COO_PiecesManager.Share(n, d, imbalance, allowed));

    [Theory]
    [InlineData("PEPPER_1", 6, 85f, 30f)]
    [InlineData("PEPPER_1", 4, -20f, 45f)]
    [InlineData("STRAWBERRY", 4, -35f, 45f)]
    [InlineData("PEPPER_1", 2, 90f, 0f)]
    [InlineData("PEPPER_1", 5, 60f, 7f)]
    [InlineData("BREAD", 6, 40f, 30f)]
    public void CutAnglesFollowTheSliceCountAndTheFood(string food, int slices, float start, float next)
    {
        LoadRun($"  - name: {food}\n", $"                - {{ type: QF_COO_AngleController, owner: {{ ref: {food} }}, slicePieces: {slices}, startAngle: {{ var: s }}, fourPieces: 45, sixPieces: 30, nextAngle: {{ var: n }} }}",
            "{ s: { float: 0 }, n: { float: 7 } }");
        Go();
        Assert.Equal((start, next), (Vars.GetFsmFloat("s").Value, Vars.GetFsmFloat("n").Value));
    }

    [Theory]
    [InlineData(0f, 1, true)]
    [InlineData(2f, 60, false)]
    public void TheGlassFillsOverItsTimeAndAZeroTimeFillsAtOnce(float time, int framesToFull, bool atOnce)
    {
        LoadRun("""
              - name: Glass
                components: [{ type: MeshRenderer, sharedMaterials: [{ asset: Mats/Paint }] }]
                children:
                  - name: Juice
                    components: [{ type: MeshRenderer, sharedMaterials: [{ asset: Mats/Paint }] }]

            """, $"                - {{ type: QF_COO_GlassControl, owner: {{ ref: Glass }}, nextValue: 1, time: {time.ToString(System.Globalization.CultureInfo.InvariantCulture)} }}");
        host.FrameDelta = 1f / 30f;
        float Fill(string p) => SceneObject.Find(p)!.GetComponent<Renderer>()!.Material.GetFloat(QF_COO_GlassControl.FillProperty);
        Go();
        if (!atOnce)
        {
            host.Step(framesToFull / 2 - 1);
            Assert.InRange(Fill("Glass"), 0.45f, 0.55f);
            Assert.Equal("Run", Runner.ActiveStateName);
            host.Step(framesToFull / 2 + 1);
        }
        Assert.Equal(1f, Fill("Glass"));
        Assert.Equal(1f, Fill("Glass/Juice"));
        Assert.Equal("Idle", Runner.ActiveStateName);
    }
}

/// <summary>The container count, the slicing watch and the fragment test, on small scenes.</summary>
public sealed class CookingCountActionsTests : ActionRunnerTest
{
    // A backdrop whose holders (children 1 and 2) each hold a row at child 1 whose child 1 has 4 colour pieces, and a
    // container with 3 slices in it.
    private static string Scene(string container) => $$"""
          - name: Back
            children:
              - name: Wall
              - name: Holder1
                children: [{ name: Skip }, { name: Row, children: [{ name: Food }, { name: Pieces, children: [{{Pieces}}] }] }]
              - name: Holder2
                children: [{ name: Skip }, { name: Row, children: [{ name: Food }, { name: Pieces, children: [{{Pieces}}] }] }]
          - name: "{{container}}"
            children: [{ name: S0 }, { name: S1 }, { name: S2 }]

        """;

    private static string Pieces => string.Join(", ", Enumerable.Range(0, 4).Select(i => $"{{ name: P{i} }}"));

    private const string Count = """
                        - type: QF_COO_PiecesManagerCases
                          owner: { ref: CONTAINER }
                          zadnik: { ref: Back }
                          curColorPiece1: { var: c1 }
                          curColorPiece2: { var: c2 }
                          foodNumber: { var: food }
                          prevChildCount: 0
                          TooManyChilds: Done
                          sendEventToColor: false
                          firstComplete: { var: first }
                          secondComplete: { var: second }
                          childInFirstCase: { var: n1 }
                          childInSecondCase: { var: n2 }
                          enoughtChildren: Done
                          checkFull: true
                          full: { var: full }
        """;

    private const string Vars0 = "{ c1: { int: 0 }, c2: { int: 0 }, food: { int: 0 }, first: { bool: false }, second: { bool: false }, n1: { int: 0 }, n2: { int: 0 }, full: { bool: false } }";

    [Theory]
    [InlineData("BIG_BLEND_1", "n1", "first")]
    [InlineData("KASTR", "n1", "first")]
    [InlineData("MISK_2", "n2", "second")]
    public void AContainerCountsIntoItsCaseAndReportsWhenItHoldsAllPieces(string name, string count, string complete)
    {
        LoadRun(Scene(name), Count.Replace("CONTAINER", name), Vars0);
        Go();
        Assert.Equal(3, Vars.GetFsmInt(count).Value);
        Assert.Equal("Idle", Runner.ActiveStateName);
        Assert.False(Vars.GetFsmBool(complete).Value);

        new SceneObject("S3").Transform.SetParent(SceneObject.Find(name)!.Transform, false);
        Go();
        Assert.Equal("Ended", Runner.ActiveStateName);
        Assert.True(Vars.GetFsmBool(complete).Value);
        Assert.True(Vars.GetFsmBool("full").Value);
    }

    [Fact]
    public void AContainerOfNoKnownKindLeavesTheStateRunningAndAMissingRowIsReported()
    {
        LoadRun(Scene("BOX"), Count.Replace("CONTAINER", "BOX"), Vars0);
        Go();
        host.Step(3);
        Assert.Equal("Run", Runner.ActiveStateName);
        Assert.Equal(0, Vars.GetFsmInt("n1").Value);

        LoadRun(Scene("KASTR"), Count.Replace("CONTAINER", "KASTR"), Vars0.Replace("food: { int: 0 }", "food: { int: 5 }"));
        Go();
        Assert.Equal("Ended", Runner.ActiveStateName);
        Assert.False(Vars.GetFsmBool("first").Value);
    }

    [Theory]
    // From a start of 0 with two pieces: the target 6 finishes and hides; 4 hides and sends but goes on; 3 does nothing.
    [InlineData(0, 2, 6, true, true)]
    [InlineData(0, 2, 4, false, true)]
    [InlineData(0, 2, 3, false, false)]
    [InlineData(0, 3, 4, true, true)]
    [InlineData(0, 5, 4, false, false)]
    public void TheSlicingWatchEndsAtItsTargetAndHidesTheFoodAtAnEvenCount(int start, int pieceCount, int sliced, bool finishes, bool hides)
    {
        LoadRun("  - name: Food\n    components: [{ type: MeshRenderer }]\n",
            "                - { type: QF_COO_checkSliced, owner: { ref: Food }, eventTarget: { target: self }, pieceCount: " + pieceCount + ", curSlicedCount: { var: sliced }, checkSlice: { var: check }, nextStep: Done }",
            $"{{ sliced: {{ int: {start} }}, check: {{ bool: true }} }}");
        Go();
        Vars.GetFsmInt("sliced").Value = sliced;
        host.Step(2);
        Assert.Equal(!hides, SceneObject.Find("Food")!.GetComponent<Renderer>()!.Enabled);
        Assert.Equal(hides ? "Ended" : finishes ? "Idle" : "Run", Runner.ActiveStateName);
        Assert.Equal(!(finishes || hides), Vars.GetFsmBool("check").Value);
    }

    [Theory]
    [InlineData("PEPPER_RED", "[\"ONION\", \"RED\"]", true)]
    [InlineData("PEPPER_RED", "[\"red\"]", false)]
    [InlineData("PEPPER_RED", "[]", false)]
    [InlineData("PEPPER_RED", "[\"\"]", true)]
    public void ATextIsTestedForAnyOfItsFragments(string text, string fragments, bool found)
    {
        LoadRun("", "                - { type: QF_COO_StringComarator, stringVariable: { var: text }, containsString: { var: list }, trueEvent: Done, storeResult: { var: found } }",
            $"{{ text: {{ string: \"{text}\" }}, list: {{ array: {fragments}, of: string }}, found: {{ bool: {(!found).ToString().ToLowerInvariant()} }} }}");
        Go();
        Assert.Equal(found, Vars.GetFsmBool("found").Value);
        Assert.Equal(found ? "Ended" : "Idle", Runner.ActiveStateName);
    }
}
