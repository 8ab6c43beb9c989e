/*
 * Checks the actions that pick objects or numbers at random. The tests seed Random first wherever
 * a draw is expected to succeed, so a run can be repeated, and then assert either frequencies over
 * many draws or rules that must hold for any draw. Weighted choices are driven from code by
 * calling OnEnter repeatedly. The child and number pickers run in a machine instead, where
 * SetState("Run") enters the state again and so triggers the next draw. One picker keeps its
 * history in a static list shared by its instances.
 */
using System.Collections.Generic;
using System.Linq;
using Engine;
using Engine.StateMachines;
using Xunit;

namespace Zoriri.Runtime.Actions.Tests;

public sealed class RandomChoiceTests : ActionSceneTest
{
    /// <summary>
    /// With n of 0 the children line is left out altogether, so Box has none.
    /// </summary>
    private static string Children(int n) =>
        "  - name: Box\n" + (n == 0 ? "" : "    children: [" + string.Join(", ", Enumerable.Range(0, n).Select(i => $"{{ name: C{i} }}")) + "]\n");

    private FsmSceneObject[] Objects(params string[] names) => names.Select(n => new FsmSceneObject { Value = host.Create(n) }).ToArray();

    private static FsmFloat[] Weights(params float[] w) => w.Select(x => (FsmFloat)x).ToArray();

    /// <summary>
    /// Returns the share of draws per object name. A draw that stored nothing is counted under the
    /// empty name, so it lowers the other shares instead of failing.
    /// </summary>
    private static Dictionary<string, double> Frequencies(System.Func<SceneObject?> draw, int runs)
    {
        var counts = new Dictionary<string, double>();
        for (int i = 0; i < runs; i++)
        {
            var name = draw()?.Name ?? "";
            counts[name] = counts.GetValueOrDefault(name) + 1.0 / runs;
        }
        return counts;
    }

    /// <summary>
    /// The weights add up to 10, so the shares should be 1/10, 2/10 and 7/10. Over 20000 draws the
    /// tolerance of 0.015 is more than four standard deviations, which leaves room to change the
    /// seed.
    /// </summary>
    [Fact]
    public void TheWeightedChoiceFollowsTheWeightsAndNeverTakesAZeroWeight()
    {
        Random.InitState(1234);
        var store = new FsmSceneObject();
        var action = new QJ_SelectRandomSceneObject { gameObjects = Objects("A", "B", "C", "D"), weights = Weights(1, 2, 7, 0), storeSceneObject = store };
        var f = Frequencies(() => { action.OnEnter(); return store.Value; }, 20000);
        Assert.Equal(0.1, f["A"], 0.015);
        Assert.Equal(0.2, f["B"], 0.015);
        Assert.Equal(0.7, f["C"], 0.015);
        Assert.False(f.ContainsKey("D"));
    }

    /// <summary>
    /// The comparison goes by name and not by reference, so the B in the list is barred by a
    /// different object called B. A and C then share the draws equally.
    /// </summary>
    [Fact]
    public void AnObjectNamedAsThePreviousOneIsNeverChosen()
    {
        Random.InitState(99);
        var store = new FsmSceneObject();
        var previous = host.Create("B"); // another object, the same name
        var action = new QJ_SelectRandomSceneObject { gameObjects = Objects("A", "B", "C"), weights = Weights(1, 1, 1), storeSceneObject = store, previousSceneObject = new FsmSceneObject { Value = previous } };
        var f = Frequencies(() => { action.OnEnter(); return store.Value; }, 10000);
        Assert.Equal(0.5, f["A"], 0.02);
        Assert.Equal(0.5, f["C"], 0.02);
        Assert.False(f.ContainsKey("B"));
        // The action only reads the previous object. Updating it is left to the caller.
        Assert.Same(previous, action.previousSceneObject.Value);
    }

    /// <summary>
    /// One weight for two objects is a setup mistake: it is logged and nothing is chosen.
    /// </summary>
    [Fact]
    public void WeightsThatDoNotFitTheObjectsAreReported()
    {
        var fsm = Run("  - name: A\n  - name: B\n", """
            - type: QJ_SelectRandomSceneObject
              gameObjects: [{ ref: A }, { ref: B }]
              weights: [1]
              storeSceneObject: { var: chosen }
            """, "{ chosen: { sceneObject: null } }");
        Assert.True(Logged("2 objects need 2 weights, not 1"));
        Assert.Null(Var<FsmSceneObject>(fsm, "chosen").Value);
    }

