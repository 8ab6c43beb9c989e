// Stamps a brush raster into a target raster on the processor: every brush pixel that overlaps
// the target at an offset is handed, as a pair of flat indices (brush, target), to the caller's
// operation, or blended through a pixel function. Inside a stroke, the skip map of the movement
// since the previous stamp leaves out the brush pixels that would change nothing. Also makes the
// round, soft-edged default brush. Single-threaded: the circle rasterizer is shared.
using System;
using System.Numerics;
using Engine;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit.Utilities.ImageProcessing;
using Tiko.ToolKit.Utilities.ImageProcessing.Rasterization;

namespace Tiko.ToolKit.LegacyDrawing;

public class PixmapPainter
{
    private static readonly CircleRasterizer circleRasterizer = new();

    private SkipmapCache? skipmap_cache = new();
    private bool is_stroke;
    private int prev_x;
    private int prev_y;

    public uint[]? Skipmap { get; private set; }

    public Pixmap<Color32>? Brush { get; private set; }

    public bool IsStroke => is_stroke;

    public static Pixmap<Color32> CircleBrush(float size, float feather = 1f) =>
        CircleBrush(size, feather, new Color32(255, 255, 255, 255));

    /// <summary>A ⌈size⌉ square raster holding a disc of diameter size − feather whose alpha is its coverage.</summary>
    public static Pixmap<Color32> CircleBrush(float size, float feather, Color32 color)
    {
        int w = (int)MathF.Ceiling(size);
        var brush = new Pixmap<Color32>(w, w);
        var pixels = brush.Pixels;
        circleRasterizer.Viewport = new IntRect(0, 0, w, w);
        circleRasterizer.Set(new Vector2((w - 1) / 2f, (w - 1) / 2f), (w - feather) / 2f);
        circleRasterizer.ScanAntialiased((x, y, f) =>
        {
            var c = color;
            c.A = unchecked((byte)(int)(f * 255f));
            pixels[x + y * w] = c;
        }, feather);
        return brush;
    }

    public void SetBrush(Pixmap<Color32>? brush) => SetBrush(brush, brush == null ? null : new SkipmapCache(brush, 1, 1));

    public void SetBrush(Pixmap<Color32>? brush, SkipmapCache? skipmap_cache)
    {
        Brush = brush;
        this.skipmap_cache = skipmap_cache;
        is_stroke = false;
        SetSkipmap(0, 0);
    }

    public void SetSkipmap(int dx, int dy) => Skipmap = skipmap_cache?[dx, dy];

    /// <summary>Records the position of the next stamp and picks the skip map of the move since the last one.</summary>
    public void Move(int x, int y, bool end_stroke = false)
    {
        if (end_stroke)
        {
            is_stroke = false;
            SetSkipmap(0, 0);
        }
        if (is_stroke)
        {
            if (x == prev_x && y == prev_y) return;
            SetSkipmap(x - prev_x, y - prev_y);
        }
        else
        {
            is_stroke = true;
        }
        prev_x = x;
        prev_y = y;
    }

    public void EndStroke()
    {
        is_stroke = false;
        SetSkipmap(0, 0);
    }

    public void Blend(Pixmap<Color32> target, int offsetX, int offsetY, Func<Color32, Color32, Color32> operation) =>
        Blend(Brush!, target, offsetX, offsetY, operation, Skipmap);

    public void Paint(Pixmap<Color32> target, int offsetX, int offsetY, Action<int, int> operation) =>
        Paint(Brush!, target, offsetX, offsetY, operation, Skipmap);

    public static void Paint<T, T2>(Pixmap<T> brush, Pixmap<T2> target, int offsetX, int offsetY, Action<int, int> operation, uint[]? skipmap = null)
    {
        if (skipmap != null) PaintWithSkipmap(brush, skipmap, target, offsetX, offsetY, operation);
        else PaintWithoutSkipmap(brush, target, offsetX, offsetY, operation);
    }

    public static void Blend<T, T2>(Pixmap<T> brush, Pixmap<T2> target, int offsetX, int offsetY, Func<T, T2, T2> operation, uint[]? skipmap = null)
    {
        var source = brush.Pixels;
        var dest = target.Pixels;
        Paint(brush, target, offsetX, offsetY, (b, t) => dest[t] = operation(source[b], dest[t]), skipmap);
    }

    public static void PaintWithoutSkipmap<T, T2>(Pixmap<T> pixmap, Pixmap<T2> dst, int ofsX, int ofsY, Action<int, int> operation)
    {
        int bw = pixmap.Width, bh = pixmap.Height, dw = dst.Width, dh = dst.Height;
        int x0 = Math.Max(ofsX, 0), x1 = Math.Min(ofsX + bw, dw);
        int y0 = Math.Max(ofsY, 0), y1 = Math.Min(ofsY + bh, dh);
        for (int y = y0; y < y1; y++)
        {
            int brushRow = (y - ofsY) * bw - ofsX, targetRow = y * dw;
            for (int x = x0; x < x1; x++) operation(brushRow + x, targetRow + x);
        }
    }

    public static void PaintWithSkipmap<T, T2>(Pixmap<T> pixmap, uint[] skipmap, Pixmap<T2> dst, int ofsX, int ofsY, Action<int, int> operation)
    {
        int bw = pixmap.Width, bh = pixmap.Height, dw = dst.Width, dh = dst.Height;
        int startX = Math.Max(ofsX, 0), endX = Math.Min(ofsX + bw, dw);
        int endY = Math.Min(ofsY + bh, dh);
        if (startX >= endX) return;
        for (int y = Math.Max(ofsY, 0); y < endY; y++)
        {
            int x = startX;
            while (true)
            {
                uint v = skipmap[(y - ofsY) * bw + (x - ofsX)];
                if (v == SkipmapCache.STOP) return;
                if (v == 0) operation((y - ofsY) * bw + (x - ofsX), y * dw + x);
                if (v <= 1)
                {
                    if (++x >= endX) break;
                    continue;
                }
                int dy = (int)v >> 16;
                if (dy != 0)
                {
                    y += dy;
                    if (y >= endY) return;
                }
                x += (short)(v & 0xFFFF);
                if (x >= endX) break;
                x = Math.Max(x, startX);
            }
        }
    }
}
