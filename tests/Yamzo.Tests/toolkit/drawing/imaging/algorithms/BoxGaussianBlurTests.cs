using System;
using System.Linq;
using System.Numerics;
using Engine;
using Tiko.ToolKit.Utilities.ImageProcessing.Accumulators;
using Xunit;

namespace Tiko.ToolKit.Utilities.ImageProcessing.Algorithms.Convolution.Tests;

public class BoxGaussianBlurTests
{
    [Theory]
    [InlineData(0f, 3, 1, 3, 3)]
    [InlineData(2f, 3, 3, 5, 2)]
    [InlineData(1f, 2, 1, 3, 0)]  // mIdeal 0.5 ties to even
    [InlineData(1f, 4, 1, 3, 2)]  // mIdeal 2.5
    [InlineData(3f, 4, 5, 7, 4)]  // mIdeal 3.5: radii 2, 2, 2, 2
    [InlineData(10f, 3, 19, 21, 2)]
    public void BoxSizesMatchTheVariance(float sigma, int passes, int wl, int wu, int m)
    {
        BoxGaussianBlur.CalculateSizes(sigma, passes, out int l, out int u, out int n);
        Assert.Equal((wl, wu, m), (l, u, n));
    }

    [Fact]
    public void OnePassSpreadsAnImpulseRoundingAfterEachDirection()
    {
        var p = new Pixmap<byte>(5, 5);
        p[2, 2] = 255;
        p.Blur(new ByteAccumulator(), 1f, 1);
        for (int y = 0; y < 5; y++)
            for (int x = 0; x < 5; x++)
                Assert.Equal(Math.Abs(x - 2) <= 1 && Math.Abs(y - 2) <= 1 ? 28 : 0, p[x, y]);
    }

