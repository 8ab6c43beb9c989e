/*
 * Checks a Gaussian blur built from repeated box filters, from the choice of box widths through
 * single row and column passes to whole blurs of a Pixmap. Expected pixels come from hand-worked
 * numbers, from a sampled Gaussian, and from two slow models. Reference averages each window
 * directly and is compared to four decimals; Steps and Lines repeat the running sum call by call,
 * so their results must match exactly. Random inputs use fixed seeds, which makes a failing case
 * repeatable.
 */
using System;
using System.Linq;
using System.Numerics;
using Engine;
using Tiko.ToolKit.Utilities.ImageProcessing.Accumulators;
using Xunit;

namespace Tiko.ToolKit.Utilities.ImageProcessing.Algorithms.Convolution.Tests;

public class BoxGaussianBlurTests
{
    /// <summary>
    /// A box of width w has variance (w² − 1) / 12. For sigma 2 and three passes the ideal width is
    /// √(12 × 4 / 3 + 1) ≈ 4.12, between the odd widths 3 and 5; mIdeal is 1.5, which ties to 2, so
    /// the passes are 3, 3 and 5 wide. The first m passes take the lower width.
    /// </summary>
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
        // Sigma 1 in a single pass gives a box of width 3. The rows turn 255 into three pixels of
        // 85, and the columns turn each 85 into 28.33, stored as 28.
        p.Blur(new ByteAccumulator(), 1f, 1);
        for (int y = 0; y < 5; y++)
            for (int x = 0; x < 5; x++)
                Assert.Equal(Math.Abs(x - 2) <= 1 && Math.Abs(y - 2) <= 1 ? 28 : 0, p[x, y]);
    }

    [Fact]
    public void AFloatImpulseComesCloseToADirectGaussian()
    {
        // The boxes reach 3 + 3 + 4 = 10 pixels from the centre at 30, so nothing touches an edge
        // and the sum of the pixels must stay 1.
        const int size = 61, c = 30;
        const float sigma = 4f;
        var p = new Pixmap<float>(size, size);
        p[c, c] = 1f;
        p.Blur(new FloatAccumulator(), sigma);
        double norm = 1 / (2 * Math.PI * sigma * sigma), peak = norm, worst = 0, sum = 0, varianceX = 0;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // The density at the pixel's centre, not its integral over the pixel; at sigma 4
                // the difference is small beside the 5 % allowed below.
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
        // Reference needs the unblurred input afterwards, so the blur gets its own clone.
        var p = new Pixmap<float>((float[])values.Clone(), width, height);
        p.Blur(new FloatAccumulator(), sigma);
        var expected = Reference(values, width, height, sigma, BoxGaussianBlur.DefaultPasses);
        for (int i = 0; i < values.Length; i++) Assert.Equal(expected[i], p.Pixels[i], 4);
    }

    // Each pass computed directly: every output the mean of its window, indices clamped to the line.
    private static float[] Reference(float[] values, int w, int h, float sigma, int passes)
    {
        // The radius comes from the same size calculation as the blur, so this model checks the
        // averaging and not the choice of widths.
        BoxGaussianBlur.CalculateSizes(sigma, passes, out int wl, out int wu, out int m);
        var a = (float[])values.Clone();
        for (int pass = 0; pass < passes; pass++)
        {
            int r = ((pass < m ? wl : wu) - 1) / 2;
            var rows = new float[a.Length];
            // The window always counts 2r + 1 taps, even past the ends. With w = 3 and r = 2,
            // pixel 0 averages indices 0, 0, 0, 1, 2. The rows go to a separate array because
            // later pixels still read the old values in a.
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
        /// <summary>
        /// Holds the sums, so both paths use the same arithmetic and differ only in how the blur
        /// drives it.
        /// </summary>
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
        // The two sigmas differ so that a mix-up of the axes changes the pixels. Both calls start
        // from the same p, which Blurred must leave alone.
        var fast = p.Blurred(new Color32Accumulator(), new Vector2(sigma, sigma * 0.7f), passes);
        var general = p.Blurred(new Forwarding(), new Vector2(sigma, sigma * 0.7f), passes);
        Assert.Equal(general.Pixels, fast.Pixels);
    }

    // Odd and uneven sizes (rows left over from groups of four, columns from groups of eight), boxes of radius 0
    // and boxes far wider than the raster.
    public static TheoryData<int, int, float, float, int> RandomRasters => new()
    {
        { 1, 1, 0f, 0f, 3 },
        { 7, 5, 0f, 2f, 1 },
        { 9, 13, 1f, 0.6f, 2 },
        { 37, 23, 3f, 3f, 3 },
        { 33, 41, 4f, 9f, 3 },
        { 101, 67, 2.5f, 1.5f, 4 },
        { 3, 11, 30f, 40f, 3 },
        { 19, 3, 12f, 0.3f, 5 },
        { 65, 9, 60f, 4f, 3 },
    };

    /// <summary>
    /// Green serves as the byte raster and blue, scaled to 0..1, as the float raster, so one set of
    /// colours tests three pixel types at the same sizes and sigmas.
    /// </summary>
    [Theory]
    [MemberData(nameof(RandomRasters))]
    public void TheBlurGivesThePixelsOfTheStepByStepPasses(int width, int height, float sigmaX, float sigmaY, int passes)
    {
        var random = new System.Random(width * 131 + height * 7 + passes);
        var colours = new Color32[width * height];
        for (int i = 0; i < colours.Length; i++) colours[i] = new Color32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256));
        var bytes = Array.ConvertAll(colours, c => c.G);
        var floats = Array.ConvertAll(colours, c => c.B / 255f);

        AgreesWithTheSteps(new Color32Accumulator(), colours, width, height, sigmaX, sigmaY, passes);
        AgreesWithTheSteps(new ByteAccumulator(), bytes, width, height, sigmaX, sigmaY, passes);
        AgreesWithTheSteps(new FloatAccumulator(), floats, width, height, sigmaX, sigmaY, passes);
    }

    private static void AgreesWithTheSteps<T>(Accumulator<T> accumulator, T[] pixels, int w, int h, float sigmaX, float sigmaY, int passes)
    {
        var (result, rows) = Steps(accumulator, pixels, w, h, sigmaX, sigmaY, passes);

        // Process uses both arrays as working space, so it gets a clone and pixels stays valid for
        // the checks that follow.
        var source = (T[])pixels.Clone();
        var target = new T[pixels.Length];
        var returned = BoxGaussianBlur.Process(accumulator, source, target, w, h, sigmaX, sigmaY, passes);
        Assert.Equal(result, returned);
        Assert.Equal(rows, returned == source ? target : source);   // the other array: the last pass's rows

        var pixmap = new Pixmap<T>((T[])pixels.Clone(), w, h);
        // Blurred comes before Blur: the first must leave the pixmap unchanged, which could no
        // longer be checked once the second has overwritten it.
        var blurred = pixmap.Blurred(accumulator, new Vector2(sigmaX, sigmaY), passes);
        Assert.Equal(pixels, pixmap.Pixels);
        Assert.Equal(result, blurred.Pixels);
        pixmap.Blur(accumulator, new Vector2(sigmaX, sigmaY), passes);
        Assert.Equal(result, pixmap.Pixels);

        // One row pass and one column pass on their own, from a raster into another.
        BoxGaussianBlur.CalculateSizes(sigmaX, passes, out _, out int wu, out _);
        // Uses the wider box, for example width 7 gives radius 3. The horizontal radius serves for
        // the column pass too, since here only agreement with Lines matters.
        int r = (wu - 1) / 2;
        var once = new T[pixels.Length];
        BoxGaussianBlur.ProcessX(pixels, once, w, h, r, accumulator);
        Assert.Equal(Lines(accumulator, pixels, w, h, r, rows: true), once);
        // Reuses the array filled by the row pass; a column pass that skipped a pixel would leave
        // the row result there and fail the comparison.
        BoxGaussianBlur.ProcessY(pixels, once, w, h, r, accumulator);
        Assert.Equal(Lines(accumulator, pixels, w, h, r, rows: false), once);
    }

    // The passes as the blur is defined, one accumulator call after another: copy A into B, rows of B into A,
    // columns of A into B. Gives the result and the array holding the last pass's rows.
    private static (T[] Result, T[] Rows) Steps<T>(Accumulator<T> accumulator, T[] pixels, int w, int h, float sigmaX, float sigmaY, int passes)
    {
        BoxGaussianBlur.CalculateSizes(sigmaX, passes, out int wlx, out int wux, out int mx);
        BoxGaussianBlur.CalculateSizes(sigmaY, passes, out int wly, out int wuy, out int my);
        var a = (T[])pixels.Clone();
        for (int i = 0; i < passes; i++)
        {
            // Each axis switches from its lower to its upper width at its own pass, so in one pass
            // the rows may use the small box while the columns already use the large one.
            int rx = ((i < mx ? wlx : wux) - 1) / 2, ry = ((i < my ? wly : wuy) - 1) / 2;
            a = Lines(accumulator, a, w, h, rx, rows: true);
            var b = Lines(accumulator, a, w, h, ry, rows: false);
            // Returns before a is replaced, because the caller also compares the rows from which
            // the last columns were made.
            if (i == passes - 1) return (b, a);
            a = b;
        }
        // Reached only when there are no passes; both results are then the unchanged clone.
        return (a, a);
    }

    // Every row (or column) as a running sum over 2r + 1 taps, each tap index clamped to the line.
    private static T[] Lines<T>(Accumulator<T> accumulator, T[] source, int w, int h, int r, bool rows)
    {
        var target = new T[source.Length];
        int lines = rows ? h : w, length = rows ? w : h;
        // Clamping the index repeats the first and last pixel of a line, so taps outside it never
        // read a neighbouring line.
        int At(int line, int i) => rows ? line * w + Math.Clamp(i, 0, length - 1) : Math.Clamp(i, 0, length - 1) * w + line;
        // Applied as a factor and not as a division. Float results are compared exactly, so a
        // different last bit would count as a failure.
        float q = 1f / (2 * r + 1);
        for (int line = 0; line < lines; line++)
        {
            // Starts with the window of position −1: its taps −r − 1 to −1 all clamp to pixel 0,
            // hence the weight r + 1, and the loop below adds taps 0 to r − 1. For r = 1 and a
            // line a, b, c the sum begins as 3a.
            accumulator.Set(ref source[At(line, 0)], r + 1);
            for (int j = 0; j < r; j++) accumulator.Add(ref source[At(line, j)], 1f);
            for (int x = 0; x < length; x++)
            {
                // Moves the window one step before writing: the entering tap is added, then the
                // one left behind is taken off. With r = 1 at x = 0 the sum 3a becomes 3a + b − a
                // = 2a + b. Float sums depend on this order, and SetTo must leave the sum intact
                // for the next step.
                accumulator.Add(ref source[At(line, x + r)], 1f);
                accumulator.Add(ref source[At(line, x - r - 1)], -1f);
                accumulator.SetTo(ref target[At(line, x)], q);
            }
        }
        return target;
    }

    [Fact]
    public void ConstantRastersStayConstant()
    {
        // The edge taps repeat 201 as well, so each window sums to 201 times its width and the
        // scaled sum must round back to 201.
        var bytes = new Pixmap<byte>(7, 4, 201);
        bytes.Blur(new ByteAccumulator(), new Vector2(3f, 1.5f));
        Assert.All(bytes.Pixels, v => Assert.Equal(201, v));
        // In a 1 × 1 raster every tap clamps to the only pixel, however wide the box; the channel
        // at 255 shows that the scaled sum does not slip below it.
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
        // The result moves between the two arrays with the pass count, so a caller must use the
        // returned reference and not assume target.
        var result = BoxGaussianBlur.Process(new FloatAccumulator(), source, target, 3, 3, 1f, 1f, passes);
        Assert.Same(inTarget ? target : source, result);
    }

    [Fact]
    public void NoPassLeavesThePixelsAndBlurredLeavesTheOriginal()
    {
        var p = new Pixmap<float>(3, 1);
        p[1, 0] = 1f;
        var array = p.Pixels;
        // With no passes the pixmap must keep the very same array, not merely equal values.
        p.Blur(new FloatAccumulator(), 1f, 0);
        Assert.Same(array, p.Pixels);
        Assert.Equal(new[] { 0f, 1f, 0f }, p.Pixels);
        var blurred = p.Blurred(new FloatAccumulator(), 1f, 1);
        Assert.Equal(new[] { 0f, 1f, 0f }, p.Pixels);
        // The impulse is shared among three columns. The column pass has only one row to repeat
        // and changes nothing, so one third remains.
        Assert.Equal(1f / 3f, blurred[0, 0], 5);
    }

    [Fact]
    public void ABoolPixelBecomesTrueWhenItsWindowHoldsATruePixel()
    {
        var p = new Pixmap<bool>(5, 1);
        p[0, 0] = true;
        // The box is 3 wide. At x = 1 the window holds one true pixel, a sum of 1 that counts as
        // true although its mean is only 1/3. At x = 2 that pixel has been subtracted again and
        // the sum is back to 0.
        p.Blur(new BoolAccumulator(), 1f, 1);
        Assert.Equal(new[] { true, true, false, false, false }, p.Pixels);
    }
}
