using System;
using Xunit;

namespace Engine.Tests;

/// <summary>Distance fields from coverage: true Euclidean distances, and an outline placed between pixels
/// where the coverage puts it, so magnified edges are smooth.</summary>
public class DistanceFieldTests
{
    private const int Spread = 8;

    // Coverage of a shape by 16 x 16 samples a pixel (pixel (x, y) spans x..x+1, y..y+1).
    private static byte[] Coverage(int w, int h, Func<double, double, bool> inside)
    {
        var c = new byte[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int hits = 0;
                for (int sy = 0; sy < 16; sy++)
                    for (int sx = 0; sx < 16; sx++)
                        if (inside(x + (sx + 0.5) / 16, y + (sy + 0.5) / 16)) hits++;
                c[y * w + x] = (byte)Math.Round(255.0 * hits / 256);
            }
        return c;
    }

    // Signed distance in pixels at a point, bilinear between pixel centres (x + 0.5, y + 0.5), as a shader samples it.
    private static double Sample(byte[] field, int w, double x, double y)
    {
        x -= 0.5; y -= 0.5;
        int x0 = (int)Math.Floor(x), y0 = (int)Math.Floor(y);
        double fx = x - x0, fy = y - y0;
        double V(int a, int b) => (field[b * w + a] - 127.5) / 127.5 * Spread;
        return V(x0, y0) * (1 - fx) * (1 - fy) + V(x0 + 1, y0) * fx * (1 - fy) + V(x0, y0 + 1) * (1 - fx) * fy + V(x0 + 1, y0 + 1) * fx * fy;
    }

    [Theory]
    [InlineData(40.0, 40.0, 27.0)]
    [InlineData(40.3, 39.7, 27.4)]
    [InlineData(41.77, 38.21, 9.6)]   // a small, tight curve
    public void ADiscGetsItsDistancesAndARoundOutline(double cx, double cy, double r)
    {
        const int size = 82;
        var field = DistanceField.Build(Coverage(size, size, (x, y) => (x - cx) * (x - cx) + (y - cy) * (y - cy) < r * r), size, size, Spread);
        // Pixel by pixel, near the outline: the distance to the circle, positive inside.
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                double truth = r - Math.Sqrt((x + 0.5 - cx) * (x + 0.5 - cx) + (y + 0.5 - cy) * (y + 0.5 - cy));
                if (Math.Abs(truth) > Spread - 1) continue;
                double got = (field[y * size + x] - 127.5) / 127.5 * Spread;
                Assert.True(Math.Abs(got - truth) < 0.4, $"pixel ({x}, {y}): {got:F2} for {truth:F2}");
            }
        // Along the circle, the zero level: within a few hundredths of a pixel all the way round.
        for (int k = 0; k < 360; k++)
        {
            double a = k * Math.PI / 180, lo = r - 2, hi = r + 2;
            for (int i = 0; i < 40; i++)
            {
                double mid = (lo + hi) / 2;
                if (Sample(field, size, cx + mid * Math.Cos(a), cy + mid * Math.Sin(a)) > 0) lo = mid; else hi = mid;
            }
            Assert.True(Math.Abs((lo + hi) / 2 - r) < 0.08, $"at {k} degrees the outline lies at radius {(lo + hi) / 2:F3}, not {r}");
        }
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(0.25)]
    [InlineData(0.5)]
    [InlineData(0.8)]
    public void AStraightEdgeMovesWithItsCoverageBetweenPixels(double shift)
    {
        // A slanted half plane: its outline crosses every row at a different fraction of a pixel.
        const int w = 40, h = 30;
        double edge = 15 + shift;
        var field = DistanceField.Build(Coverage(w, h, (x, y) => x < edge + 0.3 * (y - 15)), w, h, Spread);
        for (double y = 8; y < 22; y += 0.5)
        {
            double expected = edge + 0.3 * (y - 15);
            double lo = expected - 2, hi = expected + 2;
            for (int i = 0; i < 40; i++)
            {
                double mid = (lo + hi) / 2;
                if (Sample(field, w, mid, y) > 0) lo = mid; else hi = mid;
            }
            Assert.True(Math.Abs((lo + hi) / 2 - expected) < 0.06, $"row {y}: the outline at x {(lo + hi) / 2:F3}, not {expected:F3}");
        }
    }

    [Fact]
    public void EmptyAndFullBitmapsAreAllOutsideAndAllInsideAndBadSizesAreRefused()
    {
        Assert.All(DistanceField.Build(new byte[12], 4, 3, Spread), v => Assert.Equal(0, v));
        // Beyond the bitmap is outside: a full one is a rectangle whose outline is its border.
        var full = new byte[5 * 5];
        Array.Fill(full, (byte)255);
        var field = DistanceField.Build(full, 5, 5, Spread);
        Assert.All(field, v => Assert.True(v > 128));
        double Distance(int i) => (field[i] - 127.5) / 127.5 * Spread;
        Assert.Equal(2.5, Distance(12), 1);                            // the middle
        Assert.Equal(0.5, Distance(2), 1);                             // half a pixel in from the bottom side
        Assert.InRange(Distance(0), 0.45, 0.75);                       // a corner comes out a little round
        Assert.Throws<ArgumentException>(() => DistanceField.Build(new byte[11], 4, 3, Spread));
        Assert.Throws<ArgumentOutOfRangeException>(() => DistanceField.Build(new byte[12], 4, 3, 0));
    }
}
