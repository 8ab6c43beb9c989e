/*
 * Times three costs of a colouring zone, each on objects that Setup makes once: a stroke on a
 * free-standing CPU canvas, the completeness job on a fully painted zone, and a bake from a small
 * texture of random colours. Setup runs one frame between giving the zone its reference map and
 * filling its painter. The stroke's position carries over from one invocation to the next, while
 * the bake starts from nothing each time.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Testing;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit.LegacyDrawing;
using Tiko.ToolKit.Utilities.ImageProcessing;

namespace Benchmarks;

/// <summary>The colouring zone's costs that the painting benchmark of the start-up scene stands for.
/// Targets: one frame of a zone stroke (the start-up test's stroke cut into frames of 8 stamps) within
/// 2 ms; the completeness job over a 2-megapixel zone (2048 × 1024, fully painted tiles) under 50 ms;
/// a 256 × 256 bake from a 64 × 64 distance-field texture under 100 ms.</summary>
[MemoryDiagnoser]
public class ColouringZoneBenchmark
{
    private EngineTestHost host = null!;
    private ContourDrawable zone = null!;
    private ContourAnalyzisSettings settings = null!;
    private CanvasPainter_CPU canvas = null!;
    private Texture2D deriv = null!;
    /// <summary>
    /// Brush position, kept between invocations so that each measured frame carries on where the
    /// last one stopped.
    /// </summary>
    private float x;

    [GlobalSetup]
    public void Setup()
    {
        host = new EngineTestHost();
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        var c = cam.AddComponent<Camera>();
        c.Orthographic = true;
        c.OrthographicSize = 5f;
        settings = host.Create("settings").AddComponent<ContourAnalyzisSettings>();
        settings.BakeDistanceFields = false;
        settings.DrawableResolutionOverride = 2048;
        var obj = new SceneObject("Zone");
        // A flat quad 4 units wide and 2 high, the same 2:1 shape as the 256 × 128 reference map.
        obj.AddComponent<MeshFilter>().SharedMesh = new Mesh
        {
            Vertices = new[] { new Vector3(-2, -1, 0), new Vector3(-2, 1, 0), new Vector3(2, 1, 0), new Vector3(2, -1, 0) },
            UV = new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) },
            Triangles = new[] { 0, 1, 2, 0, 2, 3 },
        };
        obj.AddComponent<MeshRenderer>();
        zone = obj.AddComponent<ContourDrawable>();
        var map = new ContourRefMap();
        map.Initialize(256, 128);
        // Each pixel gets an index of its own, 0 to 32767, so the total given below equals the
        // pixel count.
        for (int i = 0; i < map.Count; i++) map.Pixels[i] = i;
        var info = new ContourDerivativeInfo { DstMat = new Material(Shader.Find("Unlit/TintedTextureShader")) { MainTexture = new Texture2D(8, 8) } };
        info.UseMetadata(new ContourMetadata { RefMap = map, TotalCount = map.Count });
        zone.deriv_info = info;
        host.Step();
        // One opaque colour over the whole painting, so the completeness job meets no unpainted
        // pixels.
        var painting = new Pixmap<Color32>(zone.PaintingTextureSize, new Color32(200, 40, 40, 255));
        zone.painter!.InitFromPixmap(painting, 1, 1);
        zone.painter.End();

        var brush = new CanvasPainterBrush();
        brush.Set((Texture?)null, 0.1f * 1280f, new Color32(0, 0, 0, 255));
        canvas = new CanvasPainter_CPU { Parent = new SceneObject("test").Transform, TileSize = settings.TileSize, Brush = brush };
        var pm = new Pixmap<Color32>(64, 64);
        for (int i = 0; i < pm.Count; i++) pm.Pixels[i] = (Color32)Color.HSVToRGB(Engine.Random.Value, Engine.Random.Value, Engine.Random.Value);
        deriv = pm.ToTexture(false);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        canvas.Dispose();
        zone.Dispose();
        host.Dispose();
    }

    [Benchmark]
    public int StrokeFrame()
    {
        canvas.Begin();
        for (int i = 0; i < 8; i++)
        {
            // Eight steps of one pixel per frame; x = 1280 is still painted, and 1281 goes back to
            // 0.
            x += 1f;
            if (x > 1280f) x = 0f;
            canvas.Paint(x, 0f);
        }
        return canvas.End();
    }

    [Benchmark]
    public int CompletenessOf2Megapixels()
    {
        // With the worker stopped, the loop is called directly, so the job runs on the benchmark's
        // own thread and its full time is measured.
        zone.StopProcessingThread();
        zone.PrepareProcessing(out var state);
        ContourDrawable.ProcessingThread_MainLoop(state);
        return state.ref_count;
    }

    [Benchmark]
    public int Bake256()
    {
        // All four start as null, so a bake cannot reuse the mask, tiles or textures of the
        // invocation before; the two textures are disposed below for the same reason.
        Pixmap<Color32>? mask = null;
        System.Collections.Generic.Dictionary<Int2D, bool>? tiles = null;
        Texture2D? m = null, z = null;
        ContourDrawable.BakeTextures("", new Int2D(256, 256), deriv, new Vector2(256f, 256f), null, ref mask, ref tiles, ref m, ref z);
        m.Dispose();
        z.Dispose();
        return mask!.Count;
    }
}