    /// <summary>
    /// The history bars its first entries, not its latest ones. With a count of 1 the very first
    /// pick therefore stays barred through all 40 later draws, whichever instance makes them.
    /// </summary>
    [Fact]
    public void TheSharedHistoryKeepsItsFirstEntriesOutAcrossInstances()
    {
        Random.InitState(7);
        var objects = Objects("A", "B", "C");
        var store = new FsmSceneObject();
        QJ_SelectRandomSceneObjectWithoutLastArray Make() => new() { gameObjects = objects, weights = Weights(1, 1, 1), storeSceneObject = store, dontReturnLastUsedCount = 1 };
        var one = Make();
        var two = Make();
        one.OnEnter();
        var first = store.Value;
        for (int i = 0; i < 40; i++)
        {
            (i % 2 == 0 ? two : one).OnEnter();
            Assert.NotSame(first, store.Value);
        }
        // One entry for the first pick and 40 for the loop: the list is not trimmed to the barred
        // count. This total also requires the static list to be empty when the test begins.
        Assert.Equal(41, QJ_SelectRandomSceneObjectWithoutLastArray.LastUsed.Count);
    }

    /// <summary>
    /// With a count of 3 the first three draws must use up A, B and C in some order. The fourth
    /// finds nothing left, so the history is cleared and then holds that pick alone.
    /// </summary>
    [Fact]
    public void WhenEveryObjectWasUsedTheHistoryStartsOver()
    {
        Random.InitState(8);
        var store = new FsmSceneObject();
        var action = new QJ_SelectRandomSceneObjectWithoutLastArray { gameObjects = Objects("A", "B", "C"), weights = Weights(1, 1, 1), storeSceneObject = store, dontReturnLastUsedCount = 3 };
        var names = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            action.OnEnter();
            names.Add(store.Value!.Name);
        }
        Assert.Equal(new[] { "A", "B", "C" }, names.OrderBy(n => n));
        action.OnEnter();
        Assert.Single(QJ_SelectRandomSceneObjectWithoutLastArray.LastUsed);
    }

    /// <summary>
    /// The rules loosen as the children run out. One child can only repeat, two can only alternate,
    /// and from three on the pattern A B A must not be followed by B.
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(3)]
    [InlineData(2)]
    [InlineData(1)]
    public void ChildPicksNeverRepeatTheLastAndBreakAnABAPatternWhenTheChildrenAllow(int n)
    {
        Random.InitState(n);
        var fsm = Run(Children(n), """
            - type: RandomWithLastRandom
              gameObject: { ref: Box }
              storeResult: { var: picked }
              storeResultIndex1: { var: s1 }
              storeResultIndex2: { var: s2 }
              storeResultIndex3: { var: s3 }
              storeResultIndex4: { var: s4 }
              g: { var: g }
            """, "{ picked: { sceneObject: null }, s1: { int: 0 }, s2: { int: 0 }, s3: { int: 0 }, s4: { int: 0 }, g: { int: 5 } }");
        var seq = new List<string> { Var<FsmSceneObject>(fsm, "picked").Value!.Name };
        for (int i = 0; i < 400; i++)
        {
            fsm.SetState("Run");
            seq.Add(Var<FsmSceneObject>(fsm, "picked").Value!.Name);
        }
        // Every child must turn up, so the rules against repeats may not shut one out for good.
        Assert.Equal(n, seq.Distinct().Count());
        for (int i = 1; i < seq.Count; i++)
        {
            if (n >= 2) Assert.NotEqual(seq[i - 1], seq[i]);
            // Reads the last three picks: if the first and third are the same A, the one between
            // them is barred now. With three children that leaves only C.
            if (n >= 3 && i >= 3 && seq[i - 3] == seq[i - 1]) Assert.NotEqual(seq[i - 2], seq[i]);
        }
    }

    /// <summary>
    /// USED and HELD are replaced by Randomize with comma-separated numbers, and an empty text
    /// leaves an empty array.
    /// </summary>
    private const string Ints = "{ a: { int: 0 }, b: { int: 0 }, c: { int: 0 }, used: { array: [USED], of: int }, held: { array: [HELD], of: int } }";

    /// <summary>
    /// Only QC_Randomize_test is given arrayPrev. That line brings its own indent and line break,
    /// so leaving it out keeps the YAML around it valid.
    /// </summary>
    private Fsm Randomize(string action, int min, int max, string used = "", string held = "") =>
        Run("", $$"""
            - type: {{action}}
              array: { var: used }
            {{(action == "QC_Randomize_test" ? "  arrayPrev: { var: held }\n" : "")}}  min: {{min}}
              max: {{max}}
              storeResult1: { var: a }
              storeResult2: { var: b }
              storeResult3: { var: c }
            """, Ints.Replace("USED", used).Replace("HELD", held));

    private static int[] Drawn(Fsm fsm) => new[] { "a", "b", "c" }.Select(n => Var<FsmInt>(fsm, n).Value).ToArray();

    private static int[] Values(Fsm fsm, string name) => Var<FsmArray>(fsm, name).Values.Cast<int>().ToArray();

    /// <summary>
    /// The upper limit is included, so 1 to 3 holds just enough numbers and each draw must be a
    /// permutation of them.
    /// </summary>
    [Fact]
    public void ThreeNumbersOfASmallRangeAreAPermutation()
    {
        Random.InitState(3);
        var fsm = Randomize("QC_Randomize", 1, 3);
        for (int i = 0; i < 20; i++)
        {
            Assert.Equal(new[] { 1, 2, 3 }, Drawn(fsm).OrderBy(x => x));
            fsm.SetState("Run");
        }
    }

    /// <summary>
    /// Only 3 and 4 lie outside the array, so one of 1 and 2 has to be used to get three numbers,
    /// but never both. The array itself is only read.
    /// </summary>
    [Fact]
    public void AtMostOneNumberComesFromTheArray()
    {
        Random.InitState(4);
        var fsm = Randomize("QC_Randomize", 1, 4, "1, 2");
        for (int i = 0; i < 50; i++)
        {
            var d = Drawn(fsm);
            Assert.Equal(3, d.Distinct().Count());
            Assert.True(d.Count(x => x is 1 or 2) <= 1);
            Assert.Equal(new[] { 1, 2 }, Values(fsm, "used"));
            fsm.SetState("Run");
        }
    }

    /// <summary>
    /// Each row offers fewer than three usable numbers. In the second row 4 is free and one of 1, 2
    /// and 3 may be added, which makes two. The last range is reversed and therefore empty. The
    /// results keep their 0 and the machine still moves on.
    /// </summary>
    [Theory]
    [InlineData(1, 2, "")]
    [InlineData(1, 4, "1, 2, 3")]
    [InlineData(5, 1, "")]
    public void TooFewNumbersAreReportedInsteadOfDrawingForEver(int min, int max, string used)
    {
        var fsm = Randomize("QC_Randomize", min, max, used);
        Assert.True(Logged($"The range {min} to {max} does not hold three different numbers"));
        Assert.Equal(new[] { 0, 0, 0 }, Drawn(fsm));
        Assert.Equal("Done", fsm.ActiveStateName);
    }

    /// <summary>
    /// The array is written straight into the action here, not held in a variable, and has to
    /// restrict the draw in the same way.
    /// </summary>
    [Fact]
    public void AConstantArrayCountsAsUsedNumbers()
    {
        var fsm = Run("", "- { type: QC_Randomize, array: [1, 2, 3], min: 1, max: 4, storeResult1: { var: a } }\n", "{ a: { int: 0 } }");
        Assert.True(Logged("with at most one of array (1, 2, 3)"));
        Assert.Equal(0, Var<FsmInt>(fsm, "a").Value);
    }

    [Fact]
    public void TheTestVariantRemembersAndReportsAnExhaustedRangeUntilTheArraysAreEmptied()
    {
        Random.InitState(5);
        var fsm = Randomize("QC_Randomize_test", 1, 6);
        var first = Drawn(fsm);
        Assert.Equal(first, Values(fsm, "used"));
        // The numbers of the range that were not drawn go to held in ascending order.
        Assert.Equal(Enumerable.Range(1, 6).Except(first).ToArray(), Values(fsm, "held"));

        // The three numbers outside used are now all held, and that is too few for a new draw. The
        // action reports it and leaves both the array and the earlier results as they were.
        fsm.SetState("Run");
        Assert.True(Logged("has too few numbers outside array"));
        Assert.Equal(first, Values(fsm, "used"));
        Assert.Equal(first, Drawn(fsm));
        Assert.Equal("Done", fsm.ActiveStateName);

        Var<FsmArray>(fsm, "used").Clear();
        Var<FsmArray>(fsm, "held").Clear();
        fsm.SetState("Run");
        Assert.Equal(3, Drawn(fsm).Distinct().Count());
        // After the reset the six numbers are again split between the two arrays, three drawn and
        // three held.
        Assert.Equal(6, Values(fsm, "used").Length + Values(fsm, "held").Length);
    }

    /// <summary>
    /// A held number that is drawn leaves held, and new numbers that were not drawn are added
    /// behind the rest. If 1, 4 and 5 are drawn, held goes from 1, 2 to 2, 3.
    /// </summary>
    [Fact]
    public void TheTestVariantTakesAtMostOneHeldNumberAndReleasesIt()
    {
        Random.InitState(6);
        var fsm = Randomize("QC_Randomize_test", 1, 5, "", "1, 2");
        var d = Drawn(fsm);
        Assert.True(d.Count(x => x is 1 or 2) <= 1);
        var kept = new List<int> { 1, 2 };
        // If no held number was drawn, FirstOrDefault gives 0. Removing 0 changes nothing, so 1
        // and 2 both stay expected.
        kept.Remove(d.FirstOrDefault(x => x is 1 or 2));
        var expected = kept.Concat(Enumerable.Range(3, 3).Except(d)).ToArray();
        Assert.Equal(expected, Values(fsm, "held"));
        Assert.Equal(d, Values(fsm, "used"));
    }

    [Fact]
    public void ScatteredChildrenMoveIntoTheAreaTurnedBy72Each()
    {
        Random.InitState(9);
        var fsm = Run("""
              - name: Area
                transform: { position: [50, 20, 0] }
                components: [{ type: BoxCollider, size: [600, 400, 1] }]
              - name: Eda
                children: [{ name: E0 }, { name: E1 }, { name: E2 }, { name: E3 }, { name: E4 }]
            """, "- { type: QB_CleverRandPosition, go: { ref: Area }, eda: { ref: Eda } }\n");
        var area = Obj("Area").Transform;
        Assert.Equal(0, Obj("Eda").Transform.ChildCount);
        // The children are moved in their old order, which the angle check below relies on.
        Assert.Equal(new[] { "E0", "E1", "E2", "E3", "E4" }, area.Children.Select(c => c.SceneObject.Name));
        for (int i = 0; i < 5; i++)
        {
            var c = area.GetChild(i);
            // The turn depends on the index: 72 degrees for E0, 144 for E1 and so on up to a full
            // 360 for E4.
            Assert.Equal(0f, Quaternion_AngleTo(c, 72f * (i + 1)), 2);
            // The limits are the area's centre plus or minus 200 across and 100 up, well within
            // the box's half extents of 300 and 200.
            Assert.InRange(c.Position.X, -150f, 250f);
            Assert.InRange(c.Position.Y, -80f, 120f);
            Assert.Equal(100f, c.Position.Z, 3);
        }
        Assert.Equal("Run", fsm.ActiveStateName);
    }

    /// <summary>
    /// Gives the angle in degrees between the object's rotation and a turn of z about the Z axis. A
    /// quaternion and its negative mean the same rotation, so the sign of the dot product is
    /// dropped: a turn of 360 gives w = -1 but must match no turn at all. The cap at 1 keeps
    /// rounding from pushing Acos out of its range, which would give NaN.
    /// </summary>
    private static float Quaternion_AngleTo(Transform t, float z)
    {
        var want = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitZ, z * System.MathF.PI / 180f);
        float dot = System.MathF.Abs(System.Numerics.Quaternion.Dot(t.Rotation, want));
        return 2f * System.MathF.Acos(System.MathF.Min(1f, dot)) * 180f / System.MathF.PI;
    }
}
