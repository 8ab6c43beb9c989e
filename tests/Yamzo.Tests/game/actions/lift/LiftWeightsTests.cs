/*
 * Runs two actions of the lift game by calling OnEnter directly, without a state machine. For
 * QC_LIFT_GenerateValues a test seeds Random, Generate runs the action and copies its arrays into
 * a Tasks record, and AssertTasksHold checks the rules shared by large and small maximums. For
 * QC_LIFT_CHECKWEIGHT a test sets the weights, the old position and a holder of signs, then reads
 * the results from the action's own fields. The seed must be set before Generate, since the draws
 * happen inside OnEnter.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Engine;
using Engine.StateMachines;
using Engine.Testing;
using Xunit;

namespace Zoriri.GameActions.Lift.Tests;

/// <summary>The lift game's tasks drawn under fixed seeds, and the balance check's table of positions, clips, sounds and signs.</summary>
public sealed class LiftWeightsTests : IDisposable
{
    private readonly EngineTestHost host = new();

    public void Dispose() => host.Dispose();

    private static int[] Ints(FsmArray a) => a.Values.Select(v => Convert.ToInt32(v)).ToArray();

    /// <summary>
    /// Weights holds nine numbers, three per task, so task i owns the indexes 3i to 3i + 2. Foods,
    /// Stages and Fitting have one entry per task at index i, while FoodStages is shifted by one
    /// place against Stages.
    /// </summary>
    private sealed record Tasks(int[] Weights, int[] Foods, int[] Stages, int[] FoodStages, int[] Fitting);

    private static Tasks Generate(QC_LIFT_GenerateValues g)
    {
        // The arrays are emptied first so that the lengths and values checked later belong to this
        // entry alone, also when the same action is run again. The record gets copies, which a
        // later clearing does not touch.
        g.SaveGiriArray.Clear();
        g.SaveFoodNumsArray.Clear();
        g.SaveStageArray.Clear();
        g.SaveFoodStageArray.Clear();
        g.TrueWeightNumsArray.Clear();
        g.OnEnter();
        return new Tasks(Ints(g.SaveGiriArray), Ints(g.SaveFoodNumsArray), Ints(g.SaveStageArray), Ints(g.SaveFoodStageArray), Ints(g.TrueWeightNumsArray));
    }

    /// <summary>What every task must hold: its food number among its three weights, and the one weight that fits its stage.</summary>
    private static void AssertTasksHold(Tasks t, int max)
    {
        Assert.Equal(9, t.Weights.Length);
        Assert.Equal(new[] { 1, 2, 3 }, t.Stages.OrderBy(s => s));
        // FoodStages is Stages turned by one place with the last in front: stages 3, 1, 2 give 2,
        // 3, 1.
        Assert.Equal(new[] { t.Stages[2], t.Stages[0], t.Stages[1] }, t.FoodStages);
        Assert.Equal(3, t.Fitting.Length);
        for (int i = 0; i < 3; i++)
        {
            int food = t.Foods[i];
            var three = t.Weights.Skip(3 * i).Take(3).ToArray();
            Assert.Contains(food, three);
            Assert.All(three, w => Assert.InRange(w, 1, max));
            // Stage 1 wants a weight lighter than the food, 2 an equal one, 3 a heavier one. With
            // food 4, stage 3 and weights 5, 2, 4 only 5 fits. More than one can fit, as 2 and 3
            // do for food 1 at stage 3, so the recorded weight need only be among them.
            var fits = three.Where(w => t.Stages[i] switch { 1 => w < food, 2 => w == food, _ => w > food }).ToArray();
            Assert.Contains(t.Fitting[i], fits);
        }
    }

    public static IEnumerable<object[]> Seeds => Enumerable.Range(1, 40).Select(s => new object[] { s });

    [Theory]
    [MemberData(nameof(Seeds))]
    public void WithMaximumNineTheFoodsAreDistinctFromTwoToEightAndEveryStageHasOneLighterOneEqualOneHeavier(int seed)
    {
        Random.InitState(seed);
        var t = Generate(new QC_LIFT_GenerateValues { MaxValue = 9 });
        AssertTasksHold(t, 9);
        Assert.Equal(3, t.Foods.Distinct().Count());
        // Foods stop at 2 and 8 because a lighter and a heavier weight must both exist within 1 to
        // 9.
        Assert.All(t.Foods, f => Assert.InRange(f, 2, 8));
        for (int i = 0; i < 3; i++)
        {
            int food = t.Foods[i];
            var three = t.Weights.Skip(3 * i).Take(3).ToArray();
            // One lighter and one heavier weight, together with the food number already found
            // among the three, leave exactly one equal weight.
            Assert.Single(three, w => w < food);
            Assert.Single(three, w => w > food);
            // The fitting weight is L, T or H for stages 1, 2, 3.
            Assert.Equal(t.Stages[i] switch { 1 => three.Min(), 2 => food, _ => three.Max() }, t.Fitting[i]);
        }
    }

    /// <summary>
    /// A maximum of 1 or 4 gives the same range as 3: the weights run from 1 to 3 whatever is asked
    /// for.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(1)]
    public void SmallMaximumsTakeTheFixedLayoutsWithTheNumbersOneToThree(int max)
    {
        var layouts = new HashSet<string>();
        for (int seed = 1; seed <= 60; seed++)
        {
            Random.InitState(seed);
            var t = Generate(new QC_LIFT_GenerateValues { MaxValue = max });
            AssertTasksHold(t, 3);
            // Foods and stages must match one layout together; Single fails both when no layout
            // fits and when two do.
            var layout = QC_LIFT_GenerateValues.SmallLayouts.Single(l => l.Foods.SequenceEqual(t.Foods) && l.Stages.SequenceEqual(t.Stages));
            // The foods are joined into a string because a set compares arrays by reference, and
            // equal layouts would then be counted again.
            layouts.Add(string.Join(",", layout.Foods));
            for (int i = 0; i < 3; i++)
            {
                var three = t.Weights.Skip(3 * i).Take(3).ToArray();
                if (t.Foods[i] == 1) Assert.Equal(new[] { 1, 2, 3 }, three.OrderBy(w => w)); // two heavier weights, 2 and 3
                if (t.Foods[i] == 3) Assert.All(three.Where(w => w != 3), w => Assert.InRange(w, 1, 2)); // two below 3, maybe equal
            }
        }
        // The sixty seeds together must reach five different food orders, so a layout that is
        // never drawn shows up here.
        Assert.Equal(5, layouts.Count);
    }

    /// <summary>Golden draws: under a seed the tasks come out of the documented draw order (food, stage, order, heavier, lighter
    /// per task; one layout draw first for small maximums) as these numbers; a second entry draws a fresh, whole set.</summary>
    [Theory]
    [InlineData(7, 9, new[] { 5, 2, 4, 9, 6, 5, 2, 9, 5 }, new[] { 4, 6, 5 }, new[] { 3, 1, 2 }, new[] { 5, 5, 5 })]
    [InlineData(2026, 6, new[] { 6, 2, 1, 5, 3, 4, 2, 4, 3 }, new[] { 2, 4, 3 }, new[] { 1, 3, 2 }, new[] { 1, 5, 3 })]
    [InlineData(11, 3, new[] { 2, 1, 3, 3, 1, 2, 3, 2, 1 }, new[] { 3, 1, 2 }, new[] { 1, 2, 3 }, new[] { 1, 1, 3 })]
    public void ASeedGivesTheseTasksAndASecondEntryDrawsAFreshSet(int seed, int max, int[] weights, int[] foods, int[] stages, int[] fitting)
    {
        // An added, dropped or reordered draw shifts the numbers after it, so these rows pin the
        // order as well as the rules. For seed 2026 the tasks read: 6, 2, 1 with food 2, stage 1,
        // fitting 1; 5, 3, 4 with food 4, stage 3, fitting 5; 2, 4, 3 with food 3, stage 2,
        // fitting 3.
        Random.InitState(seed);
        var g = new QC_LIFT_GenerateValues { MaxValue = max };
        var first = Generate(g);
        Assert.Equal(weights, first.Weights);
        Assert.Equal(foods, first.Foods);
        Assert.Equal(stages, first.Stages);
        Assert.Equal(fitting, first.Fitting);
        // A second game with the same action: it used to redraw for ever, the stages all taken.
        AssertTasksHold(Generate(g), Math.Max(max, 3));
    }

    /// <summary>
    /// Foods run from 2 to one below the maximum, here 2, 3 and 4. Three distinct foods therefore
    /// use up the whole range, and a number still marked as taken from an earlier entry would leave
    /// too few.
    /// </summary>
    [Fact]
    public void MaximumFiveHasExactlyThreeFoodNumbersAndDrawsThemOnEveryEntry()
    {
        Random.InitState(5);
        var g = new QC_LIFT_GenerateValues { MaxValue = 5 };
        for (int round = 0; round < 4; round++)
            Assert.Equal(new[] { 2, 3, 4 }, Generate(g).Foods.OrderBy(f => f));
    }

    /// <summary>
    /// The clip's two digits are the old and the new position, with td as 0, mm as 1 and dt as 2,
    /// so mm to dt is "Vesi_12". The short sound belongs to a scale that stays where it is. The
    /// wanted index is 0 for left lighter, 1 for equal and 2 for left heavier, so it counts from 0
    /// where the stages count from 1.
    /// </summary>
    public static IEnumerable<object?[]> Balances => new[]
    {
        // old position, left, right, wanted index -> clip, sound, word, sign, new position, success
        new object?[] { "mm", 5, 3, 2, "Vesi_12", "Lift_LongMove", "more", ">", "dt", true },
        new object?[] { "dt", 5, 3, 2, "Vesi_22", "Lift_ShortMove", "more", ">", "dt", true },
        new object?[] { "td", 5, 3, 0, "Vesi_02", "Lift_LongMove", "more", ">", "dt", false },
        new object?[] { "dt", 2, 4, 0, "Vesi_20", "Lift_LongMove", "less", "<", "td", true },
        new object?[] { "td", 2, 4, 1, "Vesi_00", "Lift_ShortMove", "less", "<", "td", false },
        new object?[] { "td", 3, 3, 1, "Vesi_01", "Lift_LongMove", "equal", "=", "mm", true },
        new object?[] { "mm", 0, 0, 1, "Vesi_11", "Lift_ShortMove", "equal", "=", "mm", true },
        new object?[] { "dt", 6, 6, 2, "Vesi_21", "Lift_LongMove", "equal", "=", "mm", false },
        // A position the scale does not know leaves the clip as it was.
        new object?[] { "", 5, 3, 2, "before", "Lift_LongMove", "more", ">", "dt", true },
        new object?[] { "up", 1, 3, 2, "before", "Lift_LongMove", "less", "<", "td", false },
    };

    [Theory]
    [MemberData(nameof(Balances))]
    public void TheBalanceCheckMovesTheScaleAndLightsTheSign(string old, int left, int right, int wanted,
        string clip, string sound, string word, string sign, string position, bool success)
    {
        var holder = new SceneObject("Znaki");
        foreach (var s in new[] { ">", "<", "=" })
        {
            var child = new SceneObject(s);
            child.Transform.SetParent(holder.Transform, false);
            // Grey is neither of the two result colours, so a sign that was lit by mistake can be
            // told from one left alone.
            child.AddComponent<TextMesh>().Color = new Color(0.5f, 0.5f, 0.5f, 1f);
        }
        // successBool starts as the opposite of the expected result and AnimationName as "before",
        // so a value that was never written cannot pass for a right one.
        var check = new QC_LIFT_CHECKWEIGHT
        {
            lPlecho = left, rPlecho = right, currentAnimState = old, AnimationName = "before", trueStageIndex = wanted,
            successBool = !success, znakHolder = new FsmSceneObject { Value = holder },
        };
        check.OnEnter();
        Assert.Equal((clip, sound, word, position, success), (check.AnimationName.Value, check.currentAnimSound.Value,
            check.currentSoundZnak.Value, check.currentAnimState.Value, check.successBool.Value));
        var lit = check.currentZnak.Value!;
        Assert.Equal(sign, lit.Name);
        Assert.Equal(success ? new Color(0f, 1f, 0f, 1f) : new Color(1f, 0f, 0f, 1f), lit.GetComponent<TextMesh>()!.Color);
        // The other signs are left alone.
        Assert.All(holder.Transform.Children.Where(c => c.SceneObject != lit), c => Assert.Equal(0.5f, c.SceneObject.GetComponent<TextMesh>()!.Color.R));
    }

    [Fact]
    public void AHolderWithoutTheSignLeavesNoSignAndStillMovesTheScale()
    {
        // The holder exists but has no children, so the search for "=" finds nothing. The clip,
        // the position and the success must not depend on that search.
        var holder = new SceneObject("Znaki");
        var check = new QC_LIFT_CHECKWEIGHT { lPlecho = 1, rPlecho = 1, currentAnimState = "dt", trueStageIndex = 1, znakHolder = new FsmSceneObject { Value = holder } };
        check.OnEnter();
        Assert.Null(check.currentZnak.Value);
        Assert.Equal(("Vesi_21", "mm", true), (check.AnimationName.Value, check.currentAnimState.Value, check.successBool.Value));
    }
}
