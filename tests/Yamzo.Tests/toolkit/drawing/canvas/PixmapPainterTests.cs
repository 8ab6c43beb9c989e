/*
 * Checks the stamping of a brush raster onto a target and the skip maps that speed it up. A skip
 * map holds one code per brush pixel that tells how far to jump to the next pixel to paint, and a
 * SkipmapCache holds a map for each small move of the brush. PixmapPainter.Move chooses the map
 * and Paint then walks it, calling back with a brush index and a target index. The tests collect
 * these index pairs and compare them with lists worked out by hand or by a plain loop.
 */
using System.Collections.Generic;
using System.Linq;
using Engine;
using Tiko.ToolKit.Utilities.ImageProcessing;
using Xunit;

namespace Tiko.ToolKit.LegacyDrawing.Tests;

public class PixmapPainterTests
{
    private static readonly Color32 Red = new(255, 0, 0, 255);

    /// <summary>
    /// Keeps the pairs in the order of the calls, so a test can check the order as well as the set.
    /// </summary>
    private static List<(int Brush, int Target)> Stamp(PixmapPainter painter, Pixmap<Color32> target, int x, int y)
    {
        var calls = new List<(int, int)>();
        painter.Paint(target, x, y, (b, t) => calls.Add((b, t)));
        return calls;
    }

