/*
 * Checks the ranges, the repeatability and the weighted choice of the engine's Random. The
 * generator is shared static state, so the constructor resets the engine and seeds it before each
 * test, which makes the statistical checks come out the same on every run.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Xunit;

namespace Engine.Tests;

public class RandomTests
{
    /// <summary>
    /// Enough draws that a range of seven values shows them all, and that the weighted ratio
    /// settles near its expected value.
    /// </summary>
    private const int Draws = 4000;

    public RandomTests()
    {
        EngineState.Reset();
        Random.InitState(1234);
    }

    /// <summary>
    /// The set drops repeats and sorts ascending, so it can be compared directly with a run of
    /// consecutive integers.
    /// </summary>
    private static SortedSet<int> Seen(Func<int> draw)
    {
        var seen = new SortedSet<int>();
        for (int i = 0; i < Draws; i++) seen.Add(draw());
        return seen;
    }

    [Theory]
    [InlineData(8, 15, 8, 14)]                  // the top is excluded
    [InlineData(15, 8, 9, 15)]                  // reversed: the first bound can come out, the second cannot
    [InlineData(-3, 2, -3, 1)]
    [InlineData(2, -3, -2, 2)]
    [InlineData(5, 5, 5, 5)]                    // equal bounds give the bound
    [InlineData(0, 1, 0, 0)]
    [InlineData(1, 0, 1, 1)]
    public void IntegerRangesCoverTheirValuesAndNoOthers(int min, int max, int lowest, int highest)
    {
        var seen = Seen(() => Random.Range(min, max));
        Assert.Equal(Enumerable.Range(lowest, highest - lowest + 1), seen);
    }

    /// <summary>
    /// The distance between these bounds doesn't fit in an int. The checks use long because max + 1
    /// or max - 1 can overflow as well: for bounds MaxValue and MinValue the lowest result allowed
    /// is MinValue + 1.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, int.MinValue)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void TheWidestRangesDoNotOverflow(int min, int max)
    {
        for (int i = 0; i < 200; i++)
        {
            long v = Random.Range(min, max);
            Assert.InRange(v, Math.Min((long)min, max + 1L), Math.Max((long)min, max - 1L));
        }
    }

    [Theory]
    [InlineData(2f, 6f)]
    [InlineData(6f, 2f)]                        // order of the ends does not matter
    public void FloatRangesStayWithinBothEnds(float a, float b)
    {
        float lo = Math.Min(a, b), hi = Math.Max(a, b);
        var values = Enumerable.Range(0, Draws).Select(_ => Random.Range(a, b)).ToList();
        Assert.All(values, v => Assert.InRange(v, lo, hi));
        // A strip of 0.1 is 2.5% of the width of 4, so about 100 of the 4000 draws should fall at
        // either end.
        Assert.True(values.Min() < lo + 0.1f && values.Max() > hi - 0.1f, "draws spread over the whole range");
    }

    [Theory]
    [InlineData(float.NaN, 1f)]
    [InlineData(0f, float.PositiveInfinity)]
    public void FloatRangesRejectBoundsThatAreNotNumbers(float a, float b) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => Random.Range(a, b));

    [Fact]
    public void TheSameSeedGivesTheSameSequence()
    {
        Random.InitState(99);
        var first = Enumerable.Range(0, 20).Select(_ => Random.Range(15, 8)).ToArray();
        Random.InitState(99);
        Assert.Equal(first, Enumerable.Range(0, 20).Select(_ => Random.Range(15, 8)).ToArray());
    }

    /// <summary>
    /// Weights 1 and 3 share 4000 draws as roughly 1000 and 3000. The limits 2.5 and 3.6 leave room
    /// for chance around the ratio 3.
    /// </summary>
    [Fact]
    public void WeightedChoicesFollowTheirWeights()
    {
        var weights = new[] { 1f, 0f, 3f };
        var counts = new int[3];
        for (int i = 0; i < Draws; i++) counts[Random.WeightedIndex(weights)]++;
        Assert.Equal(0, counts[1]);                               // a zero weight is never drawn
        Assert.InRange(counts[2] / (double)counts[0], 2.5, 3.6); // three times as likely
    }

    /// <summary>
    /// No weight to draw from is an ordinary result, -1, and not an exception, so callers must
    /// check for it before indexing.
    /// </summary>
    [Theory]
    [InlineData(new float[0])]
    [InlineData(new[] { 0f, 0f })]
    public void AWeightedChoiceWithoutWeightDrawsNothing(float[] weights) =>
        Assert.Equal(-1, Random.WeightedIndex(weights));

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void AWeightedChoiceRejectsBadWeights(float bad)
    {
        // The bad weight stands second, so the message has to name index 1.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => Random.WeightedIndex(new[] { 1f, bad }));
        Assert.Contains("Weight 1", e.Message);
    }
}
