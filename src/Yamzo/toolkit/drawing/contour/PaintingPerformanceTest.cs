// Measures, once at start-up, how fast this device paints strokes on the CPU canvas and bakes a
// zone's textures, turns the timings into the resolution limits the zones read when they choose
// their painting size (a slow device paints coarser), and loads the next scene. The results can
// be kept in the preferences so the test runs once per installation. A timing below the
// stopwatch's resolution counts as one millisecond, so the limits always stay finite.
using System;
using System.Diagnostics;
using System.Numerics;
using Engine;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.Utilities.ImageProcessing;

namespace Tiko.ToolKit.LegacyDrawing;

/// <summary>
/// Times synthetic strokes and texture bakes, then leaves the results in static members of
/// ContourAnalyzisSettings. Start either restores both limits from the preferences or calls
/// Measure, and requests the next scene after that work has run to its end. Measure calls the
/// parameterless TestPainting and TestBaking; each repeats its timed overload, sums the
/// milliseconds and converts the sum to a limit. The steps share fields: TestPainting() sets
/// brush_preset and dbc, its overload sets painter, and Paint reads all three, so Paint works only
/// inside that chain.
/// </summary>
public class PaintingPerformanceTest : Behaviour
{
    public const int RenderQueue_DrawingZone = 5000;
    public const int RenderQueue_Painter = 5001;
    /// <summary>
    /// Mode is stored beside the limits and compared at the next start, so changing its text makes
    /// stored limits count as absent.
    /// </summary>
    public const string ModeKey = "PaintingTest:Mode", AsrKey = "PaintingTest:ASR", MbrKey = "PaintingTest:MBR", Mode = "CPU:RGBA";

    public int PaintingRepeats = 5;
    /// <summary>
    /// Seconds one whole test stroke may take before the resolution limit rises above 1.
    /// </summary>
    public float PaintingTargetTime = 0.02f;
    public int PaintingBrushID;
    /// <summary>
    /// A fraction of the longer screen side, later multiplied by the preset's scale: 0.1 on a
    /// 1920-pixel side at scale 1 gives 192 pixels.
    /// </summary>
    public float PaintingBrushSize = 0.1f;
    public float PaintingDrawLength = 1f;
    public int BakingRepeats = 1;
    public float BakingMaxTime = 0.5f;
    /// <summary>
    /// When true, BakingSize is multiplied by the screen's width and height instead of being read
    /// as pixels.
    /// </summary>
    public bool BakingSizeRelative;
    public Vector2 BakingSize = new(256f, 256f);
    public int BakingDerivSize = 64;
    public float BakingAntialiasScale = 1f;
    public bool TestOncePerInstall;
    public int levelLoad = 1;

    public int ScreenSize;
    private CanvasPainter_CPU? painter;
    private CanvasBrushPreset? brush_preset;
    private CanvasBrushPreset.DrawableBrushCollection? dbc;
    private Stopwatch stopwatch = new();
    private float paint_length, stroke_length;
    private Vector2 last_paint_pos;

    private static ILog Log => LogFactory.CreateFor<PaintingPerformanceTest>();

