/*
 * Checks the raster type itself: indexing, resizing, cropping, copying, region walks and
 * conversion from textures. Most tests fill a small raster through Numbered, so the values a
 * callback receives tell which pixels were visited and in what order. Much of what is pinned here
 * concerns edges, such as regions outside the raster, empty rasters and flipped rectangles, where
 * overloads that look alike behave differently. Several tests also check whether two rasters share
 * one pixel array, since callers can see writes through it.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Engine;
using Engine.Testing;
using Tiko.ToolKit.Extensions;
using Xunit;

namespace Tiko.ToolKit.Utilities.ImageProcessing.Tests;

public class PixmapTests
{
    // A raster whose pixel (x, y) holds 10 × y + x, so every visited pixel names itself.
    private static Pixmap<int> Numbered(int width, int height)
    {
        // The values are unique only up to a width of 10; beyond that, x = 10 would equal the
        // first pixel of the next row.
        var p = new Pixmap<int>(width, height);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                p[x, y] = 10 * y + x;
        return p;
    }

    private static List<(int x, int y)> Walk(Pixmap<int> p, IntRect region)
    {
        var seen = new List<(int, int)>();
        // The callback returns the value it was given, so the walk records the order without
        // changing the raster.
        p.Apply((i, x, y, v) => { seen.Add((x, y)); return v; }, region);
        return seen;
    }

    /// <summary>
    /// The smaller ratio wins. For 11 x 100 in 13 x 1000 it is 13 / 11, and the height 118.18 is
    /// cut to 118. The width comes out as 12, so a fitted side can end one short of its box.
    /// </summary>
    [Theory]
    [InlineData(100, 50, 40, 40, 40, 20)]
    [InlineData(11, 100, 13, 1000, 12, 118)]
    public void ResizeKeepingAspectFitsTheBox(int w, int h, int rw, int rh, int ew, int eh)
    {
        var p = new Pixmap<byte>(w, h);
        p.Resize(rw, rh, keepAspect: true);
        Assert.Equal((ew, eh), (p.Width, p.Height));
    }

    /// <summary>
    /// Output i reads source i * old / new, rounded down, with no shift to pixel centres. From 4 to
    /// 2 that reads cells 0 and 2, which hold 1 and 3.
    /// </summary>
    [Theory]
    [InlineData(8, new[] { 1, 1, 2, 2, 3, 3, 4, 4 })]
    [InlineData(2, new[] { 1, 3 })]
    [InlineData(1, new[] { 1 })]
    public void NearestNeighbourResizeTakesTheCornerCell(int newWidth, int[] expected)
    {
        var p = new Pixmap<int>(new[] { 1, 2, 3, 4 }, 4, 1);
        Assert.Equal(expected, p.Resized(newWidth, 1).Pixels);
    }

    [Fact]
    public void ResizedToOwnSizeCopiesAndResizeKeepsTheArray()
    {
        var p = Numbered(3, 2);
        var copy = p.Resized(3, 2);
        copy[0, 0] = 99;
        Assert.Equal(0, p[0, 0]);
        var array = p.Pixels;
        p.Resize(3, 2);
        Assert.Same(array, p.Pixels);
    }

    [Fact]
    public void IndexerTestsOnlyTheFlatIndexAndGetSetAreBounded()
    {
        var p = Numbered(3, 2);
        // The flat index is 1 * 3 - 1 = 2, a valid slot, so the call quietly reads pixel (2, 0).
        // Only (3, 1), with index 6 of 6, fails.
        Assert.Equal(2, p[-1, 1]);
        Assert.Throws<IndexOutOfRangeException>(() => p[3, 1]);
        Assert.Equal(0, p.Get(-1, 0));
        Assert.Equal(7, p.Get(-1, 0, 7));
        // Flat index 3 would be pixel (0, 1); Set tests x against the width and ignores the call.
        p.Set(3, 0, 55);
        Assert.DoesNotContain(55, p.Pixels);
    }

    /// <summary>
    /// The row is not tested against the height, so index 7 gives row 2 of a one-row raster.
    /// Division cuts toward zero, which leaves -1 as (-1, 0), and a zero width returns the index as
    /// x instead of dividing.
    /// </summary>
    [Theory]
    [InlineData(3, 7, 1, 2)]
    [InlineData(3, -1, -1, 0)]
    [InlineData(0, 5, 5, 0)]
    public void ToPointSplitsTheIndex(int width, int index, int x, int y)
    {
        var p = new Pixmap<int>(width, 1);
        Assert.Equal(new Int2D(x, y), p.ToPoint(index));
    }

    /// <summary>
    /// Regions are x, y, width, height on a 4 x 3 raster. The start is clamped to the last column
    /// or row, so a region starting past the edge can still touch pixels: x = 4 with zero width
    /// starts at 3 and ends at 4, which is one column.
    /// </summary>
    public static TheoryData<IntRect, (int, int)[]> FillRegions => new()
    {
        // Wholly right of the raster: the last column of the region's rows.
        { new IntRect(6, 0, 2, 2), new[] { (3, 0), (3, 1) } },
        // Wholly above it: row 0 over the region's columns.
        { new IntRect(1, -3, 2, 1), new[] { (1, 0), (2, 0) } },
        // Min.Y < 0 and Max.Y = 0: nothing.
        { new IntRect(0, -2, 2, 2), Array.Empty<(int, int)>() },
        // Zero width on the right edge: the last column.
        { new IntRect(4, 1, 0, 2), new[] { (3, 1), (3, 2) } },
    };

    [Theory]
    [MemberData(nameof(FillRegions))]
    public void FillClampsItsStartIntoTheRaster(IntRect region, (int, int)[] expected)
    {
        var p = new Pixmap<int>(4, 3);
        p.Fill(1, region);
        // Pixels are collected by ascending index, so expected lists go row by row, whatever order
        // Fill used.
        var filled = Enumerable.Range(0, p.Count).Where(i => p.Pixels[i] == 1).Select(i => (i % 4, i / 4));
        Assert.Equal(expected, filled);
    }

    [Fact]
    public void AFlippedRegionIsWalkedBackwards()
    {
        // Min and Max are set directly because the start must lie right of the end. Max stays
        // exclusive in this direction too: the walk from 5 toward 2 stops after 3.
        var region = new IntRect { Min = new Int2D(5, 0), Max = new Int2D(2, 1) };
        Assert.Equal(new[] { (5, 0), (4, 0), (3, 0) }, Walk(Numbered(6, 2), region));
    }

    [Fact]
    public void AnEmptyRasterFailsOnlyWhereTheClampedWalkReachesOutside()
    {
        var p = new Pixmap<int>(0, 0);
        p.Fill(1);
        p.Scan(v => throw new InvalidOperationException());
        p.Apply(v => v);
        // The overloads above run over the array and find nothing to do. Those with a region or
        // coordinates clamp their start to a pixel that does not exist, and so fail.
        Assert.Throws<IndexOutOfRangeException>(() => p.Fill(1, p.Rect));
        Assert.Throws<IndexOutOfRangeException>(() => p.Apply((i, x, y, v) => v));
        Assert.False(p.ScanPerimeter((i, x, y, v) => throw new InvalidOperationException(), true));
        // Nothing was visited, so the stop value false never came up and the result is its
        // opposite, true. The position (-1, -1) marks that no pixel stopped the scan.
        Assert.True(p.Scan((i, x, y, v) => true, false, out var position, out var value));
        Assert.Equal((new Int2D(-1, -1), 0), (position, value));
        Assert.Equal(new IntRect(0, 0, 0, 0), p.CropRect(v => true));
        Assert.Equal(0, p.Resized(0, 0).Count);
        Assert.Throws<IndexOutOfRangeException>(() => p.Resized(2, 2));
        // A raster from the parameterless constructor is not the same as a 0 x 0 one: copying it
        // at its own size throws, while the empty raster above copies to an empty result.
        Assert.Throws<ArgumentNullException>(() => new Pixmap<int>().Resized(0, 0));
    }

    [Fact]
    public void CreationWithANegativeCountOverflows() =>
        Assert.Throws<OverflowException>(() => new Pixmap<int>(-2, 3));

    [Fact]
    public void CropFindsTheSmallestRectangle()
    {
        var p = new Pixmap<bool>(5, 4);
        p[1, 2] = true;
        p[3, 1] = true;
        // Max is exclusive, so the set pixels (3, 1) and (1, 2) give columns 1 to 3 and rows 1 to
        // 2, a 3 x 2 crop.
        Assert.Equal(new IntRect { Min = new Int2D(1, 1), Max = new Int2D(4, 3) }, p.CropRect(v => v));
        var cropped = p.Cropped(v => v);
        Assert.Equal(new[] { false, false, true, true, false, false }, cropped.Pixels);
        Assert.Equal(0, p.Cropped(v => false).Count);

        var all = new Pixmap<bool>(2, 2, true);
        var array = all.Pixels;
        // Every pixel matches, so the rectangle is the whole raster and the array stays. With no
        // match, the next crop leaves 0 x 0.
        all.Crop(v => v);
        Assert.Same(array, all.Pixels);
        all.Crop(v => !v);
        Assert.Equal((0, 0), (all.Width, all.Height));
    }

    [Fact]
    public void ExtractPadsWithTheBackground()
    {
        var p = Numbered(2, 2);
        var e = p.Extract(new IntRect(-1, -1, 3, 3), 9);
        Assert.Equal(new[] { 9, 9, 9, 9, 0, 1, 9, 10, 11 }, e.Pixels);
        Assert.All(p.Extract(new IntRect(5, 5, 2, 2)).Pixels, v => Assert.Equal(0, v));
    }

    /// <summary>
    /// Each offset puts the 3 x 3 source just past one side; one pixel nearer and it would overlap.
    /// </summary>
    [Theory]
    [InlineData(-3, 0)]
    [InlineData(4, 0)]
    [InlineData(0, -3)]
    [InlineData(0, 4)]
    public void BlitOfASourceOutsideChangesNothing(int x, int y)
    {
        var p = new Pixmap<int>(4, 4);
        p.Blit(new Pixmap<int>(3, 3, 1), x, y);
        Assert.All(p.Pixels, v => Assert.Equal(0, v));
    }

    [Fact]
    public void BlitCopiesTheOverlapAndOntoItselfRepeatsTheFirstRow()
    {
        var p = new Pixmap<int>(3, 2);
        // Only the source's pixel (0, 1), holding 10, lands inside, at (2, 0).
        p.Blit(Numbered(2, 2), 2, -1);
        Assert.Equal(new[] { 0, 0, 10, 0, 0, 0 }, p.Pixels);

        var self = Numbered(2, 3);
        // Rows are copied from the top down without a buffer, so row 1 already holds row 0 when it
        // is copied to row 2.
        self.Blit(self, 0, 1);
        Assert.Equal(new[] { 0, 1, 0, 1, 0, 1 }, self.Pixels);
    }

    [Fact]
    public void ScanOverARingOutsideReportsMinusOneAndOutside()
    {
        var p = Numbered(2, 2);
        var calls = new List<(int i, int v)>();
        // The 4 x 4 region has 4 pixels inside and 12 around them. Those get index -1 and the
        // outside value -5, so a callback must test the index before using it.
        p.Scan((i, x, y, v) => calls.Add((i, v)), new IntRect(-1, -1, 4, 4), -5);
        Assert.Equal(16, calls.Count);
        Assert.Equal(12, calls.Count(c => c == (-1, -5)));
        Assert.Contains((3, 11), calls);
    }

    [Fact]
    public void StopValueScansTellAnyAndAll()
    {
        var p = Numbered(3, 3);
        // A scan ends when the callback returns the stop value and then returns that value; a scan
        // that runs through returns the opposite. Stop value true therefore asks whether any pixel
        // matches, and false whether all do.
        Assert.True(p.Scan((i, x, y, v) => v == 21, true, out var position, out var value));
        Assert.Equal((new Int2D(1, 2), 21), (position, value));
        Assert.True(p.ScanYX((i, x, y, v) => v >= 0, false));
        var order = new List<int>();
        p.ScanYX((i, x, y, v) => { order.Add(v); return false; }, new IntRect(0, 0, 2, 2), 0, true);
        Assert.Equal(new[] { 0, 10, 1, 11 }, order);
    }

    /// <summary>
    /// The order is top row, bottom row, then the left and right pixel of each row between. In a
    /// one-pixel raster both rows coincide, and the pixel must still be seen once.
    /// </summary>
    [Theory]
    [InlineData(1, 1, new[] { 0 })]
    [InlineData(2, 2, new[] { 0, 1, 10, 11 })]
    [InlineData(3, 3, new[] { 0, 1, 2, 20, 21, 22, 10, 12 })]
    public void ScanPerimeterVisitsEachBorderPixelOnce(int w, int h, int[] expected)
    {
        var seen = new List<int>();
        Assert.False(Numbered(w, h).ScanPerimeter((i, x, y, v) => { seen.Add(v); return false; }, true));
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void ApplyFromASourceUsesTheOffsetAndOutside()
    {
        var p = new Pixmap<int>(4, 2);
        // The offset is where the source's origin lands in p, so p's (1, 0) reads source (0, 0).
        // Target pixels the source does not cover receive -1.
        p.Apply((i, x, y, v) => v, -1, Numbered(2, 2), new Int2D(1, 0));
        Assert.Equal(new[] { -1, 0, 1, -1, -1, 10, 11, -1 }, p.Pixels);
    }

    [Fact]
    public void ConvertOfARegionStartsAtItsMin()
    {
        var c = Numbered(2, 2).Convert((i, x, y, v) => (long)v, new IntRect(1, 1, 2, 2), -1);
        Assert.Equal(new long[] { 11, -1, -1, -1 }, c.Pixels);
    }

    [Fact]
    public void RastersMadeFromARasterShareItsPixelsUntilOneIsResized()
    {
        var a = new Pixmap<int>(2, 2);
        // The constructor takes over the array without copying it, so a fill through b shows in a.
        // Resize gives b an array of its own and leaves a's size and pixels alone.
        var b = new Pixmap<int>(a);
        b.Fill(3);
        Assert.All(a.Pixels, v => Assert.Equal(3, v));
        b.Resize(4, 4);
        Assert.Equal((2, 2), (a.Width, a.Height));
        b.Fill(5);
        Assert.All(a.Pixels, v => Assert.Equal(3, v));
    }

    [Fact]
    public void ABlockCopyPastTheArrayRaisesAnArgumentError()
    {
        // The constructor accepts an array shorter than width * height; the shortage shows up only
        // when Copy needs four elements.
        var shortArray = new Pixmap<int>(new int[3], 2, 2);
        Assert.Throws<ArgumentException>(() => shortArray.Copy());
    }

    [Fact]
    public void TexturesConvertOnlyToColourRasters()
    {
        using var host = new EngineTestHost();
        var texture = new Texture2D(2, 2);
        texture.SetPixel(1, 0, new Color32(10, 20, 30, 40));
        var p32 = (Pixmap<Color32>)texture;
        Assert.Equal(new Color32(10, 20, 30, 40), p32[1, 0]);
        // The cast also works through the base type, but only when the object really is a
        // Texture2D, as the RenderTexture case below shows.
        var pf = (Pixmap<Color>)(Texture)texture;
        Assert.Equal(2, pf.Width);
        var error = Assert.Throws<ArgumentException>(() => (Pixmap<float>)texture);
        Assert.Equal("Texture->Single conversion was not defined", error.Message);
        Assert.Throws<NullReferenceException>(() => (Pixmap<Color32>)(Texture)null!);
        Assert.Throws<InvalidCastException>(() => (Pixmap<Color32>)(Texture)new RenderTexture(2, 2));
    }
}
