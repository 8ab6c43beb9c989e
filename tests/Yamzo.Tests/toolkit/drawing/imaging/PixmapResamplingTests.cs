/*
 * Checks smooth resampling against a slow reference worked out from the kernel's definition. M
 * gives the kernel, Weights builds one table per axis from it, and the float test sums the
 * products of both tables over the whole source. The colour tests then compare the Color32, Color
 * and accumulator paths with each other, and the others cover constant pictures, aspect fitting,
 * long axes and empty sizes.
 */
using System;
using System.Linq;
using Engine;
using Tiko.ToolKit.Utilities.ImageProcessing.Accumulators;
using Xunit;

namespace Tiko.ToolKit.Utilities.ImageProcessing.Tests;

public class PixmapResamplingTests
{
    // The kernel itself, in double precision: m(x) = 0.75 − x², 0.5 (|x| − 1.5)², 0.
    private static double M(double x)
    {
        // The kernel is symmetric, so only the distance matters. Its pieces meet without a jump:
        // both give 0.5 at 0.5, and the second reaches 0 at 1.5.
        x = Math.Abs(x);
        return x <= 0.5 ? 0.75 - x * x : x <= 1.5 ? 0.5 * (x - 1.5) * (x - 1.5) : 0;
    }

    // Weights of one axis from the kernel's definition: enlarging repeats the edge pixels,
    // shrinking widens the kernel to the output footprint and renormalises inside the source.
    private static double[,] Weights(int oldLength, int newLength)
    {
        var w = new double[newLength, oldLength];
        // Pixel centres are aligned, not corners: output i sits at (i + 0.5) * step - 0.5 in
        // source pixels. From 4 to 2 pixels, step is 2 and start 0.5, so the centres are 0.5 and
        // 2.5.
        double step = oldLength / (double)newLength, start = (step - 1) / 2;
        for (int i = 0; i < newLength; i++)
        {
            double c = i * step + start;
            // The kernel reaches 1.5 pixels, so two extra on either side cover it. Clamping can
            // send several k to the same edge pixel, which is why the weights are added up. An
            // unchanged length has step 1 and takes the other branch.
            if (step < 1)
                for (int k = (int)Math.Floor(c) - 2; k <= (int)Math.Ceiling(c) + 2; k++)
                    w[i, Math.Clamp(k, 0, oldLength - 1)] += M(k - c);
            else
            {
                // Near a border part of the widened kernel falls outside the source. Dividing by
                // the sum of what is left makes each output's weights add up to 1.
                double sum = 0;
                for (int k = 0; k < oldLength; k++) sum += M((k - c) / step);
                for (int k = 0; k < oldLength; k++) w[i, k] = M((k - c) / step) / sum;
            }
        }
        return w;
    }

    /// <summary>
    /// The cases mix enlarging one axis with shrinking the other, and include one-pixel axes and an
    /// unchanged width.
    /// </summary>
    [Theory]
    [InlineData(7, 5, 3, 9)]
    [InlineData(4, 4, 8, 2)]
    [InlineData(1, 6, 4, 1)]
    [InlineData(5, 1, 5, 3)]
    public void FloatResamplingMatchesTheKernelComputedDirectly(int w, int h, int nw, int nh)
    {
        // The seed comes from the size, so a failing case repeats with the same pixels.
        var random = new System.Random(w * 100 + h);
        var p = new Pixmap<float>(Enumerable.Range(0, w * h).Select(_ => (float)random.NextDouble()).ToArray(), w, h);
        var r = p.Resampled(nw, nh);
        var wx = Weights(w, nw);
        var wy = Weights(h, nh);
        for (int y = 0; y < nh; y++)
            for (int x = 0; x < nw; x++)
            {
                double expected = 0;
                for (int sy = 0; sy < h; sy++)
                    for (int sx = 0; sx < w; sx++)
                        expected += wy[y, sy] * wx[x, sx] * p[sx, sy];
                Assert.Equal(expected, r[x, y], 4);
            }
    }

