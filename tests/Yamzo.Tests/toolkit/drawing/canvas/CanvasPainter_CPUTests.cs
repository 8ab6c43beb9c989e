/*
 * Checks the blend arithmetic of the CPU canvas and the shortcut it takes within a stroke. The
 * blend operations are static and work on two shared static arrays, which Ops fills and clears
 * around a single call. The stroke test paints the same path on a canvas and, stamp by stamp, on
 * one plain raster, then compares all tiles with it. The remaining tests follow which skip map is
 * in use when the brush or the mode changes.
 */
using System;
using Engine;
using Engine.Testing;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit.Utilities.ImageProcessing;
using Xunit;

namespace Tiko.ToolKit.LegacyDrawing.Tests;

public class CanvasPainter_CPUTests
{
    private static readonly Color32 White = new(255, 255, 255, 255);

    // Exposes the static operands of the blend operations.
    private sealed class Ops : CanvasPainter_CPU
    {
        /// <summary>
        /// Both arguments of an operation are indices, first into the brush and then into the
        /// target, so one-pixel arrays need only (0, 0). The arrays are static, so a canvas that
        /// paints after this call has to set them again.
        /// </summary>
        public static Color32 Run(Action<int, int> op, Color32 s, Color32 t)
        {
            src_pixels = new[] { s };
            dst_pixels = new[] { t };
            op(0, 0);
            var result = dst_pixels[0];
            src_pixels = dst_pixels = null;
            return result;
        }
    }

    /// <summary>
    /// Columns are operation, brush pixel, target pixel and result, and fractions are cut off. For
    /// alpha 128 over 100 the weights are 128 * 255 = 32640 and 100 * 127 = 12700, so red is 255 *
    /// 32640 / 45340 = 183 and alpha 45340 / 255 = 177. The max rows mix colour the same way but
    /// keep the larger alpha. Erase scales only alpha, 200 * 127 / 255 = 99. Add sums colour times
    /// alpha, (100 * 128 + 200 * 200) / 255 = 207, and stops at 255.
    /// </summary>
    public static TheoryData<string, Color32, Color32, Color32> Blends => new()
    {
        { "alpha", new(255, 0, 0, 128), new(0, 0, 255, 255), new(128, 0, 127, 255) },
        { "alpha", new(255, 0, 0, 128), new(0, 0, 255, 100), new(183, 0, 71, 177) },
        { "max", new(255, 0, 0, 128), new(0, 0, 255, 100), new(183, 0, 71, 128) },
        { "alpha", new(10, 20, 30, 255), new(1, 2, 3, 4), new(10, 20, 30, 255) },
        { "max", new(10, 20, 30, 255), new(1, 2, 3, 4), new(10, 20, 30, 255) },
        { "alpha", new(90, 80, 70, 0), new(5, 6, 7, 0), new(0, 0, 0, 0) },
        { "max", new(90, 80, 70, 0), new(5, 6, 7, 0), new(0, 0, 0, 0) },
        // A soft stamp over empty canvas keeps the brush colour exactly.
        { "alpha", new(200, 100, 50, 30), new(128, 128, 128, 0), new(200, 100, 50, 30) },
        { "erase", new(1, 2, 3, 128), new(40, 50, 60, 200), new(40, 50, 60, 99) },
        { "erase", new(1, 2, 3, 255), new(40, 50, 60, 200), new(40, 50, 60, 0) },
        { "add", new(100, 50, 0, 128), new(200, 200, 200, 200), new(207, 181, 156, 255) },
        { "add", new(255, 255, 255, 255), new(255, 255, 255, 255), new(255, 255, 255, 255) },
    };

    [Theory]
    [MemberData(nameof(Blends))]
    public void BlendsAreExactIntegerArithmetic(string op, Color32 s, Color32 t, Color32 expected)
    {
        Action<int, int> operation = op switch
        {
            "alpha" => CanvasPainter_CPU.PaintOp_AlphaBlend,
            "max" => CanvasPainter_CPU.PaintOp_AlphaMax,
            "erase" => CanvasPainter_CPU.PaintOp_Erase,
            _ => CanvasPainter_CPU.PaintOp_Add,
        };
        Assert.Equal(expected, Ops.Run(operation, s, t));
    }

