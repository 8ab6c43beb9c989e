/*
 * Checks the weight tables used for resampling a line of pixels to another length.
 * CalculateKernels gives each target position a source range and an offset into one shared weight
 * array; Table cuts that array into separate entries, which the tests compare with hand-worked
 * weights or test for their sum and range.
 */
using System;
using System.Linq;
using Xunit;

namespace Tiko.ToolKit.Utilities.ImageProcessing.Algorithms.Convolution.Tests;

public class MagicKernelTests
{
    private static (int min, int max, float[] weights)[] Table(int oldLength, int newLength)
    {
        var infos = new KernelInfo[Math.Max(newLength, 1)];
        var weights = new float[MagicKernel.WeightBound(oldLength, newLength) + 1];
        MagicKernel.CalculateKernels(oldLength, newLength, infos, weights);
        // The weights of a position start at ki and run for Count entries, one for each source
        // pixel from min to max.
        return infos.Take(newLength).Select(k => (k.min, k.max, weights.Skip(k.ki).Take(k.Count).ToArray())).ToArray();
    }

    private static void AssertEntry((int min, int max, float[] weights) actual, int min, int max, params double[] weights)
    {
        Assert.Equal((min, max), (actual.min, actual.max));
        Assert.Equal(weights.Length, actual.weights.Length);
        for (int i = 0; i < weights.Length; i++) Assert.Equal(weights[i], actual.weights[i], 5);
    }

    [Fact]
    public void EnlargingFourToEightSamplesThreeTapsWithRepeatedEdges()
    {
        var t = Table(4, 8);
        // Target 0 lies at source position −0.25. The tap at −1 has weight 0.28125 and falls on
        // pixel 0, which makes 0.6875 + 0.28125 = 0.96875.
        AssertEntry(t[0], 0, 1, 0.96875, 0.03125);
        AssertEntry(t[1], 0, 1, 0.71875, 0.28125);
        AssertEntry(t[2], 0, 2, 0.28125, 0.6875, 0.03125);
        AssertEntry(t[3], 0, 2, 0.03125, 0.6875, 0.28125);
        AssertEntry(t[4], 1, 3, 0.28125, 0.6875, 0.03125);
        AssertEntry(t[5], 1, 3, 0.03125, 0.6875, 0.28125);
        AssertEntry(t[6], 2, 3, 0.28125, 0.71875);
        AssertEntry(t[7], 2, 3, 0.03125, 0.96875);
    }

    [Fact]
    public void ShrinkingEightToFourRenormalisesTheFootprint()
    {
        var t = Table(8, 4);
        // When shrinking, taps beyond the edge are dropped instead of repeated. The four left sum
        // to 1.6875, by which each is divided.
        AssertEntry(t[0], 0, 3, 0.6875 / 1.6875, 0.6875 / 1.6875, 0.28125 / 1.6875, 0.03125 / 1.6875);
        AssertEntry(t[1], 0, 5, 1 / 64.0, 9 / 64.0, 22 / 64.0, 22 / 64.0, 9 / 64.0, 1 / 64.0);
        AssertEntry(t[2], 2, 7, 1 / 64.0, 9 / 64.0, 22 / 64.0, 22 / 64.0, 9 / 64.0, 1 / 64.0);
    }

    [Fact]
    public void OneSourcePixelAndTheSameLengthGiveTheirTables()
    {
        Assert.All(Table(1, 3), e => AssertEntry(e, 0, 0, 1.0));
        var same = Table(5, 5);
        // Equal lengths follow the shrinking rule: the outer tap is dropped and the others are
        // divided by 0.875. The result is a light smoothing, not a copy.
        AssertEntry(same[0], 0, 1, 0.75 / 0.875, 0.125 / 0.875);
        AssertEntry(same[2], 1, 3, 0.125, 0.75, 0.125);
    }

    [Theory]
    [InlineData(3, 7)]
    [InlineData(7, 3)]
    [InlineData(1000, 999)]
    [InlineData(12000, 11000)]
    [InlineData(40000, 20000)]
    [InlineData(9, 20000)]
    [InlineData(33000, 1)]
    public void WeightsOfEveryPositionSumToOneAndStayInTheSource(int oldLength, int newLength)
    {
        foreach (var (min, max, weights) in Table(oldLength, newLength))
        {
            Assert.InRange(min, 0, oldLength - 1);
            Assert.InRange(max, min, oldLength - 1);
            Assert.Equal(1.0, weights.Sum(w => (double)w), 4);
        }
    }

    [Fact]
    public void TheThreadTablesGrowForLongAxes()
    {
        MagicKernel.CalculateKernels(12000, 2, 11000, 3, out var infosX, out _, out var weightsX, out _);
        // The returned tables may be longer than the axis, so only a lower limit is tested, and
        // the last position proves that the filled part reaches the end.
        Assert.True(infosX.Length >= 11000);
        Assert.Equal(1.0, Enumerable.Range(infosX[10999].ki, infosX[10999].Count).Sum(i => (double)weightsX[i]), 4);
    }

    [Fact]
    public void TablesTooSmallForTheLengthsAreRefused()
    {
        Assert.Throws<ArgumentException>(() => MagicKernel.CalculateKernels(10, 20, new KernelInfo[19], new float[100]));
        // Twenty positions need 56 weights, three each except two for the two positions at either
        // end, so 55 is one short.
        Assert.Throws<ArgumentException>(() => MagicKernel.CalculateKernels(10, 20, new KernelInfo[20], new float[55]));
    }
}