    /// <summary>
    /// Indices run row by row, x + 4 * y. A step right uncovers column 3, and a step to (-1, 1)
    /// uncovers column 0 and row 3, with corner 12 listed once. Two pixels are beyond the maps'
    /// reach, so the whole brush is painted, and a repeated position keeps the full map of the
    /// first stamp.
    /// </summary>
    [Theory]
    [InlineData(1, 0, new[] { 3, 7, 11, 15 })]
    [InlineData(0, -1, new[] { 0, 1, 2, 3 })]
    [InlineData(-1, 1, new[] { 0, 4, 8, 12, 13, 14, 15 })]
    [InlineData(2, 0, new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15 })]
    [InlineData(0, 0, new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15 })]
    public void ASolidBrushMovedInsideAStrokePaintsOnlyItsLeadingEdge(int dx, int dy, int[] painted)
    {
        var painter = new PixmapPainter();
        painter.SetBrush(new Pixmap<Color32>(4, 4, Red));
        var target = new Pixmap<Color32>(20, 20);
        painter.Move(8, 8);
        Assert.Equal(16, Stamp(painter, target, 8, 8).Count);

        painter.Move(8 + dx, 8 + dy);
        Assert.Equal(painted, Stamp(painter, target, 8 + dx, 8 + dy).Select(c => c.Brush));
    }

    /// <summary>
    /// About one pixel in three gets an alpha of 1 to 255, since the upper bound of Next is
    /// exclusive. The gaps give the skip maps something to jump over.
    /// </summary>
    private static Pixmap<Color32> SparseBrush(System.Random random, int w, int h)
    {
        var brush = new Pixmap<Color32>(w, h);
        for (int i = 0; i < brush.Count; i++)
            brush.Pixels[i] = random.Next(3) == 0 ? new Color32(9, 9, 9, (byte)random.Next(1, 256)) : default;
        return brush;
    }

    // Reference: every overlapping brush pixel with alpha, rows then columns ascending.
    private static IEnumerable<(int, int)> Overlap(Pixmap<Color32> brush, Pixmap<Color32> target, int ox, int oy, bool alphaOnly)
    {
        for (int y = 0; y < target.Height; y++)
            for (int x = 0; x < target.Width; x++)
            {
                // The offset is the brush's corner in target pixels and may be negative.
                // Subtracting it turns a target pixel into a brush pixel, which is dropped if it
                // falls outside.
                int bx = x - ox, by = y - oy;
                if (bx < 0 || by < 0 || bx >= brush.Width || by >= brush.Height) continue;
                int b = bx + by * brush.Width;
                if (!alphaOnly || brush.Pixels[b].A != 0) yield return (b, x + y * target.Width);
            }
    }

    [Fact]
    public void TheStillMapPaintsEveryPixelWithAlphaWhereverTheBrushHangsOverAnEdge()
    {
        var random = new System.Random(7);
        var target = new Pixmap<Color32>(13, 11);
        for (int run = 0; run < 300; run++)
        {
            var brush = SparseBrush(random, random.Next(1, 9), random.Next(1, 9));
            var skipmap = new SkipmapCache(brush, 1, 1)[0, 0]!;
            // Brushes are at most 8 pixels wide and high, so -9 puts them wholly before the
            // target, and 13 or 11 wholly behind it. Clipping is thus tried on all sides,
            // including the case where nothing overlaps.
            int ox = random.Next(-9, 14), oy = random.Next(-9, 12);
            var with = new List<(int, int)>();
            var without = new List<(int, int)>();
            PixmapPainter.PaintWithSkipmap(brush, skipmap, target, ox, oy, (b, t) => with.Add((b, t)));
            PixmapPainter.PaintWithoutSkipmap(brush, target, ox, oy, (b, t) => without.Add((b, t)));

            // Sequences are compared in order, so the painter must also go through rows and
            // columns in ascending order.
            Assert.Equal(Overlap(brush, target, ox, oy, true), with);
            Assert.Equal(Overlap(brush, target, ox, oy, false), without);
        }
    }

    [Fact]
    public void ATransparentBrushStopsAtOnceInEveryMap()
    {
        var brush = new Pixmap<Color32>(3, 2);
        var cache = new SkipmapCache(brush, 1, 1);
        // A reach of 1 on both axes means moves of -1, 0 and 1 in x and y, which is 3 * 3 = 9
        // maps.
        Assert.Equal(9, cache.skipmaps!.Length);
        Assert.All(cache.skipmaps, map => Assert.All(map, code => Assert.Equal(SkipmapCache.STOP, code)));
        var painter = new PixmapPainter();
        painter.SetBrush(brush);
        Assert.Empty(Stamp(painter, new Pixmap<Color32>(5, 5), 0, 0));
    }

    [Fact]
    public void CodesJumpToTheNextPaintedPixelAndStopAfterTheLast()
    {
        // Row 0: painted, 4 transparent; row 1: transparent, painted, 2 transparent, painted; row 2 transparent.
        var brush = new Pixmap<Color32>(5, 3);
        brush[0, 0] = brush[1, 1] = brush[4, 1] = Red;
        var map = new SkipmapCache(brush, 1, 1)[0, 0]!;

        // A code holds the step in x in its low 16 bits, as a signed number, and the step in y
        // above them. Zero means that the pixel itself is painted. Index 4 is pixel (4, 0), and
        // the next painted one is (1, 1), so x steps by -3, stored as 0xFFFD.
        Assert.Equal(0u, map[0]);
        Assert.Equal(0x10000u, map[1]);                       // down a row, same column
        Assert.Equal(0x10000u | 0xFFFDu, map[4]);             // down a row, three columns left
        Assert.Equal(1u, map[5]);
        Assert.Equal(2u, map[7]);
        Assert.Equal(0u, map[9]);
        Assert.All(map.Skip(10).Take(5), code => Assert.Equal(SkipmapCache.STOP, code));
    }

    [Fact]
    public void AMoveToTheSamePlaceKeepsTheMapAndASetBrushEndsTheStroke()
    {
        var painter = new PixmapPainter();
        var brush = new Pixmap<Color32>(4, 4, Red);
        var cache = new SkipmapCache(brush, 1, 1);
        painter.SetBrush(brush, cache);
        painter.Move(5, 5);
        painter.Move(6, 5);
        Assert.Same(cache[1, 0], painter.Skipmap);
        // A second move to the same position is no new step, so the map of the last real move
        // stays chosen.
        painter.Move(6, 5);
        Assert.Same(cache[1, 0], painter.Skipmap);
        painter.Move(6, 6);
        Assert.Same(cache[0, 1], painter.Skipmap);

        // Ending the stroke within a move makes this position the start of a new one: the full map
        // is chosen, yet IsStroke is true at once. SetBrush leaves no stroke at all.
        painter.Move(9, 9, end_stroke: true);
        Assert.Same(cache[0, 0], painter.Skipmap);
        Assert.True(painter.IsStroke);
        painter.SetBrush(brush, cache);
        Assert.False(painter.IsStroke);
        Assert.Same(cache[0, 0], painter.Skipmap);
    }

    [Fact]
    public void StorageIsReusedForSmallerBrushesAndAFreshCacheBuildsOneStillMap()
    {
        var cache = new SkipmapCache(new Pixmap<Color32>(4, 4, Red), 1, 1);
        // Index 4 is the middle of the nine maps, the one for a brush that has not moved.
        var first = cache.skipmaps![4];
        cache.Update(new Pixmap<Color32>(2, 2, Red));
        Assert.Same(first, cache.skipmaps[4]);
        // The array still has room for 16 codes from the larger brush, and only the first 2 * 2
        // belong to the new one.
        Assert.Equal(new uint[] { 0, 0, 0, 0 }, first.Take(4));

        var fresh = new SkipmapCache(new Pixmap<Color32>(2, 1, Red));
        Assert.Single(fresh.skipmaps!);
        // With no reach, a diagonal move also falls back to the single map at index 0.
        Assert.Equal(0, fresh.ID(1, 1));
    }

    [Theory]
    [InlineData(4f)]
    [InlineData(3.2f)]
    public void TheCircleBrushIsAWhiteSymmetricDiscOfTheRoundedUpSize(float size)
    {
        var brush = PixmapPainter.CircleBrush(size);
        Assert.Equal((4, 4), (brush.Width, brush.Height));
        Assert.Equal(255, brush[1, 1].A);
        Assert.Equal(0, brush[0, 0].A);
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++)
            {
                // Mirroring in x and swapping x with y together imply mirroring in y, so two
                // checks cover the whole symmetry.
                Assert.Equal(brush[x, y], brush[3 - x, y]);
                Assert.Equal(brush[x, y], brush[y, x]);
                if (brush[x, y].A > 0) Assert.Equal((255, 255, 255), (brush[x, y].R, brush[x, y].G, brush[x, y].B));
            }
        // A rim pixel must be partly transparent, which shows that the edge is smoothed.
        Assert.InRange(brush[0, 1].A, 1, 254);
    }
}