    // A stroke through skip maps must leave the same pixels as stamping every visible pixel of every stamp.
    [Theory]
    [InlineData(CanvasPainter.PaintModes.Alpha, false)]
    [InlineData(CanvasPainter.PaintModes.AlphaMax, false)]
    [InlineData(CanvasPainter.PaintModes.Alpha, true)]
    public void AStrokeThroughSkipMapsEqualsFullStamps(CanvasPainter.PaintModes mode, bool erase)
    {
        using var host = new EngineTestHost();
        // The fixed seed makes the path the same in each run.
        var random = new System.Random(11);
        var canvas = new CanvasPainter_CPU { Parent = new SceneObject("zone").Transform, TileSize = 32, PaintMode = mode };
        var brush = new CanvasPainterBrush();
        brush.Set((Texture?)null, 9f, new Color32(200, 40, 90, 255));
        canvas.Brush = brush;
        // Reference canvas: one raster over the tiles' area, tile (0, 0) to (2, 2).
        var reference = new Pixmap<Color32>(3 * 31 + 1, 3 * 31 + 1, new Color32(128, 128, 128, 0));
        if (erase)
        {
            // The eraser creates no tiles, so the area must be filled first. End closes this
            // filling before the mode changes.
            canvas.InitFromPixmap(new Pixmap<Color32>(reference.Width, reference.Height, new Color32(9, 9, 9, 255)), 0, 0);
            reference.Fill(new Color32(9, 9, 9, 255));
            canvas.End();
            canvas.EraserMode = true;
        }
        Action<int, int> op = erase ? CanvasPainter_CPU.PaintOp_Erase
            : mode == CanvasPainter.PaintModes.AlphaMax ? CanvasPainter_CPU.PaintOp_AlphaMax : CanvasPainter_CPU.PaintOp_AlphaBlend;
        var cached = brush.CachedPixmap!;

        float x = 40f, y = 40f;
        canvas.Begin();
        for (int i = 0; i < 400; i++)
        {
            // A step is -1.4 to 1.4 pixels, which after rounding mixes standing still, moves by
            // one pixel and jumps of two. The limits keep the 9 pixel brush inside the 94 pixel
            // raster.
            x = Math.Clamp(x + random.Next(-2, 3) * 0.7f, 8f, 85f);
            y = Math.Clamp(y + random.Next(-2, 3) * 0.7f, 8f, 85f);
            canvas.Paint(x, y);
            var src = cached.Pixels;
            var dst = reference.Pixels;
            PixmapPainter.PaintWithoutSkipmap(cached, reference, canvas.BlitX, canvas.BlitY, (b, t) =>
            {
                // PaintWithoutSkipmap also visits transparent brush pixels. Blending one of those
                // over empty canvas would turn (128, 128, 128, 0) into (0, 0, 0, 0), so they must
                // be left out here.
                if (src[b].A != 0) dst[t] = Ops.Run(op, src[b], dst[t]);
            });
        }
        canvas.End();

        foreach (var tile in canvas.Tiles!.Values)
            for (int j = 0; j < 32; j++)
                for (int k = 0; k < 32; k++)
                {
                    // Seam pixels are checked in each tile that holds them. A filled canvas also
                    // has tiles that reach past the raster, and there the fallback colour stands
                    // for untouched canvas.
                    var expected = reference.Get(tile.X0 + k, tile.Y0 + j, new Color32(128, 128, 128, 0));
                    Assert.Equal(expected, tile.pixmap![k, j]);
                }
    }

    [Fact]
    public void ANewBrushRasterOrAnEraserSwitchRestartsTheStroke()
    {
        using var host = new EngineTestHost();
        var canvas = new CanvasPainter_CPU { Parent = new SceneObject("zone").Transform };
        var brush = new CanvasPainterBrush();
        brush.Set((Texture?)null, 5f, White);
        canvas.Brush = brush;
        canvas.Begin();
        canvas.Paint(10f, 10f);
        canvas.Paint(11f, 10f);
        // The move from 10 to 11 selects the map for one step in x, which leaves out what the
        // previous stamp has covered.
        Assert.Same(brush.CachedSkipmap![1, 0], canvas.Skipmap);
        canvas.End();

        canvas.EraserMode = true;
        canvas.Begin();
        Assert.False(canvas.IsStroke);
        canvas.Paint(12f, 10f);
        // The eraser has not touched those pixels yet, so its first stamp needs the full map,
        // although it is only one pixel from the last painted one.
        Assert.Same(brush.CachedSkipmap[0, 0], canvas.Skipmap);
        canvas.Paint(13f, 10f);
        Assert.True(canvas.IsStroke);

        // Set bakes a new raster in the middle of the stroke. The following stamp moves by one
        // pixel, but must be a full one, because the old colour lies beneath it.
        brush.Set((Texture?)null, 5f, new Color32(1, 2, 3, 255));
        canvas.Paint(14f, 10f);
        Assert.Same(brush.CachedPixmap, canvas.BakedBrushPixmap);
        Assert.Same(brush.CachedSkipmap![0, 0], canvas.Skipmap);
    }

    [Fact]
    public void AnEmptyBrushStampsNothingButStillMakesTiles()
    {
        using var host = new EngineTestHost();
        var canvas = new CanvasPainter_CPU { Parent = new SceneObject("zone").Transform, Brush = new CanvasPainterBrush() };
        // The tile comes from the footprint, which exists even when the brush has no pixels to
        // stamp.
        canvas.Paint(10f, 10f);
        var tile = Assert.Single(canvas.Tiles!.Values);
        Assert.All(tile.pixmap!.Pixels, p => Assert.Equal(0, p.A));
    }
}
