/*
 * Checks the conversions between RGB colours and ColorHsv, which are implicit and so run on plain
 * assignment. Hue is a fraction of a full turn and wraps, while saturation and value are clamped
 * to 0..1. Known colours fix the formula in one direction, and a byte round trip then ties both
 * directions together.
 */
using System;
using Engine;
using Xunit;

namespace Tiko.ToolKit.Extensions.Tests;

public class ColorHsvTests
{
    /// <summary>
    /// Grey has no hue and reports 0. For (1, 0, 0.5) the raw hue is (0 - 0.5) / 6 = -1/12, which
    /// must wrap to 11/12.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 1f)]
    [InlineData(0f, 0f, 1f, 2f / 3f, 1f, 1f)]
    [InlineData(0f, 1f, 0f, 1f / 3f, 1f, 1f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0f, 0f, 0.5f)]
    [InlineData(1f, 0f, 0.5f, 11f / 12f, 1f, 1f)]
    public void FromRgb(float r, float g, float b, float h, float s, float v)
    {
        ColorHsv hsv = new Color(r, g, b, 0.25f);
        Assert.Equal(h, hsv.Hue, 1e-6f);
        Assert.Equal(s, hsv.Saturation, 1e-6f);
        Assert.Equal(v, hsv.Value, 1e-6f);
        Assert.Equal(0.25f, hsv.Alpha);
    }

    [Theory]
    [InlineData(1.25f, 0.25f)]
    [InlineData(-0.25f, 0.75f)]
    [InlineData(-3f, 0f)]
    public void HueWrapsOnTheWayToRgb(float hue, float same)
    {
        Color a = new ColorHsv(hue, 1f, 1f, 1f);
        Color b = new ColorHsv(same, 1f, 1f, 1f);
        Assert.Equal(b.R, a.R, 1e-5f);
        Assert.Equal(b.G, a.G, 1e-5f);
        Assert.Equal(b.B, a.B, 1e-5f);
    }

    // Every byte colour of a dense lattice survives RGB -> HSV -> RGB exactly.
    [Fact]
    public void ByteColoursRoundTripThroughHsv()
    {
        for (int r = 0; r <= 255; r += 5)
        for (int g = 0; g <= 255; g += 5)
        for (int b = 0; b <= 255; b += 3)
        {
            // Alpha is r ^ b so that it varies with the colour, and a lost or constant alpha would
            // show.
            var c = new Color32((byte)r, (byte)g, (byte)b, (byte)(r ^ b));
            ColorHsv hsv = c;
            Color32 back = hsv;
            Assert.Equal(c, back);
        }
    }

    [Fact]
    public void SanitizeWrapsHueAndClampsTheRest()
    {
        var hsv = new ColorHsv(-0.25f, 2f, -1f, 1.5f);
        // Works in place on the variable: hue -0.25 wraps to 0.75, while the others are cut to
        // 0..1.
        hsv.Sanitize();
        Assert.Equal((0.75f, 1f, 0f, 1f), (hsv.Hue, hsv.Saturation, hsv.Value, hsv.Alpha));
    }

    [Fact]
    public void GreyAndOutOfRangeValues()
    {
        Color grey = new ColorHsv(0.3f, 0f, 0.4f, 2f);
        Assert.Equal(new Color(0.4f, 0.4f, 0.4f, 2f), grey); // alpha is not clamped
        // The conversion clamps saturation 5 and value 9 by itself, without a prior Sanitize.
        Color clamped = new ColorHsv(0f, 5f, 9f, 1f);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), clamped);
    }
}
