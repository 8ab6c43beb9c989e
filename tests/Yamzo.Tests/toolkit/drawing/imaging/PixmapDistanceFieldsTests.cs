/*
 * Checks the distance transforms of Pixmap: squared distances as int or float, offset vectors to a
 * seed, and the signed field around a shape. Random rasters are compared with BruteForce, which
 * tries every seed, and small rasters with results worked out by hand. The scalar transforms must
 * be exact, while the vector ones may be off by up to half a pixel. Selectors turn each source
 * pixel into a starting value, with a negative number or NaN meaning that there is no seed.
 */
using System;
using System.Linq;
using Tiko.ToolKit.Extensions;
using Xunit;

namespace Tiko.ToolKit.Utilities.ImageProcessing.Tests;

public class PixmapDistanceFieldsTests
{
    /// <summary>
    /// The fixed seed number makes each raster repeatable, so a failing row fails the same way
    /// again.
    /// </summary>
    private static Pixmap<bool> RandomSeeds(int w, int h, double density, int seed)
    {
        var random = new System.Random(seed);
        var p = new Pixmap<bool>(w, h);
        for (int i = 0; i < p.Count; i++) p.Pixels[i] = random.NextDouble() < density;
        return p;
    }

    // The squared distance to the nearest seed by trying every seed.
    private static int BruteForce(Pixmap<bool> seeds, int x, int y)
    {
        // Stays at int.MaxValue when there is no seed, so callers must make sure of at least one.
        int best = int.MaxValue;
        for (int sy = 0; sy < seeds.Height; sy++)
            for (int sx = 0; sx < seeds.Width; sx++)
                if (seeds[sx, sy]) best = Math.Min(best, (sx - x) * (sx - x) + (sy - y) * (sy - y));
        return best;
    }

    /// <summary>
    /// Width, height, seed density and random seed; the rows include a single column, a single row
    /// and very sparse rasters.
    /// </summary>
    public static TheoryData<int, int, double, int> RandomRasters => new()
    {
        { 17, 13, 0.05, 1 },
        { 31, 7, 0.01, 2 },
        { 1, 20, 0.1, 3 },
        { 25, 1, 0.1, 4 },
        { 40, 40, 0.002, 5 },
        { 23, 29, 0.3, 6 },
    };

