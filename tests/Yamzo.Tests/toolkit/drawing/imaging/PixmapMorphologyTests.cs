/*
 * Checks the thinning of boolean rasters and the bit helpers that describe a pixel's eight
 * neighbours. Shapes are written as rows of text: Parse turns them into a raster, the code under
 * test thins it, and Show turns the result back into rows, so a failed assertion compares two
 * readable pictures. Skeletonize changes its raster in place, while Skeleton returns a new one and
 * leaves its source alone.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Tiko.ToolKit.Extensions;
using Xunit;

namespace Tiko.ToolKit.Utilities.ImageProcessing.Tests;

public class PixmapMorphologyTests
{
    // Rows of '#' (set) and '.' (clear), row 0 first.
    private static Pixmap<bool> Parse(params string[] rows)
    {
        // The first row sets the width, so give rows of equal length; a shorter later row would
        // just leave its tail clear.
        var p = new Pixmap<bool>(rows[0].Length, rows.Length);
        for (int y = 0; y < rows.Length; y++)
            for (int x = 0; x < rows[y].Length; x++)
                p[x, y] = rows[y][x] == '#';
        return p;
    }

    private static string[] Show(Pixmap<bool> p) =>
        Enumerable.Range(0, p.Height).Select(y => new string(Enumerable.Range(0, p.Width).Select(x => p[x, y] ? '#' : '.').ToArray())).ToArray();

    /// <summary>
    /// Transitions are counted around the circle, from bit 7 back to bit 0. 0x81 sets bits 7 and 0,
    /// which touch and form one run with 2 transitions; 0x0A sets bits 1 and 3, two runs with 4.
    /// </summary>
    [Theory]
    [InlineData(0x00, 0, 0)]
    [InlineData(0xFF, 8, 0)]
    [InlineData(0x0A, 2, 4)]
    [InlineData(0x0E, 3, 2)]
    [InlineData(0x81, 2, 2)]
    public void MasksCountBitsAndRuns(int mask, int count, int transitions)
    {
        Assert.Equal(count, PixmapMorphology.Count((byte)mask));
        Assert.Equal(transitions, PixmapMorphology.CountTransitions((byte)mask));
    }

    /// <summary>
    /// A count of 9 acts as 1, and -1 turns the other way: 0x81 loses its low bit to the top and
    /// gives 0xC0.
    /// </summary>
    [Theory]
    [InlineData(0x81, 1, 0x03)]
    [InlineData(0x81, 9, 0x03)]
    [InlineData(0x81, -1, 0xC0)]
    [InlineData(0x12, 0, 0x12)]
    public void RotationWrapsModuloEight(int mask, int count, int expected)
    {
        Assert.Equal((byte)expected, PixmapMorphology.RotateLeft((byte)mask, count));
        Assert.Equal((byte)mask, PixmapMorphology.RotateRight((byte)expected, count));
    }

    [Fact]
    public void NeighbourBitsRunClockwiseFromTheUpperLeft()
    {
        var p = Parse("#..", "..#", ".#.");
        Assert.Equal(0x01 | 0x08 | 0x20, PixmapMorphology.GetNeighbors(p, 1, 1));
        // A 1 x 1 raster has no neighbours inside, so all eight bits come from the outside value,
        // here true.
        Assert.Equal(0xFF, PixmapMorphology.GetNeighbors(new Pixmap<bool>(1, 1), 0, 0, true));
    }

    /// <summary>
    /// An odd square keeps its middle pixel. A 2 x 2 square has no middle, and the order of removal
    /// leaves the upper left one.
    /// </summary>
    public static TheoryData<string[], string[]> Thinning => new()
    {
        { new[] { "...", ".#.", "..." }, new[] { "...", ".#.", "..." } },
        { new[] { "...", "...", "..." }, new[] { "...", "...", "..." } },
        { new[] { "##", "##" }, new[] { "#.", ".." } },
        { new[] { ".....", ".###.", ".###.", ".###.", "....." }, new[] { ".....", ".....", "..#..", ".....", "....." } },
        { new[] { ".......", ".#####.", ".#####.", ".#####.", ".#####.", ".#####.", "......." },
          new[] { ".......", ".......", ".......", "...#...", ".......", ".......", "......." } },
    };

    [Theory]
    [MemberData(nameof(Thinning))]
    public void SquaresThinToTheirCentre(string[] before, string[] after)
    {
        var p = Parse(before);
        p.Skeletonize();
        Assert.Equal(after, Show(p));
    }

    [Fact]
    public void ThickBarsThinToALineOnePixelWide()
    {
        // The bar covers columns 1 to 13 of rows 2 to 4, so its middle line is row 3. Thinning may
        // shorten the ends, hence only columns 3 to 11 must be set.
        var p = new Pixmap<bool>(15, 7);
        p.Fill(true, new IntRect(1, 2, 13, 3));
        var s = p.Skeleton();
        Assert.All(Enumerable.Range(0, 15), x => Assert.InRange(Enumerable.Range(0, 7).Count(y => s[x, y]), 0, 1));
        Assert.True(Enumerable.Range(3, 9).All(x => s[x, 3]), string.Join("\n", Show(s)));
    }

    [Fact]
    public void TheTrimClearsTheBareCornerOfAnL()
    {
        string[] l = { ".....", ".#...", ".#...", ".###.", "....." };
        Assert.Equal(l, Show(Parse(l).Skeleton(trim: false)));
        // Without its corner pixel the L still hangs together, because (1, 2) and (2, 3) touch
        // diagonally.
        Assert.Equal(new[] { ".....", ".#...", ".#...", "..##.", "....." }, Show(Parse(l).Skeleton()));
    }

    [Fact]
    public void IterationsLimitTheSubPassesThatRemoveSomething()
    {
        string[] square = { ".....", ".###.", ".###.", ".###.", "....." };
        Assert.Equal(square, Show(Parse(square).Skeleton(false, 0)));
        var original = Parse(square);
        var one = original.Skeleton(false, 1);
        Assert.Equal(square, Show(original));
        // The first sub-pass takes the south and east borders and the north-west corner; the
        // north and west edge pixels keep their up-right-down and right-down-left runs.
        Assert.Equal(new[] { ".....", "..#..", ".##..", ".....", "....." }, Show(one));
    }

    [Fact]
    public void SkeletonOfAnyPixelTypeThinsThePredicate()
    {
        // All nine pixels pass the predicate and reach the raster's edge, so this also thins a
        // shape that has no clear margin.
        var bytes = new Pixmap<byte>(3, 3, 9);
        var s = bytes.Skeleton(v => v > 5);
        Assert.Equal(1, s.Pixels.Count(v => v));
        Assert.All(bytes.Pixels, v => Assert.Equal(9, v));
    }
}
