/*
 * Checks the float Color and the byte Color32: hex text, HSV, interpolation, arithmetic,
 * conversion between the two, equality and text. No engine host or device is needed, as these are
 * plain values. Float colours may leave the range 0 to 1, and clamping happens where they become
 * bytes or hex and where a method offers it. Near allows for rounding; exact comparison is kept
 * for bytes and for floats that come out exact.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Xunit;

namespace Engine.Tests;

public class ColorTests
{
    private static void Near(Color expected, Color actual, float eps = 1e-4f) =>
        Assert.True(MathF.Abs(expected.R - actual.R) < eps && MathF.Abs(expected.G - actual.G) < eps
            && MathF.Abs(expected.B - actual.B) < eps && MathF.Abs(expected.A - actual.A) < eps,
            $"expected {expected}, got {actual}");

    [Theory]
    [InlineData("#FF8000", 255, 128, 0, 255)]
    [InlineData("#ff800080", 255, 128, 0, 128)]
    [InlineData("00000000", 0, 0, 0, 0)]
    [InlineData("  #0A0B0C  ", 10, 11, 12, 255)]
    public void FromHexReadsBytesAndDefaultsToOpaque(string hex, byte r, byte g, byte b, byte a)
    {
        // The assignment converts the parsed Color to Color32, so this also covers the rounding
        // back to bytes: 128 / 255 must return as 128.
        Color32 c = Color.FromHex(hex);
        Assert.Equal(new Color32(r, g, b, a), c);
    }

    [Theory]
    [InlineData("")]
    [InlineData("#")]
    [InlineData("#FFF")]          // short forms are not accepted
    [InlineData("#FF80001")]      // seven digits
    [InlineData("#GG0000")]
    [InlineData("#FF0000FF00")]
    [InlineData("red")]
    public void FromHexRejectsMalformedTextNamingIt(string hex)
    {
        var e = Assert.Throws<FormatException>(() => Color.FromHex(hex));
        // The message has to quote the text as given, so that a bad value can be found in a larger
        // set of data.
        Assert.Contains($"'{hex}'", e.Message);
        Assert.False(Color.TryFromHex(hex, out _));
    }

    /// <summary>
    /// Bytes are the component times 255, rounded: 0.5 gives 127.5 and so 128 (80), 0.25 gives
    /// 63.75 and so 64 (40), 0.999 gives 254.7 and so 255 (FF).
    /// </summary>
    public static IEnumerable<object[]> HexRoundTrips() => new[]
    {
        new object[] { new Color(1f, 0.5f, 0f, 0.25f), "#FF800040" },
        new object[] { new Color(2f, -1f, 0.999f, 1f), "#FF00FFFF" },   // clamped, rounded
        new object[] { Color.Clear, "#00000000" },
    };

    [Theory]
    [MemberData(nameof(HexRoundTrips))]
    public void ToHexClampsAndRoundsEachComponent(Color color, string hex)
    {
        Assert.Equal(hex, color.ToHex());
        // The first seven characters are the # and six digits, which leaves out the alpha pair.
        Assert.Equal(hex[..7], color.ToHex(includeAlpha: false));
        Assert.Equal(hex, Color.FromHex(hex).ToHex());
    }

    [Theory]
    // r, g, b -> h, s, v
    [InlineData(1f, 0f, 0f, 0f, 1f, 1f)]
    [InlineData(0f, 1f, 0f, 1f / 3f, 1f, 1f)]
    [InlineData(0f, 0f, 1f, 2f / 3f, 1f, 1f)]
    [InlineData(1f, 0f, 1f, 5f / 6f, 1f, 1f)]      // magenta: hue must wrap to positive
    [InlineData(0.5f, 0.5f, 0.5f, 0f, 0f, 0.5f)]   // grey: no hue, no saturation
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(0.2f, 0.4f, 0.3f, 5f / 12f, 0.5f, 0.4f)]
    public void HsvConversionMatchesKnownValuesAndRoundTrips(float r, float g, float b, float h, float s, float v)
    {
        // For (0.2, 0.4, 0.3) the value is the maximum 0.4 and the spread 0.2, so saturation is
        // 0.2 / 0.4 = 0.5. Green leads, so hue is (2 + (0.3 - 0.2) / 0.2) / 6 = 5/12.
        Color.RGBToHSV(new Color(r, g, b), out var hh, out var ss, out var vv);
        Assert.Equal(h, hh, 4);
        Assert.Equal(s, ss, 4);
        Assert.Equal(v, vv, 4);
        Near(new Color(r, g, b), Color.HSVToRGB(hh, ss, vv));
    }

    [Fact]
    public void HsvHueWrapsAndValueClampsOnlyWithoutHdr()
    {
        // Hue counts whole turns, so 1.25 and -0.75 both mean a quarter turn.
        Near(Color.HSVToRGB(0.25f, 1f, 1f), Color.HSVToRGB(1.25f, 1f, 1f));
        Near(Color.HSVToRGB(0.25f, 1f, 1f), Color.HSVToRGB(-0.75f, 1f, 1f));
        // A value above 1 is kept by default; passing hdr: false brings 2 down to 1, which is
        // white.
        Near(new Color(2f, 2f, 2f), Color.HSVToRGB(0f, 0f, 2f));
        Near(Color.White, Color.HSVToRGB(0f, 0f, 2f, hdr: false));
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(3f, 1f)]
    public void LerpClampsButLerpUnclampedExtrapolates(float t, float clamped)
    {
        var a = new Color(0f, 0f, 0f, 0f);
        var b = new Color(1f, 2f, 4f, 1f);
        // Because a is zero, the result is just t times b. For t = 3 the clamped form stops at b,
        // (1, 2, 4, 1), while the other goes on to (3, 6, 12, 3).
        Near(new Color(clamped, 2f * clamped, 4f * clamped, clamped), Color.Lerp(a, b, t));
        Near(new Color(t, 2f * t, 4f * t, t), Color.LerpUnclamped(a, b, t));
    }

    [Fact]
    public void ArithmeticIsComponentWiseIncludingAlpha()
    {
        var a = new Color(0.5f, 0.25f, 1f, 0.5f);
        var b = new Color(0.5f, 0.5f, 0.5f, 0.5f);
        // These inputs and results are exact in binary floating point, so Equal needs no
        // tolerance. Nothing is clamped either: 1.5 and, below, -0.25 are kept.
        Assert.Equal(new Color(1f, 0.75f, 1.5f, 1f), a + b);
        Assert.Equal(new Color(0f, -0.25f, 0.5f, 0f), a - b);
        Assert.Equal(new Color(0.25f, 0.125f, 0.5f, 0.25f), a * b);
        Assert.Equal(new Color(1f, 0.5f, 2f, 1f), a * 2f);
        Assert.Equal(a * 2f, 2f * a);
        Assert.Equal(new Color(0.25f, 0.125f, 0.5f, 0.25f), a / 2f);
        Assert.Equal(1f, new Color(1f, 0f, 0f).A);
    }

    [Theory]
    // float component -> byte: clamped to 0..1, rounded to nearest
    [InlineData(0f, 0)]
    [InlineData(1f, 255)]
    [InlineData(0.5f, 128)]
    [InlineData(0.499f, 127)]
    [InlineData(-0.5f, 0)]
    [InlineData(7f, 255)]
    [InlineData(float.NaN, 0)]
    public void ToColor32ClampsAndRounds(float value, byte expected)
    {
        Color32 c = new Color(value, value, value, value);
        Assert.Equal(new Color32(expected, expected, expected, expected), c);
    }

    [Fact]
    public void Color32ToColorAndBackIsExactForEveryByte()
    {
        // Dividing by 255 and rounding on the way back must not drift by even one step, so the
        // full range of bytes is tried.
        for (int i = 0; i < 256; i++)
        {
            var b = (byte)i;
            Color c = new Color32(b, b, b, b);
            Assert.Equal(new Color32(b, b, b, b), (Color32)c);
        }
    }

    [Theory]
    [InlineData(0f, 10)]
    [InlineData(0.5f, 60)]
    [InlineData(0.999f, 109)]   // truncated toward zero
    [InlineData(2f, 110)]       // clamped
    public void Color32LerpInterpolatesEachByte(float t, byte expected)
    {
        var a = new Color32(10, 10, 10, 10);
        var b = new Color32(110, 110, 110, 110);
        // For t = 0.999 the exact result is 10 + 99.9 = 109.9, which is cut to 109, unlike the
        // rounding used when a Color becomes bytes.
        Assert.Equal(new Color32(expected, expected, expected, expected), Color32.Lerp(a, b, t));
    }

    [Fact]
    public void EqualityAndTextForBothKinds()
    {
        Assert.True(new Color(1f, 0f, 0f) == Color.Red);
        Assert.NotEqual(Color.Red, Color.Red.WithAlpha(0.5f));
        Assert.Equal(Color.Gray, Color.Grey);
        Assert.Equal("RGBA(1.000, 0.500, 0.000, 1.000)", new Color(1f, 0.5f, 0f).ToString());
        Assert.Equal("RGBA(1, 2, 3, 4)", new Color32(1, 2, 3, 4).ToString());
        Assert.NotEqual(new Color32(1, 2, 3, 4).GetHashCode(), new Color32(4, 3, 2, 1).GetHashCode());
        Assert.Equal(new Vector4(1f, 0.5f, 0f, 1f), (Vector4)new Color(1f, 0.5f, 0f));
    }
}
