/*
 * Checks the triangle rasterizer, which answers queries about single points and scans the pixels
 * whose centres a triangle covers, with their barycentric weights. The scan places vertices on a
 * grid set by SubpixelBits and gives a centre on a shared edge to just one of the two triangles,
 * so a mesh has neither gaps nor double pixels. Triangle builds the shape and Scan collects the
 * callbacks in order, which lets tests address pixels by their place in the scan.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Tiko.ToolKit.Extensions;
using Xunit;

namespace Tiko.ToolKit.Utilities.ImageProcessing.Rasterization.Tests;

public class TriangleRasterizerTests
{
    private static TriangleRasterizer Triangle(Vector2 a, Vector2 b, Vector2 c, IntRect viewport)
    {
        var t = new TriangleRasterizer { Viewport = viewport };
        t.Set(a, b, c);
        return t;
    }

    private static List<(int x, int y, Vector3 w)> Scan(TriangleRasterizer t, bool extrapolate = false)
    {
        var seen = new List<(int, int, Vector3)>();
        t.ScanBarycentric((x, y, w) => seen.Add((x, y, w)), extrapolate);
        return seen;
    }

    [Fact]
    public void DistancesWindingAndWeightsFollowTheVertices()
    {
        var a = Triangle(new(0, 0), new(10, 0), new(0, 10), default);
        // Swapping two vertices flips the orientation, as the second triangle shows, but the
        // winding number inside is 1 for both.
        Assert.Equal(-1, a.Orientation);
        a.Evaluate(new Vector2(1, 1), out float squared, out float winding);
        Assert.Equal((1f, 1f), (squared, winding));
        var w = a.GetBarycentric(new Vector2(1, 1));
        // The weights follow the order of the vertices given to Set: the point lies a tenth of the
        // way towards the second and the third, which leaves 0.8 for the first.
        Assert.Equal(0.8f, w.X, 5);
        Assert.Equal(0.1f, w.Y, 5);
        Assert.Equal(0.1f, w.Z, 5);
        var b = Triangle(new(0, 0), new(0, 10), new(10, 0), default);
        Assert.Equal(1, b.Orientation);
        b.Evaluate(new Vector2(1, 1), out squared, out winding);
        Assert.Equal((1f, 1f), (squared, winding));
        b.Evaluate(new Vector2(8, 8), out squared, out winding);
        Assert.Equal(0f, winding);
        // (8, 8) lies outside the edge x + y = 10 by 6 / √2, which squared is 18; outside, the
        // signed distance is negative.
        Assert.Equal(18f, squared, 4);
        Assert.Equal(-MathF.Sqrt(18f), b.GetSignedDistance(new Vector2(8, 8)), 4);
        // An edge between two equal vertices has no length and must give zero, not NaN.
        Assert.Equal(Vector2.Zero, TriangleRasterizer.ScaleEdge(Vector2.Zero));
    }

    [Fact]
    public void TwoTrianglesOfASquareCoverEachPixelOnce()
    {
        var view = new IntRect(0, 0, 8, 8);
        var first = Scan(Triangle(new(0, 0), new(4, 0), new(0, 4), view));
        // Centres such as (3.5, 0.5) lie exactly on the diagonal x + y = 4. This triangle leaves
        // them out and the second one takes them, so 6 + 10 pixels fill the 4 × 4 square.
        Assert.Equal(new[] { (0, 0), (1, 0), (2, 0), (0, 1), (1, 1), (0, 2) }, first.Select(s => (s.x, s.y)));
        var second = Scan(Triangle(new(4, 0), new(4, 4), new(0, 4), view));
        var all = first.Concat(second).Select(s => (s.x, s.y)).OrderBy(p => p.Item2).ThenBy(p => p.Item1);
        Assert.Equal(Enumerable.Range(0, 16).Select(i => (i % 4, i / 4)), all);
    }

    [Fact]
    public void BiasedEdgesLowerTheirWeightsByOneScale()
    {
        var view = new IntRect(0, 0, 8, 8);
        // With sixteen steps per pixel, twice the triangle's area is 64 × 64 = 4096 units, so one
        // unit of an edge value is 1/4096 as a weight.
        const float s = 1f / 4096f;
        var w = Scan(Triangle(new(0, 0), new(4, 0), new(0, 4), view))[0].w;
        // A weight belongs to the edge opposite its vertex. The diagonal and the edge along y = 0
        // are biased by one unit, which lowers X and Z, while the edge along x = 0 is not. The
        // three weights therefore sum to slightly less than 1.
        Assert.Equal(new Vector3(0.75f - s, 0.125f, 0.125f - s), w);
        var swapped = Scan(Triangle(new(0, 0), new(0, 4), new(4, 0), view));
        Assert.Equal(new[] { (0, 0), (1, 0), (2, 0), (0, 1), (1, 1), (0, 2) }, swapped.Select(p => (p.x, p.y)));
        // Swapping the vertices makes y = 0 the edge opposite the second one, so the bias moves
        // from Z to Y: it follows the edge's place, not the vertex order.
        Assert.Equal(new Vector3(0.75f - s, 0.125f - s, 0.125f), swapped[0].w);
    }

    // A jittered grid cut into triangles: every pixel centre of the covered area belongs to exactly
    // one triangle, and each reported pixel's centre lies inside its triangle by the float test.
    [Theory]
    [InlineData(4, 1)]
    [InlineData(1, 2)]
    [InlineData(8, 3)]
    [InlineData(16, 4)]
    public void AMeshCoversEveryPixelCentreExactlyOnce(int subpixelBits, int seed)
    {
        var random = new System.Random(seed);
        const int cells = 6, cell = 7;
        var points = new Vector2[cells + 1, cells + 1];
        for (int j = 0; j <= cells; j++)
            for (int i = 0; i <= cells; i++)
            {
                // Border vertices stay in place so that the mesh fills exactly 42 × 42 pixels;
                // inner ones move by up to 2 pixels along each axis.
                bool border = i == 0 || j == 0 || i == cells || j == cells;
                float jx = border ? 0 : (float)(random.NextDouble() - 0.5) * 4f, jy = border ? 0 : (float)(random.NextDouble() - 0.5) * 4f;
                points[i, j] = new Vector2(i * cell + jx, j * cell + jy);
            }
        int size = cells * cell;
        var counts = new int[size, size];
        var view = new IntRect(0, 0, size, size);
        for (int j = 0; j < cells; j++)
            for (int i = 0; i < cells; i++)
            {
                // The diagonal alternates from cell to cell, so shared edges of both slopes are
                // tested.
                var tris = (i + j) % 2 == 0
                    ? new[] { (points[i, j], points[i + 1, j], points[i + 1, j + 1]), (points[i, j], points[i + 1, j + 1], points[i, j + 1]) }
                    : new[] { (points[i, j], points[i + 1, j], points[i, j + 1]), (points[i + 1, j], points[i + 1, j + 1], points[i, j + 1]) };
                foreach (var (a, b, c) in tris)
                {
                    var t = Triangle(a, b, c, view);
                    t.SubpixelBits = subpixelBits;
                    foreach (var (x, y, w) in Scan(t))
                    {
                        counts[x, y]++;
                        // Coarse grids shift the vertices too far for this check: with 1 bit they
                        // sit on half pixels, and a covered centre may lie visibly outside the
                        // float triangle.
                        if (subpixelBits >= 8) Assert.InRange(Math.Min(w.X, Math.Min(w.Y, w.Z)), -0.02f, 1.02f);
                    }
                }
            }
        // A count of 0 is a gap along an edge, and 2 an edge pixel claimed by both triangles.
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                Assert.True(counts[x, y] == 1, $"pixel ({x}, {y}) reported {counts[x, y]} times");
    }

    [Fact]
    public void TheViewportClipsAndAnEmptyOneClipsNothing()
    {
        // The long edge lies on x + y = 10, beyond the whole viewport, so all nine pixels are
        // covered.
        var clipped = Scan(Triangle(new(-10, -10), new(20, -10), new(-10, 20), new IntRect(0, 0, 3, 3)));
        Assert.Equal(Enumerable.Range(0, 9).Select(i => (i % 3, i / 3)), clipped.Select(p => (p.x, p.y)));
        // Now the long edge lies on x + y = 4 and passes through the centre of pixel (2, 1), which
        // is left out.
        var corner = Scan(Triangle(new(-10, -10), new(14, -10), new(-10, 14), new IntRect(0, 0, 3, 3)));
        Assert.Equal(new[] { (0, 0), (1, 0), (2, 0), (0, 1), (1, 1), (0, 2) }, corner.Select(p => (p.x, p.y)));
        // An empty viewport means no clipping here, so pixels with negative coordinates are
        // reported; the circle rasterizer scans nothing in that case.
        var negative = Scan(Triangle(new(-4, -4), new(0, -4), new(-4, 0), default));
        Assert.Contains(negative, p => (p.x, p.y) == (-4, -4));
        Assert.Equal(6, negative.Count);
    }

    [Fact]
    public void CullingExtrapolationAndThinTriangles()
    {
        var view = new IntRect(0, 0, 3, 2);
        var t = Triangle(new(0, 0), new(4, 0), new(0, 4), view);
        // This vertex order has orientation −1, so a culling of 1 hides the triangle.
        t.Culling = 1;
        Assert.Empty(Scan(t));
        // Extrapolation ignores both culling and coverage and reports each of the 3 × 2 viewport
        // pixels, with weights equal to those of the point query, free of any edge bias.
        var every = Scan(t, extrapolate: true);
        Assert.Equal(6, every.Count);
        Assert.Equal(t.GetBarycentric(new Vector2(2.5f, 1.5f)), every[5].w);
        Assert.True(every[5].w.X < 0.25f);
        // The triangle spans 0.6 to 0.9 on both axes, between the centres at 0.5 and 1.5, so it
        // covers none.
        Assert.Empty(Scan(Triangle(new(0.6f, 0.6f), new(0.9f, 0.6f), new(0.6f, 0.9f), view)));
    }

    /// <summary>
    /// The usable range is 0 to 16 bits, from whole pixels to steps of 1/65536. Vertices with
    /// fractions make a difference in the grid visible in the weights.
    /// </summary>
    [Theory]
    [InlineData(40, 16)]
    [InlineData(-3, 0)]
    public void SubpixelBitsOutsideTheRangeActAsTheNearestEnd(int bits, int asBits)
    {
        var view = new IntRect(0, 0, 8, 8);
        var a = Triangle(new(0.3f, 0.2f), new(6.7f, 1.1f), new(2.2f, 7.9f), view);
        var b = Triangle(new(0.3f, 0.2f), new(6.7f, 1.1f), new(2.2f, 7.9f), view);
        a.SubpixelBits = bits;
        b.SubpixelBits = asBits;
        Assert.Equal(Scan(b), Scan(a));
    }

    [Fact]
    public void LargeTrianglesUseTheWideArithmetic()
    {
        var view = new IntRect(0, 0, 4, 4);
        var t = Triangle(new(0, 0), new(5000, 0), new(0, 5000), view);
        // 5000 pixels at 16 bits are 327,680,000 units, and the product of two such lengths is
        // about 10^17, far beyond 32 bits. An overflow would lose pixels or spoil the weights.
        t.SubpixelBits = 16;
        var seen = Scan(t);
        // The long edge is far away, so the viewport alone limits the scan to 4 × 4 pixels.
        Assert.Equal(16, seen.Count);
        Assert.Equal(1f, seen[0].w.X + seen[0].w.Y + seen[0].w.Z, 4);
    }
}