    [Theory]
    [MemberData(nameof(RandomRasters))]
    public void SquaredTransformsAreExact(int w, int h, double density, int seed)
    {
        var seeds = RandomSeeds(w, h, density, seed);
        // Sparse rows may come out without any seed, for which the brute force has no usable
        // answer, so one is planted in the middle.
        seeds[w / 2, h / 2] = true;
        var ints = seeds.DistanceField(v => v ? 0 : -1);
        var floats = seeds.DistanceField(v => v ? 0f : float.NaN);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int expected = BruteForce(seeds, x, y);
                Assert.Equal(expected, ints[x, y]);
                Assert.Equal(expected, floats[x, y]);
            }
    }

    [Theory]
    [MemberData(nameof(RandomRasters))]
    public void VectorTransformsPointAtASeedNearlyAsCloseAsTheNearest(int w, int h, double density, int seed)
    {
        var seeds = RandomSeeds(w, h, density, seed);
        seeds[w / 2, h / 2] = true;
        var vectors = seeds.DistanceField(v => v);
        // The in-place transform starts from offsets: zero on a seed, and elsewhere (2w, 2h),
        // longer than any offset within the raster.
        var shorts = seeds.Convert(v => v ? default : new Short2D(2 * w, 2 * h));
        shorts.DistanceTransform();
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var offset = vectors[x, y];
                // Offsets lead from the pixel to its seed, so adding one to the position must land
                // on a seed.
                Assert.True(seeds[x + offset.X, y + offset.Y], $"({x}, {y}) + {offset} is no seed");
                Assert.Equal(offset, (Int2D)shorts[x, y]);
                // The sequential propagation may miss the nearest seed by a fraction of a pixel.
                Assert.InRange(offset.Magnitude - MathF.Sqrt(BruteForce(seeds, x, y)), 0f, 0.5f);
            }
    }

    /// <summary>
    /// Offsets point back at the seed, so row 3 holds (0, -3) and the squared field holds 9.
    /// </summary>
    [Fact]
    public void AColumnWithOneSeedCountsAwayFromIt()
    {
        var seeds = new Pixmap<bool>(1, 5);
        seeds[0, 0] = true;
        Assert.Equal(Enumerable.Range(0, 5).Select(y => new Int2D(0, -y)), seeds.DistanceField(v => v).Pixels);
        Assert.Equal(new[] { 0, 1, 4, 9, 16 }, seeds.DistanceField(v => v ? 0 : -1).Pixels);
    }

    [Fact]
    public void ACentreSeedGivesTheCornerOffsets()
    {
        var seeds = new Pixmap<bool>(5, 5);
        seeds[2, 2] = true;
        var v = seeds.DistanceField(s => s);
        Assert.Equal((new Int2D(2, 2), new Int2D(-2, 2), new Int2D(2, -2), new Int2D(-2, -2)), (v[0, 0], v[4, 0], v[0, 4], v[4, 4]));
        // The corner is 2 away on both axes: 4 + 4 = 8.
        Assert.Equal(8, seeds.DistanceField(s => s ? 0 : -1)[4, 4]);
        // The array is filled row by row, so row 0 is all seeds and both pixels of row 1 point one
        // row down.
        var top = new Pixmap<bool>(new[] { true, true, false, false }, 2, 2).DistanceField(s => s);
        Assert.Equal((new Int2D(0, -1), new Int2D(0, -1)), (top[0, 1], top[1, 1]));
    }

    /// <summary>
    /// A seed's starting value is added to the squared distance from it. At x 3 the left seed
    /// offers 9 and the right one 3 + 1, so 4 wins; at x 4 the seed's own 3 beats 16.
    /// </summary>
    [Fact]
    public void StartingValuesCountAsRaisedSeeds()
    {
        var p = new Pixmap<int>(new[] { 0, -1, -1, -1, 3 }, 5, 1);
        var d = p.DistanceField(v => v);
        Assert.Equal(new[] { 0, 1, 4, 4, 3 }, d.Pixels);
        var f = new Pixmap<float>(new[] { 0f, -1f, -1f, -1f, 3f }, 5, 1).DistanceField(v => v);
        Assert.Equal(new[] { 0f, 1f, 4f, 4f, 3f }, f.Pixels);
    }

    [Fact]
    public void WithoutSeedsTheUnsetValuesStayAndEmptyRastersAreLeft()
    {
        var none = new Pixmap<bool>(3, 2);
        // Without seeds the fill value remains, four times the squared diagonal: 4 * (9 + 4) = 52,
        // more than any real squared distance in the raster.
        Assert.All(none.DistanceField(v => v ? 0 : -1).Pixels, v => Assert.Equal(4 * (9 + 4), v));
        Assert.All(none.DistanceField(v => v ? 0f : -1f).Pixels, v => Assert.Equal(52f, v));
        Assert.All(none.DistanceField(v => v).Pixels, v => Assert.True(v.SquaredMagnitude > 13));
        Assert.Equal(0, new Pixmap<bool>(0, 4).DistanceField(v => v).Count);
        Assert.Equal(0, new Pixmap<bool>(0, 4).SignedDistanceField(v => v).Count);
    }

    [Fact]
    public void TheSignedFieldIsNegativeInsideAndCountsSourcePixels()
    {
        var left = new Pixmap<bool>(4, 4);
        left.Fill(true, new IntRect(0, 0, 2, 4));
        // Outside, a pixel holds its distance to the nearest inside pixel; inside, it holds one
        // minus the distance to the nearest outside one. Column 0 is 2 away from column 2, giving
        // -1, and column 1 gives 0.
        var field = left.SignedDistanceField(v => v);
        for (int y = 0; y < 4; y++)
            Assert.Equal(new[] { -1f, 0f, 1f, 2f }, Enumerable.Range(0, 4).Select(x => field[x, y]));

        // The square root of the unset 52, about 7.21, is what a raster with no edge yields. A
        // full one gives 1 - 7.21 by the inside rule.
        float diagonal = 2f * MathF.Sqrt(3 * 3 + 2 * 2);
        Assert.All(new Pixmap<bool>(3, 2).SignedDistanceField(v => v).Pixels, v => Assert.Equal(diagonal, v, 4));
        Assert.All(new Pixmap<bool>(3, 2, true).SignedDistanceField(v => v).Pixels, v => Assert.Equal(-(diagonal - 1f), v, 4));
    }

    [Fact]
    public void TheSignedFieldScalesItsOutputAndWorksAtHigherQuality()
    {
        var disc = new Pixmap<bool>(5, 5);
        disc[2, 2] = true;
        // A scale of 0.5 shrinks 5 × 5 to 2 × 2, but the values remain distances in source pixels.
        var half = disc.SignedDistanceField(v => v, 0.5f);
        Assert.Equal((2, 2), (half.Width, half.Height));
        Assert.All(half.Pixels, v => Assert.InRange(v, 0.5f, 3f));

        var left = new Pixmap<bool>(4, 4);
        left.Fill(true, new IntRect(0, 0, 2, 4));
        // The third argument raises the working quality only; the output keeps the size set by the
        // scale of 1.
        var fine = left.SignedDistanceField(v => v, 1f, 2f);
        Assert.Equal((4, 4), (fine.Width, fine.Height));
        // Still in source pixels: the field rises about one per source column across the edge.
        Assert.InRange(fine[3, 1] - fine[2, 1], 0.8f, 1.2f);
        Assert.True(fine[0, 1] < 0f && fine[3, 1] > 1f);
    }
}
