using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Testing;
using Tiko.ToolKit.LegacyDrawing;

namespace Benchmarks;

/// <summary>One frame of a finger stroke on the CPU canvas: eight stamps of a 48-pixel round brush, three pixels
/// apart, across the seam of 128-pixel tiles, then the upload of the dirty tiles (the end of the frame's stroke).
/// A second case stamps a fresh stroke each frame (no skip maps of earlier stamps to lean on at its start).
/// Target: within 2 ms per frame; the stamps allocate only their blend wrappers.</summary>
[MemoryDiagnoser]
public class CanvasStrokeBenchmark
{
    private EngineTestHost host = null!;
    private CanvasPainter_CPU canvas = null!;
    private float x;

    [GlobalSetup]
    public void Setup()
    {
        host = new EngineTestHost();
        var brush = new CanvasPainterBrush();
        brush.Set((Texture?)null, 48f, new Color32(220, 60, 40, 255));
        canvas = new CanvasPainter_CPU { Parent = new SceneObject("zone").Transform, TileSize = 128, Brush = brush };
        // Tiles exist before the frames are measured, as after the first strokes of a picture.
        canvas.InitFromPixmap(new Tiko.ToolKit.Utilities.ImageProcessing.Pixmap<Color32>(512, 512), 0, 0);
        canvas.End();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        canvas.Dispose();
        host.Dispose();
    }

    [Benchmark]
    public int StrokeFrame()
    {
        canvas.Begin();
        for (int i = 0; i < 8; i++)
        {
            x += 3f;
            if (x > 400f) x = 60f;
            canvas.Paint(x, 100f + x * 0.5f);
        }
        return canvas.End();
    }

    [Benchmark]
    public int FreshStrokeFrame()
    {
        canvas.EraserMode = !canvas.EraserMode;
        return StrokeFrame();
    }
}