    protected override void Start()
    {
        if (TestOncePerInstall && PlayerPrefsStore.GetString(ModeKey) == Mode)
        {
            ContourAnalyzisSettings.AutoSpatialResolution = PlayerPrefsStore.GetFloat(AsrKey, 1f);
            ContourAnalyzisSettings.MaxBakingPixels = PlayerPrefsStore.GetFloat(MbrKey, 0f);
            ContourAnalyzisSettings.PerformanceMeasured = true;
            Log.Info("PaintingTest:ASR = " + ContourAnalyzisSettings.AutoSpatialResolution.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Log.Info("PaintingTest:MBR = " + ContourAnalyzisSettings.MaxBakingPixels.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        // Skipped when limits were just restored or already measured. Without a live settings
        // instance nothing is measured, yet the scene still loads.
        if (!ContourAnalyzisSettings.PerformanceMeasured && ContourAnalyzisSettings.Instance.IsAlive()) Measure();
        SceneManager.LoadScene(levelLoad);
    }

    public void Measure()
    {
        ScreenSize = Math.Max(Screen.Width, Screen.Height);
        stopwatch = new Stopwatch();
        TestPainting();
        TestBaking();
        Log.Info("AutoSpatialResolution = " + ContourAnalyzisSettings.AutoSpatialResolution.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Log.Info("MaxBakingPixels = " + ContourAnalyzisSettings.MaxBakingPixels.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // Set even if a test returned early for a repeat count below one; that limit then keeps
        // its earlier value, which is also what gets saved below.
        ContourAnalyzisSettings.PerformanceMeasured = true;
        if (!TestOncePerInstall) return;
        PlayerPrefsStore.SetFloat(AsrKey, ContourAnalyzisSettings.AutoSpatialResolution);
        PlayerPrefsStore.SetFloat(MbrKey, ContourAnalyzisSettings.MaxBakingPixels);
        PlayerPrefsStore.SetString(ModeKey, Mode);
        PlayerPrefsStore.Save();
    }

    public void TestPainting()
    {
        var cas = ContourAnalyzisSettings.Instance;
        if (PaintingRepeats < 1 || !cas.IsAlive()) return;
        var presets = cas!.BrushPresets;
        if (presets == null || presets.Count == 0) cas.PreparePresets();
        presets = cas.BrushPresets!;
        // An ID outside the list picks the nearest end, and a null entry is replaced by a default
        // preset.
        brush_preset = presets[Math.Clamp(PaintingBrushID, 0, presets.Count - 1)] ?? new CanvasBrushPreset();
        brush_preset.Initialize();
        dbc = new CanvasBrushPreset.DrawableBrushCollection(brush_preset.textures!);
        float size = PaintingBrushSize * ScreenSize * brush_preset.scale;
        int length = (int)(PaintingDrawLength * ScreenSize);
        // An untimed warm-up: its result is dropped, so first-run costs stay out of the sum.
        TestPainting(cas, size, length, out _);
        long sum = 0;
        for (int i = 0; i < PaintingRepeats; i++) sum += TestPainting(cas, size, length, out _);
        dbc.Clear();
        dbc = null;
        brush_preset = null;
        Log.Info("Painting total: " + sum);
        ContourAnalyzisSettings.AutoSpatialResolution = AutoSpatialResolutionFor(sum, PaintingRepeats, PaintingTargetTime);
    }

    /// <summary>
    /// Average seconds per stroke divided by the target, never below 1. For example, 300 ms over 5
    /// repeats is 0.06 s, and against 0.02 s gives 3; 50 ms would give 0.5 and is raised to 1.
    /// </summary>
    public static float AutoSpatialResolutionFor(long totalMs, int repeats, float targetTime) =>
        MathF.Max(totalMs / (repeats * 1000f) / targetTime, 1f);

    public long TestPainting(ContourAnalyzisSettings cas, float size, int L, out int tile_count)
    {
        var mat = RuntimeAssets.MarkGC(CanvasPainter.DefaultCanvasMaterial())!;
        mat.RenderQueue = Math.Min(RenderQueue_Painter, 5000);
        painter = new CanvasPainter_CPU
        {
            BackgroundColor = new Color32(255, 255, 255, 255),
            TileSize = cas.TileSize,
            Parent = Transform,
            CanvasMaterial = mat,
        };
        // Brush sizing and painter setup come before the restart, so only Begin, the strokes and
        // End are timed.
        dbc!.Update(size, new Color32(0, 0, 0, 255));
        stopwatch.Restart();
        painter.Begin();
        // The stroke runs along y = 0 in steps of one pixel, so L is both its length and its
        // number of points.
        for (int i = 0; i < L; i++) Paint(new Vector2(i, 0f), i == 0);
        painter.End();
        stopwatch.Stop();
        // Read before Dispose, while the painter still holds its tiles.
        tile_count = painter.Tiles?.Count ?? 0;
        painter.Dispose();
        painter = null;
        return stopwatch.ElapsedMilliseconds;
    }

    public void Paint(Vector2 p, bool first_point)
    {
        var brush = dbc!.current_brush;
        if (first_point)
        {
            paint_length = 0f;
            painter!.Brush = brush;
        }
        else
        {
            float d = Vector2.Distance(last_paint_pos, p);
            stroke_length += d;
            paint_length += d;
            // Spacing depends on the brush in use before Advance. With interval 0.25 and size 10
            // the threshold is 2.5, so one-pixel steps set a brush at 0, 3, 6 and so on; the
            // overshoot is dropped by the reset. Points between get a null brush.
            if (paint_length >= brush_preset!.interval * brush.BrushSize)
            {
                paint_length = 0f;
                dbc.Advance(brush_preset.NextStep(dbc.brushes.Count));
                painter!.Brush = dbc.current_brush;
            }
            else painter!.Brush = null;
        }
        last_paint_pos = p;
        painter.Paint(p.X, p.Y);
    }

    public void TestBaking()
    {
        if (BakingRepeats < 1) return;
        var size = BakingSizeRelative ? BakingSize * new Vector2(Screen.Width, Screen.Height) : BakingSize;
        int n = Math.Max(BakingDerivSize, 1);
        var pm = new Pixmap<Color32>(n, n);
        // Random colours fill the texture, so its content differs from run to run.
        for (int i = 0; i < pm.Count; i++)
            pm.Pixels[i] = (Color32)Color.HSVToRGB(Engine.Random.Value, Engine.Random.Value, Engine.Random.Value);
        var tex = pm.ToTexture(false);
        long sum = 0;
        for (int i = 0; i < BakingRepeats; i++) sum += TestBaking(size, tex, BakingAntialiasScale);
        Log.Info("Baking total: " + sum);
        // Pixels per second times the allowed seconds: 256 × 256 pixels in 250 ms with a 0.5 s
        // maximum gives 131072. No warm-up precedes these bakes, so the first one counts in full.
        ContourAnalyzisSettings.MaxBakingPixels = MaxBakingPixelsFor((int)size.X * (int)size.Y, sum, BakingRepeats, BakingMaxTime);
        tex.Dispose();
    }

    /// <summary>The pixels one bake may have; a total below one millisecond counts as one.</summary>
    public static float MaxBakingPixelsFor(int pixels, long totalMs, int repeats, float maxTime) =>
        pixels / (Math.Max(totalMs, 1L) / (repeats * 1000f)) * maxTime;

    public long TestBaking(Vector2 final_size, Texture deriv_tex, float aa_scale)
    {
        Pixmap<Color32>? mask = null;
        System.Collections.Generic.Dictionary<Int2D, bool>? tiles = null;
        Texture2D? maskTex = null, zoneTex = null;
        // Halves round to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4.
        var texSize = new Int2D((int)MathF.Round(final_size.X, MidpointRounding.ToEven), (int)MathF.Round(final_size.Y, MidpointRounding.ToEven));
        stopwatch.Restart();
        // The four ref arguments start as null on each call, so no repeat reuses an earlier one's
        // results.
        ContourDrawable.BakeTextures("", texSize, deriv_tex, final_size * aa_scale, null, ref mask, ref tiles, ref maskTex, ref zoneTex);
        stopwatch.Stop();
        // Both baked textures are released here, after the watch stops; deriv_tex belongs to the
        // caller, which disposes it after the last repeat.
        maskTex.Dispose();
        zoneTex.Dispose();
        return stopwatch.ElapsedMilliseconds;
    }
}