    [Fact]
    public void ColourOverloadsAgreeWithTheAccumulatorPath()
    {
        var random = new System.Random(5);
        var p = new Pixmap<Color32>(6, 5);
        for (int i = 0; i < p.Count; i++) p.Pixels[i] = new Color32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256));
        var direct = p.Resampled(11, 3);
        var generic = p.Resampled(new Color32Accumulator(), 11, 3);
        for (int i = 0; i < direct.Count; i++)
        {
            // Byte differences are computed as int, so they can be negative. One level of rounding
            // difference is allowed between the two paths.
            Assert.InRange(direct.Pixels[i].R - generic.Pixels[i].R, -1, 1);
            Assert.InRange(direct.Pixels[i].A - generic.Pixels[i].A, -1, 1);
        }
        var f = p.Convert(c => (Color)c).Resampled(11, 3);
        // Precision 0 rounds both sides to whole levels, so the byte result must be the rounded
        // float result.
        for (int i = 0; i < direct.Count; i++) Assert.Equal(f.Pixels[i].G * 255f, direct.Pixels[i].G, 0);
    }

    [Theory]
    [InlineData(1, 1, 5, 1)]
    [InlineData(3, 2, 7, 9)]
    [InlineData(9, 9, 2, 4)]
    public void ConstantColour32PicturesStayConstant(int w, int h, int nw, int nh)
    {
        var white = new Color32(255, 255, 255, 255);
        Assert.All(new Pixmap<Color32>(w, h, white).Resampled(nw, nh).Pixels, c => Assert.Equal(white, c));
        // Values next to both ends of the byte range and in its middle would show a weight sum
        // slightly off 1 or a result cut off instead of rounded.
        var mid = new Color32(1, 128, 254, 77);
        Assert.All(new Pixmap<Color32>(w, h, mid).Resampled(nw, nh).Pixels, c => Assert.Equal(mid, c));
        Assert.All(new Pixmap<byte>(w, h, 201).Resampled(nw, nh).Pixels, v => Assert.Equal(201, v));
    }

    [Fact]
    public void KeepAspectFitsAndTheOwnSizeCopies()
    {
        var p = new Pixmap<float>(100, 50, 1f);
        var fitted = p.Resampled(40, 40, keepAspect: true);
        Assert.Equal((40, 20), (fitted.Width, fitted.Height));
        var copy = p.Resampled(200, 100, keepAspect: false).Resampled(100, 50);
        Assert.Equal((100, 50), (copy.Width, copy.Height));
        var same = p.Resampled(100, 50);
        Assert.NotSame(p.Pixels, same.Pixels);
        var array = p.Pixels;
        // The 50 x 75 box is limited by its width, giving 50 x 25. The next call fits 50 x 40 to
        // that same size, so it must leave the array in place.
        p.Resample(50, 25 * 3, keepAspect: true);
        Assert.Equal((50, 25), (p.Width, p.Height));
        var kept = p.Pixels;
        p.Resample(50, 40, keepAspect: true);
        Assert.Same(kept, p.Pixels);
        Assert.NotSame(array, kept);
    }

    [Fact]
    public void LongAxesResampleWithoutOverrunningTheTables()
    {
        // A constant picture comes back unchanged only if the weights of every output pixel are
        // complete, right to the end of the long axis.
        var row = new Pixmap<float>(12000, 1, 0.25f).Resampled(11000, 2);
        Assert.All(row.Pixels, v => Assert.Equal(0.25f, v, 5));
        var column = new Pixmap<Color32>(1, 40000, new Color32(9, 9, 9, 9)).Resampled(1, 9000);
        Assert.All(column.Pixels, c => Assert.Equal(new Color32(9, 9, 9, 9), c));
    }

    [Fact]
    public void AZeroSizeGivesAnEmptyRasterAndAnEmptySourceIsRefused()
    {
        Assert.Equal(0, new Pixmap<int>(3, 3, 4).Resampled(0, 5).Count);
        var error = Assert.Throws<ArgumentException>(() => new Pixmap<int>(0, 3).Resampled(2, 2));
        Assert.Contains("0 x 3", error.Message);
    }

    [Fact]
    public void ResamplingOnlyTheWidthStillFiltersTheColumns()
    {
        // The height stays 5, yet each row is still mixed with its neighbours by 0.125, 0.75 and
        // 0.125. The two output columns are equal, so each value appears twice.
        var p = new Pixmap<float>(new[] { 0f, 0f, 1f, 0f, 0f }, 1, 5).Resampled(2, 5);
        Assert.Equal(new[] { 0f, 0f, 0.125f, 0.125f, 0.75f, 0.75f, 0.125f, 0.125f, 0f, 0f }, p.Pixels.Select(v => MathF.Round(v, 5)));
    }
}
