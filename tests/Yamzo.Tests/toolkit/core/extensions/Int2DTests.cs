/*
 * Pins the arithmetic of the two integer vector types and the bit order of BitMask.Make. Int2D
 * works per axis in 32 bits and Short2D in 16, and both wrap on overflow instead of throwing.
 * Expected values are literals, except for the hash codes, which are rebuilt from their formula so
 * that a change to it shows up here.
 */
using System;
using System.Numerics;
using Engine;
using Xunit;

namespace Tiko.ToolKit.Extensions.Tests;

public class Int2DTests
{
    /// <summary>
    /// Each axis divides on its own and truncates toward zero, so -7 / 2 gives -3. A zero divisor
    /// gives 0 on that axis only, and int.MinValue / -1, which throws for plain ints in C#, gives
    /// int.MinValue.
    /// </summary>
    [Theory]
    [InlineData(7, -7, 2, 2, 3, -3)]
    [InlineData(7, -7, 0, 1, 0, -7)]
    [InlineData(int.MinValue, 5, -1, 0, int.MinValue, 0)]
    [InlineData(-9, 9, -2, 4, 4, 2)]
    public void DivisionNeverThrows(int x, int y, int dx, int dy, int ex, int ey) =>
        Assert.Equal(new Int2D(ex, ey), new Int2D(x, y) / new Int2D(dx, dy));

    [Fact]
    public void IntegerOperandsKeepTheWrittenOrder()
    {
        var p = new Int2D(2, 5);
        Assert.Equal(new Int2D(8, 5), 10 - p);
        Assert.Equal(new Int2D(-8, -5), p - 10);
        // The integer is the dividend on both axes: 10 / 2 = 5 and 10 / 5 = 2.
        Assert.Equal(new Int2D(5, 2), 10 / p);
        Assert.Equal(new Int2D(0, 0), p / 0);
        Assert.Equal(new Int2D(int.MinValue, 0), new Int2D(int.MaxValue, -1) + 1);
    }

    /// <summary>
    /// Ties go to the even neighbour, so 2.5 falls to 2 while 3.5 rises to 4.
    /// </summary>
    [Theory]
    [InlineData(2.5f, -2.5f, 2, -2)]
    [InlineData(3.5f, 0.49f, 4, 0)]
    [InlineData(-0.5f, 0.5f, 0, 0)]
    public void RoundSendsHalvesToEven(float x, float y, int ex, int ey) =>
        Assert.Equal(new Int2D(ex, ey), Int2D.Round(new Vector2(x, y)));

    [Fact]
    public void FloorCeilAndTruncation()
    {
        Assert.Equal(new Int2D(-1, 0), Int2D.Floor(new Vector2(-0.5f, 0.5f)));
        Assert.Equal(new Int2D(0, 1), Int2D.Ceil(new Vector2(-0.5f, 0.5f)));
        // The cast drops the fraction, giving -1 for -1.9 where Floor would give -2.
        Assert.Equal(new Int2D(-1, 1), (Int2D)new Vector2(-1.9f, 1.9f));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(-1)]
    public void IndexerRejectsOtherIndices(int index)
    {
        var p = new Int2D(1, 2);
        Assert.Equal($"Invalid index: {index}", Assert.Throws<IndexOutOfRangeException>(() => p[index]).Message);
        // The setter must refuse the same indices with the same message as the getter.
        Assert.Equal($"Invalid index: {index}", Assert.Throws<IndexOutOfRangeException>(() => p[index] = 0).Message);
        var s = new Short2D(1, 2);
        Assert.Equal($"Invalid index: {index}", Assert.Throws<IndexOutOfRangeException>(() => s[index]).Message);
    }

    [Fact]
    public void MeasuresTextsAndHelpers()
    {
        var p = new Int2D(3, -4);
        Assert.Equal(5f, p.Magnitude);
        Assert.Equal(-7, Int2D.Dot(p, new Int2D(-1, 1)));
        Assert.Equal(5f, Int2D.Distance(new Int2D(1, 1), new Int2D(4, 5)));
        Assert.Equal(new Int2D(3, 4), p.Abs());
        Assert.Equal((-4, 3), (p.Min(), p.Max()));
        Assert.Equal("Int2D(3, -4)", p.ToString());
        // The hash is x * 33 xor y, here 99 ^ -4 = -97.
        Assert.Equal(unchecked(3 * 33) ^ -4, p.GetHashCode());
        var c = new Int2D(-5, 50);
        // Clamp changes the variable itself, and each axis is limited separately.
        c.Clamp(new Int2D(0, 0), new Int2D(10, 10));
        Assert.Equal(new Int2D(0, 10), c);
        Vector2Int engine = p;
        Assert.Equal(new Vector2Int(3, -4), engine);
        (int x, int y) = p;
        Assert.Equal((3, -4), (x, y));
    }

    [Fact]
    public void ShortComponentsWrapToSixteenBits()
    {
        Assert.Equal(new Short2D(-32768, 0), new Short2D(32767, 0) + new Short2D(1, 0));
        Short2D fromInt = new Int2D(65537, -1);
        // Only the low 16 bits survive: 65537 is 65536 + 1 and becomes 1.
        Assert.Equal(new Short2D(1, -1), fromInt);
        // 32768 does not fit in a short, so negating or dividing by -1 returns the same lowest
        // value.
        Assert.Equal(new Short2D(-32768, 0), -new Short2D(-32768, 0));
        Assert.Equal(new Short2D(-32768, 0), new Short2D(-32768, 0) / new Short2D(-1, 0));
        // The distance is taken after the difference wrapped: 32767 - (-32768) wraps to -1.
        Assert.Equal(1f, Short2D.Distance(new Short2D(-32768, 0), new Short2D(32767, 0)));
        Assert.Equal(unchecked(((short)3).GetHashCode() * 33) ^ ((short)-4).GetHashCode(), new Short2D(3, -4).GetHashCode());
        Assert.Equal("Short2D(3, -4)", new Short2D(3, -4).ToString());
        Assert.Equal(new Short2D(1, 0), Short2D.Round(new Vector2(65537f, 0.5f)));
    }

    /// <summary>
    /// The last element lands in bit 0, so the leading 1 of four elements lands in bit 3 and gives
    /// 8. Elements are shifted as they are, not reduced to 0 or 1, which is why a lone 2 gives 2.
    /// </summary>
    [Theory]
    [InlineData(new ulong[] { 1, 0, 1 }, 5UL)]
    [InlineData(new ulong[] { 2 }, 2UL)]
    [InlineData(new ulong[] { }, 0UL)]
    [InlineData(new ulong[] { 1, 0, 0, 0 }, 8UL)]
    public void BitMaskReadsTheRowFromTheEnd(ulong[] bits, ulong expected) => Assert.Equal(expected, BitMask.Make(bits));

    [Fact]
    public void BitMaskShiftWrapsPastSixtyFourElements()
    {
        var bits = new ulong[65];
        bits[0] = 1; // distance 64 from the end wraps to bit 0
        // C# uses only the low six bits of a ulong shift count, so a shift by 64 acts as a shift
        // by 0.
        Assert.Equal(1UL, BitMask.Make(bits));
    }
}