    [Fact]
    public void AFloatImpulseComesCloseToADirectGaussian()
    {
        const int size = 61, c = 30;
        const float sigma = 4f;
        var p = new Pixmap<float>(size, size);
        p[c, c] = 1f;
        p.Blur(new FloatAccumulator(), sigma);
        double norm = 1 / (2 * Math.PI * sigma * sigma), peak = norm, worst = 0, sum = 0, varianceX = 0;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                double g = norm * Math.Exp(-((x - c) * (x - c) + (y - c) * (y - c)) / (2.0 * sigma * sigma));
                worst = Math.Max(worst, Math.Abs(p[x, y] - g));
                sum += p[x, y];
                varianceX += p[x, y] * (x - c) * (x - c);
            }
        Assert.Equal(1.0, sum, 4);
        // The passes' variance: 2 boxes of 7 and one of 9, (2 × 48 + 80) / 12, within 10 % of sigma².
        Assert.Equal(176.0 / 12.0, varianceX, 3);
        Assert.True(worst < 0.05 * peak, $"largest difference {worst / peak:P1} of the peak");
    }

    [Theory]
    [InlineData(1, 1, 10f)]
    [InlineData(3, 1, 5f)]
    [InlineData(1, 4, 5f)]
    [InlineData(3, 2, 2f)]
    public void BoxesWiderThanTheRasterAverageWithRepeatedEdges(int width, int height, float sigma)
    {
        var random = new System.Random(width * 7 + height);
        var values = Enumerable.Range(0, width * height).Select(_ => (float)random.NextDouble()).ToArray();
        var p = new Pixmap<float>((float[])values.Clone(), width, height);
        p.Blur(new FloatAccumulator(), sigma);
        var expected = Reference(values, width, height, sigma, BoxGaussianBlur.DefaultPasses);
        for (int i = 0; i < values.Length; i++) Assert.Equal(expected[i], p.Pixels[i], 4);
    }

    // Each pass computed directly: every output the mean of its window, indices clamped to the line.
    private static float[] Reference(float[] values, int w, int h, float sigma, int passes)
    {
        BoxGaussianBlur.CalculateSizes(sigma, passes, out int wl, out int wu, out int m);
        var a = (float[])values.Clone();
        for (int pass = 0; pass < passes; pass++)
        {
            int r = ((pass < m ? wl : wu) - 1) / 2;
            var rows = new float[a.Length];
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                    rows[y * w + x] = Enumerable.Range(-r, 2 * r + 1).Sum(k => a[y * w + Math.Clamp(x + k, 0, w - 1)]) / (2 * r + 1);
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                    a[y * w + x] = Enumerable.Range(-r, 2 * r + 1).Sum(k => rows[Math.Clamp(y + k, 0, h - 1) * w + x]) / (2 * r + 1);
        }
        return a;
    }

    // Forwards to the Color32 accumulator, so the blur takes its general path.
    private sealed class Forwarding : Accumulator<Color32>
    {
        private readonly Color32Accumulator inner = new();
        public override void Reset() => inner.Reset();
        public override void Set(ref Color32 value, float weight) => inner.Set(ref value, weight);
        public override void Add(ref Color32 value, float weight) => inner.Add(ref value, weight);
        public override void SetTo(ref Color32 value, float weight) => inner.SetTo(ref value, weight);
        public override void AddTo(ref Color32 value, float weight) => inner.AddTo(ref value, weight);
    }

    [Theory]
    [InlineData(37, 23, 3f, 3)]
    [InlineData(5, 40, 6f, 2)]
    [InlineData(1, 1, 2f, 3)]
    [InlineData(16, 3, 1.2f, 4)]
    public void TheColour32PassesGiveThePixelsOfTheAccumulatorPath(int width, int height, float sigma, int passes)
    {
        var random = new System.Random(width * height);
        var p = new Pixmap<Color32>(width, height);
        for (int i = 0; i < p.Count; i++) p.Pixels[i] = new Color32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256));
        var fast = p.Blurred(new Color32Accumulator(), new Vector2(sigma, sigma * 0.7f), passes);
        var general = p.Blurred(new Forwarding(), new Vector2(sigma, sigma * 0.7f), passes);
        Assert.Equal(general.Pixels, fast.Pixels);
    }

    [Fact]
    public void ConstantRastersStayConstant()
    {
        var bytes = new Pixmap<byte>(7, 4, 201);
        bytes.Blur(new ByteAccumulator(), new Vector2(3f, 1.5f));
        Assert.All(bytes.Pixels, v => Assert.Equal(201, v));
        var colours = new Pixmap<Color32>(1, 1, new Color32(255, 3, 128, 77));
        colours.Blur(new Color32Accumulator(), 20f);
        Assert.Equal(new Color32(255, 3, 128, 77), colours[0, 0]);
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void TheResultLiesInTargetForAnOddPassCount(int passes, bool inTarget)
    {
        var source = new float[9];
        var target = new float[9];
        source[4] = 1f;
        var result = BoxGaussianBlur.Process(new FloatAccumulator(), source, target, 3, 3, 1f, 1f, passes);
        Assert.Same(inTarget ? target : source, result);
    }

    [Fact]
    public void NoPassLeavesThePixelsAndBlurredLeavesTheOriginal()
    {
        var p = new Pixmap<float>(3, 1);
        p[1, 0] = 1f;
        var array = p.Pixels;
        p.Blur(new FloatAccumulator(), 1f, 0);
        Assert.Same(array, p.Pixels);
        Assert.Equal(new[] { 0f, 1f, 0f }, p.Pixels);
        var blurred = p.Blurred(new FloatAccumulator(), 1f, 1);
        Assert.Equal(new[] { 0f, 1f, 0f }, p.Pixels);
        Assert.Equal(1f / 3f, blurred[0, 0], 5);
    }

    [Fact]
    public void ABoolPixelBecomesTrueWhenItsWindowHoldsATruePixel()
    {
        var p = new Pixmap<bool>(5, 1);
        p[0, 0] = true;
        p.Blur(new BoolAccumulator(), 1f, 1);
        Assert.Equal(new[] { true, true, false, false, false }, p.Pixels);
    }
}
