using System;
using Engine;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit.LegacyDrawing;
using Xunit;

namespace Yamzo.Desktop.Tests.Drawing;

/// <summary>The GPU canvas on the software GL: strokes drawn by the tiles' cameras land in the tile textures with the
/// coverage the CPU canvas computes for the same stamps, later strokes keep what earlier ones drew, and the eraser
/// takes the alpha away.</summary>
[Collection(InProcessEngine.Name)]
public class CanvasPainterGpuWindowTests
{
    private static readonly Color32 Red = new(255, 0, 0, 255);
    private static readonly Color32 Green = new(0, 255, 0, 255);

    // An odd brush at whole positions: both painters cover the same pixels and the GPU samples the brush at its
    // texel centres (an even one would put every pixel centre on a texel edge, where the rounding is the driver's).
    private static CanvasPainterBrush Round(Color32 color)
    {
        var brush = new CanvasPainterBrush();
        brush.Set((Texture?)null, 9f, color);
        return brush;
    }

    private static void Stroke(CanvasPainter canvas, params (float X, float Y)[] dots)
    {
        canvas.Begin();
        foreach (var (x, y) in dots) canvas.Paint(x, y);
        canvas.End();
    }

    [WindowFact]
    public void StrokesOnTheGpuMatchTheCpuCoverageAndBuildUp()
    {
        WindowWorld.Run("canvas test", 160, 120, (host, window) =>
        {
            var gpu = new CanvasPainter_GPU { Parent = host.Create("gpu zone").Transform, TileSize = 32, Brush = Round(Red) };
            var cpu = new CanvasPainter_CPU { Parent = host.Create("cpu zone").Transform, TileSize = 32, Brush = Round(Red) };
            var first = new[] { (10f, 10f), (14f, 10f), (18f, 11f), (30f, 10f) };
            Stroke(gpu, first);
            Stroke(cpu, first);
            WindowWorld.Frame(host, window);

            Assert.Empty(EngineLog.Errors);
            Assert.Equal(2, gpu.Tiles!.Count);
            foreach (var (key, tile) in gpu.Tiles)
            {
                var painted = tile.texture_front_2d!.GetPixels32();
                var expected = cpu.Tiles![key].pixmap!.Pixels;
                for (int i = 0; i < painted.Length; i++)
                    Assert.True(Math.Abs(painted[i].A - expected[i].A) <= 3,
                        $"tile {key.X},{key.Y} pixel {i % 32},{i / 32}: GPU {painted[i]}, CPU {expected[i]}");
            }
            var left = gpu.Tiles[new Int2D(0, 0)].texture_front_2d!;
            var red = left.GetPixel32(14, 10);
            Assert.True(red.R > 250 && red.G < 5 && red.A > 250, $"inside the stroke: {red}");
            Assert.Equal(0, left.GetPixel32(14, 25).A);

            gpu.Brush = Round(Green);
            Stroke(gpu, (14f, 22f));
            WindowWorld.Frame(host, window);
            var kept = left.GetPixel32(14, 10);
            var green = left.GetPixel32(14, 22);
            Assert.True(kept.R > 250 && kept.A > 250, $"the first stroke is kept: {kept}");
            Assert.True(green.G > 250 && green.R < 5 && green.A > 250, $"the second stroke: {green}");

            gpu.EraserMode = true;
            Stroke(gpu, (14f, 10f));
            WindowWorld.Frame(host, window);
            Assert.Equal(0, left.GetPixel32(14, 10).A);
            Assert.True(left.GetPixel32(14, 22).A > 250, "the eraser leaves the rest");
            Assert.True(left.GetPixel32(4, 10).A < 5, "the eraser's footprint was not painted over");
            Assert.Empty(EngineLog.Errors);
        });
    }
}
