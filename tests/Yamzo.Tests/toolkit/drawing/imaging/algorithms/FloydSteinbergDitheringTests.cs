/*
 * Checks error diffusion: Process visits the pixels row by row from the left, replaces each by its
 * quantised value and passes the error on to neighbours not yet visited, 7/16 right, 3/16
 * down-left, 5/16 down and 1/16 down-right. Small float rasters with a lambda as quantiser expose
 * these shares directly. DitherFloydSteinberg is tested with a palette or a texture format, whose
 * choice decides whether the pixels change at all.
 */
using System.Linq;
using Engine;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit.Utilities.ImageProcessing.Accumulators;
using Xunit;

namespace Tiko.ToolKit.Utilities.ImageProcessing.Algorithms.Quantization.Tests;

public class FloydSteinbergDitheringTests
{
    /// <summary>
    /// Gives all four channels, alpha included, the same value, so one number describes the whole
    /// pixel.
    /// </summary>
    private static Color32 Grey(int c) => new((byte)c, (byte)c, (byte)c, (byte)c);

    [Fact]
    public void TheErrorOfTheFirstPixelMovesSevenSixteenthsRight()
    {
        // 8 becomes 0 and passes 3.5 on: 11.5 is written as 12, which the palette takes to 17.
        var p = new Pixmap<Color32>(2, 1, Grey(8));
        p.DitherFloydSteinberg(Color32Palette.Rgba4444);
        Assert.Equal(new[] { Grey(0), Grey(17) }, p.Pixels);
    }

    [Fact]
    public void TheErrorSpreadsOverTheFourNeighboursByHand()
    {
        // Quantising floats to whole numbers: the first pixel's error 0.8 goes out as
        // 0.35 right, 0.25 down and 0.05 down-right (nothing down-left of column 0).
        var p = new Pixmap<float>(new[] { 0.8f, 0f, 0f, 0f }, 2, 2);
        FloydSteinbergDithering.Process(p, new FloatAccumulator(), v => v >= 0.5f ? 1f : 0f);
        Assert.Equal(new[] { 1f, 0f, 0f, 0f }, p.Pixels);
        var q = new Pixmap<float>(new[] { 0.4f, 0.3f, 0f, 0f }, 2, 2);
        float[] seen = new float[4];
        int n = 0;
        // Records each value as it reaches the quantiser, with the errors received so far.
        // Returning 0 makes the whole value the error. The array has one slot per pixel, so a
        // second call for any pixel would throw.
        FloydSteinbergDithering.Process(q, new FloatAccumulator(), v => { seen[n++] = v; return 0f; });
        // 0.3 + 0.4·7/16; then the second pixel's error 0.475 goes 3/16 down-left on top of 0.4·5/16.
        Assert.Equal(new[] { 0.4f, 0.475f, 0.4f * 0.3125f + 0.475f * 0.1875f, 0.4f * 0.0625f + 0.475f * 0.3125f + seen[2] * 0.4375f }, seen, new FloatComparer());
    }

    private sealed class FloatComparer : System.Collections.Generic.IEqualityComparer<float>
    {
        /// <summary>
        /// The shares are sums of rounded float products, so the last bits may differ from the
        /// expected expressions.
        /// </summary>
        public bool Equals(float a, float b) => System.MathF.Abs(a - b) < 1e-6f;
        /// <summary>
        /// Values equal within the tolerance must share a hash code, which a constant guarantees.
        /// </summary>
        public int GetHashCode(float v) => 0;
    }

    [Fact]
    public void ASingleRowPassesOnlySevenSixteenths()
    {
        var p = new Pixmap<float>(new[] { 1f, 0f }, 2, 1);
        // The first pixel goes from 1 to 0 and passes 7/16 = 0.4375 right; the shares for the
        // missing row below are lost.
        FloydSteinbergDithering.Process(p, new FloatAccumulator(), v => v >= 1f ? v - 1f : v);
        Assert.Equal(new[] { 0f, 0.4375f }, p.Pixels);
    }

    [Fact]
    public void PixelsOnThePaletteAndOneByOneRastersOnlyConvert()
    {
        // 34 is 2 × 17, a level of the palette, so no error arises.
        var on = new Pixmap<Color32>(3, 2, Grey(34));
        on.DitherFloydSteinberg(TexturePixelFormat.RGBA4444);
        Assert.All(on.Pixels, c => Assert.Equal(Grey(34), c));
        var single = new Pixmap<Color32>(1, 1, Grey(8));
        single.DitherFloydSteinberg(Color32Palette.Rgba4444);
        Assert.Equal(Grey(0), single[0, 0]);
    }

    [Theory]
    [InlineData(TexturePixelFormat.RGBA32)]
    [InlineData(TexturePixelFormat.Alpha8)]
    public void OtherFormatsChangeNothing(TexturePixelFormat format)
    {
        // 9 is not a multiple of 17, so a reduction to four bits would show.
        var p = new Pixmap<Color32>(2, 2, Grey(9));
        p.DitherFloydSteinberg(format);
        Assert.All(p.Pixels, c => Assert.Equal(Grey(9), c));
        var f = new Pixmap<Color>(2, 2, new Color(0.3f, 0.3f, 0.3f, 0.3f));
        f.DitherFloydSteinberg(format);
        Assert.All(f.Pixels, c => Assert.Equal(new Color(0.3f, 0.3f, 0.3f, 0.3f), c));
    }

    [Fact]
    public void Rgb565MakesEveryPixelOpaque()
    {
        var p = new Pixmap<Color32>(3, 3, new Color32(100, 150, 200, 10));
        p.DitherFloydSteinberg(TexturePixelFormat.RGB565);
        Assert.All(p.Pixels, c => Assert.Equal(255, c.A));
        var f = new Pixmap<Color>(2, 1, new Color(0.5f, 0.5f, 0.5f, 0.2f));
        f.DitherFloydSteinberg(TexturePixelFormat.RGB565);
        Assert.All(f.Pixels, c => Assert.Equal(1f, c.A));
    }

    [Fact]
    public void AGradientKeepsItsMeanThroughTheFourBitPalette()
    {
        var p = new Pixmap<Color32>(64, 16);
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 64; x++)
                p[x, y] = Grey(100 + x % 8);
        double before = p.Pixels.Average(c => c.R);
        p.DitherFloydSteinberg(TexturePixelFormat.ARGB4444);
        // Four bits give 16 levels, 17 apart. The input cycles through 100 to 107 with mean 103.5,
        // so the output mean may lie between 102 and 105.
        Assert.All(p.Pixels, c => Assert.Equal(0, c.R % 17));
        Assert.InRange(p.Pixels.Average(c => c.R), before - 1.5, before + 1.5);
    }
}
