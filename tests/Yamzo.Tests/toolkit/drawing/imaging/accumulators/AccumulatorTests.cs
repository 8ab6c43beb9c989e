/*
 * Checks how the accumulators sum weighted pixel values and convert the sum back to the pixel
 * type. WriteBack isolates the conversion with one Set and one SetTo at weight 1; the other tests
 * call an accumulator step by step, because its sum outlives a write-back until Set or Reset
 * replaces it. Integer types are expected to round halves away from zero and clamp, floating types
 * to keep the sum as it is.
 */
using Engine;
using Xunit;

namespace Tiko.ToolKit.Utilities.ImageProcessing.Accumulators.Tests;

public class AccumulatorTests
{
    // Sets the sum to value × weight and writes it back with weight 1.
    private static T WriteBack<T>(Accumulator<T> accumulator, T value, float weight)
    {
        accumulator.Set(ref value, weight);
        T result = default!;
        accumulator.SetTo(ref result, 1f);
        return result;
    }

    [Theory]
    [InlineData(3, 0.5f, 2)]      // 1.5 rounds away from zero
    [InlineData(200, 1.3f, 255)]  // clamped
    [InlineData(3, -0.1f, 0)]     // −0.3
    [InlineData(3, float.NaN, 0)]
    public void ByteWriteBackRoundsAndClamps(int value, float weight, int expected) =>
        Assert.Equal((byte)expected, WriteBack(new ByteAccumulator(), (byte)value, weight));

    [Theory]
    [InlineData(1, -0.5f, -1)]
    [InlineData(127, -1.0133858f, -128)] // −128.7 clamps
    [InlineData(5, 0.5f, 3)]
    public void SByteWriteBackRoundsHalfAwayFromZero(int value, float weight, int expected) =>
        Assert.Equal((sbyte)expected, WriteBack(new SByteAccumulator(), (sbyte)value, weight));

    [Fact]
    public void WideIntegerContributionsAreFormedInSinglePrecision()
    {
        // 16777217 is 2^24 + 1, which a float cannot hold, so it arrives as 16777216.
        Assert.Equal(16777216, WriteBack(new IntAccumulator(), 16777217, 1f));
        Assert.Equal(0, WriteBack(new IntAccumulator(), 5, float.NaN));
        // −5 × 0.5 = −2.5, and the half goes away from zero to −3.
        Assert.Equal(-3L, WriteBack(new LongAccumulator(), -5L, 0.5f));
        Assert.Equal(65535, WriteBack(new UShortAccumulator(), (ushort)65535, 2f));
        Assert.Equal(0u, WriteBack(new UIntAccumulator(), 7u, -1f));
    }

    [Fact]
    public void AddsAccumulateAndWriteBacksKeepTheSum()
    {
        var a = new ByteAccumulator();
        byte v200 = 200, v100 = 100, target = 0, second = 0;
        a.Set(ref v200, 1f);
        a.Add(ref v100, 1f);
        a.SetTo(ref target, 1f);
        Assert.Equal(255, target);
        // The sum is still 300 although 255 was written, so a quarter of it is 75; a sum clamped
        // by the first write would give 64.
        a.SetTo(ref second, 0.25f);
        Assert.Equal(75, second);
        a.Reset();
        a.SetTo(ref second, 1f);
        Assert.Equal(0, second);
    }

    [Fact]
    public void BoolWritesTrueFromHalfWhateverTheWeightAndAddToNeverClears()
    {
        var a = new BoolAccumulator();
        bool t = true, f = false, result = false;
        a.Set(ref t, 0.5f);
        a.SetTo(ref result, 1f);
        Assert.True(result);
        a.Set(ref t, 0.6f);
        // 0.6 × 0.01 would fall below a half, so true here means the weight plays no part.
        a.SetTo(ref result, 0.01f);
        Assert.True(result);
        a.Set(ref f, 1f);
        bool kept = true;
        a.AddTo(ref kept, 1f);
        Assert.True(kept);
        float nan = float.NaN;
        // A NaN sum fails the comparison with a half and gives false.
        Assert.False(WriteBack(new BoolAccumulator(), true, nan));
    }

    [Theory]
    [InlineData(-20f, 10, 0)]
    [InlineData(20f, 250, 255)]
    [InlineData(2.5f, 10, 13)]
    public void Color32AddToRoundsAndClampsEachChannel(float sum, int old, int expected)
    {
        var a = new Color32Accumulator();
        var one = new Color32(1, 1, 1, 1);
        // With channels of 1 the weight itself becomes the sum, so 10 + 2.5 = 12.5 is stored as
        // 13.
        a.Set(ref one, sum);
        var pixel = new Color32((byte)old, (byte)old, (byte)old, (byte)old);
        a.AddTo(ref pixel, 1f);
        Assert.Equal(new Color32((byte)expected, (byte)expected, (byte)expected, (byte)expected), pixel);
    }

    [Fact]
    public void FloatingTypesStoreTheSumUnclamped()
    {
        Assert.Equal(1.3f, WriteBack(new ColorAccumulator(), new Color(1f, 0f, 0f, 0f), 1.3f).R);
        Assert.Equal(-2.5f, WriteBack(new FloatAccumulator(), 5f, -0.5f));
        Assert.Equal(new System.Numerics.Vector3(2f, 4f, 6f), WriteBack(new Vector3Accumulator(), new System.Numerics.Vector3(1f, 2f, 3f), 2f));
    }

    /// <summary>
    /// Dropping the fraction afterwards then rounds halves away from zero. Negative zero is not
    /// below zero, so it moves up to 0.5.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 3f)]
    [InlineData(-2.5f, -3f)]
    [InlineData(-0f, 0.5f)]
    public void PreRoundMovesHalfAUnitAwayFromZero(float value, float expected) =>
        Assert.Equal(expected, Accumulator<int>.PreRound(value));
}
