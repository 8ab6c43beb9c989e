/*
 * Checks colour arithmetic, greyscale conversion, array statistics, packing and channel setters
 * for both byte and float colours. The byte forms truncate fractions and wrap modulo 256, whereas
 * the float forms are not clamped, so expected values differ by type. The greyscale tests run the
 * float helper and the byte extension over the same greys, to hold both to the same weights.
 */
using System;
using Engine;
using Xunit;

namespace Tiko.ToolKit.Extensions.Tests;

public class ColorExtensionsTests
{
    [Fact]
    public void ByteArithmeticWrapsModulo256()
    {
        // 200 + 100 = 300 wraps to 44, and alpha takes part as well: 255 + 1 wraps to 0.
        Assert.Equal(new Color32(44, 0, 0, 0), new Color32(200, 0, 0, 255).Add(new Color32(100, 0, 0, 1)));
        Assert.Equal(new Color32(156, 255, 0, 0), new Color32(100, 0, 5, 1).Subtract(new Color32(200, 1, 5, 1)));
        // Channels multiply as fractions of 255: 200 · 128 / 255 = 100.4 gives 100, and 255 leaves
        // the other factor unchanged.
        Assert.Equal(new Color32(100, 0, 255, 64), new Color32(200, 200, 255, 255).Multiply(new Color32(128, 0, 255, 64)));
        Assert.Equal(new Color32(42, 3, 0, 254), new Color32(150, 2, 0, 128).Multiply(1.99f)); // 298.5 -> 298 wraps to 42
        Assert.Equal(new Color32(100, 33, 0, 0), new Color32(200, 66, 0, 0).Multiply(1, 2));
        // A zero denominator gives all zeros, alpha included, instead of a DivideByZeroException.
        Assert.Equal(new Color32(0, 0, 0, 0), new Color32(200, 66, 1, 9).Multiply(7, 0));
        // The product 150 · 300 = 45000 must be held in more than a byte. Only the quotient, 300,
        // wraps to 44.
        Assert.Equal(new Color32(44, 0, 0, 0), new Color32(150, 0, 0, 0).Multiply(300, 150));
    }

    [Fact]
    public void ByteGreyOfRedByLuminosity() =>
        Assert.Equal(new Color32(53, 53, 53, 7), new Color32(255, 0, 0, 7).Grayscale(GrayscaleMode.Luminosity));

    // Every mode's weights sum to one, so a grey input stays that grey (the byte form may lose
    // one step to truncation, never more).
    [Theory]
    [InlineData(GrayscaleMode.Lightness)]
    [InlineData(GrayscaleMode.Luminosity)]
    [InlineData(GrayscaleMode.Average)]
    [InlineData(GrayscaleMode.Perceived)]
    [InlineData(GrayscaleMode.W3C)]
    [InlineData((GrayscaleMode)99)]
    public void GreyInputsStayGreyInEveryMode(GrayscaleMode mode)
    {
        // All 256 greys are tried because truncation errors depend on the value. The undefined
        // mode 99 must still give a grey, not throw.
        for (int c = 0; c <= 255; c++)
        {
            float f = c / 255f;
            Assert.Equal(f, ColorHelper.Grayscale(f, f, f, mode), 1e-5f);
            var g = new Color32((byte)c, (byte)c, (byte)c, 9).Grayscale(mode);
            Assert.InRange(g.R, Math.Max(0, c - 1), c);
            Assert.Equal((g.R, g.R, (byte)9), (g.G, g.B, g.A));
        }
    }

    /// <summary>
    /// With green and blue at zero, the result is the share that red alone has in each mode.
    /// </summary>
    [Theory]
    [InlineData(GrayscaleMode.Lightness, 0.5f)]
    [InlineData(GrayscaleMode.Luminosity, 0.21f)]
    [InlineData(GrayscaleMode.Average, 1f / 3f)]
    [InlineData(GrayscaleMode.Perceived, 0.49091750f)]
    [InlineData(GrayscaleMode.W3C, 0.299f)]
    public void RedInEachMode(GrayscaleMode mode, float expected)
    {
        Assert.Equal(expected, ColorHelper.Grayscale(1f, 0f, 0f, mode), 1e-6f);
        var c = new Color(1f, 0f, 0f, 0.5f).Grayscale(mode);
        Assert.Equal((expected, 0.5f), (c.R, c.A));
    }

    [Fact]
    public void StatisticsOverArrays()
    {
        var bytes = new[] { new Color32(10, 200, 0, 255), new Color32(20, 100, 255, 255), new Color32(31, 0, 1, 255) };
        // The average needs a total wider than a byte: blue is 256 / 3 = 85.3, so 85. Sum returns
        // wrapped bytes instead, so the same blue total becomes 0 and alpha 765 becomes 253.
        Assert.Equal(new Color32(20, 100, 85, 255), ColorHelper.Average(bytes));
        // Extremes are taken per channel, so the result need not equal one of the entries.
        Assert.Equal(new Color32(31, 200, 255, 255), ColorHelper.Max(bytes));
        Assert.Equal(new Color32(10, 0, 0, 255), ColorHelper.Min(bytes));
        Assert.Equal(new Color32(61, 44, 0, 253), ColorHelper.Sum(bytes));
        var floats = new[] { new Color(0.5f, 2f, -1f, 0f), new Color(1.5f, 0f, 1f, 1f) };
        Assert.Equal(new Color(1f, 1f, 0f, 0.5f), ColorHelper.Average(floats));
        Assert.Equal(new Color(1.5f, 2f, 1f, 1f), ColorHelper.Max(floats));
        // Throws demands the exact exception type, so an empty array must not raise a derived one
        // such as ArgumentNullException.
        Assert.Throws<ArgumentException>(() => ColorHelper.Min(new Color32[0]));
        Assert.Equal("colors", Assert.Throws<ArgumentNullException>(() => ColorHelper.Max((Color[])null!)).ParamName);
    }

    [Fact]
    public void PackingPutsRedInTheLowestByte()
    {
        // The literal exceeds int.MaxValue, so the constant cast compiles only inside unchecked.
        // Alpha lands in the top byte and makes the packed value negative.
        var c = ColorHelper.FromRgba(unchecked((int)0x80402010));
        Assert.Equal(new Color32(0x10, 0x20, 0x40, 0x80), c);
        Assert.Equal(unchecked((int)0x80402010), ColorHelper.ToRgba(c));
    }

    [Fact]
    public void SettersAndSameAs()
    {
        var c = new Color(0.1f, 0.2f, 0.3f, 0.4f);
        Assert.Equal(new Color(0.1f, 0.2f, 0.9f, 0.4f), c.SetB(0.9f));
        Assert.Equal(new Color32(1, 2, 3, 9), new Color32(1, 2, 3, 4).SetA(9));
        var d = c;
        Assert.True(c.SameAs(ref d));
        Assert.False(c.SameAs(c.SetA(0.5f)));
        Assert.Equal(new Color(1.5f, 0f, 0f, 2f), new Color(1f, 0f, 0f, 1f).Add(new Color(0.5f, 0f, 0f, 1f))); // no clamping
    }
}
