// The canvas painter of the colouring engine: every tile holds a Pixmap<Color32> beside its
// texture; a stamp is computed on the processor by a PixmapPainter with the brush's tinted raster
// and skip maps, through one of four exact 8-bit blend operations (erase, alpha blend, alpha max,
// add; every division truncates); End uploads each dirty tile's raster once. The pixel arrays of
// the stamp in progress sit in static fields, so one stamp runs at a time, on the main thread.
using Engine;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit.Utilities.ImageProcessing;

namespace Tiko.ToolKit.LegacyDrawing;

public class CanvasPainter_CPU : CanvasPainter
{
    private int abs_blit_x;
    private int abs_blit_y;
    private bool prev_eraser_mode;
    internal PixmapPainter? pixmap_painter = new();
    private CanvasPainterBrush? PrevBrush;
    private Pixmap<Color32>? PrevBrush_CachedPixmap;
    private SkipmapCache? PrevBrush_CachedSkipmap;
    protected static Color32[]? src_pixels;
    protected static Color32[]? dst_pixels;

    public CanvasPainter_CPU() => use_pixmap = true;

    public Pixmap<Color32>? BakedBrushPixmap => pixmap_painter?.Brush;
    public uint[]? Skipmap => pixmap_painter?.Skipmap;
    public bool IsStroke => pixmap_painter?.IsStroke ?? false;
    public int BlitX => abs_blit_x;
    public int BlitY => abs_blit_y;

    /// <summary>Hands the brush's cached raster and skip maps to the stamper when they changed (by reference).</summary>
    public void CheckBrushChanges()
    {
        var brush = Brush;
        if (ReferenceEquals(brush, PrevBrush)
            && (brush == null || (ReferenceEquals(brush.CachedPixmap, PrevBrush_CachedPixmap) && ReferenceEquals(brush.CachedSkipmap, PrevBrush_CachedSkipmap))))
            return;
        PrevBrush = brush;
        PrevBrush_CachedPixmap = brush?.CachedPixmap;
        PrevBrush_CachedSkipmap = brush?.CachedSkipmap;
        pixmap_painter?.SetBrush(PrevBrush_CachedPixmap, PrevBrush_CachedSkipmap);
    }

    protected override void OnBegin()
    {
        CheckBrushChanges();
        if (EraserMode != prev_eraser_mode) pixmap_painter?.EndStroke();
        prev_eraser_mode = EraserMode;
    }

    protected override void OnPaint(float fx, float fy)
    {
        CheckBrushChanges();
        var brush = pixmap_painter?.Brush;
        if (brush == null) return;
        abs_blit_x = (int)System.MathF.Round(fx, System.MidpointRounding.ToEven) - brush.Width / 2;
        abs_blit_y = (int)System.MathF.Round(fy, System.MidpointRounding.ToEven) - brush.Height / 2;
        pixmap_painter!.Move(abs_blit_x, abs_blit_y);
    }

    // The footprint from the brush's float size can end one pixel short of the raster placed at the
    // rounded centre (an odd raster at a half position rounded up): the tile beyond would miss that
    // column, the seam pixel its neighbour shares would differ, and later skip maps would take it as painted.
    protected override void CoverStamp(ref IntRect r)
    {
        var brush = pixmap_painter?.Brush;
        if (brush == null || brush.Width == 0 || brush.Height == 0) return;
        r.Min = new Int2D(System.Math.Min(r.Min.X, abs_blit_x), System.Math.Min(r.Min.Y, abs_blit_y));
        r.Max = new Int2D(System.Math.Max(r.Max.X, abs_blit_x + brush.Width - 1), System.Math.Max(r.Max.Y, abs_blit_y + brush.Height - 1));
    }

    protected override void OnPaintTile(float fx, float fy, TextureTile tile) =>
        PaintPixmap(tile.pixmap!, (1 - tile.size) * tile.tx, (1 - tile.size) * tile.ty);

    /// <summary>Stamps the brush into the raster; (ofsX, ofsY) maps canvas pixels to raster pixels.</summary>
    public void PaintPixmap(Pixmap<Color32> pixmap, int ofsX, int ofsY)
    {
        var painter = pixmap_painter;
        var brush = painter?.Brush;
        if (brush == null) return;
        src_pixels = brush.Pixels;
        dst_pixels = pixmap.Pixels;
        try
        {
            System.Action<int, int> operation = EraserMode ? PaintOp_Erase : PaintMode switch
            {
                PaintModes.AlphaMax => PaintOp_AlphaMax,
                PaintModes.Add => PaintOp_Add,
                _ => PaintOp_AlphaBlend,
            };
            painter!.Paint(pixmap, ofsX + abs_blit_x, ofsY + abs_blit_y, operation);
        }
        finally
        {
            src_pixels = null;
            dst_pixels = null;
        }
    }

    protected override void UpdateTile(TextureTile tile)
    {
        if (tile.pixmap != null && tile.texture_front_2d.IsAlive()) tile.pixmap.ToTexture(tile.texture_front_2d!);
    }

    protected override void OnDispose()
    {
        pixmap_painter = null;
        PrevBrush = null;
        PrevBrush_CachedPixmap = null;
        PrevBrush_CachedSkipmap = null;
        src_pixels = null;
        dst_pixels = null;
    }

    public static void PaintOp_Erase(int j, int i)
    {
        var s = src_pixels![j];
        ref var t = ref dst_pixels![i];
        t.A = s.A == 255 ? (byte)0 : (byte)((255 - s.A) * t.A / 255);
    }

    public static void PaintOp_AlphaBlend(int j, int i)
    {
        var s = src_pixels![j];
        ref var t = ref dst_pixels![i];
        if (s.A == 255)
        {
            t = s;
            return;
        }
        var mixed = Mix(s, t, out int sum);
        mixed.A = (byte)(sum / 255);
        t = mixed;
    }

    public static void PaintOp_AlphaMax(int j, int i)
    {
        var s = src_pixels![j];
        ref var t = ref dst_pixels![i];
        if (s.A == 255)
        {
            t = s;
            return;
        }
        var mixed = Mix(s, t, out _);
        mixed.A = s.A > t.A ? s.A : t.A;
        t = mixed;
    }

    // The colours weighted by 255·s.a and t.a·(255 − s.a), truncated, alpha 0; black when both weights are 0.
    private static Color32 Mix(Color32 s, Color32 t, out int sum)
    {
        int ws = 255 * s.A, wt = t.A * (255 - s.A);
        sum = ws + wt;
        if (sum == 0) return default;
        return new Color32((byte)((ws * s.R + wt * t.R) / sum), (byte)((ws * s.G + wt * t.G) / sum),
            (byte)((ws * s.B + wt * t.B) / sum), 0);
    }

    public static void PaintOp_Add(int j, int i)
    {
        var s = src_pixels![j];
        ref var t = ref dst_pixels![i];
        t = new Color32(Add(s.A, s.R, t.A, t.R), Add(s.A, s.G, t.A, t.G), Add(s.A, s.B, t.A, t.B),
            (byte)System.Math.Min(s.A + t.A, 255));
    }

    private static byte Add(int sa, int sc, int ta, int tc) => (byte)System.Math.Min((sa * sc + ta * tc) / 255, 255);
}
