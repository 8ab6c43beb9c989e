/*
 * Checks the circle rasterizer, which calls back for pixels of its Viewport after Set has given
 * centre and radius. Signed distances are positive inside; ScanSigned samples at pixel centres,
 * while the antialiased scan measures from the whole-numbered pixel coordinates. The tests also
 * cover the winding rules, culling by orientation, distance bounds and clipping.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Tiko.ToolKit.Extensions;
using Xunit;

namespace Tiko.ToolKit.Utilities.ImageProcessing.Rasterization.Tests;

public class CircleRasterizerTests
{
    private static CircleRasterizer Circle(float cx, float cy, float radius, int size)
    {
        var c = new CircleRasterizer { Viewport = new IntRect(0, 0, size, size) };
        c.Set(new Vector2(cx, cy), radius);
        return c;
    }

    /// <summary>
    /// Winding numbers may be fractional: 0.5 is outside by the non-zero rule yet inside by
    /// even-odd, which selfIntersect selects, while 2 is the reverse.
    /// </summary>
    [Theory]
    [InlineData(1f, true, true)]
    [InlineData(2f, true, false)]
    [InlineData(0.5f, false, true)]
    [InlineData(-1.5f, true, false)]
    [InlineData(-0.4f, false, false)]
    public void WindingRules(float winding, bool nonZero, bool evenOdd)
    {
        Assert.Equal(nonZero, ShapeRasterizer.IsInside(winding));
        Assert.Equal(evenOdd, ShapeRasterizer.IsInside(winding, selfIntersect: true));
    }

    [Fact]
    public void AFreshRasterizerScansNothing()
    {
        // No viewport has been set, so there are no pixels to visit although the circle has a
        // size.
        var c = new CircleRasterizer();
        c.Set(new Vector2(1f, 1f), 5f);
        int calls = 0;
        c.ScanSquared((x, y, d, w) => calls++);
        c.ScanSigned((x, y, d) => calls++);
        c.ScanDiscrete((x, y) => calls++);
        c.ScanAntialiased((x, y, v) => calls++);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void ACulledCircleReportsEveryPixelAsFarOutsideOrNothing()
    {
        // A negative radius gives orientation −1. Culling keeps only the sign of what is assigned,
        // so 5 reads back as 1, and the opposite signs cull the circle.
        var c = Circle(2f, 2f, -3f, 3);
        c.Culling = 5;
        Assert.Equal((-1, 1, true), (c.Orientation, c.Culling, c.IsCulled));
        var squared = new List<(float, float)>();
        c.ScanSquared((x, y, d, w) => squared.Add((d, w)));
        Assert.Equal(9, squared.Count);
        Assert.All(squared, s => Assert.Equal((float.PositiveInfinity, 0f), s));
        int signed = 0, bounded = 0, discrete = 0, soft = 0;
        c.ScanSigned((x, y, d) => { Assert.Equal(float.NegativeInfinity, d); signed++; });
        // Any finite bound shuts out the infinite distances of a culled circle, so these scans
        // report nothing.
        c.ScanSigned((x, y, d) => bounded++, -10f);
        c.ScanSquared((x, y, d, w) => bounded++, 0f, 100f);
        c.ScanDiscrete((x, y) => discrete++);
        c.ScanAntialiased((x, y, v) => soft++);
        Assert.Equal((9, 0, 0, 0), (signed, bounded, discrete, soft));
        c.Culling = 0;
        c.ScanDiscrete((x, y) => discrete++);
        Assert.True(discrete > 0);
    }

    [Fact]
    public void SignedDistancesAreSampledAtPixelCentres()
    {
        var c = Circle(2f, 2f, 1f, 5);
        var values = new float[25];
        c.ScanSigned((x, y, d) => values[y * 5 + x] = d);
        // Index 12 is pixel (2, 2), whose centre (2.5, 2.5) lies √0.5 from the circle's centre.
        Assert.Equal(1f - MathF.Sqrt(0.5f), values[12], 5);
        // This point lies exactly on the circle, which does not count as inside.
        Assert.False(c.Contains(new Vector2(2f, 3f)));
        Assert.Equal(1f, c.GetWindingNumber(new Vector2(2f, 2.5f)));
        var inside = new List<(int, int)>();
        c.ScanSigned((x, y, d) => inside.Add((x, y)), 0f);
        Assert.Equal(new[] { (1, 1), (2, 1), (1, 2), (2, 2) }, inside);
        var baseScan = new List<(int, int)>();
        c.ScanDiscrete((x, y) => baseScan.Add((x, y)));
        Assert.Equal(inside, baseScan);
    }

    [Fact]
    public void AntialiasedCoverageFallsAcrossTheFeather()
    {
        var c = Circle(2f, 2f, 2f, 5);
        var coverage = new float[25];
        int calls = 0;
        c.ScanAntialiased((x, y, v) => { coverage[y * 5 + x] = v; calls++; });
        Assert.Equal(25, calls);
        Assert.Equal(1f, coverage[1 * 5 + 1]);
        // Coverage is the signed distance plus a half, clamped to 0..1. Pixel (0, 2) is 2 from the
        // centre, so its distance is 0 and its coverage 0.5; pixel (0, 1) is √5 away, giving 2 −
        // √5 + 0.5.
        Assert.Equal(0.5f, coverage[2 * 5 + 0], 5);
        Assert.Equal(2.5f - MathF.Sqrt(5f), coverage[1 * 5 + 0], 5);
        Assert.Equal(0f, coverage[0]);

        // A feather of 0 leaves a hard edge, and the pixel exactly on the circle gets 0.
        c.ScanAntialiased((x, y, v) => coverage[y * 5 + x] = v, 0f);
        Assert.Equal((1f, 0f, 0f), (coverage[1 * 5 + 1], coverage[2 * 5 + 0], coverage[1 * 5 + 0]));
        var wide = new float[25];
        var widest = new float[25];
        c.ScanAntialiased((x, y, v) => wide[y * 5 + x] = v, 4f);
        c.ScanAntialiased((x, y, v) => widest[y * 5 + x] = v, 40f);
        // Widths 4 and 40 act alike, so the feather is limited to a value no greater than 4.
        Assert.Equal(wide, widest);
    }

    [Fact]
    public void TheAntialiasedBoxIsClippedToTheViewport()
    {
        var c = new CircleRasterizer { Viewport = new IntRect(3, 3, 2, 2) };
        c.Set(new Vector2(0f, 0f), 2f);
        var seen = new List<(int, int)>();
        c.ScanAntialiased((x, y, v) => seen.Add((x, y)));
        // The scan visits a box, not a disc: pixel (3, 3) is reported although it lies well
        // outside the circle.
        Assert.Equal(new[] { (3, 3) }, seen);
        c.Viewport = new IntRect(10, 10, 2, 2);
        c.ScanAntialiased((x, y, v) => seen.Add((x, y)));
        // The viewport no longer meets the box, so the list still holds just the earlier pixel.
        Assert.Single(seen);
    }
}
