/*
 * Checks the reduction of colours to 16-bit formats and the nearest-entry search in a palette, for
 * byte and float colours. Byte reductions are compared with an integer reference for every byte
 * value, then with a few worked literals. The searches return a whole palette entry, or the query
 * itself when no entry qualifies.
 */
using Engine;
using Xunit;

namespace Tiko.ToolKit.Extensions.Tests;

public class ColorPaletteTests
{
    // Exact rounding with halves upward, in integers: level = floor(c·n/255 + 1/2), back =
    // floor(level·255/n + 1/2).
    private static byte Reference(int c, int n)
    {
        // For c = 127 and n = 31 this is 8129 / 510 = 15, and the way back is 7681 / 62 = 123. All
        // terms are non-negative, so integer division is a floor.
        int level = (2 * c * n + 255) / 510;
        return (byte)((2 * level * 255 + n) / (2 * n));
    }

    [Fact]
    public void SixteenBitReductionsMatchExactRoundingForEveryByte()
    {
        for (int c = 0; c <= 255; c++)
        {
            byte b = (byte)c;
            var rgb = Color32Palette.Rgb565(new Color32(b, b, b, 10));
            // Green has 6 bits and so 63 steps, against 31 for red and blue. Alpha is not stored
            // and comes back as 255.
            Assert.Equal((Reference(c, 31), Reference(c, 63), Reference(c, 31), (byte)255), (rgb.R, rgb.G, rgb.B, rgb.A));
            var rgba = Color32Palette.Rgba4444(new Color32(b, b, b, b));
            byte four = Reference(c, 15);
            Assert.Equal((four, four, four, four), (rgba.R, rgba.G, rgba.B, rgba.A));
        }
    }

    /// <summary>
    /// 127 and 128 straddle the midpoint: with 15 steps they fall to levels 7 and 8, which expand
    /// to 119 and 136.
    /// </summary>
    [Theory]
    [InlineData(127, 128, 128, 10, 123, 130, 132, 255, true)]
    [InlineData(127, 128, 255, 0, 119, 136, 255, 0, false)]
    [InlineData(4, 1, 5, 9, 0, 0, 8, 255, true)]
    public void WorkedReductions(byte r, byte g, byte b, byte a, byte er, byte eg, byte eb, byte ea, bool is565)
    {
        var c = new Color32(r, g, b, a);
        Assert.Equal(new Color32(er, eg, eb, ea), is565 ? Color32Palette.Rgb565(c) : Color32Palette.Rgba4444(c));
    }

    [Fact]
    public void FloatReductionUsesTheLevelCounts()
    {
        var c = ColorPalette.Rgb565(new Color(0.5f, 0.5f, 0.49f, 0.2f));
        // 0.5 · 31 = 15.5 and 0.5 · 63 = 31.5 both round upward, to 16 and 32, while 0.49 · 31 =
        // 15.19 gives 15.
        Assert.Equal(new Color(16f / 31f, 32f / 63f, 15f / 31f, 1f), c);
        Assert.Equal(new Color(8f / 15f, 0f, 1f, 7f / 15f), ColorPalette.Rgba4444(new Color(0.5f, 0.03f, 1f, 0.45f)));
    }

    [Fact]
    public void ByteSearchesPickTheFirstNearestWholeEntry()
    {
        var entries = new[] { new Color32(0, 0, 0, 1), new Color32(20, 0, 0, 2), new Color32(0, 0, 6, 3) };
        var palette = new Color32Palette(entries);
        // Alpha 200 in the query plays no part, and the result carries the entry's own alpha, 1.
        Assert.Equal(entries[0], palette.FindRgb(new Color32(10, 0, 0, 200))); // tie: the earlier entry
        Assert.Equal(entries[2], palette.FindRgb(new Color32(0, 0, 9, 0)));
        // (12, 0, 8): the red entry is nearer by plain distance, the blue one once blue counts twice.
        Assert.Equal(entries[1], palette.FindRgb(new Color32(12, 0, 8, 0)));
        Assert.Equal(entries[2], palette.FindRgba(new Color32(12, 0, 8, 0)));
        var lonely = new Color32(1, 2, 3, 4);
        // An empty palette has no entry to offer, so the query comes back unchanged.
        Assert.Equal(lonely, new Color32Palette(new Color32[0]).FindRgb(lonely));
        entries[0] = new Color32(255, 255, 255, 7); // the palette keeps the caller's array
        Assert.Equal(entries[0], palette.FindRgb(new Color32(250, 250, 250, 0)));
    }

    [Fact]
    public void FloatSearchIgnoresEntriesFiveOrMoreAway()
    {
        var palette = new ColorPalette(new[] { new Color(0, 0, 0, 1), new Color(1, 1, 1, 1) });
        Assert.Equal(new Color(1, 1, 1, 1), palette.FindRgb(new Color(0.9f, 0.8f, 0.7f, 0)));
        // White is the nearer entry and differs by 3 in each channel, a distance of about 5.2, so
        // no entry qualifies and the query is returned.
        var far = new Color(4, 4, 4, 0);
        Assert.Equal(far, palette.FindRgb(far));
        Assert.Equal(far, palette.FindRgba(far));
    }
}
